using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The classic home: the ridden bike alone on the turntable and the menu around it.</summary>
public class MainMenuView : BaseView
{
    public Button? playBtn, rateUsBtn, garageBtn, settingsBtn, storeBtn, specialOfferBtn, adsRewardBtn;
    public EventTrigger? dragEventTrigger;
    public Text? coinTxt, adsRewardAmount;
    public Text? specialOfferTimerHours, specialOfferTimerMinutes, specialOfferTimerSeconds;

    public Text? CoinsTxt => coinTxt;

    public void LoadView() { }

    public void RemoveView() { }
}
