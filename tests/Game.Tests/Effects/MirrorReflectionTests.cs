/*
 * Drives the garage floor mirror by calling its render callback directly, and checks which
 * textures and cameras it creates, reuses and frees. Floor builds the scene and must run first in
 * a test, since it also sets the shared _camera that the callbacks receive. The remote flag
 * decides whether the mirror makes anything at all. The plane matrix is checked separately,
 * without a scene.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Tests.Effects;

/// <summary>The garage floor's mirror driven by hand with a camera looking at it (headless: the reflection itself is not drawn).</summary>
public sealed class MirrorReflectionTests : GameDataTest
{
    private Camera _camera = null!;

    /// <summary>
    /// Null leaves the remote config unstarted, while false starts it with the flag switched off,
    /// so the two ways of having no reflection can be told apart. The config must be running before
    /// the mirror is added and stepped, because the mirror takes its enabled state from it.
    /// </summary>
    private MirrorReflection Floor(bool? remoteFlag)
    {
        if (remoteFlag is { } on)
        {
            WriteFile(Throttlevale.Services.RemoteConfigService.RemoteFileName, "{\"is_reflection_in_garage_enabled\": " + (on ? "true" : "false") + "}");
            StartRemoteConfig();
        }
        var cameraObject = new GameObject("Main Camera");
        _camera = cameraObject.AddComponent<Camera>();
        // From two units up and six back, looking at the origin, the camera has the ten by ten
        // floor in view; the tests that expect a reflection depend on this.
        cameraObject.Transform.Position = new Vector3(0f, 2f, -6f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var floor = new GameObject("Floor");
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Plane(10f, 10f);
        renderer.SharedMaterial = new Material("Garage Floor", new Color(0.2f, 0.2f, 0.22f));
        MirrorReflection mirror = GarageFloorReflection.AddTo(floor);
        Host.Step(2);
        return mirror;
    }

    /// <summary>
    /// Counts by name over all engine objects rather than through the mirror's dictionary, so a
    /// camera dropped from the dictionary but not destroyed would still show up.
    /// </summary>
    private static int ReflectionCameras() => EngineRuntime.AllObjects().Count(o => o.Name.StartsWith(MirrorReflection.CameraNamePrefix, StringComparison.Ordinal));

    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    public void Without_the_remote_flag_no_texture_or_camera_is_ever_made(bool? flag)
    {
        MirrorReflection mirror = Floor(flag);
        for (int i = 0; i < 3; i++) mirror.OnWillRenderObject(_camera);
        Assert.False(mirror._reflectionEnabled);
        Assert.Null(mirror.m_ReflectionTexture);
        Assert.Empty(mirror.m_ReflectionCameras);
        Assert.Equal(0, ReflectionCameras());
    }

    [Fact]
    public void With_the_flag_one_texture_and_one_camera_per_viewer_and_a_new_texture_when_the_size_changes()
    {
        MirrorReflection mirror = Floor(true);
        Assert.True(mirror._reflectionEnabled);
        mirror.OnWillRenderObject(_camera);
        // The repeated call with the same camera must reuse what the first one made, which the
        // count of one reflection camera below confirms.
        mirror.OnWillRenderObject(_camera);
        RenderTexture first = mirror.m_ReflectionTexture!;
        Assert.Equal(256, first.Width);
        Assert.Equal(16, first.Depth);
        Assert.Equal(MirrorReflection.TextureNamePrefix + mirror.InstanceId, first.Name);
        Assert.Equal(1, ReflectionCameras());
        Camera reflection = mirror.m_ReflectionCameras[_camera];
        Assert.False(reflection.Enabled);
        // The reflection camera must leave out the skipped layer, so the bit for that layer is
        // zero in its mask.
        Assert.Equal(0, reflection.CullingMask & (1 << MirrorReflection.SkippedLayer));
        Assert.False(MirrorReflection.InsideRendering);
        Material floor = mirror.GameObject.GetComponent<MeshRenderer>()!.GetSharedMaterial(0)!;
        Assert.Same(first, floor.GetTexture(Shader.ReflectionTexProperty));

        // A changed size makes the next callback replace the texture, and the floor material has
        // to be pointed at the new one or it would go on showing the old.
        mirror.m_TextureSize = 128;
        mirror.OnWillRenderObject(_camera);
        Assert.NotSame(first, mirror.m_ReflectionTexture);
        Assert.Equal(128, mirror.m_ReflectionTexture!.Width);
        Assert.Same(mirror.m_ReflectionTexture, floor.GetTexture(Shader.ReflectionTexProperty));

        // Disabling takes effect over the next frame: texture, dictionary entries and camera
        // objects all go.
        mirror.Enabled = false;
        Host.Step();
        Assert.Null(mirror.m_ReflectionTexture);
        Assert.Empty(mirror.m_ReflectionCameras);
        Assert.Equal(0, ReflectionCameras());
    }

    [Fact]
    public void A_camera_that_does_not_see_the_floor_draws_no_reflection()
    {
        MirrorReflection mirror = Floor(true);
        // The camera now stands behind its old place and looks further away and upward, so the
        // floor at the origin lies behind it and the callback returns without making a texture.
        _camera.Transform.Position = new Vector3(0f, 2f, -30f);
        _camera.Transform.LookAt(new Vector3(0f, 50f, -100f));
        mirror.OnWillRenderObject(_camera);
        Assert.Null(mirror.m_ReflectionTexture);
    }

    /// <summary>
    /// The plane is given as its normal and d, so d = -0.5 with an upward normal is the plane y =
    /// 0.5. A point at y = 2 lies 1.5 above it and lands 1.5 below, at y = -1; x and z stay as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 3f, 1f, -2f, 3f)]
    [InlineData(-0.5f, 1f, 2f, 3f, 1f, -1f, 3f)]
    public void The_reflection_matrix_mirrors_points_in_the_plane(float d, float x, float y, float z, float ex, float ey, float ez)
    {
        Matrix4x4 r = MirrorReflection.ReflectionMatrix(new Vector4(0f, 1f, 0f, d));
        Vector3 p = Vector3.Transform(new Vector3(x, y, z), r);
        Assert.Equal(new Vector3(ex, ey, ez), p);
    }

    [Fact]
    public void The_floor_keeps_its_colour_on_a_material_that_reads_the_reflection()
    {
        MirrorReflection mirror = Floor(null);
        Material m = mirror.GameObject.GetComponent<MeshRenderer>()!.GetSharedMaterial(0)!;
        Assert.True(m.HasProperty(Shader.ReflectionTexProperty));
        Assert.Equal(0.2f, m.Color.R, 4);
    }
}
