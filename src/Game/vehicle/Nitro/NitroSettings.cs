using Throttlevale.Framework;

namespace Throttlevale.Game.Vehicle;

/// <summary>The shape of the boost: the shares of its duration over which the power rises and falls, and their curves.</summary>
[Serializable]
public class NitroSettings
{
    public float _activationTime = 0.1f;
    public Ease _activationEase = Ease.OutCubic;
    public float _deactivationTime = 0.1f;
    public Ease _deactivationEase = Ease.InCubic;

    /// <summary>The power 0..1 at the normalised boost time t.</summary>
    public float EffectPower(float t)
    {
        if (t < _activationTime) return Easing.Evaluate(_activationEase, t / _activationTime);
        if (t > 1f - _deactivationTime)
            return 1f - Easing.Evaluate(_deactivationEase, (t - (1f - _deactivationTime)) / _deactivationTime);
        return 1f;
    }
}
