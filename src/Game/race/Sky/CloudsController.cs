using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Race;

/// <summary>
/// The sky dome's clouds: owns the dome's clouds material (wind drift, the cached look values), keeps the dome on the
/// player and, every frame, finds where the sun stands on the dome ("_SunDir" as texture coordinates) by casting a
/// ray at the dome's own collider. The collider is only ever cast against directly, so it stays disabled and never
/// meets the race's physics.
/// </summary>
public sealed class CloudsController : Component
{
    public const string CloudsProperty = "_Clouds";
    public const string HorizonCloudsProperty = "_HorizonClouds";
    public const string CloudThicknessProperty = "_CloudThickness";
    public const string ScaleProperty = "_Scale";
    public const string ShapeChangeSpeedProperty = "_ShapeChangeSpeed";
    public const string OffsetProperty = "_Offset";
    public const string SunDirProperty = "_SunDir";
    public const string LightColorProperty = "_cloudColorLight";
    public const string DarkColorProperty = "_cloudColorDark";
    public const string FogColorProperty = "_fogColor";
    public const string FogProperty = "_fog";
    public const string FadeOutProperty = "_FadeOut";
    public const string LogSunMissed = "couldn't sample sunposition";
    public const float SunRayLength = 1000f;

    internal static readonly int CloudsId = Shader.PropertyToID(CloudsProperty);
    internal static readonly int HorizonCloudsId = Shader.PropertyToID(HorizonCloudsProperty);
    internal static readonly int CloudThicknessId = Shader.PropertyToID(CloudThicknessProperty);
    private static readonly int ScaleId = Shader.PropertyToID(ScaleProperty);
    private static readonly int ShapeChangeSpeedId = Shader.PropertyToID(ShapeChangeSpeedProperty);
    private static readonly int OffsetId = Shader.PropertyToID(OffsetProperty);
    internal static readonly int SunDirId = Shader.PropertyToID(SunDirProperty);
    private static readonly int LightColorId = Shader.PropertyToID(LightColorProperty);
    private static readonly int DarkColorId = Shader.PropertyToID(DarkColorProperty);
    private static readonly int FogColorId = Shader.PropertyToID(FogColorProperty);
    private static readonly int FogId = Shader.PropertyToID(FogProperty);
    private static readonly int FadeOutId = Shader.PropertyToID(FadeOutProperty);
    internal static readonly int MainTexId = Shader.PropertyToID(Shader.MainTexProperty);

    public Light? sun;
    public bool CloudsDimSunlight = true;
    public float shadowFactor = 0.5f;

    /// <summary>The sun's intensity under clear sky, set by the animator; the sun's cloud factor dims it.</summary>
    public float SunIntensity = 1f;

    /// <summary>Drift of the clouds texture per second.</summary>
    public Vector2 WindSpeed = new(0.001f, 0f);
    public bool UpdateFromShader;

    public float cloudsAmount, cloudsHorizonAmount, cloudThickness, scale, shapeChangeSpeed;
    public Vector4 offset;

    public MeshCollider? meshCollider;
    public Material? cloudsmat;
    public Texture2D? cloudsTexture;

    /// <summary>What the dome follows (the player's bike).</summary>
    public Transform? _target;

    private SunController? _sunController;

    public float SetSunIntensity
    {
        get => SunIntensity;
        set => SunIntensity = value;
    }

    public void SetPostionTarget(Transform? target) => _target = target;

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) cloudsmat = renderer.Material;
        cloudsTexture = cloudsmat?.GetTexture(MainTexId) as Texture2D;
        meshCollider = GetComponent<MeshCollider>();
        if (meshCollider is not null) meshCollider.Enabled = false;
        ReadMaterial();
        if (cloudsmat is not null) offset = cloudsmat.GetVector(OffsetId);
        if (sun is not null)
        {
            SunIntensity = sun.Intensity;
            _sunController = sun.GetComponent<SunController>();
        }
    }

    private void ReadMaterial()
    {
        if (cloudsmat is null) return;
        cloudsAmount = cloudsmat.GetFloat(CloudsId);
        cloudsHorizonAmount = cloudsmat.GetFloat(HorizonCloudsId);
        cloudThickness = cloudsmat.GetFloat(CloudThicknessId);
        scale = cloudsmat.GetFloat(ScaleId);
        shapeChangeSpeed = cloudsmat.GetFloat(ShapeChangeSpeedId);
    }

    protected override void Update()
    {
        if (_target.IsAlive()) Transform.Position = _target!.Position;
    }

    protected override void LateUpdate()
    {
        if (cloudsmat is not null)
        {
            if (UpdateFromShader) offset = cloudsmat.GetVector(OffsetId);
            float dt = Time.DeltaTime;
            offset.X += WindSpeed.X * dt;
            offset.Y += WindSpeed.Y * dt;
            cloudsmat.SetVector(OffsetId, offset);
        }
        SampleSunPosition();
    }

    /// <summary>Where the sun stands on the dome; on a miss a warning and nothing changes.</summary>
    internal void SampleSunPosition()
    {
        Vector3 direction = Vector3.Zero;
        if (sun is not null)
        {
            Vector3 toSun = -sun.Transform.Forward;
            float length = toSun.Length();
            if (length > 0.00001f) direction = toSun / length;
        }
        if (direction == Vector3.Zero || meshCollider is null
            || !meshCollider.RaycastMesh(new Ray(Transform.Position, direction), out RaycastHit hit, SunRayLength))
        {
            Log.Warning(LogSunMissed);
            return;
        }
        if (UpdateFromShader) ReadMaterial();
        // The sun's own cloud factor dims the clear-sky intensity (the two writers agree on the product).
        if (CloudsDimSunlight && sun is not null) sun.Intensity = SunIntensity * (_sunController.IsAlive() ? _sunController!.CloudFactor : 1f);
        cloudsmat?.SetVector(SunDirId, new Vector4(hit.TextureCoord.X, hit.TextureCoord.Y, 0f, 0f));
    }

    public void SetClouds(float value)
    {
        cloudsAmount = value;
        cloudsmat?.SetFloat(CloudsId, value);
    }

    public void SetCloudsHorizon(float value)
    {
        cloudsHorizonAmount = value;
        cloudsmat?.SetFloat(HorizonCloudsId, value);
    }

    public void SetThickness(float value)
    {
        cloudThickness = value;
        cloudsmat?.SetFloat(CloudThicknessId, value);
    }

    public void SetLightColor(Color value) => cloudsmat?.SetColor(LightColorId, value);
    public void SetDarkColor(Color value) => cloudsmat?.SetColor(DarkColorId, value);
    public void SetFogColor(Color value) => cloudsmat?.SetColor(FogColorId, value);
    public void SetFogIntensity(float value) => cloudsmat?.SetFloat(FogId, value);
    public void SetFadeOut(float value) => cloudsmat?.SetFloat(FadeOutId, value);

    /// <summary>How much light the clouds let through at a point of the dome (1 clear, 1 − <see cref="shadowFactor"/> fully covered).</summary>
    public float GetLightIntensity(float u, float v)
    {
        float t = Time.TimeSinceSceneLoad;
        float s = scale == 0f ? 1f : scale;
        float uu = (u + offset.X) / s, vv = (v + offset.Y) / s;
        Color n = Sample(uu, vv);
        // The sky shader's morph: back and forth through the mask's levels.
        float turn = t * shapeChangeSpeed * 0.1f;
        float phase = MathF.Abs((turn - MathF.Floor(turn)) * 2f - 1f);
        float m = Mathx.Clamp01((n.B - phase) * 3f + 0.5f);
        float r = MathF.Min(new Vector2((u - 0.5f) * 2f, (v - 0.5f) * 2f).Length(), 1f);
        float c = Mathx.Clamp01(cloudThickness * (n.R * m + n.G * (1f - m) - (1f - ((1f - r) * cloudsAmount + r * cloudsHorizonAmount))));
        return 1f - shadowFactor * c * c;
    }

    private Color Sample(float u, float v) => cloudsTexture?.GetPixelBilinear(u, v) ?? Color.Clear;
}
