/*
 * Checks where arrows go for points outside the camera's view, first the calculation alone and
 * then the component that shows the arrows. Place puts the camera at the origin with a 60 degree
 * view, a 1280 by 720 screen and a 40 pixel margin, so positions can be worked out by hand. The
 * last test builds a camera, a canvas and marked objects in an engine and counts arrows as targets
 * come and go.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine.Tests.Ui;

public class OffscreenIndicatorTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    private const float Margin = 40f;

    private static bool Place(Vector3 target, out Vector2 at, out float angle, float yaw = 0f) =>
        OffscreenIndicatorMath.TryPlaceArrow(Vector3.Zero, MathUtil.FromEuler(0f, yaw, 0f), 60f, target, Screen, Margin, out at, out angle);

    /// <summary>
    /// The second point appears at tan 29° / tan 30° = 0.96 of the way up, about 14 pixels from the
    /// top. That is inside the 40 pixel margin and still gets no arrow: the margin places arrows
    /// but does not decide who needs one.
    /// </summary>
    [Fact]
    public void A_point_in_view_gets_no_arrow_even_near_the_edge()
    {
        Assert.False(Place(new Vector3(0, 0, 10), out _, out _));
        // Half the vertical view is 30 degrees: just inside at the top edge.
        Assert.False(Place(new Vector3(0, MathF.Tan(29f * MathF.PI / 180f) * 10f, 10f), out _, out _));
    }

    /// <summary>
    /// The inset edges lie at x 40 and 1240 and at y 40 and 680. Screen y grows downwards, while
    /// angles turn anticlockwise from the right, so up is 90.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, 1240f, 360f, 0f)]      // far to the right: the right edge, pointing right
    [InlineData(-10f, 0f, 1f, 40f, 360f, 180f)]     // far to the left
    [InlineData(0f, 10f, 1f, 640f, 40f, 90f)]       // high above: the top edge, pointing up
    [InlineData(0f, -10f, 1f, 640f, 680f, -90f)]    // far below
    [InlineData(3f, 0f, -10f, 1240f, 360f, 0f)]     // behind and to the right: turn right
    [InlineData(0f, 0f, -10f, 640f, 680f, -90f)]    // straight behind: point down
    public void An_arrow_sits_on_the_inset_edge_towards_the_point(float x, float y, float z, float ax, float ay, float angle)
    {
        Assert.True(Place(new Vector3(x, y, z), out var at, out var a));
        Assert.Equal(ax, at.X, 0.5f);
        Assert.Equal(ay, at.Y, 0.5f);
        Assert.Equal(angle, a, 0.5f);
    }

    [Fact]
    public void The_camera_turning_moves_the_point_into_view()
    {
        var target = new Vector3(10f, 0f, 0.5f);
        Assert.True(Place(target, out _, out _));
        Assert.False(Place(target, out _, out _, yaw: 90f));
    }

    [Fact]
    public void The_indicator_shows_one_arrow_per_marked_object_out_of_view_and_reuses_them()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var eye = e.CreateObject("Eye");
        eye.AddComponent(new Camera { FieldOfView = 60f });
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var holder = canvas.CreateChild("Arrows");
        holder.AddComponent(UiRect.Stretch());
        var indicator = holder.AddComponent(new OffscreenIndicator());

        var ahead = e.CreateObject("Ahead", new Vector3(0, 0, 10)).AddComponent(new OffscreenTarget());
        var behind = e.CreateObject("Behind", new Vector3(0, 0, -10)).AddComponent(new OffscreenTarget());
        var right = e.CreateObject("Right", new Vector3(20, 0, 1)).AddComponent(new OffscreenTarget());
        t.Frames(2);
        Assert.Equal(2, indicator.VisibleArrows);
        Assert.Equal(2, indicator.Arrows.Count(a => a.Enabled));

        // A disabled target and an inactive object both drop out. Their arrows are hidden but
        // kept, which is why the list still holds two when only one target returns.
        right.Enabled = false;
        behind.GameObject.SetActive(false);
        t.Frames(1);
        Assert.Equal(0, indicator.VisibleArrows);
        Assert.All(indicator.Arrows, a => Assert.False(a.Enabled));

        behind.GameObject.SetActive(true);
        t.Frames(1);
        Assert.Equal(1, indicator.VisibleArrows);
        Assert.Equal(2, indicator.Arrows.Count);
        _ = ahead;
    }
}
