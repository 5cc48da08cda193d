using System.Numerics;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The window's drawing programs, which need nothing of the game: the lighting shader and the finishing pass.
/// <see cref="Warmed"/> makes them as soon as the window opens and draws with them once into a small hidden picture:
/// a driver compiles a program for the states it is drawn in at its first draw (llvmpipe: 10-20 ms, more on its very
/// first), and the main thread would otherwise only be waiting for the first scene meanwhile. The world renderer takes
/// them over.
/// </summary>
internal sealed class RenderPrograms : IDisposable
{
    public WorldShader World { get; } = new();

    public FinishPass Finish { get; } = new();

    /// <summary>The programs, drawn with once. Call with the window open.</summary>
    public static RenderPrograms Warmed()
    {
        var programs = new RenderPrograms();
        if (programs.World.IsValid) programs.DrawOnce();
        return programs;
    }

    /// <summary>A lit cube into a picture like the 3D one (colour and depth), stretched into the hidden back buffer.</summary>
    private void DrawOnce()
    {
        const int width = 64, height = 36;
        var target = Raylib.LoadRenderTexture(width, height);
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        World.BeginPass();
        World.SetSurface(Rlgl.GetTextureIdDefault(), 0u, HushHouse.Engine.Rendering.Color.White, unlit: false, 0f, Vector3.Zero, 1f, Vector2.One, Vector2.Zero);
        World.Draw(new GpuMesh { Mesh = cube }, Matrix4x4.Identity, modelIsIdentity: true, Matrix4x4.CreateTranslation(0f, 0f, 0.5f));
        World.EndPass();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        // The first frame clears the back buffer before it is ever shown.
        Finish.Stretch(target.Texture, width, height, 0.5f, 1f);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadMesh(cube);
        Raylib.UnloadRenderTexture(target);
    }

    public void Dispose()
    {
        Finish.Dispose();
        World.Dispose();
    }
}
