/*
 * Switches a store item between its available and unavailable look, keeping the canvas group, the
 * button sprite and the button's transition in step through SetInteractable.
 */
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>A store item that can be drawn unavailable (the free coins while no video is ready).</summary>
public class StoreScreenItemView : BaseView
{
    public CanvasGroup? canvasGroup;
    public Image? btnImage;
    public Sprite? btnSpriteInteractable;
    public Sprite? btnSpriteNonInteractable;

    /// <summary>
    /// Without a canvas group the item counts as interactable, so ToggleInteractable then passes
    /// false on every call.
    /// </summary>
    public bool IsInteractable => canvasGroup?.Interactable ?? true;

    public void SetInteractable(bool interactable)
    {
        if (canvasGroup is not null) canvasGroup.Interactable = interactable;
        // Without a button image only the canvas group changes.
        if (btnImage is null) return;
        btnImage.Sprite = interactable ? btnSpriteInteractable : btnSpriteNonInteractable;
        if (btnImage.GameObject.GetComponent<Button>() is { } button)
            button.Transition = interactable ? Transition.ColorTint : Transition.None;
    }

    public void ToggleInteractable() => SetInteractable(!IsInteractable);
}
