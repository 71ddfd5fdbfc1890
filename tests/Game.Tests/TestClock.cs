using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests;

/// <summary>Fake clocks for the game: they stand still until a test moves them; the next engine reset takes them out.</summary>
public static class TestClock
{
    /// <summary>Puts in a clock standing at this UTC time ("2026-03-15T23:59:59"), its local zone UTC.</summary>
    public static FakeTimeProvider Set(string utc)
    {
        var clock = new FakeTimeProvider(At(utc));
        GameClock.Provider = clock;
        return clock;
    }

    public static DateTimeOffset At(string utc) =>
        DateTimeOffset.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
