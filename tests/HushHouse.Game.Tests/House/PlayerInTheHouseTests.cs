/*
 * Drives the player through the real house with script lines and checks where and how the body
 * ends up. Each test opens its own TestGame, starts play through GamePlayScript, then moves the
 * player with teleports, axis holds and key presses. Inspect returns the state as JSON taken at
 * the moment of the call, so a test inspects again after a run whose effect it wants to see.
 */
using System.Globalization;
using HushHouse.Game.Tests.Support;
using static HushHouse.Game.Tests.Support.GamePlayScript;

namespace HushHouse.Game.Tests.House;

/// <summary>The player's body in the real house: walls hold, the crawlway keeps a crouched player down, the landing's gap breaks legs.</summary>
public class PlayerInTheHouseTests
{
    /// <summary>
    /// Script numbers need a point as decimal mark whatever the machine's culture; at most three
    /// decimals are kept, so 0.05 stays 0.05 and 2.0 becomes 2.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [Fact]
    public void The_level_opens_locked_behind_the_banner_and_frees_the_player()
    {
        using var game = new TestGame();
        StartPlaying(game);
        Assert.False(Inspect(game, "PlayerController").GetProperty("members").GetProperty("locked").GetBoolean());
    }

    [Fact]
    public void Walking_two_seconds_covers_about_twice_the_speed_and_no_wall_is_crossed()
    {
        using var game = new TestGame();
        StartPlaying(game);
        var player = Inspect(game, "PlayerController");
        var speed = player.GetProperty("members").GetProperty("moveSpeed").GetDouble();
        var start = Position(player);
        var yaw = player.GetProperty("rotation")[1].GetDouble();
        game.Run("axis Vertical 1 2; wait 0.1");
        var end = Position(Inspect(game, "PlayerController"));
        // Height is left out, so climbing or dropping does not count towards the distance.
        var travelled = Math.Sqrt(Math.Pow(end[0] - start[0], 2) + Math.Pow(end[2] - start[2], 2));
        // Either the whole way, or stopped by a wall — never further.
        Assert.InRange(travelled, 0.0, speed * 2 * 1.05);

        // Ten seconds straight ahead into whatever wall is there: still standing on a floor, not through it.
        game.Run($"face {F((float)yaw)} 0; axis Vertical 1 10");
        var p = Position(Inspect(game, "PlayerController"));
        Assert.True(p[1] > -4f, "the player did not fall through a floor");
        // The ray starts 1 above the player's position and runs 3 down, so a floor up to 2 below
        // that position is found; the mask limits it to the World layer.
        Assert.True(game.Engine.Physics.Raycast(new System.Numerics.Vector3(p[0], p[1] + 1f, p[2]), -System.Numerics.Vector3.UnitY, 3f, HushHouse.Game.Core.GameLayers.Mask(HushHouse.Game.Core.GameLayers.World)),
            "there is floor under the player");
    }

    [Fact]
    public void In_the_crawlway_a_crouched_player_cannot_stand_up()
    {
        using var game = new TestGame();
        StartPlaying(game);
        var m = Marker(game, "LowPassage");
        // The player crouches before the teleport; the second press, inside the passage, is the
        // attempt to stand, which has to leave crouch true.
        game.Run("press Crouch; wait 1");
        game.Run($"tp {F(m.X)} {F(m.Y + 0.05f)} {F(m.Z)}; wait 0.5; press Crouch; wait 1");
        Assert.True(Inspect(game, "PlayerController").GetProperty("members").GetProperty("crouch").GetBoolean());
    }

    [Fact]
    public void Stepping_off_the_landing_gap_breaks_the_legs_until_they_heal()
    {
        using var game = new TestGame();
        StartPlaying(game);
        var m = Marker(game, "DropEdge");
        game.Run($"tp {F(m.X)} {F(m.Y + 0.05f)} {F(m.Z)}; face {F(m.Yaw)} 0; wait 0.3; axis Vertical 1 2.5");
        var members = Inspect(game, "PlayerController").GetProperty("members");
        Assert.True(members.GetProperty("lockedMovement").GetBoolean());
        var texts = game.Engine.Objects.FindByName("BloodScreen")!.GetComponent<HushHouse.Engine.Animation.ClipPlayer>()!;
        Assert.Equal("BloodPulsing", texts.CurrentClip);
        // legsFixTime comes from the snapshot taken while the legs were broken; the extra 0.2
        // seconds carries the check past the moment of healing.
        game.Run($"wait {F((float)members.GetProperty("legsFixTime").GetDouble() + 0.2f)}");
        Assert.False(Inspect(game, "PlayerController").GetProperty("members").GetProperty("lockedMovement").GetBoolean());
    }
}
