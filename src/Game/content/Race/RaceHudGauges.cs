using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>Points the HUD's gauges at the vehicle the input holder drives, whenever the race set-up binds a new one.</summary>
public sealed class RaceHudGauges : Component
{
    public InputHolder? Input;
    public Tachometer? Rpm;
    public TachometerUI? Speed;

    private VehicleController? _bound;

    protected override void Update()
    {
        if (Input is not { IsDestroyed: false } input) return;
        VehicleController? vehicle = input.Vehicle;
        if (ReferenceEquals(vehicle, _bound) || vehicle is not { IsDestroyed: false }) return;
        _bound = vehicle;
        if (Rpm.IsAlive()) Rpm!.Initialize(vehicle);
        if (Speed.IsAlive()) Speed!.Initialize(vehicle);
    }
}
