using System.Runtime.InteropServices;

namespace Throttlevale.Graphics;

/// <summary>The system's OpenGL library, for the few calls raylib does not make the way the renderer needs.</summary>
internal static class GlLibrary
{
    private static readonly IntPtr Library = Load();

    /// <summary>The address of an OpenGL function; zero when the library or the function cannot be found.</summary>
    public static IntPtr Export(string name) =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out IntPtr address) ? address : IntPtr.Zero;

    private static IntPtr Load()
    {
        foreach (string name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glClear", out _))
                return library;
        return IntPtr.Zero;
    }
}
