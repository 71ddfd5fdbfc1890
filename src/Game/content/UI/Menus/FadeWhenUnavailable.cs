using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>Fades a card to half strength while its control cannot be used (a mode without a mission left).</summary>
public sealed class FadeWhenUnavailable : Component
{
    private const float FadedAlpha = 0.45f;

    private Selectable? _control;
    private CanvasGroup? _group;
    private bool _shown = true;

    protected override void Start()
    {
        _control = GetComponent<Selectable>();
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (_control is null || _group is null) return;
        bool available = _control.Interactable;
        if (available == _shown) return;
        _shown = available;
        _group.Alpha = available ? 1f : FadedAlpha;
    }
}
