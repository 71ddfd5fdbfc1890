using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Graphics.Tests;

/// <summary>Engine state is global: these run one at a time, each from a fresh engine.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}

[Collection(EngineCollection.Name)]
public sealed class CameraTests
{
    public CameraTests() => EngineRuntime.Reset();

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

        tagged.Enabled = false;
        Assert.Same(named, Camera.Main);
    }

    [Fact]
    public void CamerasDrawInDepthOrderAndLeaveWhenDisabled()
    {
        Camera a = MakeCamera("a", depth: 5f), b = MakeCamera("b", depth: -1f), c = MakeCamera("c", depth: 0f);
        Assert.Equal([b, c, a], Camera.AllCameras);

        c.Depth = 10f;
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
        Assert.Equal(Math.Sign(side - 0.5f), Math.Sign(MathF.Round(p.X - 0.5f, 4)));
        Assert.Equal(Math.Sign(height - 0.5f), Math.Sign(MathF.Round(p.Y - 0.5f, 4)));
    }

    [Fact]
    public void ViewportEdgesMatchTheFieldOfView()
    {
        Camera camera = MakeCamera();
        camera.FieldOfView = 90f;
        camera.Aspect = 2f;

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
        camera.LayerCullDistances[6] = 100f;
        var go = new GameObject("box") { Layer = layer };
        go.Transform.Position = new Vector3(x, y, z);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(size, size, size));

        Assert.Equal(seen, camera.CanSee(r));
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

        camera.CullingMask = ~(1 << 4);
        Assert.False(camera.CanSee(r));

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

        Assert.True(Vector3.Distance(new Vector3(12f, 0f, 0f), b.Center) < 1e-4f, $"centre {b.Center}");
        Assert.True(Vector3.Distance(new Vector3(2f, 2f, 8f), b.Size) < 1e-4f, $"size {b.Size}");
    }

    [Fact]
    public void RenderSettingsGoBackToDefaultsOnReset()
    {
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

        Assert.Equal(expected, RenderSettings.FogAmount(distance), 3);
    }
}
