/*
 * Runs the resident in a small test yard and checks what a player would see and hear of it. The
 * tool test builds a plain game and loads the yard scene itself, because a preference has to be
 * stored before the enemy starts; the other tests use EnemyYardGame, which hands over a ready
 * yard. Each test drives the game with console commands, lets game time pass and then reads the
 * animator, the head or the music source. Footsteps are counted by putting a counting audio
 * backend in place of the current one for a stretch of play.
 */
using System.Numerics;
using HushHouse.Engine.Audio;
using HushHouse.Game.Tests.Support;
using Animations = HushHouse.Game.Enemy.EnemyAnimations;
using Tools = HushHouse.Game.Enemy.EnemyTools;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Tests.Resident;

/// <summary>The figure's weapon, its walk and look-around, its head, its footsteps, and the music that follows its gaze.</summary>
public class LookAndSoundTests
{
    /// <summary>
    /// Stored indices 0 to 3 are usable. With nothing stored, or with 9 or -1, tool 0 is shown
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 0)]
    [InlineData(-1, 0)]
    public void It_carries_the_tool_chosen_on_the_tool_screen(int? stored, int shown)
    {
        using var game = new TestGame();
        EnemyYard.Register(game);
        // The preference is written before the scene is opened, so the enemy already finds it when
        // it starts. Null skips the write, which is the case of a player who never chose a tool.
        if (stored is { } index) Assert.Equal(0, game.Run($"pref set SelectedToolIndex int {index}"));
        Assert.Equal(0, game.Run($"scene {EnemyYard.Name}"));

        var enemy = game.Engine.Objects.FindFirst<HushHouse.Game.Enemy.Enemy>(includeInactive: true)!;
        Assert.Equal(Tools.Names.Length, enemy.tools.Length);
        // Checking every slot proves that the chosen tool is shown and also that the others are
        // hidden.
        for (var i = 0; i < enemy.tools.Length; i++)
            Assert.Equal(i == shown, enemy.tools[i]!.ActiveSelf);
        var outOfRange = stored is < 0 or >= 4;
        // Only a stored index outside the range is logged. A missing one falls back to tool 0
        // silently, since null matches neither side of the pattern above.
        Assert.Equal(outOfRange, game.Engine.Log.Contains("The chosen tool"));
    }

    [Fact]
    public void It_walks_at_a_pace_that_follows_its_speed_with_two_footsteps_a_cycle_and_stands_when_it_stops()
    {
        using var yard = new EnemyYardGame();
        var enemy = yard.Enemy;
        var animator = enemy.animator!;
        // Sent down the far end of the yard, 40 m in a straight line, with the player well out of its way.
        yard.PlacePlayer(0f, 25f);
        yard.PlaceEnemy(new Vector3(-20, 0, -25), 90f, still: false);
        yard.Run("call Enemy.CallEnemy 20 0 -25; wait 1");
        Assert.Equal(Animations.Walk, animator.CurrentStateName);
        Assert.Equal(enemy.walkSpeed, animator.GetFloat("Magnitude"), 2);
        // NormalizedTime counts whole animation cycles, so the difference between two readings is
        // the number of cycles played in between.
        var start = animator.NormalizedTime;
        // Counting the steps also runs the second of play over which the cycles are measured, so
        // both numbers cover the same stretch.
        var steps = CountFootsteps(yard, 1f);
        var cycles = animator.NormalizedTime - start;
        // Speed in metres per second divided by metres per cycle gives cycles per second, and
        // exactly one second was played.
        Assert.Equal(enemy.walkSpeed / Animations.CycleLength, cycles, 1);
        Assert.InRange(steps, 2, 3);

        // Halved speed, halved pace.
        yard.Run("set NavAgent.Speed 1.8; wait 0.5");
        // Read again only after half a second at the new speed, so the change of pace itself is
        // not measured.
        start = animator.NormalizedTime;
        yard.Run("wait 1");
        Assert.Equal(1.8f / Animations.CycleLength, animator.NormalizedTime - start, 1);

        // At the end of the walk it stands (looking around), and the steps stop.
        for (var i = 0; i < 1800 && enemy.searchState != 1; i++) yard.Run("frames 1");
        // Arrival is seen in searchState, but the animator needs a moment more to bring Magnitude
        // down and leave the walk.
        yard.Run("wait 0.5");
        Assert.Equal(0f, animator.GetFloat("Magnitude"), 2);
        Assert.NotEqual(Animations.Walk, animator.CurrentStateName);
        Assert.Equal(0, CountFootsteps(yard, 1.5f));
    }

    [Fact]
    public void It_looks_around_while_Patrol_is_set_and_its_head_turns_to_the_player_it_sees()
    {
        using var yard = new EnemyYardGame();
        // A catch distance of zero keeps the resident from catching the player when the two are
        // placed close together.
        yard.Run("set Enemy.catchDistance 0");
        yard.PlaceEnemy(new Vector3(0, 0, -12), 180f, still: false);
        yard.PlacePlayer(25, 25);
        // The point called is 1 m away, within the 2 m that counts as reached, so the look-around
        // starts almost at once without a walk.
        yard.Run("call Enemy.CallEnemy 0 0 -13; wait 0.8");
        var animator = yard.Enemy.animator!;
        Assert.True(animator.GetBool("Patrol"));
        Assert.Equal(Animations.LookAround, animator.CurrentStateName);
        var head = yard.Enemy.head!;
        var before = head.Forward;
        yard.Run("wait 1");
        // A dot product below 0.95 means the head has turned by more than about 18 degrees.
        Assert.True(Vector3.Dot(before, head.Forward) < 0.95f, "the head swept round");

        // Off to one side of its view, the player is seen, and the head comes round to the player's eyes.
        yard.PlaceEnemy(new Vector3(0, 0, -6), 0f);
        // From (0, -6) facing +z the player is 2.5 m aside and 4.5 m ahead, about 29 degrees off
        // the body's axis: inside the view, yet far enough aside that a head left facing forward
        // would fail the check below.
        yard.PlacePlayer(2.5f, -1.5f);
        yard.Run("wait 1");
        Assert.True(yard.Enemy.seePlayer);
        var eyes = yard.Game.Engine.Objects.FindFirst<HushHouse.Game.Player.PlayerController>()!.cameraTransform!.Position;
        var toEyes = Vector3.Normalize(eyes - head.Position);
        // Above 0.97 the head points within about 14 degrees of the eyes. The next check needs the
        // body to be more than 18 degrees off, so only a turned head can pass both.
        Assert.True(Vector3.Dot(head.Forward, toEyes) > 0.97f, $"head looks along {head.Forward}, the eyes are along {toEyes}");
        Assert.True(Vector3.Dot(yard.Enemy.Transform.Forward, toEyes) < 0.95f, "the head turned, not the body");
    }

    [Fact]
    public void The_danger_music_swells_while_it_sees_the_player_and_ebbs_after()
    {
        using var yard = new EnemyYardGame();
        yard.Run("set Enemy.catchDistance 0");
        var music = yard.Game.Engine.Objects.FindByName("Music")!.GetComponent<AudioSource>()!;
        Assert.Equal(0f, music.Volume);
        yard.PlaceEnemy(new Vector3(0, 0, -6), 0f);
        yard.PlacePlayer(0, 0);
        yard.Run("wait 1");
        var loud = music.Volume;
        Assert.True(loud > 0.4f, $"volume {loud}");
        // This puts the player behind the wall. The volume has only to be lower after a second,
        // not back at zero, because the music fades.
        yard.PlacePlayer(1, 8);
        yard.Run("wait 1");
        Assert.True(music.Volume < loud);
    }

    /// <summary>Footsteps started over <paramref name="seconds"/> (the player stands still, so they are the resident's).</summary>
    private static int CountFootsteps(EnemyYardGame yard, float seconds)
    {
        // The set holds every footstep clip, so any variant that is played counts as a step.
        var steps = new HashSet<AudioClip>(HouseSounds.Shared.Footsteps);
        var counter = new CountingBackend(steps);
        yard.Game.Engine.Audio.UseBackend(counter);
        // Seconds are turned into a whole number of fixed steps, rounded so that float error
        // cannot lose a frame.
        yard.Run($"frames {(int)MathF.Round(seconds / TestGame.Step)}");
        // The counter is taken out again, so play after this call cannot add to the number
        // returned.
        yard.Game.Engine.Audio.UseBackend(new SilentAudioBackend());
        return counter.Started;
    }

    /// <summary>
    /// Counts the voices started with one of the given clips and ignores all other sound, such as
    /// the music. It plays nothing, so the remaining members are empty.
    /// </summary>
    private sealed class CountingBackend(HashSet<AudioClip> clips) : IAudioBackend
    {
        public int Started { get; private set; }
        public bool IsAudible => false;
        public void SetMasterVolume(float volume) { }
        public void SetPaused(bool paused) { }
        public void PlayVoice(int voiceId, AudioClip clip, in VoiceSettings settings)
        {
            if (clips.Contains(clip)) Started++;
        }
        public void UpdateVoice(int voiceId, in VoiceSettings settings) { }
        public void StopVoice(int voiceId) { }
        public void Update() { }
    }
}
