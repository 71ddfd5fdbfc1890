/*
 * Bundles the analytics names that differ between result screens, so the shared handlers in
 * ResultScreenMediator can send Names.Store or Names.X2 without knowing which screen is open. The
 * endless mediator returns one fixed set, while MissionResultMediator picks its win or fail set
 * from the game-over type each time Names is read.
 */
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Screens;

/// <summary>The analytics names of one result (endless, career won or failed, challenge won or failed).</summary>
public sealed record ResultAnalyticsNames(
    string Restart, string Home, string Garage, string X2, string Store, string SpecialOffer, string CoinsReward, string RewardReceived)
{
    /// <summary>
    /// All eight arguments are strings, so the compiler can't catch a swap; keep them in the
    /// record's order. The fifth, BtnGameOverCoins, becomes Store, while the seventh, the coins
    /// promo, becomes CoinsReward.
    /// </summary>
    public static readonly ResultAnalyticsNames Endless = new(
        MonitoringActions.BtnGameoverRestart, MonitoringActions.BtnGameOverHome, MonitoringActions.BtnGameOverGarage,
        MonitoringActions.BtnGameoverX2, MonitoringActions.BtnGameOverCoins, MonitoringActions.BtnGameOverGetStarterPackPromo,
        MonitoringActions.BtnHGameOverGetCoinsPromo, MonitoringActions.ActionGetRewardOnGameOverSuccess);

    /// <summary>
    /// Restart is filled although the mission screens hide that button; TryAgainHandler sends none
    /// of these names.
    /// </summary>
    public static readonly ResultAnalyticsNames CareerWin = new(
        MonitoringActions.BtnCareerWinRestart, MonitoringActions.BtnCareerWinHome, MonitoringActions.BtnCareerWinGarage,
        MonitoringActions.BtnCareerWinX2, MonitoringActions.BtnCareerWinCoins, MonitoringActions.BtnCareerWinGetStarterPackPromo,
        MonitoringActions.BtnCareerWinGetCoinsPromo, MonitoringActions.ActionGetRewardOnCareerWinSuccess);

    /// <summary>
    /// Also what the career screen reports before SetupScreen has set a win, since any type but
    /// MissionWin selects the fail set.
    /// </summary>
    public static readonly ResultAnalyticsNames CareerFail = new(
        MonitoringActions.BtnCareerFailedRestart, MonitoringActions.BtnCareerFailedHome, MonitoringActions.BtnCareerFailedGarage,
        MonitoringActions.BtnCareerFailedX2, MonitoringActions.BtnCareerFailedCoins, MonitoringActions.BtnCareerFailedGetStarterPackPromo,
        MonitoringActions.BtnCareerFailedGetCoinsPromo, MonitoringActions.ActionGetRewardOnCareerFailedSuccess);

    /// <summary>
    /// Selected only once SetupScreen has stored GameOverType.MissionWin.
    /// </summary>
    public static readonly ResultAnalyticsNames MissionWin = new(
        MonitoringActions.BtnMissionWinRestart, MonitoringActions.BtnMissionWinHome, MonitoringActions.BtnMissionWinGarage,
        MonitoringActions.BtnMissionWinX2, MonitoringActions.BtnMissionWinCoins, MonitoringActions.BtnMissionWinGetStarterPackPromo,
        MonitoringActions.BtnMissionWinGetCoinsPromo, MonitoringActions.ActionGetRewardOnMissionWinSuccess);

    // The failed challenge's offer button sends the endless screen's name.
    public static readonly ResultAnalyticsNames MissionFail = new(
        MonitoringActions.BtnMissionFailedRestart, MonitoringActions.BtnMissionFailedHome, MonitoringActions.BtnMissionFailedGarage,
        MonitoringActions.BtnMissionFailedX2, MonitoringActions.BtnMissionFailedCoins, MonitoringActions.BtnMissionFailedGetStarterPackPromo,
        MonitoringActions.BtnMissionFailedGetCoinsPromo, MonitoringActions.ActionGetRewardOnMissionFailedSuccess);
}
