/*
 * Checks that the opening banner keeps the player from opening a door, and that leaving a hiding
 * place does not alert the resident. The first test plays a level through LevelPlayer and tries
 * the same door before and after the lock ends; the second uses the Resident set-up and reads what
 * the enemy noticed.
 */
using System.Numerics;
using HushHouse.Game.Player;
using HushHouse.Game.Tests.Hide;
using HushHouse.Game.Tests.Level;

namespace HushHouse.Game.Tests.World;

/// <summary>What a player held fast or just out of hiding can and cannot do.</summary>
public class LockedReachTests
{
    [Fact]
    public void A_door_cannot_be_opened_from_behind_the_opening_banner_but_can_once_play_starts()
    {
        using var game = LevelPlayer.Open(1);
        var door = game.Game.Engine.Objects.Components.OfType<HushHouse.Game.World.Door>().Single(d => d.Name == "Door02");
        game.Run("click StartButton; frames 1");
        Assert.True(game.Component<PlayerController>().locked, "the banner holds the player");
        // Puts the player within reach although movement is held, so the door staying shut is not
        // a matter of distance.
        game.Run("tp 6.55 0.9 3.0; frames 2");
        game.Look(door.Transform.Position + new Vector3(0f, 1.1f, 0.45f));
        game.Run("press Interact; wait 1.2");
        Assert.Equal(0, door.state);
        Assert.Null(game.Component<HushHouse.Game.World.Interact>().Target);

        game.Run("wait 2.5");
        Assert.False(game.Component<PlayerController>().locked);
        game.ParkResident();
        // The same aim and press as before, which leaves the lock as the difference between the
        // two attempts.
        game.Look(door.Transform.Position + new Vector3(0f, 1.1f, 0.45f));
        game.Run("press Interact; wait 1.2");
        Assert.NotEqual(0, door.state);
    }

    [Fact]
    public void Getting_out_of_a_hiding_place_makes_no_sound_the_resident_hears()
    {
        using var r = HushHouse.Game.Tests.Catch.Resident.Start();
        r.Put(HideYard.BedAt + new Vector3(1.25f, 0f, -3f), 180f);    // 3 m from the way out, its back to it
        r.Place(HideYard.Bed).Interact();
        r.Frames(10);
        r.Game.Run("press Unhide; frames 10");
        Assert.Null(r.Player.hidePlace);
        // Zero is the value of a point that was never recorded, so a noise that reached the
        // resident would show here.
        Assert.Equal(Vector3.Zero, r.Enemy.lastSawPoint);
        Assert.False(r.Enemy.seePlayer || r.Enemy.chasePlayer);
    }
}
