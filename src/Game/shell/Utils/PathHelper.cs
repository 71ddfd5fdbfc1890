namespace Throttlevale.Game.Shell;

public static class PathHelper
{
    /// <summary>Resource path of the race settings asset.</summary>
    public const string GameSettings = "Settings/GameSettings";
}
