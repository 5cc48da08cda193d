using System.Numerics;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Stretches the 3D picture over the window in one pass that also lays on the vignette, the player's brightness and the grain, without
/// blending (the picture covers the window). Falls back to a plain stretch when the shader is refused.
/// </summary>
internal sealed class FinishPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _vignette;
    private readonly int _brightness;
    private readonly bool _valid;
    private float _lastVignette = float.NaN;
    private float _lastBrightness = float.NaN;

    public FinishPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, WorldShaderSource.Finish);
        _valid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        _vignette = _valid ? Raylib.GetShaderLocation(_shader, "vignette") : -1;
        _brightness = _valid ? Raylib.GetShaderLocation(_shader, "gamma") : -1;
    }

    /// <summary><paramref name="brightness"/> is the player's: the picture is raised to the power 1 / brightness.</summary>
    public void Stretch(Texture2D picture, int width, int height, float vignette, float brightness)
    {
        // Render textures are stored upside down: flip while stretching.
        var source = new Rectangle(0, 0, picture.Width, -picture.Height);
        var target = new Rectangle(0, 0, width, height);
        if (!_valid)
        {
            Raylib.DrawTexturePro(picture, source, target, Vector2.Zero, 0f, Color.White);
            return;
        }
        Raylib.BeginShaderMode(_shader);
        vignette = Math.Clamp(vignette, 0f, 1f);
        if (vignette != _lastVignette)
        {
            Raylib.SetShaderValue(_shader, _vignette, vignette, ShaderUniformDataType.Float);
            _lastVignette = vignette;
        }
        if (brightness != _lastBrightness)
        {
            Raylib.SetShaderValue(_shader, _brightness, 1f / brightness, ShaderUniformDataType.Float);
            _lastBrightness = brightness;
        }
        // Beginning the shader drew what was batched before; the stretch alone is drawn without blending.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(picture, source, target, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_valid) Raylib.UnloadShader(_shader);
    }
}
