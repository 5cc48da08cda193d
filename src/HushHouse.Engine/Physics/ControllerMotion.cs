using System.Numerics;

namespace HushHouse.Engine.Physics;

/// <summary>
/// Collide-and-slide for character controllers. A move is cut into pieces no longer than the capsule's
/// radius; each piece rises, slides sideways, then settles down. When a standing controller's piece runs
/// into something, it is tried again lifted by the step height and settled back down, so a step no
/// taller than the step height is climbed by walking into it. Every sweep is exact and stops a skin's
/// width short of contact, so nothing is ever tunnelled through.
/// </summary>
internal sealed class ControllerMotion
{
    private const int MaxSlides = 5;
    private const int MaxPushes = 4;
    private const int MaxPieces = 64;

    private readonly PhysicsWorld _world;
    private readonly List<Collider> _near = new();
    private float _radius, _half, _skin, _step, _groundCos;

    internal ControllerMotion(PhysicsWorld world) => _world = world;

    public CollisionFlags Move(CharacterController cc, Vector3 motion, out bool grounded, out Vector3 end)
    {
        var offset = cc.Center;
        var c = cc.Transform.Position + offset;
        _radius = MathF.Max(cc.Radius, 0.01f);
        _half = MathF.Max(0f, cc.Height * 0.5f - _radius);
        _skin = Math.Clamp(cc.SkinWidth, 0.001f, _radius * 0.5f);
        _step = float.IsFinite(cc.StepOffset) ? MathF.Max(0f, cc.StepOffset) : 0f;
        _groundCos = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;

        var distance = motion.Length();
        var reach = distance + _step + 4f * _skin + 0.05f;
        var extent = new Vector3(_radius + reach, _half + _radius + reach, _radius + reach);
        _world.GatherObstacles(c - extent, c + extent, cc, forBody: false, _near);

        PushOut(ref c);
        var flags = CollisionFlags.None;
        grounded = cc.IsGrounded;
        var pieces = Math.Clamp((int)MathF.Ceiling(distance / _radius), 1, MaxPieces);
        var piece = motion / pieces;
        for (var i = 0; i < pieces; i++) MovePiece(ref c, piece, ref flags, ref grounded);
        _near.Clear();
        end = c - offset;
        return flags;
    }

    private void MovePiece(ref Vector3 c, Vector3 d, ref CollisionFlags flags, ref bool grounded)
    {
        var horizontal = new Vector3(d.X, 0f, d.Z);
        var canStep = grounded && _step > 0f && horizontal.LengthSquared() > 1e-12f;
        var start = c;
        var startFlags = flags;
        var blocked = TryPiece(ref c, horizontal, d.Y, 0f, ref flags, out grounded, out _);
        if (!canStep || !blocked) return;

        // Something was in the way: try again lifted by the step height, and keep that only if it gets
        // further (under a low ceiling the lift itself would be what blocks the way).
        var flat = c;
        var flatFlags = flags;
        var flatGrounded = grounded;
        c = start;
        flags = startFlags;
        TryPiece(ref c, horizontal, d.Y, _step, ref flags, out grounded, out var stepOk);
        var dir = Vector3.Normalize(horizontal);
        if (stepOk && Vector3.Dot(c - start, dir) > Vector3.Dot(flat - start, dir) + 1e-4f) return;
        c = flat;
        flags = flatFlags;
        grounded = flatGrounded;
    }

    /// <summary>
    /// Up (the rising part of the move plus the step lift), sideways, then down (the falling part plus the
    /// lift). Returns whether the sideways part ran into something; <paramref name="stepOk"/> is false when
    /// a lifted piece came down on something too steep or higher than a step.
    /// </summary>
    private bool TryPiece(ref Vector3 c, Vector3 horizontal, float vertical, float step, ref CollisionFlags flags, out bool grounded, out bool stepOk)
    {
        var feet = c.Y - _half - _radius;
        var rise = MathF.Max(vertical, 0f);
        var climbed = rise + step > 0f ? SweepUp(ref c, rise + step) : 0f;
        if (rise > 0f && climbed < rise - 1e-6f) flags |= CollisionFlags.Above;
        var stepped = MathF.Max(0f, climbed - rise);
        var blocked = horizontal.LengthSquared() > 1e-12f && Slide(ref c, horizontal, ref flags);
        var steep = Settle(ref c, MathF.Max(-vertical, 0f) + stepped, ref flags, out grounded, out var groundY);
        stepOk = stepped <= 0f || (grounded ? groundY - feet <= step + 1e-3f : !steep);
        return blocked;
    }

    private float SweepUp(ref Vector3 c, float up)
    {
        if (!Sweep(c, Vector3.UnitY, up + 2f * _skin, out var t, out _, out _, out _))
        {
            c.Y += up;
            return up;
        }
        var travel = Math.Clamp(t - _skin, 0f, up);
        c.Y += travel;
        return travel;
    }

    /// <summary>Sideways part: walls stop the move along their normal, the rest slides along them.</summary>
    private bool Slide(ref Vector3 c, Vector3 move, ref CollisionFlags flags)
    {
        var touched = false;
        var remaining = move;
        var previous = Vector3.Zero;
        var hasPrevious = false;
        for (var i = 0; i < MaxSlides; i++)
        {
            var len = remaining.Length();
            if (len < 1e-6f) return touched;
            var dir = remaining / len;
            if (!Sweep(c, dir, len + _skin, out var t, out var n, out _, out _))
            {
                c += remaining;
                return touched;
            }
            var travel = Math.Clamp(t - _skin, 0f, len);
            c += dir * travel;
            touched = true;
            flags |= n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;

            // Anything too steep to walk up acts as an upright wall, so sliding never lifts the capsule.
            var plane = n;
            if (n.Y < _groundCos && !Geometry.TryNormalize(new Vector3(n.X, 0f, n.Z), out plane)) return touched;
            var rest = dir * (len - travel);
            rest -= plane * MathF.Min(0f, Vector3.Dot(rest, plane));
            if (hasPrevious && Vector3.Dot(rest, previous) < 0f)
            {
                if (!Geometry.TryNormalize(Vector3.Cross(previous, plane), out var crease)) return touched;
                rest = crease * Vector3.Dot(rest, crease);
            }
            if (Vector3.Dot(rest, move) <= 0f) return touched;
            previous = plane;
            hasPrevious = true;
            remaining = rest;
        }
        return touched;
    }

    /// <summary>Downward part: stops on standable ground (reporting the height it touched), slides off anything steeper. Returns whether it touched steep ground.</summary>
    private bool Settle(ref Vector3 c, float down, ref CollisionFlags flags, out bool grounded, out float groundY)
    {
        grounded = false;
        groundY = float.NegativeInfinity;
        var steep = false;
        var remaining = new Vector3(0f, -down, 0f);
        for (var i = 0; i < MaxSlides; i++)
        {
            var len = remaining.Length();
            var dir = len > 1e-6f ? remaining / len : -Vector3.UnitY;
            // Probe a little past the move so resting on the ground keeps counting as grounded.
            if (!Sweep(c, dir, len + 2f * _skin, out var t, out var n, out var point, out var hit))
            {
                c += remaining;
                return steep;
            }
            var travel = Math.Clamp(t - _skin, 0f, len);
            c += dir * travel;
            if (IsStandable(n, point, hit!))
            {
                grounded = true;
                groundY = point.Y;
                flags |= CollisionFlags.Below;
                return steep;
            }
            if (n.Y > 0f) steep = true;
            flags |= CollisionFlags.Sides;
            var left = len - travel;
            if (left < 1e-6f) return steep;
            var rest = dir * left;
            rest -= n * MathF.Min(0f, Vector3.Dot(rest, n));
            if (rest.Y > -1e-6f) return steep;
            remaining = rest;
        }
        return steep;
    }

    /// <summary>Gentle enough ground, or the top face (and so the top edge) of a box.</summary>
    private bool IsStandable(Vector3 n, Vector3 point, Collider hit)
    {
        if (n.Y >= _groundCos) return true;
        ref readonly var s = ref hit.Shape;
        return n.Y > 0.01f && s.Kind == ShapeKind.Box && point.Y >= s.Center.Y + s.HalfExtents.Y - 1e-3f;
    }

    /// <summary>Pushes the capsule out of anything it already overlaps (a door swung into it, a stand-up under a shelf).</summary>
    private void PushOut(ref Vector3 c)
    {
        for (var pass = 0; pass < MaxPushes; pass++)
        {
            var pushed = false;
            for (var i = 0; i < _near.Count; i++)
            {
                var sep = Geometry.SeparationRound(c, _half, _radius, _near[i].Shape, out var n, out _);
                if (sep >= -1e-4f) continue;
                c += n * (-sep + _skin * 0.5f);
                pushed = true;
            }
            if (!pushed) return;
        }
    }

    /// <summary>The first obstacle the capsule meets moving from <paramref name="c"/> along <paramref name="dir"/>.</summary>
    private bool Sweep(Vector3 c, Vector3 dir, float maxT, out float t, out Vector3 normal, out Vector3 point, out Collider? hit)
    {
        t = maxT;
        normal = default;
        point = default;
        hit = null;
        var best = maxT;
        var touching = false;
        var mostOpposed = 0f;
        var reach = new Vector3(_radius, _half + _radius, _radius);
        for (var i = 0; i < _near.Count; i++)
        {
            var candidate = _near[i];
            ref readonly var s = ref candidate.Shape;
            var sep = Geometry.SeparationRound(c, _half, _radius, s, out var n0, out var p0);
            if (sep <= Geometry.TouchTolerance)
            {
                // Already touching: it blocks only a move into it.
                var into = Vector3.Dot(dir, n0);
                if (into >= -1e-4f || (touching && into >= mostOpposed)) continue;
                touching = true;
                mostOpposed = into;
                best = 0f;
                hit = candidate;
                normal = n0;
                point = p0;
                continue;
            }
            if (touching) continue;
            if (Geometry.Slab(c, dir, s.Min - reach, s.Max + reach, best, out _, out _) == RayResult.Miss) continue;
            if (!Geometry.SweepRound(c, _half, _radius, dir, s, out var ts) || ts > best) continue;
            if (hit is not null && ts >= best) continue;
            best = ts;
            hit = candidate;
        }
        if (hit is null) return false;
        if (!touching) Geometry.SeparationRound(c + dir * best, _half, _radius, hit.Shape, out normal, out point);
        t = best;
        return true;
    }
}
