using System.Runtime.InteropServices;

namespace Throttlevale.Graphics;

/// <summary>
/// Whether a window can be opened. Without an X display raylib crashes natively inside InitWindow, so the window
/// host asks here first.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when a display is reachable; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display: DISPLAY is not set (run under xvfb-run, or use --headless)";
            return false;
        }
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                reason = $"no display: the X server at DISPLAY={display} cannot be reached";
                return false;
            }
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "no display: libX11.so.6 cannot be loaded";
            return false;
        }
    }
}
