/*
 * Checks when the resident sees, hears or feels the player, one sense at a time. A typical test
 * places the resident, which PlaceEnemy holds still unless told otherwise, then the player, runs a
 * few frames and reads the flags and points reported by Inspect. Sight and touch show in
 * seePlayer, chasePlayer and searchPlayer, while hearing only writes lastSawPoint, where the zero
 * vector stands for no point. The distances are chosen so that just one condition decides each
 * case.
 */
using System.Numerics;
using System.Text.Json;
using HushHouse.Game.Enemy;
using HushHouse.Game.Player;

namespace HushHouse.Game.Tests.Resident;

/// <summary>Sight, hearing and touch in the yard, with the resident held still so only what it notices changes.</summary>
public class PerceptionTests
{
    private static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    /// <summary>
    /// A missing or misspelt name throws instead of reading as false, so a negative check cannot
    /// pass by accident.
    /// </summary>
    private static bool Flag(JsonElement m, string name) => m.GetProperty(name).GetBoolean();

    /// <summary>
    /// The numbers are the resident's x and z, its yaw, then the player's x and z. Yaw 0 faces +z
    /// and 180 faces -z, so the resident at z = -4 with yaw 180 has its back to a player at the
    /// origin.
    /// </summary>
    [Theory]
    [InlineData("in view in the open", 0f, -6f, 0f, 0f, 0f, true)]
    [InlineData("in view but behind the wall", 0f, 10f, 180f, 0f, 0f, false)]
    [InlineData("in view but beyond the sight range", 0f, -15f, 0f, 0f, 0f, false)]
    [InlineData("in the open but behind its back", 0f, -4f, 180f, 0f, 0f, false)]
    [InlineData("over a block its head sees across and its feet do not", -6f, 0f, 0f, -6f, 6f, false)]
    public void A_player_is_seen_only_in_view_and_in_line_of_sight_from_its_feet(string _, float ex, float ez, float yaw, float px, float pz, bool seen)
    {
        using var yard = new EnemyYardGame();
        yard.PlaceEnemy(new Vector3(ex, 0, ez), yaw);
        yard.PlacePlayer(px, pz);
        yard.Run("frames 2");

        var m = yard.Inspect();
        Assert.Equal(seen, Flag(m, "seePlayer"));
        Assert.Equal(seen, Flag(m, "chasePlayer"));
        // A sighting takes over from the other plans: no search, no way point, and the player's
        // own position as the destination.
        if (seen)
        {
            Assert.False(Flag(m, "searchPlayer"));
            Assert.Equal(-1, m.GetProperty("wpID").GetInt32());
            var player = yard.Game.Engine.Objects.FindWithTag("Player")!.Transform.Position;
            Assert.True(Vector3.Distance(player, Vec(m.GetProperty("agentDestination"))) < 0.01f, "it heads for the player");
        }
    }

    [Fact]
    public void The_low_block_hides_the_player_only_from_the_ray_at_its_feet()
    {
        // The case above is not seen for the reason the rule gives: the head has a clear view.
        using var yard = new EnemyYardGame();
        yard.PlaceEnemy(new Vector3(-6, 0, 0), 0f);
        yard.PlacePlayer(-6, 6);
        var eye = yard.Enemy.head!.Position;
        var player = yard.Game.Engine.Objects.FindWithTag("Player")!;
        // The direction reaches from the eye to the player, and 20 m is far more than the 6 m
        // between them, so only an obstacle could stop the ray short.
        Assert.True(yard.Game.Engine.Physics.Raycast(eye, player.Transform.Position - eye, out var hit, 20f, HushHouse.Engine.Physics.LayerMask.DefaultRaycastLayers));
        Assert.Same(player, hit.GameObject);
        // Both tests must hold for sight. The angle passes and the ray from the feet does not, so
        // the block alone decides the case.
        Assert.True(yard.Enemy.PlayerFOV());
        Assert.False(yard.Enemy.PlayerRaycast());
    }

    /// <summary>
    /// Straight ahead is 0 degrees: outside a window of 10 to 80 but inside 0 to 60. At 45 degrees
    /// the player is inside 10 to 80 and beyond the upper bound of 0 to 40.
    /// </summary>
    [Theory]
    [InlineData(10f, 80f, 0f, false)]
    [InlineData(0f, 60f, 0f, true)]
    [InlineData(10f, 80f, 45f, true)]
    [InlineData(0f, 40f, 45f, false)]
    public void The_field_of_view_is_the_angle_window_both_bounds_tested(float low, float high, float angle, bool inView)
    {
        using var yard = new EnemyYardGame();
        yard.PlaceEnemy(new Vector3(0, 0, -4), 0f);
        // Parked far away first, so the eye can be set up before the player comes near. Only the
        // player's height is needed here.
        yard.PlacePlayer(0, 50);
        var playerY = yard.Game.Engine.Objects.FindWithTag("Player")!.Transform.Position.Y;
        // An eye level with the player's centre, so a player straight ahead is exactly on its axis.
        var eye = yard.Game.Engine.CreateObject("TestEye", new Vector3(0, playerY, -4));
        yard.Enemy.head = eye.Transform;
        var r = 4f;
        var a = angle * MathF.PI / 180f;
        // Places the player on a circle of 4 m round the eye, turned from +z towards +x. For 45
        // degrees that is 2.83 m aside and 2.83 m ahead, at (2.83, -1.17).
        yard.PlacePlayer(r * MathF.Sin(a), -4f + r * MathF.Cos(a));
        yard.Run($"set Enemy.enemyFOV {EnemyYardGame.F(low)},{EnemyYardGame.F(high)}; frames 1");

        Assert.Equal(inView, yard.Enemy.PlayerFOV());
        // The ground between them is open and 4 m is within the sight range, so the angle alone
        // decides whether the player is seen.
        Assert.Equal(inView, Flag(yard.Inspect(), "seePlayer"));
    }

    /// <summary>
    /// The range is 6 m, or 3 m while crouched. So 4 m is heard standing but not crouched, 2.5 m is
    /// heard even crouched, and a player who does not move is not heard at 4 m.
    /// </summary>
    [Theory]
    [InlineData("crouched, between half the range and the range", true, 4f, true, false)]
    [InlineData("crouched, within half the range", true, 2.5f, true, true)]
    [InlineData("standing, between half the range and the range", false, 4f, true, true)]
    [InlineData("standing still within the range", false, 4f, false, false)]
    public void A_moving_player_is_heard_within_the_range_halved_while_crouched(string _, bool crouched, float distance, bool moving, bool heard)
    {
        using var yard = new EnemyYardGame();
        // The distances in the rows only make sense for this range, so a changed default fails
        // here and not in a puzzling row.
        Assert.Equal(6f, yard.Enemy.closeDistance);
        // Its back to the player, who walks across (+x) so the distance hardly changes.
        yard.PlaceEnemy(new Vector3(0, 0, -distance), 180f);
        yard.PlacePlayer(0, 0, yaw: 90f);
        // The frames let the crouch take hold before the walk starts; the line below confirms it.
        if (crouched) yard.Run("press Crouch; frames 20");
        Assert.Equal(crouched, Flag(yard.Inspect("PlayerController"), "crouch"));
        // Pushes the stick forward for 0.3 s. Facing +x at 4 m, even a full metre of walking would
        // only make the distance 4.12 m, so no case crosses its limit.
        yard.Run(moving ? "axis Vertical 1 0.3" : "wait 0.3");

        var m = yard.Inspect();
        var point = Vec(m.GetProperty("lastSawPoint"));
        Assert.Equal(heard, point != Vector3.Zero);
        // Hearing leaves the flags alone; the point is the player's, moved onto the floor.
        Assert.False(Flag(m, "seePlayer"));
        Assert.False(Flag(m, "chasePlayer"));
        if (heard)
        {
            var player = yard.Game.Engine.Objects.FindWithTag("Player")!.Transform.Position;
            Assert.True(MathF.Abs(point.Y) < 0.01f, "the heard point lies on the floor");
            // The height is left out because the point was moved to the floor, and the slack
            // covers the steps taken since it was last written.
            Assert.True(new Vector2(point.X - player.X, point.Z - player.Z).Length() < 0.3f);
        }
    }

    /// <summary>
    /// Touch reaches 1.5 m. The first case is 1 m apart and the second 1.6 m; the third is only 1.2
    /// m apart, so the block and not the distance prevents it.
    /// </summary>
    [Theory]
    [InlineData("right behind it in the open", 0f, -1f, true)]
    [InlineData("behind it, past 1.5", 0f, -1.6f, false)]
    [InlineData("right behind it, with the low block between", -6f, 2.4f, false)]
    public void A_still_player_within_touch_distance_behind_it_is_felt_when_nothing_is_between(string _, float ex, float ez, bool felt)
    {
        using var yard = new EnemyYardGame();
        var px = ex;
        // In the open the player stands at the origin; in the block case at z = 3.6, across the
        // block from the resident at 2.4.
        var pz = ez < 0 ? 0f : 3.6f;
        yard.PlaceEnemy(new Vector3(ex, 0, ez), pz > ez ? 180f : 0f);
        yard.PlacePlayer(px, pz);
        yard.Run("frames 2");

        var m = yard.Inspect();
        // Felt but not in view: the same frame turns it into sight just lost, so it chases and searches.
        Assert.False(Flag(m, "seePlayer"));
        Assert.Equal(felt, Flag(m, "chasePlayer"));
        Assert.Equal(felt, Flag(m, "searchPlayer"));
        if (felt)
        {
            var player = yard.Game.Engine.Objects.FindWithTag("Player")!.Transform.Position;
            Assert.True(Vector3.Distance(player, Vec(m.GetProperty("agentDestination"))) < 0.01f);
        }
    }

    /// <summary>
    /// Each case would be noticed without the hiding place: 5 m ahead is in sight, 1 m is within
    /// touch, and walking at 2.5 m is within hearing.
    /// </summary>
    [Theory]
    [InlineData("in view", 0f, -5f, 0f, false)]
    [InlineData("touching its back", 0f, -1f, 180f, false)]
    [InlineData("walking close behind it", 0f, -2.5f, 180f, true)]
    public void A_hidden_player_is_never_seen_heard_or_felt(string _, float ex, float ez, float yaw, bool walking)
    {
        using var yard = new EnemyYardGame();
        // In the hiding place before the resident could notice anything.
        var place = yard.Game.Engine.CreateObject("TestHidingPlace").AddComponent(new HidePlace());
        // A player whose hidePlace is set counts as hidden. It is set before either figure is
        // placed, since one frame in the open would be enough to be noticed.
        yard.Game.Engine.Objects.FindFirst<PlayerController>()!.hidePlace = place;
        yard.PlaceEnemy(new Vector3(ex, 0, ez), yaw);
        yard.PlacePlayer(0, 0, yaw: 90f);
        yard.Run(walking ? "axis Vertical 1 0.3" : "frames 10");

        var m = yard.Inspect();
        Assert.False(Flag(m, "seePlayer"));
        Assert.False(Flag(m, "chasePlayer"));
        Assert.Equal(Vector3.Zero, Vec(m.GetProperty("lastSawPoint")));
    }
    [Fact]
    public void A_player_whose_legs_broke_mid_stride_is_not_heard_standing_there()
    {
        using var yard = new EnemyYardGame();
        // Far outside the 6 m hearing range, so the walk itself leaves no remembered point.
        yard.PlaceEnemy(new Vector3(0, 0, -30), 180f);            // far off while the player walks
        yard.PlacePlayer(0, 0, yaw: 90f);
        // The ampersand lets the push run on in the background. After the 0.2 s wait about 0.3 s
        // of it is left, so the legs break while the stick is held.
        yard.Run("axis Vertical 1 0.5 &; wait 0.2");
        var player = yard.Game.Engine.Objects.FindFirst<PlayerController>()!;
        Assert.True(player.playerMoving);
        player.PlayerLegsBreak();                                 // the stick is still held over
        yard.PlaceEnemy(new Vector3(0, 0, -3), 180f);             // now close, its back to the player
        // Outlasts the rest of the push at 3 m, well within hearing, so any frame that still
        // counted the player as moving would write a point.
        yard.Run("wait 0.5");

        Assert.False(player.playerMoving);
        Assert.Equal(Vector3.Zero, yard.Enemy.lastSawPoint);
    }

    [Fact]
    public void The_head_turned_toward_the_player_does_not_widen_its_view()
    {
        using var yard = new EnemyYardGame();
        yard.PlaceEnemy(new Vector3(0, 0, -6), 90f);              // facing +x: the player is straight off its left side
        yard.PlacePlayer(0, 0);
        var animator = yard.Enemy.animator!;
        // Switched off so that it cannot overwrite the look-at target and weight set by hand
        // below.
        yard.Enemy.GetComponent<EnemyGaze>()!.Enabled = false;
        animator.LookAtPosition = yard.Game.Engine.Objects.FindFirst<PlayerController>()!.cameraTransform!.Position;
        animator.LookAtWeight = 1f;
        yard.Run("frames 2");

        // The body faces +x, at right angles to the player. A dot product above 0.2 means the head
        // has come round by more than about 11 degrees.
        Assert.True(Vector3.Dot(yard.Enemy.head!.Forward, Vector3.Normalize(new Vector3(0, 0, 6))) > 0.2f, "the head has turned toward the player");
        // The head has turned but the player is still out of view, so the angle cannot simply be
        // taken from the animated head's direction.
        Assert.False(yard.Enemy.PlayerFOV());
        Assert.False(yard.Enemy.seePlayer);
    }
}
