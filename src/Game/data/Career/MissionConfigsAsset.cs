namespace Throttlevale.Game.Data;

/// <summary>The editor-set list of career missions.</summary>
public class MissionConfigsAsset
{
}
