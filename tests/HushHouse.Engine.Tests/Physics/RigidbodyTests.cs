/*
 * Runs small physics scenes for a set time and checks where loose bodies end up and what they
 * report. Each test builds its scene in the callback given to PhysicsScene, keeps the bodies or
 * logs it needs in captured locals, advances time with Seconds, then asserts. Expected numbers
 * come from free fall at 9.81 m/s² and from the shapes' half sizes, so moving or resizing a prop
 * means working them out again.
 */
using System.Numerics;
using HushHouse.Engine.Physics;

namespace HushHouse.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The resting centre height is half the box's height or the sphere's radius, as the floor's
    /// top is at y 0: the crate is 0.6 high and rests at 0.3.
    /// </summary>
    public static TheoryData<string, Vector3?, float, float> Drops => new()
    {
        // what, box size (none: a sphere of the radius), radius, resting centre height
        { "hammer", new Vector3(0.3f, 0.05f, 0.1f), 0f, 0.025f },
        { "bottle", null, 0.08f, 0.08f },
        { "crate", new Vector3(0.6f, 0.6f, 0.6f), 0f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_dropped_prop_falls_lands_and_comes_to_rest_on_the_floor(string what, Vector3? size, float radius, float restHeight)
    {
        Rigidbody? body = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            body = p.Body(what, new Vector3(0, 3, 0), size, radius);
        });

        s.Seconds(0.5f);
        // Half a second of free fall covers 0.5 * 9.81 * 0.25 = 1.23 m, so the centre is near 1.77
        // and still in the air.
        Assert.True(body!.Transform.Position.Y < 2f, "falls under gravity");
        s.Seconds(3f);

        Assert.Equal(restHeight, body.Transform.Position.Y, 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.True(body.IsSleeping);
        // Nothing pushes sideways, so the landing must not make the prop drift along x.
        Assert.Equal(0f, body.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void A_thrown_bottle_skids_to_a_stop_and_a_wall_stops_it_even_at_high_speed()
    {
        Rigidbody? slow = null, fast = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            // The wall spans x -5 to 5, across both lanes, and its near face is at z 7.95.
            p.Box("Wall", new Vector3(0, 1, 8), new Vector3(10, 2, 0.1f));
            slow = p.Body("Slow", new Vector3(-2, 1, 0), sphereRadius: 0.05f);
            fast = p.Body("Fast", new Vector3(2, 1, 0), sphereRadius: 0.05f);
        });
        slow!.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        fast!.AddForce(new Vector3(0, 0, 60f), ForceMode.VelocityChange); // 1 m per step: ten times the wall

        s.Seconds(4f);

        // A centre at 7.9 would touch the wall (7.95 less the radius 0.05), so the slow bottle has
        // to stop by itself before that.
        Assert.InRange(slow.Transform.Position.Z, 0.5f, 7.9f);
        Assert.True(slow.IsSleeping);
        // A bottle tested only at the end of each step could jump from one side of the wall to the
        // other; staying below 7.95 shows it did not pass.
        Assert.True(fast.Transform.Position.Z < 7.95f, $"fast bottle at z {fast.Transform.Position.Z}");
        Assert.Equal(0.05f, fast.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_by_force_over_mass_and_kinematic_bodies_ignore_it()
    {
        Rigidbody? body = null;
        using var s = new PhysicsScene(p => body = p.Body("Ball", new Vector3(0, 10, 0), sphereRadius: 0.1f, mass: 0.5f));
        body!.UseGravity = false;

        body.AddForce(new Vector3(2, 0, 0), ForceMode.Impulse);
        // 2 divided by a mass of 0.5 gives 4 m/s, and it shows at once, before any step has run.
        Assert.Equal(new Vector3(4, 0, 0), body.Velocity);
        s.Seconds(1f);
        Assert.Equal(4f, body.Transform.Position.X, 0.05f);

        // Turning kinematic clears the velocity straight away, so none is left to carry on with
        // when the body is released.
        body.IsKinematic = true;
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.AddForce(new Vector3(2, 0, 0), ForceMode.Impulse);
        var held = body.Transform.Position;
        s.Seconds(1f);
        Assert.Equal(held, body.Transform.Position);

        body.IsKinematic = false;
        body.UseGravity = true;
        s.Seconds(0.5f);
        Assert.True(body.Transform.Position.Y < held.Y - 0.5f, "falls again once released");
    }

    [Fact]
    public void Landing_reports_one_collision_with_the_impact_speed_to_the_body_and_the_floor()
    {
        CollisionLog? bottleLog = null, floorLog = null;
        using var s = new PhysicsScene(p =>
        {
            floorLog = p.Floor().GameObject.AddComponent(new CollisionLog());
            var body = p.Body("Bottle", new Vector3(0, 3.1f, 0), sphereRadius: 0.1f);
            // Without bounce the bottle touches down once, which the single hit below relies on.
            body.Bounciness = 0f;
            bottleLog = body.GameObject.AddComponent(new CollisionLog());
        });

        s.Seconds(3f);

        var hit = Assert.Single(bottleLog!.Hits);
        Assert.Equal("Floor", hit.GameObject.Name);
        // The centre starts at 3.1 and touches at 0.1, a fall of 3 m: the square root of 58.86 is
        // about 7.67 m/s. The margin covers a little more than one 60 Hz step of gravity.
        Assert.Equal(MathF.Sqrt(2f * 9.81f * 3f), hit.RelativeVelocity.Length(), 0.25f);
        Assert.True(hit.RelativeVelocity.Y > 0f, "the floor comes up at the bottle");
        var seen = Assert.Single(floorLog!.Hits);
        Assert.Equal("Bottle", seen.GameObject.Name);
        Assert.Equal(hit.RelativeVelocity.Length(), seen.RelativeVelocity.Length(), 1e-4f);
    }

    [Fact]
    public void A_bouncing_prop_reports_each_new_impact_with_a_smaller_speed()
    {
        CollisionLog? log = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            var body = p.Body("Ball", new Vector3(0, 2, 0), sphereRadius: 0.1f);
            body.Bounciness = 0.5f;
            log = body.GameObject.AddComponent(new CollisionLog());
        });

        s.Seconds(4f);

        Assert.True(log!.Hits.Count >= 2, $"{log.Hits.Count} impacts");
        // The first impact is about 6.1 m/s after a 1.9 m fall; half of it comes back, so the
        // second is near 3.05, under the limit of about 3.66.
        Assert.True(log.Hits[1].RelativeVelocity.Length() < log.Hits[0].RelativeVelocity.Length() * 0.6f);
    }

    [Fact]
    public void A_sleeping_prop_falls_again_when_its_support_goes()
    {
        Rigidbody? body = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            p.Box("Shelf", new Vector3(0, 1, 0), new Vector3(1, 0.1f, 1));
            body = p.Body("Jar", new Vector3(0, 1.5f, 0), sphereRadius: 0.1f);
        });
        s.Seconds(2f);
        Assert.True(body!.IsSleeping);
        // The shelf's top is at 1.05, and the radius adds 0.1.
        Assert.Equal(1.15f, body.Transform.Position.Y, 0.01f);

        // The jar is asleep here, so it can only fall if losing the shelf wakes it.
        s.Engine.Objects.FindByName("Shelf")!.SetActive(false);
        s.Seconds(2f);

        Assert.Equal(0.1f, body.Transform.Position.Y, 0.01f);
    }
}
