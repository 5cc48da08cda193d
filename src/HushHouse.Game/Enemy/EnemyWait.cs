using System.Collections;
using HushHouse.Engine.Timing;

namespace HushHouse.Game.Enemy;

/// <summary>The resident's three timed waits.</summary>
public enum EnemyWaitKind
{
    /// <summary>At a way point, or looking around at a searched point.</summary>
    Patrol,
    /// <summary>After losing sight of the player.</summary>
    LostSight,
    /// <summary>In front of a hiding place it saw the player get into.</summary>
    HidePlace,
}

/// <summary>
/// One of the resident's timed waits as a sequence: it waits a number of game seconds, then hands over to
/// the resident's step for its kind. The resident keeps them in a <see cref="EnemyWaitPool"/> and reuses
/// them, so a wait started every frame (a player standing right behind it) allocates nothing.
/// </summary>
internal sealed class EnemyWait : IEnumerator
{
    private readonly Enemy _owner;
    private WaitSeconds? _wait;
    private int _step;

    public EnemyWait(Enemy owner) => _owner = owner;

    public EnemyWaitKind Kind { get; private set; }

    /// <summary>Started and not yet ended or stopped.</summary>
    public bool InUse { get; set; }

    public SequenceHandle Handle { get; set; }

    public object? Current { get; private set; }

    public EnemyWait Prepare(EnemyWaitKind kind, float seconds)
    {
        Kind = kind;
        // A wait object is plain data; one is kept per length so a changed tuning value still counts.
        if (_wait is null || _wait.Seconds != seconds) _wait = new WaitSeconds(seconds);
        _step = 0;
        Current = null;
        InUse = true;
        Handle = default;
        return this;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Current = _wait;
                return true;
            case 1:
                _step = 2;
                Current = null;
                InUse = false;
                _owner.EndWait(Kind);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = 0;
}

/// <summary>The resident's waits, lent out and given back so that none is built twice for the same use.</summary>
internal sealed class EnemyWaitPool
{
    private readonly Enemy _owner;
    private readonly List<EnemyWait> _all = new(4);

    public EnemyWaitPool(Enemy owner) => _owner = owner;

    /// <summary>A free wait of the given kind and length, ready to be started.</summary>
    public EnemyWait Rent(EnemyWaitKind kind, float seconds)
    {
        foreach (var w in _all)
            if (!w.InUse) return w.Prepare(kind, seconds);
        var fresh = new EnemyWait(_owner);
        _all.Add(fresh);
        return fresh.Prepare(kind, seconds);
    }

    /// <summary>Gives back the wait started under <paramref name="handle"/> (it was stopped).</summary>
    public void Release(SequenceHandle handle)
    {
        if (!handle.IsValid) return;
        foreach (var w in _all)
            if (w.InUse && w.Handle == handle) w.InUse = false;
    }

    /// <summary>Gives back every wait (all of the resident's sequences were stopped).</summary>
    public void ReleaseAll()
    {
        foreach (var w in _all) w.InUse = false;
    }
}
