/*
 * Tests sound sources, one-shots, sounds at a point, the listener pause and the master volume
 * without a sound device. Start puts a RecordingBackend into the engine before the scene starts,
 * so even sounds that play on awake are recorded. Tests then play clips, step simulated time and
 * compare what the source reports with the voices the backend holds. A voice is in the backend's
 * table from PlayVoice until StopVoice, so an empty table means that all playback has ended.
 */
using System.Numerics;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>A backend that writes down what it is told, as a device would receive it.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly Dictionary<int, (AudioClip Clip, VoiceSettings Settings)> Voices = new();
        public readonly List<int> Stopped = new();
        /// <summary>
        /// Starts outside the range from 0 to 1, so a volume that was never handed over can't pass
        /// for a real one.
        /// </summary>
        public float MasterVolume = -1f;
        public bool IsAudible => true;
        public void SetMasterVolume(float volume) => MasterVolume = volume;
        public void SetPaused(bool paused) { }
        public void PlayVoice(int voiceId, AudioClip clip, in VoiceSettings settings) => Voices[voiceId] = (clip, settings);
        /// <summary>
        /// Reading the old entry throws if the id isn't playing, so an update for a voice that was
        /// never started, or was already stopped, fails the test.
        /// </summary>
        public void UpdateVoice(int voiceId, in VoiceSettings settings) => Voices[voiceId] = (Voices[voiceId].Clip, settings);
        public void Update() { }
        public void StopVoice(int voiceId)
        {
            Voices.Remove(voiceId);
            Stopped.Add(voiceId);
        }
    }

    /// <summary>
    /// A silent clip at 1000 samples a second, so 0.5 s is 500 samples. Only the length matters,
    /// since nothing listens to the samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The caller disposes the returned engine. One frame has already run when a test gets it.
    /// </summary>
    private static TestEngine Start(Action<Scene> build, out RecordingBackend backend)
    {
        var t = new TestEngine();
        backend = new RecordingBackend();
        t.Engine.Audio.UseBackend(backend);
        t.Engine.Scenes.Register("Test", 0, s => build(s));
        t.Engine.Start("Test");
        t.Frames(1);
        return t;
    }

    /// <summary>
    /// The 0.5 s clip should last 0.5 / pitch: 0.5 s, 0.25 s and 1 s. Each row checks 0.05 s before
    /// and after that moment.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.45f, 0.55f)]
    [InlineData(2f, 0.2f, 0.3f)]
    [InlineData(0.5f, 0.95f, 1.05f)]
    public void A_source_plays_for_its_clips_length_over_its_pitch(float pitch, float stillPlayingAt, float doneAt)
    {
        AudioSource source = null!;
        using var t = Start(s => source = s.Create("Speaker").AddComponent(new AudioSource { Clip = Tone("beep", 0.5f), Pitch = pitch }), out var backend);

        source.Play();
        t.Seconds(stillPlayingAt);
        Assert.True(source.IsPlaying);
        Assert.Single(backend.Voices);
        // Time adds up, so only the rest is stepped.
        t.Seconds(doneAt - stillPlayingAt);

        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Voices);
        Assert.Equal(0, t.Engine.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void One_shots_play_over_the_looping_clip_and_end_on_their_own()
    {
        AudioSource source = null!;
        using var t = Start(s => source = s.Create("Player").AddComponent(new AudioSource { Clip = Tone("drone", 1f), Loop = true, Volume = 0.5f }), out var backend);
        source.Play();

        source.PlayOneShot(Tone("step", 0.2f), 0.6f);
        Assert.Equal(2, t.Engine.Audio.PlayingVoiceCount);
        // The one-shot's scale multiplies the source's volume, 0.5 * 0.6 = 0.3, and the one-shot
        // doesn't take over the source's Loop.
        Assert.Contains(backend.Voices.Values, v => v.Clip.Name == "step" && Math.Abs(v.Settings.Volume - 0.3f) < 1e-6f && !v.Settings.Loop);
        Assert.Contains(backend.Voices.Values, v => v.Clip.Name == "drone" && v.Settings.Loop);

        t.Seconds(3f);
        Assert.True(source.IsPlaying); // the loop goes on
        Assert.Equal(1, t.Engine.Audio.PlayingVoiceCount);
        // After 3 s of a looping 1 s clip the time must have wrapped and not read 3.
        Assert.InRange(source.PlaybackTime, 0f, 1f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void A_clip_at_a_point_is_heard_by_distance_and_side_and_its_object_goes_when_it_ends()
    {
        using var t = Start(s =>
        {
            var cam = s.Create("Camera");
            cam.AddComponent(new AudioListener());
        }, out var backend);
        var audio = t.Engine.Audio;

        var near = audio.PlayClipAtPoint(Tone("creak", 0.5f), new Vector3(0.5f, 0, 0))!;
        var right = audio.PlayClipAtPoint(Tone("creak", 0.5f), new Vector3(5, 0, 0))!;
        var gone = audio.PlayClipAtPoint(Tone("creak", 0.5f), new Vector3(-100, 0, 0))!;
        t.Frames(1);

        // The indexes follow the order of the three calls. That rests on the dictionary listing
        // entries as they were added, which it does in practice while none has been removed.
        var volumes = backend.Voices.Values.Select(v => v.Settings).ToList();
        Assert.Equal(1f, volumes[0].Volume, 5);
        Assert.InRange(volumes[1].Volume, 0.05f, 0.5f);
        Assert.Equal(1f, volumes[1].Pan, 4); // to the right
        // Too far away to hear, yet it keeps a voice and an object until its clip ends, so there
        // are still three objects to count.
        Assert.Equal(0f, volumes[2].Volume);
        Assert.Equal(-1f, volumes[2].Pan, 4);
        Assert.Equal(3, t.Engine.Objects.Objects.Count(o => o.Name == "One shot audio"));

        t.Seconds(0.6f);

        Assert.True(near.GameObject.IsDestroyed && right.GameObject.IsDestroyed && gone.GameObject.IsDestroyed);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void The_listener_pause_freezes_sources_except_those_that_ignore_it()
    {
        AudioSource music = null!, menu = null!;
        using var t = Start(s =>
        {
            music = s.Create("Music").AddComponent(new AudioSource { Clip = Tone("music", 1f) });
            menu = s.Create("Menu").AddComponent(new AudioSource { Clip = Tone("menu", 1f), IgnoreListenerPause = true });
        }, out var backend);
        music.Play();
        menu.Play();
        t.Seconds(0.25f);

        t.Engine.Audio.Paused = true;
        t.Seconds(2f);
        Assert.True(music.IsPlaying);
        // The time stands where the pause caught it, and IsPlaying stays true because a paused
        // source hasn't finished.
        Assert.Equal(0.25f, music.PlaybackTime, 2);
        Assert.Contains(backend.Voices.Values, v => v.Clip.Name == "music" && v.Settings.Paused);
        // This source ignored the pause, so its 1 s clip ran out during the 2 s.
        Assert.False(menu.IsPlaying);

        // A sound started while paused waits too, and a clip at a point outlives the pause.
        var point = t.Engine.Audio.PlayClipAtPoint(Tone("knock", 0.1f), Vector3.Zero)!;
        t.Seconds(1f);
        Assert.False(point.GameObject.IsDestroyed);

        t.Engine.Audio.Paused = false;
        t.Seconds(0.5f);
        // 0.25 s before the pause and 0.5 s after it. The 3 s in between don't count.
        Assert.Equal(0.75f, music.PlaybackTime, 2);
        Assert.True(point.GameObject.IsDestroyed);
    }

    [Fact]
    public void Sources_playing_on_awake_start_with_the_scene_and_stop_when_their_object_is_hidden()
    {
        AudioSource ambience = null!;
        GameObject room = null!;
        using var t = Start(s =>
        {
            room = s.Create("Room");
            ambience = room.AddComponent(new AudioSource { Clip = Tone("wind", 2f), Loop = true, PlayOnAwake = true });
        }, out var backend);
        Assert.True(ambience.IsPlaying);

        // No frame runs after this, so hiding the object must stop the voice at once.
        room.SetActive(false);

        Assert.False(ambience.IsPlaying);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Master_volume_is_clamped_and_handed_to_the_backend()
    {
        using var t = Start(_ => { }, out var backend);
        t.Engine.Audio.Volume = 1.7f;
        Assert.Equal(1f, backend.MasterVolume);
        // NaN fails every comparison, so a clamp made of plain less-than and greater-than tests
        // would let it through.
        t.Engine.Audio.Volume = float.NaN;
        Assert.Equal(1f, t.Engine.Audio.Volume);
        t.Engine.Audio.Volume = 0.3f;
        Assert.Equal(0.3f, backend.MasterVolume);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_plays_nothing()
    {
        AudioSource source = null!;
        using var t = Start(s => source = s.Create("Empty").AddComponent(new AudioSource()), out var backend);

        source.Play();
        source.PlayOneShot(null);
        Assert.Null(t.Engine.Audio.PlayClipAtPoint(null, Vector3.Zero));

        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Voices);
        // One warning for each of the three calls: Play, PlayOneShot and PlayClipAtPoint.
        Assert.Equal(3, t.Engine.Log.WarningCount);
    }
}
