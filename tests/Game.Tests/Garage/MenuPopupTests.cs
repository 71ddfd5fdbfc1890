/*
 * Plays through the menu popups as a player would: the daily gift, coins for a video, the special
 * offer and the store. Start boots the garage and claims the home's gift unless a test wants it;
 * Open then shows a popup and returns its view. Coins are added to the balance at once, while the
 * popup closes and the shown balance catches up only after the coin flight, so LetCoinsFly comes
 * before those checks. Further openings reuse the same view, and tests keep using the reference
 * they got first.
 */
using Throttlevale.Game.Race;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Garage;

/// <summary>
/// The gift depends on a stored date, so these tests keep the home's gift unclaimed and move the
/// fake clock to reach the next day.
/// </summary>
public sealed class DailyGiftTests : MenuPopupFixture
{
    [Fact]
    public void The_gift_shows_plus_100_and_a_claim_adds_them_once_a_day()
    {
        Start(claimTheHomeGift: false);
        DailyGiftView gift = Open<DailyGiftView>(EventGlobal.E_DailyGiftClaimed);
        Assert.Equal("+100", gift.CoinsText!.Value);
        Assert.Same(gift.ClaimBtn, UIFocus.Current);
        int before = Coins;

        Enter();
        Assert.Equal(before + 100, Coins);
        // Today's local midnight, 2026-03-15T00:00:00Z.
        Assert.Equal("1773532800", Prefs.GetString(PrefsConst.DAILY_GIFT_DATE));
        // The new balance is already saved, before the coins have landed.
        Assert.Equal(before + 100, Prefs.GetInt("MainPlayer.Coins"));
        LetCoinsFly();
        Assert.False(gift.GameObject.ActiveSelf);
        // The displayed balance has caught up with the real one.
        Assert.Equal(before + 100, PlayerCoinsService.Instance!.GetCoinsVisual());

        Dispatcher.Dispatch(EventGlobal.E_DailyGiftClaimed);   // the same day: no gift
        Host.Step(3);
        Assert.False(gift.GameObject.ActiveSelf);

        // The clock stood at 10:00, so 14 hours bring it to midnight exactly: the new day starts
        // on the boundary itself.
        Clock.Advance(TimeSpan.FromHours(14));                 // past midnight
        Dispatcher.Dispatch(EventGlobal.E_DailyGiftClaimed);
        Host.Step(3);
        Assert.True(gift.GameObject.ActiveSelf);
    }

    [Fact]
    public void Claim_x2_after_a_watched_video_adds_200_and_a_skipped_one_nothing()
    {
        Start(claimTheHomeGift: false);
        DailyGiftView gift = Open<DailyGiftView>(EventGlobal.E_DailyGiftClaimed);
        Assert.True(gift.ClaimX2Btn!.GameObject.ActiveSelf);
        Assert.False(gift.ClaimX2GreyBtn!.GameObject.ActiveSelf);
        int before = Coins;

        gift.ClaimX2Btn.Press();
        // Skipping must cost the player nothing: no coins, no stored date, and the gift stays open
        // for another try.
        WatchVideo(toTheEnd: false);
        Assert.Equal(before, Coins);
        Assert.True(gift.GameObject.ActiveSelf);
        Assert.False(Prefs.HasKey(PrefsConst.DAILY_GIFT_DATE));

        // The skipped video is used up, so the button can work again only after the next one has
        // loaded.
        Assert.True(Host.RunUntil(() => AdsShower.Instance!.IsRewardedAvailable(AdsPlacement.ClaimDaily2XRewarded), 10), "another video loads");
        gift.ClaimX2Btn.Press();
        WatchVideo();
        Assert.Equal(before + 200, Coins);
        Assert.True(Sent("action_reward_daily_gift_success"));
        LetCoinsFly();
        Assert.False(gift.GameObject.ActiveSelf);
    }
}

/// <summary>
/// The payload notes the balance at the moment it runs, which lets the test prove the order: coins
/// first, then the caller's action.
/// </summary>
public sealed class CoinsForAdTests : MenuPopupFixture
{
    [Fact]
    public void A_watched_video_adds_250_then_runs_the_payload_and_a_skipped_one_neither()
    {
        Start();
        var seen = new List<int>();
        AdsRewardView popup = Open<AdsRewardView>(EventGlobal.E_AdsReward, (Action)(() => seen.Add(Coins)));
        WaitForText(popup.RewardCoinsAmount!);
        Assert.Equal("250", popup.RewardCoinsAmount!.Value);
        Assert.Same(popup.ClaimBtn, UIFocus.Current);
        int before = Coins;

        Enter();
        Assert.False(popup.GameObject.ActiveSelf);             // hidden at once, before the video's result
        WatchVideo(toTheEnd: false);
        Assert.Equal(before, Coins);
        // A skipped video must not run the caller's action either.
        Assert.Empty(seen);

        Assert.True(Host.RunUntil(() => AdsShower.Instance!.IsRewardedAvailable(AdsPlacement.HomeGetCoins), 10), "another video loads");
        Open<AdsRewardView>(EventGlobal.E_AdsReward, (Action)(() => seen.Add(Coins)));
        popup.ClaimBtn!.Press();
        WatchVideo();
        // One entry holding the raised balance shows that the action ran once, after the coins
        // were added.
        Assert.Equal([before + 250], seen);
        Assert.True(Sent("btn_get_reward_home_claim"));
        Assert.True(Sent("action_get_reward_on_home_success"));
        LetCoinsFly();
        Assert.Equal(before + 250, PlayerCoinsService.Instance!.GetCoinsVisual());
    }

    [Fact]
    public void Back_and_the_back_key_close_the_popup()
    {
        Start();
        AdsRewardView popup = Open<AdsRewardView>(EventGlobal.E_AdsReward);
        // The popup has two ways out, and it is opened again between them so that both are tried.
        Keys.Tap(Key.Escape);
        Host.Step(2);
        Assert.False(popup.GameObject.ActiveSelf);
        Open<AdsRewardView>(EventGlobal.E_AdsReward);
        popup.BackBtn!.Press();
        Assert.False(popup.GameObject.ActiveSelf);
    }
}

public sealed class SpecialOfferTests : MenuPopupFixture
{
    [Fact]
    public void The_countdown_reads_the_time_left_without_days_and_zero_once_it_is_over()
    {
        Start();
        // The end time is stored before the popup opens and is taken from the same clock that the
        // test advances.
        Prefs.SetString(PrefsConst.SPECIAL_OFFER_END_TIME, GameClock.UtcNow.AddMinutes(120).ToUnixTime());
        SpecialOfferView offer = Open<SpecialOfferView>(EventGlobal.E_SpecialOffer);
        // 7200 s less one leaves 7199, shown as 1 h, 59 min and 59 s.
        Clock.Advance(TimeSpan.FromSeconds(1));
        Host.Step(50);
        Assert.Equal(("01:", "59:", "59"), (offer.Hours!.Value, offer.Minutes!.Value, offer.Seconds!.Value));
        WaitForText(offer.CoinsRewardTxt!);
        Assert.Equal("5000", offer.CoinsRewardTxt!.Value);

        // One second past the end, the countdown holds at zero.
        Clock.Advance(TimeSpan.FromMinutes(120));
        Host.Step(30);
        Assert.Equal(("00:", "00:", "00"), (offer.Hours.Value, offer.Minutes.Value, offer.Seconds.Value));
    }

    [Fact]
    public void Back_and_the_back_key_return_to_the_home_and_hide_the_offer()
    {
        Start();
        int homes = 0;
        // Added after Start, so the home's first opening isn't counted and the two closings make
        // exactly 2.
        Dispatcher.AddListener(EventGlobal.E_GarageMainMenuSceneStart, () => homes++);
        SpecialOfferView offer = Open<SpecialOfferView>(EventGlobal.E_SpecialOffer);
        Keys.Tap(Key.Escape);
        Host.Step(2);
        Assert.False(offer.GameObject.ActiveSelf);
        Open<SpecialOfferView>(EventGlobal.E_SpecialOffer);
        offer.BackBtn!.Press();
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.Equal(2, homes);
        // Closing the offer must not mark it as bought.
        Assert.Equal(0, Prefs.GetInt(PrefsConst.SPECIAL_OFFER_BOUGHT));
    }

    [Fact]
    public void Taking_the_offer_unlocks_bike_4_adds_5000_switches_ads_off_and_returns_home_once()
    {
        Start();
        SpecialOfferView offer = Open<SpecialOfferView>(EventGlobal.E_SpecialOffer);
        Assert.Same(offer.BuyNowBtn, UIFocus.Current);
        int before = Coins;
        int homes = 0;
        Dispatcher.AddListener(EventGlobal.E_GarageMainMenuSceneStart, () => homes++);

        Enter();                                               // at once: it waits for the document
        // The amount comes from a document read off the main thread, so the purchase finishes some
        // time after the key press.
        Assert.True(RunUntilWorkDone(() => Coins == before + 5000, 5), "the bundle's coins arrive");
        offer.BuyNowBtn!.Press();                              // again during the flight: nothing more
        Host.Step();
        Assert.Equal(before + 5000, Coins);
        Assert.False(AppInitializer.Instance!.GarageBikesHolder!.GarageBikes.First(b => b!.id == "bike_4")!.isLocked);
        Assert.Contains("\"bike_4\"", Prefs.GetString("Garage.Bikes"));
        Assert.Equal((1, 1), (Prefs.GetInt(PrefsConst.SPECIAL_OFFER_BOUGHT), Prefs.GetInt(PrefsConst.NO_ADS)));
        Assert.True(Sent("btn_starter_pack_buy"));
        LetCoinsFly();
        // The second press during the flight must not cause a second return to the home.
        Assert.Equal(1, homes);
        Assert.False(offer.GameObject.ActiveSelf);

        // With ads off, the caller's action still runs at once although no ad opens; a game
        // waiting for it would otherwise stand still.
        bool closed = false;
        AdsShower.Instance!.ShowAd(AdType.Interstitial, AdsPlacement.GamePlayInterstitial, () => closed = true);
        Assert.True(closed);
        Assert.Null(Throttlevale.Services.PlatformServices.Ads.Current);
    }
}

/// <summary>
/// The store can be opened with an action that runs when it closes. Several tests count those runs,
/// because a purchase, Back and a later opening must not run it twice.
/// </summary>
public sealed class StoreTests : MenuPopupFixture
{
    [Fact]
    public void The_packs_show_grouped_amounts_and_a_pack_adds_its_coins_and_closes_the_store()
    {
        Start();
        int removed = 0;
        StoreScreenView store = Open<StoreScreenView>(EventGlobal.E_Store, new StoreEventData(() => removed++));
        // Thousands are separated by a no-break space, so an ordinary space in the expected text
        // would not match.
        Assert.Equal(["2\u00A0000", "6\u00A0000", "15\u00A0000"],
            new[] { store.SmallCoinsRewardTxt!.Value, store.MediumCoinsRewardTxt!.Value, store.LargeCoinsRewardTxt!.Value });
        Assert.Same(store.BackBtn, UIFocus.Current);
        int before = Coins;

        store.MediumCoinsBtnPanel!.Press();
        Assert.Equal(before + 6000, Coins);
        Assert.True(Sent("btn_shop_buy_pack_2"));
        LetCoinsFly();
        Assert.False(store.GameObject.ActiveSelf);
        Assert.Equal(1, removed);
    }

    [Fact]
    public void Free_coins_add_300_after_a_watched_video()
    {
        Start();
        StoreScreenView store = Open<StoreScreenView>(EventGlobal.E_Store);
        // The free coins have their own amount, 300, apart from the 250 of the home's popup.
        Assert.Equal("300", store.AdsRewardAmount!.Value);
        Assert.True(store.AdsRewardItemView!.IsInteractable);
        int before = Coins;

        store.AdsRewardBtn!.Press();
        WatchVideo();
        Assert.Equal(before + 300, Coins);
        Assert.True(Sent("action_get_reward_on_shop_success"));
        LetCoinsFly();
        Assert.False(store.GameObject.ActiveSelf);
    }

    [Fact]
    public void No_ads_switches_interstitials_off_and_a_stored_no_ads_hides_the_item()
    {
        Start();
        StoreScreenView store = Open<StoreScreenView>(EventGlobal.E_Store);
        store.NoAdsBtn!.Press();
        Assert.True(AdsShower.Instance!.IsNoAds);
        Assert.Equal(1, Prefs.GetInt(PrefsConst.NO_ADS));
        Assert.True(store.GameObject.ActiveSelf);              // the store stays open
        store.BackBtn!.Press();

        // The item is hidden when the store opens again, not at the moment of purchase, so the
        // test closes and reopens it.
        Open<StoreScreenView>(EventGlobal.E_Store);
        Assert.False(store.NoAdsBtn.GameObject.ActiveSelf);
        Assert.False(store.NoAdsBtnPanel!.Interactable);
    }

    [Fact]
    public void A_popup_over_the_store_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        Start();
        StoreScreenView store = Open<StoreScreenView>(EventGlobal.E_Store);
        // Moves the focus off the store's first control. Otherwise the last check couldn't tell a
        // restored focus from one that was simply reset to Back.
        Keys.Tap(Key.Tab);
        Host.Step();
        Assert.Same(store.AdsRewardBtn, UIFocus.Current);      // the free-coins button, after Back

        Prefs.DeleteKey(PrefsConst.DAILY_GIFT_DATE);           // the home's gift was claimed: make one due again
        DailyGiftView gift = Open<DailyGiftView>(EventGlobal.E_DailyGiftClaimed);   // sorted above the store
        Assert.Same(gift.ClaimBtn, UIFocus.Current);
        Keys.Tap(Key.Escape);                                  // neither takes a back key of its own
        Host.Step(2);
        Assert.True(gift.GameObject.ActiveSelf && store.GameObject.ActiveSelf);
        // Enter reaches the gift's claim button, as the popup on top holds the focus.
        Enter();
        LetCoinsFly();
        Assert.False(gift.GameObject.ActiveSelf);
        Assert.Same(store.AdsRewardBtn, UIFocus.Current);
    }

    /// <summary>
    /// Closing the store normally sets the time scale back to 1. With the continue popup open it
    /// must stay 0, or the race would run on behind that popup.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void Leaving_the_store_resumes_the_race_unless_the_continue_popup_holds_it(bool continueOpen, float timeScale)
    {
        Start();
        if (continueOpen)
        {
            // The popup stays only over a race that has ended.
            GameController.Instance.GameModel.GameStatus = GameStatus.GameEnd;
            EngineObject.Instantiate(Resources.LoadTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.CONTINUE)!);
            Assert.True(Host.RunUntil(() => ContinueMediator.ContinueOpened, 5), "the continue popup opens");
        }
        // Stands for the paused race that the store was opened over.
        Time.TimeScale = 0f;
        int removed = 0;
        StoreScreenView store = Open<StoreScreenView>(EventGlobal.E_Store, new StoreEventData(() => removed++));
        Keys.Tap(Key.Enter);                                   // Back holds the focus
        Host.Step();
        Assert.False(store.GameObject.ActiveSelf);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(1, removed);

        // Opened without an action this time; a count above 1 would mean the first one had been
        // kept.
        Open<StoreScreenView>(EventGlobal.E_Store);            // a second closing: the action ran once only
        store.BackBtn!.Press();
        Assert.Equal(1, removed);
    }
}
