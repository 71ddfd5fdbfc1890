using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>
/// The application-wide race orchestrator. It owns the race models handed to it by the project installer, raises its
/// global events on the context's dispatcher and runs its routines through the context's executor. It boots the game
/// into the garage and prepares the garage every time that scene starts.
/// </summary>
public sealed partial class GameController : PersistentSingleton<GameController>
{
    private RemoteConfigController _remoteConfigController = null!;
    private PreloaderView _preloaderView = null!;
    private ServiceManager _serviceManager = null!;
    private GarageBikesHolderView? _garageBikesHolderView;

    public const string DefaultPlayerName = "Player";
    public const string GarageBikesHolderViewPath = "Prefabs/BikeVisualizer/GarageBikesHolderView";
    public const string BreadcrumbBikesUpgrade = "Init Game - Bikes Upgrade";
    public const string BreadcrumbGarageBikes = "Init Game - Garage Bikes";
    public const string BreadcrumbCareerService = "Init Game - Career Service";
    public const string BreadcrumbGarage = "Init Game - Garage";
    public const string BreadcrumbGameServices = "Init Game - Game Services";

    private GameServices? _gameServices => ServiceManager.Instance.GameServices;
    public CareerService? CareerService => ServiceManager.Instance.CareerService;

    public InGameCanvasPool InGameCanvasPool { get; private set; } = null!;
    public TrafficAIPool TrafficAIPool { get; private set; } = null!;
    public InGameSceneModel InGameSceneModel { get; private set; } = null!;
    public BikesGarageModel BikesGarageModel { get; private set; } = null!;
    public SettingsModel SettingsModel { get; private set; } = null!;
    public GameModel GameModel { get; private set; } = null!;
    public GameSettingsModel GameSettingsModel { get; private set; } = null!;
    public PlayersHolderModel PlayersHolderModel { get; private set; } = null!;
    public SceneModel SceneModel { get; private set; } = null!;
    public SceneController SceneController { get; private set; } = null!;

    /// <summary>The context's event dispatcher.</summary>
    public IEventDispatcher<EventGlobal>? Dispatcher { get; private set; }

    /// <summary>The context's routine executor.</summary>
    public IExecutor? Executor { get; private set; }

    [Inject]
    public void Construct(RemoteConfigController remoteConfigController, InGameCanvasPool inGameCanvasPool,
        PreloaderView preloaderView, TrafficAIPool trafficAIPool, InGameSceneModel inGameSceneModel,
        BikesGarageModel bikesGarageModel, SettingsModel settingsModel, ServiceManager serviceManager,
        GameModel gameModel, GameSettingsModel gameSettingsModel, PlayersHolderModel playersHolderModel,
        SceneModel sceneModel, SceneController sceneController)
    {
        _remoteConfigController = remoteConfigController;
        InGameCanvasPool = inGameCanvasPool;
        _preloaderView = preloaderView;
        TrafficAIPool = trafficAIPool;
        InGameSceneModel = inGameSceneModel;
        BikesGarageModel = bikesGarageModel;
        SettingsModel = settingsModel;
        _serviceManager = serviceManager;
        GameModel = gameModel;
        GameSettingsModel = gameSettingsModel;
        PlayersHolderModel = playersHolderModel;
        SceneModel = sceneModel;
        SceneController = sceneController;
    }

    /// <summary>Called once by the context while it starts, before any binding is mapped.</summary>
    public void SetDispatcherAndExecutor(IEventDispatcher<EventGlobal> dispatcher, IExecutor executor)
    {
        Dispatcher = dispatcher;
        Executor = executor;
    }

    /// <summary>Shows the loading screen (one still tip when <paramref name="onInit"/>).</summary>
    public void ShowPreloader(bool onInit) => _preloaderView.Show(onInit);

    /// <summary>Fades the loading screen out; input passes through it from now on.</summary>
    public void HidePreloader() => _preloaderView.HideFade(null, true);

    /// <summary>The boot, once per run; only a controller the container has set up boots.</summary>
    protected override void Start()
    {
        if (_preloaderView is null) return;
        Tween.DefaultIgnoreTimeScale = true;
        StartRoutine(Boot());
    }

    // One frame per step, behind the loading screen; an exception ends the sequence where it happens.
    private IEnumerator Boot()
    {
        MonitoringActions.ScreenOpened(MonitoringActions.ScrSplash);
        MonitoringActions.EventAchieved(MonitoringActions.ActionSplashStart);
        ShowPreloader(true);
        yield return null;

        GameSettingsAsset settings = ResourcesHelper.GameSettings
            ?? throw new InvalidOperationException("Missing settings asset " + PathHelper.GameSettings);
        GameSettingsModel.Initialize(settings.Model);
        yield return null;

        UIController.UiSelectedMissionIndex = PrefsConst.GetMissionNumberIndex();
        UIController.UiSelectedCareerIndex = PrefsConst.GetCareerNumberIndex();
        SettingsModel.GetSettings();
        yield return null;

        GetOrCreatePlayerData();
    }

    /// <summary>Creates the main player from the preferences, starts the coins service and leaves for the garage.</summary>
    public void GetOrCreatePlayerData()
    {
        string name = Prefs.HasKey(PrefsConst.MAIN_PLAYER_NAME) ? Prefs.GetString(PrefsConst.MAIN_PLAYER_NAME) : DefaultPlayerName;
        PlayerModel player = CreatePlayer(name);
        if (Prefs.HasKey(PrefsConst.MAIN_PLAYER_COINS)) player.TotalCoins = Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS);
        if (Prefs.HasKey(PrefsConst.MAIN_PLAYER_SCORE)) player.TotalScore = Prefs.GetInt(PrefsConst.MAIN_PLAYER_SCORE);
        if (Prefs.HasKey(PrefsConst.MAIN_PLAYER_OVERTAKING)) player.TotalOvertaking = Prefs.GetInt(PrefsConst.MAIN_PLAYER_OVERTAKING);
        player.Main = true;
        PlayersHolderModel.Players.Add(player);
        ServiceManager.Instance.PlayerCoinsService?.Init();
        LoadFirstScene();
        MonitoringActions.EventAchieved(MonitoringActions.ActionSplashEnd);
    }

    public static PlayerModel CreatePlayer(string name) => new() { Name = name, Main = false };

    // The garage, or the development scene asked for on the command line (shown without the loading screen).
    private void LoadFirstScene()
    {
        string? devScene = GameEntry.RequestedScene;
        if (TryArmRequestedRace(devScene)) return;
        if (devScene is not null && SceneManager.IsRegistered(devScene))
        {
            _preloaderView.Hide();
            SceneController.LoadScene(SceneModel, devScene);
            return;
        }
        LoadGarageScene();
    }

    /// <summary>Loads "Garage" through the scene loader.</summary>
    public void LoadGarageScene() => SceneController.LoadScene(SceneModel, SceneConst.Garage);

    /// <summary>Leaves for a race scene behind the loading screen; every executor routine stops.</summary>
    public void LoadGameScene(string scene)
    {
        ShowPreloader(false);
        Executor?.StopAllExecution();
        UIController.Instance.CurrentGameScene = scene;
        SceneController.LoadScene(SceneModel, scene);
    }

    /// <summary>The garage set-up chain, one step per frame; the caller does not wait.</summary>
    public void SetupGameController() => StartRoutine(SetupGameControllerRoutine());

    private IEnumerator SetupGameControllerRoutine()
    {
        yield return null;
        StartRoutine(SetupBikesUpgrade());
        RemoteConfigDebugger.CrashLog(BreadcrumbBikesUpgrade);
        yield return null;
        yield return SetupGarageBikes(BikesGarageModel);
        RemoteConfigDebugger.CrashLog(BreadcrumbGarageBikes);
        yield return null;
        CareerService?.Init();
        RemoteConfigDebugger.CrashLog(BreadcrumbCareerService);
        yield return null;
        // The first home of a run is the configured one: with remote values in force, wait until the menu flags are read.
        while (UIController.Instance.IsReadingMenuType && RemoteConfigController.appController is { RemoteConfigInitialized: true })
            yield return null;
        // A race loaded meanwhile has left the garage: no home opens over it.
        if (SceneModel.Current != SceneConst.Garage) yield break;
        SetupGarage();
        RemoteConfigDebugger.CrashLog(BreadcrumbGarage);
        yield return null;
        RemoteConfigController? remote = RemoteConfigController.appController;
        GameServices? services = _gameServices;
        if (services is not null && remote is not null)
        {
            services.Init(remote.GetBooleanValue(GameConstants.IsLeaderboardsEnabled), remote.GetBooleanValue(GameConstants.IsAchievementsEnabled));
            services.SignInAuto();
        }
        RemoteConfigDebugger.CrashLog(BreadcrumbGameServices);
    }

    /// <summary>Copies the per-bike remote upgrade documents onto the upgrade settings, one bike per frame.</summary>
    private IEnumerator SetupBikesUpgrade()
    {
        RemoteConfigController? remote = RemoteConfigController.appController;
        if (remote is null || !remote.GetBooleanValue(GameConstants.IsBikeUpgradeEnabled)) yield break;
        GarageBikesHolder? holder = AppInitializer.Instance?.GarageBikesHolder;
        if (holder is null) yield break;
        // Each entry by its bike id, so the remote document of a bike reaches that bike's settings.
        foreach (BikeUpgradeConfigAsset? config in holder.BikeUpgrades.bikeConfigs)
        {
            yield return null;
            if (config?.bikeId is not { } id) continue;
            BikeData? data = remote.GetJSON<BikeData>(id);
            if (data is not null) SetupConfigsBikeUpgrade(data, config.Model);
        }
    }

    /// <summary>Initialises each upgrade part whose section the document has.</summary>
    public static void SetupConfigsBikeUpgrade(BikeData data, BikeUpgradeConfig config)
    {
        BikeUpgradeData? upgrade = data.bikeUpgradeConfig;
        if (upgrade is null) return;
        if (upgrade.power is not null) config.power.Initialize(upgrade.power);
        if (upgrade.speed is not null) config.speed.Initialize(upgrade.speed);
        if (upgrade.brakes is not null) config.brakes.Initialize(upgrade.brakes);
    }

    /// <summary>
    /// Finds or creates the garage bike holder and gives it the bike list: the saved list refreshed from
    /// "garage_config" once a bike was bought, else "garage_config" filtered by the race bike names.
    /// </summary>
    public IEnumerator SetupGarageBikes(BikesGarageModel bikesGarageModel)
    {
        if (!_garageBikesHolderView.IsAlive())
        {
            _garageBikesHolderView = EngineObject.FindFirstObjectByType<GarageBikesHolderView>(includeInactive: true);
            if (!_garageBikesHolderView.IsAlive())
            {
                yield return null;
                Template template = Resources.LoadTemplate(GarageBikesHolderViewPath)
                    ?? throw new InvalidOperationException("Missing template " + GarageBikesHolderViewPath);
                _garageBikesHolderView = EngineObject.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)
                    .GetComponent<GarageBikesHolderView>();
            }
        }
        GarageBikesHolderView view = _garageBikesHolderView!;
        GarageBikesDataModel? remote = RemoteConfigController.appController?.GetJSON<GarageBikesDataModel>(GameConstants.GarageConfig);
        if (remote?.garageBikes is null)
        {
            Log.Warning("garage_config could not be read; the built-in garage list is used");
            remote = FieldJson.FromJson<GarageBikesDataModel>(DefaultConfigPathConst.LoadConfig(DefaultConfigPathConst.GarageConfigPath));
        }
        GarageBikesDataModel list = GarageBikesPrefs.LoadSaved(remote) ?? FilterByRaceBikes(remote);
        view.garageBikesHolder.SetGarageBikesDataModel(list);
        view.GameObject.SetActive(true);
        bikesGarageModel.GarageBikesHolderView = view;
        bikesGarageModel.GarageBikes = list.garageBikes ?? [];
        yield return null;
    }

    // The remote bikes whose ids name a race bike of the settings, in document order.
    private GarageBikesDataModel FilterByRaceBikes(GarageBikesDataModel? remote)
    {
        string[] names = GameSettingsModel.gameBikeRefsNames ?? [];
        var bikes = new List<GarageBike>();
        foreach (GarageBike? bike in remote?.garageBikes ?? [])
            if (bike?.id is not null && Array.IndexOf(names, bike.id) >= 0) bikes.Add(bike);
        return new GarageBikesDataModel { garageBikes = bikes.ToArray() };
    }

    /// <summary>Dispatches the event that opens the first garage screen.</summary>
    public void SetupGarage()
    {
        UIController ui = UIController.Instance;
        // Whichever home opens, the garage takes input again.
        UIBlocker.Instance?.SetBlocker(false);
        if (ui.IsHomeAsGarage)
        {
            Dispatcher?.Dispatch(ui.FirstScreen == FirstScreen.Career
                ? EventGlobal.E_GarageMainMenuCareerStart
                : EventGlobal.E_GarageMainMenuSceneStart);
            ui.FirstScreen = FirstScreen.MainMenuGarage;
            return;
        }
        if (ui.FirstScreen == FirstScreen.Garage)
        {
            Dispatcher?.Dispatch(EventGlobal.E_GarageSceneStartGarage);
            return;
        }
        ui.FirstScreen = FirstScreen.MainMenu;
        Dispatcher?.Dispatch(EventGlobal.E_GarageSceneStart);
    }
}
