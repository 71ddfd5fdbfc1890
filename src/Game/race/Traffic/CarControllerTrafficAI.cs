using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>
/// The physics controller of a traffic car. The lane driver alone follows the world shift, so this controller's
/// own shift does nothing; a car that falls below the road switches itself off.
/// </summary>
public class CarControllerTrafficAI : CarController
{
    private const float FallenY = -10f;
    private TrafficAIView? _trafficAIView;

    public TrafficAIView? TrafficAIView => _trafficAIView;

    protected override void Awake()
    {
        base.Awake();
        _trafficAIView = GetComponent<TrafficAIView>();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // The engine of a kinematic car never runs, so its brake follows the lane driver directly (the brake lamps read it).
        if (!EngineIsOn) CurrentBrake = HasControl && !BlockControl ? CarControl!.BrakeReverse : 0f;
        if (!VehicleIsGrounded && Transform.Position.Y < FallenY) GameObject.SetActive(false);
    }

    /// <summary>The lane driver moves the car on a world shift.</summary>
    public override void MovePlayerToZero()
    {
    }

    public void ResetVehicleRotationAndPosition()
    {
    }
}
