/*
 * Dirties the static events and state of the vehicle code, resets the engine, then checks that
 * nothing carried over.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Tests.Vehicle;

public sealed class VehicleStaticsResetTests : HostedTest
{
    [Fact]
    public void Engine_reset_clears_the_static_events_and_state_of_the_vehicle_code()
    {
        int calls = 0;
        void Count() => calls++;
        WorldShift.OnMoveWorld += Count;
        CustomButtonControls.OnPlayerPressAcceleration += Count;
        CustomAccelerometerControls.OnPlayerPressAcceleration += Count;
        CrashSafeZone.IsInSafeZone = true;
        BikeController.BikeTransform = new GameObject("Bike").Transform;

        EngineRuntime.Reset();

        // Raises each of the three events again. Since they share one counter, a single surviving
        // subscription would make it non-zero.
        WorldShift.MoveWorld();
        new GameObject("Buttons").AddComponent<CustomButtonControls>().AccelerationHandlerOne();
        new GameObject("Tilt").AddComponent<CustomAccelerometerControls>().AccelerationHandlerOne();
        Assert.Equal(0, calls);
        Assert.False(CrashSafeZone.IsInSafeZone);
        Assert.Null(BikeController.BikeTransform);
    }
}
