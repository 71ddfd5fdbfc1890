namespace Throttlevale.Game.Race;

/// <summary>Race tuning held by the settings asset "Settings/GameSettings".</summary>
public class GameSettingsModel
{
}
