using System.Numerics;

namespace HushHouse.Engine.Audio;

/// <summary>
/// The listener side of sound: master volume, the global pause switch (sources stand still while it is on,
/// except those marked to ignore it), the active <see cref="AudioListener"/>, one-shot sounds at a world
/// point, and the bank of sounds the game registers.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameEngine _engine;
    private float _volume = 1f;
    private bool _paused;
    private int _nextVoiceId;

    internal AudioSystem(GameEngine engine)
    {
        _engine = engine;
        engine.AfterFrame += UpdateBackend;
    }

    public IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    /// <summary>Chooses the backend; done once at start-up, before anything plays.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        backend.SetMasterVolume(_volume);
        backend.SetPaused(_paused);
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            Backend.SetMasterVolume(_volume);
        }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            Backend.SetPaused(value);
        }
    }

    /// <summary>The ears: the most recently enabled listener, or null (then every sound is heard unattenuated).</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>Sounds playing now, over all sources.</summary>
    public int PlayingVoiceCount { get; internal set; }

    /// <summary>The sounds the game registered, by name.</summary>
    public SoundBank Sounds { get; } = new();

    /// <summary>
    /// Plays a clip once at a world point through a temporary object that removes itself when the sound ends.
    /// Returns that source, or null when there is no clip.
    /// </summary>
    public AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            _engine.Log.Warning("PlayClipAtPoint: no clip given.");
            return null;
        }
        var go = _engine.CreateObject("One shot audio", position);
        var source = go.AddComponent(new AudioSource { Clip = clip, Volume = volume, SpatialBlend = 1f, DestroyWhenDone = true });
        source.Play();
        return source;
    }

    internal int NextVoiceId() => ++_nextVoiceId;

    private void UpdateBackend() => Backend.Update();
}
