/*
 * Checks when a sudden velocity change counts as a crash, when the vehicle records its position,
 * and what a world shift and a reset do to it. The tests take a rig from CarRig, write state
 * straight onto the car and its rigid body, step the host by hand and read the result. The
 * safe-zone flag is static, so it is cleared in the constructor and again after the impact test.
 */
using System.Numerics;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Tests.Vehicle;

public sealed class ImpactSnapshotTests : HostedTest
{
    public ImpactSnapshotTests()
    {
        Host.FrameSeconds = 0.02;
        CarRig.Floor();
        CrashSafeZone.IsInSafeZone = false;
    }

    // Threshold 100: a horizontal change above 10 per step crashes only on the ground outside a safe zone.
    [Theory]
    [InlineData(0f, 0f, 11f, true, false, true)]
    [InlineData(7f, 0f, 7f, true, false, false)]   // 98: below the threshold
    [InlineData(8f, 0f, 8f, true, false, true)]    // 128
    [InlineData(0f, 30f, 0f, true, false, false)]  // vertical only
    [InlineData(0f, 0f, 11f, false, false, false)] // airborne
    [InlineData(0f, 0f, 11f, true, true, false)]   // safe zone
    public void Impact_test_counts_the_horizontal_change_of_local_velocity(float x, float y, float z, bool grounded, bool safe, bool crash)
    {
        var (car, driver) = grounded ? CarRig.Car(new Vector3(0f, 0.7f, 0f)) : CarRig.Floating();
        Host.Step(grounded ? 100 : 2);
        int crashes = 0;
        // Subscribed after the car has settled, so a jolt from landing is not counted.
        car.OnCrashAction += () => crashes++;
        CrashSafeZone.IsInSafeZone = safe;
        // Written between steps, so the next step sees the whole jump at once: 8 and 8 give 64 +
        // 64 = 128, over 100.
        car.RB.Velocity = new Vector3(x, y, z);
        Host.Step();
        Assert.Equal(crash, car.InCrash);
        Assert.Equal(crash, car.BlockControl);
        Host.Step(5);
        Assert.Equal(crash ? 1 : 0, crashes);
        CrashSafeZone.IsInSafeZone = false;
    }

    [Fact]
    public void Snapshots_start_at_once_skip_the_crash_step_and_go_on_every_half_second_while_crashed()
    {
        var (car, _) = CarRig.Floating();
        car.RB.Velocity = new Vector3(0f, 0f, 5f);
        Host.Step();
        Assert.Equal(new Vector3(0f, 100f, 0f), car.LastPosition);
        Vector3 first = car.LastPosition;
        // At 0.02 s a step these 24 end 0.48 s after the first snapshot; one more step reaches 0.5
        // s and takes the second.
        Host.Step(24);
        Assert.Equal(first, car.LastPosition);
        Host.Step();
        Assert.Equal(first, car.PreviousPosition);
        Assert.True(car.LastPosition.Z > first.Z);

        car.InCrash = true;
        Vector3 atCrash = car.LastPosition;
        Host.Step(25);
        Assert.Equal(atCrash, car.PreviousPosition);
    }

    [Fact]
    public void World_shift_moves_the_vehicle_by_512_on_x_and_reset_returns_to_neutral_idle()
    {
        var (car, _) = CarRig.Floating();
        car.Transform.Position = new Vector3(600f, 100f, 3f);
        // The body gets the same position as the transform, so the two agree before the shift.
        car.RB.Position = car.Transform.Position;
        car.RB.Velocity = new Vector3(0f, 0f, 4f);
        WorldShift.MoveWorld();
        Assert.Equal(new Vector3(88f, 100f, 3f), car.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 4f), car.RB.Velocity);

        car.CurrentGear = 3;
        car.InCrash = car.BlockControl = true;
        car.ResetVehicle();
        Assert.Equal((0, false, false, 700f), (car.CurrentGear, car.InCrash, car.BlockControl, car.EngineRPM));
    }
}
