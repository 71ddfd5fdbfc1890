/*
 * Builds the persistent start-up object, then watches connection and memory. Register stores a
 * template with this component and the service components and waits for the first scene;
 * InitializeAsync then hooks the static handlers, instantiates the template and applies the
 * start-up settings. InitController on the same object gets its references here and brings the
 * services up on its own. Update polls reachability about once a second, and a low-memory signal
 * is reported at once or held in a static flag until remote config is available.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Input;
using Throttlevale.Services;

namespace Throttlevale.Game.Shell;

/// <summary>The persistent start-up object: resets the launch counter, polls reachability and reports low memory.</summary>
public class AppInitializer : LookupSingleton<AppInitializer>
{
    /// <summary>
    /// Key under which the template is both registered and loaded, so the two must stay the same;
    /// also the object's name.
    /// </summary>
    private const string _appInitializerPath = "AppInitializer";

    public GarageBikesHolder garageBikesHolder = new();
    private readonly float _checkDelay = 1f;
    /// <summary>
    /// Seconds until the next poll; starting at 0, it makes the first Update poll straight away.
    /// </summary>
    private float _timer;
    private bool _internetConnection;
    private static bool _isLowMemory;

    /// <summary>Raised after every reachability poll with the polled value.</summary>
    public static event Action<bool>? OnInternetConnectionChanged;

    static AppInitializer()
    {
        // Static state outlives the objects, so an engine reset has to drop the subscribers and
        // any pending report.
        EngineRuntime.Resetting += () =>
        {
            OnInternetConnectionChanged = null;
            _isLowMemory = false;
        };
    }

    public GarageBikesHolder GarageBikesHolder => garageBikesHolder;

    public bool InternetConnection => _internetConnection;

    /// <summary>Registers the start-up template and runs the start-up once the first scene has loaded.</summary>
    public static void Register()
    {
        RegisterTemplate();
        SceneManager.AfterFirstSceneLoad(() => InitializeAsync().Forget());
    }

    /// <summary>The start-up template: this component and the components the start-up brings up.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(_appInitializerPath, () =>
    {
        var root = new GameObject(_appInitializerPath);
        root.AddComponent<AppInitializer>().garageBikesHolder = Content.GarageContent.LoadGarageBikesHolder();
        var init = root.AddComponent<InitController>();
        // InitController throws when it reaches a reference left unset, so each service it starts
        // must be assigned here.
        init.productAnalyticsController = root.AddComponent<ProductAnalyticsController>();
        init.localizedManager = root.AddComponent<LocalizedManager>();
        init.applicationAnalyticsInitializer = root.AddComponent<ApplicationAnalyticsInitializer>();
        init.adsShower = root.AddComponent<AdsShower>();
        init.reviewController = root.AddComponent<ReviewController>();
        root.AddComponent<PushNotificationsController>();
        root.AddComponent<PermissionChecker>();
        root.AddComponent<DebugConsoleOptions>();
        return root;
    });

    /// <summary>The start-up entry; the engine runs it once, after the first scene has loaded.</summary>
    public static async Task InitializeAsync()
    {
        // Hooked before the template is instantiated, so that a signal raised during that work is
        // not missed. OnDestroy removes both handlers.
        Application.LowMemory += OnLowMemory;
        RemoteConfigController.OnServiceAvailable += OnServiceAvailable;
        Template template = Resources.LoadTemplate(_appInitializerPath)
            ?? throw new InvalidOperationException("Missing template " + _appInitializerPath);
        GameObject instance = Instantiate(template);
        instance.Name = _appInitializerPath;
        AppInitializer initializer = instance.GetComponent<AppInitializer>()
            ?? throw new InvalidOperationException("The template carries no " + nameof(AppInitializer));
        await initializer.InitializeApplicationAsync();
    }

    private Task InitializeApplicationAsync()
    {
        DontDestroyOnLoad(GameObject);
        GameConstants.GameOverCount = 0;
        GameInput.MultiTouchEnabled = true;
        return Task.CompletedTask;
    }

    /// <summary>Looks up the permission checker and completes at once.</summary>
    public Task InitializeMobileAsync()
    {
        _ = PermissionChecker.Instance;
        return Task.CompletedTask;
    }

    protected override void Update()
    {
        _timer -= Time.DeltaTime;
        if (_timer > 0f) return;
        _internetConnection = Application.InternetReachability != NetworkReachability.NotReachable;
        OnInternetConnectionChanged?.Invoke(_internetConnection);
        // Set to the full delay, dropping any overshoot: 0.25-second frames poll on every fourth
        // frame, and one long frame causes one poll, not several.
        _timer = _checkDelay;
    }

    protected override void OnDestroy()
    {
        RemoteConfigController.OnServiceAvailable -= OnServiceAvailable;
        Application.LowMemory -= OnLowMemory;
    }

    /// <summary>
    /// Signals that come before the service is available collapse into one flag, so several of them
    /// lead to a single report.
    /// </summary>
    private static void OnLowMemory()
    {
        if (RemoteConfigController.IsServiceAvailable) SendLowMemoryEvents();
        else _isLowMemory = true;
    }

    private static void OnServiceAvailable()
    {
        if (!_isLowMemory) return;
        // Cleared so that the next availability event does not send the same report again.
        _isLowMemory = false;
        SendLowMemoryEvents();
    }

    private static void SendLowMemoryEvents()
    {
        PlatformServices.CrashReporter.Breadcrumb("OnLowMemory");
        MonitoringActions.EventAchieved(MonitoringActions.ActionOnLowMemory);
    }
}
