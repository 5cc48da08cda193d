namespace HushHouse.Engine.Services;

/// <summary>
/// Callbacks of the outside-service stand-ins, run on the main thread once a frame (after the frame's
/// steps): some after a delay in real seconds, some once a condition holds (a web request has ended).
/// Nothing here runs on another thread, so the game's handlers need no locks.
/// </summary>
public sealed class MainThreadQueue
{
    private struct Entry
    {
        public double Due;
        public Func<bool>? Condition;
        public Action Action;
    }

    private readonly GameEngine _engine;
    private readonly List<Entry> _entries = new();
    private readonly List<Action> _due = new();

    internal MainThreadQueue(GameEngine engine) => _engine = engine;

    public int PendingCount => _entries.Count;

    /// <summary>Runs <paramref name="action"/> at the first frame end at least <paramref name="seconds"/> of real time from now.</summary>
    public void After(float seconds, Action action) =>
        _entries.Add(new Entry { Due = _engine.Time.UnscaledTimeAsDouble + Math.Max(0f, seconds), Action = action });

    /// <summary>Runs <paramref name="action"/> at the first frame end where <paramref name="condition"/> holds.</summary>
    public void When(Func<bool> condition, Action action) =>
        _entries.Add(new Entry { Due = double.NegativeInfinity, Condition = condition, Action = action });

    /// <summary>Runs what is due; callbacks queued while running wait for a later frame.</summary>
    internal void Run()
    {
        if (_entries.Count == 0) return;
        var now = _engine.Time.UnscaledTimeAsDouble + 1e-6;
        var write = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var ready = e.Condition is { } c ? c() : e.Due <= now;
            if (ready) _due.Add(e.Action);
            else _entries[write++] = e;
        }
        _entries.RemoveRange(write, _entries.Count - write);
        if (_due.Count > 0) _engine.Stats.Note(Diagnostics.FrameEvents.ServiceCallback);
        for (var i = 0; i < _due.Count; i++)
        {
            try
            {
                _due[i]();
            }
            catch (Exception ex)
            {
                // A faulty handler in the game must not stop the services for the rest of the run.
                _engine.Log.Error($"Service callback failed: {ex}");
            }
        }
        _due.Clear();
    }
}
