using HushHouse.Engine.Rendering;
using Raylib_cs;
using Color = HushHouse.Engine.Rendering.Color;
using GroupKey = HushHouse.Engine.Rendering.StaticBatcher.GroupKey;
using Material = HushHouse.Engine.Rendering.Material;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Renderers merged piece by piece (material, layer, cell) into world-space meshes on the GPU. Joining or
/// leaving marks a piece; <see cref="Flush"/> merges the marked pieces again and nothing else. With
/// <see cref="Looks"/>, materials that differ only in colour and texture placement share pieces (their
/// colours baked into the vertices, and with texture layers their textures too); such a material that
/// changes later makes its renderers join again. A merge may leave the baking of its light to worker threads
/// (<see cref="Flush"/>): its pieces are drawn lit per pixel until <see cref="ApplyFinishedBake"/> gives them their maps.
/// </summary>
internal sealed class MergedGroups(IMergedUploads meshes) : IDisposable
{
    private sealed class Group(Material look)
    {
        /// <summary>What the piece is drawn with: its members' material or their shared look.</summary>
        public readonly Material Look = look;
        public readonly List<MeshRenderer> Members = new();
        public readonly List<(MeshBatch Batch, GpuMesh Gpu, GpuMesh? Far)> Uploaded = new();
        /// <summary>Meshes merged but not yet uploaded.</summary>
        public readonly List<MeshBatch> Built = new();
        /// <summary>Around the members' world boxes, as of the last merge.</summary>
        public Bounds Bounds = Bounds.Empty;
        public int Hidden;
        public bool Dirty;
        /// <summary>Counts the piece's merges: light baked for an older one is not given to it.</summary>
        public int Generation;
    }

    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly Dictionary<MeshRenderer, (GroupKey Key, Bounds Bounds)> _membership = new();
    private readonly List<Group> _work = new();
    private readonly List<GroupKey> _empty = new();
    private readonly List<(MeshBatch Batch, GpuMesh Gpu, GpuMesh? Far)> _all = new();
    private readonly Dictionary<Material, (int Version, BakedLook Baked)> _baked = new();
    private readonly HashSet<Material> _changed = new();
    private readonly List<MeshRenderer> _rejoin = new();
    private readonly List<Material> _moved = new();
    private bool _dirty;
    private LightBakeJob? _bakeJob;
    /// <summary>What the pieces being merged are baked with: <see cref="LightBake"/>, or nothing when their light is baked later.</summary>
    private LightBake? _bakeWhileBuilding;
    private readonly List<(Group Group, int Generation)> _baking = new();

    /// <summary>What of a material is baked into a shared piece's vertices.</summary>
    private readonly record struct BakedLook(Material Look, string? Texture, Color Color, System.Numerics.Vector2 Scale, System.Numerics.Vector2 Offset, float Tile);

    /// <summary>From this many pieces to merge at once, they are merged on several threads.</summary>
    private const int ParallelFrom = 8;

    /// <summary>Every merged mesh, for drawing.</summary>
    public IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu, GpuMesh? Far)> Batches => _all;

    public int MemberCount => _membership.Count;

    /// <summary>Pieces waiting for <see cref="Flush"/>.</summary>
    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var group in _groups.Values) if (group.Dirty) n++;
            return n;
        }
    }

    /// <summary>The look a renderer is merged under, or null when it is not a member.</summary>
    public Material? LookOf(MeshRenderer r) => _membership.TryGetValue(r, out var member) ? member.Key.Material : null;

    /// <summary>When set, materials that can share a look share pieces.</summary>
    public MergedLooks? Looks { get; init; }

    /// <summary>When set, faces these solids hide are left out of the merged meshes.</summary>
    public SolidBoxes? Solids { get; init; }

    /// <summary>When set, the steady lights pieces are baked with as they are merged.</summary>
    public LightBake? LightBake { get; set; }

    /// <summary>Texels of all the light maps (for measurements).</summary>
    public int LightMapTexels { get; private set; }

    /// <summary>How long the last merge took, bake included, before the upload (for measurements).</summary>
    public double LastMergeMs { get; private set; }

    /// <summary>Triangles left out as hidden by the last merge of every piece (for measurements).</summary>
    public int HiddenTriangles { get; private set; }

    public bool Contains(MeshRenderer r) => _membership.ContainsKey(r);

    public void Join(MeshRenderer r)
    {
        if (_membership.ContainsKey(r)) return;
        var key = StaticBatcher.KeyOf(r, looks: Looks);
        if (!_groups.TryGetValue(key, out var group))
        {
            group = new Group(key.Material);
            _groups[key] = group;
        }
        var own = r.DrawMaterial;
        if (!ReferenceEquals(own, key.Material) && !_baked.ContainsKey(own)) _baked[own] = (own.Version, Bake(own));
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

    private BakedLook Bake(Material m) => new(Looks?.LookOf(m) ?? m, m.MainTexture, m.Color, m.TextureScale, m.TextureOffset, m.WorldTile);

    /// <summary>
    /// Renderers whose material was baked into a shared piece and has changed since join again (a new colour,
    /// or a look of its own now). Returns whether any did; call <see cref="Flush"/> then.
    /// </summary>
    public bool RejoinChangedMaterials()
    {
        _moved.Clear();
        foreach (var (m, entry) in _baked)
            if (m.Version != entry.Version) _moved.Add(m);
        if (_moved.Count == 0) return false;
        _changed.Clear();
        foreach (var m in _moved)
        {
            // A change that bakes the same (a glow colour while the glow is off) only moves the version on.
            if (Bake(m) == _baked[m].Baked) _baked[m] = (m.Version, _baked[m].Baked);
            else
            {
                _changed.Add(m);
                _baked.Remove(m);
            }
        }
        if (_changed.Count == 0) return false;
        _rejoin.Clear();
        foreach (var (r, _) in _membership)
            if (_changed.Contains(r.DrawMaterial)) _rejoin.Add(r);
        foreach (var r in _rejoin)
        {
            Leave(r);
            Join(r);
        }
        _rejoin.Clear();
        return true;
    }

    /// <summary>Marks for merging again every piece whose box meets <paramref name="bounds"/> (a baked light changed there).</summary>
    public void MarkWithin(Bounds bounds)
    {
        foreach (var group in _groups.Values)
            if (!group.Dirty && group.Bounds.Intersects(bounds.Expand(0.02f))) group.Dirty = _dirty = true;
    }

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

    /// <summary>Light being baked on worker threads for pieces already drawn (lit per pixel until it is applied).</summary>
    public bool IsBaking => _bakeJob is not null;

    /// <summary>Why the last bake on worker threads failed, if it did (its pieces stay lit per pixel).</summary>
    public Exception? BakeFailure { get; private set; }

    /// <summary>
    /// Merges again the pieces that changed. Returns whether anything did. With <paramref name="bakeLater"/> they
    /// are drawn lit per pixel at once and their light is baked on worker threads, for <see cref="ApplyFinishedBake"/>;
    /// otherwise it is baked before they are uploaded.
    /// </summary>
    public bool Flush(bool bakeLater = false)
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
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // A field, not a captured local: a lambda capturing one would be allocated on every call, merging or not.
        _bakeWhileBuilding = bakeLater ? null : LightBake;
        if (_work.Count >= ParallelFrom) Parallel.ForEach(_work, Build);
        else foreach (var group in _work) Build(group);
        LastMergeMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        foreach (var group in _work)
        {
            HiddenTriangles += group.Hidden;
            foreach (var batch in group.Built)
                if (meshes.UploadOwned(batch.Mesh, batch.Light, batch.Parts) is { } gpu)
                {
                    var shares = batch.FarLight is not null && ReferenceEquals(batch.FarLight.Map, batch.Light?.Map) ? gpu : null;
                    group.Uploaded.Add((batch, gpu, batch.Far is null ? null : meshes.UploadOwned(batch.Far, batch.FarLight, batch.FarParts, shares)));
                }
            group.Built.Clear();
        }
        if (bakeLater && LightBake is { } later) BakeLater(later);
        _work.Clear();
        foreach (var key in _empty) _groups.Remove(key);
        _empty.Clear();
        Collect();
        return true;
    }

    /// <summary>Starts baking the light of the pieces just merged and uploaded, on worker threads.</summary>
    private void BakeLater(LightBake bake)
    {
        var pieces = new List<MeshBatch[]>(_work.Count + _baking.Count);
        // A job still running is dropped: its pieces not merged again since go into this one (those merged again
        // are among the work, with a new generation).
        var waiting = _baking.Where(p => p.Group.Generation == p.Generation && !p.Group.Dirty).Select(p => p.Group).ToList();
        _baking.Clear();
        foreach (var group in _work.Concat(waiting))
        {
            if (group.Uploaded.Count == 0) continue;
            _baking.Add((group, group.Generation));
            pieces.Add([.. group.Uploaded.Select(u => u.Batch)]);
        }
        _bakeJob = pieces.Count > 0 ? new LightBakeJob(pieces, bake) : null;
    }

    /// <summary>
    /// Gives the pieces whose light has been baked on worker threads their light maps, once the whole job is done.
    /// A piece merged again since (it changed, or a light near it did) has already been baked anew and is left as it
    /// is. Returns whether any piece took light.
    /// </summary>
    public bool ApplyFinishedBake()
    {
        if (_bakeJob is not { IsDone: true } job) return false;
        _bakeJob = null;
        BakeFailure = job.Failure;
        var any = false;
        for (var i = 0; i < _baking.Count; i++)
        {
            var (group, generation) = _baking[i];
            if (group.Generation != generation || group.Dirty || job.Baked(i) is not { } baked) continue;
            for (var k = 0; k < baked.Length && k < group.Uploaded.Count; k++)
            {
                var (_, gpu, far) = group.Uploaded[k];
                if (baked[k].Light is not { } light) continue;
                meshes.ApplyLight(gpu, light);
                if (far is not null && baked[k].FarLight is { } farLight) meshes.ApplyLight(far, farLight, gpu);
                group.Uploaded[k] = (baked[k], gpu, far);
                any = true;
            }
        }
        _baking.Clear();
        if (any) Collect();
        return any;
    }

    /// <summary>Every piece's meshes into the list drawn from.</summary>
    private void Collect()
    {
        _all.Clear();
        LightMapTexels = 0;
        foreach (var group in _groups.Values)
        {
            _all.AddRange(group.Uploaded);
            foreach (var (batch, _, _) in group.Uploaded)
                LightMapTexels += (batch.Light?.Map.Width * batch.Light?.Map.Height ?? 0) + (batch.FarLight?.Map.Width * batch.FarLight?.Map.Height ?? 0);
        }
    }

    private void Build(Group group)
    {
        foreach (var m in group.Members) group.Bounds = group.Bounds.Encapsulate(m.WorldBounds);
        group.Hidden = StaticBatcher.BuildGroup(group.Members, group.Built, Solids, group.Look, _bakeWhileBuilding, Looks);
    }

    public void Clear()
    {
        foreach (var group in _groups.Values) Unload(group);
        _groups.Clear();
        _bakeJob = null;
        _baking.Clear();
        _membership.Clear();
        _baked.Clear();
        HiddenTriangles = 0;
        _all.Clear();
        _dirty = false;
    }

    private void Unload(Group group)
    {
        foreach (var (_, gpu, far) in group.Uploaded)
        {
            meshes.ReleaseOwned(gpu);
            if (far is not null) meshes.ReleaseOwned(far);
        }
        group.Uploaded.Clear();
        group.Generation++;
    }

    public void Dispose() => Clear();
}
