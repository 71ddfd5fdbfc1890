using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Data;

/// <summary>The garage bike list saved under "Garage.Bikes".</summary>
public static class GarageBikesPrefs
{
    /// <summary>Writes the list with the field-matching writer.</summary>
    public static void Save(GarageBikesDataModel model) =>
        Prefs.SetString(PrefsConst.GARAGE_BIKES, FieldJson.ToJson(model) ?? "");

    /// <summary>
    /// The saved list with each entry that the remote list also has refreshed from it (its lock state stays); remote
    /// bikes missing from the save are not added. Null when nothing readable is saved, so the caller uses the remote list.
    /// </summary>
    public static GarageBikesDataModel? LoadSaved(GarageBikesDataModel? remote)
    {
        if (!Prefs.HasKey(PrefsConst.GARAGE_BIKES)) return null;
        GarageBikesDataModel? saved = FieldJson.FromJson<GarageBikesDataModel>(Prefs.GetString(PrefsConst.GARAGE_BIKES));
        if (saved?.garageBikes is null)
        {
            Log.Warning("Garage.Bikes could not be read; the remote garage list is used");
            return null;
        }
        foreach (GarageBike? remoteBike in remote?.garageBikes ?? [])
        {
            if (remoteBike?.id is null) continue;
            foreach (GarageBike? savedBike in saved.garageBikes)
            {
                if (savedBike is not null && savedBike.id == remoteBike.id) savedBike.Update(remoteBike);
            }
        }
        return saved;
    }
}
