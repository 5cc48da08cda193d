using System.Diagnostics;

namespace HushHouse.Engine.Diagnostics;

/// <summary>
/// Frame timings since the last report: how long each update (the engine's frame) took, and what the
/// window reports of its frames: drawing, the buffer swap, the whole frame, the draw calls, triangles and
/// lights of the world's picture and the bytes the frame allocated. Samples go into fixed buffers, so
/// measuring allocates nothing.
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

    private static double ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    public int UpdateSamples => _update.Count;
    public int DrawSamples => _draw.Count;

    internal void BeginUpdate() => _updateStart = Stopwatch.GetTimestamp();

    internal void EndUpdate() => _update.Add(Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds);

    /// <summary>The host reports how long it took to draw a frame.</summary>
    public void RecordDraw(double milliseconds) => _draw.Add(milliseconds);

    /// <summary>The host reports how long handing the finished frame to the screen took.</summary>
    public void RecordSwap(double milliseconds) => _swap.Add(milliseconds);

    /// <summary>The host reports a whole frame: its input, update, drawing and swap (not a frame-rate wait).</summary>
    public void RecordFrame(double milliseconds, long allocatedBytes)
    {
        _frame.Add(milliseconds);
        _allocated += allocatedBytes;
        _allocationFrames++;
        if (allocatedBytes > 0) _allocatingFrames++;
    }

    /// <summary>The host reports what one picture of the world cost: draw calls, triangles and lights in use.</summary>
    public void RecordPicture(int drawCalls, int triangles, int lights)
    {
        _drawCalls += drawCalls;
        _triangles += triangles;
        _lights += lights;
        _pictures++;
    }

    public readonly record struct Summary(int Frames, double Mean, double P50, double P99, double Max);

    /// <summary>Mean counts of the pictures and the frames' allocation since the last report.</summary>
    public readonly record struct Picture(double DrawCalls, double Triangles, double Lights, double AllocatedBytesPerFrame, long AllocatingFrames);

    /// <param name="CpuMilliseconds">Processor time of the whole process (every thread, a software renderer's too) since the last report.</param>
    public readonly record struct Report(Summary Update, Summary Draw, Summary Swap, Summary Frame, Picture Picture, double CpuMilliseconds);

    /// <summary>Summaries of the samples since the last call, which then starts a new period.</summary>
    public Report TakeReport()
    {
        var pictures = Math.Max(1, _pictures);
        var frames = Math.Max(1, _allocationFrames);
        var cpu = ProcessorTime();
        var report = new Report(_update.Summarize(), _draw.Summarize(), _swap.Summarize(), _frame.Summarize(),
            new Picture(_drawCalls / (double)pictures, _triangles / (double)pictures, _lights / (double)pictures,
                _allocated / (double)frames, _allocatingFrames), cpu - _lastCpu);
        _lastCpu = cpu;
        _drawCalls = _triangles = _lights = _pictures = 0;
        _allocated = _allocatingFrames = _allocationFrames = 0;
        return report;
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
