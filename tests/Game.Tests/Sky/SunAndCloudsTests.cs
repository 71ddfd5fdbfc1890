/*
 * Checks how the sun's direction on the cloud dome and the cloud cover in front of it set the
 * light's strength. Build makes the scene with no game content: a light, a flat textured square as
 * dome, and the two controllers wired to each other. Each test then steps the host, so the
 * controllers do their own frame work, and reads the results from the material, the light and the
 * log. The clouds controller writes _SunDir, while the sun controller turns the cover into
 * CloudFactor and scales SunIntensity by it.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Sky;

/// <summary>The clouds controller's sun sampling and the sun's cloud factor on a small hand-made dome.</summary>
public sealed class SunAndCloudsTests : HostedTest
{
    // A flat square "dome" 10 units above its object, its texture coordinates across it, facing down.
    private static readonly Vector3[] Corners = [new(-10f, 10f, -10f), new(10f, 10f, -10f), new(10f, 10f, 10f), new(-10f, 10f, 10f)];
    /// <summary>
    /// Corner for corner with the positions, so x or z from -10 to 10 maps to 0 to 1 and the point
    /// right above the object has (0.5, 0.5).
    /// </summary>
    private static readonly Vector2[] Uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];

    /// <summary>
    /// One colour in all 16 texels, so the sampled red is the same wherever the sun's ray meets the
    /// dome.
    /// </summary>
    private static Texture2D Noise(Color color) => Texture2D.Solid(4, 4, color, "noise");

    /// <summary>
    /// Returns the controllers and the light fully wired but not yet stepped; the caller has to
    /// step the host before reading results.
    /// </summary>
    private (CloudsController Clouds, SunController Sun, Light Light) Build(Vector3 sunEuler, Color noise, float clouds = 1f)
    {
        var root = new GameObject("Sky");
        // The dome is parented to this inactive root before it gets components, so its controller
        // first becomes active at SetActive(true), when mesh, material and sun are all in place.
        root.SetActive(false);
        var sunObject = new GameObject("Sun");
        sunObject.Transform.EulerAngles = sunEuler;
        Light light = sunObject.AddComponent<Light>();
        light.Intensity = 2f;
        var material = new Material("Clouds");
        material.SetTexture("_MainTex", Noise(noise));
        material.SetFloat("_Clouds", clouds);
        material.SetFloat("_HorizonClouds", clouds);
        material.SetFloat("_CloudThickness", 1f);
        // Deliberately not (0.5, 0.5): a hit at the middle has to change it, and a miss has to
        // leave exactly this value.
        material.SetVector("_SunDir", new Vector4(0.25f, 0.75f, 0f, 0f));
        var dome = new GameObject("Dome");
        dome.Transform.SetParent(root.Transform, false);
        dome.AddComponent<MeshRenderer>().SharedMaterial = material;
        MeshCollider collider = dome.AddComponent<MeshCollider>();
        // Wound to face down, toward the object below it.
        collider.SetMesh(Corners, [0, 2, 1, 0, 3, 2], Uvs);
        CloudsController c = dome.AddComponent<CloudsController>();
        c.sun = light;
        SunController s = sunObject.AddComponent<SunController>();
        root.SetActive(true);
        // Filled in after the activation because the sun must share the material the clouds
        // controller holds by then.
        s.cloudsmat = c.cloudsmat;
        s.cloudsController = c;
        return (c, s, light);
    }

    [Fact]
    public void The_sun_straight_above_stands_at_the_middle_of_the_dome()
    {
        (CloudsController clouds, _, _) = Build(new Vector3(90f, 0f, 0f), new Color(0f, 0f, 0f));
        Host.Step(2);
        // A pitch of 90 points the light straight down, so the ray back toward it rises from the
        // origin and meets the square at (0, 10, 0).
        Vector4 dir = clouds.cloudsmat!.GetVector("_SunDir");
        Assert.Equal(0.5f, dir.X, 3);
        Assert.Equal(0.5f, dir.Y, 3);
        Assert.DoesNotContain(LogSink.Entries, e => e.Message == CloudsController.LogSunMissed);
    }

    [Fact]
    public void A_sun_that_misses_the_dome_logs_the_warning_and_changes_nothing()
    {
        // Below the horizon: the ray toward it points down, away from the dome.
        (CloudsController clouds, SunController sun, Light light) = Build(new Vector3(-60f, 0f, 0f), new Color(0f, 0f, 0f));
        // With the sun controller off, only the clouds controller could alter the light. The 3 set
        // below differs from 0.7, so a stray write would show.
        sun.Enabled = false;
        light.Intensity = 0.7f;
        clouds.SunIntensity = 3f;
        Host.Step(2);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == CloudsController.LogSunMissed);
        Assert.Equal(new Vector4(0.25f, 0.75f, 0f, 0f), clouds.cloudsmat!.GetVector("_SunDir"));
        Assert.Equal(0.7f, light.Intensity);
    }

    /// <summary>
    /// The rows follow factor = 1 - 0.5 * d. For red 0.6, d = 0.6 gives 0.7, and the light ends at
    /// 1.5 * 0.7 = 1.05.
    /// </summary>
    [Theory]
    // Red 1 under full cover and thickness 1: d = 1, the sun drops by the shadow factor.
    [InlineData(1f, 1f, 0.5f)]
    // Red 0.6 under full cover: d = 0.6.
    [InlineData(0.6f, 1f, 0.7f)]
    // No cover: d = clamp(red - 1) = 0, a clear sun.
    [InlineData(1f, 0f, 1f)]
    public void The_sun_is_the_clear_sky_intensity_times_the_cloud_factor(float red, float cover, float factor)
    {
        (CloudsController clouds, SunController sun, Light light) = Build(new Vector3(90f, 0f, 0f), new Color(red, 0f, 0f), cover);
        Host.Step(3);
        clouds.SunIntensity = 1.5f;
        // Two more frames carry the new clear-sky intensity through the cloud factor to the light.
        Host.Step(2);
        Assert.Equal(factor, sun.CloudFactor, 3);
        Assert.Equal(1.5f * factor, light.Intensity, 3);
    }

    [Fact]
    public void The_wind_moves_the_offset_and_the_setters_reach_the_material()
    {
        (CloudsController clouds, _, _) = Build(new Vector3(90f, 0f, 0f), new Color(0f, 0f, 0f));
        clouds.WindSpeed = new Vector2(0.5f, -0.25f);
        // One second at (0.5, -0.25) per second moves the offset by about that much; the check is
        // to one decimal.
        Host.RunSeconds(1.0);
        Vector4 offset = clouds.cloudsmat!.GetVector("_Offset");
        Assert.Equal(0.5f, offset.X, 1);
        Assert.Equal(-0.25f, offset.Y, 1);
        // No frame is stepped between these setters and the checks, so each has to write to the
        // material at once.
        clouds.SetClouds(0.3f);
        clouds.SetFadeOut(0.4f);
        clouds.SetDarkColor(new Color(0.1f, 0.2f, 0.3f));
        Assert.Equal(0.3f, clouds.cloudsAmount);
        Assert.Equal(0.3f, clouds.cloudsmat.GetFloat("_Clouds"));
        Assert.Equal(0.4f, clouds.cloudsmat.GetFloat("_FadeOut"));
        Assert.Equal(0.2f, clouds.cloudsmat.GetColor("_cloudColorDark").G, 4);
    }

    [Fact]
    public void The_dome_collider_stays_out_of_the_physics_world()
    {
        (CloudsController clouds, _, _) = Build(new Vector3(90f, 0f, 0f), new Color(0f, 0f, 0f));
        Host.Step(3);
        Assert.False(clouds.meshCollider!.Enabled);
        // The ray would cross the square at height 10, well within its 100 units, so a miss proves
        // that the physics world doesn't hold the dome.
        Assert.False(PhysicsWorld.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitY, 100f));
    }
}
