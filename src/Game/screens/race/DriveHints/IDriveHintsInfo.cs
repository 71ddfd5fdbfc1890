namespace Throttlevale.Game.Screens;

/// <summary>What the two drive hints share: the game clock at which the accelerate hint was dismissed.</summary>
public interface IDriveHintsInfo
{
    float AccelerateTime { get; set; }
}
