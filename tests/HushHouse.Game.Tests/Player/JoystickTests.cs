/*
 * Drives an on-screen joystick with simulated pointer events and reads back the horizontal and
 * vertical input axes it feeds. Setup builds a fresh game with one stick on a canvas, and each
 * test disposes that game. The tests cover the drag's scaling and limit, the release, the handover
 * of axis ownership when sticks are hidden and shown, and keyboard input on an axis that a stick
 * owns.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Player;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Player;

public class JoystickTests
{
    // A 200×200 base centred at (300, 500) on a 1280×720 canvas at scale 1.
    private static readonly Vector2 Centre = new(300, 500);
    private const float Size = 200f;

    /// <summary>
    /// The frame run at the end lets the new stick start up before a test touches it. The caller
    /// owns the returned game and must dispose it.
    /// </summary>
    private static (TestGame game, JoystickControll stick) Setup()
    {
        var game = new TestGame();
        var canvas = UiBuilder.Canvas(game.Engine.Scenes.Active, "HudCanvas");
        var baseImage = UiBuilder.Image(canvas, "Stick", UiRect.At(Vector2.Zero, Centre, new Vector2(Size, Size), new Vector2(0.5f, 0.5f)), Color.White);
        UiBuilder.Image(baseImage.GameObject, "Knob", UiBuilder.Centered(0, 0, 80, 80), Color.White);
        var stick = baseImage.GameObject.AddComponent(new JoystickControll());
        game.Frames(1);
        return (game, stick);
    }

    private static float H(TestGame g) => g.Engine.Input.GetAxis(InputNames.Horizontal);
    private static float V(TestGame g) => g.Engine.Input.GetAxis(InputNames.Vertical);

    /// <summary>
    /// Offsets are fractions of the base's full width, so 0.5 is 100 units, the rim, and 1 is a
    /// full deflection. A drag of (1, 1) has length 1.414 and is scaled back to 0.7071 on both
    /// axes.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)] // the edge of the base gives half deflection
    [InlineData(-0.25f, -0.25f, -0.25f, -0.25f)]
    public void A_drag_from_the_pivot_sets_both_axes_within_the_unit_circle(float fx, float fy, float h, float v)
    {
        var (game, stick) = Setup();
        using var _ = game;
        game.Engine.Ui.PointerDown(0, Centre);
        game.Frames(1);
        // Screen y grows downwards; pushing the stick up is a positive "Vertical".
        game.Engine.Ui.PointerMove(0, Centre + new Vector2(fx * Size, -fy * Size));
        game.Frames(1);
        Assert.Equal(h, H(game), 3);
        Assert.Equal(v, V(game), 3);
        var knob = stick.joystickCircle!.Rect!.AnchoredPosition;
        // The knob travels half the base's width at full deflection: h = 0.6 puts it 0.6 × 200 ×
        // 0.5 = 60 units from the centre.
        Assert.Equal(h * Size * 0.5f, knob.X, 2);

        game.Engine.Ui.PointerUp(0, Centre + new Vector2(fx * Size, -fy * Size));
        game.Frames(1);
        Assert.Equal((0f, 0f), (H(game), V(game)));
        Assert.Equal(Vector2.Zero, stick.joystickCircle.Rect.AnchoredPosition);
    }

    [Fact]
    public void Hiding_the_stick_gives_up_its_axes_and_showing_it_claims_them_anew_at_zero()
    {
        var (game, stick) = Setup();
        using var _ = game;
        Assert.Same(stick, game.Engine.Input.AxisOwner(InputNames.Vertical));
        // Leaves a deflection behind, so that the zeros read after hiding and after showing again
        // show that it was dropped.
        stick.UpdateAxis(new Vector2(0.3f, 0.4f));

        stick.GameObject.SetActive(false);
        Assert.Null(game.Engine.Input.AxisOwner(InputNames.Vertical));
        Assert.Equal(0f, V(game));

        // While the first stick is hidden a second one may own the axes; the first then stays inert.
        var second = game.Engine.CreateObject("Stick2").AddComponent(new JoystickControll());
        stick.GameObject.SetActive(true);
        Assert.False(stick.ownsAxes);
        Assert.True(second.ownsAxes);
        // Axes are claimed when a stick is enabled, so the first is switched off and on again once
        // the second has let go of them.
        second.GameObject.SetActive(false);
        stick.GameObject.SetActive(false);
        stick.GameObject.SetActive(true);
        Assert.True(stick.ownsAxes);
        game.Frames(1);
        Assert.Equal(0f, V(game));
    }

    [Fact]
    public void The_keyboard_feeds_the_same_axis_the_stick_owns()
    {
        var (game, _) = Setup();
        using var __ = game;
        // The stick is at rest yet owns the axis; its zero must not override the key's value.
        game.Engine.Input.SetAxis(InputNames.Vertical, HushHouse.Engine.Input.InputFeed.Keyboard, 1f);
        game.Frames(1);
        Assert.Equal(1f, V(game));
    }
}
