namespace HushHouse.Engine.Audio;

/// <summary>What plays sound: a real device on the desktop, or nothing at all.</summary>
public interface IAudioBackend
{
    /// <summary>False for the silent backend.</summary>
    bool IsAudible { get; }
    void SetMasterVolume(float volume);
    void SetPaused(bool paused);
}

/// <summary>The do-nothing backend for headless runs and machines without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;
    public void SetMasterVolume(float volume) { }
    public void SetPaused(bool paused) { }
}

/// <summary>The listener: master volume and the global pause switch.</summary>
public sealed class AudioSystem
{
    private float _volume = 1f;
    private bool _paused;

    public IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    public void UseBackend(IAudioBackend backend)
    {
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
}
