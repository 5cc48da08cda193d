using System.Diagnostics;

namespace HushHouse.Engine.Diagnostics;

/// <summary>
/// Frame timings since the last report: how long each update (the engine's frame) took, and what the
/// window reports of its frames: drawing, the buffer swap, the whole frame, the draw calls, triangles and
/// lights of the world's picture and the bytes the frame allocated. Each window frame also keeps what happened
/// in it (<see cref="FrameEvents"/>), so a report can say what the slowest frames had in common. Samples go
/// into fixed buffers, so measuring allocates nothing.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 1 << 15;

    private readonly Series _update = new();
    private readonly Series _draw = new();
    private readonly Series _swap = new();
    private readonly Series _frame = new();
    private long _updateStart;
    private long _drawCalls, _triangles, _lights, _pictures;
    private long _allocated, _allocatingFrames, _allocationFrames;
    private double _lastCpu = ProcessorTime();
    private readonly FrameRecord[] _trace = new FrameRecord[Capacity];
    private int _traced;
    private int _events;
    private double _lastUpdate, _lastDraw, _lastSwap;
    private readonly Func<RuntimeCounts> _runtime;
    private RuntimeCounts _lastCounts;

    /// <summary>What the runtime has done so far, of what a frame may be slow for: collections and compiled methods.</summary>
    public readonly record struct RuntimeCounts(int Collections, int FullCollections, long CompiledMethods)
    {
        public static RuntimeCounts Now() =>
            new(GC.CollectionCount(0), GC.CollectionCount(2), System.Runtime.JitInfo.GetCompiledMethodCount());
    }

    /// <param name="runtime">Reads the runtime's counts (tests give their own; the process's by default).</param>
    public FrameStats(Func<RuntimeCounts>? runtime = null)
    {
        _runtime = runtime ?? RuntimeCounts.Now;
        _lastCounts = _runtime();
    }
    /// <summary>
    /// Set by a report: the window frame under way ran the command that asked for it, so its drawing, swap and
    /// whole-frame times (the report's own cost) stay out of the next period.
    /// </summary>
    private bool _skipWindowFrame;

    /// <summary>One window frame: its times and what happened in it.</summary>
    private struct FrameRecord
    {
        public float Frame, Update, Draw, Swap;
        public FrameEvents Events;
    }

    private static double ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    public int UpdateSamples => _update.Count;
    public int DrawSamples => _draw.Count;

    internal void BeginUpdate() => _updateStart = Stopwatch.GetTimestamp();

    internal void EndUpdate()
    {
        _lastUpdate = Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds;
        _update.Add(_lastUpdate);
    }

    /// <summary>Notes that something happened in the current frame; safe from any thread.</summary>
    public void Note(FrameEvents events) => Interlocked.Or(ref _events, (int)events);

    /// <summary>The host reports how long it took to draw a frame.</summary>
    public void RecordDraw(double milliseconds)
    {
        if (_skipWindowFrame) return;
        _lastDraw = milliseconds;
        _draw.Add(milliseconds);
    }

    /// <summary>The host reports how long handing the finished frame to the screen took.</summary>
    public void RecordSwap(double milliseconds)
    {
        if (_skipWindowFrame) return;
        _lastSwap = milliseconds;
        _swap.Add(milliseconds);
    }

    /// <summary>
    /// The host reports a whole frame: its input, update, drawing and swap (not a frame-rate wait). The
    /// events noted since the last frame, and any garbage collection since then, are this frame's.
    /// </summary>
    public void RecordFrame(double milliseconds, long allocatedBytes)
    {
        var events = (FrameEvents)Interlocked.Exchange(ref _events, 0);
        var counts = _runtime();
        if (counts.Collections != _lastCounts.Collections) events |= FrameEvents.Collection;
        if (counts.FullCollections != _lastCounts.FullCollections) events |= FrameEvents.FullCollection;
        if (counts.CompiledMethods != _lastCounts.CompiledMethods) events |= FrameEvents.Jit;
        _lastCounts = counts;
        if (_skipWindowFrame)
        {
            _skipWindowFrame = false;
            return;
        }
        _frame.Add(milliseconds);
        if (_traced == _trace.Length)
        {
            // As with the timings: past the capacity the oldest half goes.
            Array.Copy(_trace, _trace.Length / 2, _trace, 0, _trace.Length / 2);
            _traced = _trace.Length / 2;
        }
        _trace[_traced++] = new FrameRecord
        {
            Frame = (float)milliseconds, Update = (float)_lastUpdate, Draw = (float)_lastDraw, Swap = (float)_lastSwap, Events = events,
        };
        _allocated += allocatedBytes;
        _allocationFrames++;
        if (allocatedBytes > 0) _allocatingFrames++;
    }

    /// <summary>The host reports what one picture of the world cost: draw calls, triangles and lights in use.</summary>
    public void RecordPicture(int drawCalls, int triangles, int lights)
    {
        if (_skipWindowFrame) return;
        _drawCalls += drawCalls;
        _triangles += triangles;
        _lights += lights;
        _pictures++;
    }

    public readonly record struct Summary(int Frames, double Mean, double P50, double P99, double Max);

    /// <summary>Mean counts of the pictures and the frames' allocation since the last report.</summary>
    public readonly record struct Picture(double DrawCalls, double Triangles, double Lights, double AllocatedBytesPerFrame, long AllocatingFrames);

    /// <param name="CpuMilliseconds">Processor time of the whole process (every thread, a software renderer's too) since the last report.</param>
    /// <param name="Spikes">What the slow frames had in common, when asked for.</param>
    public readonly record struct Report(Summary Update, Summary Draw, Summary Swap, Summary Frame, Picture Picture, double CpuMilliseconds, SpikeReport? Spikes = null);

    /// <summary>A slow frame: where it came in the period (0 = the first frame), its times and what happened in it.</summary>
    public readonly record struct SlowFrame(int Index, double Frame, double Update, double Draw, double Swap, FrameEvents Events);

    /// <summary>How often an event happened in the period, in how many of the slow frames, and the mean frame it came with.</summary>
    public readonly record struct EventShare(FrameEvents Event, int Frames, int SlowFrames, double MeanFrameMs);

    /// <param name="ThresholdMs">The period's 99th percentile: the slow frames are the ones ranked there and above.</param>
    /// <param name="QuietSlowFrames">Slow frames in which nothing was noted.</param>
    /// <param name="Slowest">The slowest frames, slowest first.</param>
    /// <param name="Events">Every event that happened in the period.</param>
    public sealed record SpikeReport(int Frames, double ThresholdMs, int SlowFrames, int QuietSlowFrames, IReadOnlyList<SlowFrame> Slowest, IReadOnlyList<EventShare> Events);

    /// <summary>The slow frames listed in a spike report, at most.</summary>
    public const int SlowestListed = 12;

    /// <summary>
    /// Summaries of the samples since the last call, which then starts a new period. It is asked for from a
    /// console command during a frame; that frame's window figures stay out of the new period (they hold the
    /// report's own cost), its update is counted.
    /// </summary>
    public Report TakeReport(bool spikes = false)
    {
        var spikeReport = spikes ? Spikes() : null;
        _traced = 0;
        _skipWindowFrame = true;
        var pictures = Math.Max(1, _pictures);
        var frames = Math.Max(1, _allocationFrames);
        var cpu = ProcessorTime();
        var report = new Report(_update.Summarize(), _draw.Summarize(), _swap.Summarize(), _frame.Summarize(),
            new Picture(_drawCalls / (double)pictures, _triangles / (double)pictures, _lights / (double)pictures,
                _allocated / (double)frames, _allocatingFrames), cpu - _lastCpu, spikeReport);
        _lastCpu = cpu;
        _drawCalls = _triangles = _lights = _pictures = 0;
        _allocated = _allocatingFrames = _allocationFrames = 0;
        return report;
    }

    /// <summary>What the slowest frames of the period had in common (allocates; console use only).</summary>
    private SpikeReport Spikes()
    {
        var trace = _trace.AsSpan(0, _traced);
        if (trace.IsEmpty) return new SpikeReport(0, 0, 0, 0, [], []);
        // The slow frames are those ranked at or above the 99th percentile: the ones that make that figure.
        var byTime = new int[trace.Length];
        for (var i = 0; i < byTime.Length; i++) byTime[i] = i;
        var frames = new float[trace.Length];
        for (var i = 0; i < frames.Length; i++) frames[i] = trace[i].Frame;
        Array.Sort(byTime, (a, b) => frames[b] != frames[a] ? frames[b].CompareTo(frames[a]) : a.CompareTo(b));
        var slowCount = trace.Length - ((int)Math.Ceiling(0.99 * trace.Length) - 1);
        var isSlow = new bool[trace.Length];
        var slowest = new List<SlowFrame>();
        var quiet = 0;
        for (var k = 0; k < slowCount; k++)
        {
            var i = byTime[k];
            ref readonly var r = ref trace[i];
            isSlow[i] = true;
            if (r.Events == FrameEvents.None) quiet++;
            if (slowest.Count < SlowestListed) slowest.Add(new SlowFrame(i, r.Frame, r.Update, r.Draw, r.Swap, r.Events));
        }
        var shares = new List<EventShare>();
        foreach (var (e, _) in FrameEventNames.All)
        {
            int count = 0, slowFrames = 0;
            var sum = 0.0;
            for (var i = 0; i < trace.Length; i++)
            {
                if ((trace[i].Events & e) == 0) continue;
                count++;
                sum += trace[i].Frame;
                if (isSlow[i]) slowFrames++;
            }
            if (count > 0) shares.Add(new EventShare(e, count, slowFrames, sum / count));
        }
        return new SpikeReport(trace.Length, frames[byTime[slowCount - 1]], slowCount, quiet, slowest, shares);
    }

    private sealed class Series
    {
        private readonly double[] _values = new double[Capacity];

        public int Count { get; private set; }

        public void Add(double value)
        {
            // Past the capacity the oldest half is dropped: a long run keeps its recent frames.
            if (Count == _values.Length)
            {
                Array.Copy(_values, _values.Length / 2, _values, 0, _values.Length / 2);
                Count = _values.Length / 2;
            }
            _values[Count++] = value;
        }

        public Summary Summarize()
        {
            var count = Count;
            Count = 0;
            if (count == 0) return new Summary(0, 0, 0, 0, 0);
            var span = _values.AsSpan(0, count);
            var sum = 0.0;
            foreach (var v in span) sum += v;
            span.Sort();
            return new Summary(count, sum / count, Percentile(span, 0.50), Percentile(span, 0.99), span[^1]);
        }

        private static double Percentile(ReadOnlySpan<double> sorted, double p)
        {
            var index = (int)Math.Ceiling(p * sorted.Length) - 1;
            return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
        }
    }
}
