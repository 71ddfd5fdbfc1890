namespace Throttlevale.Game.Shell;

/// <summary>Depths along the depth axis of the object containers.</summary>
public static class ViewDepth
{
    public const float BALL = 0f;
    public const float VFX = -2f;
    public const float SPLASH = -9f;
    public const float GROUND = 0f;
    public const float TARGET = -1f;
}
