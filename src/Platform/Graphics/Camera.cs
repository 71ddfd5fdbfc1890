using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A perspective camera looking along its transform's forward. Enabled cameras draw in order of <see cref="Depth"/>,
/// lower first, each over the previous one.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const string MainCameraName = "Main Camera";

    private float _depth;
    private float? _aspect;
    internal bool Registered;
    internal int Sequence;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            if (Registered) RenderRegistry.CameraDepthChanged();
        }
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Bit per layer: objects on layers whose bit is clear are not drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Per-layer draw distances; 0 means the far clip.</summary>
    public float[] LayerCullDistances { get; } = new float[32];

    /// <summary>Width over height; the screen's unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? Screen.Aspect;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>The camera on the object tagged "MainCamera", else the one on the object named "Main Camera".</summary>
    public static Camera? Main
    {
        get
        {
            IReadOnlyList<Camera> cameras = RenderRegistry.Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.CompareTag(MainCameraTag)) return cameras[i];
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.Name == MainCameraName) return cameras[i];
            return null;
        }
    }

    /// <summary>The enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras;

    /// <summary>World to camera space: +X right, +Y up, +Z along the view (our left-handed convention).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Viewport position: (0, 0) bottom left, (1, 1) top right; z is the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        Vector3 q = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        float tanV = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float tanH = tanV * Aspect;
        float z = MathF.Abs(q.Z) < 1e-6f ? 1e-6f : q.Z;
        return new Vector3(0.5f + 0.5f * q.X / (z * tanH), 0.5f + 0.5f * q.Y / (z * tanV), q.Z);
    }

    /// <summary>Pixels from the bottom left of the screen.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint) =>
        new(viewportPoint.X * PixelWidth, viewportPoint.Y * PixelHeight, viewportPoint.Z);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    /// <summary>Whether a sphere lies at least partly inside the view volume.</summary>
    public bool CanSee(Vector3 centre, float radius) => ViewVolume.Of(this).Contains(centre, radius, FarClip, out _);

    /// <summary>Whether the renderer is drawn by this camera (layer, distance and view volume).</summary>
    public bool CanSee(MeshRenderer renderer)
    {
        if (!renderer.IsActiveAndEnabled || renderer.Mesh is null) return false;
        int layer = renderer.GameObject.Layer;
        if ((CullingMask & (1 << layer)) == 0) return false;
        renderer.RefreshWorld();
        return ViewVolume.Of(this).Contains(renderer.WorldCentre, renderer.WorldRadius, CullDistance(layer), out _);
    }

    internal float CullDistance(int layer)
    {
        float d = LayerCullDistances[layer];
        return d > 0f && d < FarClip ? d : FarClip;
    }

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>A camera's view volume for one frame, in camera space.</summary>
internal readonly struct ViewVolume
{
    public readonly Matrix4x4 View;
    public readonly float Near;
    private readonly float _tanH, _tanV, _invH, _invV;

    private ViewVolume(Matrix4x4 view, float near, float fovDegrees, float aspect)
    {
        View = view;
        Near = near;
        _tanV = MathF.Tan(fovDegrees * 0.5f * Mathx.Deg2Rad);
        _tanH = _tanV * aspect;
        _invH = 1f / MathF.Sqrt(1f + _tanH * _tanH);
        _invV = 1f / MathF.Sqrt(1f + _tanV * _tanV);
    }

    public static ViewVolume Of(Camera c) => new(c.WorldToCameraMatrix, c.NearClip, c.FieldOfView, c.Aspect);

    /// <summary>True when the sphere reaches inside, up to <paramref name="far"/>; <paramref name="depth"/> is its centre's view depth.</summary>
    public bool Contains(Vector3 worldCentre, float radius, float far, out float depth)
    {
        Vector3 q = Vector3.Transform(worldCentre, View);
        depth = q.Z;
        if (q.Z + radius < Near || q.Z - radius > far) return false;
        if ((q.X - q.Z * _tanH) * _invH > radius || (-q.X - q.Z * _tanH) * _invH > radius) return false;
        if ((q.Y - q.Z * _tanV) * _invV > radius || (-q.Y - q.Z * _tanV) * _invV > radius) return false;
        return true;
    }
}
