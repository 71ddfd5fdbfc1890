namespace Throttlevale.Graphics;

/// <summary>
/// Hands what has been drawn to the rasteriser without waiting for it. Software OpenGL rasterises on its own threads
/// from the flush on, so the work done before the buffer swap overlaps the rasterising.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlLibrary.Export("glFlush");

    public static void Now()
    {
        if (Flush is not null) Flush();
    }
}
