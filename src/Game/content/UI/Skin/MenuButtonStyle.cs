namespace Throttlevale.Game.Content;

/// <summary>The looks of a menu button: the main action, a side action, an unavailable one, and a reward or buy.</summary>
public enum MenuButtonStyle
{
    Primary,
    Secondary,
    Disabled,
    Positive,
}
