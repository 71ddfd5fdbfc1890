/*
 * Opens the tuning panel over a booted race and checks the traffic both ways between its widgets
 * and the live bike. Open does the shared setup and returns the view; the tests then write to a
 * field or slider and read the result straight from Bike.Engine, Bike.Steer, the rear wheel or the
 * HUD's tilt controls. Numbers go through the Device culture in both directions, so the expected
 * texts match on a machine with a decimal comma too. The last test needs only the HUD, to see
 * whether its button is shown.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Tests.Race;
using Throttlevale.Game.Vehicle;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Overlays;

/// <summary>The development tuning panel over the booted race, opened by the HUD's bike-setup button.</summary>
public sealed class BikeSetupPanelTests : BootedRaceHud
{
    // The panel reads and writes numbers in the device's format.
    private static readonly CultureInfo Device = CultureInfo.CurrentCulture;

    /// <summary>
    /// Sets the player and the in-game status before calling the button's handler directly, so the
    /// panel opens even where the settings file leaves the button hidden. The step afterwards gives
    /// the panel a frame before it is looked up.
    /// </summary>
    private BikeSetupView Open()
    {
        BootRace();
        Game.InGameSceneModel.player = View;
        HudLogic.SetupView();
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        HudLogic.BikeSetupHandler();
        Host.Step();
        return EngineObject.FindFirstObjectByType<BikeSetupView>()!;
    }

    /// <summary>
    /// Finds an input field by its object's name, inactive ones included. Single makes a missing or
    /// doubled name fail here, not later as a wrong value.
    /// </summary>
    private static InputField Field(BikeSetupView view, string name) =>
        Assert.Single(view.GetComponentsInChildren<InputField>(includeInactive: true), f => f.GameObject.Name == name);

    [Fact]
    public void Opening_freezes_the_race_shows_the_live_values_and_changes_none()
    {
        BikeSetupView view = Open();
        EngineConfig engine = Bike.Engine;
        float maxRpm = engine.MaxRPM, torque = engine.MaxMotorTorque, abs = Bike.Steer.ABS;

        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(maxRpm.ToString(Device), view.MaxRPM.Text);
        Assert.Equal(abs.ToString(Device), view.Abs.Text);
        Assert.Equal(Hud.customAccelerometerControls!.MaxAngle.ToString(Device), view.MaxAngle.Text);
        // The same revs appear twice: the input field holds the plain number, this readout two
        // decimals.
        Assert.Equal(maxRpm.ToString("F2", Device), view.MaxRpm.Value);
        Assert.Equal(engine.EnableTurbo, view.EnableTurbo.IsOn);
        Assert.Equal((0f, 200f), (view.UpgradeERpm.Value, view.UpgradeERpm.MaxValue));
        // Compared with the values read after opening, so this shows that reading the widgets
        // writes nothing back.
        Assert.Equal((maxRpm, torque, abs), (engine.MaxRPM, engine.MaxMotorTorque, Bike.Steer.ABS));
        // Counts the public instance fields the view itself declares, so adding or removing one
        // fails here until the number is updated.
        Assert.Equal(28, typeof(BikeSetupView).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly).Length);
    }

    /// <summary>
    /// abs and tcs are held to 0..1, so 1.5 is stored as 1 and -2 as 0. The others are stored as
    /// typed, even a negative angle.
    /// </summary>
    [Theory]
    [InlineData("abs", 1.5f, 1f)]
    [InlineData("tcs", -2f, 0f)]
    [InlineData("helpDriftIntensity", 0.25f, 0.25f)]
    [InlineData("maxMotorTorque", 321.5f, 321.5f)]
    [InlineData("driftLimitAngle", -12f, -12f)]
    [InlineData("deadZone", 3f, 3f)]
    public void A_typed_number_is_stored_at_once_clamped_where_it_is_a_share(string field, float typed, float stored)
    {
        BikeSetupView view = Open();
        Field(view, field).Text = typed.ToString(Device);
        float actual = field switch
        {
            "abs" => Bike.Steer.ABS,
            "tcs" => Bike.Steer.TCS,
            "helpDriftIntensity" => Bike.Steer.HelpDriftIntensity,
            "maxMotorTorque" => Bike.Engine.MaxMotorTorque,
            "driftLimitAngle" => Bike.Steer.DriftLimitAngle,
            _ => Hud.customAccelerometerControls!.DeadZone,
        };
        Assert.Equal(stored, actual);
    }

    [Fact]
    public void Text_that_is_no_number_keeps_the_value_and_is_logged()
    {
        BikeSetupView view = Open();
        float before = Bike.Engine.MaxRPM;
        Field(view, "maxRPM").Text = "fast";
        Assert.Equal(before, Bike.Engine.MaxRPM);
        Assert.Single(TakeErrors(), e => e.Contains("not a number"));
    }

    [Fact]
    public void The_rpm_slider_at_200_gives_the_upgrade_maximum_with_its_cut_offs_and_shows_them()
    {
        BikeSetupView view = Open();
        BikeUpgradeGlobalConfig mapping = View.bikeUpgradeGlobalConfig!.Model!;
        view.UpgradeERpm.Value = 200f;
        float v = mapping.EMaxRpm.Max;
        // Both cut-offs follow the new maximum: if it were 12000, they would be 11980 and 11550.
        Assert.Equal((v, v - 20f, v - 450f), (Bike.Engine.MaxRPM, Bike.Engine.CutOffRPM, Bike.Engine.TargetCutOffRPM));
        Assert.Equal(v.ToString("F2", Device), view.MaxRpm.Value);
        Assert.Equal((v - 20f).ToString("F2", Device), view.CutOffRpm.Value);
        Assert.Equal((v - 450f).ToString("F2", Device), view.TargetCutOffRpm.Value);

        // Goes to 0 first, so that the move to 200 is a change wherever the slider began.
        view.UpgradeWheelsBrake.Value = 0f;
        view.UpgradeWheelsBrake.Value = 200f;
        Assert.Equal(mapping.WMaxBrakeTorque.Max.ToString("F2", Device), view.FrontWheelBrake.Value);
        Assert.Equal(mapping.WMaxBrakeTorque.Max, Bike.RearWheel.MaxBrakeTorque);
    }

    [Fact]
    public void Back_resumes_the_race_with_the_edits_in_force_and_the_back_key_does_nothing()
    {
        BikeSetupView view = Open();
        Field(view, "maxSteerAngle").Text = "31";
        Keys.Tap(Throttlevale.Input.Key.Escape);
        // The panel must still be open and the race frozen after the key; only the back button
        // closes it.
        Host.Step(2);
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        view.BackBtn.Press();
        Host.Step(2);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(31f, Bike.Steer.MaxSteerAngle);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("""{ "bike_setup": true }""", true)]
    [InlineData("""{ "bike_setup": false }""", false)]
    public void The_hud_shows_its_bike_setup_button_only_when_the_settings_file_asks(string? settings, bool shown)
    {
        // Written before the boot, so the file is there when the HUD decides on the button. A null
        // case leaves no file, which must hide the button as false does.
        if (settings is not null) WriteFile("settings.json", settings);
        BootRace();
        Assert.Equal(shown, Hud.bikeSetupBtn!.GameObject.ActiveSelf);
    }
}
