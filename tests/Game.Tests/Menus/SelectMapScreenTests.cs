/*
 * Runs the map selection screen inside a booted garage and checks what it shows, stores and sends.
 * A test first writes prefs, remote values or settings, since BootMenus and the opening that
 * follows work from them, then opens the screen through OpenMaps and presses the widgets of the
 * returned view. Results are read back from shared state outside the view: Prefs, the player's
 * coins, the dispatched events, and the selected map and race scene held by UIController.Instance.
 * The last test leaves the screen out and calls the play gate directly.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Menus;

/// <summary>The endless map selection on a booted garage: card states, buying a map, and Play through the play gate.</summary>
public sealed class SelectMapScreenTests : BootedMenus
{
    private SelectMapScreenView OpenMaps() => Open<SelectMapScreenView>(EventGlobal.E_SelectMap);

    // Card, stored best score (null: none), bought, best-score flow -> shown parts and texts.
    [Theory]
    [InlineData(0, 0, false, true, "open", "0", true)]
    [InlineData(0, null, false, true, "open", "- 0 -", false)]
    [InlineData(1, null, false, true, "locked 2\u00A0500", "- 0 -", false)]
    [InlineData(1, 4321, true, true, "open", "4321", true)]
    [InlineData(2, null, false, false, "locked 5\u00A0000", "base", false)]
    [InlineData(3, 900, false, true, "coming soon", "none", false)]
    public void A_card_shows_its_lock_state_and_best_score(int card, int? best, bool bought, bool bestScoreFlow, string state, string score, bool gold)
    {
        // Prefs and remote values go in before BootMenus, so the cards are filled from them. A
        // null best leaves the score key absent, which is a different case from a stored 0.
        string roadId = SelectMapScreenTemplate.RoadIds[card];
        if (best is { } value) Prefs.SetInt(PrefsConst.GetRaceMaxScoreKey(roadId), value);
        if (bought) Prefs.SetInt(roadId, 1);
        WriteRemote(("is_best_score_flow_enabled", bestScoreFlow ? "true" : "false"));
        BootMenus();

        RaceMapView view = OpenMaps().RaceMaps[card];

        // Coming soon is tested ahead of the lock, so it wins if both parts are active. Card 3 has
        // a stored 900 and still expects "coming soon" with neither score holder shown.
        string shownState = view.comingSoon.GameObject.ActiveSelf ? "coming soon"
            : view.locked.GameObject.ActiveSelf ? "locked " + view.buyCost.Value : "open";
        Assert.Equal(state, shownState);
        Assert.Equal(state.StartsWith("locked", StringComparison.Ordinal), view.BuyBtn.GameObject.ActiveSelf);
        Assert.Equal(state == "open", view.MapToggle.Interactable);
        string shownScore = view.scoreHolder.ActiveSelf ? view.score.Value : view.baseHolder.ActiveSelf ? "base" : "none";
        Assert.Equal(score, shownScore);
        // The trophy follows the presence of a stored score, not its size: a stored 0 on card 0
        // expects gold, while the same card with no score expects grey.
        if (view.scoreHolder.ActiveSelf) Assert.Same(gold ? view.goldTrophy : view.greyTrophy, view.scoreImage.Sprite);
        Assert.Equal(CoinsTextOf(roadId), view.MapName.Value);
    }

    /// <summary>
    /// Gives the map name expected on a card, not an amount of coins. Ids outside the three listed
    /// ones are expected to read "City".
    /// </summary>
    private static string CoinsTextOf(string roadId) => roadId switch
    {
        "desert_road_id" => "Desert",
        "highway_road_id" => "Highway",
        "snow_road_id" => "Snow",
        _ => "City",
    };

    [Fact]
    public void The_snow_road_bought_for_5000_is_selected_and_play_hands_the_garage_over_to_snow()
    {
        StandInRaceScene("snow");
        BootMenus();
        Player.TotalCoins = 5000;
        SelectMapScreenView view = OpenMaps();
        // The garage's bike holder is fetched before Play, because the check after the hand-over
        // needs this same object to see that it is gone.
        GarageBikesHolderView holder = Game.BikesGarageModel.GarageBikesHolderView!;

        Press(view.RaceMaps[2].BuyBtn);

        // The price equals the balance, so 5000 - 5000 leaves 0. Ownership is a 1 stored under the
        // road id itself, and the purchase also switches the card's toggle on.
        Assert.Equal(["road=snow_road_id"], Sent("btn_endless_mode_buy_map"));
        Assert.Equal(0, Player.TotalCoins);
        Assert.Equal(1, Prefs.GetInt("snow_road_id"));
        Assert.True(view.RaceMaps[2].MapToggle.IsOn);
        Assert.Equal(("snow", "snow_road_id"), (UIController.Instance.SelectedMap, UIController.Instance.CurrentGameSceneRaceId));

        Press(view.PlayBtn);
        Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene is not null, 5), "the race scene is asked for");

        Assert.Equal("snow", UIController.Instance.CurrentGameScene);
        Assert.False(holder.IsAlive());
        Assert.Equal(1, GameConstants.GamePlayStartCount);
    }

    [Fact]
    public void Too_few_coins_open_the_store_and_take_nothing()
    {
        BootMenus();
        Player.TotalCoins = 4999;
        SelectMapScreenView view = OpenMaps();
        // Drops the events of booting and opening, so the exact list below holds just what the
        // press causes. The balance is one coin short of the 5000 price.
        Dispatched.Clear();

        Press(view.RaceMaps[2].BuyBtn);

        Assert.Equal([EventGlobal.E_Store], Dispatched);
        Assert.Equal(["-"], Sent("btn_select_map_coins"));
        Assert.Equal(4999, Player.TotalCoins);
        Assert.False(Prefs.HasKey("snow_road_id"));
    }

    [Fact]
    public void Every_opening_selects_the_desert_again()
    {
        BootMenus();
        Prefs.SetInt("highway_road_id", 1);
        SelectMapScreenView view = OpenMaps();
        view.RaceMaps[1].MapToggle.IsOn = true;
        Assert.Equal("highway", UIController.Instance.SelectedMap);
        // The screen has to be left first, so that the next OpenMaps is a new opening that must
        // drop the highway choice.
        Press(view.BackBtn);

        view = OpenMaps();

        Assert.Equal("desert", UIController.Instance.SelectedMap);
        Assert.True(view.RaceMaps[0].MapToggle.IsOn);
        Assert.False(view.RaceMaps[1].MapToggle.IsOn);
    }

    [Fact]
    public void Play_is_off_on_a_locked_card_and_acts_once_per_opening()
    {
        StandInRaceScene("desert");
        // Prices the desert at 100 with no purchase stored, so the card selected on opening is
        // itself locked and Play has nothing to start.
        WriteRemote(("endless_race_maps",
            """{ "raceMaps": [ { "road_id": "desert_road_id", "is_coming_soon": false, "coins_to_unblock": 100 } ] }"""));
        BootMenus();
        SelectMapScreenView view = OpenMaps();
        Assert.False(view.PlayBtn.Interactable);
        view.PlayBtn.Press();
        Host.Step(20);
        Assert.Equal(0, GameConstants.GamePlayStartCount);

        // The purchase is written behind the screen's back, so it is closed and reopened for the
        // card to pick it up.
        Prefs.SetInt("desert_road_id", 1);
        Press(view.BackBtn);
        view = OpenMaps();
        // Two presses with no step between them must start one race, not two.
        view.PlayBtn.Press();
        view.PlayBtn.Press();
        Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene is not null, 5), "the race scene is asked for");

        Assert.Equal(1, GameConstants.GamePlayStartCount);
        Assert.Equal("desert", UIController.Instance.CurrentGameScene);
    }

    [Fact]
    public void Every_play_counts_and_from_the_third_an_interstitial_goes_first()
    {
        WriteFile("settings.json", """{ "ad_app_key": "1a2b3c4d5", "ad_fill": "fill", "device": { "internet_reachable": true } }""");
        BootMenus();
        var loads = new List<int>();
        var placements = new List<string?>();
        for (int play = 1; play <= 3; play++)
        {
            // An interstitial is made ready before all three plays, so its absence in plays 1 and
            // 2 is the gate's decision and not a lack of ads.
            Throttlevale.Game.Services.AdsShower.Instance!.LoadAd(Throttlevale.Game.Services.AdType.Interstitial);
            Assert.True(Host.RunUntil(PlatformServices.Ads.IsInterstitialReady, 10), "an interstitial is ready");
            // The callback notes the start counter as it runs. Expecting 1, 2, 3 shows that the
            // gate raises the counter before it calls the load action, and calls it once per play.
            GarageToRace.PlayGate(() => loads.Add(GameConstants.GamePlayStartCount));
            Host.Step();
            placements.Add(PlatformServices.Ads.Current?.Placement);
            // True for the third play. The ad is run to its end and closed here, so that the third
            // load is in the list by the final check.
            if (PlatformServices.Ads.Current is { } ad)
            {
                Assert.True(Host.RunUntil(() => ad.CanClose, 10), "the ad finishes");
                ad.Close();
                Host.Step();
            }
        }

        Assert.Equal([1, 2, 3], loads);
        Assert.Equal([null, null, "GamePlay"], placements);
    }
}
