using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Animation;

/// <summary>
/// A small state machine that animates a character: named float, int, bool and trigger parameters,
/// states (clips and/or procedural poses), transitions with conditions and crossfades, a speed factor,
/// direct plays, and a head that turns toward a look-at point.
///
/// It runs after every per-frame step (in its after-update step), so parameters set by any behaviour
/// this frame count this frame: transitions are tested first, then time advances (firing the clip events
/// it passes, on the components of this object or its parents), then the pose is applied, then the head
/// turns. Triggers stay set until a transition uses them. Nothing here is random: a run repeats exactly.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorParameter> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _stateList = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();
    private HashSet<string>? _warned;

    private AnimatorState? _current;
    private float _currentTime;
    private float _currentElapsed;
    private bool _currentAtStart;
    private AnimatorState? _previous;
    private float _previousTime;
    private bool _previousAtStart;
    private float _fadeElapsed;
    private float _fadeDuration;

    private float _speed = 1f;
    private float _lookAtWeight;
    private Transform? _headFor;
    private Quaternion _headBase = Quaternion.Identity;
    private Quaternion _headWritten = Quaternion.Identity;
    private bool _headWritten0;

    /// <summary>Advance in real time instead of game time.</summary>
    public bool UseUnscaledTime;

    /// <summary>The head transform turned toward <see cref="LookAtPosition"/>; null leaves the look-at to others.</summary>
    public Transform? HeadBone;

    /// <summary>The world point the head looks at while <see cref="LookAtWeight"/> is above 0.</summary>
    public Vector3 LookAtPosition;

    /// <summary>The most the head turns away from its animated pose, in degrees.</summary>
    public float HeadMaxAngle = 70f;

    /// <summary>Overall playback speed: 0 freezes the character, 1 is normal.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>How much the head follows the look-at point: 0 not at all, 1 fully (within <see cref="HeadMaxAngle"/>).</summary>
    public float LookAtWeight
    {
        get => _lookAtWeight;
        set => _lookAtWeight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The state entered when the animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _stateList;
    public IReadOnlyCollection<AnimatorParameter> Parameters => _parameters.Values;

    /// <summary>Name of the state playing (the one being faded into during a crossfade).</summary>
    public string? CurrentStateName => _current?.Name;

    public bool IsInTransition => _previous is not null;

    /// <summary>Seconds the current state has run, times its speed.</summary>
    public float StateTime => _currentElapsed;

    /// <summary>Runs of the current state so far: 0.5 halfway through the first, 1.5 halfway through the second.</summary>
    public float NormalizedTime => _current is null ? 0f : _currentElapsed / Math.Max(_current.Length, 1e-6f);

    public bool IsInState(string name) => _current?.Name == name;

    public void SetLookAtPosition(Vector3 position) => LookAtPosition = position;

    public void SetLookAtWeight(float weight) => LookAtWeight = weight;

    // ---- set-up ----

    public Animator AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public Animator AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public Animator AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public Animator AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    /// <summary>Adds a state; the first one added is the default state.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, AnimatorPose? pose = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (_states.ContainsKey(name)) throw new ArgumentException($"The animator already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip, pose);
        _states.Add(name, state);
        _stateList.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    public AnimatorTransition AddTransition(string from, string to, float duration = 0.25f)
    {
        var t = new AnimatorTransition(RequireState(from), RequireState(to), duration);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition that may leave whatever state plays; these are tested before the current state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.25f)
    {
        var t = new AnimatorTransition(null, RequireState(to), duration);
        _anyStateTransitions.Add(t);
        return t;
    }

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        if (Param(name, AnimatorParameterType.Float, "SetFloat") is { } p) p.Value = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string name) => Param(name, AnimatorParameterType.Float, "GetFloat")?.Value ?? 0f;

    public void SetInteger(string name, int value)
    {
        if (Param(name, AnimatorParameterType.Int, "SetInteger") is { } p) p.Value = value;
    }

    public int GetInteger(string name) => (int)(Param(name, AnimatorParameterType.Int, "GetInteger")?.Value ?? 0f);

    public void SetBool(string name, bool value)
    {
        if (Param(name, AnimatorParameterType.Bool, "SetBool") is { } p) p.Value = value ? 1f : 0f;
    }

    public bool GetBool(string name) => Param(name, AnimatorParameterType.Bool, "GetBool")?.Value > 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger, "SetTrigger") is { } p) p.Value = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger, "ResetTrigger") is { } p) p.Value = 0f;
    }

    public bool IsTriggerSet(string name) => _parameters.TryGetValue(name, out var p) && p.Type == AnimatorParameterType.Trigger && p.Value > 0f;

    // ---- direct play ----

    /// <summary>Jumps to a state at once. Playing the state that already plays changes nothing, so it can be called every frame.</summary>
    public void Play(string stateName)
    {
        var state = FindState(stateName, "Play");
        if (state is null || state == _current) return;
        Enter(state, 0f, 0f);
    }

    /// <summary>Jumps to a state at a point of its run (0 start, 0.5 halfway), restarting it if it already plays.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var state = FindState(stateName, "Play");
        if (state is null) return;
        Enter(state, 0f, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f);
    }

    /// <summary>Fades from the present pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var state = FindState(stateName, "CrossFade");
        if (state is null || state == _current) return;
        Enter(state, duration, 0f);
    }

    // ---- frame ----

    protected override void Start()
    {
        if (_current is null && DefaultState is not null) Enter(DefaultState, 0f, 0f);
    }

    protected override void LateUpdate()
    {
        if (_current is null)
        {
            if (DefaultState is null) return;
            Enter(DefaultState, 0f, 0f);
        }

        if (_previous is null) TryTransitions();

        var delta = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * _speed;
        var current = _current!;
        var time = _currentTime;
        var atStart = _currentAtStart;
        AdvanceState(current, ref time, ref atStart, delta, fireEvents: true);
        if (_current == current)
        {
            _currentTime = time;
            _currentAtStart = atStart;
            _currentElapsed += delta * StateSpeed(current);
        }
        else
        {
            // An event switched state: the newly entered state is posed from its start.
            current = _current!;
        }

        var weight = 1f;
        if (_previous is { } previous)
        {
            AdvanceState(previous, ref _previousTime, ref _previousAtStart, delta, fireEvents: false);
            _fadeElapsed += MathF.Abs(delta);
            weight = _fadeDuration <= 0f ? 1f : Math.Min(1f, _fadeElapsed / _fadeDuration);
            ApplyState(previous, _previousTime, 1f);
            if (weight >= 1f) _previous = null;
        }
        ApplyState(current, _currentTime, weight);
        ApplyLookAt();
    }

    private void Enter(AnimatorState state, float fade, float normalizedTime)
    {
        if (fade > 0f && _current is not null)
        {
            _previous = _current;
            _previousTime = _currentTime;
            _previousAtStart = false;
            _fadeElapsed = 0f;
            _fadeDuration = fade;
        }
        else
        {
            _previous = null;
        }
        _current = state;
        _currentElapsed = normalizedTime * state.Length;
        _currentTime = state.Clip is null ? _currentElapsed : WrapTime(state, _currentElapsed);
        _currentAtStart = true;
    }

    private static float WrapTime(AnimatorState state, float t)
    {
        var length = state.Clip!.Length;
        if (length <= 0f) return 0f;
        return state.Clip.WrapMode == WrapMode.Loop ? t % length : Math.Min(t, length);
    }

    private float StateSpeed(AnimatorState state)
    {
        var speed = state.Speed;
        if (state.SpeedParameter is { } name && _parameters.TryGetValue(name, out var p)) speed *= p.Value;
        return speed;
    }

    private void AdvanceState(AnimatorState state, ref float time, ref bool atStart, float delta, bool fireEvents)
    {
        var d = delta * StateSpeed(state);
        if (state.Clip is null)
        {
            time += d;
            return;
        }
        BindingOf(state).Advance(ref time, d, ref atStart, fireEvents);
    }

    private void ApplyState(AnimatorState state, float time, float weight)
    {
        if (state.Clip is not null) BindingOf(state).Apply(time, weight);
        if (state.Pose is { } pose)
        {
            try
            {
                pose(this, time, weight);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Pose of state '{state.Name}' on '{GameObject.Name}' failed: {e}");
            }
        }
    }

    private ClipBinding BindingOf(AnimatorState s) => s.Binding ??= new ClipBinding(s.Clip!, GameObject);

    private void TryTransitions()
    {
        foreach (var t in _anyStateTransitions)
        {
            if (t.To == _current && !t.CanTransitionToSelf) continue;
            if (TryTake(t)) return;
        }
        foreach (var t in _transitions)
            if (t.From == _current && TryTake(t)) return;
    }

    private bool TryTake(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && NormalizedTime + 1e-5f < exit) return false;
        // Indexed, not foreach: the conditions are tested every frame, and an enumerator through the
        // read-only list interface would be a new object each time.
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        for (var i = 0; i < conditions.Count; i++)
            if (_parameters.TryGetValue(conditions[i].Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) p.Value = 0f;
        Enter(t.To, t.Duration, 0f);
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!_parameters.TryGetValue(c.Parameter, out var p))
        {
            WarnOnce(c.Parameter, $"Animator on '{GameObject.Name}': a transition tests the unknown parameter '{c.Parameter}'.");
            return false;
        }
        return c.Mode switch
        {
            AnimatorConditionMode.If => p.Value != 0f,
            AnimatorConditionMode.IfNot => p.Value == 0f,
            AnimatorConditionMode.Greater => p.Value > c.Threshold,
            AnimatorConditionMode.Less => p.Value < c.Threshold,
            AnimatorConditionMode.Equals => p.Value == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Value != c.Threshold,
            _ => false,
        };
    }

    /// <summary>The head's forward direction as the animation poses it, without the look-at turn (the body's own forward without a head).</summary>
    public Vector3 AnimatedHeadForward
    {
        get
        {
            var head = HeadBone;
            if (head is null || head.GameObject.IsDestroyed) return Transform.Forward;
            if (!_headWritten0 || head.LocalRotation != _headWritten) return head.Forward;
            var parent = head.Parent?.Rotation ?? Quaternion.Identity;
            return Vector3.Transform(Vector3.UnitZ, parent * _headBase);
        }
    }

    /// <summary>
    /// Turns the head from its animated pose toward the look-at point. When no clip wrote the head this
    /// frame, the pose from before the last turn is used, so the turn never piles up frame after frame.
    /// </summary>
    private void ApplyLookAt()
    {
        var head = HeadBone;
        if (head is null || head.GameObject.IsDestroyed) return;
        if (_headFor != head)
        {
            _headFor = head;
            _headWritten0 = false;
        }
        var local = head.LocalRotation;
        if (!_headWritten0 || local != _headWritten) _headBase = local;

        if (_lookAtWeight <= 0f)
        {
            if (_headWritten0)
            {
                head.LocalRotation = _headBase;
                _headWritten0 = false;
            }
            return;
        }

        head.LocalRotation = _headBase;
        var toTarget = LookAtPosition - head.Position;
        if (toTarget.LengthSquared() > 1e-10f)
        {
            var forward = head.Forward;
            var angle = Math.Min(MathUtil.Angle(forward, toTarget), Math.Max(0f, HeadMaxAngle)) * _lookAtWeight;
            var axis = Vector3.Cross(forward, toTarget);
            if (axis.LengthSquared() < 1e-12f) axis = head.Up;
            if (angle > 1e-4f)
                head.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathUtil.Deg2Rad) * head.Rotation;
        }
        _headWritten = head.LocalRotation;
        _headWritten0 = true;
    }

    // ---- helpers ----

    private Animator AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (_parameters.ContainsKey(name)) throw new ArgumentException($"The animator already has a parameter '{name}'.", nameof(name));
        _parameters.Add(name, new AnimatorParameter(name, type) { Value = value });
        return this;
    }

    private AnimatorParameter? Param(string name, AnimatorParameterType type, string operation)
    {
        if (name is not null && _parameters.TryGetValue(name, out var p))
        {
            if (p.Type == type) return p;
            WarnOnce(name, $"Animator.{operation} on '{GameObject.Name}': '{name}' is a {p.Type} parameter.");
            return null;
        }
        WarnOnce(name ?? "", $"Animator.{operation} on '{GameObject.Name}': no parameter '{name}'.");
        return null;
    }

    private AnimatorState RequireState(string name) =>
        _states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"The animator has no state '{name}'.", nameof(name));

    private AnimatorState? FindState(string name, string operation)
    {
        if (name is not null && _states.TryGetValue(name, out var s)) return s;
        WarnOnce(name ?? "", $"Animator.{operation} on '{GameObject.Name}': no state '{name}'.");
        return null;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Engine.Log.Warning(message);
    }
}
