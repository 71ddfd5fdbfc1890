/*
 * Opens the menu overlays, one command for each. Execute passes a dialog name to the inherited
 * ShowScreenOverlay, and commands that need their own sorting order override CanvasOrderLayer.
 * Some report the screen to MonitoringActions first, and the daily gift checks its conditions
 * before opening anything.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Shell;

/// <summary>Reports a screen as a menu screen, or as a gameplay screen while a race mode is set.</summary>
internal static class ScreenAnalytics
{
    public static void Report(string name)
    {
        // An empty or null mode means no race mode is set, so the same popup is counted separately
        // in the menus and in a race.
        if (string.IsNullOrEmpty(UIController.Mode)) MonitoringActions.ScreenOpened(name);
        else MonitoringActions.GameplayScreenOpened(name);
    }
}

public class UIMainMenuShowCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.MAIN_MENU;

    public override void Execute() => ShowScreenOverlay(DialogNamesConst.MAIN_MENU);
}

public class UIGarageMainMenuShowCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.MAIN_MENU;

    public override void Execute() => ShowScreenOverlay(DialogNamesConst.GARAGE_MAIN_MENU);
}

public class UIGarageCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.GARAGE;

    public override void Execute()
    {
        // Reported as a menu screen directly, without looking at UIController.Mode.
        MonitoringActions.ScreenOpened(MonitoringActions.ScrGarage);
        ShowScreenOverlay(DialogNamesConst.GARAGE);
    }
}

public class UIBikeUpgradeCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.BIKE_UPGRADE;

    public override void Execute() => ShowScreenOverlay(DialogNamesConst.BIKE_UPGRADE);
}

public class UISettingsCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.SETTINGS;

    public override void Execute() => ShowScreenOverlay(DialogNamesConst.SETTINGS);
}

public class UIRaceTypeCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.RACE_TYPE;

    public override void Execute() => ShowScreenOverlay(DialogNamesConst.RACE_TYPE);
}

public class UISelectMapCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.SELECT_MAP;

    public override void Execute() => ShowScreenOverlay(DialogNamesConst.SELECT_MAP);
}

public class UIMissionMapCommand : UIScreenShowCommand
{
    /// <summary>
    /// Shares its sorting order with UISelectMapCommand, so changing that constant moves both map
    /// screens.
    /// </summary>
    public override int CanvasOrderLayer => SortingOrderConst.SELECT_MAP;

    public override void Execute() => ShowScreenOverlay(DialogNamesConst.CAREER_MAP);
}

public class UISpecialOfferShowCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.SPECIAL_OFFER;

    public override void Execute()
    {
        ScreenAnalytics.Report(MonitoringActions.ScrStarterPack);
        ShowScreenOverlay(DialogNamesConst.SPECIAL_OFFER);
    }
}

public class UIPromoCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.PROMO;

    public override void Execute()
    {
        // Counted as a gameplay screen whatever the mode, whereas the special offer chooses by
        // mode through ScreenAnalytics.
        MonitoringActions.GameplayScreenOpened(MonitoringActions.ScrGaragePromo);
        ShowScreenOverlay(DialogNamesConst.PROMO);
    }
}

/// <summary>
/// Keeps the inherited CanvasOrderLayer, so a change to the base value also affects the pause
/// screen.
/// </summary>
public class UIPauseGameCommand : UIScreenShowCommand
{
    public override void Execute()
    {
        MonitoringActions.GameplayScreenOpened(MonitoringActions.ScrGamePaused);
        ShowScreenOverlay(DialogNamesConst.PAUSE_GAME);
    }
}

public class UIBikeSetupCommand : UIScreenShowCommand
{
    public override void Execute() => ShowScreenOverlay(DialogNamesConst.BIKE_SETUP);
}

/// <summary>Opens the daily gift when the remote flag is on and the last claim was before today.</summary>
public class UIDailyGiftCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.DAILY_GIFT;

    public override void Execute()
    {
        // Comparing with true makes a missing appController count as the flag being off.
        if (RemoteConfigController.appController?.GetBooleanValue("is_daily_gift_enabled") != true) return;
        // The stored Unix time is converted to local time because the day comparison below uses
        // the local clock.
        DateTime lastClaim = GameClock.ToLocal(Prefs.GetString(PrefsConst.DAILY_GIFT_DATE).UnixTimeStampToDateTime());
        // Calendar days are compared, not 24-hour spans: a claim at 23:50 allows the gift at
        // 00:10, while one at 09:00 still blocks it at 20:00. A claim dated ahead of the clock
        // blocks it until that day has passed.
        if (lastClaim.Date < GameClock.Now.Date) ShowScreenOverlay(DialogNamesConst.DAILY_GIFT);
    }
}
