/*
 * Puts the resident in front of the doors of EnemyYard and steps the game to see what it does to
 * them and where it ends up. Doors are looked up by name and read directly, while the resident is
 * placed and sent off through EnemyYardGame. Tests that wait for an event step one frame at a time
 * up to a limit, so the checks that follow see the very frame in which it happened.
 */
using System.Numerics;
using HushHouse.Game.World;

namespace HushHouse.Game.Tests.Resident;

/// <summary>The resident meets the yard's three doors: plain, key-locked, and nailed shut.</summary>
public class DoorProbeTests
{
    private static Door DoorNamed(EnemyYardGame yard, string name) =>
        yard.Game.Engine.Objects.FindByName(name)!.GetComponent<Door>()!;

    /// <summary>
    /// Each z is the centre of that door's doorway, so the straight way east leads through it.
    /// </summary>
    [Theory]
    [InlineData(EnemyYard.PlainDoor, -6f, false)]
    [InlineData(EnemyYard.LockedDoor, 0f, true)]
    public void It_opens_a_closed_door_in_its_way_unlocking_it_first_and_walks_through(string name, float z, bool locked)
    {
        using var yard = new EnemyYardGame();
        var door = DoorNamed(yard, name);
        Assert.Equal(locked, door.locked);
        Assert.Equal(0, door.state);

        // Starts 4 m west of the door wall at x = 14, facing it, and is sent to x = 18 on the far
        // side. PlaceEnemy would set its speed to 0 without still: false.
        yard.PlaceEnemy(new Vector3(10, 0, z), 90f, still: false);
        yard.Run($"call Enemy.CallEnemy 18 0 {EnemyYardGame.F(z)}");
        var opened = false;
        // Stops on the first frame the door leaves state 0, so the position checked below is where
        // the resident stood as it opened.
        for (var i = 0; i < 300 && !opened; i++)
        {
            yard.Run("frames 1");
            opened = door.state != 0;
        }
        Assert.True(opened, "it opened the door");
        Assert.False(door.locked);
        // It opened it from in front, before walking into the leaf.
        Assert.True(yard.Enemy.Transform.Position.X < EnemyYard.DoorWallX - 0.3f);

        yard.Run("wait 4");
        Assert.True(yard.Enemy.Transform.Position.X > EnemyYard.DoorWallX + 1f, "it went through");
        Assert.NotEqual(0, door.state);
    }

    [Fact]
    public void A_door_nailed_shut_only_rattles_each_time_its_rattle_has_ended()
    {
        using var yard = new EnemyYardGame();
        var door = DoorNamed(yard, EnemyYard.PlankedDoor);
        Assert.Equal(2, door.locksCount);

        // One metre west of the wall and standing still, so it stays within reach of the door
        // throughout.
        yard.PlaceEnemy(new Vector3(13f, 0, EnemyYard.DoorZ[2]), 90f);
        // The rattle starts again as soon as the last one has ended (within the frame): count the restarts.
        var rattles = 0;
        // A restart shows as the clip time dropping, for example from 0.48 to 0.01. Starting from
        // the largest float makes the first rattle count too.
        var last = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            yard.Run("frames 1");
            var t = door.animationDoor!.GetTime(DoorClips.Rattle);
            if (door.CurrentClip == DoorClips.Rattle && t < last) rattles++;
            last = t;
        }
        // Two seconds of half-second rattles, one after another.
        Assert.InRange(rattles, 3, 4);
        Assert.Equal(0, door.state);
        Assert.Equal(2, door.locksCount);
    }

    [Fact]
    public void Sent_beyond_a_door_nailed_shut_it_stops_at_the_door_rattling_it_and_searches_there()
    {
        using var yard = new EnemyYardGame();
        var door = DoorNamed(yard, EnemyYard.PlankedDoor);
        var z = EnemyYard.DoorZ[2];
        yard.PlaceEnemy(new Vector3(9, 0, z), 90f, still: false);
        yard.Run($"call Enemy.CallEnemy 18 0 {EnemyYardGame.F(z)}");
        var searched = false;
        for (var i = 0; i < 400 && !searched; i++)
        {
            yard.Run("frames 1");
            // Here searchState turning 1 is the sign that it has given up the walk and begun to
            // search.
            searched = yard.Enemy.searchState == 1;
        }
        Assert.True(searched, "the search ended at the door");
        Assert.Equal(DoorClips.Rattle, door.CurrentClip);
        yard.Run("wait 3");
        var x = yard.Enemy.Transform.Position.X;
        // That is x from 12.5 to 13.7: still close to the door on the west side, 3 s later.
        Assert.InRange(x, EnemyYard.DoorWallX - 1.5f, EnemyYard.DoorWallX - 0.3f);
        Assert.Equal(0, door.state);
    }

    [Fact]
    public void A_way_point_beyond_a_door_nailed_shut_ends_at_the_door_and_it_goes_on_to_another()
    {
        using var yard = new EnemyYardGame();
        yard.Run("set Enemy.patrolTime 2");
        var beyond = yard.Game.Engine.CreateObject("WP_Beyond", new Vector3(18, 0, EnemyYard.DoorZ[2])).Transform;
        var other = yard.Game.Engine.Objects.FindByName("WP_Yard_2")!.Transform;
        // With just two way points, leaving index 0 can only mean going on to index 1.
        yard.Enemy.wayPoints = [beyond, other];
        yard.PlaceEnemy(new Vector3(9, 0, EnemyYard.DoorZ[2]), 90f, still: false);
        // The index is set by hand to match the destination given in the next line, so the wait at
        // the door counts as a wait at point 0.
        yard.Enemy.wpID = 0;
        yard.Run("call Enemy.EnemySetDestination 18 0 6");
        var waited = false;
        for (var i = 0; i < 400 && !waited; i++)
        {
            yard.Run("frames 1");
            waited = yard.Enemy.isWaitingAtPoint;
        }
        Assert.True(waited);
        Assert.Equal(0, yard.Enemy.wpID);
        Assert.True(yard.Enemy.Transform.Position.X < EnemyYard.DoorWallX - 0.3f);
        // Slightly longer than the patrolTime of 2 set above, so the wait has ended and the next
        // point is chosen.
        yard.Run("wait 2.2");
        Assert.Equal(1, yard.Enemy.wpID);
        Assert.Equal(other.Position, yard.Enemy.agentDestination);
    }

    [Fact]
    public void It_leaves_an_open_door_alone()
    {
        using var yard = new EnemyYardGame();
        var door = DoorNamed(yard, EnemyYard.PlainDoor);
        door.InteractDoor(0);
        // Lets the opening clip finish, so the resident meets a door at rest.
        yard.Run("wait 1.5");
        Assert.Equal(1, door.state);
        Assert.False(door.ClipPlaying);

        // Stands 0.8 m west of the wall and 0.9 m short of the doorway's centre, facing along the
        // wall towards it.
        yard.PlaceEnemy(new Vector3(13.2f, 0, EnemyYard.DoorZ[0] - 0.9f), 0f);
        yard.Run("wait 1");
        Assert.Equal(1, door.state);
    }
}
