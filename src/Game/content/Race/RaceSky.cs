using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>
/// A race scene's sky: the scene's sky material, a clouds dome (texture coordinates, a mesh collider for finding the
/// sun) with its <see cref="CloudsController"/> drawing sky and clouds in one pass, the sun with its
/// <see cref="SunController"/>, and the <see cref="CloudsAnimator"/> swinging the map's day look (set 1) and night look
/// (set 2); snow brings falling snow as its weather. The dome is drawn behind everything, so it costs only the pixels
/// the world leaves.
/// </summary>
public static class RaceSky
{
    public const string SkyObjectName = "Sky";
    public const string DomeObjectName = "Clouds Dome";
    public const string SunObjectName = "Sun";
    public const string SnowObjectName = "Snowfall";
    public const float DomeRadius = 480f;

    /// <summary>Builds the sky of the map (a scene name or road id); the scene's directional light becomes its sun, or one is made.</summary>
    public static void Build(string raceId)
    {
        SkyLook look = SkyLook.For(raceId);
        var root = new GameObject(SkyObjectName);
        // Built inactive: the components wake with their references set.
        root.SetActive(false);

        var sky = new Material(SkyShaders.Sky, "Sky");
        SetSky(sky, look);
        RenderSettings.Skybox = sky;

        var dome = new GameObject(DomeObjectName);
        dome.Transform.SetParent(root.Transform, false);
        MeshRenderer domeRenderer = dome.AddComponent<MeshRenderer>();
        domeRenderer.Mesh = SkyMeshes.CloudsDome(DomeRadius);
        domeRenderer.SharedMaterial = CloudsMaterial(look);
        MeshCollider collider = dome.AddComponent<MeshCollider>();
        collider.SetMesh(domeRenderer.Mesh.Vertices, domeRenderer.Mesh.Indices, domeRenderer.Mesh.Uvs);

        Light sun = FindOrMakeSun(look);
        RenderSettings.Sun = sun;
        CloudsController clouds = dome.AddComponent<CloudsController>();
        clouds.sun = sun;
        clouds.WindSpeed = new Vector2(0.0012f, 0.0004f);
        Material cloudsMaterial = domeRenderer.Material;
        var sunController = sun.GameObject.GetComponent<SunController>() ?? sun.GameObject.AddComponent<SunController>();
        sunController.cloudsmat = cloudsMaterial;
        sunController.cloudsController = clouds;

        CloudsAnimator animator = root.AddComponent<CloudsAnimator>();
        animator.cloudsController = clouds;
        animator.minChangeDuration = 90f;
        animator.maxChangeDuration = 180f;
        Fill(animator, look);
        if (look.Snowfall)
        {
            animator.effect = Snowfall(dome.Transform);
            animator.ProbabilityEffect = 1;
            animator.effectDuration = 45f;
        }

        SkySync sync = root.AddComponent<SkySync>();
        sync.animator = animator;
        sync.dome = cloudsMaterial;
        sync.NightScale = new Color(look.Night.Ambient.R / look.Day.Ambient.R, look.Night.Ambient.G / look.Day.Ambient.G,
            look.Night.Ambient.B / look.Day.Ambient.B, 1f);

        root.SetActive(true);
        animator.Apply(0f);
    }

    /// <summary>The scene's clouds animator, or null.</summary>
    public static CloudsAnimator? Animator => EngineObject.FindFirstObjectByType<CloudsAnimator>();

    private static Light FindOrMakeSun(SkyLook look)
    {
        if (RenderSettings.Sun is { } set && set.IsAlive()) return set;
        foreach (Light light in EngineObject.FindObjectsByType<Light>())
            if (light.Type == LightType.Directional) return light;
        var go = new GameObject(SunObjectName);
        Light sun = go.AddComponent<Light>();
        sun.Color = look.SunColor;
        sun.Intensity = look.Day.SunIntensity;
        go.Transform.EulerAngles = new Vector3(look.SunPitch, look.SunYaw, 0f);
        return sun;
    }

    private static Material CloudsMaterial(SkyLook look)
    {
        SkyLook.Set day = look.Day;
        var m = new Material(SkyShaders.Clouds, "Sky And Clouds");
        SetSky(m, look);
        m.SetTexture(Shader.MainTexProperty, SkyNoise.Texture);
        m.SetFloat(CloudsController.CloudsProperty, day.CloudsTop);
        m.SetFloat(CloudsController.HorizonCloudsProperty, day.CloudsHorizon);
        m.SetFloat(CloudsController.CloudThicknessProperty, day.Thickness);
        m.SetFloat(CloudsController.ScaleProperty, 0.55f);
        m.SetFloat(CloudsController.ShapeChangeSpeedProperty, 0.08f);
        m.SetVector(CloudsController.OffsetProperty, Vector4.Zero);
        m.SetVector(CloudsController.SunDirProperty, new Vector4(0.5f, 0.5f, 0f, 0f));
        m.SetColor(CloudsController.LightColorProperty, day.CloudLight);
        m.SetColor(CloudsController.DarkColorProperty, day.CloudDark);
        m.SetColor(CloudsController.FogColorProperty, day.CloudFog);
        m.SetFloat(CloudsController.FogProperty, day.CloudFogIntensity);
        m.SetFloat(CloudsController.FadeOutProperty, day.FadeOut);
        return m;
    }

    private static void SetSky(Material sky, SkyLook look)
    {
        sky.SetColor(SkyShaders.ZenithProperty, look.Zenith);
        sky.SetColor(SkyShaders.HorizonProperty, look.Horizon);
        sky.SetFloat(CloudsAnimator.AtmosphereThicknessProperty, look.Day.AtmosphereThickness);
        sky.SetFloat(CloudsAnimator.ExposureProperty, look.Day.Exposure);
    }

    private static void Fill(CloudsAnimator a, SkyLook look)
    {
        SkyLook.Set d = look.Day, n = look.Night;
        (a.CloudsTop1, a.CloudsTop2) = (d.CloudsTop, n.CloudsTop);
        (a.CloudsHorizon1, a.CloudsHorizon2) = (d.CloudsHorizon, n.CloudsHorizon);
        (a.Thickness1, a.Thickness2) = (d.Thickness, n.Thickness);
        (a.SkyboxAtmosphereThickness1, a.SkyboxAtmosphereThickness2) = (d.AtmosphereThickness, n.AtmosphereThickness);
        (a.SkyboxExposure1, a.SkyboxExposure2) = (d.Exposure, n.Exposure);
        (a.SunIntensity1, a.SunIntensity2) = (d.SunIntensity, n.SunIntensity);
        (a.Light1, a.Light2) = (d.CloudLight, n.CloudLight);
        (a.Dark1, a.Dark2) = (d.CloudDark, n.CloudDark);
        (a.FogColor1, a.FogColor2) = (d.CloudFog, n.CloudFog);
        (a.FogIntensity1, a.FogIntensity2) = (d.CloudFogIntensity, n.CloudFogIntensity);
        (a.SceneFogColor1, a.SceneFogColor2) = (d.SceneFog, n.SceneFog);
        (a.FadeOut1, a.FadeOut2) = (d.FadeOut, n.FadeOut);
    }

    /// <summary>Flakes falling ahead of the rider along +x, left behind in the world as the bike rides on.</summary>
    private static ParticleSystem Snowfall(Transform dome)
    {
        var go = new GameObject(SnowObjectName);
        go.Transform.SetParent(dome, false);
        go.Transform.LocalPosition = new Vector3(85f, 16f, 0f);
        // The box emits along its forward: straight down.
        go.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = true;
        p.Shape = ParticleShape.Box;
        p.BoxSize = new Vector3(150f, 50f, 2f);
        p.EmissionRate = 260f;
        p.MaxParticles = 900;
        p.StartLifetime = new ParticleRange(2.5f, 3.5f);
        p.StartSpeed = new ParticleRange(4f, 7f);
        p.StartSize = new ParticleRange(0.08f, 0.16f);
        p.StartColor = new Color(1f, 1f, 1f, 0.9f);
        p.EndColor = new Color(1f, 1f, 1f, 0.6f);
        p.SimulateInWorldSpace = true;
        // Lit, so flakes are dim at night and shine in the headlight.
        p.Lit = true;
        return p;
    }
}
