using System.Globalization;

namespace HushHouse.Game.Frontend;

/// <summary>
/// How the moment of the last daily claim is stored: the decimal text of a signed 64-bit number whose top
/// bit marks a local time and whose low 62 bits count the moment in UTC, in 100 ns ticks from
/// 0001-01-01 00:00 (so the text starts with a minus sign). Written from the local time with the zone's
/// present offset; read back to local time with the offset the zone had at that moment.
/// </summary>
public static class DailyRewardTime
{
    private const ulong LocalFlag = 1UL << 63;
    private const ulong TicksMask = (1UL << 62) - 1;

    /// <summary>The stored text for a local moment of <paramref name="zone"/> (the machine's zone when null).</summary>
    public static string Write(DateTime local, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Local;
        var offset = zone.GetUtcOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));
        var utcTicks = local.Ticks - offset.Ticks;
        utcTicks = Math.Clamp(utcTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        var bits = (ulong)utcTicks | LocalFlag;
        return unchecked((long)bits).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a stored text back to local time; false for text that is not such a number.</summary>
    public static bool TryRead(string? text, out DateTime local, TimeZoneInfo? zone = null)
    {
        local = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return false;
        var bits = unchecked((ulong)value);
        if ((bits & LocalFlag) == 0) return false;
        var utcTicks = (long)(bits & TicksMask);
        if (utcTicks > DateTime.MaxValue.Ticks) return false;
        var utc = new DateTime(utcTicks, DateTimeKind.Utc);
        zone ??= TimeZoneInfo.Local;
        var localTicks = utcTicks + zone.GetUtcOffset(utc).Ticks;
        if (localTicks < DateTime.MinValue.Ticks || localTicks > DateTime.MaxValue.Ticks) return false;
        local = new DateTime(localTicks, DateTimeKind.Local);
        return true;
    }

    /// <summary>The UTC moment a stored text names, when it is one.</summary>
    public static bool TryReadUtc(string? text, out DateTime utc)
    {
        utc = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return false;
        var bits = unchecked((ulong)value);
        if ((bits & LocalFlag) == 0 || (long)(bits & TicksMask) > DateTime.MaxValue.Ticks) return false;
        utc = new DateTime((long)(bits & TicksMask), DateTimeKind.Utc);
        return true;
    }

    /// <summary>The stored text for a UTC moment.</summary>
    public static string WriteUtc(DateTime utc) =>
        unchecked((long)((ulong)utc.Ticks | LocalFlag)).ToString(CultureInfo.InvariantCulture);
}
