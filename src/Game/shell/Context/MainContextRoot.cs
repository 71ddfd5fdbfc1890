/*
 * Wires the program together: which services exist, which mediator serves each view and which
 * commands answer each global event. AddCoreComponents binds the services,
 * InstantiateCoreComponents fetches the executor from those bindings and passes it to
 * GameController with the dispatcher, and MapBindings copies the two static tables into the
 * binders. The steps depend on one another in that order. A new screen or event normally needs
 * only a new row in a table, since the loops in MapBindings treat all rows alike.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Shell;

/// <summary>
/// The program's context: the event command binder, the routine executor, and the view and command tables. Log
/// output is switched off as soon as the context exists.
/// </summary>
public class MainContextRoot : MvcsContext<EventGlobal>
{
    // View-to-mediator rows in mapping order; a row without a mediator gives the view its injections only.
    // A row joins once its classes exist.
    private static readonly (Type View, Type? Mediator)[] Views =
    [
        (typeof(InGameSceneStartView), typeof(InGameSceneStartMediator)),
        (typeof(InGarageSceneStartView), typeof(InGarageSceneStartMediator)),
        (typeof(DailyGiftView), typeof(DailyGiftMediator)),
        (typeof(LeaderboardsShowButtonView), null),
        (typeof(LeaderboardsMainMenuView), null),
        (typeof(CoinsDisplayView), null),
        (typeof(CanvasInGameView), typeof(CanvasInGameMediator)),
        (typeof(LandscapeInGameView), typeof(LandscapeInGameMediator)),
        (typeof(GameOverScreenView), typeof(GameOverScreenMediator)),
        (typeof(MissionGameOverScreenView), typeof(MissionGameOverMediator)),
        (typeof(CareerGameOverScreenView), typeof(CareerGameOverMediator)),
        (typeof(RoadSegmentView), typeof(RoadSegmentMediator)),
        (typeof(TraficAISpawnerView), typeof(TraficAISpawnerMediator)),
        (typeof(TrafficAIView), typeof(TrafficAIMediator)),
        (typeof(PlayerControllerView), typeof(PlayerControllerMediator)),
        (typeof(OpponentControllerView), typeof(OpponentControllerMediator)),
        (typeof(StartGameTimerView), typeof(StartGameTimerMediator)),
        (typeof(MainMenuView), typeof(MainMenuMediator)),
        (typeof(RaceTypeScreenView), typeof(RaceTypeScreenMediator)),
        (typeof(SelectMapScreenView), typeof(SelectMapScreenMediator)),
        (typeof(GarageScreenView), typeof(GarageScreenMediator)),
        (typeof(SettingsScreenView), typeof(SettingsScreenMediator)),
        (typeof(TerrainSegmentView), typeof(TerrainSegmentMediator)),
        (typeof(GameHUDView), typeof(GameHUDMediator)),
        (typeof(PauseGameView), typeof(PauseGameMediator)),
        (typeof(BikeSetupView), typeof(BikeSetupMediator)),
        (typeof(GarageBikesHolderView), typeof(BikeVisualizerMediator)),
        (typeof(InGameScoreValueView), typeof(InGameScoreValueMediator)),
        (typeof(StoreScreenView), typeof(StoreScreenMediator)),
        (typeof(SpecialOfferView), typeof(SpecialOfferMediator)),
        (typeof(AdsRewardView), typeof(AdsRewardMediator)),
        (typeof(PromoView), typeof(PromoMediator)),
        (typeof(GarageMainMenuView), typeof(GarageMainMenuMediator)),
        (typeof(ContinueView), typeof(ContinueMediator)),
        (typeof(BikeUpgradeView), typeof(BikeUpgradeMediator)),
        (typeof(CareerMapView), typeof(CareerMediator)),
        (typeof(MissionFinishView), typeof(MissionFinishMediator)),
        (typeof(LeaderboardsShowButtonView), null),
        (typeof(LeaderboardsMainMenuView), null),
        (typeof(AchievementsShowButtonView), null),
        (typeof(PlayerCoinsUpdaterView), null),
    ];

    // Command sequences in mapping order, each run in sequence with pooled commands.
    // A sequence joins once all its commands exist.
    private static readonly (EventGlobal Event, Type[] Commands)[] Sequences =
    [
        (EventGlobal.E_GarageSceneStart, [typeof(UIMainMenuShowCommand), typeof(UIPreloaderHideFadeCommand)]),
        (EventGlobal.E_GarageSceneStartGarage, [typeof(UIGarageCommand), typeof(UIPreloaderHideFadeCommand)]),
        (EventGlobal.E_GarageMainMenuSceneStart, [typeof(UIGarageMainMenuShowCommand)]),
        (EventGlobal.E_GarageMainMenuCareerStart,
            [typeof(UIGarageMainMenuShowCommand), typeof(UIMissionMapCommand), typeof(UIPreloaderHideFadeCommand)]),
        (EventGlobal.E_DailyGiftClaimed, [typeof(UIDailyGiftCommand)]),
        (EventGlobal.E_MainMenu, [typeof(UIMainMenuShowCommand)]),
        (EventGlobal.E_RaceType, [typeof(UIRaceTypeCommand)]),
        (EventGlobal.E_ChangeMainMenuBike, [typeof(ChangeMainMenuBikeCommand)]),
        (EventGlobal.E_SelectMap, [typeof(UISelectMapCommand)]),
        (EventGlobal.E_CareerMap, [typeof(UIMissionMapCommand)]),
        (EventGlobal.E_Store, [typeof(UIStoreShowCommand)]),
        (EventGlobal.E_SpecialOffer, [typeof(UISpecialOfferShowCommand)]),
        (EventGlobal.E_AdsReward, [typeof(UIAdsRewardShowCommand)]),
        (EventGlobal.E_Promo, [typeof(UIPromoCommand)]),
        (EventGlobal.E_Settings, [typeof(UISettingsCommand)]),
        (EventGlobal.E_Garage, [typeof(UIGarageCommand)]),
        (EventGlobal.E_PauseGame, [typeof(UIPauseGameCommand)]),
        (EventGlobal.E_BikeUpgrade, [typeof(UIBikeUpgradeCommand)]),
        (EventGlobal.E_MissionComplete, [typeof(UIMissionCompleteCommand)]),
        (EventGlobal.E_UIStartGameTimeShow, [typeof(UIStartGameTimeShowCommand)]),
        (EventGlobal.E_StartGameTimerComplete,
            [typeof(StopBikeAutoMoveCommand), typeof(StartMinMaxSpeedHelperCommand), typeof(UnblockBikeInputCommand),
                typeof(DispatchUnlockAccelerationHudCommand), typeof(DriveHintsAccelerateShowCommand)]),
        (EventGlobal.E_Continue,
            [typeof(ValidationEndGameFloyCommand), typeof(WaitForSecondBeforeGameOverScreenCommand), typeof(ShowContinueCommand)]),
        (EventGlobal.E_GameOver, [typeof(UIGameOverScreenShowCommand)]),
        (EventGlobal.E_BikeUpgradeBuyPower, [typeof(BikeUpgradeBuyPowerCommand)]),
        (EventGlobal.E_BikeUpgradeBuySpeed, [typeof(BikeUpgradeBuySpeedCommand)]),
        (EventGlobal.E_BikeUpgradeBuyBrakes, [typeof(BikeUpgradeBuyBrakesCommand)]),
        (EventGlobal.E_UpdateControlType, [typeof(UpdateControlTypeCommand)]),
        (EventGlobal.E_BuyBike, [typeof(BuyBikeCommand)]),
        (EventGlobal.E_BuyRaceMap, [typeof(BuyRaceMapCommand)]),
        (EventGlobal.E_BuyContinue, [typeof(BuyContinueCommand)]),
        (EventGlobal.E_BuySpecialOffer, [typeof(BuySpecialOffer)]),
        (EventGlobal.E_BuyNitroRecharge, [typeof(BuyNitroRechargeCommand)]),
        (EventGlobal.E_GiveCoinsReward, [typeof(GiveCoinsRewardCommand)]),
        (EventGlobal.E_UpdateUICoins, [typeof(UpdateUICoinsCommand)]),
        (EventGlobal.E_UpdateAndSaveCoins, [typeof(SaveScoreCommand)]),
        (EventGlobal.E_BikeSetup, [typeof(UIBikeSetupCommand)]),
    ];

    /// <summary>
    /// The base constructor runs first, so the log is still in its earlier state while that code
    /// executes. The switch belongs to Log itself and not to this context, so it affects logging in
    /// the whole program.
    /// </summary>
    public MainContextRoot(ContextView contextView, ContextStartupFlags flags)
        : base(contextView, flags)
    {
        Log.Enabled = false;
    }

    /// <summary>
    /// Registers the services before anything asks for them. The base call has to come first,
    /// because the next step removes a binding and puts another in its place; run afterwards, the
    /// base could add its own binding again.
    /// </summary>
    protected override void AddCoreComponents()
    {
        base.AddCoreComponents();
        // Clears the existing command binder binding so that the interface leads to one
        // implementation only, the event-based binder bound on the next line.
        InjectionBinder.Unbind<ICommandBinder<EventGlobal>>();
        // A singleton, because the sequences mapped in MapBindings are stored in the binder: a
        // second instance would know none of them.
        InjectionBinder.Bind<ICommandBinder<EventGlobal>>().To<EventCommandBinder<EventGlobal>>().ToSingleton();
        // One shared executor: commands that have it injected, such as LoadSceneCommand, get the
        // same object that InstantiateCoreComponents hands to GameController.
        InjectionBinder.Bind<IExecutor>().To<RoutineExecutor>().ToSingleton();
    }

    /// <summary>
    /// Passes the dispatcher and executor to GameController, for code that reaches them through
    /// that singleton and not by injection. It needs the IExecutor binding made in
    /// AddCoreComponents.
    /// </summary>
    protected override void InstantiateCoreComponents()
    {
        // Comes first because the dispatcher is read two lines below and asserted to be non-null.
        base.InstantiateCoreComponents();
        var executor = InjectionBinder.GetInstance<IExecutor>();
        GameController.Instance.SetDispatcherAndExecutor(Dispatcher!, executor);
    }

    /// <summary>
    /// Fills the mediation and command binders from the two tables. Both binders must exist by now,
    /// as the code asserts them non-null without checking. Rows are processed from top to bottom,
    /// so the order in a table is the order of mapping.
    /// </summary>
    protected override void MapBindings()
    {
        base.MapBindings();
        foreach ((Type view, Type? mediator) in Views)
        {
            MediationBinding binding = MediationBinder!.Bind(view);
            // Rows with null, such as CoinsDisplayView, stop at the bare binding: the view is
            // known to the binder, but no mediator is attached to it.
            if (mediator is not null) binding.To(mediator);
        }
        // Each event has a single row, so everything it triggers can be read in one place. To
        // extend a reaction, add the command to the existing row and not a second row for the same
        // event.
        foreach ((EventGlobal evt, Type[] commands) in Sequences)
        {
            CommandBinding<EventGlobal> binding = CommandBinder!.Bind(evt);
            // Array order becomes execution order. For E_GarageMainMenuCareerStart the garage menu
            // command is added first, then the mission map command, then
            // UIPreloaderHideFadeCommand, which is the last step in all three sequences that
            // contain it.
            foreach (Type command in commands) binding.To(command);
            // Applied once per event, after its commands are added, and so to single-command rows
            // too. Pooling reuses command objects, so a command must not rely on its fields being
            // fresh at the start of a run.
            binding.InSequence().Pooled();
        }
    }
}
