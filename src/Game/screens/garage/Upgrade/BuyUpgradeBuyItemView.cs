using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>One upgrade buy widget: its button and the objects shown while it can or cannot be bought.</summary>
public class BuyUpgradeBuyItemView : Component
{
    public Button? button;
    public List<GameObject> interactableObjs = [];
    public List<GameObject> nonInteractableObjs = [];

    public void SetInteractable(bool value)
    {
        if (button is not null) button.Interactable = value;
        foreach (GameObject go in interactableObjs) go.SetActive(value);
        foreach (GameObject go in nonInteractableObjs) go.SetActive(!value);
    }
}
