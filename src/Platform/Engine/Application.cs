using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Throttlevale.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Facts about the running application and the events the host reports.</summary>
public static class Application
{
    private static NetworkReachability? _reachabilityOverride;
    private static NetworkReachability _reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    private static int _targetFrameRate = -1;

    public const string ProductName = "Throttlevale";

    public static string Version { get; } =
        (Assembly.GetEntryAssembly() ?? typeof(Application).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.1.0";

    /// <summary>The writable data folder of the player.</summary>
    public static string PersistentDataPath => DataFolder.Path;

    public static bool IsEditor => false;
    public static bool IsFocused { get; private set; } = true;
    public static bool IsPaused { get; private set; }
    public static bool QuitRequested { get; private set; }
    public static bool IsHeadless { get; internal set; } = true;

    /// <summary>Frames per second the host aims for; -1 for the host's default.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    public static event Action<int>? TargetFrameRateChanged;
    public static event Action<bool>? FocusChanged;
    public static event Action<bool>? PauseChanged;
    public static event Action? Quitting;
    public static event Action? LowMemory;

    /// <summary>Whether the internet can be reached; checked against the network interfaces at most once a second.</summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            if (_reachabilityOverride is NetworkReachability forced) return forced;
            if (!_reachabilityWatched) WatchReachability();
            if (_reachabilityChanged)
            {
                // Asking the interfaces allocates, so it is done only when the system says the network changed.
                _reachabilityChanged = false;
                bool up;
                try { up = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { up = false; }
                _reachability = up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            return _reachability;
        }
    }

    private static volatile bool _reachabilityChanged = true;
    private static bool _reachabilityWatched;

    private static void WatchReachability()
    {
        _reachabilityWatched = true;
        try
        {
            NetworkChange.NetworkAvailabilityChanged += (_, _) => _reachabilityChanged = true;
            NetworkChange.NetworkAddressChanged += (_, _) => _reachabilityChanged = true;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
        {
            Log.Warning("Network changes cannot be watched here; the reachability read at start stays: " + e.Message);
        }
    }

    /// <summary>Forces the reachability (settings, tests); null goes back to the real check.</summary>
    public static void OverrideInternetReachability(NetworkReachability? value) => _reachabilityOverride = value;

    /// <summary>Ends the application at the end of the current frame.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
    }

    /// <summary>Replaces how web links are opened (tests); the default starts the desktop's opener.</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Opens an http or https address in the desktop's browser; anything else is refused with a log line.</summary>
    public static bool OpenURL(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("OpenURL refused a link that is not http or https: " + address);
            return false;
        }
        if (UrlOpener is { } opener) return opener(uri.AbsoluteUri);
        try
        {
            var info = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("OpenURL could not start the browser: " + e.Message);
            return false;
        }
    }

    // Host notifications

    public static void NotifyFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        if (!focused) Prefs.Flush();
        FocusChanged?.Invoke(focused);
        World.BroadcastFocus(focused);
    }

    public static void NotifyPause(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        if (paused) Prefs.Flush();
        PauseChanged?.Invoke(paused);
        World.BroadcastPause(paused);
    }

    public static void NotifyLowMemory() => LowMemory?.Invoke();

    /// <summary>Called once by the host when the run ends.</summary>
    public static void NotifyQuitting()
    {
        Quitting?.Invoke();
        World.BroadcastQuit();
        Prefs.Flush();
    }

    internal static void Reset()
    {
        _reachabilityOverride = null;
        _reachabilityChanged = true;
        _targetFrameRate = -1;
        IsFocused = true;
        IsPaused = false;
        QuitRequested = false;
        UrlOpener = null;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
        LowMemory = null;
        TargetFrameRateChanged = null;
    }
}
