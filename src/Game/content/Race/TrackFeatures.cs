using Throttlevale.Engine;

namespace Throttlevale.Game.Content;

/// <summary>Ramps, crash-safe zones and push-down areas of the road templates.</summary>
public static class TrackFeatures
{
    /// <summary>Places the template variant's features (none yet).</summary>
    public static void Build(GameObject variantRoot, string templatePath, int variant) { }
}
