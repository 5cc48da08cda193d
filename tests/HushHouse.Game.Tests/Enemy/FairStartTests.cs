using System.Numerics;
using HushHouse.Game.Enemy;
using HushHouse.Game.Player;
using HushHouse.Game.Session;
using HushHouse.Game.Tests.Level;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Resident;

/// <summary>
/// A new life gives the player a head start: the resident starts out of sight and a good walk away, and it
/// walks again after every reset. How long a still player lasts is measured by the benchmark project's
/// fairness report; here are the rules that make it so.
/// </summary>
public class FairStartTests
{
    private static void AssertFair(LevelPlayer game, string when)
    {
        var engine = game.Game.Engine;
        var player = game.Component<PlayerController>();
        var resident = game.Component<HushHouse.Game.Enemy.Enemy>().Transform.Position;
        var walk = FairStart.WalkingDistance(engine, player.Transform.Position, resident, []);
        Assert.True(walk >= FairStart.MinWalkingDistance, $"{when}: the resident at {resident} is {walk} m of walking from the player");
        Assert.False(FairStart.InSight(engine, player, resident), $"{when}: the resident at {resident} is in the player's sight");
    }

    [Theory]
    [MemberData(nameof(LevelPlayer.EveryLevel), MemberType = typeof(LevelPlayer))]
    public void Every_level_starts_the_resident_out_of_sight_a_long_walk_away_and_so_does_a_respawn_where_it_stood(int level)
    {
        using var game = LevelPlayer.Open(level);
        AssertFair(game, "at the briefing");
        var player = game.Component<PlayerController>();
        Assert.InRange(player.cameraTransform!.Position.Y - game.Feet.Y, 1.4f, 1.8f); // eye at standing height already

        game.Run("click StartButton; wait 3.3");
        AssertFair(game, "after the opening banner");
        var resident = game.Component<HushHouse.Game.Enemy.Enemy>();
        Assert.True(resident.inHeadStart);

        // Caught right at the resident's own start: the next life must not begin there.
        var spawn = game.Component<GameControll>().enemySpawnPoint!.Position;
        player.StandOn(spawn);
        game.Run("frames 1");
        game.Component<GameControll>().Respawn();
        AssertFair(game, "after a respawn at its spawn point");
        Assert.False(resident.seePlayer || resident.chasePlayer || resident.searchPlayer, "a new life starts knowing nothing");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Reset_while_it_waits_at_a_way_point_it_walks_on_instead_of_standing_for_good(int seed)
    {
        using var yard = new EnemyYardGame(seed);
        for (var i = 0; i < 900 && !yard.Enemy.isWaitingAtPoint; i++) yard.Run("frames 1");
        Assert.True(yard.Enemy.isWaitingAtPoint, "it reached a way point");

        yard.Enemy.RestartEnemyStats();                  // what every respawn does, the first one included
        var at = yard.Enemy.Transform.Position;
        yard.Run($"wait {yard.Enemy.patrolTime + 2f}");
        Assert.True(Vector3.Distance(at, yard.Enemy.Transform.Position) > 1f, "it walks again");
    }

    [Fact]
    public void Over_many_seeds_the_resident_of_the_first_level_is_walking_again_after_the_opening_banner()
    {
        var stuck = new List<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var game = new TestGame(offline: true, seed: seed);
            Assert.Equal(0, game.Run("pref set Level int 1; scene GamePlay; frames 2; click StartButton; wait 3.3"));
            var resident = game.Engine.Objects.FindFirst<HushHouse.Game.Enemy.Enemy>()!;
            var moved = 0f;
            var last = resident.Transform.Position;
            for (var i = 0; i < 20 * 60; i++)      // 20 s: long enough for a way-point wait and a walk on
            {
                game.Frames(1);
                moved += Vector3.Distance(last, resident.Transform.Position);
                last = resident.Transform.Position;
            }
            if (moved < 10f) stuck.Add(seed);
        }
        Assert.Empty(stuck);
    }
}
