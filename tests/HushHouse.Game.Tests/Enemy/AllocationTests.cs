using System.Numerics;

namespace HushHouse.Game.Tests.Resident;

/// <summary>A frame of the yard with the resident busy allocates nothing once everything has warmed up.</summary>
public class AllocationTests
{
    private static void Run(EnemyYardGame yard, int frames, Action? beforeEachFrame = null)
    {
        for (var i = 0; i < frames; i++)
        {
            beforeEachFrame?.Invoke();
            yard.Game.Frames(1);
        }
    }

    private static long AllocatedOver(EnemyYardGame yard, int frames, Action? beforeEachFrame = null) =>
        Allocations.LeastOfThreeWindows(() => Run(yard, frames, beforeEachFrame));

    [Fact]
    public void Patrolling_allocates_nothing_per_frame()
    {
        using var yard = new EnemyYardGame();
        yard.PlacePlayer(-25, 25); // far out of its senses
        yard.Game.Seconds(40f); // every way point has been walked to and waited at
        Assert.Equal(0, AllocatedOver(yard, 600));
        Assert.False(yard.Enemy.chasePlayer);
        Assert.NotEqual(-1, yard.Enemy.wpID);
    }

    [Fact]
    public void Chasing_a_moving_player_allocates_nothing_per_frame()
    {
        using var yard = new EnemyYardGame();
        yard.Run("set Enemy.catchDistance 0");
        yard.PlaceEnemy(new Vector3(0, 0, -8), 0f, still: false);
        var player = yard.Game.Engine.Objects.FindWithTag("Player")!.Transform;
        var angle = 0f;
        void Step()
        {
            angle += 1.5f / 60f;
            player.Position = new Vector3(MathF.Cos(angle) * 3f, 0.9f, -2f + MathF.Sin(angle) * 3f);
        }
        Run(yard, 300, Step); // warm-up
        Assert.Equal(0, AllocatedOver(yard, 600, Step));
        Assert.True(yard.Enemy.seePlayer);
    }

    [Fact]
    public void A_player_felt_behind_it_every_frame_allocates_nothing()
    {
        // Each frame the touch stops every wait and the lost-sight wait starts again.
        using var yard = new EnemyYardGame();
        yard.PlaceEnemy(new Vector3(0, 0, -1), 180f);
        yard.PlacePlayer(0, 0);
        yard.Game.Seconds(1f);
        Assert.Equal(0, AllocatedOver(yard, 300));
        Assert.True(yard.Enemy.chasePlayer);
    }
}
