/*
 * Covers the screens around the turntable: bike upgrades, the classic home and the swipe garage
 * opened from it. Most tests first write the remote flag that selects the classic home, then boot,
 * since the home is chosen during the boot. They act through buttons, events or the mediators
 * directly, step the host, and compare the turntable, the carousel and the saved selection. Fifty
 * steps here make one second, which the spin test's rates rely on.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Tests.Garage;

/// <summary>The upgrade screen, the classic home with its turntable, and the swipe garage on a booted garage.</summary>
public sealed class GarageScreensTests : BootedHome
{
    /// <summary>
    /// Remote value for the flag is_home_as_garage; it makes the boot open the classic home instead
    /// of the carousel.
    /// </summary>
    private const string Classic = "false";

    [Fact]
    public void Buying_power_at_195_of_200_for_300_of_1000_coins_reaches_200_leaves_700_and_plays_one_effect()
    {
        // Power starts five short of its maximum, so one purchase must stop at 200. The brakes'
        // 12.5 shows how fractions are displayed: as 12, not 13.
        WriteRemote((GameConstants.IsBikeUpgradeEnabled, "true"),
            ("bike_1", """{ "bikeUpgradeConfig": { "power": { "value": 195, "max": 200, "price": 300 }, "speed": { "value": 10, "max": 100, "price": 50 }, "brakes": { "value": 12.5, "max": 100, "price": 60 } } }"""));
        BootHome();
        Player.TotalCoins = 1000;
        GarageMainMenuView home = Find<GarageMainMenuView>()!;
        Assert.True(home.bikeUpgradeBtnHolder!.ActiveSelf);
        home.bikeUpgradeBtn!.Press();
        Host.Step(4);
        BikeUpgradeView view = Find<BikeUpgradeView>()!;
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal(("195/200", "300", "12/100"), (view.powerProgressText!.Value, view.powerCoinsText!.Value, view.brakesProgressText!.Value));
        // Opening the upgrade screen puts exactly one bike on the turntable.
        Assert.Single(Children(Turntable));
        int effects = 0;
        // Subscribed just before the press, so the count covers this purchase.
        BikeUpgradeBuyPowerCommand.OnSuccess += () => effects++;

        view.buyPowerBtn!.button!.Press();

        Assert.Equal("200/200", view.powerProgressText.Value);
        Assert.Equal(700, Player.TotalCoins);
        Assert.Equal("700", view.coinTxt!.Value);
        Assert.False(view.buyPowerBtn.button.Interactable);
        Assert.True(view.buyPowerBtn.nonInteractableObjs[0].ActiveSelf);
        Assert.Equal(1, effects);
        Assert.True(Holder.upgradeParticle!.IsPlaying);
        // The flash is caught after three steps while it glows; 60 steps later it must have
        // returned to black.
        Host.Step(3);
        Material lit = Game.BikesGarageModel.BikeClickHandler!.bikeRenderers[0].SharedMaterials[0]!;
        Assert.NotEqual(Color.Black, lit.GetColor(BikeClickHandler.EmissionColor));
        Host.Step(60);
        Assert.Equal(Color.Black, lit.GetColor(BikeClickHandler.EmissionColor));

        // At the maximum a second press changes nothing.
        view.buyPowerBtn.button.Press();
        Assert.Equal(700, Player.TotalCoins);
    }

    [Fact]
    public void The_classic_home_puts_the_ridden_bike_on_the_turntable_turned_away_from_the_carousel()
    {
        WriteRemote(("is_home_as_garage", Classic));
        BootHome();
        Assert.NotNull(Find<MainMenuMediator>());
        Assert.False(Holder.BikesSelectorHolder!.ActiveSelf);
        Assert.True(Holder.CurrentBikeHolder!.ActiveSelf);
        GameObject bike = Assert.Single(Children(Turntable)).GameObject;
        Assert.Equal(2.5f, bike.Transform.LocalScale.X, 3);
        // The model has to refer to the very object on the turntable, since upgrades reach the
        // bike's click handler through the model.
        Assert.Same(bike, Game.BikesGarageModel.SelectedBikeModel);
        Assert.NotNull(Game.BikesGarageModel.BikeClickHandler);
        Assert.False(UIBlocker.Instance!._blocker!.ActiveSelf);
    }

    [Fact]
    public void Repeated_bike_changes_leave_one_turntable_bike()
    {
        WriteRemote(("is_home_as_garage", Classic));
        BootHome();
        // Asks for bikes 0, 1, 2 and 0 without a step between, so that loads overlap. A load that
        // finishes late must not leave its bike beside the newer one.
        for (int i = 0; i < 4; i++) Dispatcher.Dispatch(EventGlobal.E_ChangeMainMenuBike, new ChangeMainMenuBikeCommand.InData(i % 3));
        Host.Step(3);
        Dispatcher.Dispatch(EventGlobal.E_ChangeMainMenuBike, new ChangeMainMenuBikeCommand.InData(2));
        Host.Step(1);
        // Without a payload the change goes back to the selected bike, here the first. The
        // requests with an index only changed what was shown, as the index checked at the end is
        // still 0.
        Dispatcher.Dispatch(EventGlobal.E_ChangeMainMenuBike);
        Host.Step(4);

        Transform only = Assert.Single(Children(Turntable));
        Assert.StartsWith("bike_1", only.GameObject.Name);
        Assert.Equal(0, Game.BikesGarageModel.SelectedBikeIndex);
    }

    /// <summary>
    /// The turntable turns against the drag by a fifth of its distance, and the speed is the
    /// distance with its sign reversed: -50 gives a turn of 10 and a speed of 50, which falls to 5
    /// after a second.
    /// </summary>
    [Theory]
    [InlineData(-50f, 10f, 50f)]
    [InlineData(25f, -5f, -25f)]
    public void A_drag_turns_the_turntable_at_once_and_its_spin_decays_to_a_tenth_each_second(float dx, float turn, float velocity)
    {
        WriteRemote(("is_home_as_garage", Classic));
        BootHome();
        MainMenuMediator home = Find<MainMenuMediator>()!;
        float before = YawOf(Turntable);

        home.Spin.Drag(Turntable, dx);

        Assert.Equal(turn, Angle(YawOf(Turntable) - before), 2);
        Assert.Equal(velocity, home.Spin.Velocity, 3);
        Host.Step(50);
        Assert.Equal(velocity * 0.1f, home.Spin.Velocity, 1);
        Assert.True(home.Spin.PlayerIsRotating);
        // Five seconds after the drag the hand spin is over.
        Host.Step(205);
        Assert.False(home.Spin.PlayerIsRotating);
        // Back on the auto-spin: 10 degrees a second.
        float at = YawOf(Turntable);
        Host.Step(50);
        Assert.Equal(10f, Angle(YawOf(Turntable) - at), 1);
    }

    [Fact]
    public void The_swipe_garage_keeps_its_selection_between_windows_and_stops_a_fling_at_the_ends()
    {
        WriteRemote(("is_home_as_garage", Classic));
        BootHome();
        Find<MainMenuView>()!.garageBtn!.Press();
        Host.Step(2);
        GarageScreenMediator garage = Find<GarageScreenMediator>()!;
        Assert.Equal(0, garage.SelectedBikeIndex);
        // Slots are 5.6 apart, narrower than on the carousel home, so the bikes must have been
        // moved when this screen opened.
        for (int i = 0; i < Holder.Bikes.Count; i++)
            Assert.Equal(i * GarageScreenMediator.OffsetX, Holder.Bikes[i]!.Transform.LocalPosition.X, 3);

        // Slot 1 is at 5.6. The position 7.7 is 2.1 away from it and leaves the old selection
        // standing; 5.0 is only 0.6 away and selects it.
        garage.ApplySelectionWindow(7.7f);
        Assert.Equal(0, garage.SelectedBikeIndex);
        garage.ApplySelectionWindow(5.0f);
        Assert.Equal(1, garage.SelectedBikeIndex);
        Assert.Equal("Sprinter", Find<GarageScreenView>()!.bikeName!.Value);
        // The selected bike is locked, so it can't be played.
        Assert.False(Find<GarageScreenView>()!.playBtn!.Interactable);

        // A fling far to the right stops at the last slot, then glides onto the selected bike.
        garage.Drag(-4000f);
        garage.EndDrag();
        // The fling has to end before the range is checked, as the glide onto the selected bike
        // follows it. The small margin allows for rounding.
        Assert.True(Host.RunUntil(() => garage.Velocity == 0f, 10));
        float last = (Holder.Bikes.Count - 1) * 5.6f;
        Assert.InRange(Carousel.Position.X, 0f, last + 0.001f);
        Host.Step(120);
        Assert.Equal(garage.SelectedBikeIndex * 5.6f, Carousel.Position.X, 2);
    }

    [Fact]
    public void Leaving_the_swipe_garage_on_a_locked_bike_keeps_the_ridden_bike_and_reloads_it_on_the_turntable()
    {
        WriteRemote(("is_home_as_garage", Classic));
        BootHome();
        Find<MainMenuView>()!.garageBtn!.Press();
        Host.Step(2);
        GarageScreenView view = Find<GarageScreenView>()!;
        // Shows the locked second bike, so that Back has a choice to discard.
        view.nextBtn!.Press();
        Host.Step(2);
        Analytics.Events.Clear();

        view.backBtn!.Press();
        Host.Step(4);

        Assert.Equal(0, Prefs.GetInt(PrefsConst.GARAGE_SELECTED_BIKE));
        Assert.DoesNotContain("action_bike_changed", Analytics.Names);
        Assert.StartsWith("bike_1", Assert.Single(Children(Turntable)).GameObject.Name);
    }

    [Fact]
    public void A_tap_on_the_selected_swipe_garage_bike_is_reported_and_one_beside_the_bikes_is_not()
    {
        WriteRemote(("is_home_as_garage", Classic));
        BootHome();
        Find<MainMenuView>()!.garageBtn!.Press();
        Host.Step(2);
        GameObject selected = Holder.Bikes[0]!;
        // Aims 0.8 above the bike's origin to hit its body. The second tap keeps the same x but
        // uses a y of -400, off the screen, so it meets no bike.
        Vector3 centre = Camera.Main!.WorldToScreenPoint(selected.Transform.Position + new Vector3(0f, 0.8f, 0f));
        Analytics.Events.Clear();

        Assert.True(BikeTap.Press(new Vector2(centre.X, centre.Y), Holder.Bikes));
        Assert.False(BikeTap.Press(new Vector2(centre.X, -400f), Holder.Bikes));

        Assert.Equal(["btn_garage_bike_click"], Analytics.Names);
    }

    /// <summary>
    /// Copies the children into an array, so xUnit can check that there is exactly one.
    /// </summary>
    private static Transform[] Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild).ToArray();

    /// <summary>
    /// Wraps an angle into the range from -180 up to, but not including, 180, so a turn across zero
    /// keeps its size. From 355 to 5 the difference is -350; adding 540 gives 190, and taking off
    /// 180 gives 10.
    /// </summary>
    private static float Angle(float degrees) => (degrees % 360f + 540f) % 360f - 180f;
}
