namespace Throttlevale.Game.Vehicle;

/// <summary>"nitro_config": how long the boost lasts, its cooldown, its rpm factor and the recharge price.</summary>
[Serializable]
public class NitroConfig
{
    public float duration;
    public float cooldown;
    public float max_rpm_multiplier;
    public int price;
}
