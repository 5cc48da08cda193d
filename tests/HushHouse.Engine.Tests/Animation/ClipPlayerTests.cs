/*
 * Tests the clip player, which moves objects, colours and active flags along keyed tracks and
 * calls methods at set times. Start registers and starts a scene built by the test's own lambda,
 * which also hands the created objects out through captured locals. A test then either samples a
 * clip at a chosen time, which poses the objects without playing, or plays it and steps simulated
 * time. Listener counts the event calls, so a test can tell a missed event from one that fired
 * twice. One test drives the same door through console commands instead of direct calls.
 */
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Tests.Support;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>Counts the calls a clip makes; stands in for a door's sound hook or a player's footstep.</summary>
    private sealed class Listener : Component
    {
        public int Calls;
        /// <summary>
        /// Keeps the argument of each call in order, so a test sees both how often the event fired
        /// and what it passed.
        /// </summary>
        public readonly List<int> Values = new();
        public void Ping() => Calls++;
        public void Take(int value) => Values.Add(value);
    }

    /// <summary>
    /// The scene is built before this returns, so locals that the lambda assigns, declared as
    /// null!, are set by the time a test uses them. The caller owns the engine and disposes it.
    /// </summary>
    private static TestEngine Start(Action<Scene> build)
    {
        var t = new TestEngine();
        t.Engine.Scenes.Register("Test", 0, s => build(s));
        t.Engine.Start("Test");
        return t;
    }

    /// <summary>A door: the player sits on the frame, the leaf turns about the hinge child.</summary>
    private static AnimationClip DoorOpen() =>
        new AnimationClip("Open", 1f)
            .Euler("Hinge", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
            .Event(0.5f, "Ping");

    /// <summary>
    /// The keys run from 0 at time 0 to 10 at time 1, so X is ten times the eased time. The last
    /// two rows lie outside the clip, where the nearest end key holds.
    /// </summary>
    [Theory]
    [InlineData(Interpolation.Linear, 0.25f, 2.5f)]
    [InlineData(Interpolation.Linear, 0.5f, 5f)]
    [InlineData(Interpolation.Smooth, 0.25f, 1.5625f)] // smoothstep(0.25) = 0.15625
    [InlineData(Interpolation.Smooth, 0.5f, 5f)]
    [InlineData(Interpolation.Linear, -1f, 0f)]
    [InlineData(Interpolation.Linear, 9f, 10f)]
    public void Sampling_interpolates_between_keys_and_holds_the_ends(Interpolation interpolation, float time, float expectedX)
    {
        ClipPlayer player = null!;
        GameObject box = null!;
        using var t = Start(s =>
        {
            // The clip below lists its key at 1 s before the one at 0 s, so the expected values
            // also require keys to be used in order of time, not as written.
            var root = s.Create("root");
            box = root.CreateChild("Box");
            player = root.AddComponent(new ClipPlayer(
                new AnimationClip("Slide", 1f).Position("Box", interpolation, (1f, new Vector3(10, 0, 0)), (0f, Vector3.Zero))));
        });

        player.Sample("Slide", time);

        Assert.Equal(expectedX, box.Transform.LocalPosition.X, 4);
        // Sampling sets a pose only. It must not leave the clip playing.
        Assert.False(player.IsPlaying());
    }

    [Fact]
    public void A_once_clip_plays_for_its_length_fires_its_event_once_and_holds_the_end_pose()
    {
        ClipPlayer player = null!;
        Listener listener = null!;
        GameObject hinge = null!;
        using var t = Start(s =>
        {
            var door = s.Create("Door");
            hinge = door.CreateChild("Hinge");
            listener = door.AddComponent(new Listener());
            player = door.AddComponent(new ClipPlayer(DoorOpen()));
        });
        t.Frames(1);

        Assert.True(player.Play("Open"));
        // Past the event at 0.5 s but short of the end at 1 s, so the clip still plays and has
        // called Ping once.
        t.Seconds(0.9f);
        Assert.True(player.IsPlaying());
        Assert.True(player.IsPlaying("Open"));
        Assert.Equal(1, listener.Calls);

        // Now at 1.1 s, beyond the clip's length. The hinge must stay at its last key and not fall
        // back to the first.
        t.Seconds(0.2f);
        Assert.False(player.IsPlaying());
        Assert.Equal(90f, hinge.Transform.LocalEulerAngles.Y, 2);
        // A further second shows that a finished clip doesn't fire its event again.
        t.Seconds(1f);
        Assert.Equal(1, listener.Calls);
        Assert.Equal(1f, player.ClipLength("Open"));
    }

    [Fact]
    public void A_negative_speed_plays_the_clip_backwards_from_its_end()
    {
        ClipPlayer player = null!;
        Listener listener = null!;
        GameObject hinge = null!;
        using var t = Start(s =>
        {
            var door = s.Create("Door");
            hinge = door.CreateChild("Hinge");
            listener = door.AddComponent(new Listener());
            player = door.AddComponent(new ClipPlayer(DoorOpen()));
        });
        t.Frames(1);

        // At speed -2 the 1 s clip runs from its end to its start in 0.5 s.
        player.SetSpeed("Open", -2f);
        player.Play("Open");
        // No frame has run since Play, so Play itself must apply the first pose.
        Assert.Equal(90f, hinge.Transform.LocalEulerAngles.Y, 2); // starts at the end
        // A quarter second at double speed takes the clip from 1 s back to 0.5 s, which is both
        // half of 90 degrees and the time of the event.
        t.Seconds(0.25f);
        Assert.Equal(45f, hinge.Transform.LocalEulerAngles.Y, 0);
        Assert.Equal(1, listener.Calls); // the event passes going back too
        // That makes 0.55 s in all, just over the 0.5 s the clip needs to reach its start.
        t.Seconds(0.3f);

        Assert.False(player.IsPlaying());
        Assert.Equal(0f, MathUtil.Wrap180(hinge.Transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void Playing_the_clip_that_plays_goes_on_without_rewinding()
    {
        ClipPlayer player = null!;
        using var t = Start(s =>
        {
            var door = s.Create("Door");
            door.CreateChild("Hinge");
            door.AddComponent(new Listener());
            player = door.AddComponent(new ClipPlayer(DoorOpen()));
        });
        t.Frames(1);
        player.Play("Open");
        for (var i = 0; i < 30; i++)
        {
            player.Play("Open"); // a controller asks every frame
            t.Frames(1);
        }
        // Thirty frames at 60 a second make 0.5 s. Had each Play rewound the clip, the time would
        // be that of a single frame.
        Assert.Equal(0.5f, player.GetTime("Open"), 2);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_lap_and_calls_up_to_a_parents_component()
    {
        ClipPlayer player = null!;
        Listener body = null!;
        using var t = Start(s =>
        {
            var playerBody = s.Create("Player");
            body = playerBody.AddComponent(new Listener());
            var camera = playerBody.CreateChild("Camera");
            // The clip sits on the camera, which has no Listener, so both calls must climb to the
            // player's body. Ping is set at 0 to show that an event at the very start fires on the
            // first lap too.
            player = camera.AddComponent(new ClipPlayer(
                new AnimationClip("Walk", 0.5f, WrapMode.Loop).Event(0f, "Ping").Event(0.25f, "Take", 7)));
        });
        t.Frames(1);
        player.Play("Walk");

        t.Seconds(2.1f); // laps begin at 0, 0.5, 1.0, 1.5, 2.0

        Assert.Equal(5, body.Calls);
        // Take comes at 0.25, 0.75, 1.25 and 1.75 s. The fifth would be at 2.25 s, after the test
        // has stopped.
        Assert.Equal([7, 7, 7, 7], body.Values);
        Assert.True(player.IsPlaying());
        Assert.Equal(0, t.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Game_time_pauses_the_clip_and_real_time_clips_go_on()
    {
        ClipPlayer gameClip = null!, menuClip = null!;
        GameObject a = null!, b = null!;
        using var t = Start(s =>
        {
            a = s.Create("a");
            b = s.Create("b");
            // The empty path means the object that carries the player, so each clip moves its own
            // object and X equals the clip time.
            gameClip = a.AddComponent(new ClipPlayer(new AnimationClip("Move", 1f).Position("", Interpolation.Linear, (0f, Vector3.Zero), (1f, Vector3.One))));
            menuClip = b.AddComponent(new ClipPlayer(new AnimationClip("Move", 1f).Position("", Interpolation.Linear, (0f, Vector3.Zero), (1f, Vector3.One))) { UseUnscaledTime = true });
        });
        t.Frames(1);
        gameClip.Play("Move");
        menuClip.Play("Move");
        // Set after both Play calls and before the next frame, so the game clip gets no scaled
        // time at all and must stay at exactly 0.
        t.Engine.Time.TimeScale = 0f;

        t.Seconds(0.5f);

        Assert.Equal(0f, a.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, b.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Ui_colour_alpha_and_active_tracks_drive_an_overlay()
    {
        ClipPlayer player = null!;
        Image blood = null!, fade = null!;
        GameObject banner = null!;
        using var t = Start(s =>
        {
            var overlay = s.Create("Overlay");
            blood = overlay.CreateChild("Blood").AddComponent(new Image { Color = Color.Red.WithAlpha(0f) });
            fade = overlay.CreateChild("Fade").AddComponent(new Image { Color = Color.Black });
            banner = overlay.CreateChild("Banner");
            player = overlay.AddComponent(new ClipPlayer(
                new AnimationClip("Hurt", 1f)
                    .Alpha("Blood", Interpolation.Linear, (0f, 0f), (1f, 0.8f))
                    .Color("Fade", Interpolation.Linear, (0f, Color.Black), (1f, new Color(1, 1, 1, 0)))
                    .Active("Banner", (0f, true), (0.5f, false))));
        });

        // Halfway, alpha is half of 0.8, and each channel of Fade has gone half the way from black
        // (0, 0, 0, 1) to (1, 1, 1, 0). The active flag doesn't blend: it switches at its key at
        // 0.5 s.
        player.Sample("Hurt", 0.5f);
        Assert.Equal(0.4f, blood.Color.A, 4);
        Assert.Equal(1f, blood.Color.R); // alpha only: the colour stays red
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), fade.Color);
        Assert.False(banner.ActiveSelf);

        // Going back in time, the track has to find and show an object that the sample before made
        // inactive.
        player.Sample("Hurt", 0.25f);
        Assert.True(banner.ActiveSelf);
    }

    [Fact]
    public void Through_the_console_a_door_clip_opens_stands_still_while_paused_and_finishes()
    {
        GameObject hinge = null!;
        using var t = Start(s =>
        {
            var door = s.Create("Door");
            hinge = door.CreateChild("Hinge");
            door.AddComponent(new Listener());
            door.AddComponent(new ClipPlayer(DoorOpen()));
        });

        // The clip runs for 0.5 s before time stops, so the hinge stands near 45 degrees. The 2 s
        // wait passes in real time and must not move it.
        Assert.Equal(0, t.Run("wait 0.1; call ClipPlayer.Play Open; wait 0.5; timescale 0; wait 2; call ClipPlayer.IsPlaying"));
        Assert.Equal("call: ClipPlayer.IsPlaying returned True", t.Output.Messages[^1]);
        // Compared in whole degrees, because one frame more or less turns the hinge by 1.5 degrees
        // at most and the aim is only to show that it stopped halfway.
        Assert.Equal(45f, hinge.Transform.LocalEulerAngles.Y, 0);

        Assert.Equal(0, t.Run("timescale 1; wait 0.6; call ClipPlayer.IsPlaying; get Listener.Calls"));
        // The get that ran last answers in JSON, so the latest message is still the one from the
        // call.
        Assert.Equal("call: ClipPlayer.IsPlaying returned False", t.Output.Messages[^1]);
        Assert.Equal(1, t.Output.LastJson.GetProperty("value").GetInt32());
        Assert.Equal(90f, hinge.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Unknown_clips_are_reported_not_thrown()
    {
        ClipPlayer player = null!;
        // A player without clips, so any name is unknown to it.
        using var t = Start(s => player = s.Create("x").AddComponent(new ClipPlayer()));

        Assert.False(player.Play("Nope"));
        Assert.Equal(0f, player.ClipLength("Nope"));
        Assert.False(player.IsPlaying("Nope"));
        // Three lookups leave two warnings, so one of them is expected to add none of its own.
        Assert.Equal(2, t.Engine.Log.WarningCount);
    }
}
