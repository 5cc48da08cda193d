using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace HushHouse.Engine.Diagnostics;

/// <summary>
/// Where start-up time goes: named steps, each timed from the end of the one before (the first from the
/// process's start), summed up in one log line once the host has shown its first frame. A slow start
/// then shows in any player's log which step grew.
/// </summary>
public sealed class StartupTimeline
{
    private readonly List<(string Step, double Ms)> _steps = new();
    private readonly DateTime _processStartUtc = ProcessStartUtc();
    private double _lastMs;

    /// <summary>True once the first frame has been reported; later marks are ignored.</summary>
    public bool Finished { get; private set; }

    /// <summary>Milliseconds from the process's start to now.</summary>
    public double SinceStartMs => (DateTime.UtcNow - _processStartUtc).TotalMilliseconds;

    /// <summary>The steps marked so far, each with its own milliseconds.</summary>
    public IReadOnlyList<(string Step, double Ms)> Steps => _steps;

    /// <summary>Ends the step named <paramref name="step"/> now.</summary>
    public void Mark(string step)
    {
        if (Finished) return;
        var now = SinceStartMs;
        _steps.Add((step, Math.Max(0, now - _lastMs)));
        _lastMs = now;
    }

    /// <summary>Ends the last step and returns the summary line (null when it was already given).</summary>
    public string? Finish(string lastStep)
    {
        if (Finished) return null;
        Mark(lastStep);
        Finished = true;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"Start-up: first frame {_lastMs / 1000:0.00} s after the process started (");
        for (var i = 0; i < _steps.Count; i++)
        {
            if (i > 0) line.Append(", ");
            line.Append(CultureInfo.InvariantCulture, $"{_steps[i].Step} {_steps[i].Ms:0} ms");
        }
        return line.Append(").").ToString();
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
