using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Race;

/// <summary>
/// Swings the whole sky slowly between two looks, set 1 (factor 0, day) and set 2 (factor 1, night), one blend per
/// drawn duration, forever: the clouds, the sun's clear-sky intensity, the sky material and the scene's fog colour.
/// Now and then it plays or stops its weather effect.
/// </summary>
public sealed class CloudsAnimator : Component
{
    public const string AtmosphereThicknessProperty = "_AtmosphereThickness";
    public const string ExposureProperty = "_Exposure";
    private static readonly int AtmosphereThicknessId = Shader.PropertyToID(AtmosphereThicknessProperty);
    private static readonly int ExposureId = Shader.PropertyToID(ExposureProperty);

    public float CloudsTop1, CloudsTop2;
    public float CloudsHorizon1, CloudsHorizon2;
    public float Thickness1, Thickness2;
    public float SkyboxAtmosphereThickness1 = 1f, SkyboxAtmosphereThickness2 = 1f;
    public float SkyboxExposure1 = 1f, SkyboxExposure2 = 1f;
    public float SunIntensity1 = 1f, SunIntensity2 = 1f;
    public Color Light1 = Color.White, Light2 = Color.White;
    public Color Dark1 = new(0.5f, 0.5f, 0.5f, 1f), Dark2 = new(0.5f, 0.5f, 0.5f, 1f);
    public Color FogColor1 = Color.White, FogColor2 = Color.White;
    public float FogIntensity1 = 0.01f, FogIntensity2 = 0.01f;
    public Color SceneFogColor1 = Color.White, SceneFogColor2 = Color.White;
    public float FadeOut1 = 0.25f, FadeOut2 = 0.25f;

    /// <summary>Seconds of one blend, drawn once between these.</summary>
    public float minChangeDuration = 10f, maxChangeDuration = 100f;
    public ParticleSystem? effect;
    public int ProbabilityEffect = 10;

    /// <summary>Seconds between effect decisions.</summary>
    public float effectDuration = 50f;
    public CloudsController? cloudsController;

    public float effectTimer, duration, progress, startFactor, endFactor;

    /// <summary>The factor applied last (0 set 1, 1 set 2).</summary>
    public float Factor { get; private set; }

    public static float SCurve(float p) => p * p * (1f - p) + p * (1f - (1f - p) * (1f - p));

    protected override void Awake()
    {
        progress = RandomUtil.NextFloat(0f, 0.5f);
        endFactor = 1f;
    }

    protected override void Start()
    {
        duration = RandomUtil.NextFloat(minChangeDuration, maxChangeDuration);
        if (Log.Enabled) Log.Info("CloudsAnimator progress " + progress);
        EffectDecision();
    }

    private void EffectDecision()
    {
        effectTimer = effectDuration;
        if (effect is null) return;
        if (effect.IsPlaying)
        {
            effect.Stop();
            return;
        }
        int range = Math.Max(1, ProbabilityEffect);
        if (RandomUtil.Next(0, range) == RandomUtil.Next(0, range)) effect.Play();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        progress += duration > 0f ? dt / duration : 1f;
        effectTimer -= dt;
        if (effectTimer < 0f) EffectDecision();
        if (progress < 1f)
        {
            Blend();
            return;
        }
        SetNewTarget();
        Apply(startFactor);
    }

    /// <summary>Starts the next blend: back the way it came, from the start.</summary>
    public void SetNewTarget()
    {
        progress = 0f;
        startFactor = endFactor;
        endFactor = 1f - startFactor;
    }

    /// <summary>Fixes the time of day: the blend away from night (or day), <paramref name="progress01"/> of the way.</summary>
    public void SetupStartTimeOffset(float progress01, bool startIsNight)
    {
        float s = startIsNight ? 1f : 0f;
        startFactor = s;
        endFactor = 1f - s;
        Apply(s);
        progress = Mathx.Clamp01(progress01);
        Blend();
    }

    private void Blend() => Apply(startFactor + (endFactor - startFactor) * Mathx.Clamp01(SCurve(progress)));

    /// <summary>Writes the look at factor <paramref name="f"/> (0 set 1, 1 set 2) to the clouds, the sun, the sky and the fog.</summary>
    public void Apply(float f)
    {
        f = Mathx.Clamp01(f);
        Factor = f;
        if (cloudsController is { } clouds && clouds.IsAlive())
        {
            clouds.SetClouds(Lerp(CloudsTop1, CloudsTop2, f));
            clouds.SetCloudsHorizon(Lerp(CloudsHorizon1, CloudsHorizon2, f));
            clouds.SetThickness(Lerp(Thickness1, Thickness2, f));
            clouds.SetLightColor(Color.Lerp(Light1, Light2, f));
            clouds.SetDarkColor(Color.Lerp(Dark1, Dark2, f));
            clouds.SetFogColor(Color.Lerp(FogColor1, FogColor2, f));
            clouds.SetFogIntensity(Lerp(FogIntensity1, FogIntensity2, f));
            clouds.SetFadeOut(Lerp(FadeOut1, FadeOut2, f));
            clouds.SunIntensity = Lerp(SunIntensity1, SunIntensity2, f);
        }
        if (RenderSettings.Skybox is { } sky)
        {
            sky.SetFloat(AtmosphereThicknessId, Lerp(SkyboxAtmosphereThickness1, SkyboxAtmosphereThickness2, f));
            sky.SetFloat(ExposureId, Lerp(SkyboxExposure1, SkyboxExposure2, f));
        }
        RenderSettings.FogColor = Color.Lerp(SceneFogColor1, SceneFogColor2, f);
    }

    private static float Lerp(float a, float b, float t) => a + t * (b - a);
}
