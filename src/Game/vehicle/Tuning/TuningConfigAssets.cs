/*
 * Gives the generic config asset a separate concrete type for each of the bike, engine, gearbox
 * and steering records; the types add no state or behaviour of their own, only constructors that
 * forward to the base.
 */
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Vehicle;

/// <summary>A bike template's bike record.</summary>
public sealed class BikeConfigAsset : ConfigAsset<BikeController.BikeConfig>
{
    /// <summary>
    /// Sets no record here; the overload below passes one to the base.
    /// </summary>
    public BikeConfigAsset()
    {
    }

    public BikeConfigAsset(BikeController.BikeConfig model) : base(model)
    {
    }
}

/// <summary>A template's engine record.</summary>
public sealed class EngineConfigAsset : ConfigAsset<EngineConfig>
{
    public EngineConfigAsset()
    {
    }

    public EngineConfigAsset(EngineConfig model) : base(model)
    {
    }
}

/// <summary>A template's gearbox record.</summary>
public sealed class GearboxConfigAsset : ConfigAsset<GearboxConfig>
{
    public GearboxConfigAsset()
    {
    }

    public GearboxConfigAsset(GearboxConfig model) : base(model)
    {
    }
}

/// <summary>A template's steering record.</summary>
public sealed class SteerConfigAsset : ConfigAsset<SteerConfig>
{
    public SteerConfigAsset()
    {
    }

    public SteerConfigAsset(SteerConfig model) : base(model)
    {
    }
}
