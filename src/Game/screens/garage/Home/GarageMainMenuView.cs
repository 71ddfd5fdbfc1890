/*
 * Holds the widget references of the carousel home as nullable public fields, which the template
 * fills, so code that uses them has to allow for a missing widget. Its one piece of behaviour
 * hands the coin flight, with its start, its target and the completion callback, to the animation
 * view.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The home with the bike carousel: its widgets, set by the template.</summary>
public class GarageMainMenuView : BaseView
{
    public Button? backBtn, settingsBtn, storeBtn;
    public PlayButtonView? playBtnView;
    public Button? nextBtn, previousBtn, nextHideBtn, previousHideBtn;
    public Text? bikeName;
    public GameObject? locked;
    public EventTrigger? bikeDragEventTrigger;
    public Text? coinsTxt;
    public GameObject? bikeUpgradeBtnHolder, bikeUpgradeBtnNotification;
    public Button? bikeUpgradeBtn;
    public Text? bikeCostOldTxt, bikeCostOldTxt2;
    public Button? buyOldBtn, buyOldBtn2, buyAdsOldBtn;
    public GameObject? buyAndAdsBtnsOldHolder;
    public Button? rateUsBtn;
    public Button? specialOfferBtn;
    public Text? specialOfferTimerHours, specialOfferTimerMinutes, specialOfferTimerSeconds;
    public Button? adsRewardBtn;
    public Text? adsRewardAmount;
    public Button? debugBtn;
    public FlyRewardAnimView? flyRewardAnimView;
    public RectTransform? flyTo;

    /// <summary>Flies coins from <paramref name="flyFrom"/> to <see cref="flyTo"/>, then runs <paramref name="onComplete"/>.</summary>
    public void FlyCoinAnim(Action? onComplete, RectTransform? flyFrom)
    {
        // With any of the three references missing, the flight is skipped but the callback still
        // runs, at once and before this method returns, so work the caller hangs on completion is
        // not lost.
        if (flyRewardAnimView is null || flyFrom is null || flyTo is null)
        {
            onComplete?.Invoke();
            return;
        }
        flyRewardAnimView.FlyRewardAnimation(flyFrom.Position, flyTo.Position, onComplete);
    }
}
