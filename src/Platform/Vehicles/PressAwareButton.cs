using Throttlevale.UI;

namespace Throttlevale.Vehicles;

/// <summary>
/// A button that reports press and hover: <c>pressed</c> from pointer down to up, <c>pointerOver</c> from enter to
/// exit, with an action for each. When it is disabled (or made non-interactable) while pressed it raises up, and
/// while hovered it raises exit, so a held control never sticks.
/// </summary>
public class PressAwareButton : Selectable
{
#pragma warning disable IDE1006 // the game's names
    public bool pressed { get; private set; }
    public bool pointerOver { get; private set; }
#pragma warning restore IDE1006

    public event Action? OnPointerDownAction;
    public event Action? OnPointerUpAction;
    public event Action? OnPointerEnterAction;
    public event Action? OnPointerExitAction;

    public override void OnPointerDown(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        base.OnPointerDown(data);
        pressed = true;
        OnPointerDownAction?.Invoke();
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        Release();
    }

    public override void OnPointerEnter(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        base.OnPointerEnter(data);
        pointerOver = true;
        OnPointerEnterAction?.Invoke();
    }

    public override void OnPointerExit(PointerEventData data)
    {
        base.OnPointerExit(data);
        Leave();
    }

    protected override void Update()
    {
        if (!IsInteractable()) LetGo();
    }

    protected override void OnDisable()
    {
        LetGo();
        base.OnDisable();
    }

    private void LetGo()
    {
        Release();
        Leave();
    }

    private void Release()
    {
        if (!pressed) return;
        pressed = false;
        OnPointerUpAction?.Invoke();
    }

    private void Leave()
    {
        if (!pointerOver) return;
        pointerOver = false;
        OnPointerExitAction?.Invoke();
    }
}
