using Throttlevale.Engine;

namespace Throttlevale.Graphics;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide lighting and fog. Back to the defaults on every engine reset.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        EngineRuntime.Resetting += Reset;
        Reset();
    }

    public static Color AmbientColor { get; set; }
    public static bool FogEnabled { get; set; }
    public static FogMode FogMode { get; set; }
    public static Color FogColor { get; set; }

    /// <summary>Linear fog: distance where it begins and where it hides everything.</summary>
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; }

    /// <summary>Exponential fog density per metre.</summary>
    public static float FogDensity { get; set; }

    /// <summary>The scene's sky material (its look values, such as "_AtmosphereThickness" and "_Exposure"); drawn by whatever renderer uses it.</summary>
    public static Material? Skybox { get; set; }

    /// <summary>The light that lights the scene; when null, the first enabled directional light.</summary>
    public static Light? Sun { get; set; }

    /// <summary>The light the renderer uses this frame.</summary>
    public static Light? ActiveSun
    {
        get
        {
            if (Sun.IsAlive() && Sun.IsActiveAndEnabled) return Sun;
            return RenderRegistry.FirstDirectionalLight();
        }
    }

    /// <summary>How much fog covers a point at this distance from the camera, 0..1.</summary>
    public static float FogAmount(float distance)
    {
        if (!FogEnabled) return 0f;
        switch (FogMode)
        {
            case FogMode.Linear:
                return FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : Mathx.Clamp01((distance - FogStart) / (FogEnd - FogStart));
            case FogMode.Exponential:
                return 1f - MathF.Exp(-FogDensity * distance);
            default:
                float d = FogDensity * distance;
                return 1f - MathF.Exp(-d * d);
        }
    }

    private static void Reset()
    {
        AmbientColor = new Color(0.21f, 0.23f, 0.26f);
        FogEnabled = false;
        FogMode = FogMode.Linear;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogStart = 0f;
        FogEnd = 300f;
        FogDensity = 0.01f;
        Sun = null;
        Skybox = null;
    }
}
