using System.Numerics;
using System.Text.Json;
using Animations = HushHouse.Game.Enemy.EnemyAnimations;

namespace HushHouse.Game.Tests.Resident;

/// <summary>After losing sight: the chase that goes on, the remembered point, the look-around, the return to the round; and noises.</summary>
public class SearchTests
{
    private static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    private static Vector3 PlayerPosition(EnemyYardGame yard) => yard.Game.Engine.Objects.FindWithTag("Player")!.Transform.Position;

    [Fact]
    public void After_losing_sight_it_follows_the_player_for_lostTime_then_searches_the_point_looks_around_and_patrols_again()
    {
        using var yard = new EnemyYardGame();
        yard.Run("set Enemy.catchDistance 0");
        yard.PlaceEnemy(new Vector3(0, 0, -4), 0f);
        yard.PlacePlayer(0, 0);
        var m = yard.Inspect();
        Assert.True(m.GetProperty("seePlayer").GetBoolean());

        // Behind the wall: sight is lost, but it keeps heading for where the player really is.
        yard.PlacePlayer(1, 8);
        m = yard.Inspect();
        Assert.False(m.GetProperty("seePlayer").GetBoolean());
        Assert.True(m.GetProperty("chasePlayer").GetBoolean());
        Assert.True(m.GetProperty("searchPlayer").GetBoolean());
        yard.Run("wait 2");
        yard.PlacePlayer(2, 9);
        Assert.True(Vector3.Distance(PlayerPosition(yard), Vec(yard.Inspect().GetProperty("agentDestination"))) < 0.01f);
        Assert.Equal(Vector3.Zero, Vec(yard.Inspect().GetProperty("lastSawPoint")));

        // lostTime (4 s) after sight was lost it remembers where the player is then, and stops following.
        yard.Run("wait 2.1");
        m = yard.Inspect();
        Assert.False(m.GetProperty("chasePlayer").GetBoolean());
        var remembered = Vec(m.GetProperty("lastSawPoint"));
        Assert.True(new Vector2(remembered.X - 2f, remembered.Z - 9f).Length() < 0.3f, $"remembered {remembered}");
        Assert.True(MathF.Abs(remembered.Y) < 0.01f);

        // The player slips away out of sight; the resident walks round the wall to the remembered point.
        yard.PlacePlayer(-25, 25);
        yard.Run("set NavAgent.Speed 3.6");
        var lookedAround = false;
        for (var i = 0; i < 60 && !lookedAround; i++)
        {
            yard.Run("wait 0.25");
            m = yard.Inspect();
            lookedAround = m.GetProperty("searchState").GetInt32() == 1;
        }
        Assert.True(lookedAround, "it reached the remembered point");
        Assert.True(Vector3.Distance(yard.Enemy.Transform.Position, remembered) <= 2.05f);
        Assert.Equal(Vector3.Zero, Vec(m.GetProperty("lastSawPoint")));
        Assert.True(yard.Enemy.animator!.GetBool("Patrol"));
        Assert.Equal(-1, m.GetProperty("wpID").GetInt32());

        // It stands there looking around for patrolTime (4 s), then sets off for a way point.
        var standing = yard.Enemy.Transform.Position;
        yard.Run("wait 3.5");
        Assert.True(Vector3.Distance(standing, yard.Enemy.Transform.Position) < 0.1f);
        Assert.Equal(Animations.LookAround, yard.Enemy.animator.CurrentStateName);
        yard.Run("wait 1");
        m = yard.Inspect();
        var wp = m.GetProperty("wpID").GetInt32();
        Assert.InRange(wp, 0, 3);
        Assert.False(yard.Enemy.animator.GetBool("Patrol"));
        Assert.Equal(yard.Enemy.wayPoints[wp].Position, Vec(m.GetProperty("agentDestination")));
    }

    [Fact]
    public void Heard_again_after_a_look_around_it_does_not_go_until_a_noise_or_a_sighting_frees_the_search()
    {
        using var yard = new EnemyYardGame();
        yard.PlaceEnemy(new Vector3(0, 0, -12), 180f, still: false);
        // A noise near it: it goes there and looks around.
        yard.Run("call Enemy.CallEnemy 0 0 -11; frames 2");
        Assert.Equal(1, yard.Inspect().GetProperty("searchState").GetInt32());
        // Heard while the search is spent: the point is written, but it stays.
        yard.Run("set NavAgent.Speed 0");
        yard.PlacePlayer(0, -8.5f, yaw: 90f);
        yard.Run("axis Vertical 1 0.3");
        var m = yard.Inspect();
        Assert.NotEqual(Vector3.Zero, Vec(m.GetProperty("lastSawPoint")));
        Assert.Equal(1, m.GetProperty("searchState").GetInt32());
        Assert.NotEqual(Vec(m.GetProperty("lastSawPoint")), Vec(m.GetProperty("agentDestination")));
    }

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.05f, false)]
    public void A_remembered_point_two_metres_away_counts_as_reached(float away, bool reached)
    {
        using var yard = new EnemyYardGame();
        yard.PlacePlayer(25, 25);
        yard.PlaceEnemy(new Vector3(0, 0, -12), 180f);
        yard.Run($"call Enemy.CallEnemy {EnemyYardGame.F(away)} 0 -12; frames 1");
        var m = yard.Inspect();
        Assert.Equal(reached ? 1 : 0, m.GetProperty("searchState").GetInt32());
        Assert.Equal(reached, yard.Enemy.animator!.GetBool("Patrol"));
        Assert.Equal(reached, Vec(m.GetProperty("lastSawPoint")) == Vector3.Zero);
    }

    [Fact]
    public void A_noise_far_from_any_floor_is_remembered_where_it_was()
    {
        using var yard = new EnemyYardGame();
        yard.PlacePlayer(25, 25);
        yard.Run("call Enemy.CallEnemy 0 10 -12; frames 1");
        Assert.Equal(new Vector3(0, 10, -12), Vec(yard.Inspect().GetProperty("lastSawPoint")));
    }

    [Fact]
    public void A_noise_call_sends_it_to_the_point_on_the_floor_and_is_ignored_while_it_sees_the_player()
    {
        using var yard = new EnemyYardGame();
        yard.PlacePlayer(25, 25);
        yard.PlaceEnemy(new Vector3(0, 0, -12), 180f, still: false);
        yard.Run("call Enemy.CallEnemy -8 1.2 -4; frames 1");
        var m = yard.Inspect();
        // Snapped onto the floor within 1 m, and free to be searched.
        Assert.Equal(new Vector3(-8, 0, -4), Vec(m.GetProperty("lastSawPoint")));
        Assert.Equal(0, m.GetProperty("searchState").GetInt32());
        Assert.Equal(new Vector3(-8, 0, -4), Vec(m.GetProperty("agentDestination")));
        yard.Run("wait 4.5");
        Assert.Equal(1, yard.Inspect().GetProperty("searchState").GetInt32());
        Assert.True(Vector3.Distance(yard.Enemy.Transform.Position, new Vector3(-8, 0, -4)) <= 2.05f);

        // Seeing the player, it does not listen.
        yard.Run("set Enemy.catchDistance 0");
        yard.PlaceEnemy(new Vector3(0, 0, -5), 0f);
        yard.PlacePlayer(0, 0);
        Assert.True(yard.Inspect().GetProperty("seePlayer").GetBoolean());
        yard.Run("call Enemy.CallEnemy 10 0 10; frames 1");
        Assert.Equal(Vector3.Zero, Vec(yard.Inspect().GetProperty("lastSawPoint")));
    }
}
