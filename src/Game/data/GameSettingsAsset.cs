using Throttlevale.Game.Race;

namespace Throttlevale.Game.Data;

/// <summary>The editor-set race settings asset "Settings/GameSettings".</summary>
public sealed class GameSettingsAsset
{
    public GameSettingsModel model = new();

    public GameSettingsModel Model => model;
}
