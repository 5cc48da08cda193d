using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The scene's static renderers merged and on the GPU. A new scene merges everything; afterwards only the
/// pieces (material, layer, cell) that a changed renderer left or joined are merged again, so hiding one
/// plank or switching a level's furniture on costs a few small merges, not the whole house. Faces that lie
/// against or inside the opaque static boxes are left out; a box that comes or goes merges its neighbours again.
/// The static lights are baked into the pieces: a new scene's on worker threads while it is already drawn (lit per
/// pixel by the same formula until then), later merges' as they merge; a baked light that changes (switched off or
/// on, moved, made to flicker or steady) merges again the pieces it reaches, in the same frame, so the picture never lags.
/// </summary>
internal sealed class StaticGeometry : IDisposable
{
    private readonly OcclusionCuller _occlusion;

    /// <param name="looks">How materials share pieces (with texture layers, across textures too).</param>
    public StaticGeometry(MeshCache meshes, OcclusionCuller occlusion, MergedLooks looks)
    {
        _occlusion = occlusion;
        _groups = new MergedGroups(meshes) { Solids = _solids, Looks = looks };
    }

    private readonly SolidBoxes _solids = new();
    private readonly MergedGroups _groups;
    private readonly List<MeshRenderer> _changes = new();
    private int _version = -1;
    private Scene? _scene;
    private readonly StaticLights _lights = new();
    private readonly List<Bounds> _relit = new();
    private float _density;

    public IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu, GpuMesh? Far)> Batches => _groups.Batches;

    /// <summary>Triangles left out of the merged meshes as never seen (for measurements).</summary>
    public int HiddenTriangles => _groups.HiddenTriangles;

    /// <summary>Light-map texels and the last merge's milliseconds, bake included (for measurements).</summary>
    public string BakeSummary => $"{_lights.Steady.Count} steady and {_lights.Flickering.Count} flickering lights baked into {_groups.LightMapTexels / 1000}k texels, last merge {_groups.LastMergeMs:F0} ms";

    /// <summary>How many times anything was merged (for measurements).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>How many times light baked on worker threads was given to pieces already drawn (for measurements).</summary>
    public int LateBakes { get; private set; }

    /// <summary>Why the last bake on worker threads failed, if it did; those pieces stay lit per pixel.</summary>
    public Exception? BakeFailure => _groups.BakeFailure;

    public void Sync(RenderWorld world, Scene? scene)
    {
        // First what finished baking since the last frame, so a piece that changes below is not given old light.
        if (_groups.ApplyFinishedBake()) LateBakes++;
        _relit.Clear();
        var relight = _lights.Update(world.Lights, _relit);
        var density = LightBake.DensityFor(world.QualityLevel);
        var sameScene = ReferenceEquals(scene, _scene) && _version >= 0 && density == _density;
        if (world.StaticVersion == _version && sameScene)
        {
            var rejoined = _groups.RejoinChangedMaterials();
            if (relight) Relight();
            if ((rejoined || relight) && _groups.Flush()) Rebuilds++;
            return;
        }
        var incremental = world.TakeStaticChanges(_changes) && sameScene;
        _density = density;
        _solids.Rebuild(world.StaticRenderers);
        if (incremental)
        {
            if (relight) Relight();
            foreach (var r in _changes)
            {
                // A box that came or went changes which faces of its neighbours are hidden.
                if (_groups.Leave(r, out var was)) _groups.MarkNear(was);
                if (Join(r)) _groups.MarkNear(r.WorldBounds);
            }
        }
        else
        {
            _groups.LightBake = new LightBake(_lights.Steady, _density, _lights.Flickering);
            _groups.Clear();
            var statics = world.StaticRenderers;
            for (var i = 0; i < statics.Count; i++) Join(statics[i]);
        }
        // A whole scene is shown at once, lit per pixel, and takes its baked light a few frames later: baking a house
        // would otherwise hold up its first frame. Pieces merged again later bake at once, so the picture never lags.
        _groups.Flush(bakeLater: !incremental);
        _occlusion.SetOccluders(world.StaticRenderers);
        _changes.Clear();
        _version = world.StaticVersion;
        _scene = scene;
        Rebuilds++;
    }

    /// <summary>Bakes from now on with the new static lights, and again the pieces where they changed.</summary>
    private void Relight()
    {
        _groups.LightBake = new LightBake(_lights.Steady, _density, _lights.Flickering);
        foreach (var reach in _relit) _groups.MarkWithin(reach);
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
