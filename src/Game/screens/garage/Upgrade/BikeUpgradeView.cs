/*
 * Holds the upgrade screen's widgets and draws its three rows. SetPower, SetSpeed and SetBrakes
 * each pass their own slider, bar and text to SetRow, which does the drawing for all three.
 * BikeUpgradeMediator calls them with a bike's current value and maximum.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The bike upgrade screen: the turntable bike and its power, speed and brakes rows.</summary>
public class BikeUpgradeView : BaseView
{
    public const string UpgradeProgressFormat = "{0}/{1}";
    /// <summary>
    /// Upper end of the slider in all three rows, so that their maximums are drawn to one scale.
    /// </summary>
    public const float SliderRange = 200f;

    public Button? backBtn, rateUsBtn, garageBtn, settingsBtn, storeBtn, specialOfferBtn, adsRewardBtn;
    public PlayButtonView? playBtnView;
    public EventTrigger? dragEventTrigger;
    public Text? coinTxt, adsRewardAmount;
    public Text? specialOfferTimerHours, specialOfferTimerMinutes, specialOfferTimerSeconds;
    public GameObject? lockedObj;
    public BuyUpgradeBuyItemView? buyPowerBtn, buySpeedBtn, buyBrakesBtn;
    public Slider? powerSlider, speedSlider, brakesSlider;
    public RectTransform? powerGrow, speedGrow, brakesGrow;
    public Text? powerProgressText, speedProgressText, brakesProgressText;
    public Text? powerCoinsText, speedCoinsText, brakesCoinsText;

    public Text? CoinsTxt => coinTxt;

    public void LoadView() { }

    public void RemoveView() { }

    public void SetPower(float value, float max) => SetRow(powerSlider, powerGrow, powerProgressText, value, max);

    public void SetSpeed(float value, float max) => SetRow(speedSlider, speedGrow, speedProgressText, value, max);

    public void SetBrakes(float value, float max) => SetRow(brakesSlider, brakesGrow, brakesProgressText, value, max);

    // A maximum of 0 or less has no bar: the row shows empty.
    private static void SetRow(Slider? slider, RectTransform? grow, Text? progress, float value, float max)
    {
        // The slider carries the maximum, not the value. For value 50 and max 100 it stands at 100
        // of 200, while the grow bar below gets an anchor of 0.5 and the text reads "50/100".
        if (slider is not null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = SliderRange;
            slider.Value = max;
        }
        // The clamp keeps the bar inside its parent: value 120 of max 100 gives 1, not 1.2.
        if (grow is not null) grow.AnchorMax = new Vector2(max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f, 1f);
        if (progress is not null)
            progress.Value = string.Format(UpgradeProgressFormat, MathF.Round(value, MidpointRounding.ToEven), MathF.Round(max, MidpointRounding.ToEven));
    }
}
