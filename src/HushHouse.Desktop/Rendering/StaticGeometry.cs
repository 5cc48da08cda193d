using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using Raylib_cs;
using GroupKey = HushHouse.Engine.Rendering.StaticBatcher.GroupKey;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The scene's static renderers merged and on the GPU. A new scene merges everything; afterwards only the
/// pieces (material, layer, cell) that a changed renderer left or joined are merged again, so hiding one
/// plank or switching a level's furniture on costs a few small merges, not the whole house.
/// </summary>
internal sealed class StaticGeometry(MeshCache meshes, OcclusionCuller occlusion) : IDisposable
{
    private sealed class Group
    {
        public readonly List<MeshRenderer> Members = new();
        public readonly List<(MeshBatch Batch, GpuMesh Gpu)> Uploaded = new();
        public bool Dirty;
    }

    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly Dictionary<MeshRenderer, GroupKey> _membership = new();
    private readonly List<MeshRenderer> _changes = new();
    private readonly List<MeshBatch> _scratch = new();
    private readonly List<(MeshBatch Batch, GpuMesh Gpu)> _all = new();
    private int _version = -1;
    private Scene? _scene;

    public IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu)> Batches => _all;

    /// <summary>How many times anything was merged (for measurements).</summary>
    public int Rebuilds { get; private set; }

    public void Sync(RenderWorld world, Scene? scene)
    {
        if (world.StaticVersion == _version && ReferenceEquals(scene, _scene)) return;
        var incremental = world.TakeStaticChanges(_changes) && ReferenceEquals(scene, _scene) && _version >= 0;
        if (incremental)
        {
            foreach (var r in _changes) Regroup(r);
        }
        else
        {
            ReleaseAll();
            var statics = world.StaticRenderers;
            for (var i = 0; i < statics.Count; i++) Join(statics[i]);
        }
        foreach (var (key, group) in _groups)
            if (group.Dirty) Rebuild(group);
        RemoveEmptyGroups();
        _all.Clear();
        foreach (var group in _groups.Values) _all.AddRange(group.Uploaded);
        occlusion.SetOccluders(world.StaticRenderers);
        _changes.Clear();
        _version = world.StaticVersion;
        _scene = scene;
        Rebuilds++;
    }

    /// <summary>Takes a changed renderer out of its old piece and puts it where it belongs now.</summary>
    private void Regroup(MeshRenderer r)
    {
        if (_membership.Remove(r, out var old) && _groups.TryGetValue(old, out var from))
        {
            from.Members.Remove(r);
            from.Dirty = true;
        }
        Join(r);
    }

    private void Join(MeshRenderer r)
    {
        // Still among the static renderers? (It may have been disabled, destroyed or made to move.)
        if (!r.IsActiveAndEnabled || !r.Static || !StaticBatcher.Merges(r)) return;
        var key = StaticBatcher.KeyOf(r);
        if (!_groups.TryGetValue(key, out var group))
        {
            group = new Group();
            _groups[key] = group;
        }
        group.Members.Add(r);
        group.Dirty = true;
        _membership[r] = key;
    }

    private void Rebuild(Group group)
    {
        Unload(group);
        _scratch.Clear();
        StaticBatcher.BuildGroup(group.Members, _scratch);
        foreach (var batch in _scratch)
            if (meshes.UploadOwned(batch.Mesh) is { } gpu) group.Uploaded.Add((batch, gpu));
        _scratch.Clear();
        group.Dirty = false;
    }

    private void RemoveEmptyGroups()
    {
        List<GroupKey>? empty = null;
        foreach (var (key, group) in _groups)
            if (group.Members.Count == 0) (empty ??= new List<GroupKey>()).Add(key);
        if (empty is null) return;
        foreach (var key in empty) _groups.Remove(key);
    }

    private static void Unload(Group group)
    {
        foreach (var (_, gpu) in group.Uploaded) Raylib.UnloadMesh(gpu.Mesh);
        group.Uploaded.Clear();
    }

    private void ReleaseAll()
    {
        foreach (var group in _groups.Values) Unload(group);
        _groups.Clear();
        _membership.Clear();
    }

    public void Dispose() => ReleaseAll();
}
