/*
 * Fills a scene with fifty updating objects and a UI button, runs sixty frames so that one-off
 * work is over, then requires that 200 further frames can pass without allocating.
 */
using HushHouse.Engine.Objects;
using HushHouse.Engine.Tests.Support;
using HushHouse.Engine.Ui;
using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Tests.Core;

public class AllocationTests
{
    /// <summary>
    /// Its Update only raises an integer and allocates nothing itself, so any allocation measured
    /// comes from the code driving the frame.
    /// </summary>
    private sealed class Idle : Component
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    [Fact]
    public void An_idle_frame_allocates_nothing()
    {
        using var t = new TestEngine();
        t.Engine.Input.RegisterButton("Interact");
        t.Engine.Input.RegisterAxis("Horizontal");
        t.Engine.Scenes.Register("Idle", 0, scene =>
        {
            for (var i = 0; i < 50; i++) scene.Create("thing" + i).AddComponent(new Idle());
            var canvas = UiBuilder.Canvas(scene, "Canvas");
            UiBuilder.Button(canvas, "Button", UiBuilder.Centered(0, 0, 100, 40), "OK", Color.White);
        });
        t.Engine.Start("Idle");
        t.Frames(60); // warm-up: first-frame start steps, list growth, JIT

        Assert.Equal(0, Allocations.LeastOfThreeWindows(() => t.Frames(200)));
    }
}
