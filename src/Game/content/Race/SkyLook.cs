using Throttlevale.Engine;

namespace Throttlevale.Game.Content;

/// <summary>One map's two looks: set 1 by day, set 2 by night, and the weather it may bring.</summary>
internal sealed record SkyLook
{
    public sealed record Set(
        float AtmosphereThickness, float Exposure,
        float CloudsTop, float CloudsHorizon, float Thickness, Color CloudLight, Color CloudDark,
        Color CloudFog, float CloudFogIntensity, Color SceneFog, float FadeOut, float SunIntensity, Color Ambient);

    public required Set Day { get; init; }
    public required Set Night { get; init; }
    public required Color SunColor { get; init; }

    /// <summary>The sky's own colours at the zenith and the horizon, darkened at night by the exposure; the haze band near the horizon takes the scene's fog colour.</summary>
    public required Color Zenith { get; init; }
    public required Color Horizon { get; init; }

    /// <summary>Sun elevation and heading (degrees) when the sky brings its own sun.</summary>
    public float SunPitch { get; init; } = 38f;
    public float SunYaw { get; init; } = 35f;
    public bool Snowfall { get; init; }

    /// <summary>Warm haze by day, an orange dusk glow over a dark sky by night.</summary>
    public static readonly SkyLook Desert = new()
    {
        SunColor = new Color(1f, 0.92f, 0.78f),
        Zenith = new Color(0.34f, 0.54f, 0.84f),
        Horizon = new Color(0.94f, 0.82f, 0.64f),
        SunPitch = 34f,
        Day = new Set(
            AtmosphereThickness: 1.7f, Exposure: 1f,
            CloudsTop: 0.32f, CloudsHorizon: 0.5f, Thickness: 2.2f, CloudLight: new Color(1f, 0.97f, 0.92f), CloudDark: new Color(0.76f, 0.68f, 0.6f),
            CloudFog: new Color(0.94f, 0.83f, 0.68f), CloudFogIntensity: 0.008f, SceneFog: new Color(0.9f, 0.78f, 0.62f), FadeOut: 0.25f,
            SunIntensity: 1.15f, Ambient: new Color(0.46f, 0.42f, 0.38f)),
        Night = new Set(
            AtmosphereThickness: 2.6f, Exposure: 0.1f,
            CloudsTop: 0.4f, CloudsHorizon: 0.6f, Thickness: 2.4f, CloudLight: new Color(0.62f, 0.32f, 0.2f), CloudDark: new Color(0.1f, 0.08f, 0.12f),
            CloudFog: new Color(0.36f, 0.17f, 0.1f), CloudFogIntensity: 0.01f, SceneFog: new Color(0.4f, 0.19f, 0.09f), FadeOut: 0.25f,
            SunIntensity: 0.12f, Ambient: new Color(0.1f, 0.08f, 0.1f)),
    };

    /// <summary>A clear blue day; a night under grey-blue fog.</summary>
    public static readonly SkyLook Highway = new()
    {
        SunColor = new Color(1f, 0.96f, 0.9f),
        Zenith = new Color(0.2f, 0.44f, 0.88f),
        Horizon = new Color(0.7f, 0.82f, 0.95f),
        Day = new Set(
            AtmosphereThickness: 1f, Exposure: 1.05f,
            CloudsTop: 0.25f, CloudsHorizon: 0.45f, Thickness: 2f, CloudLight: Color.White, CloudDark: new Color(0.7f, 0.74f, 0.8f),
            CloudFog: new Color(0.72f, 0.8f, 0.9f), CloudFogIntensity: 0.006f, SceneFog: new Color(0.66f, 0.74f, 0.84f), FadeOut: 0.25f,
            SunIntensity: 1.1f, Ambient: new Color(0.4f, 0.43f, 0.48f)),
        Night = new Set(
            AtmosphereThickness: 1.4f, Exposure: 0.08f,
            CloudsTop: 0.35f, CloudsHorizon: 0.55f, Thickness: 2f, CloudLight: new Color(0.24f, 0.27f, 0.34f), CloudDark: new Color(0.06f, 0.07f, 0.1f),
            CloudFog: new Color(0.14f, 0.17f, 0.23f), CloudFogIntensity: 0.012f, SceneFog: new Color(0.12f, 0.15f, 0.21f), FadeOut: 0.25f,
            SunIntensity: 0.1f, Ambient: new Color(0.07f, 0.08f, 0.11f)),
    };

    /// <summary>Pale overcast by day with snow falling now and then; a dim grey night.</summary>
    public static readonly SkyLook Snow = new()
    {
        SunColor = new Color(0.95f, 0.96f, 1f),
        Zenith = new Color(0.6f, 0.66f, 0.75f),
        Horizon = new Color(0.86f, 0.88f, 0.91f),
        SunPitch = 30f,
        Snowfall = true,
        Day = new Set(
            AtmosphereThickness: 2.6f, Exposure: 1f,
            CloudsTop: 0.82f, CloudsHorizon: 0.92f, Thickness: 1.5f, CloudLight: new Color(0.96f, 0.96f, 0.98f), CloudDark: new Color(0.6f, 0.63f, 0.68f),
            CloudFog: new Color(0.84f, 0.86f, 0.9f), CloudFogIntensity: 0.01f, SceneFog: new Color(0.82f, 0.85f, 0.9f), FadeOut: 0.3f,
            SunIntensity: 0.85f, Ambient: new Color(0.5f, 0.52f, 0.56f)),
        Night = new Set(
            AtmosphereThickness: 2.6f, Exposure: 0.12f,
            CloudsTop: 0.85f, CloudsHorizon: 0.95f, Thickness: 1.5f, CloudLight: new Color(0.28f, 0.3f, 0.36f), CloudDark: new Color(0.1f, 0.11f, 0.14f),
            CloudFog: new Color(0.16f, 0.17f, 0.22f), CloudFogIntensity: 0.012f, SceneFog: new Color(0.14f, 0.15f, 0.2f), FadeOut: 0.3f,
            SunIntensity: 0.1f, Ambient: new Color(0.08f, 0.09f, 0.12f)),
    };

    /// <summary>The look of a map by its scene name or road id ("desert", "snow_road_id"); any other map the highway's.</summary>
    public static SkyLook For(string? raceId)
    {
        string id = raceId ?? "";
        if (id.StartsWith("desert", StringComparison.OrdinalIgnoreCase)) return Desert;
        if (id.StartsWith("snow", StringComparison.OrdinalIgnoreCase)) return Snow;
        return Highway;
    }
}
