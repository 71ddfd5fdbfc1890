using Throttlevale.Engine;
using Throttlevale.Services;

namespace Throttlevale.Game.Shell;

/// <summary>The Android facts the game asks for; the desktop stand-in reads the SDK level from its settings.</summary>
public static class AndroidNativeUtils
{
    static AndroidNativeUtils()
    {
        EngineRuntime.Resetting += () => SdkLevelOverride = null;
    }

    /// <summary>Whether the game runs as the Android build (the desktop stand-in plays that part).</summary>
    public static bool IsAndroid => true;

    /// <summary>Replaces the settings' SDK level (tests).</summary>
    public static int? SdkLevelOverride { get; set; }

    public static int GetAndroidOSVersion()
    {
        int level = SdkLevelOverride ?? PlatformSettings.Current.AndroidSdkLevel;
        Log.Info(string.Format("Android OS Version: {0}", level));
        return level;
    }

    public static bool IsAndroidVersion8_0_0() => IsAndroid && GetAndroidOSVersion() == 26;
}
