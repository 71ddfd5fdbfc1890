using System.Numerics;
using Throttlevale.Engine;
using BlendMode = Raylib_cs.BlendMode;
using FramebufferAttachTextureType = Raylib_cs.FramebufferAttachTextureType;
using FramebufferAttachType = Raylib_cs.FramebufferAttachType;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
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
/// Draws what every enabled camera sees with raylib's OpenGL layer: each camera's <see cref="DrawList"/> goes out as
/// one instanced draw per batch, all instances of a pass uploaded at once. Our left-handed world is mirrored on Z into
/// OpenGL's right-handed one, which also turns our clockwise fronts into OpenGL's counter-clockwise ones. Meshes and
/// textures are uploaded once per version, render textures made at first use. Only the window host makes one.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable, IRenderBackend
{
    private const int InstanceStride = 96;
    private const int VertexStride = 36;
    private const int InstanceBufferCount = 3;
    private const int CullFront = 0, CullBack = 1;

    private sealed class GpuMesh(RaylibRenderer owner, int version)
    {
        public readonly RaylibRenderer Owner = owner;
        public readonly int Version = version;
        public uint Vao, Vbo, Ebo;
        public bool Valid;
        public Mesh? Source;
        /// <summary>Per sub-mesh, the runs of its index range with their bounding spheres; null for small sub-meshes.</summary>
        public MeshPieces?[]? Pieces;
    }

    private sealed class GpuTexture(RaylibRenderer owner, int version)
    {
        public readonly RaylibRenderer Owner = owner;
        public readonly int Version = version;
        public uint Id, Fbo, Depth;
        public int Width, Height;
        public bool Valid;
        public Texture? Source;
    }

    /// <summary>One compiled variant of the shader with its uniform locations.</summary>
    private sealed class Program
    {
        public RlShader Shader;
        public int ViewProjection, UvTransform, MainTex, ReflectionTex, ReflectionStrength, ViewportSize, FrontSign, Ambient,
            LightDir, LightColor, PointPosRange, PointColor, ViewPos, FogColor, FogParams, SceneTime = -1;
        /// <summary>A custom shader's property uniforms, in declaration order.</summary>
        public int[]? Properties;
        // What was last set in this program.
        public int Pass = -1;
        public Vector4 Uv;
        public float Strength;
        public bool BlackFog;
    }

    private readonly Action _begin, _drawScene, _capture, _end;
    private readonly List<IDisposable> _hooks = [];
    private readonly List<GpuMesh> _meshes = [];
    private readonly List<GpuTexture> _textures = [];
    private readonly List<object> _releases = [];
    private readonly DrawList _list = new();
    private readonly Dictionary<int, Program?> _programs = [];
    private readonly Dictionary<Shader, Program?> _customPrograms = [];
    private int _customSlots;
    private float _sceneTime;
    private readonly uint[] _instanceBuffers = new uint[InstanceBufferCount];
    private readonly int[] _instanceCapacity = new int[InstanceBufferCount];
    private int _nextInstanceBuffer;
    private readonly RenderTexture _sceneTexture = new(Screen.DefaultWidth, Screen.DefaultHeight, 24, "Scaled Scene");
    private readonly Light?[] _pointLights = new Light?[LitShader.MaxPointLights];
    private readonly Vector4[] _pointPosRange = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[LitShader.MaxPointLights];

    // The pass being drawn: its scene uniforms and the state already set.
    private int _pass;
    private Program? _current;
    private Matrix4x4 _viewProjection;
    private Vector3 _ambient, _lightDir, _lightColor, _eye, _fogColor, _fogParams;
    private Vector2 _viewport;
    private float _frontSign;
    private int _fogMode, _pointCount;
    private ViewVolume _volume;
    private float _far;
    private uint _lastTexture, _lastReflection;
    private bool _lastDoubleSided, _lastTransparent, _lastAdditive;

    private bool _hooksLost;
    private bool _inFrame, _drawing;
    private bool _presentPending;
    private bool _disposed;
    private string? _screenshotPath;
    private int _drawCalls, _instances, _visible;

    internal RaylibRenderer()
    {
        if (ProgramFor(LitShader.ShadingLit, 1, false, 0, false) is null)
            throw new InvalidOperationException("The lit shader did not compile (see the raylib warnings above)");
        for (int i = 0; i < InstanceBufferCount; i++) GrowInstanceBuffer(i, 1024);

        _begin = BeginFrame;
        _drawScene = DrawScene;
        _capture = CaptureScreenshot;
        _end = EndFrame;
        AddHooks();
        EngineRuntime.Resetting += OnResetting;
        RenderRegistry.Backend = this;
        Current = this;
    }

    /// <summary>The renderer of the open window, or null (headless).</summary>
    public static RaylibRenderer? Current { get; private set; }

    /// <summary>The shader variant, compiled at first use; null when it does not compile.</summary>
    private Program? ProgramFor(int shading, int fogMode, bool textured, int pointLights, bool vertexLit)
    {
        int key = shading | fogMode << 2 | (textured ? 16 : 0) | pointLights << 5 | (vertexLit ? 256 : 0);
        if (_programs.TryGetValue(key, out Program? known)) return known;
        RlShader shader = vertexLit
            ? Raylib.LoadShaderFromMemory(LitShader.VertexLitVertex(shading, fogMode, textured), LitShader.VertexLitFragment(fogMode, textured))
            : Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment(shading, fogMode, textured, pointLights));
        Program? program = null;
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
        {
            int At(string name) => Raylib.GetShaderLocation(shader, name);
            program = new Program
            {
                Shader = shader,
                ViewProjection = At("viewProjection"), UvTransform = At("uvTransform"), MainTex = At("mainTex"),
                ReflectionTex = At("reflectionTex"), ReflectionStrength = At("reflectionStrength"), ViewportSize = At("viewportSize"),
                FrontSign = At("frontSign"), Ambient = At("ambient"), LightDir = At("lightDir"), LightColor = At("lightColor"),
                PointPosRange = At("pointPosRange"), PointColor = At("pointColor"),
                ViewPos = At("viewPos"), FogColor = At("fogColor"), FogParams = At("fogParams"),
            };
        }
        else Log.Error($"Shader variant {key} did not compile; what needs it is not drawn");
        _programs[key] = program;
        return program;
    }

    /// <summary>A custom shader's program, compiled at first use; null when it does not compile.</summary>
    private Program? CustomProgramFor(Shader shader)
    {
        if (_customPrograms.TryGetValue(shader, out Program? known)) return known;
        RlShader compiled = Raylib.LoadShaderFromMemory(LitShader.CustomVertex(shader), LitShader.CustomFragment(shader));
        Program? program = null;
        if (compiled.Id != 0 && compiled.Id != Rlgl.GetShaderIdDefault())
        {
            int At(string name) => Raylib.GetShaderLocation(compiled, name);
            program = new Program
            {
                Shader = compiled,
                ViewProjection = At("viewProjection"), UvTransform = At("uvTransform"), ViewPos = At("viewPos"), FogColor = At("fogColor"),
                SceneTime = At("sceneTime"), LightDir = At("lightDir"), LightColor = At("lightColor"),
                MainTex = -1, ReflectionTex = -1, ReflectionStrength = -1, ViewportSize = -1, FrontSign = -1, Ambient = -1, PointPosRange = -1, PointColor = -1, FogParams = -1,
            };
            program.Properties = new int[shader.PropertyNames.Count];
            for (int i = 0; i < program.Properties.Length; i++) program.Properties[i] = At(shader.PropertyNames[i]);
        }
        else Log.Error($"Shader '{shader.Name}' did not compile; what needs it is not drawn");
        _customPrograms[shader] = program;
        return program;
    }

    /// <summary>Instanced draw calls in the last frame, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh instances drawn in the last frame.</summary>
    public int InstancesDrawn { get; private set; }

    /// <summary>Renderers that passed culling in the last frame, summed over cameras.</summary>
    public int VisibleRenderers { get; private set; }

    /// <summary>Meshes on the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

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

    /// <summary>
    /// The OpenGL texture of a texture, uploaded (or made, for a render texture) when needed; false when it cannot be
    /// drawn. For drawing textures outside the 3D scene, such as UI images.
    /// </summary>
    public bool TryGetTextureId(Texture texture, out uint id, out int width, out int height)
    {
        GpuTexture? gpu = GpuCopyOf(texture);
        id = gpu?.Id ?? 0;
        width = gpu?.Width ?? 0;
        height = gpu?.Height ?? 0;
        return gpu is not null;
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
        UnloadAll();
        _list.Forget();
        // The reset clears every loop hook right after this.
        _hooks.Clear();
        _hooksLost = true;
    }

    private void BeginFrame()
    {
        FreeReleased();
        _inFrame = true;
        _drawing = false;
    }

    /// <summary>
    /// Shows the last frame and begins this one's drawing, at the first drawing of the frame; outside the frame's
    /// drawing (a camera rendered from game code) only a draw to the screen shows the last frame first.
    /// </summary>
    internal void EnsureDrawing(bool toScreen = true)
    {
        if (!_inFrame)
        {
            if (toScreen) Present();
            return;
        }
        if (_drawing) return;
        _drawing = true;
        Present();
        Raylib.BeginDrawing();
    }

    /// <summary>
    /// Whether a frame is shown at the next frame's first drawing instead of at its own end: software OpenGL then
    /// rasterises it on its own threads while the next frame's input, physics, game code and draw lists are worked
    /// out, instead of the main thread waiting for it at once. For frames drawn as fast as they can be: a frame that
    /// waits for its slot anyway is better shown at once, with the input read right after it.
    /// </summary>
    internal bool OverlapFrames { get; set; }

    private void EndFrame()
    {
        if (!_inFrame) return;
        EnsureDrawing();
        _inFrame = false;
        Rlgl.DrawRenderBatchActive();
        _presentPending = true;
        if (OverlapFrames) GlFlush.Now();
        else Present();
    }

    /// <summary>Shows the last drawn frame: the buffer swap, where raylib also reads the window's events and times the frame.</summary>
    private void Present()
    {
        if (!_presentPending) return;
        _presentPending = false;
        Raylib.EndDrawing();
    }

    private void DrawScene()
    {
        _drawCalls = _instances = _visible = 0;
        IReadOnlyList<Camera> cameras = RenderRegistry.Cameras;

        // Cameras drawing into textures go first, so that the screen's cameras can show what they drew.
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is not null) Render(cameras[i]);

        bool scaled = QualitySettings.ResolutionScale < 0.999f;
        bool any = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.TargetTexture is not null) continue;
            if (!any && scaled)
            {
                _sceneTexture.SetSize(Math.Max(1, (int)(Screen.Width * QualitySettings.ResolutionScale)),
                    Math.Max(1, (int)(Screen.Height * QualitySettings.ResolutionScale)));
            }
            any = true;
            Camera.RaiseBeforeRender(camera);
            DrawCamera(camera, scaled ? _sceneTexture : null, Time.FrameCount);
        }
        if (!any)
        {
            EnsureDrawing();
            GlClear.Target(true);
        }
        else if (scaled) BlitScene();

        DrawCalls = _drawCalls;
        InstancesDrawn = _instances;
        VisibleRenderers = _visible;
    }

    /// <summary>Draws one camera now (also for <see cref="Camera.Render"/>), into its texture or the screen.</summary>
    public void Render(Camera camera)
    {
        if (_disposed) return;
        Camera.RaiseBeforeRender(camera);
        DrawCamera(camera, camera.TargetTexture, Time.FrameCount);
    }

    private void DrawCamera(Camera camera, RenderTexture? target, int frame)
    {
        GpuTexture? surface = null;
        if (target is not null)
        {
            if (!target.IsCreated) target.Create();
            surface = GpuCopyOf(target);
            if (surface is null) return;
        }

        // What to draw is worked out before the last frame is shown, while the rasteriser may still be busy with it.
        _list.Build(camera, frame);
        _volume = ViewVolume.Of(camera);
        _far = camera.EffectiveFarClip;
        _visible += _list.VisibleRenderers;
        EnsureDrawing(surface is null);

        // Anything raylib has batched so far goes out with its own state before the scene takes over.
        Rlgl.DrawRenderBatchActive();
        if (surface is not null) Raylib.BeginTextureMode(AsRenderTexture(surface));
        // raylib leaves its framebuffer size at the last texture's: the screen's is the render size.
        int width = surface?.Width ?? Raylib.GetRenderWidth();
        int height = surface?.Height ?? Raylib.GetRenderHeight();

        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                RlColor clear = ToRl(camera.ClearColor);
                GlClear.Target(true, clear.R, clear.G, clear.B, clear.A);
                break;
            case CameraClearFlags.DepthOnly:
                GlClear.Target(false);
                break;
        }

        if (_list.BatchCount > 0) Submit(camera, target, width, height);

        if (surface is not null) Raylib.EndTextureMode();
    }

    private void Submit(Camera camera, RenderTexture? target, int width, int height)
    {
        // Mirror every model matrix into OpenGL space; its rows are then the columns the shader reads.
        InstanceData[] instances = _list.Instances;
        int count = _list.InstanceCount;
        for (int i = 0; i < count; i++) instances[i].Model = MirrorRight(instances[i].Model);
        int slot = _nextInstanceBuffer;
        _nextInstanceBuffer = (_nextInstanceBuffer + 1) % InstanceBufferCount;
        if (_instanceCapacity[slot] < count) GrowInstanceBuffer(slot, count * 2);
        uint buffer = _instanceBuffers[slot];
        fixed (InstanceData* data = instances) Rlgl.UpdateVertexBuffer(buffer, data, count * InstanceStride, 0);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(camera.InvertCulling ? CullFront : CullBack);
        // Opaque surfaces need no blending, so the rasteriser need not read the frame back.
        Rlgl.DisableColorBlend();
        BeginPass(camera, width, height);

        for (int b = 0; b < _list.BatchCount; b++)
        {
            DrawBatch batch = _list.Batches[b];
            GpuMesh? gpu = GpuCopyOf(batch.Mesh);
            if (gpu is null || batch.Count == 0) continue;
            if (!SetBatchState(batch, target)) continue;
            Rlgl.EnableVertexArray(gpu.Vao);
            Rlgl.EnableVertexBuffer(buffer);
            int offset = batch.Offset * InstanceStride;
            for (int k = 0; k < 4; k++)
                Rlgl.SetVertexAttribute((uint)(LitShader.ModelLocation + k), 4, Rlgl.FLOAT, false, InstanceStride, offset + k * 16);
            Rlgl.SetVertexAttribute(LitShader.TintLocation, 4, Rlgl.FLOAT, false, InstanceStride, offset + 64);
            Rlgl.SetVertexAttribute(LitShader.EmissionLocation, 4, Rlgl.FLOAT, false, InstanceStride, offset + 80);
            SubMeshRange range = batch.Mesh.GetSubMesh(batch.SubMesh);
            // Opaque only: blended triangles must keep their order.
            MeshPieces? pieces = batch.Count == 1 && !batch.Transparent && gpu.Pieces is { } all && batch.SubMesh < all.Length
                ? all[batch.SubMesh] : null;
            if (pieces is not null) DrawVisiblePieces(pieces, MirrorRight(instances[batch.Offset].Model));
            else
            {
                Rlgl.DrawVertexArrayElementsInstanced(range.IndexStart, range.IndexCount, null, batch.Count);
                _drawCalls++;
            }
            _instances += batch.Count;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        _current = null;
        for (int unit = 2; unit < 2 + _customSlots; unit++)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        _customSlots = 0;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// A large opaque mesh drawn once (a terrain tile, a merged roadside) draws only the runs of its triangles whose
    /// spheres reach into the view: the rest would be transformed and clipped away on the CPU by software OpenGL.
    /// Adjacent visible runs go out as one call.
    /// </summary>
    private void DrawVisiblePieces(MeshPieces pieces, Matrix4x4 model)
    {
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        int runStart = -1, runEnd = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            Vector3 centre = Vector3.Transform(pieces.Centres[i], model);
            if (_volume.Contains(centre, pieces.Radii[i] * scale, _far, out _))
            {
                if (runStart < 0) runStart = pieces.Starts[i];
                runEnd = pieces.Starts[i] + pieces.Counts[i];
                continue;
            }
            if (runStart < 0) continue;
            Rlgl.DrawVertexArrayElementsInstanced(runStart, runEnd - runStart, null, 1);
            _drawCalls++;
            runStart = -1;
        }
        if (runStart < 0) return;
        Rlgl.DrawVertexArrayElementsInstanced(runStart, runEnd - runStart, null, 1);
        _drawCalls++;
    }

    /// <summary>Works out the scene uniforms of a camera pass; each program gets them when first used in the pass.</summary>
    private void BeginPass(Camera camera, int width, int height)
    {
        _pass++;
        Matrix4x4 view = camera.WorldToCameraMatrix;
        // Our world point w is the OpenGL point w·S, so OpenGL's view-projection is S·view·projection.
        view.M31 = -view.M31;
        view.M32 = -view.M32;
        view.M33 = -view.M33;
        view.M34 = -view.M34;
        _viewProjection = Matrix4x4.Transpose(view * camera.ProjectionMatrix);
        _ambient = Rgb(RenderSettings.AmbientColor);
        Light? sun = RenderSettings.ActiveSun;
        _lightDir = sun is null ? -Vector3.UnitY : MirrorZ(Vector3.Normalize(sun.Direction));
        _lightColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        _fogColor = Rgb(RenderSettings.FogColor);
        _fogMode = !RenderSettings.FogEnabled ? 0 : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        float span = RenderSettings.FogEnd - RenderSettings.FogStart;
        _fogParams = new Vector3(RenderSettings.FogStart, span > 1e-4f ? 1f / span : 1e4f, RenderSettings.FogDensity);
        _eye = camera.EyePosition;
        _sceneTime = Time.TimeSinceSceneLoad;
        _viewport = new Vector2(width, height);
        _frontSign = camera.InvertCulling ? -1f : 1f;
        FindPointLights(_eye);
        _current = null;
        _lastTexture = _lastReflection = uint.MaxValue;
        _lastDoubleSided = _lastTransparent = _lastAdditive = false;
    }

    private void Use(Program program)
    {
        if (program == _current) return;
        _current = program;
        Rlgl.EnableShader(program.Shader.Id);
        if (program.Pass == _pass) return;
        program.Pass = _pass;
        Rlgl.SetUniformMatrix(program.ViewProjection, _viewProjection);
        SetVec3(program.Ambient, _ambient);
        SetVec3(program.LightDir, _lightDir);
        SetVec3(program.LightColor, _lightColor);
        SetVec3(program.FogColor, _fogColor);
        program.BlackFog = false;
        SetVec3(program.FogParams, _fogParams);
        SetVec3(program.ViewPos, MirrorZ(_eye));
        SetVec2(program.ViewportSize, _viewport);
        SetFloat(program.FrontSign, _frontSign);
        SetFloat(program.SceneTime, _sceneTime);
        SetInt(program.MainTex, 0);
        SetInt(program.ReflectionTex, 1);
        if (_pointCount > 0)
        {
            fixed (Vector4* p = _pointPosRange) Rlgl.SetUniform(program.PointPosRange, p, (int)ShaderUniformDataType.Vec4, _pointCount);
            fixed (Vector3* c = _pointColors) Rlgl.SetUniform(program.PointColor, c, (int)ShaderUniformDataType.Vec3, _pointCount);
        }
        program.Uv = new Vector4(float.NaN);
        program.Strength = float.NaN;
    }

    /// <summary>The nearest point lights within reach of the eye, as many as the quality level allows.</summary>
    private void FindPointLights(Vector3 eye)
    {
        int max = Math.Clamp(QualitySettings.PixelLightCount, 0, LitShader.MaxPointLights);
        int n = 0;
        Array.Clear(_pointLights);
        IReadOnlyList<Light> lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count && max > 0; i++)
        {
            Light l = lights[i];
            if (l.Type != LightType.Point || l.Intensity <= 0f || l.Range <= 0f) continue;
            float d = Reach(l, eye);
            int at = n < max ? n++ : -1;
            if (at < 0)
            {
                // Replace the farthest kept light when this one is nearer.
                int worst = 0;
                for (int k = 1; k < n; k++)
                    if (Reach(_pointLights[k]!, eye) > Reach(_pointLights[worst]!, eye)) worst = k;
                if (Reach(_pointLights[worst]!, eye) <= d) continue;
                at = worst;
            }
            _pointLights[at] = l;
        }
        for (int i = 0; i < n; i++)
        {
            Light l = _pointLights[i]!;
            _pointPosRange[i] = new Vector4(MirrorZ(l.Transform.Position), l.Range);
            _pointColors[i] = Rgb(l.Color) * l.Intensity;
        }
        _pointCount = n;
    }

    private static float Reach(Light l, Vector3 eye) => Vector3.Distance(l.Transform.Position, eye) - l.Range;

    /// <summary>Sets what differs from the previous batch; false when the batch cannot be drawn.</summary>
    private bool SetBatchState(DrawBatch batch, RenderTexture? target)
    {
        Material material = batch.Material;
        if (material.Shader.Kind == ShaderKind.Custom) return SetCustomState(batch, target);
        int shading = material.Shader.Kind switch
        {
            ShaderKind.ReflectiveFloor => LitShader.ShadingReflective,
            ShaderKind.Unlit => LitShader.ShadingUnlit,
            _ => LitShader.ShadingLit,
        };
        PropertySheet sheet = material.Sheet;
        GpuTexture? reflection = null;
        if (shading == LitShader.ShadingReflective)
        {
            // A floor never samples the texture being drawn into.
            Texture? source = sheet.ReflectionTex;
            reflection = source is null || ReferenceEquals(source, target) ? null : GpuCopyOf(source);
            if (reflection is null) shading = LitShader.ShadingLit;
        }
        Texture? main = batch.Texture ?? sheet.MainTex;
        GpuTexture? tex = main is null || ReferenceEquals(main, target) ? null : GpuCopyOf(main);

        int points = shading != LitShader.ShadingUnlit ? _pointCount : 0;
        Program? program = ProgramFor(shading, _fogMode, tex is not null, points, LitShader.LightsPerVertex(shading, points, batch.DoubleSided));
        if (program is null) return false;

        SetRasterState(batch);
        Use(program);

        if (reflection is not null)
        {
            if (reflection.Id != _lastReflection)
            {
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(reflection.Id);
                Rlgl.ActiveTextureSlot(0);
                _lastReflection = reflection.Id;
            }
            if (sheet.ReflectionStrength != program.Strength)
            {
                SetFloat(program.ReflectionStrength, sheet.ReflectionStrength);
                program.Strength = sheet.ReflectionStrength;
            }
        }
        if (tex is not null)
        {
            if (tex.Id != _lastTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(tex.Id);
                _lastTexture = tex.Id;
            }
            if (sheet.MainTexST != program.Uv)
            {
                SetVec4(program.UvTransform, sheet.MainTexST);
                program.Uv = sheet.MainTexST;
            }
        }

        // Added light fades to nothing in fog, not to the fog colour.
        if (batch.Additive != program.BlackFog)
        {
            SetVec3(program.FogColor, batch.Additive ? Vector3.Zero : _fogColor);
            program.BlackFog = batch.Additive;
        }
        return true;
    }

    /// <summary>Culling and blending of a batch. A change of blend mode makes raylib flush its own batch, which unbinds the shader: call before Use.</summary>
    private void SetRasterState(DrawBatch batch)
    {
        if (batch.DoubleSided != _lastDoubleSided)
        {
            if (batch.DoubleSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            _lastDoubleSided = batch.DoubleSided;
        }
        if (batch.Transparent != _lastTransparent || batch.Additive != _lastAdditive)
        {
            if (batch.Transparent)
            {
                _current = null;
                _lastTexture = _lastReflection = uint.MaxValue;
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(batch.Additive ? BlendMode.Additive : BlendMode.Alpha);
                Rlgl.DisableDepthMask();
            }
            else
            {
                Rlgl.DisableColorBlend();
                Rlgl.EnableDepthMask();
            }
            _lastTransparent = batch.Transparent;
            _lastAdditive = batch.Additive;
        }
    }

    /// <summary>A custom shader's batch: its program and every property of the material as a uniform.</summary>
    private bool SetCustomState(DrawBatch batch, RenderTexture? target)
    {
        Material material = batch.Material;
        Shader shader = material.Shader;
        Program? program = CustomProgramFor(shader);
        if (program is null) return false;
        SetRasterState(batch);
        if (shader.Background) Rlgl.DisableDepthMask();
        Use(program);
        PropertySheet sheet = material.Sheet;
        SetVec4(program.UvTransform, sheet.MainTexST);
        program.Uv = new Vector4(float.NaN);
        int[] locations = program.Properties!;
        int slot = 2;
        for (int i = 0; i < locations.Length; i++)
        {
            int at = locations[i];
            if (at < 0) continue;
            sheet.TryGet(shader.PropertyIds[i], out PropertySheet.Value v);
            switch (shader.PropertyTypes[i])
            {
                case ShaderPropertyType.Float:
                    SetFloat(at, v.Vector.X);
                    break;
                case ShaderPropertyType.Texture:
                    GpuTexture? gpu = v.Texture is null || ReferenceEquals(v.Texture, target) ? null : GpuCopyOf(v.Texture);
                    Rlgl.ActiveTextureSlot(slot);
                    if (gpu is null) Rlgl.DisableTexture();
                    else Rlgl.EnableTexture(gpu.Id);
                    SetInt(at, slot);
                    slot++;
                    break;
                default:
                    SetVec4(at, v.Vector);
                    break;
            }
        }
        if (slot > 2)
        {
            Rlgl.ActiveTextureSlot(0);
            _customSlots = Math.Max(_customSlots, slot - 2);
        }
        return true;
    }

    private void BlitScene()
    {
        GpuTexture? scene = GpuCopyOf(_sceneTexture);
        if (scene is null) return;
        var texture = new RlTexture { Id = scene.Id, Width = scene.Width, Height = scene.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Render textures are stored bottom row first: flip while stretching.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, scene.Width, -scene.Height), new Rectangle(0, 0, Screen.Width, Screen.Height),
            Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
    }

    private static RlRenderTexture AsRenderTexture(GpuTexture t) => new()
    {
        Id = t.Fbo,
        Texture = new RlTexture { Id = t.Id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        Depth = new RlTexture { Id = t.Depth, Width = t.Width, Height = t.Height, Mipmaps = 1 },
    };

    private void GrowInstanceBuffer(int slot, int instances)
    {
        if (_instanceBuffers[slot] != 0) Rlgl.UnloadVertexBuffer(_instanceBuffers[slot]);
        _instanceBuffers[slot] = Rlgl.LoadVertexBuffer(null, instances * InstanceStride, true);
        _instanceCapacity[slot] = instances;
        Rlgl.DisableVertexBuffer();
    }

    private static void SetInt(int location, int v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Int, 1);
    private static void SetFloat(int location, float v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Float, 1);
    private static void SetVec2(int location, Vector2 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec2, 1);
    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void SetVec4(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);

    // The mirror S = diag(1, 1, -1, 1): a model matrix M becomes M·S.

    private static Vector3 MirrorZ(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Matrix4x4 MirrorRight(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M33 = -m.M33;
        m.M43 = -m.M43;
        return m;
    }

    // Meshes

    private GpuMesh? GpuCopyOf(Mesh mesh)
    {
        if (mesh.GpuCopy is GpuMesh known && known.Owner == this && known.Version == mesh.Version)
            return known.Valid ? known : null;
        if (mesh.GpuCopy is GpuMesh stale && stale.Owner == this) Unload(stale);

        var gpu = new GpuMesh(this, mesh.Version) { Source = mesh };
        mesh.GpuCopy = gpu;
        _meshes.Add(gpu);
        string? problem = mesh.VertexCount == 0 ? "no vertices" : mesh.Problem();
        if (problem is not null)
        {
            Log.Warning($"Mesh '{mesh.Name}' is not drawn: {problem}");
            return null;
        }
        Upload(mesh, gpu);
        gpu.Valid = true;
        return gpu;
    }

    /// <summary>Interleaves position, normal, uv and colour into one buffer, with the instance attributes enabled beside them.</summary>
    private static void Upload(Mesh mesh, GpuMesh gpu)
    {
        int n = mesh.VertexCount;
        var data = new byte[n * VertexStride];
        ReadOnlySpan<Vector3> v = mesh.Vertices, normals = mesh.Normals;
        ReadOnlySpan<Vector2> uvs = mesh.Uvs;
        ReadOnlySpan<Color32> colors = mesh.Colors;
        fixed (byte* bytes = data)
        {
            for (int i = 0; i < n; i++)
            {
                byte* at = bytes + i * VertexStride;
                *(Vector3*)at = v[i];
                *(Vector3*)(at + 12) = normals[i];
                *(Vector2*)(at + 24) = mesh.HasUvs ? uvs[i] : Vector2.Zero;
                *(Color32*)(at + 32) = mesh.HasColors ? colors[i] : new Color32(255, 255, 255, 255);
            }
            gpu.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gpu.Vao);
            gpu.Vbo = Rlgl.LoadVertexBuffer(bytes, data.Length, false);
            Rlgl.SetVertexAttribute(LitShader.PositionLocation, 3, Rlgl.FLOAT, false, VertexStride, 0);
            Rlgl.EnableVertexAttribute(LitShader.PositionLocation);
            Rlgl.SetVertexAttribute(LitShader.NormalLocation, 3, Rlgl.FLOAT, false, VertexStride, 12);
            Rlgl.EnableVertexAttribute(LitShader.NormalLocation);
            Rlgl.SetVertexAttribute(LitShader.UvLocation, 2, Rlgl.FLOAT, false, VertexStride, 24);
            Rlgl.EnableVertexAttribute(LitShader.UvLocation);
            Rlgl.SetVertexAttribute(LitShader.ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, VertexStride, 32);
            Rlgl.EnableVertexAttribute(LitShader.ColorLocation);
        }
        for (uint k = LitShader.ModelLocation; k <= LitShader.EmissionLocation; k++)
        {
            Rlgl.EnableVertexAttribute(k);
            Rlgl.SetVertexAttributeDivisor(k, 1);
        }
        // The large sub-meshes' triangles follow the mesh's own, in runs sorted through space (see MeshPieces).
        gpu.Pieces = MeshPieces.Of(mesh, out ushort[] indices);
        fixed (ushort* i = indices) gpu.Ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void Unload(GpuMesh gpu)
    {
        if (gpu.Valid)
        {
            Rlgl.UnloadVertexArray(gpu.Vao);
            Rlgl.UnloadVertexBuffer(gpu.Vbo);
            Rlgl.UnloadVertexBuffer(gpu.Ebo);
        }
        gpu.Valid = false;
        _meshes.Remove(gpu);
        if (gpu.Source is { } source && source.GpuCopy == gpu) source.GpuCopy = null;
        gpu.Source = null;
    }

    // Textures

    private GpuTexture? GpuCopyOf(Texture texture)
    {
        if (texture.GpuCopy is GpuTexture known && known.Owner == this && known.Version == texture.Version)
            return known.Valid ? known : null;
        if (texture is Texture2D image && texture.GpuCopy is GpuTexture same && same.Owner == this && same.Valid
            && same.Width == image.Width && same.Height == image.Height)
        {
            // Same size: only the pixels and sampling change.
            fixed (Color32* p = image.Pixels) Rlgl.UpdateTexture(same.Id, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, p);
            SetSampling(same.Id, texture, false);
            var updated = new GpuTexture(this, texture.Version) { Id = same.Id, Width = same.Width, Height = same.Height, Valid = true, Source = texture };
            _textures.Remove(same);
            _textures.Add(updated);
            texture.GpuCopy = updated;
            return updated;
        }
        if (texture.GpuCopy is GpuTexture stale && stale.Owner == this) Unload(stale);

        var gpu = new GpuTexture(this, texture.Version) { Source = texture, Width = texture.Width, Height = texture.Height };
        texture.GpuCopy = gpu;
        _textures.Add(gpu);
        if (texture is Texture2D t)
        {
            fixed (Color32* p = t.Pixels) gpu.Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (gpu.Id == 0) return null;
            SetSampling(gpu.Id, texture, false);
        }
        else if (texture is RenderTexture rt)
        {
            gpu.Fbo = Rlgl.LoadFramebuffer();
            gpu.Id = Rlgl.LoadTexture(null, rt.Width, rt.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            SetSampling(gpu.Id, texture, true);
            Rlgl.FramebufferAttach(gpu.Fbo, gpu.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (rt.Depth > 0)
            {
                gpu.Depth = Rlgl.LoadTextureDepth(rt.Width, rt.Height, true);
                Rlgl.FramebufferAttach(gpu.Fbo, gpu.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            }
            if (gpu.Fbo == 0 || gpu.Id == 0 || !Rlgl.FramebufferComplete(gpu.Fbo))
            {
                Log.Warning($"Render texture '{rt.Name}' ({rt.Width}x{rt.Height}) could not be made");
                gpu.Valid = true;
                Unload(gpu);
                return null;
            }
        }
        else return null;
        gpu.Valid = true;
        return gpu;
    }

    private static void SetSampling(uint id, Texture texture, bool clamp)
    {
        int filter = texture.FilterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int wrap = clamp || texture.WrapMode == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
    }

    private void Unload(GpuTexture gpu)
    {
        if (gpu.Valid)
        {
            if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
            // Unloading the framebuffer also frees its depth buffer.
            if (gpu.Fbo != 0) Rlgl.UnloadFramebuffer(gpu.Fbo);
        }
        gpu.Valid = false;
        _textures.Remove(gpu);
        if (gpu.Source is { } source && source.GpuCopy == gpu) source.GpuCopy = null;
        gpu.Source = null;
    }

    private void FreeReleased()
    {
        RenderRegistry.TakeReleases(_releases);
        if (_releases.Count == 0) return;
        foreach (object o in _releases)
        {
            if (o is GpuMesh m && m.Owner == this && _meshes.Contains(m)) Unload(m);
            else if (o is GpuTexture t && t.Owner == this && _textures.Contains(t)) Unload(t);
        }
        _releases.Clear();
    }

    private void UnloadAll()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--) Unload(_meshes[i]);
        for (int i = _textures.Count - 1; i >= 0; i--) Unload(_textures[i]);
    }

    private void CaptureScreenshot()
    {
        string? path = _screenshotPath;
        if (path is null || !_inFrame) return;
        _screenshotPath = null;
        EnsureDrawing();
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
        if (RenderRegistry.Backend == this) RenderRegistry.Backend = null;
        if (Current == this) Current = null;
        EngineRuntime.Resetting -= OnResetting;
        foreach (IDisposable hook in _hooks) hook.Dispose();
        _hooks.Clear();
        if (_inFrame) EndFrame();
        Present();
        UnloadAll();
        for (int i = 0; i < InstanceBufferCount; i++)
            if (_instanceBuffers[i] != 0) Rlgl.UnloadVertexBuffer(_instanceBuffers[i]);
        foreach (Program? program in _programs.Values)
            if (program is not null) Raylib.UnloadShader(program.Shader);
        _programs.Clear();
    }
}
