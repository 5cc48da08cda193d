using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>The scene's static renderers merged and on the GPU; merged again whenever they change.</summary>
internal sealed class StaticGeometry(MeshCache meshes, OcclusionCuller occlusion) : IDisposable
{
    private readonly List<MeshBatch> _batches = new();
    private readonly List<(MeshBatch Batch, GpuMesh Gpu)> _uploaded = new();
    private int _version = -1;
    private Scene? _scene;

    public IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu)> Batches => _uploaded;

    /// <summary>How many times the geometry was merged (for diagnostics).</summary>
    public int Rebuilds { get; private set; }

    public void Sync(RenderWorld world, Scene? scene)
    {
        if (world.StaticVersion == _version && ReferenceEquals(scene, _scene)) return;
        Release();
        StaticBatcher.Build(world.StaticRenderers, _batches);
        foreach (var batch in _batches)
            if (meshes.UploadOwned(batch.Mesh) is { } gpu) _uploaded.Add((batch, gpu));
        _batches.Clear();
        occlusion.SetOccluders(world.StaticRenderers);
        _version = world.StaticVersion;
        _scene = scene;
        Rebuilds++;
    }

    private void Release()
    {
        foreach (var (_, gpu) in _uploaded) Raylib.UnloadMesh(gpu.Mesh);
        _uploaded.Clear();
    }

    public void Dispose() => Release();
}
