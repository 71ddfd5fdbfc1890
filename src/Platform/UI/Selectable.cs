using Throttlevale.Engine;

namespace Throttlevale.UI;

public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>The tint colours of a colour-tint transition.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, DisabledColor;
    public float ColorMultiplier;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };
}

/// <summary>The sprites of a sprite-swap transition; a missing one shows the image's own sprite.</summary>
public struct SpriteState
{
    public Sprite? HighlightedSprite, PressedSprite, DisabledSprite;
}

/// <summary>
/// Base of the controls: interactable or not (also through the canvas groups above), and a transition of its target
/// graphic by state: normal, highlighted (the held pointer is over it), pressed (pressed and over it), disabled.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _groupsAllow = true;
    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.Default;
    private Graphic? _targetGraphic;
    private SelectionState _applied = (SelectionState)(-1);

    protected enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPointerDown = false;
            ApplyState();
        }
    }

    public Transition Transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            ClearTransition();
            _transition = value;
            ApplyState(force: true);
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState(force: true);
        }
    }

    public SpriteState SpriteState { get; set; }

    /// <summary>The graphic the transition acts on; the graphic on this object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set
        {
            ClearTransition();
            _targetGraphic = value;
            ApplyState(force: true);
        }
    }

    /// <summary>The target graphic as an image, for sprite swaps and icon changes.</summary>
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && _groupsAllow;

    // The canvas and walk that last listed it among the canvas's controls (keyboard focus).
    internal Canvas? NavCanvas;
    internal int NavStamp;

    /// <summary>Takes the keyboard and gamepad focus (off for a second control over the same thing, e.g. a card around its button).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Holds the keyboard and gamepad focus (<see cref="UIFocus"/>); drawn highlighted.</summary>
    public bool HasFocus { get; private set; }

    internal void SetFocused(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        ApplyState();
    }

    protected bool IsPointerDown { get; private set; }
    protected bool IsPointerInside { get; private set; }

    protected SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside || HasFocus ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal void SetGroupsAllowInteraction(bool allow)
    {
        if (_groupsAllow == allow) return;
        _groupsAllow = allow;
        ApplyState();
    }

    private protected override void Attach(RectTransform rt) => rt.Selectable = this;

    private protected override void Detach(RectTransform rt)
    {
        if (rt.Selectable == this) rt.Selectable = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _groupsAllow = GroupsAllow();
        ApplyState(force: true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        IsPointerDown = false;
        IsPointerInside = false;
        ClearTransition();
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        UIFocus.OnPointerDown(this);
        IsPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        IsPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        IsPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        IsPointerInside = false;
        ApplyState();
    }

    /// <summary>Whether the canvas groups from here up to the canvas let controls react.</summary>
    private bool GroupsAllow()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    protected void ApplyState(bool force = false)
    {
        SelectionState state = CurrentState;
        if (!force && state == _applied) return;
        _applied = state;
        Graphic? target = TargetGraphic;
        if (target is null) return;
        switch (_transition)
        {
            case Transition.ColorTint:
                Color c = state switch
                {
                    SelectionState.Highlighted => _colors.HighlightedColor,
                    SelectionState.Pressed => _colors.PressedColor,
                    SelectionState.Disabled => _colors.DisabledColor,
                    _ => _colors.NormalColor,
                };
                target.Tint = c * _colors.ColorMultiplier;
                break;
            case Transition.SpriteSwap when target is Image image:
                SpriteState sprites = SpriteState;
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => sprites.HighlightedSprite,
                    SelectionState.Pressed => sprites.PressedSprite,
                    SelectionState.Disabled => sprites.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }

    private void ClearTransition()
    {
        Graphic? target = _targetGraphic ?? (IsDestroyed ? null : GetComponent<Graphic>());
        if (target is null) return;
        if (_transition == Transition.ColorTint) target.Tint = Color.White;
        else if (_transition == Transition.SpriteSwap && target is Image image) image.OverrideSprite = null;
        _applied = (SelectionState)(-1);
    }
}

/// <summary>A control that runs its click listeners on a click while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UIEvent? _onClick;

    public UIEvent OnClick => UIEvents.Of(ref _onClick, this);

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UIEvents.Raise(_onClick, this);
    }

    /// <summary>Clicks it from code, as a tap would.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UIEvents.Raise(_onClick, this);
    }
}
