/*
 * Checks how the HUD follows what the player looks at and which input mode is set. The dot is
 * compared with its own idle and ready colours, then the stick and the button's text are read
 * after switching to keyboard and mouse and again after switching back to touch.
 */
using System.Numerics;
using HushHouse.Game.Tests.Level;
using HushHouse.Game.World;

namespace HushHouse.Game.Tests.World;

/// <summary>The HUD of a desktop player: an aiming dot, and touch controls only for fingers.</summary>
public class DesktopHudTests
{
    [Fact]
    public void The_aiming_dot_brightens_on_a_door_and_the_stick_goes_while_keys_show_on_the_buttons()
    {
        using var game = LevelPlayer.Open(1);
        game.StartMission();
        var dot = game.Component<AimDot>();
        game.Run("face 0 0; frames 2");
        Assert.Equal(dot.idle, dot.dot!.Color);
        var door = game.Game.Engine.Objects.Components.OfType<Door>().Single(d => d.Name == "Door02");
        game.Run("tp 6.55 0.9 3.0; frames 2");
        game.Look(door.Transform.Position + new Vector3(0f, 1.1f, 0.45f));
        Assert.Equal(dot.ready, dot.dot.Color);

        // The mode is set on the engine directly, so a frame has to run before the HUD shows the
        // change.
        game.Game.Engine.Input.Mode.Set(HushHouse.Engine.Input.InputMode.KeyboardMouse);
        game.Run("frames 1; dump");
        var dump = game.Game.Output.LastJson;
        Assert.False(game.Object("Joystick").ActiveSelf);
        Assert.Equal("E  USE", LevelPlayer.Text(dump, "InteractButtonText"));

        game.Game.Engine.Input.Mode.Set(HushHouse.Engine.Input.InputMode.Touch);
        game.Run("frames 1; dump");
        Assert.True(game.Object("Joystick").ActiveSelf);
        Assert.Equal("USE", LevelPlayer.Text(game.Game.Output.LastJson, "InteractButtonText"));
    }
}
