using System.Globalization;
using HushHouse.Engine;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

/// <summary>
/// The 24-hour rule of the daily reward over the stored moment of the last claim and the app's clock
/// (which tests replace). Time is measured in UTC, so a change of the clocks for summer time neither
/// gives the reward an hour early nor holds it an hour late.
/// </summary>
public sealed class DailyRewardClock(GameEngine engine)
{
    public static readonly TimeSpan Wait = TimeSpan.FromHours(24);

    private DateTime UtcNow => engine.App.Clock.UtcNow;

    /// <summary>
    /// Makes the stored moment one the rule can use. Absent: a day ago, so the first reward waits for no one.
    /// Unreadable, or later than now (the clock was set back): logged and also put a day back, so the
    /// reward is available now, once, instead of never again. True when something was written.
    /// </summary>
    public bool Settle()
    {
        var prefs = engine.Prefs;
        if (!PrefKeys.MyDailyRewardTime.Exists(prefs))
        {
            WriteClaimTime(UtcNow - Wait);
            return true;
        }
        var text = PrefKeys.MyDailyRewardTime.Read(prefs);
        if (!DailyRewardTime.TryReadUtc(text, out var last))
        {
            engine.Log.Warning($"The time of the last daily reward (\"{text}\") cannot be read; the reward is available now.");
            WriteClaimTime(UtcNow - Wait);
            return true;
        }
        if (last > UtcNow)
        {
            engine.Log.Warning($"The time of the last daily reward ({last.ToString("u", CultureInfo.InvariantCulture)}) lies in the future; the clock was set back. The reward is available now.");
            WriteClaimTime(UtcNow - Wait);
            return true;
        }
        return false;
    }

    /// <summary>Whether 24 hours or more have passed since the last claim (an unreadable moment counts as long ago).</summary>
    public bool IsAvailable => Remaining <= TimeSpan.Zero;

    /// <summary>Time left until the next claim; zero or less when one is due (or nothing readable is stored).</summary>
    public TimeSpan Remaining =>
        DailyRewardTime.TryReadUtc(PrefKeys.MyDailyRewardTime.Read(engine.Prefs), out var last)
            ? last + Wait - UtcNow
            : TimeSpan.Zero;

    /// <summary>Whether any moment is stored at all.</summary>
    public bool HasClaimTime => PrefKeys.MyDailyRewardTime.Exists(engine.Prefs);

    /// <summary>Stores now as the moment of a claim.</summary>
    public void MarkClaimed() => WriteClaimTime(UtcNow);

    /// <summary>A test aid: the last claim 25 hours ago.</summary>
    public void SkipWait() => WriteClaimTime(UtcNow - TimeSpan.FromHours(25));

    private void WriteClaimTime(DateTime utc)
    {
        PrefKeys.MyDailyRewardTime.Write(engine.Prefs, DailyRewardTime.WriteUtc(utc));
        engine.Prefs.Flush();
    }

    private static readonly TimeSpan LongestShown = Wait - TimeSpan.FromSeconds(1);

    /// <summary>
    /// The countdown as "hh:mm:ss", whole seconds cut off: the moment after a claim reads 23:59:59, and a
    /// wait of a full day or more (a clock just set back) reads no more than that rather than wrapping round.
    /// </summary>
    public static string Format(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        if (remaining > LongestShown) remaining = LongestShown;
        return remaining.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
