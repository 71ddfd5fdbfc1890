/*
 * Drives the coins store from opening to closing. OnRegister reads the store document, wires the
 * buttons and calls Fill, which keeps the three packs in fields for the buy handlers. Packs and
 * free coins follow the same path: start the coin flight, dispatch the reward, then let
 * CountUpAndHide set the counter and close the store. Free coins are refreshed whenever the remote
 * configuration or an ad becomes ready. OnRemove undoes the wiring and hands control back to the
 * caller.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The coins store: three coin packs from "store_config", switching interstitials off, and free coins for a rewarded
/// video. Obtaining is a tap (no payment here). Every way out runs the caller's closing action once and, unless the
/// continue popup holds the race, sets the time scale back to 1.
/// </summary>
public class StoreScreenMediator : BaseMediator
{
    public const AdsPlacement Placement = AdsPlacement.ShopAddCoinsRewarded;
    public const string SmallCoinsId = "small_coins";
    public const string MediumCoinsId = "medium_coins";
    public const string LargeCoinsId = "large_coins";

    [Inject] public StoreScreenView view = null!;
    private StoreRewardData? _storeRewardData;
    private StoreRewardItem? _smallCoins;
    private StoreRewardItem? _mediumCoins;
    private StoreRewardItem? _largeCoins;
    /// <summary>
    /// Set together with the displayed amount in RefreshFreeCoins and paid out by FreeCoinsReward,
    /// so the player is granted the number last worked out for the screen.
    /// </summary>
    private int _adsRewardCoins;

    public override void OnRegister()
    {
        base.OnRegister();
        // Read before Fill, which looks the packs up in it.
        _storeRewardData = OfferDocuments.Read<StoreRewardData>(GameConstants.StoreConfig, DefaultConfigPathConst.StoreConfigPath);
        view.BackBtn?.OnClick.AddListener(Back);
        view.AdsRewardBtn?.OnClick.AddListener(FreeCoins);
        view.AdsRewardBtnPanel?.OnClick.AddListener(FreeCoins);
        // Both events are static and would keep calling this mediator after it is gone, so
        // OnRemove has to detach the same handler from each.
        RemoteConfigController.OnRemoteConfigInitialized += RefreshFreeCoins;
        AdsShower.OnAdAvailable += RefreshFreeCoins;
        view.SmallCoinsBtn?.OnClick.AddListener(BuySmall);
        view.SmallCoinsBtnPanel?.OnClick.AddListener(BuySmall);
        view.MediumCoinsBtn?.OnClick.AddListener(BuyMedium);
        view.MediumCoinsBtnPanel?.OnClick.AddListener(BuyMedium);
        view.LargeCoinsBtn?.OnClick.AddListener(BuyLarge);
        view.LargeCoinsBtnPanel?.OnClick.AddListener(BuyLarge);
        view.NoAdsBtn?.OnClick.AddListener(BuyNoAds);
        view.NoAdsBtnPanel?.OnClick.AddListener(BuyNoAds);
        Fill();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        // Taken out and cleared before it runs, so a second removal, or one caused by the action
        // itself, finds nothing left to run.
        Action? onRemove = view.OnRemoveAction;
        view.OnRemoveAction = null;
        // Leaving the store resumes the race, unless the continue popup still holds it.
        if (!ContinueMediator.ContinueOpened) Time.TimeScale = 1f;
        // Runs after the time scale is restored, so a scale set by the caller's action is the one
        // that stays.
        onRemove?.Invoke();
        foreach (Button? button in new[]
                 {
                     view.AdsRewardBtn, view.AdsRewardBtnPanel, view.SmallCoinsBtn, view.MediumCoinsBtn, view.LargeCoinsBtn, view.NoAdsBtn,
                     view.SmallCoinsBtnPanel, view.MediumCoinsBtnPanel, view.LargeCoinsBtnPanel, view.NoAdsBtnPanel, view.BackBtn,
                 })
        {
            // Drops listeners added from elsewhere too, not just the ones wired in OnRegister.
            button?.OnClick.RemoveAllListeners();
        }
        RemoteConfigController.OnRemoteConfigInitialized -= RefreshFreeCoins;
        AdsShower.OnAdAvailable -= RefreshFreeCoins;
    }

    private void Fill()
    {
        // The presence of the key is what counts; its value is not read.
        bool adsOn = !Prefs.HasKey(PrefsConst.NO_ADS);
        view.NoAdsBtn?.GameObject.SetActive(adsOn);
        // The panel stays visible but cannot be pressed, whereas the button above is hidden.
        if (view.NoAdsBtnPanel is { } panel) panel.Interactable = adsOn;

        _smallCoins = FillPack(SmallCoinsId, view.SmallCoinsRewardTxt, view.SmallCoinsBtnPanel, view.SmallCoinsBtn);
        _mediumCoins = FillPack(MediumCoinsId, view.MediumCoinsRewardTxt, view.MediumCoinsBtnPanel, view.MediumCoinsBtn);
        _largeCoins = FillPack(LargeCoinsId, view.LargeCoinsRewardTxt, view.LargeCoinsBtnPanel, view.LargeCoinsBtn);
        RefreshFreeCoins();
    }

    // A pack without an entry in the document is hidden.
    private StoreRewardItem? FillPack(string id, Text? reward, Button? panel, Button? button)
    {
        // A missing document gives an empty list, so each pack is then logged and hidden. Null
        // entries are skipped, and of two entries with the same id the first is used.
        StoreRewardItem? item = Array.Find(_storeRewardData?.store_items ?? [], i => i?.item_id == id);
        if (item is null)
        {
            Engine.Log.Error("Store item is missing: " + id);
            panel?.GameObject.SetActive(false);
            button?.GameObject.SetActive(false);
            return null;
        }
        if (reward is not null) reward.Value = item.coins_reward.ToString(TextSettingsConst.TextCoinsFormat, TextSettingsConst.TextCultureSettings);
        return item;
    }

    private void RefreshFreeCoins()
    {
        // The static events can fire at a moment when the view is not valid.
        if (!view.ViewIsValid) return;
        // 300 coins apply when there is no remote configuration controller.
        _adsRewardCoins = RemoteConfigController.appController?.GetInt(GameConstants.AdsRewardStoreCoins) ?? 300;
        if (view.AdsRewardAmount is { } text) text.Value = _adsRewardCoins.ToString(CultureInfo.InvariantCulture);
        view.AdsRewardItemView?.SetInteractable(IsVideoAvailable);
    }

    private static bool IsVideoAvailable => Application.IsEditor || AdsShower.Instance?.IsRewardedAvailable(Placement) == true;

    private void Back() => Hide();

    private void Hide() => view.GameObject.SetActive(false);

    private void FreeCoins()
    {
        // The editor shows no video and pays the reward directly, in line with IsVideoAvailable
        // being true there.
        if (Application.IsEditor)
        {
            FreeCoinsReward(true);
            return;
        }
        // Availability is asked again on the press, because the button's look dates from the last
        // refresh.
        if (!IsVideoAvailable || AdsShower.Instance?.RewardedVideoAdController is not { } ads) return;
        ads.ShowRewardVideo(FreeCoinsReward, Placement);
    }

    private void FreeCoinsReward(bool success)
    {
        if (!success || !view.ViewIsValid) return;
        MonitoringActions.EventAchieved(MonitoringActions.ActionGetRewardOnShopSuccess);
        view.FlyCoinAnim(CountUpAndHide, view.AdsRewardBtn?.RectTransform);
        dispatcher?.Dispatch(EventGlobal.E_GiveCoinsReward, new GiveCoinsRewardCommandData(_adsRewardCoins, UpdateUiCoinsValue.None));
    }

    private void BuySmall() => BuyPack("btn_shop_buy_pack_1", _smallCoins, view.SmallCoinsBtn);

    private void BuyMedium() => BuyPack("btn_shop_buy_pack_2", _mediumCoins, view.MediumCoinsBtn);

    private void BuyLarge() => BuyPack("btn_shop_buy_pack_3", _largeCoins, view.LargeCoinsBtn);

    /// <summary>
    /// The press is reported before the null check, so a pack missing from the document still
    /// leaves a click in the analytics but grants nothing.
    /// </summary>
    private void BuyPack(string button, StoreRewardItem? pack, Button? from)
    {
        MenuAnalytics.ButtonClicked(button);
        if (pack is null) return;
        ReportStoreAchievement();
        view.FlyCoinAnim(CountUpAndHide, from?.RectTransform);
        dispatcher?.Dispatch(EventGlobal.E_GiveCoinsReward, new GiveCoinsRewardCommandData(pack.coins_reward, UpdateUiCoinsValue.None));
    }

    private void BuyNoAds()
    {
        MenuAnalytics.ButtonClicked("btn_shop_buy_pack_4");
        ReportStoreAchievement();
        AdsShower.Instance?.SetIsNoAds();
        // This stored key is what Fill tests, so the next opening of the store no longer offers
        // the item.
        Prefs.SetInt(PrefsConst.NO_ADS, 1);
    }

    private static void ReportStoreAchievement()
    {
        // Full progress is submitted on each purchase; nothing here remembers an earlier
        // submission. Free coins do not come through this method.
        if (ServiceManager.Instance.AchievementsManager is { IsEnabled: true } achievements)
            achievements.SubmitProgress(GameServiceIds.achievement_buy_coins_in_the_store, AchievementsManager.Progress100, null);
    }

    private void CountUpAndHide()
    {
        if (PlayerCoinsService.Instance is { } coins) coins.Set(coins.GetPlayerTotalCoins(), false);
        // The player may have closed the store during the flight, so the counter is set in either
        // case but hiding needs a valid view.
        if (view.ViewIsValid) Hide();
    }
}
