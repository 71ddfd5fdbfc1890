/*
 * Renders a planar reflection on demand, driven by the Camera.BeforeRender event that the
 * component listens to while enabled. For each camera that sees the mirror, OnWillRenderObject
 * fetches the texture and a paired hidden camera, copies the lens settings, sets mirrored
 * matrices, renders and hands the texture to the materials. The viewing cameras share one texture,
 * so it holds the reflection for the camera drawn last. A static flag shared by all mirrors keeps
 * one reflection from starting another. Disabling frees the texture and cameras, and the next draw
 * after enabling builds them again.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Race;

/// <summary>
/// A planar mirror (the garage floor): just before a camera draws the mirror's object, a hidden camera draws the
/// world reflected in the plane through the object's position (normal: its up direction) into a render texture,
/// which every material of the renderer reading "_ReflectionTex" gets. Only while the remote flag
/// "is_reflection_in_garage_enabled" allows it; otherwise no texture or camera is ever made.
/// </summary>
public sealed class MirrorReflection : Component
{
    public const string TextureNamePrefix = "__MirrorReflection";
    public const string CameraNamePrefix = "Mirror Refl Camera id";
    public const int SkippedLayer = 4;

    private static readonly int ReflectionTexId = Shader.PropertyToID(Shader.ReflectionTexProperty);

    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    /// <summary>
    /// Shifts the plane along its normal, for both the reflection and the clipping; the two must
    /// use the same shift to describe one plane.
    /// </summary>
    public float m_ClipPlaneOffset = 0.07f;
    public Material? blurMaterial;
    public int m_ReflectLayers = ~0;
    /// <summary>
    /// Keyed by the viewing camera, with its hidden reflection camera as the value.
    /// </summary>
    public Dictionary<Camera, Camera> m_ReflectionCameras = [];
    public RenderTexture? m_ReflectionTexture;
    public RenderTexture? m_IntermediateTexture;
    /// <summary>
    /// The size asked for, before clamping, so that a request of 8000 (made as 4096) still matches
    /// on the next draw and does not rebuild the texture each time.
    /// </summary>
    public int m_OldReflectionTextureSize;
    public bool _reflectionEnabled;

    private static bool s_InsideRendering;
    private MeshRenderer? _renderer;
    private Action<Camera>? _beforeRender;

    /// <summary>True while a reflection is being drawn.</summary>
    public static bool InsideRendering => s_InsideRendering;

    static MirrorReflection()
    {
        // The flag is static and would otherwise outlive an engine reset.
        EngineRuntime.Resetting += () => s_InsideRendering = false;
    }

    protected override void Start()
    {
        // Subscribes for a configuration that arrives later, then reads at once in case it is
        // already there.
        RemoteConfigController.OnRemoteConfigInitialized += ReadFlag;
        ReadFlag();
    }

    private void ReadFlag()
    {
        // Without a live controller the flag keeps its last value, which is false at first.
        if (RemoteConfigController.appController is { } remote && remote.IsAlive())
            _reflectionEnabled = remote.GetBooleanValue(GameConstants.IsReflectionInGarageEnabled);
    }

    protected override void OnEnable()
    {
        _beforeRender ??= OnWillRenderObject;
        Camera.BeforeRender += _beforeRender;
    }

    protected override void OnDisable()
    {
        Camera.BeforeRender -= _beforeRender;
        if (m_ReflectionTexture is not null)
        {
            m_ReflectionTexture.Release();
            m_ReflectionTexture = null;
        }
        foreach (Camera reflection in m_ReflectionCameras.Values)
            if (reflection.IsAlive()) EngineObject.DestroyImmediate(reflection.GameObject);
        m_ReflectionCameras.Clear();
    }

    /// <summary>
    /// Paired with Start rather than OnDisable, so a disabled mirror still follows the flag. Left
    /// subscribed, the static event would keep calling a destroyed component.
    /// </summary>
    protected override void OnDestroy() => RemoteConfigController.OnRemoteConfigInitialized -= ReadFlag;

    /// <summary>Draws the reflection for <paramref name="current"/> when that camera is about to draw this mirror.</summary>
    public void OnWillRenderObject(Camera current)
    {
        // The static flag also turns away calls raised while a reflection camera renders, which
        // would otherwise recurse between mirrors.
        if (!IsActiveAndEnabled || !_reflectionEnabled || s_InsideRendering || !current.IsAlive()) return;
        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer is null || !_renderer.IsActiveAndEnabled || _renderer.SharedMaterial is null || !current.CanSee(_renderer)) return;

        s_InsideRendering = true;
        int oldPixelLights = QualitySettings.PixelLightCount;
        try
        {
            Camera reflection = CreateMirrorObjects(current);
            if (m_DisablePixelLights) QualitySettings.PixelLightCount = 0;
            UpdateCameraModes(current, reflection);

            Vector3 pos = Transform.Position;
            Vector3 normal = Transform.Up;
            // Plane equation n · p + d = 0, moved along the normal: a floor at height 0 with
            // offset 0.07 gives d = -0.07, a plane at height 0.07.
            float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            Matrix4x4 r = ReflectionMatrix(new Vector4(normal, d));
            // Vectors are rows here, so the left factor applies first: the world is mirrored, then
            // taken into the viewer's camera space.
            reflection.WorldToCameraMatrix = r * current.WorldToCameraMatrix;
            Vector4 clipPlane = CameraSpacePlane(reflection.WorldToCameraMatrix, pos, normal);
            // The mirror plane takes the place of the near plane, so geometry behind the mirror
            // does not cover the reflection.
            reflection.ProjectionMatrix = current.CalculateObliqueMatrix(clipPlane);
            // With the default mask of all layers, this clears bit 4 and leaves the others.
            reflection.CullingMask = m_ReflectLayers & ~(1 << SkippedLayer);
            reflection.TargetTexture = m_ReflectionTexture;
            // Mirroring reverses the winding of triangles, so without this the front faces would
            // be culled.
            reflection.InvertCulling = true;

            Vector3 eye = current.Transform.Position;
            reflection.Transform.Position = Vector3.Transform(eye, r);
            Vector3 angles = current.Transform.EulerAngles;
            reflection.Transform.EulerAngles = new Vector3(0f, angles.Y, angles.Z);
            // Overrides the clear mode and colour that UpdateCameraModes copied: where nothing is
            // drawn, the reflection is opaque black.
            reflection.ClearFlags = CameraClearFlags.SolidColor;
            reflection.ClearColor = new Color(0f, 0f, 0f, 1f);
            reflection.Render();
            reflection.Transform.Position = eye;
            reflection.InvertCulling = false;

            // Repeated on each draw, since CreateMirrorObjects may have replaced the texture.
            for (int i = 0; i < _renderer.MaterialCount; i++)
                if (_renderer.GetSharedMaterial(i) is { } m && m.HasProperty(ReflectionTexId)) m.SetTexture(ReflectionTexId, m_ReflectionTexture);
        }
        finally
        {
            // Runs even when rendering throws; a static flag left set would stop all mirrors from
            // drawing.
            if (m_DisablePixelLights) QualitySettings.PixelLightCount = oldPixelLights;
            s_InsideRendering = false;
        }
    }

    /// <summary>The texture (made anew when missing or resized) and the reflection camera of <paramref name="current"/>.</summary>
    private Camera CreateMirrorObjects(Camera current)
    {
        if (m_ReflectionTexture is null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Release();
            int size = Math.Clamp(m_TextureSize, 1, 4096);
            m_ReflectionTexture = new RenderTexture(size, size, 16, TextureNamePrefix + InstanceId);
            m_ReflectionTexture.Create();
            m_OldReflectionTextureSize = m_TextureSize;
        }
        // A destroyed reflection camera counts as missing, and its entry is overwritten below.
        if (m_ReflectionCameras.TryGetValue(current, out Camera? known) && known.IsAlive()) return known;
        // Made inactive, so the disabled camera never joins the cameras being drawn.
        var go = new GameObject(CameraNamePrefix + InstanceId + " for " + current.InstanceId);
        go.SetActive(false);
        Camera camera = go.AddComponent<Camera>();
        camera.Enabled = false;
        go.AddComponent<Skybox>();
        go.SetActive(true);
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = Transform.Rotation;
        m_ReflectionCameras[current] = camera;
        return camera;
    }

    /// <summary>
    /// Runs before each reflection, so changes to the viewer's lens or sky carry over.
    /// </summary>
    private static void UpdateCameraModes(Camera source, Camera target)
    {
        target.ClearFlags = source.ClearFlags;
        target.ClearColor = source.ClearColor;
        Skybox? targetSky = target.GetComponent<Skybox>();
        if (targetSky is not null)
        {
            Skybox? sky = source.GetComponent<Skybox>();
            bool useSky = source.ClearFlags == CameraClearFlags.Skybox && sky is { Material: not null };
            targetSky.Enabled = useSky;
            targetSky.Material = useSky ? sky!.Material : null;
        }
        target.FarClip = source.FarClip;
        target.NearClip = source.NearClip;
        target.Orthographic = source.Orthographic;
        target.FieldOfView = source.FieldOfView;
        target.Aspect = source.Aspect;
        target.OrthographicSize = source.OrthographicSize;
    }

    /// <summary>The reflection in the plane (n, d) for row vectors: p' = p − 2 (n · p + d) n.</summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        // The normal must have unit length. For normal (0, 1, 0) and d = -0.07, a point at height
        // 2 goes to 2 - 2 * (2 - 0.07) = -1.86, as far below the plane as it was above.
        float x = plane.X, y = plane.Y, z = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * y * x, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * z * x, -2f * z * y, 1f - 2f * z * z, 0f,
            -2f * d * x, -2f * d * y, -2f * d * z, 1f);
    }

    /// <summary>The mirror plane, moved by the clip offset, in the space of a world-to-camera matrix; the kept side positive.</summary>
    private Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 pos, Vector3 normal)
    {
        Vector3 point = Vector3.Transform(pos + normal * m_ClipPlaneOffset, worldToCamera);
        // A direction, so it is transformed without the translation.
        Vector3 n = Mathx.NormalizedOrZero(Vector3.TransformNormal(normal, worldToCamera));
        // W makes the plane pass through the shifted point: there the dot product and W cancel to
        // 0.
        return new Vector4(n, -Vector3.Dot(point, n));
    }
}
