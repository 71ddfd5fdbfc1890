using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The celebration after a won mission: fireworks over the bike and its engine a little quieter for three seconds of
/// race time, then the volume back, the bike muted, and the mission's result screen through
/// <see cref="EventGlobal.E_MissionComplete"/>.
/// </summary>
public class MissionFinishMediator : BaseMediator
{
    public const float WaitSeconds = 3f;
    public const float VolumeDown = 0.85f;
    public const float VolumeBack = 1.1764705f;

    private MissionFinishView? _view;
    private readonly WaitForSeconds _wait = new(WaitSeconds);

    public MissionFinishView? MissionFinishView => _view ??= GetComponent<MissionFinishView>();

    /// <summary>The game controller's race scene model.</summary>
    public InGameSceneModel InGameSceneModel => GameController.Instance.InGameSceneModel;

    public override void OnRegister()
    {
        base.OnRegister();
        if (InGameSceneModel.player is { } player && player.IsAlive()) player.FireworksEnable(true);
        // On the controller: hiding this screen must not end the wait's last steps.
        GameController.Instance.StartRoutine(Interlude());
    }

    private IEnumerator Interlude()
    {
        PlayerControllerView? bike = EngineObject.FindFirstObjectByType<PlayerControllerView>();
        bike?.AdjustVolume(VolumeDown);
        yield return _wait;
        // The scene was left meanwhile: nothing of this race is there to finish.
        if (!this.IsAlive()) yield break;
        GameObject.SetActive(false);
        if (bike.IsAlive())
        {
            bike!.AdjustVolume(VolumeBack);
            bike.MuteVehicle();
        }
        dispatcher?.Dispatch(EventGlobal.E_MissionComplete);
    }
}
