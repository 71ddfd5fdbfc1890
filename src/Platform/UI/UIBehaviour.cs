using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>Base of the UI components: each lives on an object with a <see cref="UI.RectTransform"/>, added when missing.</summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? _rectTransform;

    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed || _rectTransform.GameObject != GameObject)
                _rectTransform = GameObject.RectTransform();
            return _rectTransform;
        }
    }

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected override void Awake()
    {
        Attach(RectTransform);
        UISystem.MarkDirty();
    }

    protected override void OnEnable() => UISystem.MarkDirty();

    protected override void OnDisable() => UISystem.MarkDirty();

    protected override void OnDestroy()
    {
        RectTransform? rt = _rectTransform;
        if (rt is not null) Detach(rt);
        UISystem.MarkDirty();
    }

    /// <summary>Tells the rectangle about this companion, so the UI pass finds it without a search.</summary>
    private protected virtual void Attach(RectTransform rt) { }

    private protected virtual void Detach(RectTransform rt) { }
}
