/*
 * Holds a list of options and the index of the chosen one, and builds the open list afresh on each
 * Show as a separate root object with its own canvas. Clicking an item goes through Choose, which
 * closes the list and sets Value; Set then clamps the index, updates the caption and raises the
 * event if the index changed. Because the list is not a child of the dropdown, Hide must destroy
 * it, also when the dropdown is disabled. Code that edits Options or an option directly has to
 * call RefreshShownValue itself.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// A choice among options: the caption shows the chosen option; a click opens the list above every canvas (a press
/// outside it closes it), and picking an option sets <see cref="Value"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData(string text, Sprite? image = null)
    {
        public string Text { get; set; } = text;
        public Sprite? Image { get; set; } = image;
    }

    /// <summary>Sorting order of the open list's canvas: above every screen.</summary>
    public const int ListSortingOrder = 30000;

    private readonly List<OptionData> _options = [];
    /// <summary>
    /// Index into the options, 0 when there are none. Direct edits of Options can leave it out of
    /// range, so readers check it.
    /// </summary>
    private int _value;
    private UIEvent<int>? _onValueChanged;
    private GameObject? _list;

    public UIEvent<int> OnValueChanged => UIEvents.Of(ref _onValueChanged, this);

    public List<OptionData> Options => _options;

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Shows the chosen option's image, when options have one.</summary>
    public Image? CaptionImage { get; set; }

    // The look of the list.
    public float ItemHeight { get; set; } = 48f;
    /// <summary>
    /// Values below 1 count as 1. Like the other look settings it is read in Show, so a change
    /// appears at the next opening.
    /// </summary>
    public int MaxVisibleItems { get; set; } = 6;
    public float ItemFontSize { get; set; } = 24f;
    public Color ListColor { get; set; } = new(0.12f, 0.13f, 0.16f, 0.98f);
    public Color ItemColor { get; set; } = new(0.20f, 0.22f, 0.27f);
    public Color ChosenItemColor { get; set; } = new(0.96f, 0.55f, 0.12f);
    public Color ItemTextColor { get; set; } = Color.White;
    public float CornerRadius { get; set; } = 8f;

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public bool IsExpanded => _list.IsAlive();

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (string o in options) _options.Add(new OptionData(o));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        // Goes back to the first index without raising OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption (after changing option texts).</summary>
    public void RefreshShownValue()
    {
        OptionData? chosen = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (CaptionText is not null) CaptionText.Value = chosen?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = chosen?.Image;
            CaptionImage.Enabled = chosen?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || _options.Count == 0) return;
        Canvas? own = Canvas?.RootCanvas;
        Rect at = RectTransform.WorldRect;

        var root = new GameObject("Dropdown List");
        RectTransform rootRect = root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = ListSortingOrder;
        // Copies the scaling of the dropdown's root canvas, so that item and font sizes come out
        // at the same scale as the dropdown.
        if (own is not null)
        {
            canvas.ScaleMode = own.ScaleMode;
            canvas.ReferenceResolution = own.ReferenceResolution;
            canvas.MatchWidthOrHeight = own.MatchWidthOrHeight;
            if (own.ScaleMode == CanvasScaleMode.ConstantPixelSize) canvas.ScaleFactor = own.ScaleFactor;
        }
        // Read only after the scaling is set up, because the pixel sizes below are divided by it.
        float s = canvas.ScaleFactor;
        canvas.BackAction = Hide;
        _list = root;

        // A press anywhere outside the list closes it.
        RectTransform blocker = NewChild("Blocker", rootRect);
        // Made before the panel, so the panel, as the later sibling, lies above it and gets the
        // presses on the list.
        blocker.Stretch();
        blocker.GameObject.AddComponent<Image>().Color = Color.Clear;
        blocker.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerDown, _ => Hide());

        // With 10 options and a maximum of 6, six rows show. The inner Max keeps the upper bound
        // at 1 or more, as Clamp throws when it is below the lower one.
        int visible = Math.Clamp(_options.Count, 1, Math.Max(1, MaxVisibleItems));
        float pad = 4f;
        float width = at.Width / s;
        float height = visible * ItemHeight + pad * 2f;
        Vector2 screen = new(Graphics.Screen.Width, Graphics.Screen.Height);
        // Below the dropdown, or above it when there is no room.
        float topY = at.Y;
        // Y points up, so topY is the list's top edge in pixels. With scale 1, a list 296 high and
        // a dropdown from 200 to 240, 200 - 296 is below 0, so the top moves to 536 and the list
        // stands on the dropdown's upper edge.
        if (topY - height * s < 0f) topY = at.YMax + height * s;
        // Pixels from the screen centre, turned into canvas units to suit the centre anchor: on a
        // 1920x1080 screen at scale 1.5, the point (1260, 840) becomes (200, 200).
        Vector2 topLeft = (new Vector2(at.X, topY) - screen * 0.5f) / s;

        RectTransform panel = NewChild("List", rootRect);
        panel.Place(Anchors.Center, Vector2.Zero, new Vector2(width, height));
        panel.Pivot = Anchors.TopLeft;
        panel.AnchoredPosition = topLeft;
        Image back = panel.GameObject.AddComponent<Image>();
        back.Color = ListColor;
        back.CornerRadius = CornerRadius;

        RectTransform viewport = NewChild("Viewport", panel);
        // The same padding was added twice to the height, so six rows of 48 in a panel of 296
        // leave exactly 288 here.
        viewport.Stretch(pad, pad, pad, pad);
        viewport.GameObject.AddComponent<RectMask>();
        // Catches the pointer in the gaps between items, so that scrolling there still reaches the
        // ScrollRect on this object.
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        RectTransform content = NewChild("Content", viewport);
        content.SetAnchors(Anchors.TopLeft, Anchors.TopRight);
        content.Pivot = Anchors.Top;
        content.SizeDelta = new Vector2(0f, _options.Count * ItemHeight);
        content.AnchoredPosition = Vector2.Zero;
        if (_options.Count > visible)
        {
            ScrollRect scroll = viewport.GameObject.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Horizontal = false;
            scroll.MovementType = MovementType.Clamped;
            // Opens the list near the chosen option, where 1 is the top and 0 the bottom: index 5
            // of 11 gives 0.5. The cast avoids integer division.
            scroll.VerticalNormalizedPosition = 1f - (float)_value / Math.Max(1, _options.Count - 1);
        }

        for (int i = 0; i < _options.Count; i++)
        {
            // Each click handler needs its own copy; the loop variable is shared and would equal
            // the option count by the time of a click.
            int index = i;
            RectTransform item = NewChild("Item " + i + ": " + _options[i].Text, content);
            item.SetAnchors(Anchors.TopLeft, Anchors.TopRight);
            item.Pivot = Anchors.Top;
            item.SizeDelta = new Vector2(0f, ItemHeight - 4f);
            // Centres the item in its slot: at height 48 it is 44 high and starts 2 down, which
            // leaves 4 between neighbours.
            item.AnchoredPosition = new Vector2(0f, -i * ItemHeight - 2f);
            Image image = item.GameObject.AddComponent<Image>();
            image.Color = i == _value ? ChosenItemColor : ItemColor;
            image.CornerRadius = CornerRadius * 0.75f;
            Button button = item.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => Choose(index));
            if (i == _value) canvas.FirstSelected = button;

            RectTransform labelRect = NewChild("Label", item);
            labelRect.Stretch(14f, 0f, 10f, 0f);
            Text label = labelRect.GameObject.AddComponent<Text>();
            label.Value = _options[i].Text;
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.HorizontalOverflow = HorizontalOverflow.Overflow;
        }
    }

    public void Hide()
    {
        if (_list.IsAlive()) Destroy(_list);
        // Cleared at once, so IsExpanded is false and Show can build a new list straight away.
        // Calling Hide with no list open does nothing.
        _list = null;
    }

    private void Choose(int index)
    {
        // Closes first, so listeners to the value change find the list closed and may open it
        // again.
        Hide();
        Value = index;
    }

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. An empty list is handled apart,
        // because its upper bound of -1 would make Clamp throw.
        int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (v == _value)
        {
            // The index is the same, but the option's text or image may have changed; no event is
            // raised.
            RefreshShownValue();
            return;
        }
        _value = v;
        RefreshShownValue();
        // Raised last, so listeners see the new value and caption.
        if (notify) UIEvents.Raise(_onValueChanged, this, v);
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private static RectTransform NewChild(string name, RectTransform parent)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }
}
