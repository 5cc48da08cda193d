/*
 * Answers the grid builder's questions about the world from a plain list of boxes, so navigation
 * tests need no physics engine. The shape methods add boxes and return the same world, so calls
 * can be chained. The builder's side is TryGetBounds for the extent, FindFloors for the surfaces
 * in one column and IsFree for whether a body fits there. DistanceToNearest serves the tests,
 * which use it to measure clearance independently of the grid.
 */
using System.Numerics;
using HushHouse.Engine.Navigation;

namespace HushHouse.Engine.Tests.Navigation;

/// <summary>A world of axis-aligned solid boxes held in memory, for building grids without physics.</summary>
internal sealed class BoxWorld : INavWorldQuery
{
    public readonly List<(Vector3 Min, Vector3 Max)> Boxes = new();

    public BoxWorld Box(Vector3 min, Vector3 max)
    {
        // Sorts the corners on each axis, so the two points may be given in either order; the
        // queries below rely on Min not exceeding Max.
        Boxes.Add((Vector3.Min(min, max), Vector3.Max(min, max)));
        return this;
    }

    /// <summary>A slab 0.2 thick whose top is at <paramref name="top"/>.</summary>
    public BoxWorld Floor(float x0, float x1, float z0, float z1, float top = 0f) =>
        Box(new Vector3(x0, top - 0.2f, z0), new Vector3(x1, top, z1));

    /// <summary>A wall 0.2 thick and 3 high along x (at z) or along z (at x).</summary>
    public BoxWorld WallAlongX(float z, float x0, float x1, float floor = 0f, float height = 3f) =>
        Box(new Vector3(x0, floor, z - 0.1f), new Vector3(x1, floor + height, z + 0.1f));

    public BoxWorld WallAlongZ(float x, float z0, float z1, float floor = 0f, float height = 3f) =>
        Box(new Vector3(x - 0.1f, floor, z0), new Vector3(x + 0.1f, floor + height, z1));

    /// <summary>Solid steps rising along +z from <paramref name="from"/> to <paramref name="to"/>, starting at z0.</summary>
    public BoxWorld StairsUpZ(float x0, float x1, float z0, int steps, float run, float from, float to)
    {
        // Climbing 3 m in 10 steps gives 0.3 each. Every step is a block reaching down to the
        // starting height, so there is no space beneath the stairs.
        var rise = (to - from) / steps;
        for (var s = 0; s < steps; s++)
            Box(new Vector3(x0, from, z0 + s * run), new Vector3(x1, from + rise * (s + 1), z0 + (s + 1) * run));
        return this;
    }

    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        // Inverted infinities let the first box set both corners; with no boxes they stay inverted
        // and the result is false.
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (var b in Boxes)
        {
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return Boxes.Count > 0;
    }

    public int FindFloors(float x, float z, float top, float bottom, Span<float> heights)
    {
        var found = new List<float>();
        foreach (var b in Boxes)
        {
            if (x < b.Min.X || x > b.Max.X || z < b.Min.Z || z > b.Max.Z) continue;
            var y = b.Max.Y;
            // A top counts as floor only if the point 1 cm above it is outside all boxes. Buried
            // compares strictly, so a column exactly on the edge between two steps finds both
            // treads.
            if (y > top || y < bottom || Buried(new Vector3(x, y + 0.01f, z))) continue;
            if (!found.Exists(h => MathF.Abs(h - y) < 1e-3f)) found.Add(y);
        }
        // Highest first, so when the span is too short the lowest floors are left out.
        found.Sort((a, b) => b.CompareTo(a));
        var n = Math.Min(found.Count, heights.Length);
        for (var i = 0; i < n; i++) heights[i] = found[i];
        return n;
    }

    private bool Buried(Vector3 p) =>
        Boxes.Exists(b => p.X > b.Min.X && p.X < b.Max.X && p.Y > b.Min.Y && p.Y < b.Max.Y && p.Z > b.Min.Z && p.Z < b.Max.Z);

    public bool IsFree(float x, float z, float bottom, float top, float radius)
    {
        // The body is an upright capsule, tested by the distance from its core segment to each
        // box. For 0 to 1.8 with radius 0.3 the core runs from 0.3 to 1.5; a body shorter than two
        // radii shrinks to a single point at mid-height.
        var y0 = MathF.Min(bottom + radius, (bottom + top) * 0.5f);
        var y1 = MathF.Max(top - radius, y0);
        foreach (var b in Boxes)
        {
            var dx = MathF.Max(0f, MathF.Max(b.Min.X - x, x - b.Max.X));
            var dz = MathF.Max(0f, MathF.Max(b.Min.Z - z, z - b.Max.Z));
            var dy = MathF.Max(0f, MathF.Max(b.Min.Y - y1, y0 - b.Max.Y));
            // The small allowance lets a body that just touches a box, such as the floor it stands
            // on, count as free.
            if (dx * dx + dy * dy + dz * dz < radius * radius - 1e-6f) return false;
        }
        return true;
    }

    /// <summary>Distance from a point to the nearest box, for checking clearance.</summary>
    public float DistanceToNearest(Vector3 p, Func<(Vector3 Min, Vector3 Max), bool>? which = null)
    {
        var best = float.PositiveInfinity;
        foreach (var b in Boxes)
        {
            if (which is not null && !which(b)) continue;
            // Zero on each axis where the point lies within the box's extent, so a point inside a
            // box is at distance 0.
            var d = Vector3.Max(Vector3.Zero, Vector3.Max(b.Min - p, p - b.Max));
            best = MathF.Min(best, d.Length());
        }
        return best;
    }
}
