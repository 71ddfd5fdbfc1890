/*
 * Carries the store's widget references and exposes them to its mediator through read-only
 * properties. On enabling it switches its listed objects back on, and FlyCoinAnim runs the coin
 * flight that precedes closing after a purchase. The closing action is set from outside, and the
 * mediator takes and clears it when it is removed.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The coins store's widgets, carried by "CanvasStore".</summary>
public class StoreScreenView : BaseView
{
    public StoreScreenItemView? adsRewardItemView;
    public Button? freeCoinsBtn;
    public Button? freeCoinsBtnPanel;
    public Text? freeCoinsRewardTxt;
    public Button? smallCoinsBtn;
    public Button? smallCoinsBtnPanel;
    public Text? smallCoinsRewardTxt;
    public Button? mediumCoinsBtn;
    public Button? mediumCoinsBtnPanel;
    public Text? mediumCoinsRewardTxt;
    public Button? largeCoinsBtn;
    public Button? largeCoinsBtnPanel;
    public Text? largeCoinsRewardTxt;
    public Button? noAdsBtn;
    public Button? noAdsBtnPanel;
    public Button? backBtn;
    public FlyRewardAnimView? flyRewardAnimView;
    public RectTransform? flyTo;
    /// <summary>
    /// Switched on again at each enabling, so an object hidden during an earlier visit comes back
    /// unless code that runs later hides it.
    /// </summary>
    public List<GameObject> _storeObjects = [];

    /// <summary>Run once when the store closes.</summary>
    public Action? OnRemoveAction;

    public StoreScreenItemView? AdsRewardItemView => adsRewardItemView;
    /// <summary>
    /// The freeCoins fields are exposed under AdsReward names; both mean the coins earned by
    /// watching a video.
    /// </summary>
    public Button? AdsRewardBtn => freeCoinsBtn;
    public Button? AdsRewardBtnPanel => freeCoinsBtnPanel;
    public Text? AdsRewardAmount => freeCoinsRewardTxt;
    public Button? SmallCoinsBtn => smallCoinsBtn;
    public Button? SmallCoinsBtnPanel => smallCoinsBtnPanel;
    public Text? SmallCoinsRewardTxt => smallCoinsRewardTxt;
    public Button? MediumCoinsBtn => mediumCoinsBtn;
    public Button? MediumCoinsBtnPanel => mediumCoinsBtnPanel;
    public Text? MediumCoinsRewardTxt => mediumCoinsRewardTxt;
    public Button? LargeCoinsBtn => largeCoinsBtn;
    public Button? LargeCoinsBtnPanel => largeCoinsBtnPanel;
    public Text? LargeCoinsRewardTxt => largeCoinsRewardTxt;
    public Button? NoAdsBtn => noAdsBtn;
    public Button? NoAdsBtnPanel => noAdsBtnPanel;
    public Button? BackBtn => backBtn;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Destroyed entries are skipped, since the list can outlive its objects.
        foreach (GameObject item in _storeObjects)
            if (item.IsAlive()) item.SetActive(true);
    }

    public void FlyCoinAnim(Action? onComplete, RectTransform? from)
    {
        // When a part of the flight is missing, the callback runs immediately. The store's
        // mediator relies on that callback to update the counter and close the screen, so it must
        // not be dropped.
        if (flyRewardAnimView is null || from is null || flyTo is null)
        {
            onComplete?.Invoke();
            return;
        }
        flyRewardAnimView.FlyRewardAnimation(from, flyTo, onComplete);
    }
}
