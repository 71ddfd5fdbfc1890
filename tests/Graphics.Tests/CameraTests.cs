/*
 * Tests the camera together with the global settings that shape its picture: which camera is the
 * main one, draw order, projection, culling, custom matrices, quality levels and fog. The file
 * also defines the xUnit collection that keeps engine tests from running side by side. The
 * constructor resets the engine before each test case, so a test starts from default settings and
 * no cameras. Most tests then build a camera with MakeCamera, place points or boxes around it and
 * compare what it reports with values worked out by hand.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Graphics.Tests;

/// <summary>Engine state is global: these run one at a time, each from a fresh engine.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time; the test classes pass
    /// it to their Collection attribute.
    /// </summary>
    public const string Name = "Engine";
}

[Collection(EngineCollection.Name)]
public sealed class CameraTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, rows of a theory included, so the reset
    /// runs before each one.
    /// </summary>
    public CameraTests() => EngineRuntime.Reset();

    /// <summary>
    /// Pins the aspect to 16:9 so that results do not depend on the screen size. A test that needs
    /// the real one calls ResetAspect.
    /// </summary>
    private static Camera MakeCamera(string name = "Camera", string tag = GameObject.Untagged, float depth = 0f)
    {
        var go = new GameObject(name) { Tag = tag };
        Camera camera = go.AddComponent<Camera>();
        camera.Depth = depth;
        camera.Aspect = 16f / 9f;
        return camera;
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheNamedOne()
    {
        Assert.Null(Camera.Main);
        Camera named = MakeCamera(Camera.MainCameraName);
        MakeCamera("Other");
        Assert.Same(named, Camera.Main);

        Camera tagged = MakeCamera("Chase", Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);

        // A disabled camera no longer counts, even with the tag, so the choice falls back to the
        // one found by name.
        tagged.Enabled = false;
        Assert.Same(named, Camera.Main);
    }

    [Fact]
    public void CamerasDrawInDepthOrderAndLeaveWhenDisabled()
    {
        Camera a = MakeCamera("a", depth: 5f), b = MakeCamera("b", depth: -1f), c = MakeCamera("c", depth: 0f);
        // Lower depth comes first: -1, 0, 5.
        Assert.Equal([b, c, a], Camera.AllCameras);

        c.Depth = 10f;
        // Deactivating the object takes its camera off the list just as disabling the camera
        // would. Raising c to 10 moves it behind a.
        b.GameObject.SetActive(false);
        Assert.Equal([a, c], Camera.AllCameras);

        EngineRuntime.Reset();
        Assert.Empty(Camera.AllCameras);
    }

    // Left-handed, +Z forward: facing +X (yaw 90), +Z lies to the left and -Z to the right.
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(0f, 3f, 0f, 10f, 1f, 0.5f)]
    [InlineData(0f, 0f, 3f, 10f, 0.5f, 1f)]
    [InlineData(90f, 10f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(90f, 10f, 0f, 3f, 0f, 0.5f)]
    [InlineData(90f, 10f, 0f, -3f, 1f, 0.5f)]
    public void WorldPointsLandWhereTheViewerSeesThem(float yaw, float x, float y, float z, float side, float height)
    {
        Camera camera = MakeCamera();
        camera.Transform.EulerAngles = new Vector3(0f, yaw, 0f);

        Vector3 p = camera.WorldToViewportPoint(new Vector3(x, y, z));

        Assert.Equal(10f, p.Z, 3);
        // The expected 0, 0.5 and 1 stand for left, middle and right, not for exact coordinates:
        // the point (3, 0, 10) lands near 0.65 and still counts as right. Rounding first turns
        // float noise around the middle into a clean zero.
        Assert.Equal(Math.Sign(side - 0.5f), Math.Sign(MathF.Round(p.X - 0.5f, 4)));
        Assert.Equal(Math.Sign(height - 0.5f), Math.Sign(MathF.Round(p.Y - 0.5f, 4)));
    }

    [Fact]
    public void ViewportEdgesMatchTheFieldOfView()
    {
        Camera camera = MakeCamera();
        camera.FieldOfView = 90f;
        camera.Aspect = 2f;

        // The field of view is vertical. At 90 degrees half the height equals the depth, so y = 10
        // at depth 10 is the top edge; aspect 2 doubles that to x = 20 for the right edge.
        Vector3 top = camera.WorldToViewportPoint(new Vector3(0f, 10f, 10f));
        Vector3 right = camera.WorldToViewportPoint(new Vector3(20f, 0f, 10f));

        Assert.Equal(1f, top.Y, 4);
        Assert.Equal(1f, right.X, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 1f, 0, true)]
    [InlineData(0f, 0f, -5f, 1f, 0, false)]
    [InlineData(0f, 0f, -0.5f, 1f, 0, true)]
    [InlineData(0f, 0f, 1200f, 1f, 0, false)]
    [InlineData(60f, 0f, 50f, 1f, 0, false)]
    [InlineData(60f, 0f, 50f, 40f, 0, true)]
    [InlineData(0f, 0f, 150f, 1f, 6, false)]
    [InlineData(0f, 0f, 90f, 1f, 6, true)]
    public void RenderersOutsideTheViewOrPastTheirLayerDistanceAreNotSeen(float x, float y, float z, float size, int layer, bool seen)
    {
        Camera camera = MakeCamera();
        // Concerns layer 6 alone: its box is dropped at 150 but kept at 90, while a layer 0 box at
        // 50 is held to the far plane.
        camera.LayerCullDistances[6] = 100f;
        var go = new GameObject("box") { Layer = layer };
        go.Transform.Position = new Vector3(x, y, z);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(size, size, size));

        // The check errs towards seeing. A unit box centred at z = -0.5 ends right at the eye and
        // still counts. At depth 50 the view reaches about 51 to the side, so a box at x = 60
        // shows when it is 40 wide but not when it is 1 wide.
        Assert.Equal(seen, camera.CanSee(r));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(25f, 200f, 0f)]
    [InlineData(-40f, 45f, 30f)]
    public void PointsOnTheViewAxisLandInTheScreenCentre(float pitch, float yaw, float roll)
    {
        Screen.SetHeadlessSize(1280, 720);
        Camera camera = MakeCamera();
        // Gives up the aspect pinned by MakeCamera, so the camera follows the 1280 by 720 screen,
        // whose centre is (640, 360).
        camera.ResetAspect();
        camera.Transform.Position = new Vector3(3f, 2f, -7f);
        camera.Transform.EulerAngles = new Vector3(pitch, yaw, roll);

        Vector3 p = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 25f);

        Assert.Equal(640f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
        // Z carries the depth in world units, here the 25 travelled along the view axis.
        Assert.Equal(25f, p.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(8f, 0f, 1f, 0.5f)]
    [InlineData(-8f, 2f, 0f, 0.75f)]
    [InlineData(4f, -4f, 0.75f, 0f)]
    public void OrthographicViewportIsLinearInTheSize(float x, float y, float vx, float vy)
    {
        Camera camera = MakeCamera();
        camera.Orthographic = true;
        // The size is half the visible height, so the view spans 4 up and down and, with aspect 2,
        // 8 to each side. For (-8, 2) that gives 0.5 - 8/16 = 0 and 0.5 + 2/8 = 0.75, whatever the
        // depth.
        camera.OrthographicSize = 4f;
        camera.Aspect = 2f;

        Vector3 p = camera.WorldToViewportPoint(new Vector3(x, y, 30f));

        Assert.Equal(vx, p.X, 4);
        Assert.Equal(vy, p.Y, 4);
    }

    [Fact]
    public void BehindTheCameraNothingIsVisible()
    {
        Camera camera = MakeCamera();
        camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var go = new GameObject("car");
        go.Transform.Position = new Vector3(-20f, 0f, 0f);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(4f, 1.5f, 2f));

        Assert.False(r.IsVisibleFrom(camera));
        Assert.False(r.IsVisible);
        Assert.False(camera.CanSee(new Vector3(-20f, 0f, 0f), 2f));

        go.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.True(r.IsVisibleFrom(camera));
        Assert.True(r.IsVisible);
        // The box is still in front of the camera, but IsVisible asks about enabled cameras, and
        // this was the only one.
        camera.Enabled = false;
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void ObliqueProjectionClipsWhatLiesBehindThePlane()
    {
        Camera camera = MakeCamera();
        // Keep z > 5 in camera space (the camera sits at the origin looking along +Z).
        Matrix4x4 oblique = camera.CalculateObliqueMatrix(new Vector4(0f, 0f, 1f, -5f));
        camera.ProjectionMatrix = oblique;

        // Sends a point through the matrix as a row vector and divides by w. Visible depths run
        // from -1 to 1, and the plane z = 5 takes the place of the near plane at -1.
        float NdcDepth(float z)
        {
            Vector4 clip = Vector4.Transform(new Vector4(0.3f, -0.2f, z, 1f), oblique);
            return clip.Z / clip.W;
        }

        Assert.True(NdcDepth(4.5f) < -1f, "a point between the camera and the plane is clipped");
        Assert.InRange(NdcDepth(6f), -1f, 1f);
        Assert.InRange(NdcDepth(900f), -1f, 1f);
        // The sphere reaches from 2.5 to 3.5, wholly before the plane. Culling must therefore work
        // from the custom matrix, and the same sphere is seen again after the reset.
        Assert.False(camera.CanSee(new Vector3(0f, 0f, 3f), 0.5f));
        Assert.True(camera.CanSee(new Vector3(0f, 0f, 8f), 0.5f));

        camera.ResetProjectionMatrix();
        Assert.True(camera.CanSee(new Vector3(0f, 0f, 3f), 0.5f));
    }

    [Fact]
    public void ACustomViewMatrixReplacesTheTransformsUntilReset()
    {
        Camera camera = MakeCamera();
        camera.Transform.Position = new Vector3(0f, 2f, 0f);
        // Mirror in the ground plane y = 0: the camera looks from y = -2.
        Matrix4x4 mirror = Matrix4x4.CreateReflection(new Plane(Vector3.UnitY, 0f));
        // With row vectors the left factor applies first: world points are mirrored, then taken
        // into the view. The other order would mirror in camera space.
        camera.WorldToCameraMatrix = mirror * camera.WorldToCameraMatrix;

        // Seen from below, a point 2 m over the camera lies 6 m under the mirrored eye, 10 m ahead (60° field of view).
        float tan30 = MathF.Tan(MathF.PI / 6f);
        Assert.True(Vector3.Distance(new Vector3(0f, -2f, 0f), camera.CameraToWorldMatrix.Translation) < 1e-4f);
        // Works out to about -0.02, just below the lower edge of the view. After the reset the
        // same point is 2 above the eye at depth 10 and lands near 0.67.
        Assert.Equal(0.5f - 0.5f * 0.6f / tan30, camera.WorldToViewportPoint(new Vector3(0f, 4f, 10f)).Y, 4);

        camera.ResetWorldToCameraMatrix();
        Assert.Equal(0.5f + 0.5f * 0.2f / tan30, camera.WorldToViewportPoint(new Vector3(0f, 4f, 10f)).Y, 4);
    }

    [Fact]
    public void RenderingAHiddenCameraHeadlessOnlyMakesItsTextureUsable()
    {
        Camera camera = MakeCamera();
        camera.Enabled = false;
        var texture = new RenderTexture(256, 256, 16, "Mirror");
        camera.TargetTexture = texture;
        bool before = false;
        Camera.BeforeRender += _ => before = true;

        // An explicit call renders even a disabled camera. Without a window it creates the target
        // texture and stops before the BeforeRender event.
        camera.Render();

        Assert.True(texture.IsCreated);
        Assert.False(before, "nothing draws without a window");
        Assert.Empty(Camera.AllCameras);
        // With a target texture set, the aspect comes from the texture instead of the screen: 256
        // / 256 = 1.
        camera.ResetAspect();
        Assert.Equal((256, 256, 1f), (camera.PixelWidth, camera.PixelHeight, camera.Aspect));
    }

    [Fact]
    public void CullingMaskAndDisabledRenderersHideFromTheCamera()
    {
        Camera camera = MakeCamera();
        var go = new GameObject("box") { Layer = 4 };
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        Assert.True(camera.CanSee(r));

        // All bits but number 4, the layer of the box.
        camera.CullingMask = ~(1 << 4);
        Assert.False(camera.CanSee(r));

        // Opens the mask fully again, so the last check depends on the disabled renderer alone.
        camera.CullingMask = ~0;
        r.Enabled = false;
        Assert.False(camera.CanSee(r));
    }

    [Fact]
    public void RendererBoundsFollowTheHierarchy()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        child.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        MeshRenderer r = child.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(4f, 1f, 1f));

        Bounds b = r.Bounds;

        // The parent's scale applies to the child's offset: 10 + 2 * 1 = 12.
        Assert.True(Vector3.Distance(new Vector3(12f, 0f, 0f), b.Center) < 1e-4f, $"centre {b.Center}");
        // The quarter turn about Y swaps the box's 4 by 1 by 1 into 1 by 1 by 4, and the parent's
        // scale doubles it to 2 by 2 by 8.
        Assert.True(Vector3.Distance(new Vector3(2f, 2f, 8f), b.Size) < 1e-4f, $"size {b.Size}");
    }

    // level, name, far clip, layer-6 distance (set 320), layer-0 distance (unset), frame-rate target, point lights
    [Theory]
    [InlineData(0, "low", 1600f, 256f, 1600f, 30, 0)]
    [InlineData(1, "medium", 1800f, 288f, 1800f, 60, 2)]
    [InlineData(2, "high", 2000f, 320f, 2000f, 60, 4)]
    public void QualityLevelsScaleDrawDistancesAndSetTheFrameRate(int level, string name, float far, float layer6, float layer0, int fps, int lights)
    {
        Camera camera = MakeCamera();
        camera.FarClip = 2000f;
        camera.LayerCullDistances[6] = 320f;
        camera.LayerCullDistances[3] = 1900f;
        int announced = -1;
        QualitySettings.LevelChanged += l => announced = l;

        // After the reset the level is already 2, so the last row selects the current level. It
        // must still raise the event and set the frame rate.
        QualitySettings.SetQualityLevel(level);

        Assert.Equal((level, name, level), (QualitySettings.GetQualityLevel(), QualitySettings.LevelName, announced));
        // The scale is 0.8, 0.9 or 1 by level: 2000 * 0.8 = 1600 for the far plane and 320 * 0.8 =
        // 256 for layer 6. A layer without its own distance gets the scaled far plane.
        Assert.Equal(far, camera.EffectiveFarClip, 2);
        Assert.Equal(layer6, camera.EffectiveCullDistance(6), 2);
        Assert.Equal(layer0, camera.EffectiveCullDistance(0), 2);
        Assert.True(camera.EffectiveCullDistance(3) <= camera.EffectiveFarClip);
        Assert.Equal(fps, Application.TargetFrameRate);
        Assert.Equal(lights, QualitySettings.PixelLightCount);
        // Compared to whole units: M33 is very close to 1 with so distant a far plane, and the
        // subtraction in FarPlaneOf loses digits.
        Assert.Equal(far, FarPlaneOf(camera.ProjectionMatrix), 0);
    }

    [Fact]
    public void QualityGoesBackToHighOnResetAndRejectsUnknownLevels()
    {
        QualitySettings.SetQualityLevel(QualitySettings.Low);
        // Overrides a value that the level had set, so the reset must restore the light count as
        // well as the level.
        QualitySettings.PixelLightCount = 1;

        EngineRuntime.Reset();

        Assert.Equal((2, 1f, 4, 1f), (QualitySettings.GetQualityLevel(), QualitySettings.DrawDistanceScale, QualitySettings.PixelLightCount, QualitySettings.ResolutionScale));
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetQualityLevel(3));
        Assert.Equal(["low", "medium", "high"], QualitySettings.Names);
    }

    /// <summary>The view depth that the projection maps to the far end of the depth range: (f·M33 + M43) / f = 1.</summary>
    private static float FarPlaneOf(Matrix4x4 p) => p.M43 / (1f - p.M33);

    [Fact]
    public void RenderSettingsGoBackToDefaultsOnReset()
    {
        // Read right after the constructor's reset, so this is the default colour, and the test
        // need not repeat its value.
        Color ambient = RenderSettings.AmbientColor;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogEnd = 42f;
        RenderSettings.AmbientColor = Color.Red;

        EngineRuntime.Reset();

        Assert.Equal((false, 300f, ambient), (RenderSettings.FogEnabled, RenderSettings.FogEnd, RenderSettings.AmbientColor));
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 50f, 0.39347f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.2212f)]
    public void FogThickensWithDistance(FogMode mode, float distance, float expected)
    {
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogStart = 20f;
        RenderSettings.FogEnd = 100f;
        RenderSettings.FogDensity = 0.01f;

        // Linear fog is (distance - 20) / 80, held between 0 and 1, so 60 gives 0.5. The
        // exponential modes ignore start and end: with density times distance at 0.5, they give 1
        // - e^-0.5 = 0.393 and 1 - e^-0.25 = 0.221.
        Assert.Equal(expected, RenderSettings.FogAmount(distance), 3);
    }
}
