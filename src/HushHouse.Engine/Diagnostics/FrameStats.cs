using System.Diagnostics;

namespace HushHouse.Engine.Diagnostics;

/// <summary>
/// Frame timings since the last report: how long each update (the engine's frame) and each draw (the
/// window's) took. Samples go into fixed buffers, so measuring allocates nothing.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 1 << 15;

    private readonly double[] _update = new double[Capacity];
    private readonly double[] _draw = new double[Capacity];
    private int _updateCount, _drawCount;
    private long _updateStart;

    public int UpdateSamples => _updateCount;
    public int DrawSamples => _drawCount;

    internal void BeginUpdate() => _updateStart = Stopwatch.GetTimestamp();

    internal void EndUpdate() => Add(_update, ref _updateCount, Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds);

    /// <summary>The host reports how long it took to draw a frame.</summary>
    public void RecordDraw(double milliseconds) => Add(_draw, ref _drawCount, milliseconds);

    private static void Add(double[] buffer, ref int count, double value)
    {
        // Past the capacity the oldest half is dropped: a long run keeps its recent frames.
        if (count == buffer.Length)
        {
            Array.Copy(buffer, buffer.Length / 2, buffer, 0, buffer.Length / 2);
            count = buffer.Length / 2;
        }
        buffer[count++] = value;
    }

    public readonly record struct Summary(int Frames, double Mean, double P50, double P99, double Max);

    /// <summary>Summaries of the samples since the last call, which then starts a new period.</summary>
    public (Summary Update, Summary Draw) TakeReport()
    {
        var report = (Summarize(_update, _updateCount), Summarize(_draw, _drawCount));
        _updateCount = 0;
        _drawCount = 0;
        return report;
    }

    private static Summary Summarize(double[] buffer, int count)
    {
        if (count == 0) return new Summary(0, 0, 0, 0, 0);
        var span = buffer.AsSpan(0, count);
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
