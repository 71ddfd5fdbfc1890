/*
 * Checks which lights of a bike are lit, and which switch events they raise, as gears, brakes,
 * keys and direct calls change them. Most tests start from Rig, which builds a bike with its light
 * set and records the switch events in _events. They then act, step the host where frame work is
 * needed, and compare the lit flags or the event list. Rig empties that list once the start-up
 * frame has run, so what a test finds there comes from its own actions.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Tests.Vehicle;
using Throttlevale.Game.Vehicle;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.VehicleExtras;

/// <summary>The light set of a bike: brake, reverse and turn signals, and the desktop light keys.</summary>
public sealed class LightTests : HostedTest
{
    private readonly ScriptedInput _keys = new();
    private readonly List<(CarLightType, bool)> _events = [];

    public LightTests()
    {
        // At 0.02 s a frame, Host.Step(10) below lasts 0.2 s of game time.
        Host.FrameSeconds = 0.02;
        InputSystem.Install(_keys);
    }

    /// <summary>A bike with the race bike's light markers, on a floor, with its lights added.</summary>
    private (BikeController bike, TestDriver driver, CarLightingExt lights) Rig()
    {
        BikeRig.Floor();
        (BikeController bike, TestDriver driver) = BikeRig.Bike(new Vector3(0f, 0.4f, 0f), b =>
        {
            foreach ((string name, Vector3 at) in new[]
                     {
                         (BikeTemplates.HeadLight, new Vector3(0f, 0.5f, 0.8f)), (BikeTemplates.BrakeLight, new Vector3(0f, 0.4f, -0.8f)),
                         (BikeTemplates.LeftIndicator, new Vector3(-0.14f, 0.37f, -0.78f)), (BikeTemplates.RightIndicator, new Vector3(0.14f, 0.37f, -0.78f)),
                     })
            {
                // The markers must hang under the bike before BikeLights.Add runs. None stands for
                // the reverse light, yet the first test still expects exactly one of those.
                var marker = new GameObject(name);
                marker.Transform.SetParent(b.Transform, false);
                marker.Transform.LocalPosition = at;
            }
        });
        CarLightingExt lights = BikeLights.Add(bike.GameObject);
        // Subscribed before the first step, so start-up switches land in the list too; they are
        // cleared after that step.
        lights.OnSetActiveLight += (kind, on) => _events.Add((kind, on));
        Host.Step();
        _events.Clear();
        return (bike, driver, lights);
    }

    /// <summary>
    /// Copies the lit flags in list order, so an assert checks the number of lights as well as
    /// their state: [true] means exactly one light, and it is lit.
    /// </summary>
    private static bool[] Shown(List<CarLight> lights) => lights.Select(l => l.IsOn).ToArray();

    [Fact]
    public void The_bike_gets_one_light_of_each_kind_head_light_on_and_the_rest_off_after_the_start_cycle()
    {
        var (_, _, lights) = Rig();
        Assert.Equal([true], Shown(lights.MainLights));
        Assert.Equal([false], Shown(lights.BrakeLights));
        Assert.Equal([false], Shown(lights.ReverseLights));
        Assert.Equal([false], Shown(lights.LeftTurnLights));
        Assert.Equal([false], Shown(lights.RightTurnLights));
        Assert.Equal(TurnsStates.Off, lights.CurrentTurnsState);
        // A second Add on the same object hands back the existing component instead of a new one.
        Assert.Same(BikeLights.Add(lights.GameObject), lights);
    }

    [Fact]
    public void Turn_signals_blink_switch_sides_and_go_off_when_asked_again()
    {
        var (_, _, lights) = Rig();
        // The lamp lights within the call, with no step between it and the assert.
        lights.TurnsEnable(TurnsStates.Left);
        Assert.Equal([true], Shown(lights.LeftTurnLights));
        // A blink of 0.5 s lit and 0.5 s dark, for example, fits both checks: it is dark at 0.6 s
        // and lit again at 1.1 s.
        Host.RunSeconds(0.6);
        Assert.Equal([false], Shown(lights.LeftTurnLights));
        Host.RunSeconds(0.5);
        Assert.Equal([true], Shown(lights.LeftTurnLights));

        lights.TurnsEnable(TurnsStates.Right);
        Assert.Equal([false], Shown(lights.LeftTurnLights));
        Assert.Equal([true], Shown(lights.RightTurnLights));

        // Asking for the side that is already signalling turns it off.
        lights.TurnsEnable(TurnsStates.Right);
        Assert.Equal([false], Shown(lights.RightTurnLights));
        Assert.Equal(TurnsStates.Off, lights.CurrentTurnsState);
        // Neither the blinking nor the left lamp going dark on the change of side raises an event.
        // Only the three requests do.
        Assert.Equal([(CarLightType.TurnLeft, true), (CarLightType.TurnRight, true), (CarLightType.TurnRight, false)], _events);

        _events.Clear();
        lights.TurnsEnable(TurnsStates.Off);
        Assert.Empty(_events);
        lights.TurnsEnable(TurnsStates.Alarm);
        Assert.Equal([true, true], Shown(lights.ActiveTurns));
    }

    [Fact]
    public void The_reverse_lights_follow_every_gear_change_and_the_brake_lights_switch_once_per_change()
    {
        var (bike, driver, lights) = Rig();
        // No step runs here, so the events come from setting the gear itself. Going from 1 to 2
        // still reports Reverse off, hence four events for four gears.
        foreach (int gear in new[] { 1, 2, -1, 1 }) bike.CurrentGear = gear;
        Assert.Equal([(CarLightType.Reverse, false), (CarLightType.Reverse, false), (CarLightType.Reverse, true), (CarLightType.Reverse, false)], _events);

        bike.CurrentGear = 0;
        driver.Acceleration = 1f;
        Host.RunSeconds(2);
        // Drops the events of the two-second ride, so the count below covers only the braking.
        _events.Clear();
        driver.Acceleration = 0f;
        driver.BrakeReverse = 0.3f;
        Host.Step(10);
        Assert.True(lights.InBrake);
        Assert.Equal([true], Shown(lights.BrakeLights));
        // The brake is held for ten frames, but only the change to lit may raise an event.
        Assert.Equal(1, _events.Count(e => e == (CarLightType.Brake, true)));

        driver.BrakeReverse = 0f;
        Host.Step(2);
        Assert.Equal([false], Shown(lights.BrakeLights));
    }

    [Fact]
    public void L_Z_and_X_switch_the_head_light_and_the_signals()
    {
        var (_, _, lights) = Rig();
        _keys.Press(Key.L);
        // The step between press and release gives a frame in which the key is seen down.
        Host.Step();
        _keys.Release(Key.L);
        Host.Step();
        Assert.Equal([false], Shown(lights.MainLights));

        _keys.Press(Key.Z);
        Host.Step();
        _keys.Release(Key.Z);
        Assert.Equal(TurnsStates.Left, lights.CurrentTurnsState);
        // X goes down while the left signal is still on, so this checks a direct change of side,
        // not a start from off.
        _keys.Press(Key.X);
        Host.Step();
        _keys.Release(Key.X);
        Host.Step();
        Assert.Equal(TurnsStates.Right, lights.CurrentTurnsState);

        _keys.Press(Key.L);
        Host.Step();
        Assert.Equal([true], Shown(lights.MainLights));
    }

    [Fact]
    public void A_vehicle_without_lights_or_car_takes_every_call_harmlessly()
    {
        var go = new GameObject("Bare");
        CarLightingExt lights = go.AddComponent<CarLightingExt>();
        Host.Step(2);
        // These calls pass by not throwing. The asserts after them add that asking for the main
        // lights on an object without any does not report them as on.
        lights.TurnsEnable(TurnsStates.Left);
        lights.SwitchMainLights();
        lights.SwithOffAllLights();
        lights.Car = null;
        Host.Step(2);
        Assert.False(lights.InBrake);
        Assert.False(lights.MainLightsIsOn);
        new GameObject("Empty").AddComponent<CarLight>().Switch(true, true);
    }
}
