/*
 * Walks the body list once per step, skips kinematic bodies, leaves sleepers alone unless
 * ShouldWake finds a reason, and hands the rest to Advance. Advance updates velocity, gathers
 * nearby obstacles once, then carries a working position and shape through the pieces and writes
 * the transform only at the end. Contacts collect in NextContacts, are compared with last step's
 * Contacts to raise enter events, and then the lists swap. FallAsleep must run before that swap,
 * because it refreshes the versions that ShouldWake later reads from Contacts.
 */
using System.Numerics;

namespace HushHouse.Engine.Physics;

/// <summary>
/// Advances the rigid bodies by one physics step: gravity, forces and drag, then the move in pieces no
/// longer than half the body's thinnest size (so nothing tunnels through a floor), each piece pushed
/// out of the solids it reaches, with bounce and friction on the contact. A body that stays slow while
/// touching something falls asleep until it is moved, pushed or what it rests on changes.
/// </summary>
internal sealed class BodyStepper
{
    private const int MaxPieces = 32;
    private const float ContactMargin = 0.005f;
    private const float BounceThreshold = 1f;
    private const float SleepSpeed = 0.05f;
    private const float SleepDelay = 0.5f;

    private readonly PhysicsWorld _world;
    private readonly PhysicsEvents _events;
    private readonly List<Collider> _near = new();

    internal BodyStepper(PhysicsWorld world, PhysicsEvents events)
    {
        _world = world;
        _events = events;
    }

    public void Step(float dt, List<Rigidbody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic) continue;
            var shape = ShapeOf(body);
            if (body.IsSleeping)
            {
                if (!ShouldWake(body, shape)) continue;
                body.WakeUp();
            }
            Advance(body, shape, dt);
        }
        // Scratch list shared by all bodies of the step; emptied here so it holds no collider
        // between steps.
        _near.Clear();
    }

    /// <summary>
    /// The first match in component order stands for the body; null lets it move without collision.
    /// </summary>
    private static Collider? ShapeOf(Rigidbody body)
    {
        var components = body.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsRegistered: true, IsTrigger: false } c and not CharacterController) return c;
        return null;
    }

    private void Advance(Rigidbody body, Collider? collider, float dt)
    {
        var v = body.Velocity;
        if (body.UseGravity) v += _world.Gravity * dt;
        v += body.PendingAcceleration * dt;
        // Used up by one step; left non-zero, it would also make ShouldWake rouse the body.
        body.PendingAcceleration = Vector3.Zero;
        // Dividing keeps the factor above zero however large the drag, so velocity never reverses:
        // drag 2 over 0.5 s halves it.
        if (body.Drag > 0f) v *= 1f / (1f + body.Drag * dt);

        var transform = body.Transform;
        var p = transform.Position;
        if (collider is null)
        {
            transform.Position = p + v * dt;
            body.SetVelocityFromStep(v);
            return;
        }

        collider.EnsureShape();
        var shape = collider.Shape;
        var travel = v * dt;
        var margin = new Vector3(ContactMargin * 2f);
        _world.GatherObstacles(Vector3.Min(shape.Min, shape.Min + travel) - margin, Vector3.Max(shape.Max, shape.Max + travel) + margin,
            body, forBody: true, _near);

        // A thinnest size of 0.2 gives pieces of 0.1, so a travel of 0.35 takes four. The floor of
        // 0.005 avoids dividing by zero, and a motionless body still gets one piece to find its
        // contacts.
        var pieceLength = MathF.Max(0.005f, 0.5f * shape.Thinnest);
        var pieces = Math.Clamp((int)MathF.Ceiling(travel.Length() / pieceLength), 1, MaxPieces);
        var h = dt / pieces;
        var touching = false;
        body.NextContacts.Clear();
        for (var s = 0; s < pieces; s++)
        {
            var delta = v * h;
            p += delta;
            shape.Translate(delta);
            for (var k = 0; k < _near.Count; k++)
            {
                var other = _near[k];
                ref readonly var os = ref other.Shape;
                if (!Bounds.Overlaps(shape.Min - margin, shape.Max + margin, os.Min, os.Max)) continue;
                var sep = Geometry.Separation(shape, os, out var n, out var point);
                // A gap under the margin still counts as touching, so a body pushed out to exactly
                // zero separation keeps its contact and can fall asleep.
                if (sep >= ContactMargin) continue;
                touching = true;
                Note(body, other, v, point, n);
                if (sep < 0f)
                {
                    var push = n * -sep;
                    p += push;
                    shape.Translate(push);
                }
                var vn = Vector3.Dot(v, n);
                // Already parting or sliding along the surface: the contact is noted, but velocity
                // stays as it is.
                if (vn >= 0f) continue;
                var bounce = -vn > BounceThreshold ? body.Bounciness : 0f;
                // With vn -4 and bounciness 0.5, dvn is 6 and the body leaves at 2. At approach
                // speeds up to BounceThreshold only the approach is cancelled, so resting bodies
                // settle.
                var dvn = -(1f + bounce) * vn;
                v += n * dvn;
                var vt = v - n * Vector3.Dot(v, n);
                var slide = vt.Length();
                // Friction scales with the normal change and is capped at the slide speed, so it
                // can stop sliding but not reverse it.
                if (slide > 1e-6f) v -= vt / slide * MathF.Min(slide, body.Friction * dvn);
            }
        }

        transform.Position = p;
        body.SetVelocityFromStep(v);

        if (touching && v.LengthSquared() < SleepSpeed * SleepSpeed)
        {
            body.StillTime += dt;
            if (body.StillTime >= SleepDelay) FallAsleep(body, collider);
        }
        else
        {
            body.StillTime = 0f;
        }

        for (var i = 0; i < body.NextContacts.Count; i++)
        {
            var c = body.NextContacts[i];
            if (!Touched(body.Contacts, c.Collider)) _events.CollisionEnter(collider, c.Collider, c.Velocity, c.Point, c.Normal);
        }
        (body.Contacts, body.NextContacts) = (body.NextContacts, body.Contacts);
        body.NextContacts.Clear();
    }

    private static void Note(Rigidbody body, Collider other, Vector3 velocity, Vector3 point, Vector3 normal)
    {
        // The first touch in a step wins, keeping the velocity from before this collider's
        // response for the enter event.
        if (Touched(body.NextContacts, other)) return;
        body.NextContacts.Add(new BodyContact { Collider = other, ShapeVersion = other.ShapeVersion, Velocity = velocity, Point = point, Normal = normal });
    }

    private static bool Touched(List<BodyContact> contacts, Collider c)
    {
        for (var i = 0; i < contacts.Count; i++)
            if (contacts[i].Collider == c) return true;
        return false;
    }

    private static void FallAsleep(Rigidbody body, Collider collider)
    {
        body.SetVelocityFromStep(Vector3.Zero);
        body.IsSleeping = true;
        body.RestPosition = body.Transform.Position;
        // Rebuilds the shape after the final move before its version is stored; otherwise the next
        // check would see a new version and wake the body.
        collider.EnsureShape();
        body.RestShapeVersion = collider.ShapeVersion;
        // Contacts were noted this step; keep their versions as they are now.
        for (var i = 0; i < body.NextContacts.Count; i++)
        {
            var c = body.NextContacts[i];
            c.ShapeVersion = c.Collider.ShapeVersion;
            body.NextContacts[i] = c;
        }
    }

    private static bool ShouldWake(Rigidbody body, Collider? collider)
    {
        if (body.PendingAcceleration != Vector3.Zero) return true;
        if (body.Transform.Position != body.RestPosition) return true;
        if (collider is null) return true;
        collider.EnsureShape();
        if (collider.ShapeVersion != body.RestShapeVersion) return true;
        for (var i = 0; i < body.Contacts.Count; i++)
        {
            var c = body.Contacts[i];
            // Disabling a support need not change its shape version, so registration is checked
            // separately.
            if (!c.Collider.IsRegistered) return true;
            c.Collider.EnsureShape();
            if (c.Collider.ShapeVersion != c.ShapeVersion) return true;
        }
        return false;
    }
}
