using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The head light's beam on the road: as strong as the night is dark (<see cref="SkySync.Darkness"/>), and off by day,
/// where it would not show and would still cost every lit pixel of the frame a point light.
/// </summary>
public sealed class HeadBeam : Component
{
    public Light? beam;
    public float fullIntensity = 0.8f;

    protected override void LateUpdate()
    {
        if (beam is not null) beam.Intensity = fullIntensity * SkySync.Darkness;
    }
}
