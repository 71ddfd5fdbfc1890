using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>Fog, ambient light and sun of a map.</summary>
public static class MapLook
{
    /// <summary>Sets the map's fog (ending inside 512), ambient light and creates its sun.</summary>
    public static void Apply(string raceId)
    {
        RenderSettings.AmbientColor = new Color(0.40f, 0.42f, 0.48f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = SkyColor(raceId);
        RenderSettings.FogStart = 80f;
        RenderSettings.FogEnd = 420f;
        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
    }

    /// <summary>The race camera's background colour.</summary>
    public static Color SkyColor(string raceId) => new(0.62f, 0.72f, 0.84f);
}
