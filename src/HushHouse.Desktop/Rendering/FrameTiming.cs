using System.Diagnostics;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// A measuring aid for development: with HUSHHOUSE_FRAME_TIMING=1 in the environment the frame-rate cap is
/// lifted and every 240 frames the mean and 99th percentile of whole frames (swap included) and of the
/// world's drawing go to stderr. Off otherwise; costs nothing when off.
/// </summary>
internal sealed class FrameTiming
{
    private const int Window = 240;
    private readonly double[] _frames = new double[Window];
    private readonly double[] _draws = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private readonly Stopwatch _watch = new();
    private long _lastFrameStart;
    private long _allocatedAtStart;
    private long _allocated;
    private int _count;
    private bool _uncapped;

    public static FrameTiming? FromEnvironment() =>
        Environment.GetEnvironmentVariable("HUSHHOUSE_FRAME_TIMING") == "1" ? new FrameTiming() : null;

    public void BeginDraw()
    {
        if (!_uncapped)
        {
            Raylib.SetTargetFPS(0);
            _uncapped = true;
        }
        var now = Stopwatch.GetTimestamp();
        if (_lastFrameStart != 0) _frames[_count] = Stopwatch.GetElapsedTime(_lastFrameStart, now).TotalMilliseconds;
        _lastFrameStart = now;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
    }

    /// <summary>Extra figures for the next report line (merges, batches, moving renderers, meshes on the GPU).</summary>
    public string Details = "";

    public void EndDraw(int drawCalls, int width, int height)
    {
        _draws[_count] = _watch.Elapsed.TotalMilliseconds;
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        if (++_count < Window) return;
        _count = 0;
        var allocated = _allocated;
        _allocated = 0;
        Console.Error.WriteLine(
            $"frame timing {width}x{height}: frame mean {Mean(_frames):0.00} ms p99 {P99(_frames):0.00} ms; world draw (CPU side) mean {Mean(_draws):0.00} ms p99 {P99(_draws):0.00} ms; {drawCalls} draw calls; {allocated / (double)Window:0} bytes allocated per draw; {Details}");
    }

    private static double Mean(double[] values)
    {
        var sum = 0.0;
        foreach (var v in values) sum += v;
        return sum / values.Length;
    }

    private double P99(double[] values)
    {
        values.CopyTo(_sorted, 0);
        Array.Sort(_sorted);
        return _sorted[(int)(_sorted.Length * 0.99) - 1];
    }
}
