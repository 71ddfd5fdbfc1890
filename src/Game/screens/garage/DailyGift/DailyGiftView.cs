/*
 * Opening the popup resets it: the input blocker goes off, the tooltip is hidden and the
 * double-claim captions are filled in. The tooltip runs on a single routine whose handle is kept,
 * so that a new press, a hide or closing the popup can cancel the countdown. FlyCoinAnim switches
 * the blocker on and reports back through its callback, from which the mediator calls Hide.
 */
using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The daily gift popup's widgets, carried by "CanvasDailyGift".</summary>
public class DailyGiftView : BaseView
{
    public Text? coinsText;
    public Text?[] claimX2Texts = [];
    public Button? claimBtn;
    public Button? claimX2Btn;
    public Button? claimX2GreyBtn;
    public GameObject? tooltipObj;
    public float tooltipSec = 4f;
    public GameObject? inputBlocker;
    public FlyRewardAnimView? flyRewardAnimView;
    public RectTransform? flyTo;
    private Routine? _showTooltipCoroutine;

    public Button? ClaimBtn => claimBtn;
    public Button? ClaimX2Btn => claimX2Btn;
    public Button? ClaimX2GreyBtn => claimX2GreyBtn;
    public Text? CoinsText => coinsText;

    protected override void OnEnable()
    {
        base.OnEnable();
        // FlyCoinAnim leaves the blocker on and Hide does not clear it, so a reopened popup would
        // ignore input without this.
        inputBlocker?.SetActive(false);
        HideTooltip();
        if (LocalizedManager.Instance is not { } strings) return;
        string x2 = strings.GetLocalizedString(TextSettingsConst.LocalizationKey_Claim) + " x2";
        foreach (Text? text in claimX2Texts)
            if (text is not null) text.Value = x2;
    }

    /// <summary>The double claim while a video is available, its greyed twin while not.</summary>
    public void SetAdsAvailable(bool available)
    {
        // The tooltip explains the greyed button, which is about to disappear.
        if (available) HideTooltip();
        claimX2Btn?.GameObject.SetActive(available);
        claimX2GreyBtn?.GameObject.SetActive(!available);
    }

    /// <summary>
    /// With no double-claim button this asks for the available state.
    /// </summary>
    public void ToggleAdsAvailable() => SetAdsAvailable(claimX2Btn is null || !claimX2Btn.GameObject.ActiveSelf);

    /// <summary>Shows the no-video tooltip for <see cref="tooltipSec"/> seconds of scaled time.</summary>
    public void ShowTooltip()
    {
        // A second press starts the time afresh: pressed at 0 s and again at 3 s, the default 4 s
        // tooltip goes at 7 s rather than 4 s.
        TooltipStop();
        _showTooltipCoroutine = StartRoutine(TooltipRoutine());
    }

    public void HideTooltip()
    {
        TooltipStop();
        tooltipObj?.SetActive(false);
    }

    /// <summary>
    /// Cancels the countdown alone and leaves the tooltip as it is; HideTooltip also switches it
    /// off.
    /// </summary>
    public void TooltipStop()
    {
        if (_showTooltipCoroutine is not null) StopRoutine(_showTooltipCoroutine);
        _showTooltipCoroutine = null;
    }

    /// <summary>Blocks the popup and flies the coins from the pressed claim button to the counter.</summary>
    public void FlyCoinAnim(bool isX2, Action? onComplete)
    {
        inputBlocker?.SetActive(true);
        Button? from = isX2 ? claimX2Btn : claimBtn;
        if (flyRewardAnimView is null || from is null || flyTo is null)
        {
            // With a widget missing there is no flight, but the callback must still run because
            // the caller closes the popup in it.
            onComplete?.Invoke();
            return;
        }
        flyRewardAnimView.FlyRewardAnimation(from.RectTransform, flyTo, onComplete);
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        TooltipStop();
    }

    private IEnumerator TooltipRoutine()
    {
        tooltipObj?.SetActive(true);
        yield return new WaitForSeconds(tooltipSec);
        tooltipObj?.SetActive(false);
        // The routine is ending by itself, so the handle is dropped and TooltipStop has nothing
        // stale to stop.
        _showTooltipCoroutine = null;
    }
}
