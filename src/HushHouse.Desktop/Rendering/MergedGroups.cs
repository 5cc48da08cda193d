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
        /// <summary>Meshes merged but not yet uploaded.</summary>
        public readonly List<MeshBatch> Built = new();
        /// <summary>Around the members' world boxes, as of the last merge.</summary>
        public Bounds Bounds = Bounds.Empty;
        public int Hidden;
        public bool Dirty;
    }

    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly Dictionary<MeshRenderer, (GroupKey Key, Bounds Bounds)> _membership = new();
    private readonly List<Group> _work = new();
    private readonly List<GroupKey> _empty = new();
    private readonly List<(MeshBatch Batch, GpuMesh Gpu)> _all = new();
    private bool _dirty;

    /// <summary>From this many pieces to merge at once, they are merged on several threads.</summary>
    private const int ParallelFrom = 8;

    /// <summary>Every merged mesh, for drawing.</summary>
    public IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu)> Batches => _all;

    public int MemberCount => _membership.Count;

    /// <summary>When set, faces these solids hide are left out of the merged meshes.</summary>
    public SolidBoxes? Solids { get; init; }

    /// <summary>Triangles left out as hidden by the last merge of every piece (for measurements).</summary>
    public int HiddenTriangles { get; private set; }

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
        _membership[r] = (key, r.WorldBounds);
    }

    /// <summary>Takes a renderer out of its piece; <paramref name="bounds"/> is its world box as it joined.</summary>
    public bool Leave(MeshRenderer r, out Bounds bounds)
    {
        bounds = Bounds.Empty;
        if (!_membership.Remove(r, out var member)) return false;
        bounds = member.Bounds;
        if (!_groups.TryGetValue(member.Key, out var group)) return true;
        group.Members.Remove(r);
        group.Dirty = _dirty = true;
        return true;
    }

    /// <summary>Takes a renderer out of its piece.</summary>
    public void Leave(MeshRenderer r) => Leave(r, out _);

    /// <summary>
    /// Marks for merging again every piece near a box: a solid that came or went there changes which of their
    /// faces are hidden.
    /// </summary>
    public void MarkNear(Bounds bounds)
    {
        var near = bounds.Expand(SolidBoxes.Probe);
        foreach (var group in _groups.Values)
            if (!group.Dirty && group.Bounds.Intersects(near)) group.Dirty = _dirty = true;
    }

    /// <summary>Merges again the pieces that changed. Returns whether anything did.</summary>
    public bool Flush()
    {
        if (!_dirty) return false;
        _dirty = false;
        _empty.Clear();
        _work.Clear();
        foreach (var (key, group) in _groups)
        {
            if (!group.Dirty) continue;
            Unload(group);
            group.Dirty = false;
            HiddenTriangles -= group.Hidden;
            group.Hidden = 0;
            group.Bounds = Bounds.Empty;
            if (group.Members.Count == 0) _empty.Add(key);
            else _work.Add(group);
        }
        // Merging is managed work on still objects and independent per piece: a whole house is merged on all
        // cores; the upload that follows has to stay on this thread.
        if (_work.Count >= ParallelFrom) Parallel.ForEach(_work, Build);
        else foreach (var group in _work) Build(group);
        foreach (var group in _work)
        {
            HiddenTriangles += group.Hidden;
            foreach (var batch in group.Built)
                if (meshes.UploadOwned(batch.Mesh) is { } gpu) group.Uploaded.Add((batch, gpu));
            group.Built.Clear();
        }
        _work.Clear();
        foreach (var key in _empty) _groups.Remove(key);
        _empty.Clear();
        _all.Clear();
        foreach (var group in _groups.Values) _all.AddRange(group.Uploaded);
        return true;
    }

    private void Build(Group group)
    {
        foreach (var m in group.Members) group.Bounds = group.Bounds.Encapsulate(m.WorldBounds);
        group.Hidden = StaticBatcher.BuildGroup(group.Members, group.Built, Solids);
    }

    public void Clear()
    {
        foreach (var group in _groups.Values) Unload(group);
        _groups.Clear();
        _membership.Clear();
        HiddenTriangles = 0;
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
