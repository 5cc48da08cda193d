using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The scene's static renderers merged and on the GPU. A new scene merges everything; afterwards only the
/// pieces (material, layer, cell) that a changed renderer left or joined are merged again, so hiding one
/// plank or switching a level's furniture on costs a few small merges, not the whole house. Faces that lie
/// against or inside the opaque static boxes are left out; a box that comes or goes merges its neighbours again.
/// </summary>
internal sealed class StaticGeometry : IDisposable
{
    private readonly OcclusionCuller _occlusion;

    public StaticGeometry(MeshCache meshes, OcclusionCuller occlusion)
    {
        _occlusion = occlusion;
        _groups = new MergedGroups(meshes) { Solids = _solids, Looks = new MergedLooks() };
    }

    private readonly SolidBoxes _solids = new();
    private readonly MergedGroups _groups;
    private readonly List<MeshRenderer> _changes = new();
    private int _version = -1;
    private Scene? _scene;

    public IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu, GpuMesh? Far)> Batches => _groups.Batches;

    /// <summary>Triangles left out of the merged meshes as never seen (for measurements).</summary>
    public int HiddenTriangles => _groups.HiddenTriangles;

    /// <summary>How many times anything was merged (for measurements).</summary>
    public int Rebuilds { get; private set; }

    public void Sync(RenderWorld world, Scene? scene)
    {
        if (world.StaticVersion == _version && ReferenceEquals(scene, _scene))
        {
            if (_groups.RejoinChangedMaterials()) _groups.Flush();
            return;
        }
        var incremental = world.TakeStaticChanges(_changes) && ReferenceEquals(scene, _scene) && _version >= 0;
        _solids.Rebuild(world.StaticRenderers);
        if (incremental)
        {
            foreach (var r in _changes)
            {
                // A box that came or went changes which faces of its neighbours are hidden.
                if (_groups.Leave(r, out var was)) _groups.MarkNear(was);
                if (Join(r)) _groups.MarkNear(r.WorldBounds);
            }
        }
        else
        {
            _groups.Clear();
            var statics = world.StaticRenderers;
            for (var i = 0; i < statics.Count; i++) Join(statics[i]);
        }
        _groups.Flush();
        _occlusion.SetOccluders(world.StaticRenderers);
        _changes.Clear();
        _version = world.StaticVersion;
        _scene = scene;
        Rebuilds++;
    }

    private bool Join(MeshRenderer r)
    {
        // Still among the static renderers? (It may have been disabled, destroyed or made to move.)
        if (!r.IsActiveAndEnabled || !r.Static || !StaticBatcher.Merges(r)) return false;
        _groups.Join(r);
        return true;
    }

    public void Dispose() => _groups.Dispose();
}
