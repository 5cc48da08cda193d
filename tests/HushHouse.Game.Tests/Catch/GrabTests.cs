/*
 * Checks when the resident grabs the player and what the grab does to both. Each test places the
 * two by hand, runs frames, and reads the resident's state, where 0 means no catch is under way. A
 * grab needs the player seen, within catchDistance and on the ground. Several tests set
 * catchDistance to 0 to hold the grab back while the scene settles, then raise it.
 */
using System.Numerics;
using HushHouse.Game.Enemy;
using HushHouse.Game.Tests.Hide;

namespace HushHouse.Game.Tests.Catch;

public class GrabTests
{
    private static readonly Vector3 Spot = new(0f, 0f, 6f);

    /// <summary>The resident at <see cref="Spot"/> facing -Z; the player <paramref name="ahead"/> metres in front (negative: behind).</summary>
    private static Resident FacingPlayer(float ahead)
    {
        var r = Resident.Start();
        r.Put(Spot, 180f);
        // With 1.2 the player stands at z 4.8, with -1.2 at z 7.2; the yaw turns them towards the
        // resident either way.
        r.PutPlayer(Spot + new Vector3(0, 0, -ahead), ahead >= 0 ? 0f : 180f);
        return r;
    }

    [Theory]
    [InlineData(1.2f, true)]     // seen and within reach
    [InlineData(2.5f, false)]    // seen, out of reach
    [InlineData(-1.2f, false)]   // within reach behind it: felt, but not seen
    public void Only_a_seen_player_within_reach_is_grabbed(float ahead, bool grabbed)
    {
        using var r = FacingPlayer(ahead);
        r.Frames(60);
        Assert.Equal(grabbed, r.State != 0);
        Assert.Equal(grabbed, r.Player.locked);
        if (!grabbed) Assert.True(r.Agent.Enabled);
    }

    [Fact]
    public void A_player_behind_a_wall_within_reach_is_not_grabbed()
    {
        using var r = Resident.Start();
        // The wall stands between them, 1.2 m apart.
        r.Put(HideYard.WallAt + new Vector3(0.7f, 0, 0), 270f);
        r.PutPlayer(HideYard.WallAt + new Vector3(-0.5f, 0, 0), 90f);
        r.Frames(60);
        Assert.False(r.Enemy.seePlayer);
        Assert.Equal(0, r.State);
        Assert.False(r.Player.locked);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_player_exactly_at_reach_is_grabbed_and_one_step_further_is_not(int stepsShort, bool grabbed)
    {
        using var r = FacingPlayer(1.3f);
        r.Enemy.catchDistance = 0f;
        r.Frames(30);
        Assert.True(r.Enemy.seePlayer);
        // Measured after 30 frames, once both bodies have settled, because the comparison is exact
        // to the last bit.
        var reach = Vector3.Distance(r.Enemy.Transform.Position, r.Player.Transform.Position);
        // Moves to the next smaller float, so one step leaves the player further away than the
        // reach by the least amount a float can express.
        for (var i = 0; i < stepsShort; i++) reach = MathF.BitDecrement(reach);
        r.Enemy.catchDistance = reach;
        r.Frames(1);
        Assert.Equal(grabbed, r.State != 0);
    }

    [Fact]
    public void A_player_in_the_air_is_grabbed_only_once_on_the_ground()
    {
        using var r = FacingPlayer(3f);
        // Out of reach while being lifted up (a teleport leaves the last frame's footing behind).
        r.Enemy.catchDistance = 0f;
        r.PutPlayer(Spot + new Vector3(0, 3.5f, -3f), 0f);
        r.Frames(2);
        Assert.False(r.Player.canBeCatchen);
        // The start is 3.5 up and 3 away, about 4.6 metres, so from here only the missing footing
        // can delay the grab.
        r.Enemy.catchDistance = 5f;   // within reach all the way down
        var airborneFrames = 0;
        var landed = r.RunUntil(() =>
        {
            if (!r.Player.canBeCatchen)
            {
                airborneFrames++;
                Assert.Equal(0, r.State);
                // Being seen while airborne shows that sight is not what holds the grab back.
                Assert.True(r.Enemy.seePlayer);
            }
            return r.Player.canBeCatchen;
        }, 3f);
        Assert.True(landed);
        // Guards against a fall so short that the loop proved nothing.
        Assert.True(airborneFrames > 20);
        // RunUntil stops as soon as the footing is back; the resident gets one more frame to act
        // on it.
        r.Frames(1);
        Assert.NotEqual(0, r.State);
    }

    [Fact]
    public void The_grab_locks_the_player_stands_them_up_and_switches_the_agent_off()
    {
        using var r = FacingPlayer(2.5f);
        // Crouches at 2.5 metres, out of reach, so that the player is already down when moved into
        // range.
        r.Game.Run("press Crouch; frames 30");
        Assert.True(r.Player.crouch);
        r.PutPlayer(Spot + new Vector3(0, 0, -1.2f), 0f);
        Assert.True(r.RunUntil(() => r.State != 0, 1f));
        Assert.True(r.Player.locked);
        Assert.False(r.Player.crouch);
        Assert.Equal(r.Player.normalHeight, r.Player.characterController!.Height);
        Assert.False(r.Agent.Enabled);
    }
}
