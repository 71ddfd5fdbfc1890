/*
 * Tests three pieces of track logic on hand-made objects: the manager that switches ramps on after
 * a delay, the reward text on a ramp, and the area that pushes a fast bike down. Remote settings
 * are given before the manager runs, and time passes only through the host. The push-down tests
 * rely on the player tag to tell the bike from other bodies.
 */
using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The ramps' manager and labels and the push-down area, on small fixtures with a stand-in bike body.</summary>
public sealed class TrackFeatureTests : GameDataTest
{
    public TrackFeatureTests()
    {
        // A fixed frame length makes the waits and the step counts below predictable: ten steps
        // are 0.2 s.
        Host.FrameSeconds = 0.02;
    }

    /// <summary>
    /// The tag defaults to "Untagged", so a box counts as the player only where a test asks for it.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Columns are the ramp setting, the helper setting and the expected numbers of ramps and
    /// helpers. The first row shows that the helper setting does nothing while ramps are off.
    /// </summary>
    public static TheoryData<bool, bool, int, int> FlagTable => new()
    {
        { false, true, 0, 0 },
        { false, false, 0, 0 },
        { true, false, 3, 0 },
        { true, true, 3, 2 },
    };

    [Theory]
    [MemberData(nameof(FlagTable))]
    public void The_manager_switches_its_ramps_on_two_seconds_after_the_start_one_a_frame_side_by_side(
        bool enabled, bool helperEnabled, int ramps, int helpers)
    {
        PlatformServices.RemoteConfig.SetDefault(GameConstants.IsTrampolinesEnabled, enabled);
        PlatformServices.RemoteConfig.SetDefault(GameConstants.IsTrampolinesHelperEnabled, helperEnabled);
        GameObject Off(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            return go;
        }
        GameObject?[] main = [Off("Ramp 0"), null, Off("Ramp 1"), Off("Ramp 2")];
        GameObject?[] helper = [Off("Helper 0"), Off("Helper 1")];
        TrampolineManager manager = new GameObject("Trampolines").AddComponent<TrampolineManager>();
        // Assigned after the component is added but before the first frame runs, so the manager
        // finds its lists when its delay is over.
        manager.trampolines = main;
        manager.trampolinesHelper = helper;
        int On(GameObject?[] list) => list.Count(go => go is { ActiveSelf: true });

        Host.RunSeconds(1.9);
        Assert.Equal((0, 0), (On(main), On(helper)));
        bool started = Host.RunUntil(() => On(main) > 0 || On(helper) > 0, 1);
        Assert.Equal(ramps > 0, started);
        // With ramps disabled the whole extra second passed without a change, and there is no
        // sequence left to check.
        if (!started) return;

        // The missing entry costs no frame: one object of each list per frame.
        for (int frame = 1; frame <= 4; frame++)
        {
            // For three ramps and two helpers the pairs run (1, 1), (2, 2), (3, 2), (3, 2). If the
            // null entry used up a frame, the second pair would show only one ramp.
            Assert.Equal((Math.Min(frame, ramps), Math.Min(frame, helpers)), (On(main), On(helper)));
            Host.Step();
        }
        Host.RunSeconds(1);
        Assert.Equal((ramps, helpers), (On(main), On(helper)));
    }

    [Theory]
    [InlineData(RaceType.Endless, 50, 1.6f, "+50")]
    [InlineData(RaceType.Endless, 120, 1.6f, "+120")]
    [InlineData(RaceType.Challenge, 50, 1.6f, "+1.6s")]
    [InlineData(RaceType.Career, 50, 2.25f, "+2.25s")]
    public void The_ramp_label_shows_the_coin_reward_in_endless_races_and_the_bonus_seconds_otherwise(
        RaceType raceType, int reward, float seconds, string expected)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // French writes a decimal comma, so a label formatted with the current culture would read
        // "+1,6s" and fail. The finally block restores the culture for later tests on the thread.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            var economy = new EconomicModelData { trampoline_reward = reward, trampoline_bonus_time = seconds };
            Assert.Equal(expected, TrampolineView.RewardLabel(raceType, economy));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        // Without economy data the label falls back to 50 coins or 1.6 seconds.
        Assert.Equal(raceType == RaceType.Endless ? "+50" : "+1.6s", TrampolineView.RewardLabel(raceType, null));
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(101f, true)]
    [InlineData(300f, true)]
    public void The_push_down_area_presses_a_bike_above_the_threshold_down_every_physics_step(float kmh, bool pushed)
    {
        // Long enough to hold the fastest case: 300 km/h is about 83 m/s, or roughly 20 units in
        // the twelve steps after the speed is set.
        Box("Area", new Vector3(0f, 0f, 0f), new Vector3(400f, 20f, 20f), trigger: true).AddComponent<PushDownArea>();
        GameObject bike = Box("Bike", new Vector3(-150f, 0f, 0f), Vector3.One, trigger: false, tag: TagConst.PLAYER);
        Rigidbody rb = bike.AddComponent<Rigidbody>();
        // Without gravity, a change in vertical speed can only come from the area.
        rb.UseGravity = false;
        Host.Step(3);
        // Physics speeds are in metres per second, so 100 km/h becomes about 27.8. That value
        // itself is not pushed; 101 is.
        rb.Velocity = new Vector3(kmh / 3.6f, 0f, 0f);
        Host.Step(2); // inside
        float before = rb.Velocity.Y;

        Host.Step(10);
        float gained = before - rb.Velocity.Y;
        // Ten steps add 10 of downward speed, so one step adds 1. Below the threshold the speed
        // must not change at all.
        if (pushed) Assert.Equal(10f, gained, 0.01f);
        else Assert.Equal(0f, gained);
    }

    [Fact]
    public void An_untagged_body_is_ignored_and_the_player_leaving_forgets_its_body()
    {
        PushDownArea area = Box("Area", Vector3.Zero, new Vector3(40f, 20f, 20f), trigger: true).AddComponent<PushDownArea>();
        // Sits in the middle of the area, so only its missing player tag keeps it from being
        // picked up.
        GameObject other = Box("Car", Vector3.Zero, Vector3.One, trigger: false);
        Rigidbody car = other.AddComponent<Rigidbody>();
        car.UseGravity = false;
        car.IsKinematic = true;
        Host.Step(3);
        Assert.False(area._isTriggered);

        GameObject bare = Box("Bike", new Vector3(0f, 0f, 5f), Vector3.One, trigger: false, tag: TagConst.PLAYER);
        Rigidbody mover = bare.AddComponent<Rigidbody>();
        mover.IsKinematic = true;
        Host.Step(3);
        Assert.True(area._isTriggered);
        Assert.NotNull(area._rigidbody);

        // The area is 20 deep around z 0, so z 60 is clearly outside and raises the exit.
        mover.Position = new Vector3(0f, 0f, 60f);
        Host.Step(3);
        // The flag and both references must be cleared together, or the area would go on holding a
        // body that has left.
        Assert.Equal((false, (Rigidbody?)null, (BikeController?)null), (area._isTriggered, area._rigidbody, area._bikeController));
    }
}
