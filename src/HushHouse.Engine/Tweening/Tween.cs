namespace HushHouse.Engine.Tweening;

/// <summary>
/// A handle to a running tween. Settings are chained right after making it (before it first runs, and
/// before it is placed in a sequence); every call on a handle whose tween has ended does nothing.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore? Core;
    internal readonly int Id;

    internal Tween(TweenCore core)
    {
        Core = core;
        Id = core.Id;
    }

    /// <summary>Still running (or waiting for its delay).</summary>
    public bool IsActive => Core is { } c && c.Id == Id && !c.Done;

    private TweenCore? Live => Core is { } c && c.Id == Id && !c.Done ? c : null;

    /// <summary>Seconds of one run.</summary>
    public float Duration => Live?.Length ?? 0f;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>How many runs in all (2 = there and again); -1 repeats until killed.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = TweenSystem.Seconds(seconds);
        return this;
    }

    /// <summary>Runs in real time, so it goes on while the game is paused.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>What <see cref="TweenSystem.Kill(object, bool)"/> finds this tween by.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        if (Live is { } c) c.OnComplete += action;
        return this;
    }

    /// <summary>Called after every step that changed the value.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Live is { } c) c.OnUpdate += action;
        return this;
    }

    /// <summary>Stops it where it is, or at its end value when <paramref name="complete"/> is set (then its completion runs).</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.Owner.KillCore(c, complete);
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(complete: true);
}

/// <summary>A timeline of tweens: appended one after another, joined to run together, with pauses and callbacks.</summary>
public readonly struct TweenSequence
{
    private readonly TweenSystem _system;
    private readonly Tween _handle;

    internal TweenSequence(TweenSystem system, TweenCore core)
    {
        _system = system;
        _handle = new Tween(core);
    }

    public bool IsActive => _handle.IsActive;

    /// <summary>Seconds of one run of the whole sequence so far.</summary>
    public float Duration => _handle.Duration;

    public static implicit operator Tween(TweenSequence s) => s._handle;

    /// <summary>Places a tween after everything already in the sequence.</summary>
    public TweenSequence Append(Tween tween)
    {
        if (_handle.IsActive) _system.Place(_handle.Core!, tween, null, append: true);
        return this;
    }

    /// <summary>Places a tween at the same moment as the last thing appended, so they run together.</summary>
    public TweenSequence Join(Tween tween)
    {
        if (_handle.IsActive) _system.Place(_handle.Core!, tween, null, append: false);
        return this;
    }

    /// <summary>Places a tween at a given time of the sequence.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        if (_handle.IsActive) _system.Place(_handle.Core!, tween, null, append: false, at: Math.Max(0f, atSeconds));
        return this;
    }

    /// <summary>A pause after everything already in the sequence.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (_handle.IsActive) _system.AddInterval(_handle.Core!, seconds);
        return this;
    }

    /// <summary>A call made when the sequence reaches this point going forward.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        if (_handle.IsActive) _system.Place(_handle.Core!, default, callback, append: true);
        return this;
    }

    public TweenSequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _handle.SetLoops(loops, type);
        return this;
    }

    public TweenSequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    public TweenSequence SetUnscaled(bool unscaled = true)
    {
        _handle.SetUnscaled(unscaled);
        return this;
    }

    public TweenSequence SetTarget(object target)
    {
        _handle.SetTarget(target);
        return this;
    }

    public TweenSequence OnComplete(Action action)
    {
        _handle.OnComplete(action);
        return this;
    }

    public TweenSequence OnUpdate(Action action)
    {
        _handle.OnUpdate(action);
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);
}
