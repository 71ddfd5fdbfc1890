namespace Throttlevale.Graphics;

/// <summary>Size of the drawing surface in pixels; the window host keeps it current.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static int Width { get; internal set; } = DefaultWidth;
    public static int Height { get; internal set; } = DefaultHeight;

    public static float Aspect => Height > 0 ? Width / (float)Height : 1f;

    /// <summary>Sets the size a run without a window reports.</summary>
    public static void SetHeadlessSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen size must be positive");
        Width = width;
        Height = height;
    }
}
