/*
 * Holds the widget references of the swipe garage and switches the Play button between its two
 * looks. SetPlayBtnActive is the only logic; it reads the two label colours and two arrow sprites
 * kept here.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The swipe garage: the carousel of every garage bike with its buy layouts.</summary>
public class GarageScreenView : BaseView
{
    public static readonly Color ActiveLabel = new(0f, 0f, 0f, 1f);
    public static readonly Color DisabledLabel = new(0.5f, 0.5f, 0.5f, 1f);

    public Button? playBtn;
    public Text? playTxt;
    public Image? playArrows;
    public Sprite? activeArrows, disabledArrows;
    public Button? backBtn, settingsBtn, storeBtn, nextBtn, previousBtn;
    public Text? bikeName, coinsTxt;
    public GameObject? locked;
    public EventTrigger? bikeDragEventTrigger;
    public Text? bikeCostTxt, bikeCostTxt2;
    public Button? buyBtn, buyBtn2, buyAdsBtn;
    public GameObject? buyAndAdsBtnsHolder;
    public Text? bikeCostOldTxt, bikeCostOldTxt2;
    public Button? buyOldBtn, buyOldBtn2, buyAdsOldBtn;
    public GameObject? buyAndAdsBtnsOldHolder;

    /// <summary>
    /// Button, arrows and label change together, so the look matches whether a press is accepted. A
    /// widget that is not set is skipped and the others still change.
    /// </summary>
    public void SetPlayBtnActive(bool isActive)
    {
        if (playBtn is not null) playBtn.Interactable = isActive;
        if (playArrows is not null) playArrows.Sprite = isActive ? activeArrows : disabledArrows;
        if (playTxt is not null) playTxt.Color = isActive ? ActiveLabel : DisabledLabel;
    }
}
