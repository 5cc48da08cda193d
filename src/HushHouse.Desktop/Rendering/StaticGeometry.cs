using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The scene's static renderers merged and on the GPU. A new scene merges everything; afterwards only the
/// pieces (material, layer, cell) that a changed renderer left or joined are merged again, so hiding one
/// plank or switching a level's furniture on costs a few small merges, not the whole house.
/// </summary>
internal sealed class StaticGeometry(MeshCache meshes, OcclusionCuller occlusion) : IDisposable
{
    private readonly MergedGroups _groups = new(meshes);
    private readonly List<MeshRenderer> _changes = new();
    private int _version = -1;
    private Scene? _scene;

    public IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu)> Batches => _groups.Batches;

    /// <summary>How many times anything was merged (for measurements).</summary>
    public int Rebuilds { get; private set; }

    public void Sync(RenderWorld world, Scene? scene)
    {
        if (world.StaticVersion == _version && ReferenceEquals(scene, _scene)) return;
        var incremental = world.TakeStaticChanges(_changes) && ReferenceEquals(scene, _scene) && _version >= 0;
        if (incremental)
        {
            foreach (var r in _changes)
            {
                _groups.Leave(r);
                Join(r);
            }
        }
        else
        {
            _groups.Clear();
            var statics = world.StaticRenderers;
            for (var i = 0; i < statics.Count; i++) Join(statics[i]);
        }
        _groups.Flush();
        occlusion.SetOccluders(world.StaticRenderers);
        _changes.Clear();
        _version = world.StaticVersion;
        _scene = scene;
        Rebuilds++;
    }

    private void Join(MeshRenderer r)
    {
        // Still among the static renderers? (It may have been disabled, destroyed or made to move.)
        if (r.IsActiveAndEnabled && r.Static && StaticBatcher.Merges(r)) _groups.Join(r);
    }

    public void Dispose() => _groups.Dispose();
}
