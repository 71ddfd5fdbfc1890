using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The light and air of each map: fog that hides everything before 512 units (so segments recycled behind the
/// horizon are never seen), ambient, the sun, and the sky colour behind it all, a little deeper than the haze.
/// </summary>
public static class MapLook
{
    public const string DesertId = "desert_road_id", HighwayId = "highway_road_id", SnowId = "snow_road_id";

    /// <summary>Past this distance the fog covers everything, on every map.</summary>
    public const float FogEnd = 470f;

    /// <summary>The race camera's far clip: just past the fog's end, still inside one segment length.</summary>
    public const float FarClip = 480f;

    private sealed record Look(Color Sky, Color Fog, float FogStart, Color Ambient, Color Sun, float SunIntensity, Vector3 SunAngles);

    private static readonly Look Desert = new(
        Sky: new Color(0.50f, 0.68f, 0.88f), Fog: new Color(0.84f, 0.80f, 0.72f), FogStart: 140f,
        Ambient: new Color(0.46f, 0.42f, 0.40f), Sun: new Color(1f, 0.93f, 0.80f), SunIntensity: 1.05f, SunAngles: new Vector3(50f, 130f, 0f));

    // Late afternoon on the highway: a low warm sun, the lamps already on.
    private static readonly Look Highway = new(
        Sky: new Color(0.50f, 0.62f, 0.82f), Fog: new Color(0.86f, 0.78f, 0.72f), FogStart: 120f,
        Ambient: new Color(0.46f, 0.46f, 0.50f), Sun: new Color(1f, 0.86f, 0.68f), SunIntensity: 1.0f, SunAngles: new Vector3(28f, 120f, 0f));

    private static readonly Look Snow = new(
        Sky: new Color(0.62f, 0.72f, 0.86f), Fog: new Color(0.82f, 0.86f, 0.92f), FogStart: 90f,
        Ambient: new Color(0.50f, 0.54f, 0.62f), Sun: new Color(0.96f, 0.96f, 1f), SunIntensity: 0.85f, SunAngles: new Vector3(38f, 140f, 0f));

    private static Look Of(string raceId) => raceId switch
    {
        DesertId => Desert,
        HighwayId => Highway,
        SnowId => Snow,
        _ => Desert,
    };

    /// <summary>Sets the fog and ambient for the map and creates its sun (an object named "Sun").</summary>
    public static void Apply(string raceId)
    {
        Look look = Of(raceId);
        RenderSettings.AmbientColor = look.Ambient;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = look.Fog;
        RenderSettings.FogStart = look.FogStart;
        RenderSettings.FogEnd = FogEnd;

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = look.Sun;
        light.Intensity = look.SunIntensity;
        sun.Transform.EulerAngles = look.SunAngles;
        RenderSettings.Sun = light;
    }

    /// <summary>The race camera's background colour.</summary>
    public static Color SkyColor(string raceId) => Of(raceId).Sky;
}
