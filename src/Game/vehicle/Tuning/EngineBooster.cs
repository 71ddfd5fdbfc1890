namespace Throttlevale.Game.Vehicle;

/// <summary>Raises the bike's maximum engine speed while nitro is active.</summary>
public class EngineBooster : INitroEffectHandler
{
    private BikeController? _bikeController;

    public BikeController? Bike => _bikeController;

    /// <summary>Stores the bike.</summary>
    public void Init(BikeController bike) => _bikeController = bike;

    public virtual void Begin() { }

    public virtual void SetPower(float power) { }

    public virtual void SetProgress(float progress) { }

    public virtual void End() { }
}
