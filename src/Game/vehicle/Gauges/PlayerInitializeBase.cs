using Throttlevale.Engine;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// A component that works on one player vehicle: with <see cref="TargetVehicle"/> set it initialises itself with it at
/// start, without one it hides its own object until <see cref="Initialize"/> is called.
/// </summary>
public abstract class PlayerInitializeBase : Component
{
    /// <summary>The vehicle to initialise with at start.</summary>
    public VehicleController? TargetVehicle;

    public VehicleController? Vehicle { get; private set; }
    public CarController? Car { get; private set; }
    public bool IsInitialized { get; private set; }

    protected override void Start()
    {
        if (TargetVehicle is { IsDestroyed: false } target) Initialize(target);
        else if (!IsInitialized) GameObject.SetActive(false);
    }

    /// <summary>Shows the object and takes the vehicle; initialised only when it is a <see cref="CarController"/>.</summary>
    public virtual bool Initialize(VehicleController vehicle)
    {
        if (IsInitialized) Uninitialize();
        GameObject.SetActive(true);
        Vehicle = vehicle;
        Car = vehicle as CarController;
        IsInitialized = Car is not null;
        if (!IsInitialized) Log.Error("Error initialize player: Car is null");
        return IsInitialized;
    }

    public virtual void Uninitialize()
    {
        IsInitialized = false;
        Vehicle = null;
        Car = null;
    }

    /// <summary>Needle smoothing: moves <paramref name="percent"/> toward <paramref name="target"/> at rate 15 per second.</summary>
    protected static float Smooth(float percent, float target, float dt) => percent + (target - percent) * Mathx.Clamp01(dt * 15f);
}
