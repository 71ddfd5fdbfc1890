namespace Throttlevale.UI;

/// <summary>
/// Settings for a subtree: its alpha multiplies the alpha of everything below (groups below multiply in turn);
/// with <see cref="Interactable"/> off no control below reacts; with <see cref="BlocksRaycasts"/> off the pointer
/// passes through every graphic below to whatever lies underneath.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;
    private bool _interactable = true, _blocksRaycasts = true, _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set { if (_alpha != value) { _alpha = Math.Clamp(value, 0f, 1f); UISystem.MarkDirty(); } }
    }

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; UISystem.MarkDirty(); } }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts != value) { _blocksRaycasts = value; UISystem.MarkDirty(); } }
    }

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; UISystem.MarkDirty(); } }
    }

    private protected override void Attach(RectTransform rt) => rt.Group = this;

    private protected override void Detach(RectTransform rt)
    {
        if (rt.Group == this) rt.Group = null;
    }
}

/// <summary>Clips the drawing and the pointer hits of everything below to this rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask : UIBehaviour
{
    private protected override void Attach(RectTransform rt) => rt.Mask = this;

    private protected override void Detach(RectTransform rt)
    {
        if (rt.Mask == this) rt.Mask = null;
    }
}
