using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>Skybox clears like SolidColor: the sky is drawn by the scene's own dome.</summary>
public enum CameraClearFlags { SolidColor, DepthOnly, Nothing, Skybox }

/// <summary>
/// A camera looking along its transform's forward. Enabled cameras draw every frame in order of <see cref="Depth"/>,
/// lower first, each over the previous one; those with a <see cref="TargetTexture"/> draw into it before the screen's.
/// A disabled camera draws only when <see cref="Render"/> is called.
/// </summary>
/// <remarks>
/// Camera space is ours: +X right, +Y up, +Z along the view. <see cref="ProjectionMatrix"/> maps it to clip space
/// (row vectors, clip w = view depth, depth -1 at the near plane and +1 at the far one).
/// </remarks>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const string MainCameraName = "Main Camera";

    private float _depth;
    private float? _aspect;
    private Matrix4x4? _worldToCamera;
    private Matrix4x4? _projection;
    internal bool Registered;
    internal int Sequence;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Parallel projection showing <see cref="OrthographicSize"/> world units above and below the centre.</summary>
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;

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

    /// <summary>The background colour a solid clear fills with.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Bit per layer: objects on layers whose bit is clear are not drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Per-layer draw distances along the view; 0 means the far clip. Scaled by the quality level.</summary>
    public float[] LayerCullDistances { get; } = new float[32];

    /// <summary>Drawn into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Draws back faces instead of front faces: for views through a mirroring <see cref="WorldToCameraMatrix"/>.</summary>
    public bool InvertCulling { get; set; }

    /// <summary>Width over height; the target's (the texture's or the screen's) unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (TargetTexture is { } t ? t.Width / (float)t.Height : Screen.Aspect);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The far clip after the quality level's draw-distance scale.</summary>
    public float EffectiveFarClip => MathF.Max(FarClip * QualitySettings.DrawDistanceScale, NearClip + 1e-3f);

    /// <summary>How far renderers on a layer are drawn: its cull distance (or the far clip), scaled by the quality level.</summary>
    public float EffectiveCullDistance(int layer)
    {
        float far = EffectiveFarClip;
        float d = LayerCullDistances[layer] * QualitySettings.DrawDistanceScale;
        return d > 0f && d < far ? d : far;
    }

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

    /// <summary>
    /// Raised just before a camera draws (every enabled camera each frame, and each <see cref="Render"/>), with a
    /// window only; not for cameras rendered from inside a handler, so a mirror's own render does not recurse.
    /// </summary>
    public static event Action<Camera>? BeforeRender;

    private static bool _inBeforeRender;

    internal static void RaiseBeforeRender(Camera camera)
    {
        if (_inBeforeRender || BeforeRender is not { } handlers) return;
        _inBeforeRender = true;
        try
        {
            handlers(camera);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            _inBeforeRender = false;
        }
    }

    internal static void ClearEvents() => BeforeRender = null;

    /// <summary>World to camera space; follows the transform unless set (a mirror sets a reflected one).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));
        set => _worldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(WorldToCameraMatrix, out Matrix4x4 inverse);
            return inverse;
        }
    }

    /// <summary>The camera's world position as the view matrix has it (a mirrored view gives the mirrored eye).</summary>
    internal Vector3 EyePosition => _worldToCamera is null ? Transform.Position : CameraToWorldMatrix.Translation;

    /// <summary>Camera to clip space; made from field of view (or orthographic size), aspect and clip planes unless set.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? DefaultProjection();
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    private Matrix4x4 DefaultProjection()
    {
        float near = MathF.Max(NearClip, 1e-4f);
        float far = MathF.Max(EffectiveFarClip, near + 1e-3f);
        float aspect = Aspect > 0f ? Aspect : 1f;
        if (Orthographic)
        {
            float size = MathF.Max(OrthographicSize, 1e-4f);
            return new Matrix4x4(
                1f / (size * aspect), 0f, 0f, 0f,
                0f, 1f / size, 0f, 0f,
                0f, 0f, 2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
        }
        float f = 1f / MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>
    /// This camera's projection with its near plane replaced by <paramref name="clipPlane"/> (camera space,
    /// (normal, distance) with the kept side positive), so that nothing behind a mirror is drawn into its reflection.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        Matrix4x4 p = ProjectionMatrix;
        Matrix4x4.Invert(p, out Matrix4x4 inverse);
        // The frustum corner opposite the clip plane, in camera space.
        var corner = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inverse);
        var w = new Vector4(p.M14, p.M24, p.M34, p.M44);
        float scale = 2f * Vector4.Dot(w, corner) / Vector4.Dot(clipPlane, corner);
        Vector4 z = clipPlane * scale - w;
        p.M13 = z.X;
        p.M23 = z.Y;
        p.M33 = z.Z;
        p.M43 = z.W;
        return p;
    }

    /// <summary>Draws this camera now, into <see cref="TargetTexture"/> when it has one, whether or not it is enabled. Needs a window; headless it does nothing.</summary>
    public void Render()
    {
        if (TargetTexture is { IsCreated: false } t) t.Create();
        RenderRegistry.Backend?.Render(this);
    }

    /// <summary>Viewport position: (0, 0) bottom left, (1, 1) top right; z is the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        Vector3 q = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(q, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(0.5f + 0.5f * clip.X / w, 0.5f + 0.5f * clip.Y / w, q.Z);
    }

    /// <summary>Pixels from the bottom left of the screen.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint) =>
        new(viewportPoint.X * PixelWidth, viewportPoint.Y * PixelHeight, viewportPoint.Z);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    /// <summary>Whether a sphere lies at least partly inside the view volume.</summary>
    public bool CanSee(Vector3 centre, float radius) => ViewVolume.Of(this).Contains(centre, radius, EffectiveFarClip, out _);

    /// <summary>Whether the renderer is drawn by this camera (layer, distance and view volume).</summary>
    public bool CanSee(MeshRenderer renderer)
    {
        if (!renderer.IsActiveAndEnabled || renderer.Mesh is null) return false;
        int layer = renderer.GameObject.Layer;
        if ((CullingMask & (1 << layer)) == 0) return false;
        renderer.RefreshWorld();
        return ViewVolume.Of(this).Contains(renderer.WorldCentre, renderer.WorldRadius, EffectiveCullDistance(layer), out _);
    }

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>A camera's view volume for one frame: five world-space planes (sides and near) and the view depth.</summary>
internal readonly struct ViewVolume
{
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    private readonly Vector4 _left, _right, _bottom, _top, _near;

    private ViewVolume(Matrix4x4 view, Matrix4x4 projection)
    {
        View = view;
        Projection = projection;
        Matrix4x4 m = view * projection;
        // Clip-space bounds -w <= x, y, z <= w as planes on the world point, from the columns of the row-vector matrix.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(cw + cx);
        _right = Normalize(cw - cx);
        _bottom = Normalize(cw + cy);
        _top = Normalize(cw - cy);
        _near = Normalize(cw + cz);
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float length = new Vector3(p.X, p.Y, p.Z).Length();
        return length > 0f ? p / length : p;
    }

    public static ViewVolume Of(Camera c) => new(c.WorldToCameraMatrix, c.ProjectionMatrix);

    /// <summary>True when the sphere reaches inside, up to view depth <paramref name="far"/>; <paramref name="depth"/> is its centre's view depth.</summary>
    public bool Contains(Vector3 c, float radius, float far, out float depth)
    {
        depth = c.X * View.M13 + c.Y * View.M23 + c.Z * View.M33 + View.M43;
        if (depth - radius > far) return false;
        var p = new Vector4(c, 1f);
        float r = -radius;
        return Vector4.Dot(_near, p) >= r && Vector4.Dot(_left, p) >= r && Vector4.Dot(_right, p) >= r
            && Vector4.Dot(_bottom, p) >= r && Vector4.Dot(_top, p) >= r;
    }
}
