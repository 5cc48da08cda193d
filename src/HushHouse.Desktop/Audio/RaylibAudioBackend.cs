/*
 * Turns the engine's voice commands, keyed by voice id, into Raylib calls. PlayVoice decides how a
 * voice plays: a looping one rents a stream, and a one-shot takes an alias of the sound uploaded
 * from its clip. UpdateVoice then pushes changed settings, and StopVoice hands the device object
 * back to a pool. Update has to run regularly, because a stream has nothing left to play once its
 * filled buffers run out. Dispose stops the voices first, so that their streams and aliases are
 * back in the pools it then unloads.
 */
using HushHouse.Engine.App;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Diagnostics;
using Raylib_cs;

namespace HushHouse.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound device through Raylib. Each clip is uploaded once as a sound;
/// every one-shot voice plays through its own alias of it (so the same footstep can overlap itself), and
/// every looping voice through a stream refilled from the clip each frame, which loops without a gap.
/// Use it only once the device is open (<see cref="Raylib.IsAudioDeviceReady"/>).
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames per stream buffer: about 0.19 s at 22 kHz, two buffers deep, so a slow frame does not starve a loop.</summary>
    private const int StreamFrames = 4096;

    /// <summary>
    /// The uploaded sound of one clip with its idle aliases. An alias in use is held by its Voice
    /// and comes back here in StopVoice.
    /// </summary>
    private sealed class ClipSound(Sound sound)
    {
        public readonly Sound Sound = sound;
        public readonly Stack<Sound> FreeAliases = new();
    }

    /// <summary>
    /// A device stream and its position in the clip. The sample rate is fixed when the stream is
    /// created, so a pooled stream is reused only for clips of the same rate. Clip is null while
    /// the stream is idle.
    /// </summary>
    private sealed class LoopStream(AudioStream stream, int sampleRate)
    {
        public readonly AudioStream Stream = stream;
        public readonly int SampleRate = sampleRate;
        public AudioClip? Clip;
        public int Cursor;
    }

    /// <summary>
    /// One playing voice, pooled after it stops. While it plays, either Owner and Alias are in use
    /// (one-shot) or Loop is (stream), and Applied holds the settings last sent to the device.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public ClipSound? Owner;
        public Sound Alias;
        public LoopStream? Loop;
        public VoiceSettings Applied;
        public bool WasPlaying;
    }

    private readonly Log _log;
    private readonly Dictionary<int, ClipSound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _freeVoices = new();
    private readonly List<LoopStream> _freeStreams = new();
    private readonly List<Voice> _looping = new();
    /// <summary>
    /// Scratch space shared by all loops; UpdateAudioStream copies it out before the next stream is
    /// filled.
    /// </summary>
    private readonly short[] _streamBuffer = new short[StreamFrames];
    private bool _disposed;

    private readonly FrameStats? _stats;

    public RaylibAudioBackend(Log log, FrameStats? stats = null)
    {
        _log = log;
        _stats = stats;
        // Raylib applies this size to streams created afterwards, so it must be set before
        // RentStream loads one; Refill hands over exactly this many frames at a time.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public bool IsAudible => true;

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    // The engine sends every voice its own pause flag, so the device-wide switch has nothing left to do.
    public void SetPaused(bool paused) { }

    public void PlayVoice(int voiceId, AudioClip clip, in VoiceSettings settings)
    {
        // An empty clip must stop here, because Refill would read sample 0 of an empty array.
        if (_disposed || clip.Samples.Length == 0) return;
        var voice = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        voice.Clip = clip;
        voice.Owner = null;
        voice.Loop = null;
        if (settings.Loop)
        {
            var loop = RentStream(clip.SampleRate);
            if (loop is null)
            {
                _freeVoices.Push(voice);
                return;
            }
            loop.Clip = clip;
            loop.Cursor = 0;
            voice.Loop = loop;
            // Filled before playback starts, so the stream opens on the clip's first samples.
            Refill(loop);
            Apply(voice, settings, force: true);
            Raylib.PlayAudioStream(loop.Stream);
            // Pausing comes after Play because starting playback clears a pause. For the same
            // reason Apply leaves the pause flag alone when forced.
            if (settings.Paused) Raylib.PauseAudioStream(loop.Stream);
            _looping.Add(voice);
        }
        else
        {
            var owner = SoundOf(clip);
            if (owner is null)
            {
                _freeVoices.Push(voice);
                return;
            }
            voice.Owner = owner;
            voice.Alias = owner.FreeAliases.Count > 0 ? owner.FreeAliases.Pop() : Raylib.LoadSoundAlias(owner.Sound);
            // A pooled alias keeps the volume, pitch and pan of its last voice, so all three are
            // sent regardless of what Applied says.
            Apply(voice, settings, force: true);
            Raylib.PlaySound(voice.Alias);
            if (settings.Paused) Raylib.PauseSound(voice.Alias);
            voice.WasPlaying = true;
        }
        voice.Applied = settings;
        _voices[voiceId] = voice;
    }

    public void UpdateVoice(int voiceId, in VoiceSettings settings)
    {
        if (!_voices.TryGetValue(voiceId, out var voice)) return;
        Apply(voice, settings, force: false);
        voice.Applied = settings;
    }

    public void StopVoice(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var voice)) return;
        if (voice.Loop is { } loop)
        {
            Raylib.StopAudioStream(loop.Stream);
            loop.Clip = null;
            _freeStreams.Add(loop);
            _looping.Remove(voice);
        }
        else if (voice.Owner is { } owner)
        {
            Raylib.StopSound(voice.Alias);
            owner.FreeAliases.Push(voice.Alias);
        }
        voice.Owner = null;
        voice.Loop = null;
        voice.Clip = null!;
        _freeVoices.Push(voice);
    }

    /// <summary>Tops up every looping stream; a one-shot that the engine says loops again is restarted when the device let it end.</summary>
    public void Update()
    {
        if (_disposed) return;
        for (var i = 0; i < _looping.Count; i++)
            if (_looping[i].Loop is { } loop) Refill(loop);
        foreach (var voice in _voices.Values)
        {
            // Streams are kept going by Refill. A paused sound also reports that it is not
            // playing, so without the Paused test it would be restarted here.
            if (voice.Loop is not null || !voice.Applied.Loop || voice.Applied.Paused) continue;
            if (!Raylib.IsSoundPlaying(voice.Alias)) Raylib.PlaySound(voice.Alias);
        }
    }

    /// <summary>
    /// Sends only the values that differ from voice.Applied, unless force is set; callers store the
    /// new settings in Applied afterwards. Pan is clamped and flipped: -0.5 becomes 0.75, 0 becomes
    /// the centre at 0.5, and 3 is treated as 1 and becomes 0.
    /// </summary>
    private void Apply(Voice voice, in VoiceSettings s, bool force)
    {
        var old = voice.Applied;
        // Raylib's pan runs from 1 (left) to 0 (right).
        var pan = 0.5f - 0.5f * Math.Clamp(s.Pan, -1f, 1f);
        if (voice.Loop is { } loop)
        {
            var stream = loop.Stream;
            if (force || old.Volume != s.Volume) Raylib.SetAudioStreamVolume(stream, s.Volume);
            if (force || old.Pitch != s.Pitch) Raylib.SetAudioStreamPitch(stream, s.Pitch);
            if (force || old.Pan != s.Pan) Raylib.SetAudioStreamPan(stream, pan);
            if (!force && old.Paused != s.Paused)
            {
                if (s.Paused) Raylib.PauseAudioStream(stream);
                else Raylib.ResumeAudioStream(stream);
            }
            return;
        }
        var alias = voice.Alias;
        if (force || old.Volume != s.Volume) Raylib.SetSoundVolume(alias, s.Volume);
        if (force || old.Pitch != s.Pitch) Raylib.SetSoundPitch(alias, s.Pitch);
        if (force || old.Pan != s.Pan) Raylib.SetSoundPan(alias, pan);
        if (!force && old.Paused != s.Paused)
        {
            if (s.Paused) Raylib.PauseSound(alias);
            else Raylib.ResumeSound(alias);
        }
    }

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var known)) return known;
        var pcm = ToPcm16(clip.Samples);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames per channel, despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        // On failure nothing is cached, so the next play of the clip tries the upload and warns
        // again.
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"Sound '{clip.Name}' could not be loaded on the device; it will not be heard.");
            return null;
        }
        var entry = new ClipSound(sound);
        _sounds.Add(clip.Id, entry);
        return entry;
    }

    private LoopStream? RentStream(int sampleRate)
    {
        for (var i = _freeStreams.Count - 1; i >= 0; i--)
        {
            if (_freeStreams[i].SampleRate != sampleRate) continue;
            var found = _freeStreams[i];
            _freeStreams.RemoveAt(i);
            return found;
        }
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            _log.Warning("A looping sound could not get a device stream; it will not be heard.");
            return null;
        }
        return new LoopStream(stream, sampleRate);
    }

    /// <summary>Fills every buffer the device has finished with, wrapping around the clip.</summary>
    private void Refill(LoopStream loop)
    {
        if (loop.Clip is not { } clip) return;
        var samples = clip.Samples;
        while (Raylib.IsAudioStreamProcessed(loop.Stream))
        {
            // The cursor carries over between buffers. A 1000-sample clip goes into a 4096-frame
            // buffer four times plus 96 samples, leaving the cursor at 96 for the next buffer.
            for (var i = 0; i < _streamBuffer.Length; i++)
            {
                _streamBuffer[i] = ToPcm16(samples[loop.Cursor]);
                if (++loop.Cursor >= samples.Length) loop.Cursor = 0;
            }
            fixed (short* data = _streamBuffer) Raylib.UpdateAudioStream(loop.Stream, data, _streamBuffer.Length);
            _stats?.Note(FrameEvents.AudioStream);
        }
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return pcm;
    }

    /// <summary>
    /// 1 becomes 32767 and -1 becomes -32767. Louder input is clamped, so 2 (65534 after scaling)
    /// gives 32767 instead of wrapping to a negative sample.
    /// </summary>
    private static short ToPcm16(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);

    /// <summary>Frees every sound and stream; call before the device closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Walks a copy of the ids because StopVoice removes entries from the dictionary. It also
        // moves streams and aliases into the pools emptied below.
        foreach (var id in new List<int>(_voices.Keys)) StopVoice(id);
        foreach (var s in _freeStreams) Raylib.UnloadAudioStream(s.Stream);
        _freeStreams.Clear();
        // Aliases go before their sound, since they share its sample data.
        foreach (var clip in _sounds.Values)
        {
            while (clip.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(clip.FreeAliases.Pop());
            Raylib.UnloadSound(clip.Sound);
        }
        _sounds.Clear();
    }
}
