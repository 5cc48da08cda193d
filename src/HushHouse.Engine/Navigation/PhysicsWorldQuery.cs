using System.Numerics;
using HushHouse.Engine.Physics;

namespace HushHouse.Engine.Navigation;

/// <summary>
/// Answers the grid builder from the scene's physics colliders as they stand when it is made. Only fixed
/// solids count: triggers, character controllers, loose rigid bodies and the ignored layers (doors) are
/// left out, so neither the player nor an open or shut door shapes the walkable area. Colliders are
/// sorted into square tiles seen from above, so each column tests only the few that are near it.
/// </summary>
public sealed class PhysicsWorldQuery : INavWorldQuery
{
    private const float TileSize = 2f;

    private readonly WorldShape[] _shapes;
    private readonly int[] _tileStart;
    private readonly int[] _tileShapes;
    private readonly float _tileX0, _tileZ0;
    private readonly int _tilesX, _tilesZ;
    private readonly float _minNormalY;
    private readonly Vector3 _min, _max;

    public PhysicsWorldQuery(GameEngine engine, NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        _minNormalY = MathF.Cos(settings.MaxSlope * MathF.PI / 180f) - 1e-4f;

        var colliders = new List<Collider>();
        engine.Objects.FindAll(colliders);
        var shapes = new List<WorldShape>(colliders.Count);
        _min = new Vector3(float.PositiveInfinity);
        _max = new Vector3(float.NegativeInfinity);
        foreach (var c in colliders)
        {
            if (!c.IsRegistered || c.IsTrigger || c is CharacterController) continue;
            if (settings.IgnoredLayers.Contains(c.GameObject.Layer)) continue;
            if (c.AttachedRigidbody is { IsKinematic: false }) continue;
            c.EnsureShape();
            shapes.Add(c.Shape);
            _min = Vector3.Min(_min, c.Shape.Min);
            _max = Vector3.Max(_max, c.Shape.Max);
        }
        _shapes = shapes.ToArray();
        SolidCount = _shapes.Length;

        // Each shape joins every tile its footprint, grown by the widest body asked about, touches.
        var margin = settings.AgentRadius + settings.CellSize;
        if (_shapes.Length == 0)
        {
            _tilesX = _tilesZ = 1;
            _tileStart = new int[2];
            _tileShapes = [];
            return;
        }
        _tileX0 = _min.X - margin;
        _tileZ0 = _min.Z - margin;
        _tilesX = Math.Max(1, (int)MathF.Ceiling((_max.X + margin - _tileX0) / TileSize));
        _tilesZ = Math.Max(1, (int)MathF.Ceiling((_max.Z + margin - _tileZ0) / TileSize));
        var counts = new int[_tilesX * _tilesZ + 1];
        ForEachTile(margin, (tile, _) => counts[tile]++);
        _tileStart = new int[counts.Length];
        for (var t = 0; t + 1 < counts.Length; t++) _tileStart[t + 1] = _tileStart[t] + counts[t];
        _tileShapes = new int[_tileStart[^1]];
        var fill = (int[])_tileStart.Clone();
        ForEachTile(margin, (tile, shape) => _tileShapes[fill[tile]++] = shape);
    }

    /// <summary>How many colliders the walkable area is built from.</summary>
    public int SolidCount { get; }

    /// <summary>The shapes are copied and tiled when made and only read after, so columns may be probed side by side.</summary>
    public bool AllowsParallelQueries => true;

    private void ForEachTile(float margin, Action<int, int> visit)
    {
        for (var s = 0; s < _shapes.Length; s++)
        {
            var t0 = TileX(_shapes[s].Min.X - margin);
            var t1 = TileX(_shapes[s].Max.X + margin);
            var u0 = TileZ(_shapes[s].Min.Z - margin);
            var u1 = TileZ(_shapes[s].Max.Z + margin);
            for (var u = u0; u <= u1; u++)
                for (var t = t0; t <= t1; t++) visit(u * _tilesX + t, s);
        }
    }

    private int TileX(float x) => Math.Clamp((int)MathF.Floor((x - _tileX0) / TileSize), 0, _tilesX - 1);
    private int TileZ(float z) => Math.Clamp((int)MathF.Floor((z - _tileZ0) / TileSize), 0, _tilesZ - 1);

    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        min = _min;
        max = _max;
        return _shapes.Length > 0;
    }

    public int FindFloors(float x, float z, float top, float bottom, Span<float> heights)
    {
        if (_shapes.Length == 0 || heights.Length == 0 || !(top > bottom)) return 0;
        var tile = TileZ(z) * _tilesX + TileX(x);
        var origin = new Vector3(x, top, z);
        var down = -Vector3.UnitY;
        var count = 0;
        for (var k = _tileStart[tile]; k < _tileStart[tile + 1]; k++)
        {
            ref readonly var s = ref _shapes[_tileShapes[k]];
            if (x < s.Min.X || x > s.Max.X || z < s.Min.Z || z > s.Max.Z) continue;
            if (!Geometry.Ray(origin, down, top - bottom, s, out var t, out var normal) || normal.Y < _minNormalY) continue;
            var y = top - t;
            if (IsBuried(new Vector3(x, y + 0.01f, z), tile)) continue;
            count = InsertHighestFirst(heights, count, y);
        }
        return count;
    }

    /// <summary>Keeps the list sorted highest first, without near-duplicates, dropping the lowest when full.</summary>
    private static int InsertHighestFirst(Span<float> heights, int count, float y)
    {
        for (var i = 0; i < count; i++)
            if (MathF.Abs(heights[i] - y) < 1e-3f) return count;
        var at = count;
        while (at > 0 && heights[at - 1] < y) at--;
        if (at >= heights.Length) return count;
        var last = Math.Min(count, heights.Length - 1);
        for (var i = last; i > at; i--) heights[i] = heights[i - 1];
        heights[at] = y;
        return Math.Min(count + 1, heights.Length);
    }

    private bool IsBuried(Vector3 point, int tile)
    {
        for (var k = _tileStart[tile]; k < _tileStart[tile + 1]; k++)
        {
            ref readonly var s = ref _shapes[_tileShapes[k]];
            if (!Bounds.Overlaps(point, point, s.Min, s.Max)) continue;
            if (Geometry.SeparationRound(point, 0f, 0f, s, out _, out _) < 0f) return true;
        }
        return false;
    }

    public bool IsFree(float x, float z, float bottom, float top, float radius)
    {
        if (_shapes.Length == 0) return true;
        var half = MathF.Max(0f, (top - bottom) * 0.5f - radius);
        var body = WorldShape.Round(new Vector3(x, (bottom + top) * 0.5f, z), radius, half);
        var tile = TileZ(z) * _tilesX + TileX(x);
        for (var k = _tileStart[tile]; k < _tileStart[tile + 1]; k++)
        {
            ref readonly var s = ref _shapes[_tileShapes[k]];
            if (!Bounds.Overlaps(body.Min, body.Max, s.Min, s.Max)) continue;
            if (Geometry.Separation(body, s, out _, out _) < -1e-4f) return false;
        }
        return true;
    }
}
