using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The look of a Play button that can be locked: arrows and label dark while playable, grey while not.</summary>
public class PlayButtonView : Component
{
    public Sprite? activeArrows;
    public Sprite? disabledArrows;
    public Image? playArrows;
    public Button? playBtn;
    public Text? playTxt;

    public Button? PlayBtn => playBtn;

    public void SetPlayBtnInteractable(bool on)
    {
        if (playBtn is not null)
        {
            playBtn.Interactable = on;
            MenuSkin.Look(playBtn)?.SetStyle(on ? MenuButtonStyle.Primary : MenuButtonStyle.Disabled);
        }
        if (playArrows is not null) playArrows.Sprite = on ? activeArrows : disabledArrows;
        if (playTxt is not null) playTxt.Color = on ? new Color(0f, 0f, 0f, 1f) : new Color(0.5f, 0.5f, 0.5f, 1f);
    }
}
