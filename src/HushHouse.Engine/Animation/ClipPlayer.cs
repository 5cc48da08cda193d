using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Animation;

/// <summary>
/// Plays named clips on its object and the objects under it, one clip at a time, in game time
/// (standing still while the time scale is 0) unless <see cref="UseUnscaledTime"/> is set.
/// A clip's speed may be negative: it then plays from its end back to its start, so a door closes
/// by running its opening clip backwards.
/// </summary>
public sealed class ClipPlayer : Component
{
    private sealed class ClipState(AnimationClip clip)
    {
        public readonly AnimationClip Clip = clip;
        public float Speed = clip.Speed;
        public float Time;
        public bool Playing;
        public bool AtStart;
        public ClipBinding? Binding;
    }

    private readonly Dictionary<string, ClipState> _states = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private ClipState? _current;

    public ClipPlayer() { }

    public ClipPlayer(params AnimationClip[] clips)
    {
        foreach (var clip in clips) Add(clip);
    }

    /// <summary>Advance in real time, so the clip runs on while the game is paused (menus, overlays).</summary>
    public bool UseUnscaledTime;

    /// <summary>A clip to start when the object first runs, or null.</summary>
    public string? PlayOnStart;

    /// <summary>Names of the clips, in the order they were added.</summary>
    public IReadOnlyList<string> ClipNames => _names;

    /// <summary>The clip playing now, or the last one played; null before any.</summary>
    public string? CurrentClip => _current?.Clip.Name;

    /// <summary>Adds a clip, or replaces the clip of the same name.</summary>
    public ClipPlayer Add(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_states.TryGetValue(clip.Name, out var old) && old == _current) _current = null;
        if (!_states.ContainsKey(clip.Name)) _names.Add(clip.Name);
        _states[clip.Name] = new ClipState(clip);
        return this;
    }

    public bool HasClip(string name) => _states.ContainsKey(name);

    public AnimationClip? GetClip(string name) => _states.TryGetValue(name, out var s) ? s.Clip : null;

    /// <summary>
    /// Starts the named clip from its start (its end when its speed is negative) and stops any other.
    /// A clip that is already playing goes on where it is, so calling this every frame is harmless.
    /// Returns false, with a warning, when there is no such clip.
    /// </summary>
    public bool Play(string name)
    {
        var state = Find(name, "Play");
        if (state is null) return false;
        if (state == _current && state.Playing) return true;
        if (_current is not null) _current.Playing = false;
        _current = state;
        state.Time = state.Speed < 0f ? state.Clip.Length : 0f;
        state.AtStart = true;
        state.Playing = true;
        BindingOf(state).Apply(state.Time, 1f);
        return true;
    }

    /// <summary>Stops whatever plays; the objects keep the pose they have.</summary>
    public void Stop()
    {
        if (_current is not null) _current.Playing = false;
    }

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var s)) s.Playing = false;
    }

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying() => _current is { Playing: true };

    public bool IsPlaying(string name) => _states.TryGetValue(name, out var s) && s.Playing;

    /// <summary>The clip's length in seconds at speed 1; 0 (with a warning) when there is no such clip.</summary>
    public float ClipLength(string name) => Find(name, "ClipLength")?.Clip.Length ?? 0f;

    /// <summary>Playback speed of the clip on this player; negative plays it backwards.</summary>
    public void SetSpeed(string name, float speed)
    {
        var s = Find(name, "SetSpeed");
        if (s is not null) s.Speed = float.IsFinite(speed) ? speed : 1f;
    }

    public float GetSpeed(string name) => _states.TryGetValue(name, out var s) ? s.Speed : 0f;

    /// <summary>The clip's own time in seconds (0 to its length).</summary>
    public float GetTime(string name) => _states.TryGetValue(name, out var s) ? s.Time : 0f;

    /// <summary>Poses the objects as the clip has them at <paramref name="time"/>, without events and without starting it.</summary>
    public void Sample(string name, float time)
    {
        var s = Find(name, "Sample");
        if (s is null) return;
        BindingOf(s).Apply(Math.Clamp(float.IsFinite(time) ? time : 0f, 0f, s.Clip.Length), 1f);
    }

    /// <summary>Forgets which objects the clips drive, for when the object's children changed.</summary>
    public void Rebind()
    {
        foreach (var s in _states.Values) s.Binding = null;
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(PlayOnStart)) Play(PlayOnStart);
    }

    protected override void Update()
    {
        var state = _current;
        if (state is null || !state.Playing) return;
        var delta = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * state.Speed;
        if (delta == 0f) return;
        var binding = BindingOf(state);
        var ended = binding.Advance(ref state.Time, delta, ref state.AtStart, fireEvents: true);
        // An event may have started another clip or stopped this one: then its pose stands.
        if (_current != state || !state.Playing) return;
        binding.Apply(state.Time, 1f);
        if (ended) state.Playing = false;
    }

    private ClipBinding BindingOf(ClipState s) => s.Binding ??= new ClipBinding(s.Clip, GameObject);

    private ClipState? Find(string name, string operation)
    {
        if (name is not null && _states.TryGetValue(name, out var s)) return s;
        Engine.Log.Warning($"ClipPlayer.{operation} on '{GameObject.Name}': no clip named '{name}'.");
        return null;
    }
}
