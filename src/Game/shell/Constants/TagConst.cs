/*
 * Gathers fixed strings for tags and audio, to be used exactly as spelled: "road" is lower case,
 * the other tags are capitalised.
 */
namespace Throttlevale.Game.Shell;

/// <summary>Scene-object tags.</summary>
public static class TagConst
{
    public const string PLAYER = "Player";
    public const string TRAFFIC_AI = "TrafficAI";
    public const string CRASH_CAMERA = "CrashCamera";
    public const string ROAD = "road";
}

public static class TagHolder
{
    public const string GROUND = "Ground";
}

public static class AudioConst
{
    public const string Master = "Master";
}
