/*
 * Holds the popup's widget references for its mediator and starts the coin flight from a given
 * button to flyTo.
 */
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The special offer popup's widgets, carried by "CanvasSpecialOffer".</summary>
public class SpecialOfferView : BaseView
{
    public Button? buyNowBtn;
    public Button? backBtn;
    public Text? coinsRewardTxt;
    public Text? hours;
    public Text? minutes;
    public Text? seconds;
    public FlyRewardAnimView? flyRewardAnimView;
    public RectTransform? flyTo;

    public Button? BuyNowBtn => buyNowBtn;
    public Button? BackBtn => backBtn;
    public Text? CoinsRewardTxt => coinsRewardTxt;
    public Text? Hours => hours;
    public Text? Minutes => minutes;
    public Text? Seconds => seconds;

    public void FlyCoinAnim(Action? onComplete, RectTransform? from)
    {
        // With the animation, the start or the target missing, the callback runs at once, before
        // this method returns, so work that the caller put into it, such as closing the popup,
        // still happens.
        if (flyRewardAnimView is null || from is null || flyTo is null)
        {
            onComplete?.Invoke();
            return;
        }
        flyRewardAnimView.FlyRewardAnimation(from, flyTo, onComplete);
    }
}
