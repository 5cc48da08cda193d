using System.Numerics;

namespace HushHouse.Engine.Physics;

/// <summary>
/// One ray made ready for testing against many boxes: the same answer as
/// <see cref="Geometry.Slab"/> not missing, with the divisions done once and the three axes at once.
/// Axes the ray runs parallel to (as <see cref="Geometry.Slab"/> judges them) only check that the origin
/// lies between the box's faces.
/// </summary>
internal readonly struct SlabProbe
{
    private readonly Vector3 _origin, _inverse, _parallelLow, _parallelHigh;
    private readonly float _maxT;
    private readonly bool _px, _py, _pz;

    /// <param name="dir">A unit direction.</param>
    /// <param name="maxT">How far along the ray counts (not negative; may be infinite).</param>
    public SlabProbe(Vector3 origin, Vector3 dir, float maxT)
    {
        _origin = origin;
        _maxT = maxT;
        _px = MathF.Abs(dir.X) < 1e-12f;
        _py = MathF.Abs(dir.Y) < 1e-12f;
        _pz = MathF.Abs(dir.Z) < 1e-12f;
        _inverse = new Vector3(_px ? 0f : 1f / dir.X, _py ? 0f : 1f / dir.Y, _pz ? 0f : 1f / dir.Z);
        // A parallel axis sets no entry or exit distance: its low end is pulled to -inf, its high end to +inf.
        _parallelLow = new Vector3(_px ? float.NegativeInfinity : float.PositiveInfinity,
            _py ? float.NegativeInfinity : float.PositiveInfinity, _pz ? float.NegativeInfinity : float.PositiveInfinity);
        _parallelHigh = -_parallelLow;
    }

    /// <summary>Whether the ray enters the box within the distance, or starts inside it.</summary>
    public bool Reaches(Vector3 min, Vector3 max)
    {
        if (_px && (_origin.X < min.X || _origin.X > max.X)) return false;
        if (_py && (_origin.Y < min.Y || _origin.Y > max.Y)) return false;
        if (_pz && (_origin.Z < min.Z || _origin.Z > max.Z)) return false;
        var a = (min - _origin) * _inverse;
        var b = (max - _origin) * _inverse;
        var low = Vector3.Min(Vector3.Min(a, b), _parallelLow);
        var high = Vector3.Max(Vector3.Max(a, b), _parallelHigh);
        var t0 = MathF.Max(low.X, MathF.Max(low.Y, low.Z));
        var t1 = MathF.Min(high.X, MathF.Min(high.Y, high.Z));
        return t0 <= t1 && t1 >= 0f && t0 <= _maxT;
    }
}
