/*
 * Runs a capsule controller through small scenes built in code and compares where it ends up with
 * positions worked out from the geometry. The callback given to PhysicsScene builds the scene
 * while the engine starts, so the captured player is set once the constructor returns. Tests then
 * set Speed and step frames: in each Update the Walker hands Speed to SimpleMove and records its
 * lowest vertical velocity and airborne frames. Some call Move directly or write the Transform
 * instead. Expected stops follow one sum: a wall face at z = 5, less the radius 0.4 and the skin,
 * gives 4.58.
 */
using System.Numerics;
using HushHouse.Engine.Physics;

namespace HushHouse.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Gap the controller keeps between its capsule and what it stands on or runs into. Expected
    /// heights and stopping places include it, so it must match the controller's own gap.
    /// </summary>
    private const float Skin = 0.02f;

    [Fact]
    public void Gravity_pulls_the_controller_down_until_it_stands_on_the_floor()
    {
        Walker? player = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            player = p.Player(new Vector3(0, 1, 0));
        });

        // Ten frames are too few to fall the 1 m, so this catches the controller in the air; the
        // full second after it is enough to come to rest.
        s.Frames(10);
        Assert.False(player!.Controller.IsGrounded);
        Assert.True(player.Controller.Velocity.Y < -1f);

        s.Seconds(1f);
        var cc = player.Controller;
        Assert.True(cc.IsGrounded);
        Assert.Equal(Skin, player.Feet.Y, 0.005f);
        Assert.Equal(0f, cc.Velocity.Length(), 0.01f);
        Assert.Equal(0f, cc.VerticalSpeed);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
    }

    /// <summary>
    /// At 300 m/s one frame covers 5 m, about 3.5 m of it towards a wall 0.2 thick. A controller
    /// that tested only its end position could step from z = 3.5 to 7.1 and miss the wall, hence
    /// the check after every frame.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(300f)]
    public void Walking_into_a_wall_at_an_angle_slides_along_it_and_never_through(float speed)
    {
        Walker? player = null;
        using var s = new PhysicsScene(p =>
        {
            // The fast run slides about 300 * 0.707 * 4 = 849 m along X, so floor and wall must
            // reach further; a size of 2000 gives 1000 on either side.
            p.Floor(size: 2000f);
            p.Box("Wall", new Vector3(0, 1.5f, 5.1f), new Vector3(2000, 3, 0.2f)); // near face at z = 5
            player = p.Player(new Vector3(0, Skin, 0));
        });
        player!.Speed = Vector3.Normalize(new Vector3(1, 0, 1)) * speed;

        var seconds = 4f;
        for (var i = 0; i < seconds * 60; i++)
        {
            s.Frames(1);
            Assert.True(player.Transform.Position.Z <= 5f - 0.4f + 1e-3f, $"frame {i}: z {player.Transform.Position.Z}");
        }

        Assert.Equal(5f - 0.4f - Skin, player.Transform.Position.Z, 0.01f);
        // Sliding should keep the X part of the speed, 0.707 of it at 45 degrees. The bound takes
        // 0.7 and forgives one second: at speed 3, at least 6.3 of a possible 8.5.
        Assert.True(player.Transform.Position.X > speed * 0.7f * (seconds - 1f), $"slid to x {player.Transform.Position.X}");
        Assert.True(player.Controller.IsGrounded);
        Assert.Equal(Skin, player.Feet.Y, 0.01f);
    }

    /// <summary>
    /// At 60 m/s a frame covers 1 m, twenty times a wall's thickness. The room's yaw keeps its
    /// walls off the world axes, so code that only suits axis-aligned boxes would fail here.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(60f)]
    public void A_player_thrown_about_a_turned_room_with_thin_walls_and_pillars_never_leaves_it(float speed)
    {
        const float half = 4f, yaw = 30f;
        Walker? player = null;
        using var s = new PhysicsScene(p =>
        {
            var room = p.Scene.Create("Room");
            room.Transform.EulerAngles = new Vector3(0, yaw, 0);
            void Part(string name, Vector3 at, Vector3 size)
            {
                var go = room.CreateChild(name, at);
                go.AddComponent(new BoxCollider { Size = size });
            }
            // Positions are local to the turned room. Each wall's centre lies half its thickness
            // outside, which puts the inner faces at exactly 4 and the floor's top at 0.
            Part("Floor", new Vector3(0, -0.05f, 0), new Vector3(2 * half + 1, 0.1f, 2 * half + 1));
            Part("North", new Vector3(0, 1.5f, half + 0.025f), new Vector3(2 * half, 3, 0.05f));
            Part("South", new Vector3(0, 1.5f, -half - 0.025f), new Vector3(2 * half, 3, 0.05f));
            Part("East", new Vector3(half + 0.025f, 1.5f, 0), new Vector3(0.05f, 3, 2 * half));
            Part("West", new Vector3(-half - 0.025f, 1.5f, 0), new Vector3(0.05f, 3, 2 * half));
            room.CreateChild("Pillar", new Vector3(1.5f, 1.5f, 1.5f)).AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 3f });
            room.CreateChild("Boulder", new Vector3(-2f, 0.2f, -1.5f)).AddComponent(new SphereCollider { Radius = 0.8f });
            player = p.Player(new Vector3(0, 0.02f, 0));
            player.GameObject.Layer = 8;
        });
        var random = new Random(7);
        // Rays and overlap checks see the controller too, so the player's layer is left out or the
        // check below would find the player itself.
        var solids = LayerMask.Everything.Without(8);
        // Turns a world position back by the room's yaw, so that the walls become plain limits on
        // X and Z.
        var toRoom = HushHouse.Engine.Objects.MathUtil.FromEuler(0, -yaw, 0);

        for (var frame = 0; frame < 1200; frame++)
        {
            if (frame % 20 == 0)
            {
                var angle = random.NextSingle() * MathF.Tau;
                player!.Speed = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * speed;
            }
            s.Frames(1);
            var local = Vector3.Transform(player!.Transform.Position, toRoom);
            var limit = half - 0.4f + 1e-3f;
            Assert.True(MathF.Abs(local.X) <= limit && MathF.Abs(local.Z) <= limit, $"frame {frame}: left the room at {local}");
            Assert.True(player.Feet.Y > -1e-3f, $"frame {frame}: fell through the floor to {player.Feet.Y}");
            // The segment from 0.4 to 1.6 above the feet is that of the player's own 2 m capsule.
            // The radius is 0.39, not 0.4, so that touching a surface does not count as being
            // inside it.
            Assert.False(s.World.CheckCapsule(player.Feet + new Vector3(0, 0.4f, 0), player.Feet + new Vector3(0, 1.6f, 0), 0.39f, solids),
                $"frame {frame}: inside something at {local}");
        }
    }

    [Fact]
    public void One_huge_move_stops_at_the_first_wall()
    {
        Walker? player = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            p.Box("Wall", new Vector3(0, 1.5f, 5.1f), new Vector3(40, 3, 0.2f));
            player = p.Player(new Vector3(0, Skin, 0));
        });

        // One direct Move with no frame stepped, so position and flags must be up to date as soon
        // as it returns.
        player!.Controller.Move(new Vector3(0, 0, 1000f));

        Assert.Equal(5f - 0.4f - Skin, player.Transform.Position.Z, 0.01f);
        Assert.Equal(CollisionFlags.Sides, player.Controller.CollisionFlags & CollisionFlags.Sides);
    }

    [Fact]
    public void Starting_flush_against_a_wall_a_move_into_it_goes_nowhere()
    {
        Walker? player = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            p.Box("Wall", new Vector3(0, 1.5f, 1.1f), new Vector3(40, 3, 0.2f)); // near face at z = 1
            player = p.Player(new Vector3(0, Skin, 0.6f));                        // capsule touching it
        });
        s.Frames(2);
        // Puts the centre back at 0.6, where the radius meets the face at 1 with no skin left,
        // whatever the settling frames did. World casts skip colliders they start inside, so
        // contact at zero distance is the case a move could slip through.
        player!.Transform.Position = new Vector3(0, player.Transform.Position.Y, 0.6f);

        player.Controller.Move(new Vector3(0, 0, 0.3f));

        Assert.True(player.Transform.Position.Z <= 0.6f + 1e-4f, $"z {player.Transform.Position.Z}");
    }

    [Fact]
    public void A_door_swung_into_the_player_pushes_the_player_out()
    {
        Walker? player = null;
        BoxCollider? door = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            door = p.Box("Door", new Vector3(0, 1, 2), new Vector3(1, 2, 0.1f));
            player = p.Player(new Vector3(0, Skin, 1.2f));
        });
        s.Frames(2);

        door!.Transform.Position = new Vector3(0, 1, 1.3f); // now reaches 0.3 into the capsule
        s.Frames(1);

        // The door's near face, at 1.25, is beyond the capsule's centre at 1.2, so the short way
        // out is backwards: 0.35 to z = 0.85, against 0.55 forwards. Speed is zero, so only the
        // push moves the player.
        Assert.Equal(1.25f - 0.4f, player!.Transform.Position.Z, 0.02f);
        Assert.Equal(Skin, player.Feet.Y, 0.01f);
    }

    [Fact]
    public void Pressing_straight_into_a_wall_reports_almost_no_velocity()
    {
        Walker? player = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            p.Box("Wall", new Vector3(0, 1.5f, 1.1f), new Vector3(40, 3, 0.2f));
            player = p.Player(new Vector3(0, Skin, 0));
        });
        player!.Speed = new Vector3(0, 0, 4);

        s.Seconds(1f);

        // Velocity has to reflect the distance really covered, not the 4 m/s that is still being
        // asked for.
        Assert.True(player.Controller.Velocity.Length() <= 0.5f, $"velocity {player.Controller.Velocity}");
    }

    /// <summary>Five box steps going up along +Z from z = 2, each <paramref name="rise"/> high and 0.4 deep.</summary>
    private static PhysicsScene Stairs(float rise, out Walker player)
    {
        // A lambda cannot capture an out parameter, so the walker passes through a local.
        Walker? w = null;
        var s = new PhysicsScene(p =>
        {
            p.Floor();
            for (var i = 0; i < 5; i++)
            {
                var top = rise * (i + 1);
                p.Box("Step" + i, new Vector3(0, top * 0.5f, 2.2f + 0.4f * i), new Vector3(3, top, 0.4f));
            }
            // The landing is level with the top step. It starts at z = 4.5, 0.5 past the end of
            // the last step, a gap narrower than the 0.8 wide capsule.
            p.Box("Landing", new Vector3(0, rise * 2.5f, 6f), new Vector3(3, rise * 5f, 3f));
            w = p.Player(new Vector3(0, Skin, 0));
        });
        player = w!;
        return s;
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.3f)]
    [InlineData(0.35f)]
    public void Walking_into_stairs_climbs_them(float rise)
    {
        using var s = Stairs(rise, out var player);
        player.Speed = new Vector3(0, 0, 2.5f);

        s.Seconds(3f);

        Assert.True(player.Transform.Position.Z > 5f, $"z {player.Transform.Position.Z}");
        Assert.Equal(rise * 5f + Skin, player.Feet.Y, 0.02f);
        Assert.True(player.Controller.IsGrounded);
        Assert.True(player.LowestVerticalVelocity > -3f, "no drops on the way up");
    }

    /// <summary>
    /// With 0.35 climbed above and 0.5 refused here, the two tests bracket the controller's step
    /// limit. The player should stop at the first step, z = 1.58, still on the floor.
    /// </summary>
    [Fact]
    public void A_step_taller_than_the_step_offset_blocks_the_way()
    {
        using var s = Stairs(0.5f, out var player);
        player.Speed = new Vector3(0, 0, 2.5f);

        s.Seconds(3f);

        Assert.Equal(2f - 0.4f - Skin, player.Transform.Position.Z, 0.01f);
        Assert.Equal(Skin, player.Feet.Y, 0.01f);
    }

    [Fact]
    public void Walking_down_stairs_keeps_the_controller_on_its_feet()
    {
        using var s = Stairs(0.3f, out var player);
        // The height is that of the centre: landing top 1.5, plus the skin, plus half the 2 m
        // capsule. The next frames let it settle before it walks.
        player.Transform.Position = new Vector3(0, 1.5f + Skin + 1f, 6f);
        s.Frames(5);
        player.Speed = new Vector3(0, 0, -2.5f);

        s.Seconds(3f);

        Assert.Equal(Skin, player.Feet.Y, 0.01f);
        Assert.True(player.Transform.Position.Z < 1.5f);
        Assert.True(player.LowestVerticalVelocity > -7f, "a flight of steps is no hard fall");
    }

    [Fact]
    public void A_low_passage_stops_a_standing_player_lets_a_crouched_one_in_and_has_no_room_to_stand()
    {
        const float standing = 2f, crouched = 1.2f;
        const int playerLayer = 8;
        Walker? player = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            p.Box("Beam", new Vector3(0, 2.2f, 6f), new Vector3(4, 1.6f, 6f)); // underside at 1.4, from z = 3
            player = p.Player(new Vector3(0, Skin, 0), height: standing);
            player.GameObject.Layer = playerLayer;
        });
        var cc = player!.Controller;
        var obstacles = LayerMask.Everything.Without(playerLayer);
        player.Speed = new Vector3(0, 0, 3);

        s.Seconds(2f);
        Assert.Equal(3f - 0.4f - Skin, player.Transform.Position.Z, 0.01f);

        // Crouch the way the player does: the capsule shrinks towards its feet.
        cc.Height = crouched;
        // Lowering the centre by half the lost height keeps the feet in place: standing they are 2
        // / 2 = 1 below the transform, crouched 0.4 + 1.2 / 2 = 1 as well.
        cc.Center = new Vector3(0, -(standing - crouched) * 0.5f, 0);
        s.Seconds(2f);
        Assert.True(player.Transform.Position.Z > 6f, $"crouched to z {player.Transform.Position.Z}");
        Assert.Equal(Skin, player.Feet.Y, 0.01f);

        var feet = player.Feet;
        var r = cc.Radius;
        // Asks whether a full-height capsule would fit here. The skin holds the feet 0.02 clear of
        // the floor, so a hit has to come from overhead.
        Assert.True(s.World.CheckCapsule(feet + new Vector3(0, r, 0), feet + new Vector3(0, standing - r, 0), r, obstacles));
        // The sphere starts overlapping the floor, which the cast ignores, and its centre travels
        // 1.4 - 0.4 - 0.02 = 0.98 before it meets the beam.
        Assert.True(s.World.SphereCast(feet, r, Vector3.UnitY, out var head, 10f, obstacles));
        Assert.True(head.Distance < standing, $"room {head.Distance}");

        player.Transform.Position += new Vector3(0, 0, 10); // out in the open
        s.Frames(2);
        feet = player.Feet;
        Assert.False(s.World.CheckCapsule(feet + new Vector3(0, r, 0), feet + new Vector3(0, standing - r, 0), r, obstacles));
        Assert.False(s.World.SphereCast(feet, r, Vector3.UnitY, out _, 10f, obstacles));
    }

    [Fact]
    public void Walking_off_a_ledge_falls_hard_and_lands_on_the_floor_below()
    {
        Walker? player = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            p.Box("Landing", new Vector3(0, 1.75f, 0), new Vector3(4, 3.5f, 4)); // top at 3.5, edge at z = 2
            player = p.Player(new Vector3(0, 3.5f + Skin, 0));
        });
        s.Frames(5);
        Assert.True(player!.Controller.IsGrounded);
        player.Speed = new Vector3(0, 0, 2);

        s.Seconds(3f);

        // Leaving the edge must start a real fall, not a snap to the floor 3.5 m below, so a third
        // of a second in the air is required.
        Assert.True(player.AirborneFrames > 20);
        Assert.True(player.LowestVerticalVelocity <= -7f, $"fall speed {player.LowestVerticalVelocity}");
        Assert.True(player.Controller.IsGrounded);
        Assert.Equal(Skin, player.Feet.Y, 0.01f);
        Assert.True(player.Transform.Position.Z > 2.4f);
    }

    [Fact]
    public void Rays_see_the_controller_and_paused_time_does_not_move_it()
    {
        Walker? player = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            player = p.Player(new Vector3(0, Skin, 5));
        });
        s.Frames(2);

        Assert.True(s.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f, LayerMask.Everything));
        Assert.Equal("Player", hit.GameObject.Name);
        Assert.Equal(4.6f, hit.Distance, 0.01f);

        // Speed is set while time stands still, so movement by unscaled time would show. Both
        // comparisons are exact.
        s.Engine.Time.TimeScale = 0f;
        player!.Speed = new Vector3(0, 0, 5);
        var at = player.Transform.Position;
        s.Frames(30);
        Assert.Equal(at, player.Transform.Position);
        Assert.Equal(Vector3.Zero, player.Controller.Velocity);
    }
}
