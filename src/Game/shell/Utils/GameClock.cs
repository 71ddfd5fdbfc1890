using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>
/// The date and time every game rule reads: the system clock unless another is put in (tests set a fake one). An
/// engine reset puts the system clock back.
/// </summary>
public static class GameClock
{
    private static TimeProvider _provider = TimeProvider.System;

    static GameClock()
    {
        EngineRuntime.Resetting += () => _provider = TimeProvider.System;
    }

    public static TimeProvider Provider
    {
        get => _provider;
        set => _provider = value ?? TimeProvider.System;
    }

    public static DateTime UtcNow => _provider.GetUtcNow().UtcDateTime;

    /// <summary>The wall-clock time in the clock's own time zone.</summary>
    public static DateTime Now => _provider.GetLocalNow().DateTime;

    /// <summary>A time (UTC, or local to this machine) as the wall-clock time of the clock's time zone.</summary>
    public static DateTime ToLocal(DateTime time) => TimeZoneInfo.ConvertTime(time, _provider.LocalTimeZone);
}
