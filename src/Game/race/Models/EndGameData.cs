namespace Throttlevale.Game.Race;

/// <summary>How a run ended: the payload of the continue and game-over events.</summary>
public class EndGameData(bool isFly, bool isCrashCameraEnable, bool isMissionComplete, bool isGameOverComplete, bool ignoreDelay)
{
    /// <summary>The rider is thrown as a ragdoll with the bike's crash speed.</summary>
    public readonly bool IsFly = isFly;

    public readonly bool IsCrashCameraEnable = isCrashCameraEnable;

    public readonly bool IsMissionComplete = isMissionComplete;

    /// <summary>The end has already been validated; the continue validation is skipped.</summary>
    public readonly bool IsGameOverComplete = isGameOverComplete;

    /// <summary>The pause before the continue screen is 0.1 s instead of the configured delay.</summary>
    public readonly bool IgnoreDelay = ignoreDelay;
}
