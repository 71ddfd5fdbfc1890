using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The holder of the first-run drive hints in the race interface. When it starts, each hint is set up when its remote
/// flag is on and destroyed otherwise.
/// </summary>
public class DriveHintsView : BaseView, IDriveHintsInfo
{
    public DriveHintsAccelerateView? _hintsAccelerate;
    public DriveHintsMaxSpeedView? _hintsMaxSpeed;

    public float AccelerateTime { get; set; }

    protected override void Start()
    {
        base.Start();
        RemoteConfigController? remote = RemoteConfigController.appController;
        bool accelerate = remote?.GetBooleanValue(GameConstants.IsDriveHintsPart1Enabled) ?? true;
        bool maxSpeed = remote?.GetBooleanValue(GameConstants.IsDriveHintsPart2Enabled) ?? false;
        Setup(_hintsAccelerate, accelerate, hint => hint.Init(this));
        Setup(_hintsMaxSpeed, maxSpeed, hint => hint.Init(this));
    }

    private static void Setup<T>(T? hint, bool enabled, Action<T> init) where T : BaseView
    {
        if (hint is null || !hint.IsAlive()) return;
        if (enabled) init(hint);
        else EngineObject.Destroy(hint.GameObject);
    }
}
