using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>Shows a skinned button grey while it cannot be pressed and in its own style again once it can.</summary>
public sealed class MenuButtonAvailability : Component
{
    private Button? _button;
    private MenuButtonLook? _look;
    private MenuButtonStyle _style;
    private bool _shown = true;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _look = GetComponent<MenuButtonLook>();
        _style = _look?.Style ?? MenuButtonStyle.Primary;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_button is null || _look is null) return;
        bool available = _button.Interactable;
        if (available == _shown) return;
        _shown = available;
        _look.SetStyle(available ? _style : MenuButtonStyle.Disabled);
    }
}
