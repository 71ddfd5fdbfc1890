using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The endless race maps: the built-in "endless_race_maps" until the map screen reads the remote document into it,
/// then the last document that screen read (the map purchase reads it from here).
/// </summary>
public class RaceMapHolder
{
    public RaceMapDataModel endlessRaceMaps = new();

    /// <summary>A holder carrying the built-in map document (empty when that cannot be read).</summary>
    public static RaceMapHolder WithBuiltInMaps()
    {
        string? text = Resources.LoadText(DefaultConfigPathConst.EndlessRaceMapsPath)?.Text;
        var maps = text is null ? null : FieldJson.FromJson(text, typeof(RaceMapDataModel)) as RaceMapDataModel;
        return new RaceMapHolder { endlessRaceMaps = maps ?? new RaceMapDataModel() };
    }
}
