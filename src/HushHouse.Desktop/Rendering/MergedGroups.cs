using HushHouse.Engine.Rendering;
using Raylib_cs;
using GroupKey = HushHouse.Engine.Rendering.StaticBatcher.GroupKey;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Renderers merged piece by piece (material, layer, cell) into world-space meshes on the GPU. Joining or
/// leaving marks a piece; <see cref="Flush"/> merges the marked pieces again and nothing else.
/// </summary>
internal sealed class MergedGroups(MeshCache meshes) : IDisposable
{
    private sealed class Group
    {
        public readonly List<MeshRenderer> Members = new();
        public readonly List<(MeshBatch Batch, GpuMesh Gpu)> Uploaded = new();
        public bool Dirty;
    }

    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly Dictionary<MeshRenderer, GroupKey> _membership = new();
    private readonly List<MeshBatch> _scratch = new();
    private readonly List<GroupKey> _empty = new();
    private readonly List<(MeshBatch Batch, GpuMesh Gpu)> _all = new();
    private bool _dirty;

    /// <summary>Every merged mesh, for drawing.</summary>
    public IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu)> Batches => _all;

    public int MemberCount => _membership.Count;

    public bool Contains(MeshRenderer r) => _membership.ContainsKey(r);

    public void Join(MeshRenderer r)
    {
        if (_membership.ContainsKey(r)) return;
        var key = StaticBatcher.KeyOf(r);
        if (!_groups.TryGetValue(key, out var group))
        {
            group = new Group();
            _groups[key] = group;
        }
        group.Members.Add(r);
        group.Dirty = _dirty = true;
        _membership[r] = key;
    }

    public void Leave(MeshRenderer r)
    {
        if (!_membership.Remove(r, out var key) || !_groups.TryGetValue(key, out var group)) return;
        group.Members.Remove(r);
        group.Dirty = _dirty = true;
    }

    /// <summary>Merges again the pieces that changed. Returns whether anything did.</summary>
    public bool Flush()
    {
        if (!_dirty) return false;
        _dirty = false;
        _empty.Clear();
        foreach (var (key, group) in _groups)
        {
            if (!group.Dirty) continue;
            Unload(group);
            group.Dirty = false;
            if (group.Members.Count == 0)
            {
                _empty.Add(key);
                continue;
            }
            _scratch.Clear();
            StaticBatcher.BuildGroup(group.Members, _scratch);
            foreach (var batch in _scratch)
                if (meshes.UploadOwned(batch.Mesh) is { } gpu) group.Uploaded.Add((batch, gpu));
            _scratch.Clear();
        }
        foreach (var key in _empty) _groups.Remove(key);
        _empty.Clear();
        _all.Clear();
        foreach (var group in _groups.Values) _all.AddRange(group.Uploaded);
        return true;
    }

    public void Clear()
    {
        foreach (var group in _groups.Values) Unload(group);
        _groups.Clear();
        _membership.Clear();
        _all.Clear();
        _dirty = false;
    }

    private static void Unload(Group group)
    {
        foreach (var (_, gpu) in group.Uploaded) Raylib.UnloadMesh(gpu.Mesh);
        group.Uploaded.Clear();
    }

    public void Dispose() => Clear();
}
