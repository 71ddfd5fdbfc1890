using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>
/// The services of this run, each made on first use on the current settings and data folder, and made afresh after
/// an engine reset. Safe from any thread.
/// </summary>
public static class PlatformServices
{
    private static readonly object Gate = new();
    private static AppAnalytics? _appAnalytics;
    private static ProductAnalytics? _productAnalytics;
    private static RemoteConfigService? _remoteConfig;
    private static CrashReporter? _crashReporter;
    private static LocalNotifications? _notifications;
    private static ShareSheet? _shareSheet;
    private static AdMediation? _ads;
    private static PlayGamesService? _playGames;
    private static ReviewService? _review;

    static PlatformServices()
    {
        EngineRuntime.Resetting += Reset;
        // Whatever the log switch says, every exception the engine catches reaches the crash reporter.
        CaughtExceptions.Reported += (exception, source) => CrashReporter.RecordException(exception, source);
    }

    /// <summary>Call at start-up, so that exceptions caught before the first service is used reach the crash reporter too.</summary>
    public static void Install()
    {
        // The static constructor does the work; calling any member runs it.
    }

    public static PlatformSettings Settings => PlatformSettings.Current;

    public static AppAnalytics AppAnalytics
    {
        get { lock (Gate) return _appAnalytics ??= new AppAnalytics(DataFolder.Path); }
    }

    public static ProductAnalytics ProductAnalytics
    {
        get { lock (Gate) return _productAnalytics ??= new ProductAnalytics(DataFolder.Path); }
    }

    /// <summary>Its dependency check, when available, makes <see cref="AppAnalytics"/> ready.</summary>
    public static RemoteConfigService RemoteConfig
    {
        get
        {
            lock (Gate) return _remoteConfig ??= new RemoteConfigService(PlatformSettings.Current, DataFolder.Path, _appAnalytics ??= new AppAnalytics(DataFolder.Path));
        }
    }

    public static CrashReporter CrashReporter
    {
        get { lock (Gate) return _crashReporter ??= new CrashReporter(); }
    }

    public static LocalNotifications Notifications
    {
        get { lock (Gate) return _notifications ??= new LocalNotifications(); }
    }

    public static ShareSheet ShareSheet
    {
        get { lock (Gate) return _shareSheet ??= new ShareSheet(DataFolder.Path); }
    }

    public static AdMediation Ads
    {
        get { lock (Gate) return _ads ??= new AdMediation(); }
    }

    public static PlayGamesService PlayGames
    {
        get { lock (Gate) return _playGames ??= new PlayGamesService(); }
    }

    public static ReviewService Review
    {
        get { lock (Gate) return _review ??= new ReviewService(); }
    }

    private static void Reset()
    {
        lock (Gate)
        {
            _appAnalytics = null;
            _productAnalytics = null;
            _remoteConfig = null;
            _crashReporter = null;
            _notifications = null;
            _shareSheet = null;
            _ads = null;
            _playGames = null;
            _review = null;
        }
    }
}
