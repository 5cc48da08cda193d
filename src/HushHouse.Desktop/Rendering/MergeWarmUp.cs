using System.Numerics;
using HushHouse.Engine;
using HushHouse.Engine.Rendering;
using Color = HushHouse.Engine.Rendering.Color;
using Light = HushHouse.Engine.Rendering.Light;
using Material = HushHouse.Engine.Rendering.Material;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Merges and bakes a small room once, on a worker, while the window opens and the first scene is made. The
/// runtime compiles the library's collections for the renderer's own value types at their first use (precompiling
/// cannot hold them), and the first frame's merge of a whole house would otherwise wait for that: about 250 methods.
/// Nothing of it reaches the GPU or the player's data folder.
/// </summary>
internal static class MergeWarmUp
{
    /// <summary>Meshes "uploaded" as handles only.</summary>
    private sealed class DryUploads : IMergedUploads
    {
        public GpuMesh? UploadOwned(HushHouse.Engine.Rendering.Mesh mesh, BakedLighting? light = null, MeshPart[]? parts = null, GpuMesh? sharesMapOf = null) =>
            new() { Mesh = new Raylib_cs.Mesh { VertexCount = mesh.VertexCount }, Bounds = WorldSpace.ToRaylib(mesh.Bounds), Parts = parts };

        public void ReleaseOwned(GpuMesh gpu) { }

        public void ApplyLight(GpuMesh gpu, BakedLighting light, GpuMesh? sharesMapOf = null) { }
    }

    public static void Begin() => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        try
        {
            Run();
        }
        catch (Exception)
        {
            // Only time is lost: the real merge runs the same code and reports what goes wrong.
        }
    }, null);

    /// <summary>
    /// A floor, a wall and furniture of two textures in one look, round parts, a steady and a flickering lamp.
    /// Returns how many merged meshes took baked light.
    /// </summary>
    public static int Run()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLogToStderr = false });
        var textures = engine.Graphics.Textures;
        textures.Register("warm-up plaster", (_, _) => Color.White);
        textures.Register("warm-up wood", (_, _) => Color.White);
        var plaster = new Material("Plaster") { MainTexture = "warm-up plaster" };
        var wood = new Material("Wood") { MainTexture = "warm-up wood", Color = new Color(0.5f, 0.3f, 0.2f) };
        engine.Scenes.Register("WarmUp", 0, s =>
        {
            void Part(string name, Vector3 at, Vector3 size, Material m, PrimitiveType shape = PrimitiveType.Cube) =>
                s.Create(name, at).AddComponent(new MeshRenderer { Static = true, Material = m, Primitive = shape }).Transform.LocalScale = size;
            Part("Floor", Vector3.Zero, new Vector3(4f, 0.1f, 4f), wood);
            Part("Wall", new Vector3(0f, 1.25f, 2f), new Vector3(4f, 2.5f, 0.1f), plaster);
            Part("Table", new Vector3(0f, 0.5f, 1.5f), new Vector3(1f, 1f, 0.8f), wood);
            Part("Knob", new Vector3(0f, 1f, 1.05f), new Vector3(0.05f), wood, PrimitiveType.Sphere);
            Part("Leg", new Vector3(1f, 0.5f, -1f), new Vector3(0.1f, 1f, 0.1f), wood, PrimitiveType.Cylinder);
            s.Create("Lamp", new Vector3(0.5f, 2f, 0.5f)).AddComponent(new Light { Static = true, Range = 5f });
            s.Create("Candle", new Vector3(-0.5f, 1f, 0.5f)).AddComponent(new Light { Static = true, Range = 3f, Flicker = 0.3f });
        });
        engine.Start("WarmUp");
        engine.RunFrames(1, 1f / 60f);

        var solids = new SolidBoxes();
        solids.Rebuild(engine.Graphics.StaticRenderers);
        var lights = new StaticLights();
        lights.Update(engine.Graphics.Lights, []);
        var groups = new MergedGroups(new DryUploads())
        {
            Solids = solids,
            Looks = new MergedLooks(textures),
            LightBake = new LightBake(lights.Steady, LightBake.DensityFor(1), lights.Flickering),
        };
        foreach (var r in engine.Graphics.StaticRenderers) groups.Join(r);
        groups.Flush(bakeLater: true);
        while (groups.IsBaking && !groups.ApplyFinishedBake()) Thread.Sleep(1);
        return groups.Batches.Count(b => b.Batch.Light is not null);
    }
}
