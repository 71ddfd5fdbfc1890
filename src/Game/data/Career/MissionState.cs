namespace Throttlevale.Game.Data;

/// <summary>The state of a pin on the career map.</summary>
public enum MissionState
{
    Undefined = 0,
    Hidden = 1,
    Locked = 2,
    Unlocked = 3,
    Complete = 4,
}
