using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Utils;

public sealed class DateTimeExtensionsTests
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0L, "0", "0")]
    [InlineData(19_000_000L, "1", "1900")] // 1.9 s: fractions dropped
    [InlineData(17_356_896_000_000_000L, "1735689600", "1735689600000")] // 2025-01-01
    [InlineData(-864_000_000_000L, "-86400", "-86400000")] // a day before the epoch
    public void A_utc_time_gives_whole_seconds_and_milliseconds(long ticksSinceEpoch, string seconds, string milliseconds)
    {
        DateTime time = Epoch.AddTicks(ticksSinceEpoch);

        Assert.Equal(seconds, time.ToUnixTime());
        Assert.Equal(milliseconds, time.ToUnixTimeMilliSeconds());
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void A_time_not_marked_utc_counts_as_local(DateTimeKind kind)
    {
        InParis(() =>
        {
            // 14:00 in Paris on a summer day is 12:00 UTC.
            var local = new DateTime(2024, 6, 1, 14, 0, 0, kind);

            Assert.Equal("1717243200", local.ToUnixTime());
        });
    }

    [Theory]
    [InlineData("1", 1d)]
    [InlineData("1.5", 1.5d)]
    [InlineData("1717243200", 1717243200d)]
    [InlineData("-86400", -86400d)]
    [InlineData("abc", 0d)]
    [InlineData("", 0d)]
    [InlineData(null, 0d)]
    [InlineData("1,5", 0d)]
    [InlineData("NaN", 0d)]
    [InlineData("1e30", 0d)] // no date holds it
    public void Text_reads_as_local_time_after_the_epoch(string? text, double seconds)
    {
        InParis(() =>
        {
            DateTime time = text.UnixTimeStampToDateTime();

            Assert.Equal(DateTimeKind.Local, time.Kind);
            Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(Epoch.AddSeconds(seconds), TimeZoneInfo.Local), time);
        });
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("1717243200")]
    [InlineData("-86400")]
    public void Unix_seconds_text_round_trips(string text)
    {
        Assert.Equal(text, text.UnixTimeStampToDateTime().ToUnixTime());
    }

    [Theory]
    [InlineData("1729989000")] // 2024-10-27 00:30 UTC: 02:30 summer time in Paris
    [InlineData("1729992600")] // 2024-10-27 01:30 UTC: 02:30 winter time in Paris
    [InlineData("1711850400")] // 2024-03-31 02:00 UTC, just after the clocks went forward
    public void Unix_seconds_text_round_trips_across_a_clock_change(string text)
    {
        InParis(() => Assert.Equal(text, text.UnixTimeStampToDateTime().ToUnixTime()));
    }

    /// <summary>Runs with Paris as the local time zone (one hour off UTC, with summer time), where the machine has it.</summary>
    private static void InParis(Action test)
    {
        string? previous = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", "Europe/Paris");
            TimeZoneInfo.ClearCachedData();
            if (TimeZoneInfo.Local.BaseUtcOffset != TimeSpan.FromHours(1))
                return; // no time-zone data on this machine
            test();
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
