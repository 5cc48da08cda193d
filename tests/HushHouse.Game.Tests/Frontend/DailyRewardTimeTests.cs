using HushHouse.Game.Frontend;

namespace HushHouse.Game.Tests.Frontend;

/// <summary>The stored moment of the last daily claim: a signed 64-bit number, local-time flag on top, UTC ticks below.</summary>
public class DailyRewardTimeTests
{
    // 2026-12-24 12:00 UTC is 639337104000000000 ticks after 0001-01-01 (days from the calendar, times
    // 864 000 000 000 ticks a day, plus 12 hours); with the top bit set the number is negative.
    private const string NoonChristmasEve = "-8584034932854775808";
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_moment_is_written_as_its_utc_ticks_with_the_local_flag_in_decimal()
    {
        Assert.Equal(NoonChristmasEve, DailyRewardTime.WriteUtc(Noon));
        var plusTwo = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        Assert.Equal(NoonChristmasEve, DailyRewardTime.Write(new DateTime(2026, 12, 24, 14, 0, 0), plusTwo));
    }

    [Fact]
    public void What_is_written_reads_back_to_the_same_moment_and_matches_the_platforms_own_local_form()
    {
        var plusTwo = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        Assert.True(DailyRewardTime.TryRead(NoonChristmasEve, out var local, plusTwo));
        Assert.Equal(new DateTime(2026, 12, 24, 14, 0, 0), local);
        Assert.True(DailyRewardTime.TryReadUtc(NoonChristmasEve, out var utc));
        Assert.Equal(Noon, utc);

        // .NET's binary form of a local time is the same layout: a second, independent writer.
        var now = DateTime.Now;
        Assert.Equal(now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), DailyRewardTime.Write(now));
        Assert.True(DailyRewardTime.TryRead(DailyRewardTime.Write(now), out var back));
        Assert.Equal(now, back);
    }

    [Theory]
    [InlineData("")]
    [InlineData("tomorrow")]
    [InlineData("639337104000000000")]      // ticks without the local flag
    [InlineData("-1")]                      // flag set, ticks past the end of the calendar
    [InlineData("99999999999999999999")]    // does not fit 64 bits
    public void Text_that_is_not_such_a_moment_does_not_read(string text)
    {
        Assert.False(DailyRewardTime.TryReadUtc(text, out _));
        Assert.False(DailyRewardTime.TryRead(text, out _));
    }

    [Theory]
    [InlineData(86400, "23:59:59")]   // just claimed: a full day shows as a second less, not 00:00:00
    [InlineData(86399.5, "23:59:59")]
    [InlineData(3661, "01:01:01")]
    [InlineData(90000, "23:59:59")]   // more than a day (a clock set back) never wraps round to 01:00:00
    [InlineData(-5, "00:00:00")]
    public void The_countdown_reads_hours_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, DailyRewardClock.Format(TimeSpan.FromSeconds(seconds)));
}
