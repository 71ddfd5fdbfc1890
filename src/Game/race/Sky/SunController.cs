using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Race;

/// <summary>
/// On the sun light: dims it by the clouds in front of it, read from the clouds material at the sun's place on the
/// dome ("_SunDir"). The sun's intensity is the clouds controller's clear-sky <see cref="CloudsController.SunIntensity"/>
/// times this cloud factor.
/// </summary>
public sealed class SunController : Component
{
    public const string LogCloudFactor = "cloudfactor2: ";

    public Material? cloudsmat;

    /// <summary>Gives the clear-sky intensity; without one, the light's intensity when it started.</summary>
    public CloudsController? cloudsController;
    public float shadowFactor = 0.5f;
    public Light? sun;
    public Texture2D? cloudsTexture;
    public float cloudsAmount, cloudsHorizonAmount, cloudThickness;

    private float _startIntensity = 1f;

    /// <summary>The last factor the clouds let through (1 before the first frame).</summary>
    public float CloudFactor { get; private set; } = 1f;

    protected override void Start()
    {
        sun = GetComponent<Light>();
        if (sun is not null) _startIntensity = sun.Intensity;
        cloudsTexture = cloudsmat?.GetTexture(CloudsController.MainTexId) as Texture2D;
    }

    protected override void Update()
    {
        if (cloudsmat is null) return;
        var sunDir = cloudsmat.GetVector(CloudsController.SunDirId);
        cloudsAmount = cloudsmat.GetFloat(CloudsController.CloudsId);
        cloudsHorizonAmount = cloudsmat.GetFloat(CloudsController.HorizonCloudsId);
        cloudThickness = cloudsmat.GetFloat(CloudsController.CloudThicknessId);
        CloudFactor = GetLightIntensity(sunDir.X, sunDir.Y);
        if (sun is not null) sun.Intensity = (cloudsController.IsAlive() ? cloudsController!.SunIntensity : _startIntensity) * CloudFactor;
    }

    /// <summary>1 under a clear sky, down to 1 − <see cref="shadowFactor"/> behind thick clouds.</summary>
    public float GetLightIntensity(float u, float v)
    {
        float r = MathF.Min(new System.Numerics.Vector2((u - 0.5f) * 2f, (v - 0.5f) * 2f).Length(), 1f);
        float c = (1f - r) * cloudsAmount + r * cloudsHorizonAmount;
        float red = cloudsTexture?.GetPixelBilinear(u, v).R ?? 0f;
        float d = Mathx.Clamp01(cloudThickness * (red - (1f - c)));
        // Every frame: formatted only while the log is on.
        if (Log.Enabled) Log.Info(LogCloudFactor + d);
        return 1f - d * shadowFactor;
    }
}
