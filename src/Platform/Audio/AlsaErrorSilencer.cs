using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Throttlevale.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the terminal while the device is opened: without a sound card it prints some forty
/// lines about missing cards before the one warning that sound is off. Nothing is printed with a working card, so
/// only that open is quietened; ALSA's default handler is back afterwards. Off Linux, or without ALSA, it does nothing.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";

    // ALSA's handler is variadic; one that reads none of the extra arguments can be declared without them.
    [DllImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    /// <summary>Runs <paramref name="open"/> with ALSA's error output silenced.</summary>
    public static void While(Action open)
    {
        bool silenced = Silence(&Ignore);
        try
        {
            open();
        }
        finally
        {
            if (silenced) Silence(null);
        }
    }

    /// <summary>Sets the handler (null: ALSA's default); false when there is no ALSA to talk to.</summary>
    private static bool Silence(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return SetHandler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
