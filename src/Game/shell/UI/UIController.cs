using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Shell;

/// <summary>The application-wide screen manager and holder of the running UI state.</summary>
public sealed class UIController : PersistentSingleton<UIController>
{
    public const string PreloaderPanelName = "CanvasPreloader";
    private const string StorePanelName = "CanvasStore";
    private const string AdsRewardPanelName = "CanvasAdsReward";

    private bool isHomeAsGarage = true;
    private bool isMissionsEnabled;
    private bool isMissionsMapEnabled;
    private bool isGameplayTimerSkippableByAcceleratorClick;
    private bool isCurvedRoadsOuterDesertEnabled;
    private bool isCurvedRoadsOuterHighwayEnabled;
    private bool isCurvedRoadsOuterSnowEnabled;
    private bool isCurvedRoadsLongEnabled;
    private string activePanelName = "";
    private string previousPanelName = "";
    private GameObject? preloader;

    // Screens opened in the current scene, in the order they were first opened.
    private static readonly OrderedDictionary<string, Canvas> _pool = new(StringComparer.Ordinal);

    private SettingsModel? _settingsModel;

    /// <summary>The screen the next garage scene opens with.</summary>
    public FirstScreen FirstScreen = FirstScreen.MainMenu;

    public bool IsShowNewChallengeIcon { get; set; }
    public bool IsMissionFinishEnabled { get; set; }
    public RaceData? RaceData { get; set; }

    /// <summary>Name of the race scene being loaded or played.</summary>
    public string? CurrentGameScene;

    /// <summary>Road id of the chosen endless map.</summary>
    public string? CurrentGameSceneRaceId;

    /// <summary>Name of the chosen endless map.</summary>
    public string? SelectedMap;

    private Camera? _gameCamera;

    internal static int _uiSelectedMissionIndex;
    private static int _uiSelectedCareerIndex = -1;

    static UIController()
    {
        EngineRuntime.Resetting += () =>
        {
            RaceType = RaceType.Endless;
            LastMissionIsWin = false;
            _uiSelectedMissionIndex = 0;
            _uiSelectedCareerIndex = -1;
            _pool.Clear();
        };
    }

    /// <summary>The race type of the next or current race.</summary>
    public static RaceType RaceType { get; set; } = RaceType.Endless;

    /// <summary>While true the traffic's lane AI does not advance.</summary>
    public bool IsPause { get; set; }

    public bool HasOpenedBikeUpgradeScreen { get; set; }
    public int UiSelectedBikeIndex { get; set; }

    /// <summary>The last finished challenge or career race was won.</summary>
    public static bool LastMissionIsWin { get; set; }

    public ModeButtonsModel? ModeButtonsModel { get; set; }
    public bool IsOpenGarageFromCareer { get; set; }
    public float CarChangeLineDistanceFromPlayer { get; set; }
    public AdsRewardData? AdsRewardData { get; set; }
    public EconomicModelData? EconomyConfig { get; set; }
    public bool IsThirdPersonViewEnabled { get; set; }
    public bool IsMissionMapEnabled { get; set; }
    public bool IsContinueEndlessEnabled { get; set; }
    public bool IsBikeUpgradeEnabled { get; set; }
    public bool IsLowSettingsForOldAndroidVersions { get; set; }
    public bool IsShowedRateUs { get; set; }

    private bool _isInit;

    public UIController Controller => this;

    public bool IsHomeAsGarage => isHomeAsGarage;
    public bool IsMissionsEnabled => isMissionsEnabled;
    public bool IsMissionsMapEnabled => isMissionsMapEnabled;
    public bool IsGameplayTimerSkippableByAcceleratorClick => isGameplayTimerSkippableByAcceleratorClick;
    public bool IsCurvedRoadsOuterDesertEnabled => isCurvedRoadsOuterDesertEnabled;
    public bool IsCurvedRoadsOuterHighwayEnabled => isCurvedRoadsOuterHighwayEnabled;
    public bool IsCurvedRoadsOuterSnowEnabled => isCurvedRoadsOuterSnowEnabled;
    public bool IsCurvedRoadsLongEnabled => isCurvedRoadsLongEnabled;
    public string ActivePanelName => activePanelName;
    public string PreviousPanelName => previousPanelName;

    /// <summary>Whether the first menu initialisation has read the remote values.</summary>
    public bool IsInit => _isInit;

    public static void SetRaceType(RaceType raceType) => RaceType = raceType;

    /// <summary>The analytics mode text of the race type; empty for the race types without one.</summary>
    public static string GetMode() => RaceType switch
    {
        RaceType.Endless => MonitoringActions.ModeEndless,
        RaceType.Challenge => MonitoringActions.ModeMission,
        RaceType.Career => MonitoringActions.ModeCareer,
        _ => "",
    };

    public static string Mode => GetMode();

    /// <summary>The stored challenge progress as a 0-based index; a value set is kept but never read.</summary>
    public static int UiSelectedMissionIndex
    {
        get => PrefsConst.GetMissionNumberIndex();
        set => _uiSelectedMissionIndex = value;
    }

    /// <summary>The selected career mission; the stored career progress until one is chosen.</summary>
    public static int UiSelectedCareerIndex
    {
        get => _uiSelectedCareerIndex != -1 ? _uiSelectedCareerIndex : PrefsConst.GetCareerNumberIndex();
        set => _uiSelectedCareerIndex = value;
    }

    protected override void Initialize()
    {
        base.Initialize();
        SceneManager.SceneLoaded += OnSceneLoaded;
        GameObject.OnDestroyed(() => SceneManager.SceneLoaded -= OnSceneLoaded);
    }

    protected override void OnEnable() => RemoteConfigController.OnRemoteConfigInitialized += OnRemoteConfigInit;

    protected override void OnDisable() => RemoteConfigController.OnRemoteConfigInitialized -= OnRemoteConfigInit;

    public void SetPause(bool isPause) => IsPause = isPause;

    // ---- Pool and panels ----

    /// <summary>The overlay opened last becomes active; the one before is remembered unless it is the store or the ad reward.</summary>
    public void SetActivePanel(string panelName)
    {
        if (!string.IsNullOrEmpty(activePanelName) && activePanelName != StorePanelName && activePanelName != AdsRewardPanelName)
            previousPanelName = activePanelName;
        activePanelName = panelName;
    }

    public void SetPreviousPanelActive()
    {
        if (string.IsNullOrEmpty(previousPanelName))
        {
            Log.Info("Previous panel is null");
            return;
        }
        (activePanelName, previousPanelName) = (previousPanelName, activePanelName);
    }

    /// <summary>Registers an opened screen under its template name; a name already pooled is rejected.</summary>
    public void AddToPool(string panelName, GameObject panel)
    {
        if (panelName == PreloaderPanelName) preloader = panel;
        Canvas? canvas = panel.GetComponent<Canvas>();
        if (canvas is null) return;
        if (!_pool.TryAdd(panelName, canvas))
            Log.Warning("Screen already pooled: " + panelName);
    }

    /// <summary>The pooled screen, activated; the live loading screen for "CanvasPreloader"; else null.</summary>
    public GameObject? TryGetUIPanel(string panelName)
    {
        if (panelName == PreloaderPanelName && preloader.IsAlive()) return preloader;
        if (_pool.TryGetValue(panelName, out Canvas? canvas) && canvas.IsAlive())
        {
            canvas.GameObject.SetActive(true);
            return canvas.GameObject;
        }
        return null;
    }

    /// <summary>Pooled screens whose own objects are active.</summary>
    public int GetOpenedPanelsCount()
    {
        int count = 0;
        foreach (KeyValuePair<string, Canvas> entry in _pool)
            if (entry.Value.IsAlive() && entry.Value.GameObject.ActiveSelf) count++;
        return count;
    }

    /// <summary>The analytics type of the topmost open screen that is not <paramref name="actualScreen"/>, or "none".</summary>
    public static string GetActualScreen(MonitoringScreen actualScreen)
    {
        int best = 0;
        AnalyticScreen? candidate = null;
        foreach (KeyValuePair<string, Canvas> entry in _pool)
        {
            Canvas canvas = entry.Value;
            if (!canvas.IsAlive() || !canvas.GameObject.ActiveInHierarchy || canvas.SortingOrder < best) continue;
            AnalyticScreen? screen = canvas.GetComponent<AnalyticScreen>();
            if (screen is null || screen.screenType == actualScreen) continue;
            candidate = screen;
            best = canvas.SortingOrder;
        }
        return candidate is null ? MonitoringScreen.none.ToString() : candidate.screenType.ToString();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == SceneConst.Garage) IsPause = true;
        _pool.Clear();
    }

    // ---- Remote values ----

    /// <summary>Starts the menu initialisation and returns at once; the remote values arrive one per frame.</summary>
    public void UpdateMainMenuType(SettingsModel settingsModel) => UpdateMainMenuTypeAsync(settingsModel).Forget();

    /// <summary>True while a first menu initialisation runs and has not read "is_home_as_garage" yet.</summary>
    public bool IsReadingMenuType { get; private set; }

    private async Task UpdateMainMenuTypeAsync(SettingsModel settingsModel)
    {
        _settingsModel = settingsModel;
        IsReadingMenuType = !_isInit;
        try
        {
            await ReadMenuValuesAsync(settingsModel);
        }
        finally
        {
            IsReadingMenuType = false;
        }
    }

    private async Task ReadMenuValuesAsync(SettingsModel settingsModel)
    {
        await GameTask.NextFrame();
        settingsModel.GetGameControlSettings();
        await GameTask.NextFrame();
        CheckQualityForOldAndroidVersions();
        if (_isInit) return;

        AppInitializer.Instance?.InitializeMobileAsync().Forget();
        MonitoringActions.GetActualScreenName = GetActualScreen;
        await GameTask.NextFrame();

        RemoteConfigController? remote = RemoteConfigController.appController;
        isMissionsEnabled = Bool(remote, "is_missions_enabled");
        await GameTask.NextFrame();
        isMissionsMapEnabled = Bool(remote, "is_missions_map_enabled");
        await GameTask.NextFrame();
        ModeButtonsModel = remote?.GetJSON<ModeButtonsModel>("mode_buttons");
        await GameTask.NextFrame();
        isHomeAsGarage = Bool(remote, "is_home_as_garage");
        IsReadingMenuType = false;
        await GameTask.NextFrame();
        IsThirdPersonViewEnabled = Bool(remote, "is_third_person_view_enabled");
        await GameTask.NextFrame();
        isCurvedRoadsOuterDesertEnabled = Bool(remote, "is_curved_roads_outer_desert_enabled");
        await GameTask.NextFrame();
        isCurvedRoadsOuterHighwayEnabled = Bool(remote, "is_curved_roads_outer_highway_enabled");
        await GameTask.NextFrame();
        isCurvedRoadsOuterSnowEnabled = Bool(remote, "is_curved_roads_outer_snow_enabled");
        await GameTask.NextFrame();
        IsMissionMapEnabled = Bool(remote, "is_missions_map_enabled");
        await GameTask.NextFrame();
        isCurvedRoadsLongEnabled = Bool(remote, "is_curved_roads_long_enabled");
        await GameTask.NextFrame();
        IsContinueEndlessEnabled = Bool(remote, "is_continue_endless_enabled");
        await GameTask.NextFrame();
        IsBikeUpgradeEnabled = Bool(remote, "is_bike_upgrade_enabled");
        await GameTask.NextFrame();
        IsLowSettingsForOldAndroidVersions = Bool(remote, "is_low_settings_for_old_android_versions");
        await GameTask.NextFrame();
        isGameplayTimerSkippableByAcceleratorClick = Bool(remote, "is_gameplay_timer_skippable_by_accelerator_click");
        await GameTask.NextFrame();
        EconomyConfig = remote?.GetJSON<EconomicModelData>("economic_config");
        _isInit = true;
    }

    private static bool Bool(RemoteConfigController? remote, string key) => remote?.GetBooleanValue(key) ?? false;

    private void OnRemoteConfigInit()
    {
        RemoteConfigController? remote = RemoteConfigController.appController;
        if (remote is null) return;
        IsMissionFinishEnabled = remote.GetBooleanValue("is_mission_finish_enabled");
        IsShowNewChallengeIcon = remote.GetBooleanValue("is_show_new_challenge_icon");
        AdsRewardData = remote.GetJSON<AdsRewardData>("ads_reward");
        CarChangeLineDistanceFromPlayer = remote.GetInt("car_change_line_distance_from_player");
    }

    // ---- Quality and camera ----

    /// <summary>On Android 11 or older with the remote flag on, saves the lowest quality.</summary>
    public void CheckQualityForOldAndroidVersions()
    {
        if (IsLowSettingsForOldAndroidVersions && AndroidNativeUtils.IsAndroid
            && AndroidNativeUtils.GetAndroidOSVersion() <= 30 && _settingsModel is not null)
            _settingsModel.SaveQualitySettings(0);
    }

    public void SetGameCamera(Camera camera)
    {
        _gameCamera = camera;
        UpdateSettings();
    }

    /// <summary>Per-quality cull distances and frame rate for the race camera.</summary>
    public void UpdateSettings()
    {
        if (!_gameCamera.IsAlive()) return;
        float baseDistance;
        float farLayer;
        switch (QualitySettings.GetQualityLevel())
        {
            case 0:
                Application.TargetFrameRate = 30;
                baseDistance = 256f;
                farLayer = 320f;
                break;
            case 1:
            case 2:
                Application.TargetFrameRate = 60;
                baseDistance = 300f;
                farLayer = 512f;
                break;
            default:
                baseDistance = 512f;
                farLayer = 1000f;
                break;
        }
        float[] distances = _gameCamera.LayerCullDistances;
        for (int i = 0; i < distances.Length; i++) distances[i] = baseDistance;
        distances[3] = 1900f;
        distances[6] = farLayer;
        distances[Content.TrafficTemplates.WheelLayer] = Math.Min(baseDistance, Content.TrafficTemplates.WheelCullDistance);
        _gameCamera.FarClip = 2000f;
    }
}
