using Throttlevale.Framework;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Data;

/// <summary>Unlocks a locked garage bike, for its price or for a watched ad, and saves the garage list.</summary>
public class BuyBikeCommand : EconomyCommand
{
    /// <summary>Raised one frame after a bike was bought or unlocked.</summary>
    public static event Action? OnBikeUpdate;

    public override void Execute()
    {
        GarageBikesHolder? holder = GarageHolder;
        GarageBike[] bikes = holder?.GarageBikes ?? [];
        if (eventData?.Data is not BikeBuyData data || data.ID < 0 || data.ID >= bikes.Length || bikes[data.ID] is not { } bike)
        {
            LogError("No bike to buy");
            return;
        }
        if (!bike.isLocked)
        {
            LogError("Bike lock error");
            return;
        }
        if (!data.IsBuyForAds)
        {
            if (Balance < bike.cost) return;
            if (MainPlayer is { } player) player.TotalCoins -= bike.cost;
        }
        bike.isLocked = false;
        SaveCoins();
        SaveScore();
        GarageBikesPrefs.Save(holder!.GarageBikesDataModel);
        ReportAchievements(bikes);
        _ = AfterFrameAsync(dispatcher, bike.name ?? "");
    }

    private static void ReportAchievements(GarageBike[] bikes)
    {
        AchievementsManager? achievements = ServiceManager.Instance.AchievementsManager;
        if (achievements is not { IsEnabled: true }) return;
        achievements.SubmitProgress(GameServiceIds.achievement_open_a_new_motorcycle, AchievementsManager.Progress100, _ => { });
        int unlocked = 0;
        foreach (GarageBike? b in bikes) if (b is { isLocked: false }) unlocked++;
        float percent = bikes.Length == 0 ? 0f : Math.Clamp(unlocked * 100f / bikes.Length, 0f, 100f);
        achievements.SubmitProgress(GameServiceIds.achievement_open_all_motorcycles, percent, _ => { });
    }

    // Keeps its own dispatcher: the command is back in its pool by the time this runs.
    private static async Task AfterFrameAsync(IEventDispatcher<EventGlobal>? target, string bikeName)
    {
        await GameTask.NextFrame();
        OnBikeUpdate?.Invoke();
        target?.Dispatch(EventGlobal.E_UpdateUICoins);
        MonitoringActions.EventAchieved("action_moto_bike_bought", bikeName);
    }
}
