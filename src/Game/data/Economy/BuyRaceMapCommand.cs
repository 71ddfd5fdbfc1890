/*
 * Unlocks a priced endless map for coins: it looks the map up by road id, takes the price, stores
 * the unlock in the preferences and refreshes the map screen if one is found.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;

namespace Throttlevale.Game.Data;

/// <summary>Buys the endless map named by the payload and selects it on the map screen.</summary>
public class BuyRaceMapCommand : EconomyCommand
{
    public override void Execute()
    {
        string? roadId = eventData?.Data as string;
        RaceMapModel[] maps = GameController.Instance.GameSettingsModel?.raceMapHolder?.endlessRaceMaps?.raceMaps ?? [];
        // With duplicate road ids the last entry sets the price.
        RaceMapModel? model = Array.FindLast(maps, m => m is not null && m.road_id == roadId);
        if (roadId is null || model is null || model.coins_to_unblock <= 0)
        {
            LogError(string.Format("No endless map to buy: {0}", roadId));
            return;
        }
        // Too few coins end the purchase silently; unlike the upgrade commands, no store opens.
        if (Balance < model.coins_to_unblock) return;
        if (MainPlayer is { } player) player.TotalCoins -= model.coins_to_unblock;
        SaveCoins();
        SaveScore();
        Prefs.SetInt(roadId, 1);
        if (EngineObject.FindFirstObjectByType<SelectMapScreenMediator>() is { } screen)
        {
            screen.UpdateMaps();
            screen.SelectedRoad(roadId);
        }
    }
}
