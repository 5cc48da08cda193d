using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Moving renderers that have not moved for a while (doors at rest, props, planks still nailed) are merged
/// like static geometry, saving a draw call each; the moment one moves, changes look or disappears it
/// leaves its piece (which is merged again) and is drawn on its own until it rests once more.
/// </summary>
internal sealed class RestingGeometry(MeshCache meshes) : IDisposable
{
    /// <summary>Frames without a change before a renderer counts as resting (two seconds at 60 frames a second).</summary>
    public const int FramesToRest = 120;

    private sealed class Track
    {
        public Matrix4x4 World;
        public Material? Material;
        public Mesh? Mesh;
        public int MeshVersion;
        public int Layer;
        public int StillFrames;
        public long SeenFrame;
    }

    private readonly MergedGroups _groups = new(meshes);
    private readonly Dictionary<MeshRenderer, Track> _tracks = new();
    private readonly List<MeshRenderer> _gone = new();
    private Scene? _scene;

    public IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu, GpuMesh? Far)> Batches => _groups.Batches;

    public int RestingCount => _groups.MemberCount;

    /// <summary>Whether a renderer is drawn through a merged piece this frame (after <see cref="Update"/>).</summary>
    public bool IsResting(MeshRenderer r) => _groups.Contains(r);

    /// <summary>Once a frame, before drawing: notes who moved, who came to rest, who is gone. Returns whether anything was merged.</summary>
    public bool Update(RenderWorld world, Scene? scene, long frame)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _groups.Clear();
            _tracks.Clear();
            _scene = scene;
        }
        var dynamic = world.DynamicRenderers;
        for (var i = 0; i < dynamic.Count; i++)
        {
            var r = dynamic[i];
            if (!_tracks.TryGetValue(r, out var t))
            {
                t = new Track();
                _tracks[r] = t;
                Capture(r, t);
            }
            t.SeenFrame = frame;
            var world4 = r.Transform.LocalToWorldMatrix;
            var mesh = r.SharedMesh;
            var same = r.Visible && world4.Equals(t.World) && ReferenceEquals(r.Material, t.Material) &&
                       ReferenceEquals(mesh, t.Mesh) && mesh.Version == t.MeshVersion && r.GameObject.Layer == t.Layer;
            if (same)
            {
                if (t.StillFrames < FramesToRest && ++t.StillFrames == FramesToRest && StaticBatcher.Merges(r)) _groups.Join(r);
                continue;
            }
            _groups.Leave(r);
            Capture(r, t);
        }
        // Renderers no longer live (disabled, destroyed, made static) leave their pieces.
        _gone.Clear();
        foreach (var (r, t) in _tracks)
            if (t.SeenFrame != frame) _gone.Add(r);
        foreach (var r in _gone)
        {
            _groups.Leave(r);
            _tracks.Remove(r);
        }
        _gone.Clear();
        return _groups.Flush();
    }

    private static void Capture(MeshRenderer r, Track t)
    {
        t.World = r.Transform.LocalToWorldMatrix;
        t.Material = r.Material;
        t.Mesh = r.SharedMesh;
        t.MeshVersion = t.Mesh.Version;
        t.Layer = r.GameObject.Layer;
        t.StillFrames = 0;
    }

    public void Dispose() => _groups.Dispose();
}
