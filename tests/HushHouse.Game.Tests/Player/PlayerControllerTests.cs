/*
 * Plays the first-person player through console scripts in a test scene and checks walking,
 * crouching and fall damage. StartFree gives every test its own running game; scripts then
 * teleport, turn and move the player, and the helpers read its state back as JSON from the
 * console's output. Such a reading is a snapshot, so the state is inspected again after each
 * script that should change it.
 */
using System.Text.Json;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Player;

public class PlayerControllerTests
{
    /// <summary>
    /// Lets 3.5 s pass after the scene opens before a test gives its first order. The caller
    /// disposes the game.
    /// </summary>
    private static TestGame StartFree()
    {
        var game = new TestGame();
        RigTestScene.Register(game);
        Assert.Equal(0, game.Run($"scene {RigTestScene.Name}; wait 3.5"));
        return game;
    }

    private static JsonElement Player(TestGame game)
    {
        Assert.Equal(0, game.Run("inspect PlayerController"));
        return game.Output.LastJson;
    }

    /// <summary>
    /// Gives x, y, z in that order; index 1 is the height.
    /// </summary>
    private static float[] Position(JsonElement inspect) =>
        inspect.GetProperty("position").EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();

    [Fact]
    public void Walking_covers_speed_times_time_and_stops_at_a_wall()
    {
        using var game = StartFree();
        var speed = Player(game).GetProperty("members").GetProperty("moveSpeed").GetDouble();
        game.Run("tp -3 0.05 -6; face 0 0; wait 0.2");
        game.Run("axis Vertical 1 2; wait 0.1");
        // Facing 0 looks along +Z, so the distance walked is the new z minus the starting -6. The
        // range leaves room for getting up to speed and for the frame step.
        var moved = Position(Player(game))[2] - -6f;
        Assert.InRange(moved, speed * 2 * 0.9, speed * 2 * 1.05);

        // Straight at the wall 5 m ahead for long enough to pass it several times over.
        game.Run("tp 0 0.05 0; face 0 0; wait 0.1; axis Vertical 1 4");
        var z = Position(Player(game))[2];
        // The wall stands at z = 5 and the player's position must stay at least 0.29 m short of
        // it, so z may not exceed 4.71; the lower bound shows that the wall was really approached.
        Assert.InRange(z, 4.0f, 5.0f - 0.29f);
    }

    /// <summary>
    /// Finds the camera among the objects that carry a ClipPlayer, and takes its y.
    /// </summary>
    private static float CameraHeight(TestGame game)
    {
        Assert.Equal(0, game.Run("list ClipPlayer"));
        var head = game.Output.LastJson.EnumerateArray().First(e => e.GetProperty("object").GetString() == "PlayerCamera");
        return (float)head.GetProperty("position")[1].GetDouble();
    }

    private static bool Crouched(TestGame game) => Player(game).GetProperty("members").GetProperty("crouch").GetBoolean();

    /// <summary>
    /// The same press crouches and stands up, so its effect depends on the state before it. The
    /// player stays crouched through the teleport into the passage, which makes the press there a
    /// request to stand.
    /// </summary>
    [Fact]
    public void Crouching_lowers_the_view_and_a_low_ceiling_keeps_the_player_down()
    {
        using var game = StartFree();
        var standing = CameraHeight(game);
        game.Run("press Crouch; wait 1");
        Assert.True(Crouched(game));
        Assert.True(CameraHeight(game) < standing - 0.4f);

        // Under the low passage the head-room probe refuses to stand up.
        game.Run($"tp {RigTestScene.LowPassage.X} {RigTestScene.LowPassage.Y} {RigTestScene.LowPassage.Z}; wait 0.5; press Crouch; wait 0.5");
        Assert.True(Crouched(game));

        game.Run("tp -3 0.05 0; wait 0.5; press Crouch; wait 1");
        Assert.False(Crouched(game));
        Assert.Equal(standing, CameraHeight(game), 1);
    }

    [Fact]
    public void A_hard_fall_breaks_the_legs_until_they_heal()
    {
        using var game = StartFree();
        var p = RigTestScene.PlatformTop;
        // Walk off the platform's edge (it is 2 m wide) and drop 4 m.
        game.Run($"tp {p.X} {p.Y} {p.Z}; face 90 0; wait 0.3; axis Vertical 1 1.6");
        var broken = Player(game).GetProperty("members");
        Assert.True(broken.GetProperty("lockedMovement").GetBoolean());
        // Nobody pressed "Crouch" in this test: the fall itself forces the player down.
        Assert.True(broken.GetProperty("crouch").GetBoolean());
        Assert.Contains(game.Engine.Objects.FindByName("BloodScreen")!.GetComponent<HushHouse.Engine.Animation.ClipPlayer>()!.CurrentClip, new[] { "BloodPulsing" });

        // The healing time is read from the player, so the test follows whatever value is set
        // there. The walking attempt uses up one second first, so the wait that follows ends past
        // the healing.
        var healAfter = broken.GetProperty("legsFixTime").GetDouble();
        var before = Position(Player(game));
        game.Run("axis Vertical 1 1");
        // Facing 90 looks along +X, so x is the coordinate a step would change.
        Assert.Equal(before[0], Position(Player(game))[0], 2); // cannot walk while the legs are broken
        game.Run($"wait {healAfter}");
        var healed = Player(game).GetProperty("members");
        Assert.False(healed.GetProperty("lockedMovement").GetBoolean());
        Assert.True(healed.GetProperty("crouch").GetBoolean()); // still down until "Crouch" is pressed
    }

    [Fact]
    public void A_short_drop_does_not_break_the_legs()
    {
        using var game = StartFree();
        // Starts little more than a metre up, against the 4 m of the hard fall, and waits long
        // enough to land before looking at the legs.
        game.Run("tp 0 1.2 -3; wait 1.5");
        Assert.False(Player(game).GetProperty("members").GetProperty("lockedMovement").GetBoolean());
    }
}
