/*
 * Drives the carousel home from boot to exit and checks what it leaves in the player's coins, the
 * saved preferences, the analytics and the scene. A test writes its preferences, remote documents
 * or clock first, because the boot reads them, then boots and presses the view's buttons or
 * dispatches events. Host.Step lets the result arrive before the checks. Tests that look at events
 * clear the recording just before the action in question, so that earlier events don't count.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Microsoft.Extensions.Time.Testing;
using Throttlevale.Game.Tests.Analytics;

namespace Throttlevale.Game.Tests.Garage;

/// <summary>The home with the bike carousel on a booted garage: the first glide, buying, leaving and the review prompt.</summary>
public sealed class GarageHomeTests : BootedHome
{
    /// <summary>
    /// Both properties search anew at each use, so they give the current object and only work once
    /// the home exists. Code that waits for the home calls Find itself and allows for null.
    /// </summary>
    private GarageMainMenuMediator Home => Find<GarageMainMenuMediator>()!;
    private GarageMainMenuView View => Find<GarageMainMenuView>()!;

    [Fact]
    public void The_first_opening_glides_from_the_last_bike_to_the_saved_one_at_50_units_a_second_behind_the_loading_screen()
    {
        // Stops the boot in mid-glide; waiting for the finished home would miss the movement.
        BootUntil(() => Find<GarageMainMenuMediator>() is { IsScrolling: true });
        int count = Holder.GarageBikesHolder.GarageBikes.Length;
        Assert.True(count > 1);
        PreloaderView preloader = EngineObject.FindFirstObjectByType<PreloaderView>(includeInactive: true)!;
        float start = Carousel.Position.X;
        // The first physics step of the glide has moved it one unit from the last bike.
        Assert.Equal(8.6f * (count - 1) - 1f, start, 2);
        Host.Step(10);
        // Ten physics steps of 0.02 s at 50 units per second.
        Assert.Equal(start - 10f, Carousel.Position.X, 2);
        Assert.True(preloader.panel!.ActiveSelf, "the loading screen stays while the carousel glides");

        Assert.True(Host.RunUntil(() => !Home.IsScrolling, 5));
        // The saved bike is the first one, whose slot is at 0.
        Assert.Equal(0f, Carousel.Position.X, 3);
        Assert.True(GarageMainMenuMediator.BikesPrewarmed);
        Assert.Equal(count, Holder.Bikes.Count(b => b is not null));
        Assert.Equal(2.5f, Holder.Bikes[0]!.Transform.LocalScale.X, 3);

        // A later opening in the same run shows the saved bike at once.
        View.GameObject.SetActive(false);
        Dispatcher.Dispatch(EventGlobal.E_GarageMainMenuSceneStart);
        Host.Step(2);
        Assert.False(Home.IsScrolling);
        Assert.Equal(0f, Carousel.Position.X, 3);
    }

    /// <summary>
    /// The second bike costs 1500: 1500 coins leave 0 and unlock it, while 1499 stay untouched and
    /// the store opens instead.
    /// </summary>
    [Theory]
    [InlineData(1500, true)]
    [InlineData(1499, false)]
    public void Exactly_the_price_buys_the_bike_and_one_coin_less_opens_the_store(int coins, bool bought)
    {
        BootHome();
        Player.TotalCoins = coins;
        View.nextBtn!.Press();
        Host.Step(5);
        Assert.Equal("Sprinter", View.bikeName!.Value);
        // Moving to the next bike may have been recorded too; from here only the purchase counts.
        Analytics.Events.Clear();

        View.buyOldBtn!.Press();
        Host.Step(3);

        Assert.Equal(bought, !Holder.GarageBikesHolder.GarageBikes[1].isLocked);
        Assert.Equal(bought ? 0 : 1499, Player.TotalCoins);
        // The bikes are saved only by a purchase, so the key's presence tells the two cases apart.
        Assert.Equal(bought, Prefs.HasKey(PrefsConst.GARAGE_BIKES));
        Assert.Equal(bought ? ["btn_garage_moto_buy"] : ["btn_garage_coins"], Analytics.Names.Where(n => n.StartsWith("btn_", StringComparison.Ordinal)));
        Assert.Equal(!bought, UIController.Instance.TryGetUIPanel(DialogNamesConst.STORE) is { ActiveSelf: true });
        // Bought: the buy buttons go and Play is on.
        Assert.Equal(bought, View.playBtnView!.PlayBtn!.Interactable);
    }

    /// <summary>
    /// Buying alone does not report a change of bike. The selection is checked after Back, in the
    /// preferences and in the garage model, and the recording is cleared after the purchase so that
    /// the single event has to come from leaving.
    /// </summary>
    [Fact]
    public void Leaving_on_a_bought_bike_makes_it_the_ridden_one_and_reports_the_change_once()
    {
        BootHome();
        Player.TotalCoins = 1500;
        View.nextBtn!.Press();
        View.buyOldBtn!.Press();
        Host.Step(3);
        Analytics.Events.Clear();

        View.backBtn!.Press();
        Host.Step(3);

        Assert.Equal(1, Prefs.GetInt(PrefsConst.GARAGE_SELECTED_BIKE));
        Assert.Equal(1, Game.BikesGarageModel.SelectedBikeIndex);
        AnalyticsEvent changed = Assert.Single(Analytics.Events, e => e.EventID == "action_bike_changed");
        Assert.Equal("bike=Sprinter", RecordedAnalytics.ParametersOf(changed));
        Assert.False(View.GameObject.ActiveSelf);
        Assert.NotNull(Find<MainMenuMediator>());
    }

    /// <summary>
    /// The next bike is still locked, so Back must neither select it nor report a change.
    /// </summary>
    [Fact]
    public void Leaving_while_looking_at_a_locked_bike_keeps_the_ridden_bike()
    {
        BootHome();
        View.nextBtn!.Press();
        Host.Step(2);
        Analytics.Events.Clear();

        View.backBtn!.Press();
        Host.Step(3);

        Assert.Equal(0, Prefs.GetInt(PrefsConst.GARAGE_SELECTED_BIKE));
        Assert.DoesNotContain("action_bike_changed", Analytics.Names);
    }

    [Fact]
    public void Play_leads_to_the_race_type_screen_and_switches_both_bike_holders_off()
    {
        StandIn(DialogNamesConst.RACE_TYPE);
        BootHome();
        bool raceType = false;
        // The listener is added after the boot, so the flag can be set only by what follows the
        // press.
        Dispatcher.AddListener(EventGlobal.E_RaceType, () => raceType = true);

        View.playBtnView!.PlayBtn!.Press();
        Host.Step(2);

        Assert.True(raceType);
        Assert.False(View.GameObject.ActiveSelf);
        Assert.False(Holder.BikesSelectorHolder!.ActiveSelf);
        Assert.False(Holder.CurrentBikeHolder!.ActiveSelf);
    }

    /// <summary>
    /// The boot adds one to the stored count: 1 becomes 2 and asks, 2 becomes 3 and doesn't, 3
    /// becomes 4 and asks. The second argument is true where no request may be sent.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_home_asks_for_a_review_once_a_run_in_launches_with_an_even_count(int sessionsBefore, bool never)
    {
        Prefs.SetInt(GameConstants.SESSIONS_COUNT, sessionsBefore);
        Prefs.Save();
        // Record from the moment the boot has installed its analytics, before the home opens.
        BootUntil(() => AnalyticsManager.GetInstance().analytics is AnalyticsImpl);
        Analytics = RecordedAnalytics.Install();
        Assert.True(Host.RunUntil(() => GarageMainMenuMediator.BikesPrewarmed, 10));
        Assert.Equal(sessionsBefore + 1, GameConstants.SessionsCount);
        Assert.Equal(never ? 0 : 1, Analytics.Names.Count(n => n == "action_rate_us_native_request"));
        Analytics.Events.Clear();

        // Opens the home again in the same run; even with an even count no second request may
        // follow.
        View.GameObject.SetActive(false);
        Dispatcher.Dispatch(EventGlobal.E_GarageMainMenuSceneStart);
        Host.Step(3);
        Assert.DoesNotContain("action_rate_us_native_request", Analytics.Names);
    }

    [Fact]
    public void A_running_offer_counts_down_on_the_home_and_hides_when_it_ends()
    {
        FakeTimeProvider clock = TestClock.Set("2026-05-01T10:00:00");
        WriteRemote(("special_offer", """{ "enabled": true, "available_on_session_number": 1, "timer_minutes": 120, "coins_amount": 5000, "bike_id": "bike_4" }"""));
        BootHome();
        Assert.True(View.specialOfferBtn!.GameObject.ActiveSelf);

        // The offer lasts 120 minutes or 7200 s. One second later 7199 s are left, which is 1 h,
        // 59 min and 59 s. The frames of the boot take nothing off, since the countdown follows
        // the fake clock.
        clock.Advance(TimeSpan.FromSeconds(1));
        Host.Step(1);
        Assert.Equal(("01:", "59:", "59"), (View.specialOfferTimerHours!.Value, View.specialOfferTimerMinutes!.Value, View.specialOfferTimerSeconds!.Value));

        // Now one second past the end: the button goes, and the seconds stop at zero instead of
        // running negative.
        clock.Advance(TimeSpan.FromMinutes(120));
        Host.Step(1);
        Assert.False(View.specialOfferBtn.GameObject.ActiveSelf);
        Assert.Equal("00", View.specialOfferTimerSeconds.Value);
    }

    [Fact]
    public void The_home_opens_its_configured_scenery_and_the_bikes_stand_at_its_spacing()
    {
        BootHome();
        Assert.NotNull(GameObject.Find(Content.GarageSceneries.Default + " (Clone)"));
        // Bike i stands at i times the spacing, so the first is at 0 and the carousel's position
        // can be compared directly with a bike's slot.
        for (int i = 0; i < Holder.Bikes.Count; i++)
            Assert.Equal(i * GarageMainMenuMediator.OffsetX, Holder.Bikes[i]!.Transform.LocalPosition.X, 3);
        // Input must be free again once the home is open.
        Assert.False(UIBlocker.Instance!._blocker!.ActiveSelf);
    }
}
