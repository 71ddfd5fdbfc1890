using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>A Play button that can be locked: grey text and dim arrows while it is off.</summary>
public class PlayButtonView : Component
{
    public Sprite? activeArrows, disabledArrows;
    public Image? playArrows;
    public Button? playBtn;
    public Text? playTxt;

    public Button? PlayBtn => playBtn;

    public void SetPlayBtnInteractable(bool on)
    {
        if (playBtn is not null) playBtn.Interactable = on;
        if (playArrows is not null) playArrows.Sprite = on ? activeArrows : disabledArrows;
        if (playTxt is not null) playTxt.Color = on ? new Color(0f, 0f, 0f, 1f) : new Color(0.5f, 0.5f, 0.5f, 1f);
    }
}
