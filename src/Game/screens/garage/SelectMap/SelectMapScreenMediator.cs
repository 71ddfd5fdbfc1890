using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The endless map screen's logic: the map cards and the selected map.</summary>
public class SelectMapScreenMediator : BaseMediator
{
    /// <summary>The road id of the selected map card.</summary>
    public string? SelectedRoadId { get; private set; }

    /// <summary>Reloads "endless_race_maps" into the map holder.</summary>
    public virtual void UpdateMaps()
    {
        RaceMapDataModel? maps = RemoteConfigController.appController?.GetJSON<RaceMapDataModel>(GameConstants.EndlessRaceMaps);
        RaceMapHolder? holder = GameController.Instance.GameSettingsModel?.raceMapHolder;
        if (maps is not null && holder is not null) holder.endlessRaceMaps = maps;
    }

    /// <summary>Selects the map card with that road id.</summary>
    public virtual void SelectedRoad(string roadId) => SelectedRoadId = roadId;
}
