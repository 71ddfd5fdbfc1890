using Throttlevale.Game.Race;

namespace Throttlevale.Game.Content;

/// <summary>
/// A development switch for looking at a race by day or by night: with THROTTLEVALE_RACE_SKY set to "day" or "night",
/// each race scene's sky starts at the beginning of that look (the screenshot tests use it). Unset, the sky starts as
/// the race set-up leaves it.
/// </summary>
public static class RaceSkyTime
{
    public const string Variable = "THROTTLEVALE_RACE_SKY";

    /// <summary>Starts <paramref name="animator"/> by day or by night when the variable asks for it.</summary>
    internal static void Apply(CloudsAnimator animator)
    {
        string? asked = Environment.GetEnvironmentVariable(Variable);
        if (string.Equals(asked, "night", StringComparison.OrdinalIgnoreCase)) animator.SetupStartTimeOffset(0f, true);
        else if (string.Equals(asked, "day", StringComparison.OrdinalIgnoreCase)) animator.SetupStartTimeOffset(0f, false);
    }
}
