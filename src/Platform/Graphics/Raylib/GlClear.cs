using Raylib_cs;

namespace Throttlevale.Graphics;

/// <summary>
/// Clears depth and stencil together. raylib clears colour and depth only, and a depth buffer that shares its words
/// with stencil must then keep every stencil byte: software OpenGL reads and rewrites each word of the buffer, a
/// tenth of a frame's work. Clearing both writes the words whole. Falls back to raylib's clear where the OpenGL
/// library cannot be found.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlLibrary.Export("glClear");

    /// <summary>Clears the bound target's depth and stencil, and its colour to the colour given when asked.</summary>
    public static void Target(bool color, byte r = 0, byte g = 0, byte b = 0, byte a = 255)
    {
        if (color) Rlgl.ClearColor(r, g, b, a);
        if (Clear is not null)
        {
            Clear(DepthBit | StencilBit | (color ? ColorBit : 0));
            return;
        }
        if (!color) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (!color) Rlgl.ColorMask(true, true, true, true);
    }
}
