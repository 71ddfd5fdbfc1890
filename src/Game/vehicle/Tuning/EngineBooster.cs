namespace Throttlevale.Game.Vehicle;

/// <summary>
/// Raises the bike's maximum engine speed while nitro is active: by the nitro's rpm factor at full power, from the
/// value it had when the boost began, which it restores exactly at the end.
/// </summary>
public class EngineBooster : INitroEffectHandler
{
    private readonly INitroConfig? _nitroConfig;
    private BikeController? _bikeController;
    private float _defaultMaxRPM;
    private bool _boosting;

    /// <param name="nitroConfig">The nitro's settings; without them the booster changes nothing.</param>
    public EngineBooster(INitroConfig? nitroConfig = null) => _nitroConfig = nitroConfig;

    public BikeController? Bike => _bikeController;

    /// <summary>Stores the bike.</summary>
    public void Init(BikeController bike) => _bikeController = bike;

    public virtual void Begin()
    {
        if (_bikeController is null) return;
        _defaultMaxRPM = _bikeController.Engine.MaxRPM;
        _boosting = true;
    }

    public virtual void SetPower(float power)
    {
        if (!_boosting || _bikeController is null || _nitroConfig is null) return;
        _bikeController.Engine.MaxRPM = _defaultMaxRPM * ((_nitroConfig.MaxRpmMultiplier - 1f) * power + 1f);
    }

    public virtual void SetProgress(float progress) { }

    public virtual void End()
    {
        if (!_boosting || _bikeController is null) return;
        _bikeController.Engine.MaxRPM = _defaultMaxRPM;
        _boosting = false;
    }
}
