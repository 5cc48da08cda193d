using System.Numerics;
using HushHouse.Game.House;

namespace HushHouse.Game.Tests.House;

/// <summary>
/// Looks at a built house the way a body would: what is solid at a point, where the floor is under a point,
/// whether an upright body fits somewhere, and where one can walk to in steps no higher than a stair.
/// </summary>
internal sealed class HouseProbe
{
    public const float Cell = 0.2f;
    public const float Step = 0.32f;

    private readonly IReadOnlyList<ColliderBox> _colliders;

    public HouseProbe(HouseGeometry house)
    {
        House = house;
        _colliders = house.Colliders;
    }

    public HouseGeometry House { get; }

    public bool IsSolid(Vector3 p) => _colliders.Any(c => c.Contains(p));

    public ColliderBox? SolidAt(Vector3 p) => _colliders.Cast<ColliderBox?>().FirstOrDefault(c => c!.Value.Contains(p));

    /// <summary>The highest collider top at (x, z) not above <paramref name="y"/>, or -infinity.</summary>
    public float FloorBelow(float x, float y, float z)
    {
        var best = float.NegativeInfinity;
        foreach (var c in _colliders)
            if (x > c.Min.X && x < c.Max.X && z > c.Min.Z && z < c.Max.Z && c.Max.Y <= y + 0.001f && c.Max.Y > best)
                best = c.Max.Y;
        return best;
    }

    /// <summary>Whether an upright body (a square column of half-width <paramref name="radius"/>) fits between the heights above the feet.</summary>
    public bool BodyFits(Vector3 feet, float height, float radius, float from = 0.02f) =>
        !_colliders.Any(c => c.Overlaps(feet + new Vector3(-radius, from, -radius), feet + new Vector3(radius, height, radius), 0.001f));

    /// <summary>First hit distance of a ray against the colliders (slab test), or infinity.</summary>
    public float Ray(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var best = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            float t0 = 0, t1 = maxDistance;
            var hit = true;
            for (var axis = 0; axis < 3 && hit; axis++)
            {
                var o = origin[axis];
                var d = direction[axis];
                float lo = c.Min[axis], hi = c.Max[axis];
                if (MathF.Abs(d) < 1e-8f)
                {
                    if (o <= lo || o >= hi) hit = false;
                    continue;
                }
                var a = (lo - o) / d;
                var b = (hi - o) / d;
                if (a > b) (a, b) = (b, a);
                t0 = MathF.Max(t0, a);
                t1 = MathF.Min(t1, b);
                if (t0 > t1) hit = false;
            }
            if (hit && t0 < best) best = t0;
        }
        return best;
    }

    /// <summary>
    /// Every place reachable on foot from <paramref name="start"/>: a grid of columns <see cref="Cell"/> apart, standing on any
    /// collider top, moving to a neighbour whose floor is at most a stair's rise away, never where the body does not fit.
    /// Obstacles lower than a stair do not block (the body steps over them).
    /// </summary>
    public WalkMap Walk(Vector3 start, float height, float radius)
    {
        // The grid is shifted off the layout's round numbers so no column runs exactly along a box face.
        var min = new Vector3(House.Rooms.Min(r => r.X0), 0, House.Rooms.Min(r => r.Z0)) - new Vector3(1.013f, 0, 1.017f);
        var max = new Vector3(House.Rooms.Max(r => r.X1), 0, House.Rooms.Max(r => r.Z1)) + new Vector3(1, 0, 1);
        int nx = (int)MathF.Ceiling((max.X - min.X) / Cell), nz = (int)MathF.Ceiling((max.Z - min.Z) / Cell);
        var surfaces = new List<float>?[nx, nz];
        List<float> SurfacesAt(int ix, int iz)
        {
            if (surfaces[ix, iz] is { } known) return known;
            float x = min.X + (ix + 0.5f) * Cell, z = min.Z + (iz + 0.5f) * Cell;
            var list = new List<float>();
            foreach (var c in _colliders)
                if (x > c.Min.X && x < c.Max.X && z > c.Min.Z && z < c.Max.Z)
                {
                    var feet = new Vector3(x, c.Max.Y, z);
                    // Feet on top of something, not buried in it; below a stair's height nothing else blocks.
                    if (!IsSolid(feet + new Vector3(0, 0.01f, 0)) && BodyFits(feet, height, radius, Step)) list.Add(c.Max.Y);
                }
            surfaces[ix, iz] = list;
            return list;
        }

        var map = new WalkMap(min, Cell);
        int sx = (int)((start.X - min.X) / Cell), sz = (int)((start.Z - min.Z) / Cell);
        var first = SurfacesAt(sx, sz).Where(y => MathF.Abs(y - start.Y) <= Step).OrderBy(y => MathF.Abs(y - start.Y)).ToList();
        if (first.Count == 0) return map;
        var queue = new Queue<(int X, int Z, float Y)>();
        queue.Enqueue((sx, sz, first[0]));
        map.Add(sx, sz, first[0]);
        while (queue.Count > 0)
        {
            var (x, z, y) = queue.Dequeue();
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int ax = x + dx, az = z + dz;
                if (ax < 0 || az < 0 || ax >= nx || az >= nz) continue;
                foreach (var ay in SurfacesAt(ax, az))
                {
                    if (MathF.Abs(ay - y) > Step || map.Contains(ax, az, ay)) continue;
                    map.Add(ax, az, ay);
                    queue.Enqueue((ax, az, ay));
                }
            }
        }
        return map;
    }
}

/// <summary>The places a walk reached, as feet positions.</summary>
internal sealed class WalkMap(Vector3 origin, float cell)
{
    private readonly HashSet<(int, int, int)> _nodes = new();
    private readonly List<Vector3> _points = new();

    public IReadOnlyList<Vector3> Points => _points;

    public void Add(int x, int z, float y)
    {
        _nodes.Add((x, z, Key(y)));
        _points.Add(new Vector3(origin.X + (x + 0.5f) * cell, y, origin.Z + (z + 0.5f) * cell));
    }

    public bool Contains(int x, int z, float y) => _nodes.Contains((x, z, Key(y)));

    /// <summary>Whether a reached place lies within <paramref name="within"/> of the point horizontally and a stair's rise vertically.</summary>
    public bool Reaches(Vector3 p, float within = 0.3f) =>
        _points.Any(q => MathF.Abs(q.Y - p.Y) <= HouseProbe.Step && (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z) <= within * within);

    private static int Key(float y) => (int)MathF.Round(y * 100f);
}
