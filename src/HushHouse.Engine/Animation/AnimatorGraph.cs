namespace HushHouse.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value the game sets and transitions test.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Float value, or the int value as a float; bools and triggers are 1 or 0.</summary>
    public float Value { get; internal set; }
}

/// <summary>
/// A procedural pose: called every animated frame while its state has weight, with the state's time in
/// seconds and its blend weight (1 outside crossfades). It sets the transforms it owns, blending by the weight.
/// </summary>
public delegate void AnimatorPose(Animator animator, float time, float weight);

/// <summary>
/// One state of an animator: a clip (its tracks, length, looping and events), a procedural pose, or both.
/// A pose-only state can still carry a clip without tracks for its length and events.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, AnimatorPose? pose)
    {
        Name = name;
        Clip = clip;
        Pose = pose;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public AnimatorPose? Pose { get; }

    /// <summary>The state's own speed, times the animator's speed (and the speed parameter, if any).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies the state's speed (a walk played faster when moving faster).</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Length of one run of the state: its clip's length, or 1 second for a bare pose.</summary>
    public float Length => Clip?.Length ?? 1f;

    public bool Loops => Clip is null || Clip.WrapMode == WrapMode.Loop;

    internal ClipBinding? Binding;

    public override string ToString() => Name;
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set (the trigger is used up by the transition).</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>A way from one state (or from any state) to another, taken when all its conditions hold.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration)
    {
        From = from;
        To = to;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }

    /// <summary>Crossfade seconds.</summary>
    public float Duration { get; }

    /// <summary>When set, the transition waits until the state has run this fraction of its length (1 = one full run).</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string boolOrTrigger) => When(boolOrTrigger, AnimatorConditionMode.If);

    public AnimatorTransition WhenFalse(string boolParameter) => When(boolParameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = Math.Max(0f, normalizedTime);
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any"} -> {To.Name}";
}
