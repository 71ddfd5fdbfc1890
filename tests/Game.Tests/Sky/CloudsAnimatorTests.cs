/*
 * Checks how the sky moves between a day look (factor 0) and a night look (factor 1). Progress
 * runs from 0 to 1, an S-curve eases it, and the eased value leads from startFactor to endFactor;
 * exposure and fog follow the result. Animator builds the object for each test, and
 * SetupStartTimeOffset then puts the blend at a known point.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Tests.Sky;

/// <summary>The animator's blend between its two looks, on a bare object with a stand-in sky material.</summary>
public sealed class CloudsAnimatorTests : HostedTest
{
    /// <summary>
    /// The object stays inactive while the fields are set, so the animator wakes with these values
    /// and not its defaults; the step then runs its first frame.
    /// </summary>
    private CloudsAnimator Animator(out Material sky, ParticleSystem? effect = null, int probability = 10)
    {
        sky = new Material("Sky");
        RenderSettings.Skybox = sky;
        var go = new GameObject("Sky");
        go.SetActive(false);
        CloudsAnimator a = go.AddComponent<CloudsAnimator>();
        a.SkyboxExposure1 = 1f;
        a.SkyboxExposure2 = 0.1f;
        a.SceneFogColor1 = new Color(1f, 1f, 1f);
        a.SceneFogColor2 = new Color(0f, 0f, 0f);
        a.effect = effect;
        a.ProbabilityEffect = probability;
        go.SetActive(true);
        Host.Step();
        return a;
    }

    /// <summary>
    /// The values fit 3p² - 2p³: for 0.9 that is 2.43 - 1.458 = 0.972.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.972f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.15625f)]
    public void The_s_curve_eases_in_and_out(float p, float expected) => Assert.Equal(expected, CloudsAnimator.SCurve(p), 4);

    /// <summary>
    /// A night start runs from 1 to 0, so progress 0 gives factor 1. Progress is clamped first: 1.7
    /// counts as 1 and -0.3 as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.5f, 1f, 0f)]
    [InlineData(0.9f, false, 0.972f, 0f, 1f)]
    [InlineData(1.7f, false, 1f, 0f, 1f)]
    [InlineData(-0.3f, true, 1f, 1f, 0f)]
    [InlineData(0f, true, 1f, 1f, 0f)]
    public void The_start_offset_fixes_the_time_of_day_and_clamps_the_progress(float progress, bool night, float factor, float from, float to)
    {
        CloudsAnimator a = Animator(out Material sky);
        a.SetupStartTimeOffset(progress, night);
        Assert.Equal(factor, a.Factor, 3);
        Assert.Equal(Math.Clamp(progress, 0f, 1f), a.progress, 5);
        Assert.Equal(from, a.startFactor);
        Assert.Equal(to, a.endFactor);
        // Every look value follows the factor: exposure 1 by day, 0.1 by night; the scene fog from white to black.
        Assert.Equal(1f + factor * (0.1f - 1f), sky.GetFloat(CloudsAnimator.ExposureProperty), 3);
        Assert.Equal(1f - factor, RenderSettings.FogColor.R, 3);
    }

    [Fact]
    public void A_blend_runs_for_its_duration_then_swings_back_the_other_way()
    {
        CloudsAnimator a = Animator(out _);
        a.duration = 2f;
        a.SetupStartTimeOffset(0f, false);
        Host.RunSeconds(1.0);
        Assert.InRange(a.Factor, 0.4f, 0.6f);
        // At 2.05 s the 2 s blend has passed its end, so the two factors swap and progress
        // restarts near 0.
        Host.RunSeconds(1.05);
        Assert.Equal(1f, a.startFactor);
        Assert.Equal(0f, a.endFactor);
        Assert.True(a.progress < 0.1f);
        Host.RunSeconds(1.0);
        Assert.InRange(a.Factor, 0.4f, 0.6f);
    }

    [Fact]
    public void With_probability_one_every_decision_that_finds_the_effect_stopped_plays_it_and_the_next_stops_it()
    {
        var snow = new GameObject("Snow").AddComponent<ParticleSystem>();
        snow.PlayOnAwake = false;
        CloudsAnimator a = Animator(out _, snow, probability: 1);
        Assert.True(snow.IsPlaying, "the first decision, at start");
        a.effectDuration = 0.5f;
        // Brings the next decision forward into the coming steps. With probability 1 it stops the
        // playing effect, and the one about 0.5 s later starts it again.
        a.effectTimer = 0.01f;
        Host.Step(2);
        Assert.False(snow.IsPlaying);
        Host.RunSeconds(0.6);
        Assert.True(snow.IsPlaying);
    }

    [Fact]
    public void When_created_the_progress_lies_in_the_first_half_and_the_blend_heads_for_night()
    {
        // Start values are checked as ranges, so several fresh animators are tried.
        for (int i = 0; i < 5; i++)
        {
            CloudsAnimator a = Animator(out _);
            Assert.InRange(a.progress, 0f, 0.55f);
            Assert.Equal(1f, a.endFactor);
            Assert.InRange(a.duration, a.minChangeDuration, a.maxChangeDuration);
        }
    }
}
