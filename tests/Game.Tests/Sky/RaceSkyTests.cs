/*
 * Runs the complete race sky and checks its parts, the dome's movement, the contrast between day
 * and night, and its memory use per frame. Every test goes through BuildScene, which loads a scene
 * holding just the sky, and then reaches the parts through the static RaceSky.Animator and the
 * global RenderSettings.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Sky;

/// <summary>The race sky built on an empty scene and run headless.</summary>
public sealed class RaceSkyTests : HostedTest
{
    private const string Scene = "race-sky-test";

    private void BuildScene(string raceId)
    {
        SceneManager.Register(Scene, () => RaceSky.Build(raceId));
        Host.LoadScene(Scene);
        // The sky's components get two frames to start before a test reads them.
        Host.Step(2);
    }

    [Theory]
    [InlineData("desert")]
    [InlineData("highway_road_id")]
    [InlineData("snow")]
    public void Every_map_gets_a_dome_with_a_collider_a_sun_and_an_animator_whose_materials_have_every_property(string raceId)
    {
        BuildScene(raceId);
        CloudsAnimator? animator = RaceSky.Animator;
        Assert.NotNull(animator);
        CloudsController clouds = animator!.cloudsController!;
        Assert.NotNull(clouds.meshCollider);
        // The dome's collider exists but is switched off once a frame is over.
        Assert.False(clouds.meshCollider!.Enabled);
        Assert.NotNull(clouds.cloudsTexture);
        Assert.NotNull(clouds.sun!.GetComponent<SunController>());
        Assert.Same(clouds.sun, RenderSettings.Sun);
        Material m = clouds.cloudsmat!;
        foreach (string p in new[] { "_MainTex", "_Clouds", "_HorizonClouds", "_CloudThickness", "_Scale", "_ShapeChangeSpeed", "_Offset",
                     "_SunDir", "_cloudColorLight", "_cloudColorDark", "_fogColor", "_fog", "_FadeOut" })
            Assert.True(m.HasProperty(p), p);
        Assert.True(RenderSettings.Skybox!.HasProperty("_AtmosphereThickness"));
        Assert.True(RenderSettings.Skybox.HasProperty("_Exposure"));
        // Of the three maps, snow alone brings a particle effect.
        Assert.Equal(raceId == "snow", animator.effect is not null);
    }

    [Fact]
    public void The_sun_is_found_on_the_dome_each_frame_and_the_dome_follows_its_target()
    {
        BuildScene("highway");
        CloudsController clouds = RaceSky.Animator!.cloudsController!;
        var target = new GameObject("Bike");
        target.Transform.Position = new Vector3(300f, 1f, -4f);
        clouds.SetPostionTarget(target.Transform);
        Host.Step(2);
        Assert.Equal(target.Transform.Position, clouds.Transform.Position);
        Vector4 sunDir = clouds.cloudsmat!.GetVector("_SunDir");
        // The sun stands high: its place on the dome is inside the horizon circle, toward the light.
        float r = new Vector2((sunDir.X - 0.5f) * 2f, (sunDir.Y - 0.5f) * 2f).Length();
        // The position is a texture coordinate with its centre at 0.5; doubling the offset makes
        // the horizon radius 1. A value of (0.75, 0.5) gives 0.5, while a vector left at zero
        // would give about 1.41 and fail.
        Assert.InRange(r, 0.05f, 0.9f);
        Assert.DoesNotContain(LogSink.Entries, e => e.Message == CloudsController.LogSunMissed);
    }

    [Fact]
    public void Night_is_darker_than_day_in_sun_sky_and_ambient()
    {
        BuildScene("desert");
        CloudsAnimator animator = RaceSky.Animator!;
        // Progress 0 gives the pure look at either end: false starts at full day, true at full
        // night.
        animator.SetupStartTimeOffset(0f, false);
        Host.Step(2);
        float daySun = animator.cloudsController!.sun!.Intensity;
        float dayExposure = RenderSettings.Skybox!.GetFloat("_Exposure");
        float dayAmbient = RenderSettings.AmbientColor.R;
        animator.SetupStartTimeOffset(0f, true);
        Host.Step(2);
        Assert.True(animator.cloudsController.sun.Intensity < daySun * 0.3f);
        Assert.True(RenderSettings.Skybox.GetFloat("_Exposure") < dayExposure * 0.3f);
        Assert.True(RenderSettings.AmbientColor.R < dayAmbient * 0.5f);
    }

    [Theory]
    [InlineData("highway")]
    [InlineData("snow")]
    public void A_running_sky_allocates_nothing_per_frame(string raceId)
    {
        BuildScene(raceId);
        CloudsAnimator animator = RaceSky.Animator!;
        animator.cloudsController!.SetPostionTarget(new GameObject("Bike").Transform);
        // The effect runs during the measurement so that its frames count too; a map without one
        // skips this.
        animator.effect?.Play();
        // Logging is switched off while measuring, and the finally block restores it because the
        // flag is shared with other tests.
        Log.Enabled = false;
        try
        {
            // These frames are not measured, so allocations made while things first run do not
            // count.
            Host.Step(120);
            // Frame by frame: one frame may allocate once (a one-off, e.g. work an earlier test left posted to the loop
            // runs in some frame here); a per-frame or recurring allocation shows in many frames.
            var allocating = new List<string>(120);
            // The counter is read anew before each step and covers this thread alone, so the
            // message strings built after a measurement stay out of the next one.
            for (int f = 0; f < 120; f++)
            {
                int posted = MainThreadContext.Instance.Pending;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Host.Step();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (allocated > 0) allocating.Add($"frame {f}: {allocated} bytes, {posted} posted");
            }
            Assert.True(allocating.Count <= 1, string.Join("; ", allocating));
        }
        finally
        {
            Log.Enabled = true;
        }
    }
}
