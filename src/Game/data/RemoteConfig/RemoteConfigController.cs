/*
 * Brings remote configuration up in a chain of steps, each continued on the main thread when the
 * previous task ends. Start loads the built-in documents and asks for the dependency check;
 * success leads to the launch counters, the registration of defaults, a fetch and, if that worked,
 * activation. The chain ends in SetReady, which raises OnRemoteConfigInitialized on both the
 * fetched and the failed path, but a failed dependency check stops it earlier and raises nothing.
 * The service, the flags and the events are static and shared by all instances, and an engine
 * reset clears them. The typed getters can be called before the chain ends and then return
 * whatever the service holds at that moment.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Services;

namespace Throttlevale.Game.Data;

/// <summary>
/// The remote-configuration component: loads the default documents, checks the service, counts the launch, registers
/// the 71 defaults, fetches and activates the remote values and then announces that they are ready (also after a
/// failed fetch, on the values in force). Every remote read of the game goes through its getters, which never fail.
/// </summary>
public class RemoteConfigController : Component
{
    /// <summary>
    /// Both settings go to the service in milliseconds. The timeout equals the 6 seconds of
    /// GameConstants.RemoteLoadingDelay, so review the two together when changing either.
    /// </summary>
    private const int FetchTimeoutMs = 6000;
    private const int MinimumFetchIntervalMs = 0;
    /// <summary>
    /// Passed to the service with each fetch, separately from the minimum interval above.
    /// </summary>
    private static readonly TimeSpan CacheExpiration = TimeSpan.FromHours(6);

    /// <summary>The rider's crash settings written in code: the throw mode off and its throw values.</summary>
    public const string CrashConfigDefault =
        "{\"enabled\":false,\"ragdollThrowAngle\":50,\"ragdollThrowVelocityMagnitude\":100,\"ragdollFriction\":1.0,\"ragdollBounce\":0.0}";

    /// <summary>
    /// The first component to start, kept as the shared reader. It is set before the start sequence
    /// begins, so it does not show that any value is ready.
    /// </summary>
    public static RemoteConfigController? appController;
    /// <summary>
    /// Means that the start sequence was launched, not that it finished. RemoteConfigInitialized
    /// and its event tell when the values are ready.
    /// </summary>
    public static bool IsInitialized;
    /// <summary>
    /// Null until the dependency check succeeds. The steps after that use it without a null check,
    /// so they must run only from OnDependenciesChecked onward.
    /// </summary>
    private static RemoteConfigService? _app;

    /// <summary>
    /// Empty until InitializeRemoteConfigAsync replaces the whole object, so a reference taken from
    /// RemoteConfigDefaults before then stays empty.
    /// </summary>
    private OrderedDictionary<string, object> _remoteConfigDefaults = new(StringComparer.Ordinal);

    static RemoteConfigController()
    {
        // Static state would otherwise carry over into the next engine run: the guard in Start
        // would block a new start, and the events would still call subscribers from the old run.
        EngineRuntime.Resetting += () =>
        {
            appController = null;
            IsInitialized = false;
            _app = null;
            IsServiceAvailable = false;
            OnServiceAvailable = null;
            OnRemoteConfigInitialized = null;
        };
    }

    /// <summary>True once the dependency check succeeded and the defaults registration was started.</summary>
    public static bool IsServiceAvailable { get; private set; }

    /// <summary>Raised once, right after <see cref="IsServiceAvailable"/> turns true.</summary>
    public static event Action? OnServiceAvailable;

    /// <summary>Raised once the remote values are ready, also after a failed fetch.</summary>
    public static event Action? OnRemoteConfigInitialized;

    /// <summary>The registered defaults, in registration order.</summary>
    public OrderedDictionary<string, object> RemoteConfigDefaults => _remoteConfigDefaults;

    /// <summary>True once remote values are active, or once a failed fetch has been handled.</summary>
    public bool RemoteConfigInitialized { get; private set; }

    /// <summary>
    /// Only the first component runs the sequence. A later one returns at the guard, and its own
    /// RemoteConfigInitialized stays false, so the ready state must be read from appController.
    /// </summary>
    protected override void Start()
    {
        Log.Info("Performance RemoteConfigController start");
        if (appController is not null || IsInitialized) return;
        appController = this;
        Initialize();
        IsInitialized = true;
    }

    // ---- typed reads ----

    public RemoteValue GetValue(string key) => (_app ?? PlatformServices.RemoteConfig).GetValue(key);

    /// <summary>
    /// The reading is logged only while the log is on, which spares the race loop from building a
    /// string per call.
    /// </summary>
    public bool GetBooleanValue(string key)
    {
        bool value = GetValue(key).BooleanValue;
        if (Log.Enabled) LogValue(key, value.ToString());
        return value;
    }

    public int GetInt(string key)
    {
        // Keeps the low 32 bits and does not throw on overflow: 4294967297 is read as 1.
        int value = unchecked((int)GetValue(key).LongValue);
        if (Log.Enabled) LogValue(key, value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    /// <summary>The whole-number reading as a float: "2.5" reads as 2.</summary>
    public float GetFloat(string key)
    {
        // The whole number is converted to float, which is exact up to 16777216; 16777217 becomes
        // 16777216.
        float value = GetValue(key).LongValue;
        if (Log.Enabled) LogValue(key, value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    public string GetStringValue(string key)
    {
        // Returns the raw text without parsing, and the log line contains the whole of it, which
        // for a document can be long.
        string value = GetValue(key).StringValue;
        if (Log.Enabled) Log.Info("Getting remote value for '" + key + "': " + value);
        return value;
    }

    /// <summary>The document parsed with the field-matching reader; the type's empty value when it cannot be read.</summary>
    public T? GetJSON<T>(string key)
    {
        string text = GetValue(key).StringValue;
        if (Log.Enabled) Log.Info("Getting remote value for '" + key + "': " + text);
        // The default is null for a class and a zeroed value for a struct, so callers that ask for
        // a class must check for null.
        return FieldJson.FromJson(text, typeof(T)) is T parsed ? parsed : default;
    }

    /// <summary><see cref="GetJSON{T}"/> on a worker thread; the caller resumes on the main thread.</summary>
    public ValueTask<T?> GetJsonAsync<T>(string key)
    {
        // The reader is chosen on the calling thread before the work is queued, so a reset in
        // between does not change which instance is used. The value itself is fetched on the
        // worker, from the static service.
        RemoteConfigController reader = appController ?? this;
        return GameTask.RunOnThreadPool(() => reader.GetJSON<T>(key));
    }

    // Called only while the log is on: a switched-off log formats nothing (the lane drivers read flags in race frames).
    private static void LogValue(string key, string value) => Log.Info(string.Format(CultureInfo.InvariantCulture, "Getting remote value for '{0}': {1}", key, value));

    // ---- start sequence ----

    private void Initialize()
    {
        // Must come first: the defaults table takes its document texts from this cache, and an
        // unfilled cache would register empty strings.
        DefaultConfigPathConst.InitDefaultConfigs();
        StartService();
    }

    private void StartService()
    {
        // Installed before the first continuation is attached, because every continuation posts
        // its work to this context.
        MainThreadContext.Install();
        ContinueOnMainThread(PlatformServices.RemoteConfig.CheckDependencies(), OnDependenciesChecked);
    }

    /// <summary>
    /// The entry point after the check, running on the main thread. The order inside matters:
    /// service first, then the counters, then registration, and only then the announcement.
    /// </summary>
    private void OnDependenciesChecked(Task<DependencyStatus> task)
    {
        // The task has already ended, so this does not block. If the check itself failed with an
        // exception, it is thrown again here and the steps below do not run.
        DependencyStatus status = task.Result;
        Log.Info("Performance AppInitializerLog CheckDependencies. dependencyStatus = " + status);
        // On this path the launch is not counted, _app stays null and neither event is raised.
        // Code that waits for configuration therefore needs its own time limit.
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all remote configuration dependencies: " + status);
            return;
        }

        // The getters already fall back to this same property, so storing it mainly marks that the
        // check has passed and supplies the later steps.
        _app = PlatformServices.RemoteConfig;
        Log.Info("Performance RemoteConfig dependencies resolved, IsServiceAvailable = " + IsServiceAvailable);
        UpdateFirstLaunch();
        InitializeRemoteConfigAsync();
        // Set before the event so that listeners see true. Registration has only been started by
        // now, so listeners cannot assume that defaults or fetched values are in place.
        IsServiceAvailable = true;
        OnServiceAvailable?.Invoke();
    }

    private static void UpdateFirstLaunch()
    {
        GameConstants.GamePlayStartCount = 0;
        // Raised before SetFirstLaunch, which recognises the first launch by a count of exactly 1.
        GameConstants.SessionsCount = GameConstants.SessionsCount + 1;
        SetFirstLaunch();
    }

    private static void SetFirstLaunch()
    {
        // A failure in analytics is reported and swallowed here, so it cannot stop the
        // registration and fetch that follow.
        try
        {
            if (GameConstants.SessionsCount != 1) return;
            // Seconds from 1970-01-01 to the device's local date and time.
            long seconds = (long)Math.Round((GameClock.Now - new DateTime(1970, 1, 1)).TotalSeconds);
            // Rounded to whole seconds and written with culture-independent digits: a clock 10.6
            // seconds past the base date sends "11".
            PlatformServices.AppAnalytics.SetUserProperty("first_launch", seconds.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            CaughtExceptions.Report(e, "remote configuration start");
            Log.Error("Remote configuration initialisation error: " + e.Message);
        }
    }

    private void InitializeRemoteConfigAsync()
    {
        // The table is kept in the field before it is handed over, so RemoteConfigDefaults shows
        // the same object that the service was given.
        _remoteConfigDefaults = CreateDefaults();
        InitializeAsync(_remoteConfigDefaults);
    }

    private void InitializeAsync(OrderedDictionary<string, object> defaults)
    {
        Log.Info("Performance RemoteConfig initialization start");
        // Catches only what is thrown while the calls are being made. A failure inside the
        // registration task arrives later, as the state of the task given to DefaultValuesLoaded.
        try
        {
            ContinueOnMainThread(_app!.SetDefaults(defaults), DefaultValuesLoaded);
            _app.SetSettings(FetchTimeoutMs, MinimumFetchIntervalMs);
        }
        catch (Exception e)
        {
            CaughtExceptions.Report(e, "remote configuration start");
            Log.Error("Remote configuration initialisation error: " + e.Message);
        }
    }

    private void DefaultValuesLoaded(Task task)
    {
        // IsCompleted is also true for a faulted or cancelled task, so a failed registration still
        // leads on to the fetch.
        if (!task.IsCompleted)
        {
            Log.Error("Performance Retrieval hasn't finished.");
            return;
        }
        // Copies the pacing once before the fetch, so the menus have a value while the network is
        // slow. FetchComplete repeats the copy with the final one.
        InitializeRemoteParamsFromConfig();
        FetchDataAsync();
    }

    private void FetchDataAsync()
    {
        Log.Info("Perfomance Fetching data...");
        ContinueOnMainThread(_app!.Fetch(CacheExpiration), FetchComplete);
    }

    private void FetchComplete(Task task)
    {
        if (!task.IsCompleted)
        {
            Log.Error("Perfomance Retrieval hasn't finished.");
            return;
        }
        // Reading the exception marks it as observed, so a failed fetch does not surface later as
        // an unobserved task error. The outcome is judged by LastFetchStatus below, not by the
        // task.
        _ = task.Exception;
        ConfigInfo info = _app!.Info;
        if (info.LastFetchStatus == LastFetchStatus.Success)
        {
            // Fetched values are announced only after activation has ended, since listeners read
            // them at once. The result of the activation task is not examined.
            ContinueOnMainThread(_app.Activate(), _ =>
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready for use. Last fetch time {0}.", _app.Info.FetchTime));
                Log.Info("Performance RemoteConfig initialization end");
                // The preference is refreshed before SetReady, so listeners that read it there
                // already get the new pacing.
                InitializeRemoteParamsFromConfig();
                SetReady();
            });
            // Leaves the ready announcement to the activation callback; without this return the
            // failure path would raise it as well.
            return;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Performance {0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", info.LastFetchStatus));
        // After a failed fetch the values in force are copied instead, and the game is still told
        // to go on.
        InitializeRemoteParamsFromConfig();
        SetReady();
    }

    private void SetReady()
    {
        // The flag is set before the event, so a listener that checks it finds true. Code that
        // arrives after the event must check the flag, because the event is not repeated for late
        // subscribers.
        RemoteConfigInitialized = true;
        OnRemoteConfigInitialized?.Invoke();
    }

    /// <summary>Copies the ad pacing into the preferences, where the menus read it.</summary>
    private void InitializeRemoteParamsFromConfig() =>
        UserDataStorage.ShowAdsGamePlayAfterXCounts = GetInt(GameConstants.ShowAdsGamePlayAfterXCounts);

    /// <summary>
    /// Runs for success, failure and cancellation alike, so each callback has to inspect its task.
    /// The thread that completes the task does nothing more than the post, and the callback runs on
    /// the main thread. The cast restores the concrete type, which OnDependenciesChecked needs for
    /// Result.
    /// </summary>
    private static void ContinueOnMainThread<TTask>(TTask task, Action<TTask> next) where TTask : Task =>
        task.ContinueWith(done => MainThreadContext.Instance.Post(_ => next((TTask)done), null),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    // ---- the defaults table ----

    /// <summary>The 71 registered defaults in their fixed order: bools, whole numbers and texts (documents as JSON text).</summary>
    internal static OrderedDictionary<string, object> CreateDefaults()
    {
        // Takes the dictionary once, so the whole table is built from the same cache even if a
        // reset replaces it meanwhile.
        var configs = DefaultConfigPathConst.Configs;
        // A document absent from the cache becomes empty text instead of an exception.
        string Doc(string key) => configs.TryGetValue(key, out string? text) ? text : "";

        // The initialiser adds entries one by one, so a key listed twice throws. The type of each
        // default matters too: keep flags as bools, numbers as ints, and documents and the ad
        // pacing as strings.
        var defaults = new OrderedDictionary<string, object>(StringComparer.Ordinal)
        {
            { GameConstants.SliderCompletedPackKey, false },
            { GameConstants.GameControllerByDefault, 1 },
            { GameConstants.ShowAdsAfterLevelKey, 3 },
            { GameConstants.StoreConfig, Doc(GameConstants.StoreConfig) },
            { GameConstants.EndlessRaceMaps, Doc(GameConstants.EndlessRaceMaps) },
            { GameConstants.ModeButtons, Doc(GameConstants.ModeButtons) },
            { GameConstants.EndlessRaceMapsParamsConfig, Doc(GameConstants.EndlessRaceMapsParamsConfig) },
            { GameConstants.SpecialOffer, Doc(GameConstants.SpecialOffer) },
            { GameConstants.AdsReward, Doc(GameConstants.AdsReward) },
            { GameConstants.AdsRewardStoreCoins, 300 },
            { GameConstants.ShowAdsGamePlayAfterXCounts, Doc(GameConstants.ShowAdsGamePlayAfterXCounts) },
            { GameConstants.IsGameOverGarageButtonEnabled, true },
            { GameConstants.GaragePromotionOnGameOverOnSession, 3 },
            { GameConstants.WhenShowFirstGameOverInterstitialAfterSession, 1 },
            { GameConstants.IsHomeAsGarage, true },
            { GameConstants.IsStarterPackOnGameOver, true },
            { GameConstants.IsCoinsRewardOnGameOver, true },
            { GameConstants.IsLeaderboardsEnabled, true },
            { GameConstants.IsHomePageProfileRedesignEnabled, true },
            { GameConstants.IsAchievementsEnabled, true },
            { GameConstants.IsGameOverGetBikeRedesignButtons, false },
            { GameConstants.IsEngineSfxEnabled, true },
            { GameConstants.IsContinueEndlessEnabled, true },
            { GameConstants.EndlessModeContinueLimit, 20 },
            { GameConstants.IsBikeUpgradeEnabled, false },
            { GameConstants.IsCoinsRewardDialogDisabled, true },
            { GameConstants.IsGameplayTimerSkippableByAcceleratorClick, false },
            { GameConstants.IsDriveHintsPart1Enabled, true },
            { GameConstants.IsDriveHintsPart2Enabled, false },
            { GameConstants.IsThirdPersonViewEnabled, true },
            { GameConstants.IsBestScoreFlowEnabled, true },
            { GameConstants.IsMissionsEnabled, true },
            { GameConstants.IsMissionsMapEnabled, true },
            { GameConstants.ContinueTimer, 5 },
            { GameConstants.IsDailyGiftEnabled, true },
            { GameConstants.DailyGiftCoinsCount, 100 },
            { GameConstants.IsNitroFeatureEnabled, false },
            { GameConstants.MissionsConfig, Doc(GameConstants.MissionsConfig) },
            { GameConstants.MissionMapConfig, Doc(GameConstants.MissionMapConfig) },
            { GameConstants.TrafficConfig, Doc(GameConstants.TrafficConfig) },
            { GameConstants.OvertakingConfig, Doc(GameConstants.OvertakingConfig) },
            { GameConstants.EconomicConfig, Doc(GameConstants.EconomicConfig) },
            { GameConstants.BikesGeneralConfig, Doc(GameConstants.BikesGeneralConfig) },
            { GameConstants.GarageConfig, Doc(GameConstants.GarageConfig) },
            { GameConstants.NitroConfig, Doc(GameConstants.NitroConfig) },
            { GameConstants.CarChangeLineDistanceFromPlayer, 80 },
            { GameConstants.DoubleCrashPower, 50 },
            { GameConstants.HeightCrashPower, 30 },
            { GameConstants.CrashConfig, CrashConfigDefault },
            { GameConstants.IsGiveTwiceLessCoins, false },
            { GameConstants.IsCurvedRoadsLongEnabled, true },
            { GameConstants.IsCurvedRoadsOuterDesertEnabled, false },
            { GameConstants.IsCurvedRoadsOuterHighwayEnabled, false },
            { GameConstants.IsCurvedRoadsOuterSnowEnabled, false },
            { GameConstants.IsShowNewChallengeIcon, false },
            { GameConstants.IsShowNewX2Button, false },
            { GameConstants.IsMissionFinishEnabled, true },
            { GameConstants.IsTrampolinesEnabled, false },
            { GameConstants.IsTrampolinesHelperEnabled, false },
            { GameConstants.IsLoadNextMissionOnGameOver, true },
            { GameConstants.IsLowSettingsForOldAndroidVersions, true },
            { GameConstants.IsReflectionInGarageEnabled, false },
            { GameConstants.IsNitroOnHighPosition, false },
            { GameConstants.IsNitroMonetizationState, 0 },
            { GameConstants.IsDesertWildwestPartEnabled, false },
            { GameConstants.IsDesertGrandCanyonPartEnabled, false },
            { GameConstants.IsSnowMountainPartEnabled, false },
            { GameConstants.IsHighwayTunnelPartEnabled, false },
            { GameConstants.IsAiPathControlChangeLane, false },
            { GameConstants.DelayBeforeContinueScreen, -1 },
        };
        // Garage flags come from the asset list and start as false. A flag already in the table
        // keeps its position but is overwritten with false; a new one goes to the end.
        foreach (string flag in GarageAsset.GarageAssetsFlags) defaults[flag] = false;
        return defaults;
    }
}
