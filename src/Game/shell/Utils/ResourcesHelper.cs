using Throttlevale.Engine;
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Shell;

public static class ResourcesHelper
{
    /// <summary>The race settings asset from the built-in resources (asked for again on each call); null when missing.</summary>
    public static GameSettingsAsset? GameSettings => Resources.Load<GameSettingsAsset>(PathHelper.GameSettings);
}
