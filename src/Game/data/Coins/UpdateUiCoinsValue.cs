namespace Throttlevale.Game.Data;

/// <summary>How coin displays follow a changed balance.</summary>
public enum UpdateUiCoinsValue
{
    /// <summary>Displays do not follow.</summary>
    None = 0,
    /// <summary>Displays jump to the balance.</summary>
    Instant = 1,
    /// <summary>Displays count toward the balance.</summary>
    Animated = 2,
}
