using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// A track zone in which hard impacts do not crash the player. One flag serves every zone: entering any sets it,
/// leaving any clears it, and a restart, the end of a race or the zone's destruction clears it too.
/// </summary>
public class CrashSafeZone : Component
{
    static CrashSafeZone() => EngineRuntime.Resetting += () => IsInSafeZone = false;

    /// <summary>True while the player is inside a safe zone.</summary>
    public static bool IsInSafeZone { get; set; }

    private bool _subscribed;

    protected override void Start()
    {
        GameController.OnGameRestartHandler += OnGameEnd;
        GameController.OnGameEndHandler += OnGameEnd;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            GameController.OnGameRestartHandler -= OnGameEnd;
            GameController.OnGameEndHandler -= OnGameEnd;
            _subscribed = false;
        }
        // A zone that goes with its segment or scene never leaves the flag set behind it.
        IsInSafeZone = false;
    }

    public void OnGameEnd() => IsInSafeZone = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(TagConst.PLAYER)) IsInSafeZone = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(TagConst.PLAYER)) IsInSafeZone = false;
    }
}
