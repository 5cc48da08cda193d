using System.Numerics;

namespace HushHouse.Engine.Physics;

internal enum RayResult
{
    Miss,
    Hit,

    /// <summary>The ray starts inside the shape; rays and casts do not report such shapes.</summary>
    Inside,
}

/// <summary>
/// The exact tests behind every query: rays against boxes, spheres and capsules, sweeps of upright
/// capsules (a sphere is a capsule without a core) and separations between two shapes.
/// Directions are unit vectors; a sweep is a ray against the shape grown by the moving shape.
/// </summary>
internal static class Geometry
{
    /// <summary>Shapes this close or closer count as touching.</summary>
    public const float TouchTolerance = 1e-5f;

    public static float Axis(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;

    private static Vector3 OnAxis(int k, float value) =>
        k == 0 ? new Vector3(value, 0f, 0f) : k == 1 ? new Vector3(0f, value, 0f) : new Vector3(0f, 0f, value);

    /// <summary>Ray against an axis-aligned box (slab test); the normal is that of the face entered.</summary>
    public static RayResult Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var t0 = float.NegativeInfinity;
        var t1 = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var k = 0; k < 3; k++)
        {
            var ok = Axis(o, k);
            var dk = Axis(d, k);
            var mn = Axis(min, k);
            var mx = Axis(max, k);
            if (MathF.Abs(dk) < 1e-12f)
            {
                if (ok < mn || ok > mx) return RayResult.Miss;
                continue;
            }
            var inv = 1f / dk;
            var ta = (mn - ok) * inv;
            var tb = (mx - ok) * inv;
            var s = -1f;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
                s = 1f;
            }
            if (ta > t0)
            {
                t0 = ta;
                axis = k;
                sign = s;
            }
            if (tb < t1) t1 = tb;
            if (t0 > t1) return RayResult.Miss;
        }
        if (t1 < 0f) return RayResult.Miss;
        if (t0 < 0f || axis < 0) return RayResult.Inside;
        if (t0 > maxT) return RayResult.Miss;
        t = t0;
        normal = OnAxis(axis, sign);
        return RayResult.Hit;
    }

    public static RayResult RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return RayResult.Inside;
        if (b > 0f) return RayResult.Miss;
        var disc = b * b - cc;
        if (disc < 0f) return RayResult.Miss;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return RayResult.Hit;
    }

    /// <summary>Ray against a capsule whose core runs along axis <paramref name="k"/> through <paramref name="c"/>.</summary>
    public static RayResult RayAxisCapsule(Vector3 o, Vector3 d, Vector3 c, int k, float half, float r, out float t)
    {
        t = 0f;
        var core = c + OnAxis(k, Math.Clamp(Axis(o - c, k), -half, half));
        if ((o - core).LengthSquared() <= r * r) return RayResult.Inside;

        var best = float.PositiveInfinity;
        int i = (k + 1) % 3, j = (k + 2) % 3;
        var oi = Axis(o, i) - Axis(c, i);
        var oj = Axis(o, j) - Axis(c, j);
        var di = Axis(d, i);
        var dj = Axis(d, j);
        var a = di * di + dj * dj;
        if (a > 1e-12f)
        {
            var b = oi * di + oj * dj;
            var cc = oi * oi + oj * oj - r * r;
            var disc = b * b - a * cc;
            if (cc > 0f && disc >= 0f)
            {
                var tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f && MathF.Abs(Axis(o, k) + Axis(d, k) * tc - Axis(c, k)) <= half) best = tc;
            }
        }
        if (RaySphere(o, d, c + OnAxis(k, half), r, out var ta) == RayResult.Hit && ta < best) best = ta;
        if (half > 0f && RaySphere(o, d, c - OnAxis(k, half), r, out var tb) == RayResult.Hit && tb < best) best = tb;
        if (float.IsPositiveInfinity(best)) return RayResult.Miss;
        t = best;
        return RayResult.Hit;
    }

    /// <summary>Ray against an axis-aligned box grown by a sphere of radius <paramref name="r"/> (rounded edges and corners).</summary>
    public static RayResult RayRoundedBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float r, out float t)
    {
        t = 0f;
        if ((o - Vector3.Clamp(o, min, max)).LengthSquared() <= r * r) return RayResult.Inside;
        var grow = new Vector3(r);
        var res = Slab(o, d, min - grow, max + grow, float.PositiveInfinity, out t, out _);
        if (res == RayResult.Miss) return RayResult.Miss;
        if (res == RayResult.Inside) t = 0f;
        if (r <= 0f) return RayResult.Hit;

        // Where the grown box is entered tells which part of the rounded surface can be hit: a face,
        // the cylinder around one edge, or the three edges around a corner.
        var q = o + d * t;
        int below = 0, above = 0;
        if (q.X < min.X) below |= 1;
        if (q.X > max.X) above |= 1;
        if (q.Y < min.Y) below |= 2;
        if (q.Y > max.Y) above |= 2;
        if (q.Z < min.Z) below |= 4;
        if (q.Z > max.Z) above |= 4;
        var outside = below | above;
        var count = System.Numerics.BitOperations.PopCount((uint)outside);
        if (count <= 1) return RayResult.Hit;

        var best = float.PositiveInfinity;
        if (count == 2)
        {
            var free = (outside & 1) == 0 ? 0 : (outside & 2) == 0 ? 1 : 2;
            best = EdgeHit(o, d, min, max, r, above, free);
        }
        else
        {
            for (var k = 0; k < 3; k++) best = MathF.Min(best, EdgeHit(o, d, min, max, r, above, k));
        }
        if (float.IsPositiveInfinity(best)) return RayResult.Miss;
        t = best;
        return RayResult.Hit;
    }

    /// <summary>Ray against the rounded edge of a box that runs along axis <paramref name="k"/>.</summary>
    private static float EdgeHit(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float r, int above, int k)
    {
        var c = new Vector3(
            k == 0 ? (min.X + max.X) * 0.5f : (above & 1) != 0 ? max.X : min.X,
            k == 1 ? (min.Y + max.Y) * 0.5f : (above & 2) != 0 ? max.Y : min.Y,
            k == 2 ? (min.Z + max.Z) * 0.5f : (above & 4) != 0 ? max.Z : min.Z);
        var half = (Axis(max, k) - Axis(min, k)) * 0.5f;
        return RayAxisCapsule(o, d, c, k, half, r, out var t) switch
        {
            RayResult.Hit => t,
            RayResult.Inside => 0f,
            _ => float.PositiveInfinity,
        };
    }

    /// <summary>A plain ray against a shape; shapes that contain the origin are not hit.</summary>
    public static bool Ray(Vector3 o, Vector3 d, float maxT, in WorldShape s, out float t, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var res = Slab(s.ToLocal(o - s.Center), s.ToLocal(d), -s.HalfExtents, s.HalfExtents, maxT, out t, out var n);
            normal = s.ToWorld(n);
            return res == RayResult.Hit;
        }
        normal = default;
        if (RayAxisCapsule(o, d, s.Center, 1, s.HalfSegment, s.Radius, out t) != RayResult.Hit || t > maxT) return false;
        var p = o + d * t;
        var core = s.Center + new Vector3(0f, Math.Clamp(p.Y - s.Center.Y, -s.HalfSegment, s.HalfSegment), 0f);
        normal = SafeNormalize(p - core, -d);
        return true;
    }

    /// <summary>
    /// Sweeps an upright capsule (core centre <paramref name="c"/>, half core <paramref name="half"/>, radius
    /// <paramref name="r"/>) along <paramref name="dir"/>: the distance at which it first touches the shape.
    /// Callers test for a starting overlap first; an overlapping start reports no hit.
    /// </summary>
    public static bool SweepRound(Vector3 c, float half, float r, Vector3 dir, in WorldShape s, out float t)
    {
        RayResult res;
        if (s.Kind == ShapeKind.Box)
        {
            var e = s.HalfExtents + new Vector3(0f, half, 0f);
            res = RayRoundedBox(s.ToLocal(c - s.Center), s.ToLocal(dir), -e, e, r, out t);
        }
        else
        {
            res = RayAxisCapsule(c, dir, s.Center, 1, half + s.HalfSegment, r + s.Radius, out t);
        }
        return res == RayResult.Hit;
    }

    /// <summary>
    /// Signed distance between an upright capsule and a shape (negative: they overlap by that much), the
    /// direction that separates the capsule from the shape, and the contact point on the shape.
    /// </summary>
    public static float SeparationRound(Vector3 c, float half, float r, in WorldShape s, out Vector3 normal, out Vector3 point) =>
        s.Kind == ShapeKind.Box
            ? RoundBox(c, half, r, s, out normal, out point)
            : RoundRound(c, half, r, s, out normal, out point);

    /// <summary>Signed distance between two shapes; the normal points from <paramref name="b"/> towards <paramref name="a"/>.</summary>
    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Round) return SeparationRound(a.Center, a.HalfSegment, a.Radius, b, out normal, out point);
        if (b.Kind == ShapeKind.Round)
        {
            var sep = RoundBox(b.Center, b.HalfSegment, b.Radius, a, out var n, out point);
            normal = -n;
            return sep;
        }
        return BoxBox(a, b, out normal, out point);
    }

    private static float RoundBox(Vector3 c, float half, float r, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        var p = box.ToLocal(c - box.Center);
        var he = box.HalfExtents;
        var cx = Math.Clamp(p.X, -he.X, he.X);
        var cz = Math.Clamp(p.Z, -he.Z, he.Z);
        var lo = p.Y - half;
        var hi = p.Y + half;
        float sy, by;
        if (hi < -he.Y)
        {
            sy = hi;
            by = -he.Y;
        }
        else if (lo > he.Y)
        {
            sy = lo;
            by = he.Y;
        }
        else
        {
            by = Math.Clamp(p.Y, MathF.Max(-he.Y, lo), MathF.Min(he.Y, hi));
            sy = by;
        }

        var diff = new Vector3(p.X - cx, sy - by, p.Z - cz);
        var d2 = diff.LengthSquared();
        Vector3 nl, pl;
        float sep;
        if (d2 > 1e-12f)
        {
            var d = MathF.Sqrt(d2);
            nl = diff / d;
            pl = new Vector3(cx, by, cz);
            sep = d - r;
        }
        else
        {
            // The core itself reaches into the box: leave through the nearest face.
            var best = he.X - p.X;
            nl = Vector3.UnitX;
            pl = new Vector3(he.X, by, p.Z);
            Consider(p.X + he.X, -Vector3.UnitX, new Vector3(-he.X, by, p.Z), ref best, ref nl, ref pl);
            Consider(he.Z - p.Z, Vector3.UnitZ, new Vector3(p.X, by, he.Z), ref best, ref nl, ref pl);
            Consider(p.Z + he.Z, -Vector3.UnitZ, new Vector3(p.X, by, -he.Z), ref best, ref nl, ref pl);
            Consider(he.Y - lo, Vector3.UnitY, new Vector3(p.X, he.Y, p.Z), ref best, ref nl, ref pl);
            Consider(hi + he.Y, -Vector3.UnitY, new Vector3(p.X, -he.Y, p.Z), ref best, ref nl, ref pl);
            sep = -(best + r);
        }
        normal = box.ToWorld(nl);
        point = box.Center + box.ToWorld(pl);
        return sep;
    }

    private static void Consider(float depth, Vector3 n, Vector3 p, ref float best, ref Vector3 bestN, ref Vector3 bestP)
    {
        if (depth >= best) return;
        best = depth;
        bestN = n;
        bestP = p;
    }

    private static float RoundRound(Vector3 c, float half, float r, in WorldShape s, out Vector3 normal, out Vector3 point)
    {
        var aLo = c.Y - half;
        var aHi = c.Y + half;
        var bLo = s.Center.Y - s.HalfSegment;
        var bHi = s.Center.Y + s.HalfSegment;
        float dy, yb;
        if (aLo > bHi)
        {
            dy = aLo - bHi;
            yb = bHi;
        }
        else if (aHi < bLo)
        {
            dy = aHi - bLo;
            yb = bLo;
        }
        else
        {
            dy = 0f;
            yb = Math.Clamp(c.Y, MathF.Max(aLo, bLo), MathF.Min(aHi, bHi));
        }
        var diff = new Vector3(c.X - s.Center.X, dy, c.Z - s.Center.Z);
        var d = diff.Length();
        normal = d > 1e-6f ? diff / d : Vector3.UnitY;
        point = new Vector3(s.Center.X, yb, s.Center.Z) + normal * s.Radius;
        return d - r - s.Radius;
    }

    /// <summary>Two upright boxes: separating axes are the four horizontal box axes and the vertical.</summary>
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        var t = a.Center - b.Center;
        var best = float.PositiveInfinity;
        var n = Vector3.UnitY;
        TestAxis(new Vector3(a.Cos, 0f, a.Sin), a, b, t, ref best, ref n);
        TestAxis(new Vector3(-a.Sin, 0f, a.Cos), a, b, t, ref best, ref n);
        TestAxis(new Vector3(b.Cos, 0f, b.Sin), a, b, t, ref best, ref n);
        TestAxis(new Vector3(-b.Sin, 0f, b.Cos), a, b, t, ref best, ref n);
        var overlapY = a.HalfExtents.Y + b.HalfExtents.Y - MathF.Abs(t.Y);
        if (overlapY < best)
        {
            best = overlapY;
            n = t.Y >= 0f ? Vector3.UnitY : -Vector3.UnitY;
        }
        normal = n;
        point = a.Center - n * Reach(a, n);
        return -best;
    }

    private static void TestAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t, ref float best, ref Vector3 n)
    {
        var dist = Vector3.Dot(t, axis);
        var overlap = Reach(a, axis) + Reach(b, axis) - MathF.Abs(dist);
        if (overlap >= best) return;
        best = overlap;
        n = dist >= 0f ? axis : -axis;
    }

    /// <summary>Half the box's extent along a direction.</summary>
    private static float Reach(in WorldShape box, Vector3 dir) =>
        box.HalfExtents.X * MathF.Abs(dir.X * box.Cos + dir.Z * box.Sin) +
        box.HalfExtents.Z * MathF.Abs(-dir.X * box.Sin + dir.Z * box.Cos) +
        box.HalfExtents.Y * MathF.Abs(dir.Y);

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var l = v.Length();
        return l > 1e-7f ? v / l : fallback;
    }

    /// <summary>A unit direction, or false for a zero, infinite or NaN vector.</summary>
    public static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        var l = v.Length();
        if (!(l > 1e-9f) || !float.IsFinite(l))
        {
            unit = default;
            return false;
        }
        unit = v / l;
        return true;
    }
}
