using Throttlevale.Game.Data;

namespace Throttlevale.Game.Screens;

/// <summary>The endless race maps as the map screen last read them from "endless_race_maps".</summary>
public class RaceMapHolder
{
    public RaceMapDataModel endlessRaceMaps = new();
}
