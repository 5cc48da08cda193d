using System.Numerics;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The window's drawing programs and resources, which need nothing of the game: the lighting shader, the finishing
/// pass and the texture array merged geometry draws from. <see cref="Warmed"/> makes them as soon as the window opens,
/// reserves the array and draws with them once into a small hidden picture: a driver compiles a program for the states
/// it is drawn in at its first draw (llvmpipe: 10-20 ms, more on its very first), and the main thread would otherwise
/// only be waiting for the first scene meanwhile. The world renderer takes them over.
/// </summary>
internal sealed class RenderPrograms : IDisposable
{
    public RenderPrograms()
    {
        // One texture array for the house's textures lets a room's static surfaces of different textures share draws.
        Gl = World.IsValid ? GlEntryPoints.TryLoad() : null;
        Layers = Gl is null ? null : new TextureLayers(Gl, HushHouse.Engine.Rendering.ProceduralTextures.DefaultSize, HushHouse.Engine.Rendering.MergedLooks.DefaultMaxLayers);
    }

    public WorldShader World { get; } = new();

    public FinishPass Finish { get; } = new();

    /// <summary>The OpenGL calls Raylib does not wrap; null when the lighting shader failed or they cannot be found.</summary>
    public GlEntryPoints? Gl { get; }

    /// <summary>The texture array; null without <see cref="Gl"/> (surfaces of different textures then draw apart).</summary>
    public TextureLayers? Layers { get; }

    /// <summary>The programs, drawn with once. Call with the window open.</summary>
    public static RenderPrograms Warmed()
    {
        var programs = new RenderPrograms();
        if (programs.World.IsValid) programs.DrawOnce();
        return programs;
    }

    /// <summary>
    /// A lit cube into a picture like the 3D one (colour and depth), once from a texture and once from the texture
    /// array, stretched into the hidden back buffer.
    /// </summary>
    private void DrawOnce()
    {
        Layers?.Reserve();
        const int width = 64, height = 36;
        var target = Raylib.LoadRenderTexture(width, height);
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        World.BeginPass();
        Layers?.Bind();
        World.SetSurface(Rlgl.GetTextureIdDefault(), 0u, HushHouse.Engine.Rendering.Color.White, unlit: false, 0f, Vector3.Zero, 1f, Vector2.One, Vector2.Zero);
        var gpu = new GpuMesh { Mesh = cube };
        World.SetLayered(false);
        World.Draw(gpu, Matrix4x4.Identity, modelIsIdentity: true, Matrix4x4.CreateTranslation(0f, 0f, 0.5f));
        if (Layers is not null)
        {
            World.SetLayered(true);
            World.Draw(gpu, Matrix4x4.Identity, modelIsIdentity: true, Matrix4x4.CreateTranslation(0f, 0f, 0.5f));
            World.SetLayered(false);
        }
        Layers?.Unbind();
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
        Layers?.Dispose();
        Finish.Dispose();
        World.Dispose();
    }
}
