namespace Throttlevale.Game.Content;

/// <summary>The menu's painted icons.</summary>
public enum MenuIcon
{
    Coin,
    Lock,
    Trophy,
    Play,
    Gear,
    Cart,
    Gift,
    Video,
    Back,
    Plus,
    Close,
    Star,

    /// <summary>Two chevrons, the arrows of a Play button.</summary>
    Arrows,

    /// <summary>A motorbike from the side.</summary>
    Bike,
}
