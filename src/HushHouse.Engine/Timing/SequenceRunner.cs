/*
 * Drives iterators as coroutines on the engine's frame clock. Start takes a pooled or new Sequence
 * and steps it to its first wait; from then on Tick steps it whenever that wait is over. Each
 * Sequence holds a stack of iterators, so a nested one runs to its end before the outer one goes
 * on. Stopping, finishing and failing only set a flag, and Tick later moves flagged entries to the
 * pool, so the list never shrinks while it is being walked.
 */
using System.Collections;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Timing;

/// <summary>A handle to a running timed sequence; default means "none".</summary>
public readonly record struct SequenceHandle(long Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// Runs timed sequences: C# iterators resumed once a frame after what they yield
/// (null or <see cref="Wait.NextFrame"/>, <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// <see cref="WaitUntil"/>, an <see cref="IAwaitable"/> such as a scene load, or a nested iterator).
/// </summary>
public sealed class SequenceRunner
{
    private sealed class Sequence
    {
        public long Id;
        public Component Owner = null!;
        /// <summary>
        /// The top iterator is the one being advanced; those below wait for it to end.
        /// </summary>
        public readonly Stack<IEnumerator> Frames = new();
        public object? Waiting;
        /// <summary>
        /// An absolute time, on the unscaled clock if RealTime is set and on game time otherwise;
        /// read only during a timed wait.
        /// </summary>
        public double WaitUntilTime;
        public bool RealTime;
        public bool Stopped;
        public long LastStepFrame;
    }

    private readonly GameEngine _engine;
    private readonly List<Sequence> _running = new();
    private readonly Stack<Sequence> _pool = new();
    /// <summary>
    /// Starts at 1 because 0 means no sequence. Each Start uses a new id, so an old handle does not
    /// match a reused Sequence.
    /// </summary>
    private long _nextId = 1;
    private bool _needsCompaction;

    internal SequenceRunner(GameEngine engine) => _engine = engine;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var s in _running) if (!s.Stopped) n++;
            return n;
        }
    }

    public bool IsRunning(SequenceHandle handle)
    {
        foreach (var s in _running)
            if (s.Id == handle.Id && !s.Stopped) return true;
        return false;
    }

    internal SequenceHandle Start(Component owner, IEnumerator routine)
    {
        var seq = _pool.Count > 0 ? _pool.Pop() : new Sequence();
        seq.Id = _nextId++;
        seq.Owner = owner;
        seq.Frames.Clear();
        seq.Frames.Push(routine);
        seq.Stopped = false;
        seq.Waiting = null;
                _running.Add(seq);
        // A routine that never waits ends inside this call, so the returned handle may already be
        // finished.
        Step(seq); // runs to its first wait at once
        return new SequenceHandle(seq.Id);
    }

    internal void Stop(SequenceHandle handle)
    {
        foreach (var s in _running)
            if (s.Id == handle.Id) Kill(s);
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) Kill(s);
    }

    private void Kill(Sequence s)
    {
        if (s.Stopped) return;
        s.Stopped = true;
        _needsCompaction = true;
    }

    /// <summary>Resumes every sequence whose wait is over.</summary>
    internal void Tick()
    {
        var time = _engine.Time;
        // Indexed, with Count read again each pass, because a step may start another sequence and
        // so append to the list. The newcomer has already stepped this frame and is skipped.
        for (var i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.Stopped) continue;
            if (s.LastStepFrame == time.FrameCount) continue; // yielded this frame: resume on a later one
            if (!IsWaitOver(s, time)) continue;
            Step(s);
        }
        if (_needsCompaction)
        {
            _needsCompaction = false;
            // Walks backward so that RemoveAt does not shift entries still to be visited.
            for (var i = _running.Count - 1; i >= 0; i--)
            {
                if (!_running[i].Stopped) continue;
                var s = _running[i];
                _running.RemoveAt(i);
                // Clears the references so that a pooled entry does not keep the component or its
                // iterators alive.
                s.Frames.Clear();
                s.Owner = null!;
                s.Waiting = null;
                _pool.Push(s);
            }
        }
    }

    private static bool IsWaitOver(Sequence s, GameTime time)
    {
        const double epsilon = 1e-6;
        switch (s.Waiting)
        {
            case null: return true;
            case WaitSeconds or WaitRealSeconds:
                var now = s.RealTime ? time.UnscaledTimeAsDouble : time.TimeAsDouble;
                return now + epsilon >= s.WaitUntilTime;
            // First asked on a frame after the yield, so a condition that is already true still
            // costs one frame.
            case WaitUntil until: return until.Condition();
            case IAwaitable awaitable: return awaitable.IsDone;
            // Wait.NextFrame lands here, as does any object of an unknown type: both resume on the
            // next frame.
            default: return true;
        }
    }

    private void Step(Sequence s)
    {
        var time = _engine.Time;
        s.LastStepFrame = time.FrameCount;
        while (!s.Stopped)
        {
            // Checked on each pass, since the iterator just run may have destroyed the owner.
            if (s.Owner.IsDestroyed) { Kill(s); return; }
            var top = s.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole sequence; the outer iterators
                // do not get to catch it.
                _engine.Log.Error($"Sequence of {s.Owner.GetType().Name} on '{s.Owner.GameObject.Name}' failed: {e}");
                Kill(s);
                return;
            }
            // The iterator may have stopped its own sequence while running; what it yielded is
            // then ignored.
            if (s.Stopped) return;
            if (!moved)
            {
                s.Frames.Pop();
                if (s.Frames.Count == 0) { Kill(s); return; }
                continue; // the outer iterator goes on in the same frame
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    s.Frames.Push(nested);
                    // Continues the while loop, so the nested iterator starts in this same frame.
                    continue;
                case WaitSeconds ws:
                    s.RealTime = false;
                    // Counted from this frame's time: 0.5 seconds yielded at 10.0 ends at 10.5.
                    // Zero seconds still waits for the next frame.
                    s.WaitUntilTime = time.TimeAsDouble + ws.Seconds;
                    break;
                case WaitRealSeconds wr:
                    s.RealTime = true;
                    s.WaitUntilTime = time.UnscaledTimeAsDouble + wr.Seconds;
                    break;
            }
            s.Waiting = yielded is null || ReferenceEquals(yielded, Wait.NextFrame) ? Wait.NextFrame : yielded;
            return;
        }
    }
}
