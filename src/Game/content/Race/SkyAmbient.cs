using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// Dims the scene's ambient light with the sky: the ambient the scene had when this started by day, scaled per
/// channel toward the night look as the clouds animator swings to night, so lamps and headlights read after dark.
/// </summary>
public sealed class SkyAmbient : Component
{
    public CloudsAnimator? animator;

    /// <summary>Per channel, the night ambient as a share of the day's.</summary>
    public Color NightScale = new(0.25f, 0.25f, 0.3f, 1f);

    private Color _day;

    protected override void Start() => _day = RenderSettings.AmbientColor;

    protected override void LateUpdate()
    {
        if (animator is null) return;
        float f = animator.Factor;
        RenderSettings.AmbientColor = new Color(
            _day.R * (1f + f * (NightScale.R - 1f)),
            _day.G * (1f + f * (NightScale.G - 1f)),
            _day.B * (1f + f * (NightScale.B - 1f)),
            _day.A);
    }
}
