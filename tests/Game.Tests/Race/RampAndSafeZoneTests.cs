/*
 * Boots the test road and checks two trigger volumes against the bike: the safe zone, which keeps
 * a static flag, and the ramp, which reports a jump when the bike leaves it. In the first three
 * tests the trigger is moved over the bike and away again, so entry and exit happen at chosen
 * moments without riding. The last test builds real track features and rides over them with the
 * throttle key. Physics must be stepped after each move, because entries and exits are only
 * noticed while the host runs.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Input;
using Throttlevale.Services;
using Throttlevale.Game.Race;
using Throttlevale.Game.Tests.PlayerView;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The crash-safe zone and the ramp trigger with the game booted on "test-road" and its bike.</summary>
public sealed class RampAndSafeZoneTests : BootedTestRoad
{
    private const string Elsewhere = "ramp-tests-elsewhere";

    /// <summary>
    /// Well below and to the side of the road, so a trigger parked here overlaps neither the bike
    /// nor the road.
    /// </summary>
    private static readonly Vector3 Far = new(0f, -200f, 200f);

    private static GameObject Trigger<T>(string name, Vector3 at) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 4f, 6f);
        box.IsTrigger = true;
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// Teleports the trigger instead of the bike. The transform sync hands the new position to
    /// physics, and the three steps give it time to raise the enter or exit before the caller
    /// asserts.
    /// </summary>
    private void Move(GameObject zone, Vector3 at)
    {
        zone.Transform.Position = at;
        PhysicsWorld.SyncTransforms();
        Host.Step(3);
    }

    public static TheoryData<string> Endings => ["restart", "race end", "destroyed", "unload"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_safe_zone_flag_follows_the_bike_in_and_out_and_is_false_after_the_race_ends_while_inside(string ending)
    {
        // An empty scene, registered up front so that the "unload" case has somewhere to go.
        SceneManager.Register(Elsewhere, () => { });
        Boot();
        Vector3 bike = Bike.Transform.Position;
        GameObject zone = Trigger<CrashSafeZone>("SafeZone", Far);
        Host.Step(2);
        Assert.False(CrashSafeZone.IsInSafeZone);

        Move(zone, bike);
        Assert.True(CrashSafeZone.IsInSafeZone, "inside");
        Move(zone, Far);
        Assert.False(CrashSafeZone.IsInSafeZone, "left");
        Move(zone, bike);
        Assert.True(CrashSafeZone.IsInSafeZone, "inside again");

        switch (ending)
        {
            case "restart":
                GameController.RaiseGameRestart();
                break;
            case "race end":
                Game.GameEnd(new EndGameData(false, false, false, false, false));
                break;
            case "destroyed":
                EngineObject.Destroy(zone);
                break;
            // Reached by "unload" alone, the one entry of Endings without its own case.
            default:
                Host.LoadScene(Elsewhere);
                break;
        }
        // The zone was last placed on the bike and is not moved off it, so the flag can only turn
        // false through the ending itself.
        Host.Step(3);
        Assert.False(CrashSafeZone.IsInSafeZone, "no exit happened, yet the flag is clear");
    }

    [Fact]
    public void A_ramp_reports_once_when_the_airborne_bike_leaves_it_and_again_only_after_its_re_arm_time()
    {
        Boot();
        // The bike held in the air above the road, so every report counts as a jump.
        Rigidbody body = Bike.BikeRigidbody;
        Place(new Vector3(100f, 6f, -1.75f));
        // Kinematic, so gravity does not pull the bike back to the road during the waits below,
        // which add up to more than two seconds.
        body.IsKinematic = true;
        Host.Step(3);
        Assert.False(Bike.VehicleIsGrounded);
        Vector3 bike = Bike.Transform.Position;
        GameObject ramp = Trigger<TrampolineTrigger>("Ramp", Far);
        TrampolineTrigger trigger = ramp.GetComponent<TrampolineTrigger>()!;
        int Jumps() => Player.Level.TrampolineJumpCount;
        // Jumps are compared with this starting count, so the test does not depend on the player
        // beginning at zero.
        int start = Jumps();

        // Something else leaving the trigger neither reports nor arms the timer.
        var car = new GameObject("Car");
        // 30 away from the parked ramp, which is 6 deep, so the car is touched only when the ramp
        // is moved onto it.
        car.Transform.Position = Far + new Vector3(0f, 0f, 30f);
        car.AddComponent<BoxCollider>().Size = Vector3.One;
        Rigidbody carBody = car.AddComponent<Rigidbody>();
        carBody.IsKinematic = true;
        Move(ramp, car.Transform.Position);
        Move(ramp, Far);
        Assert.Equal((start, false), (Jumps(), trigger._isTriggered));

        Move(ramp, bike);
        // Entering alone reports nothing; the count rises with the exit on the next move.
        Assert.Equal(start, Jumps());
        Move(ramp, Far);
        Assert.Equal(start + 1, Jumps());
        Assert.True(trigger._isTriggered);

        Host.RunSeconds(1.3);
        Move(ramp, bike);
        Move(ramp, Far); // 1.5 s after the report
        Assert.Equal(start + 1, Jumps());

        // This exit falls inside the 2 s and must not restart the timer. The wait ends about 2.4 s
        // after the report but only 0.9 s after the ignored exit, so a restarted timer would still
        // hold the flag set.
        Host.RunSeconds(0.9);
        Assert.False(trigger._isTriggered, "re-armed after 2 s");
        Move(ramp, bike);
        Move(ramp, Far); // about 2.5 s after the first report
        Assert.Equal(start + 2, Jumps());
    }

    [Fact]
    public void A_ramp_left_by_a_bike_on_the_ground_reports_but_the_jump_does_not_count()
    {
        Boot();
        Assert.True(Bike.VehicleIsGrounded);
        int start = Player.Level.TrampolineJumpCount;
        GameObject ramp = Trigger<TrampolineTrigger>("Ramp", Bike.Transform.Position);
        // The ramp is created on top of the bike, and these steps let the entry register before
        // the ramp is taken away.
        Host.Step(3);
        Move(ramp, Far);
        // The flag shows that the trigger did fire, so the unchanged count below comes from the
        // bike being grounded and not from a missed exit.
        Assert.True(ramp.GetComponent<TrampolineTrigger>()!._isTriggered);
        Assert.Equal(start, Player.Level.TrampolineJumpCount);
    }

    [Fact]
    public void Riding_over_a_desert_ramp_counts_one_jump_and_the_landing_inside_its_safe_zone_does_not_crash()
    {
        Boot();
        // Set before the features are built, because the ramps' manager switches nothing on while
        // this setting is false.
        PlatformServices.RemoteConfig.SetDefault(GameConstants.IsTrampolinesEnabled, true);
        // The first ramp of the variant lies in the rightmost lane, 50 ahead of the bike.
        TrackFeatures.Ramp ramp = TrackFeatures.RampsOf(GameTemplateConst.MotorwayDesert2, 0)[0];
        var segment = new GameObject("Segment");
        // Shifts the segment so that the ramp starts at world x 50 whatever its own offset is:
        // with ramp.X at 120 the segment goes to -70, and -70 + 120 = 50.
        segment.Transform.Position = new Vector3(50f - ramp.X, 0f, 0f);
        TrackFeatures.Build(segment, GameTemplateConst.MotorwayDesert2, 0);
        // Lanes can bend along a segment, so the lane's z is asked for at the ramp's own x. The
        // segment sits at z 0, which makes the result usable as a world position.
        float lane = RoadShape.LaneZ(GameTemplateConst.MotorwayDesert2, ramp.Lane, ramp.X);
        Place(new Vector3(-10f, 0.7f, lane));
        // The manager waits two seconds before it switches ramps on, so the bike must not set off
        // earlier.
        Host.RunSeconds(2.5);
        GameObject deck = Assert.Single(segment.GetComponentsInChildren<TrampolineView>(true), v => v.GameObject.Name == "Trampoline").GameObject;
        Assert.True(deck.ActiveSelf, "switched on by its manager");

        int start = Player.Level.TrampolineJumpCount;
        float top = 0f;
        Keys.Press(Key.W);
        // The wait also ends on a loss, so a true result does not yet mean a clean ride; the check
        // for empty Losses afterwards tells the two apart.
        Assert.True(Host.RunUntil(() =>
        {
            top = MathF.Max(top, Bike.Transform.Position.Y);
            return Bike.Transform.Position.X > 110f || Losses.Count > 0;
        }, 20), "rides past the landing");
        Keys.Release(Key.W);
        Assert.Empty(Losses);
        TrampolineTrigger trigger = deck.GetComponentInChildren<TrampolineTrigger>()!;
        Assert.True(start + 1 == Player.Level.TrampolineJumpCount, $"one jump: top {top:0.00}, x {Bike.Transform.Position.X:0.0}, z {Bike.Transform.Position.Z:0.00}, speed {Bike.CurrentSpeed:0.0}, reported {trigger._isTriggered}");
        // The bike was placed at height 0.7, so 1.6 asks for a real flight and not just a bump on
        // the road.
        Assert.True(top > 1.6f, $"flew: top {top:0.00}");
        Assert.False(CrashSafeZone.IsInSafeZone, "left the zone");
    }
}
