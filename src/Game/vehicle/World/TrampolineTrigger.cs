using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Vehicle;

/// <summary>Reports a jump when the player leaves the ramp's trigger, at most once per <see cref="_triggerDelay"/> of game time.</summary>
public class TrampolineTrigger : Component
{
    public float _triggerDelay = 2f;
    public bool _isTriggered;

    protected override void OnTriggerExit(Collider other)
    {
        if (_isTriggered || !other.CompareTag(TagConst.PLAYER)) return;
        _isTriggered = true;
        Timers.Timer(_triggerDelay, Rearm).AddTo(GameObject);
        GameController.Instance.TrampolineJump();
    }

    private void Rearm() => _isTriggered = false;
}
