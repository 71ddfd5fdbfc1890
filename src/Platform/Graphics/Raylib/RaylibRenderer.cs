using System.Numerics;
using Throttlevale.Engine;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;

namespace Throttlevale.Graphics;

/// <summary>Orders of the drawing work within the frame's render phase; the UI draws between scene and end.</summary>
public static class RenderOrder
{
    public const int Begin = 0;
    public const int Scene = 100;
    public const int Overlay = 500;
    public const int Screenshot = 990;
    public const int End = 1000;
}

/// <summary>
/// Draws the enabled mesh renderers for every enabled camera with raylib, nearest first. Our left-handed world is
/// mirrored on Z into OpenGL's right-handed one, which also turns our clockwise fronts into OpenGL's
/// counter-clockwise ones. Meshes are uploaded once per version. Only the window host makes one.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private sealed class GpuMesh(RaylibRenderer owner, int version)
    {
        public readonly RaylibRenderer Owner = owner;
        public readonly int Version = version;
        public RlMesh Handle;
        public int IndexCount;
        public bool Valid;
        public Mesh? Source;
    }

    private readonly Action _begin, _drawScene, _capture, _end;
    private readonly List<IDisposable> _hooks = [];
    private readonly List<GpuMesh> _uploaded = [];
    private readonly RlShader _shader;
    private readonly int _locMvp, _locModel, _locNormal, _locColor, _locEmission, _locAmbient, _locLightDir, _locLightColor, _locViewPos, _locFogColor, _locFogParams;
    private Vector3 _lastEmission;
    private Vector4 _lastColor;
    private MeshRenderer?[] _visible = new MeshRenderer?[256];
    private float[] _depths = new float[256];
    private bool _hooksLost;
    private bool _inFrame;
    private bool _disposed;
    private string? _screenshotPath;

    internal RaylibRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile (see the raylib warnings above)");
        _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
        _locModel = Raylib.GetShaderLocation(_shader, "matModel");
        _locNormal = Raylib.GetShaderLocation(_shader, "matNormal");
        _locColor = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(_shader, "fogParams");

        _begin = BeginFrame;
        _drawScene = DrawScene;
        _capture = CaptureScreenshot;
        _end = EndFrame;
        AddHooks();
        EngineRuntime.Resetting += OnResetting;
    }

    /// <summary>Meshes drawn in the last frame, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes on the GPU.</summary>
    public int UploadedMeshes => _uploaded.Count;

    /// <summary>Set once a requested screenshot was taken: the file, and whether it was written.</summary>
    public string? LastScreenshotPath { get; private set; }
    public bool LastScreenshotWritten { get; private set; }

    public bool ScreenshotPending => _screenshotPath is not null;

    /// <summary>Saves the next drawn frame as a PNG at this path (its folder is created).</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshotPath = Path.GetFullPath(path);
    }

    /// <summary>Puts the hooks back after an engine reset has dropped them.</summary>
    internal void EnsureAttached()
    {
        if (!_hooksLost || _disposed) return;
        _hooksLost = false;
        AddHooks();
    }

    private void AddHooks()
    {
        _hooks.Clear();
        _hooks.Add(EngineLoop.AddHook(LoopPhase.Render, _begin, RenderOrder.Begin));
        _hooks.Add(EngineLoop.AddHook(LoopPhase.Render, _drawScene, RenderOrder.Scene));
        _hooks.Add(EngineLoop.AddHook(LoopPhase.Render, _capture, RenderOrder.Screenshot));
        _hooks.Add(EngineLoop.AddHook(LoopPhase.Render, _end, RenderOrder.End));
    }

    private void OnResetting()
    {
        UnloadMeshes();
        // The reset clears every loop hook right after this.
        _hooks.Clear();
        _hooksLost = true;
    }

    private void BeginFrame()
    {
        Raylib.BeginDrawing();
        _inFrame = true;
    }

    private void EndFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        Raylib.EndDrawing();
    }

    private void DrawScene()
    {
        DrawCalls = 0;
        IReadOnlyList<Camera> cameras = RenderRegistry.Cameras;
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            return;
        }

        // Anything batched so far goes out with raylib's own state before the scene takes over.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Everything here is opaque: without blending the rasteriser need not read the frame back.
        Rlgl.DisableColorBlend();
        for (int i = 0; i < cameras.Count; i++) DrawCamera(cameras[i]);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
    }

    private void SetSceneUniforms(Camera camera)
    {
        SetVec3(_locAmbient, Rgb(RenderSettings.AmbientColor));
        Light? sun = RenderSettings.ActiveSun;
        SetVec3(_locLightDir, sun is null ? -Vector3.UnitY : MirrorZ(Vector3.Normalize(sun.Direction)));
        SetVec3(_locLightColor, sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity);
        SetVec3(_locFogColor, Rgb(RenderSettings.FogColor));
        float mode = !RenderSettings.FogEnabled ? 0f : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        SetVec4(_locFogParams, new Vector4(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity, mode));
        SetVec3(_locViewPos, MirrorZ(camera.Transform.Position));
        _lastColor = new Vector4(float.NaN);
        _lastEmission = new Vector3(float.NaN);
    }

    private void DrawCamera(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(camera.ClearColor));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var volume = ViewVolume.Of(camera);
        Matrix4x4 viewProjection = MirrorBothSides(volume.View) * Projection(camera);

        // Gather what the camera sees, then draw it nearest first so the depth test rejects hidden pixels early.
        MeshRenderer?[] all = RenderRegistry.Renderers;
        int count = RenderRegistry.RendererCount;
        if (_visible.Length < count)
        {
            _visible = new MeshRenderer?[count * 2];
            _depths = new float[count * 2];
        }
        int mask = camera.CullingMask;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            MeshRenderer r = all[i]!;
            if (r.Mesh is null) continue;
            int layer = r.GameObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            r.RefreshWorld();
            if (!volume.Contains(r.WorldCentre, r.WorldRadius, camera.CullDistance(layer), out float depth)) continue;
            _visible[n] = r;
            _depths[n] = depth;
            n++;
        }
        Array.Sort(_depths, _visible, 0, n);

        Rlgl.EnableShader(_shader.Id);
        SetSceneUniforms(camera);
        int frame = Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            MeshRenderer r = _visible[i]!;
            _visible[i] = null;
            GpuMesh? gpu = GpuCopyOf(r.Mesh!);
            if (gpu is null) continue;
            Material material = r.SharedMaterial ?? Material.Default;
            Color c = r.ColorOverride ?? material.Color;
            var color = new Vector4(c.R, c.G, c.B, c.A);
            if (color != _lastColor)
            {
                _lastColor = color;
                SetVec4(_locColor, color);
            }
            Vector3 emission = Rgb(material.EmissionColor);
            if (emission != _lastEmission)
            {
                _lastEmission = emission;
                SetVec3(_locEmission, emission);
            }

            // Row-vector matrices go to raylib transposed; the normal matrix, inverse-transposed, needs just the inverse.
            Matrix4x4 model = MirrorRight(r.WorldMatrix);
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(model * viewProjection));
            Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(model));
            Rlgl.SetUniformMatrix(_locNormal, inverse);
            Rlgl.EnableVertexArray(gpu.Handle.VaoId);
            Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
            r.LastDrawnFrame = frame;
            DrawCalls++;
        }
    }

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void SetVec4(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>OpenGL perspective (eye looks down -Z, depth -1..1), as a row-vector matrix.</summary>
    private static Matrix4x4 Projection(Camera camera)
    {
        float near = MathF.Max(camera.NearClip, 1e-4f);
        float far = MathF.Max(camera.FarClip, near + 1e-3f);
        float f = 1f / MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float aspect = camera.Aspect > 0f ? camera.Aspect : 1f;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    // The mirror S = diag(1, 1, -1, 1): a model matrix M becomes M·S, a view matrix V becomes S·V·S.

    private static Vector3 MirrorZ(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Matrix4x4 MirrorRight(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M33 = -m.M33;
        m.M43 = -m.M43;
        return m;
    }

    private static Matrix4x4 MirrorBothSides(Matrix4x4 m)
    {
        m = MirrorRight(m);
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M33 = -m.M33;
        m.M34 = -m.M34;
        return m;
    }

    private GpuMesh? GpuCopyOf(Mesh mesh)
    {
        if (mesh.GpuCopy is GpuMesh known && known.Owner == this && known.Version == mesh.Version)
            return known.Valid ? known : null;
        if (mesh.GpuCopy is GpuMesh stale && stale.Owner == this) Unload(stale);

        var gpu = new GpuMesh(this, mesh.Version) { Source = mesh };
        mesh.GpuCopy = gpu;
        _uploaded.Add(gpu);
        string? problem = mesh.VertexCount == 0 ? "no vertices" : mesh.Problem();
        if (problem is not null)
        {
            Log.Warning($"Mesh '{mesh.Name}' is not drawn: {problem}");
            return null;
        }
        gpu.Handle = Upload(mesh);
        gpu.IndexCount = mesh.Indices.Length;
        gpu.Valid = true;
        return gpu;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var m = new RlMesh(n, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        mesh.Vertices.CopyTo(new Span<Vector3>(m.Vertices, n));
        mesh.Normals.CopyTo(new Span<Vector3>(m.Normals, n));
        var colors = new Span<Color32>(m.Colors, n);
        // Meshes without colours get white ones, so the shader never reads a stale default attribute.
        if (mesh.HasColors) mesh.Colors.CopyTo(colors);
        else colors.Fill(new Color32(255, 255, 255, 255));
        if (mesh.HasUvs)
        {
            m.AllocTexCoords();
            mesh.Uvs.CopyTo(new Span<Vector2>(m.TexCoords, n));
        }
        mesh.Indices.CopyTo(new Span<ushort>(m.Indices, mesh.Indices.Length));
        Raylib.UploadMesh(ref m, false);

        // The GPU has the data; only the index pointer must stay, as raylib picks indexed drawing by it.
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.TexCoords = null;
        return m;
    }

    private void Unload(GpuMesh gpu)
    {
        if (gpu.Valid) Raylib.UnloadMesh(gpu.Handle);
        gpu.Valid = false;
        _uploaded.Remove(gpu);
        if (gpu.Source is { } source && source.GpuCopy == gpu) source.GpuCopy = null;
        gpu.Source = null;
    }

    private void UnloadMeshes()
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--) Unload(_uploaded[i]);
    }

    private void CaptureScreenshot()
    {
        string? path = _screenshotPath;
        if (path is null || !_inFrame) return;
        _screenshotPath = null;
        Rlgl.DrawRenderBatchActive();
        RlImage image = Raylib.LoadImageFromScreen();
        bool written;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            written = Raylib.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot folder could not be made: {e.Message}");
            written = false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        LastScreenshotPath = path;
        LastScreenshotWritten = written;
        if (!written) Log.Error("Screenshot could not be written to " + path);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(Color c)
    {
        Color32 b = c;
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineRuntime.Resetting -= OnResetting;
        foreach (IDisposable hook in _hooks) hook.Dispose();
        _hooks.Clear();
        if (_inFrame) EndFrame();
        UnloadMeshes();
        Raylib.UnloadShader(_shader);
    }
}
