using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Audio;

/// <summary>
/// Plays sounds from an object: its own clip (with Play, Stop, Pause and looping) and any number of
/// one-shot clips on top. Sounds advance in real time at the source's pitch, so whether a source is
/// playing is known exactly with or without a sound device. A spatial source (blend above 0) is quieter
/// with distance from the listener, silent beyond <see cref="MaxDistance"/>, and panned to its side.
/// Sources stand still while the listener is paused, unless <see cref="IgnoreListenerPause"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float VolumeScale;
        public double Position;
        public bool Main;
        public VoiceSettings Sent;
    }

    private readonly List<Voice> _voices = new();
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 25f;

    public AudioClip? Clip;
    public bool Loop;

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled (scene start included).</summary>
    public bool PlayOnAwake;

    /// <summary>Keeps playing while the listener is paused (pause-menu sounds).</summary>
    public bool IgnoreListenerPause;

    /// <summary>When its last sound ends, the source removes its object (clips played at a point).</summary>
    internal bool DestroyWhenDone;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. Kept between 0.05 and 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 3f) : 1f;
    }

    /// <summary>0 plays flat (music, interface), 1 fully in the world.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Within this distance a spatial sound plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>From this distance on a spatial sound is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0.02f, value) : 25f;
    }

    /// <summary>Whether the source's clip or any one-shot is sounding (a paused sound counts).</summary>
    public bool IsPlaying => _voices.Count > 0;

    /// <summary>Paused by <see cref="Pause"/> (the listener's pause is separate).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the source's own clip, or 0 when it is not playing.</summary>
    public float PlaybackTime
    {
        get
        {
            foreach (var v in _voices)
                if (v.Main) return (float)v.Position;
            return 0f;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it plays); one-shots go on.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Engine.Log.Warning($"AudioSource.Play on '{GameObject.Name}': no clip.");
            return;
        }
        StopVoices(mainOnly: true);
        IsPaused = false;
        StartVoice(Clip, 1f, main: true);
    }

    /// <summary>Plays a clip once over whatever the source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Engine.Log.Warning($"AudioSource.PlayOneShot on '{GameObject.Name}': no clip.");
            return;
        }
        StartVoice(clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, main: false);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoices(mainOnly: false);
        IsPaused = false;
    }

    public void Pause()
    {
        IsPaused = true;
        PushSettings();
    }

    public void UnPause()
    {
        IsPaused = false;
        PushSettings();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => StopVoices(mainOnly: false);

    protected override void OnDestroy() => StopVoices(mainOnly: false);

    protected override void Update()
    {
        if (_voices.Count > 0)
        {
            var audio = Engine.Audio;
            var standing = IsPaused || (audio.Paused && !IgnoreListenerPause);
            var step = standing ? 0.0 : (double)Engine.Time.UnscaledDeltaTime * _pitch;
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                v.Position += step;
                var length = v.Clip.Length;
                if (v.Position >= length)
                {
                    if (v.Main && Loop && length > 0f)
                    {
                        v.Position %= length;
                    }
                    else
                    {
                        EndVoice(v, i);
                        continue;
                    }
                }
                _voices[i] = v;
            }
            PushSettings();
        }
        if (DestroyWhenDone && _voices.Count == 0) Destroy(GameObject);
    }

    private void StartVoice(AudioClip clip, float volumeScale, bool main)
    {
        var audio = Engine.Audio;
        var v = new Voice { Id = audio.NextVoiceId(), Clip = clip, VolumeScale = volumeScale, Main = main };
        v.Sent = SettingsFor(v);
        _voices.Add(v);
        audio.PlayingVoiceCount++;
        audio.Backend.PlayVoice(v.Id, clip, v.Sent);
    }

    private void StopVoices(bool mainOnly)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (!mainOnly || _voices[i].Main) EndVoice(_voices[i], i);
    }

    private void EndVoice(Voice v, int index)
    {
        _voices.RemoveAt(index);
        var audio = Engine.Audio;
        audio.PlayingVoiceCount--;
        audio.Backend.StopVoice(v.Id);
    }

    /// <summary>Sends each voice's volume, pan and pause to the backend when they changed.</summary>
    private void PushSettings()
    {
        var backend = Engine.Audio.Backend;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            var s = SettingsFor(v);
            if (s == v.Sent) continue;
            v.Sent = s;
            _voices[i] = v;
            backend.UpdateVoice(v.Id, s);
        }
    }

    private VoiceSettings SettingsFor(in Voice v)
    {
        var audio = Engine.Audio;
        var gain = 1f;
        var pan = 0f;
        if (_spatialBlend > 0f && audio.Listener is { IsDestroyed: false } listener)
        {
            var offset = Transform.Position - listener.Transform.Position;
            var distance = offset.Length();
            gain = 1f + (DistanceGain(distance) - 1f) * _spatialBlend;
            if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, listener.Transform.Right) * _spatialBlend;
        }
        var paused = IsPaused || (audio.Paused && !IgnoreListenerPause);
        return new VoiceSettings(_volume * v.VolumeScale * gain, _pitch, pan, v.Main && Loop, paused);
    }

    /// <summary>Full volume up to the near distance, then falling like 1/distance, reaching silence at the far distance.</summary>
    internal float DistanceGain(float distance)
    {
        var near = _minDistance;
        var far = Math.Max(_maxDistance, near + 0.01f);
        if (distance <= near) return 1f;
        if (distance >= far) return 0f;
        var atFar = near / far;
        return (near / distance - atFar) / (1f - atFar);
    }
}
