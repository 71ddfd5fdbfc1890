using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// Keeps the scene in step with the sky each frame: the sky material's animated values go to the dome that draws
/// the sky, and the scene's ambient light dims toward night (the ambient the scene had when this started by day,
/// scaled per channel by the animator's factor), so lamps and headlights read after dark, and the street lamps' light
/// on the road and the head lights' beams (<see cref="Darkness"/>) grow with the night.
/// </summary>
public sealed class SkySync : Component
{
    private static readonly int AtmosphereThicknessId = Shader.PropertyToID(CloudsAnimator.AtmosphereThicknessProperty);
    private static readonly int ExposureId = Shader.PropertyToID(CloudsAnimator.ExposureProperty);

    public CloudsAnimator? animator;

    /// <summary>The material drawing the sky (the clouds dome's own).</summary>
    public Material? dome;

    /// <summary>
    /// How dark the race's sky is for the lights that show only after dusk: 0 by day, 1 at full night; 1 where no
    /// sky runs (the development scenes).
    /// </summary>
    public static float Darkness { get; private set; } = 1f;

    /// <summary>Darkness starts past this factor of the animator and is full at its end.</summary>
    public const float DarknessFrom = 0.3f;

    /// <summary>Per channel, the night ambient as a share of the day's.</summary>
    public Color NightScale = new(0.25f, 0.25f, 0.3f, 1f);

    /// <summary>How strongly the street lamps light the road at full night; they start to show past this factor.</summary>
    public const float PoolStrength = 0.65f, PoolFrom = 0.3f;

    private Color _day;
    private Camera? _camera;

    protected override void Start()
    {
        _day = RenderSettings.AmbientColor;
        _camera = Camera.Main;
        // After the animator has woken, so its own start does not undo the time asked for.
        if (animator is not null) RaceSkyTime.Apply(animator);
    }

    protected override void LateUpdate()
    {
        if (RenderSettings.Skybox is { } sky && dome is not null)
        {
            dome.SetFloat(AtmosphereThicknessId, sky.GetFloat(AtmosphereThicknessId));
            dome.SetFloat(ExposureId, sky.GetFloat(ExposureId));
        }
        if (animator is null) return;
        float f = animator.Factor;
        Darkness = Mathx.Clamp01((f - DarknessFrom) / (1f - DarknessFrom));
        float pool = PoolStrength * Mathx.Clamp01((f - PoolFrom) / (1f - PoolFrom));
        RaceMaterials.LampPool.Color = new Color(0f, 0f, 0f, pool);
        // Nothing to see by day: the race camera skips the pools rather than blending them in at no strength.
        if (_camera.IsAlive())
        {
            const int bit = 1 << RaceMaterials.LampPoolLayer;
            _camera!.CullingMask = pool > 0f ? _camera.CullingMask | bit : _camera.CullingMask & ~bit;
            // The dome stops just below the horizon: whatever the ground leaves open under it is haze.
            _camera.ClearColor = RenderSettings.FogColor;
        }
        RenderSettings.AmbientColor = new Color(
            _day.R * (1f + f * (NightScale.R - 1f)),
            _day.G * (1f + f * (NightScale.G - 1f)),
            _day.B * (1f + f * (NightScale.B - 1f)),
            _day.A);
    }

    protected override void OnDestroy() => Darkness = 1f;
}
