namespace HushHouse.Engine.Audio;

/// <summary>
/// How one playing sound should sound now. Volume is the source's volume after distance attenuation
/// (0 to 1, before the master volume); pan runs from -1 (left) through 0 to 1 (right).
/// </summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, float Pan, bool Loop, bool Paused);

/// <summary>
/// What plays sound: a real device on the desktop, or nothing at all. The engine decides when every
/// sound starts and ends (so timing is the same with or without a device); a backend only renders
/// voices: one per playing sound, known by a voice id that is never reused.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False for the silent backend.</summary>
    bool IsAudible { get; }
    void SetMasterVolume(float volume);
    void SetPaused(bool paused);

    /// <summary>Starts <paramref name="clip"/> from its beginning as voice <paramref name="voiceId"/>.</summary>
    void PlayVoice(int voiceId, AudioClip clip, in VoiceSettings settings);

    /// <summary>New volume, pitch, pan, looping or pause for a playing voice; sent only when something changed.</summary>
    void UpdateVoice(int voiceId, in VoiceSettings settings);

    /// <summary>Ends a voice (it finished, or its source stopped); the id is not used again.</summary>
    void StopVoice(int voiceId);

    /// <summary>Called once at the end of every frame (a device refills its streams here).</summary>
    void Update();
}

/// <summary>The do-nothing backend for headless runs and machines without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;
    public void SetMasterVolume(float volume) { }
    public void SetPaused(bool paused) { }
    public void PlayVoice(int voiceId, AudioClip clip, in VoiceSettings settings) { }
    public void UpdateVoice(int voiceId, in VoiceSettings settings) { }
    public void StopVoice(int voiceId) { }
    public void Update() { }
}
