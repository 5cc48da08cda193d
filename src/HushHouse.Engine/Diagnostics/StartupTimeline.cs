using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace HushHouse.Engine.Diagnostics;

/// <summary>
/// Where start-up time goes: named steps with the moment each ended (milliseconds since the process
/// started; some run side by side on other threads), summed up in one log line once the host has shown its
/// first frame. A slow start then shows in any player's log which step grew.
/// </summary>
public sealed class StartupTimeline
{
    private readonly object _gate = new();
    private readonly List<(string Step, double AtMs)> _steps = new();
    private readonly DateTime _processStartUtc = ProcessStartUtc();
    private volatile bool _finished;

    /// <summary>True once the first frame has been reported; later marks are ignored.</summary>
    public bool Finished => _finished;

    /// <summary>Milliseconds from the process's start to now.</summary>
    public double SinceStartMs => (DateTime.UtcNow - _processStartUtc).TotalMilliseconds;

    /// <summary>The same, for a step timed before any engine (and its timeline) exists.</summary>
    public static double SinceProcessStartMs() => (DateTime.UtcNow - ProcessStartUtc()).TotalMilliseconds;

    /// <summary>The steps marked so far with the moment each ended, in the order they ended.</summary>
    public IReadOnlyList<(string Step, double AtMs)> Steps
    {
        get
        {
            lock (_gate) return _steps.ToArray();
        }
    }

    /// <summary>Notes that the step named <paramref name="step"/> ended now (from any thread).</summary>
    public void Mark(string step)
    {
        if (!_finished) Mark(step, SinceStartMs);
    }

    /// <summary>Notes that a step ended at <paramref name="atMs"/> milliseconds after the process started.</summary>
    public void Mark(string step, double atMs)
    {
        lock (_gate)
        {
            if (_finished) return;
            var at = _steps.Count;
            while (at > 0 && _steps[at - 1].AtMs > atMs) at--;
            _steps.Insert(at, (step, atMs));
        }
    }

    /// <summary>Marks the last step and returns the summary line (null when it was already given).</summary>
    public string? Finish(string lastStep)
    {
        if (_finished) return null;
        Mark(lastStep);
        lock (_gate)
        {
            if (_finished) return null;
            _finished = true;
            var line = new StringBuilder();
            line.Append(CultureInfo.InvariantCulture, $"Start-up: first frame {_steps[^1].AtMs / 1000:0.00} s after the process started (ms since start: ");
            for (var i = 0; i < _steps.Count; i++)
            {
                if (i > 0) line.Append(", ");
                line.Append(CultureInfo.InvariantCulture, $"{_steps[i].Step} {_steps[i].AtMs:0}");
            }
            // Code the runtime had to compile on the way (what precompiled assemblies did not hold).
            line.Append(CultureInfo.InvariantCulture, $"; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
            return line.Append(").").ToString();
        }
    }

    private static DateTime ProcessStartUtc()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.UtcNow;
        }
    }
}
