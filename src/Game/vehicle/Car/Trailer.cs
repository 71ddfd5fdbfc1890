using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>A trailer a vehicle can hitch.</summary>
public class Trailer : Component
{
    public CarController? ConnectedVehicle { get; private set; }

    /// <summary>Hitches to the vehicle, or unhitches with null.</summary>
    public virtual void Connect(CarController? vehicle) => ConnectedVehicle = vehicle;
}
