/*
 * Runs the special-offer popup from opening to purchase. OnRegister starts reading the offer
 * document and loads the stored end time, and Update redraws the countdown from it. A press on buy
 * goes through TakeOffer, which waits for the document if needed, dispatches the purchase and the
 * coin reward, and leaves the return to the previous panel to the coin animation's callback. The
 * read can finish after the popup has closed, so the view is checked again after each wait.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The starter pack: its coins and the time left (redrawn every 0.5 s of scaled time, days not shown). Buy now grants
/// the bundle once per popup instance (no ads, its bike, its coins), flies the coins and goes back to the home, or,
/// over a race's result screen, refreshes that screen's coins and offer button.
/// </summary>
public class SpecialOfferMediator : BaseMediator
{
    public const float RedrawSeconds = 0.5f;

    [Inject] public SpecialOfferView view = null!;
    /// <summary>
    /// Stays at the minimum when no end is stored, which makes the countdown show zeros.
    /// </summary>
    private DateTime _endTime = DateTime.MinValue;
    private SpecialOfferData? _specialOfferData;
    /// <summary>
    /// Kept so that a press on buy can await the read already under way instead of starting
    /// another.
    /// </summary>
    private Task<SpecialOfferData?>? _reading;
    private float _delayTime = RedrawSeconds;
    private bool _isBought;
    private bool _buying;

    public override void OnRegister()
    {
        base.OnRegister();
        view.BackBtn?.OnClick.AddListener(Back);
        view.BuyNowBtn?.OnClick.AddListener(BuyNow);
        _reading = ReadDocument();
        // Converted to local time because Update compares it with GameClock.Now.
        if (Prefs.HasKey(PrefsConst.SPECIAL_OFFER_END_TIME))
            _endTime = GameClock.ToLocal(Prefs.GetString(PrefsConst.SPECIAL_OFFER_END_TIME).UnixTimeStampToDateTime());
    }

    public override void OnRemove()
    {
        base.OnRemove();
        view.BackBtn?.OnClick.RemoveListener(Back);
        view.BuyNowBtn?.OnClick.RemoveListener(BuyNow);
    }

    public override void onAppBackButton() => Back();

    protected override void Update()
    {
        _delayTime -= Time.DeltaTime;
        // The delay is not reset while the view is invalid, so the texts are redrawn on the first
        // frame it is valid again.
        if (_delayTime > 0f || !view.ViewIsValid) return;
        DateTime now = GameClock.Now;
        TimeSpan remaining = _endTime - now;
        bool running = _endTime >= now;
        SetText(view.Hours, running ? remaining.Hours : 0, ":");
        SetText(view.Minutes, running ? remaining.Minutes : 0, ":");
        SetText(view.Seconds, running ? remaining.Seconds : 0, "");
        _delayTime = RedrawSeconds;
    }

    private static void SetText(UI.Text? text, int value, string suffix)
    {
        if (text is not null) text.Value = value.ToString("00", CultureInfo.InvariantCulture) + suffix;
    }

    private async Task<SpecialOfferData?> ReadDocument()
    {
        SpecialOfferData? data = await OfferDocuments.ReadAsync<SpecialOfferData>(GameConstants.SpecialOffer, DefaultConfigPathConst.SpecialOfferPath);
        _specialOfferData = data;
        if (data is not null && view.ViewIsValid && view.CoinsRewardTxt is { } text)
            text.Value = data.coins_amount.ToString(CultureInfo.InvariantCulture);
        return data;
    }

    private void Back()
    {
        ReturnToPreviousPanel();
        view.GameObject.SetActive(false);
    }

    private void BuyNow()
    {
        MenuAnalytics.ButtonClicked("btn_starter_pack_buy");
        TakeOffer().Forget();
    }

    // Waits for the document when it is still being read; a second press meanwhile does nothing.
    private async Task TakeOffer()
    {
        // _buying covers the time spent waiting for the document, and _isBought covers the time
        // after the grant.
        if (_isBought || _buying) return;
        _buying = true;
        SpecialOfferData? offer;
        try
        {
            offer = _specialOfferData ?? (_reading is not null ? await _reading : null);
        }
        finally
        {
            // Cleared in the finally block, so a read that throws does not leave the button
            // blocked.
            _buying = false;
        }
        // The popup may have closed during the wait. Without a document nothing is granted and
        // _isBought stays false.
        if (offer is null || _isBought || !view.ViewIsValid) return;
        dispatcher?.Dispatch(EventGlobal.E_BuySpecialOffer, offer);
        view.FlyCoinAnim(() =>
        {
            // The reward is dispatched with UpdateUiCoinsValue.None, and the coin counter is
            // brought to the player's total here, when the flight completes.
            if (PlayerCoinsService.Instance is { } coins) coins.Set(coins.GetPlayerTotalCoins(), false);
            ReturnToPreviousPanel();
            if (view.ViewIsValid) view.GameObject.SetActive(false);
        }, view.BuyNowBtn?.RectTransform);
        dispatcher?.Dispatch(EventGlobal.E_GiveCoinsReward, new GiveCoinsRewardCommandData(offer.coins_amount, UpdateUiCoinsValue.None));
        _isBought = true;
    }

    private void ReturnToPreviousPanel()
    {
        if (SceneManager.ActiveScene.Name == SceneNamesHelper.GARAGE)
        {
            dispatcher?.Dispatch(UIController.Instance.IsHomeAsGarage ? EventGlobal.E_GarageMainMenuSceneStart : EventGlobal.E_MainMenu);
            return;
        }
        dispatcher?.Dispatch(EventGlobal.E_UpdateUICoins);
        // The scan goes through the mediators because the screens are known only by an interface;
        // inactive ones are passed over.
        foreach (BaseMediator mediator in EngineObject.FindObjectsByType<BaseMediator>())
            if (mediator is ISpecialOfferRefresh screen && mediator.IsActiveAndEnabled) screen.ShowSpecialOffer();
    }
}
