/*
 * Checks that a running scene of clips, an animator and sounds allocates nothing per frame once it
 * has warmed up. The scene has a walker whose body carries the animator and the sound source, and
 * a camera two levels down whose looping clip calls the same FootStep method. After three seconds
 * of warm-up the test measures windows of ten seconds each. It then checks the step count and the
 * animator's state, so that a zero can't come from a scene that stood still.
 */
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Animation;

public class AnimationAllocationTests
{
    /// <summary>A walker that steps on its clip's events and plays a footstep each time.</summary>
    private sealed class Walker : Component
    {
        public AudioSource Source = null!;
        public AudioClip Step = null!;
        public int Steps;
        /// <summary>
        /// Clip events find this method by its name and pass their own number, so Steps is a
        /// weighted sum: a bob adds 1 and a walk lap adds 2.
        /// </summary>
        public void FootStep(int foot)
        {
            Steps += foot;
            Source.PlayOneShot(Step, 0.5f);
        }
    }

    // A looping bed of noise and a short knock, like a room's air and a footstep.
    private static readonly AudioClip Air = new("Air", Synth.FinishLoop(Synth.WhiteNoise(Synth.Samples(2f), 7), 0.5f), Synth.Rate);
    private static readonly AudioClip Step = new("Step", Synth.FinishOneShot(Knock(), 0.8f), Synth.Rate);

    private static float[] Knock()
    {
        var x = new float[Synth.Samples(0.2f)];
        Synth.Knock(x, 0f, 300f, 2f, 0.6f, 0.02f, 11);
        return x;
    }

    [Fact]
    public void Clips_animators_and_sound_sources_allocate_nothing_per_frame()
    {
        using var t = new TestEngine();
        Walker walker = null!;
        Animator animator = null!;
        t.Engine.Scenes.Register("Walk", 0, s =>
        {
            var body = s.Create("Walker");
            var head = body.CreateChild("Head", new Vector3(0, 1.6f, 0));
            var camera = head.CreateChild("Camera");
            var source = body.AddComponent(new AudioSource { Clip = Air, Loop = true, PlayOnAwake = true, SpatialBlend = 1f });
            walker = body.AddComponent(new Walker { Source = source, Step = Step });
            camera.AddComponent(new AudioListener());
            // The empty path moves the camera itself. The camera has no FootStep, so the event has
            // to climb to the Walker on the body.
            camera.AddComponent(new ClipPlayer(new AnimationClip("Bob", 0.5f, WrapMode.Loop)
                .Position("", Interpolation.Smooth, (0f, Vector3.Zero), (0.25f, new Vector3(0, -0.05f, 0)), (0.5f, Vector3.Zero))
                .Event(0.25f, "FootStep", 1)) { PlayOnStart = "Bob" });
            animator = body.AddComponent(new Animator { HeadBone = head.Transform, LookAtWeight = 1f, LookAtPosition = new Vector3(3, 1.6f, 3) });
            animator.AddFloat("Magnitude", 1f);
            animator.AddState("Idle", new AnimationClip("Idle", 1f, WrapMode.Loop));
            animator.AddState("Walk", new AnimationClip("Walk", 1f, WrapMode.Loop)
                .Euler("Head", Interpolation.Linear, (0f, Vector3.Zero), (0.5f, new Vector3(0, 10, 0)), (1f, Vector3.Zero))
                .Event(0.5f, "FootStep", 2),
                (a, time, weight) => a.Transform.LocalPosition = new Vector3(0, 0, time));
            // Magnitude starts at 1, above the 0.1 limit, so Idle gives way without any input and
            // the 0.3 s fade ends well inside the warm-up.
            animator.AddTransition("Idle", "Walk", 0.3f).When("Magnitude", AnimatorConditionMode.Greater, 0.1f);
        });
        t.Engine.Start("Walk");
        t.Seconds(3f); // warm-up: bindings, voice lists and JIT

        // Taken after the warm-up, whose steps must not count.
        var stepsBefore = walker.Steps;
        Assert.Equal(0, Allocations.LeastOfThreeWindows(() => t.Seconds(10f)));
        Assert.Equal(3 * (20 * 1 + 10 * 2), walker.Steps - stepsBefore); // in each 10 s: 20 bobs (1 each) and 10 walk laps (2 each)
        Assert.Equal("Walk", animator.CurrentStateName);
    }
}
