namespace Throttlevale.Game.Race;

/// <summary>Race-flow members the nitro listens to.</summary>
public sealed partial class GameController
{
    /// <summary>Raised first by the in-place race restart; subscribers run synchronously in subscription order.</summary>
    public static event Action? OnGameRestartHandler;

    /// <summary>Tells the restart's subscribers; the race restart calls it first.</summary>
    public static void RaiseGameRestart() => OnGameRestartHandler?.Invoke();
}
