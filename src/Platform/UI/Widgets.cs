/*
 * Composes widgets out of plain objects and components and hands back the component that controls
 * each one. Canvas makes a root object; the other factories reach Node, directly or through Image
 * and Text, for an object already under its parent. The compound widgets then size their parts,
 * hand them to the controlling component and set the starting value last. The colour properties
 * are the shared state: they are read while a widget is being built, so a new colour shows only on
 * widgets made afterwards.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// Builds the usual widget hierarchies in code, in one look (colours below). Each returns its main component; place it
/// with its <see cref="UIBehaviour.RectTransform"/> (<see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/>).
/// </summary>
public static class Widgets
{
    public static Color Accent { get; set; } = new(0.96f, 0.55f, 0.12f);
    /// <summary>
    /// The 0.86 alpha lets a little of whatever lies behind a panel show through.
    /// </summary>
    public static Color PanelColor { get; set; } = new(0.08f, 0.09f, 0.12f, 0.86f);
    public static Color ControlColor { get; set; } = new(0.22f, 0.24f, 0.30f);
    public static Color FieldColor { get; set; } = new(0.93f, 0.94f, 0.96f);
    public static Color TextColor { get; set; } = Color.White;
    public static Color DarkTextColor { get; set; } = new(0.10f, 0.11f, 0.14f);
    public static Color MutedTextColor { get; set; } = new(0.62f, 0.65f, 0.72f);

    /// <summary>A root canvas on a new object; with a reference resolution it scales with the screen.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f,
        CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SortingOrder = sortingOrder;
        // Without a reference resolution the canvas keeps the scaling its component starts with,
        // and matchWidthOrHeight is ignored.
        if (referenceResolution is { } reference) canvas.ScaleWithScreen(reference, matchWidthOrHeight);
        return canvas;
    }

    /// <summary>An empty UI object under <paramref name="parent"/> (a canvas or any UI component).</summary>
    public static RectTransform Node(Component parent, string name)
    {
        // The layer is copied once, here; moving the parent to another layer later does not carry
        // over to this object.
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        // UISystem's walk skips a child without a RectTransform together with everything below it,
        // so each level of a widget needs one, even a mere container.
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        return rt;
    }

    /// <summary>
    /// Leaves the sprite unset, so the look comes from colour and radius alone, and leaves size and
    /// position to the caller. UIRenderer caps the radius of a plain rectangle at half its shorter
    /// side, so an oversized value gives a pill shape.
    /// </summary>
    public static Image Image(Component parent, string name, Color color, float cornerRadius = 0f)
    {
        Image image = Node(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A rounded panel filling its parent.</summary>
    public static Image Panel(Component parent, string name, Color? color = null, float cornerRadius = 18f)
    {
        Image image = Image(parent, name, color ?? PanelColor, cornerRadius);
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>
    /// Sets content and style but no rectangle: the builders below stretch or anchor the result
    /// themselves, and other callers must do the same. A null colour means TextColor as it is at
    /// the time of the call.
    /// </summary>
    public static Text Text(Component parent, string name, string value, float size = 28f, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        Text text = Node(parent, name).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? TextColor;
        text.Alignment = alignment;
        text.FontStyle = style;
        return text;
    }

    /// <summary>A rounded button with a centred bold label ("Label"), tinted by state.</summary>
    public static Button Button(Component parent, string name, string label, Color? color = null, float cornerRadius = 14f, float fontSize = 28f)
    {
        Image image = Image(parent, name, color ?? Accent, cornerRadius);
        image.RectTransform.SizeDelta = new Vector2(240f, 72f);
        Button button = image.GameObject.AddComponent<Button>();
        // The label takes TextColor whatever background was asked for, so a pale button needs its
        // label recoloured by the caller.
        Text text = Text(image, "Label", label, fontSize, TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch(8f, 0f, 8f, 0f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        return button;
    }

    /// <summary>A check box ("Background" with "Checkmark") and a label ("Label") on a row that takes the pointer.</summary>
    public static Toggle Toggle(Component parent, string name, string label, bool isOn = false, ToggleGroup? group = null, float fontSize = 26f)
    {
        // Invisible, but still a graphic: the hit list looks at RaycastTarget and not at colour,
        // so the gap between box and label belongs to the toggle too.
        Image row = Image(parent, name, Color.Clear);
        row.RectTransform.SizeDelta = new Vector2(260f, 48f);
        Toggle toggle = row.GameObject.AddComponent<Toggle>();

        Image box = Image(row, "Background", ControlColor, 10f);
        box.RectTransform.Place(Anchors.Left, Vector2.Zero, new Vector2(40f, 40f));
        Image check = Image(box, "Checkmark", Accent, 6f);
        // Seven units off each side of the 40-unit box leave a mark of 26 by 26.
        check.RectTransform.Stretch(7f, 7f, 7f, 7f);
        // Keeps the mark out of the hit list, so the pointer finds the box beneath it.
        check.RaycastTarget = false;

        Text text = Text(row, "Label", label, fontSize, TextColor, TextAnchor.MiddleLeft);
        // The left inset is the 40-unit box plus a gap of 14.
        text.RectTransform.Stretch(54f, 0f, 0f, 0f);

        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Set once both graphics are wired, and without notifying, so building a toggle that
        // starts on does not look like a user's click. The group is joined after that, with the
        // starting state in place.
        toggle.SetIsOnWithoutNotify(isOn);
        if (group is not null) toggle.Group = group;
        return toggle;
    }

    /// <summary>A track ("Background"), a fill ("Fill Area/Fill") and a round handle ("Handle Slide Area/Handle").</summary>
    public static Slider Slider(Component parent, string name, float min, float max, float value, bool wholeNumbers = false)
    {
        RectTransform root = Node(parent, name);
        root.SizeDelta = new Vector2(320f, 40f);
        Slider slider = root.GameObject.AddComponent<Slider>();

        Image track = Image(root, "Background", ControlColor, 8f);
        track.RectTransform.SetAnchors(new Vector2(0f, 0.3f), new Vector2(1f, 0.7f));
        RectTransform fillArea = Node(root, "Fill Area");
        // Same anchors as the track, with zero offsets, so the fill lies exactly along it: 0.3 to
        // 0.7 of a 40-unit height is a bar 16 units high.
        fillArea.SetAnchors(new Vector2(0f, 0.3f), new Vector2(1f, 0.7f), 0f, 0f, 0f, 0f);
        Image fill = Image(fillArea, "Fill", Accent, 8f);
        fill.RaycastTarget = false;
        // A size delta adds to the span between the anchors; zero makes the fill exactly as large
        // as its anchors say.
        fill.RectTransform.SizeDelta = Vector2.Zero;

        RectTransform handleArea = Node(root, "Handle Slide Area");
        // The inset shortens the handle's path to 320 - 28 = 292 units. A 36-unit handle centred
        // on either end of it sticks out only 4 units past the track.
        handleArea.Stretch(14f, 0f, 14f, 0f);
        Image handle = Image(handleArea, "Handle", Color.White);
        handle.Sprite = Sprite.Circle;
        // The height is relative: with anchors spanning the area's full height it is 40 - 4 = 36,
        // equal to the width, which keeps the circle round. A slider of another height needs a
        // different width here.
        handle.RectTransform.SizeDelta = new Vector2(36f, -4f);

        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // Comes after the range and the whole-number setting, so the value is applied under the
        // final limits, and without notifying listeners.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A caption ("Label") with an arrow ("Arrow") that opens the option list.</summary>
    public static Dropdown Dropdown(Component parent, string name, IEnumerable<string> options, int value = 0, float fontSize = 26f)
    {
        Image image = Image(parent, name, ControlColor, 10f);
        image.RectTransform.SizeDelta = new Vector2(280f, 56f);
        Dropdown dropdown = image.GameObject.AddComponent<Dropdown>();
        Text caption = Text(image, "Label", "", fontSize, TextColor, TextAnchor.MiddleLeft);
        // The right inset equals the arrow's width, so a caption inside its rectangle stays clear
        // of the arrow: 280 - 16 - 44 leaves 220 units.
        caption.RectTransform.Stretch(16f, 0f, 44f, 0f);
        Text arrow = Text(image, "Arrow", "\u25BC", fontSize * 0.7f, Accent, TextAnchor.MiddleCenter);
        // Both anchors sit on the right edge, from bottom to top, so the arrow follows the field's
        // height while the size delta below gives its width. The pivot on the right makes those 44
        // units extend inwards.
        arrow.RectTransform.SetAnchors(new Vector2(1f, 0f), Vector2.One);
        arrow.RectTransform.Pivot = Anchors.Right;
        arrow.RectTransform.SizeDelta = new Vector2(44f, 0f);
        arrow.RectTransform.AnchoredPosition = Vector2.Zero;
        dropdown.CaptionText = caption;
        dropdown.ItemFontSize = fontSize;
        // The options must be there before an index into them is chosen; the caption, created
        // empty, gets its text from the refresh at the end.
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(value);
        dropdown.RefreshShownValue();
        return dropdown;
    }

    /// <summary>A light field with its text ("Text") and a grey placeholder ("Placeholder").</summary>
    public static InputField InputField(Component parent, string name, string placeholder = "", ContentType contentType = ContentType.Standard, float fontSize = 26f)
    {
        Image image = Image(parent, name, FieldColor, 10f);
        image.RectTransform.SizeDelta = new Vector2(280f, 56f);
        InputField field = image.GameObject.AddComponent<InputField>();
        Text hint = Text(image, "Placeholder", placeholder, fontSize, MutedTextColor, TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(14f, 0f, 14f, 0f);
        hint.HorizontalOverflow = HorizontalOverflow.Overflow;
        // Dark, because the field's background is light and the usual white text would hardly
        // show. The insets match the placeholder's, so typed text starts where the hint did.
        Text text = Text(image, "Text", "", fontSize, DarkTextColor, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(14f, 0f, 14f, 0f);
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = contentType;
        return field;
    }

    /// <summary>A scroll view: a clipping "Viewport" holding a "Content" of the given size, anchored at the top left.</summary>
    public static ScrollRect ScrollView(Component parent, string name, Vector2 contentSize, bool horizontal = false, bool vertical = true)
    {
        Image back = Image(parent, name, PanelColor, 12f);
        back.RectTransform.SizeDelta = new Vector2(400f, 300f);
        ScrollRect scroll = back.GameObject.AddComponent<ScrollRect>();
        // Has no graphic of its own, so the pointer over empty parts of the content hits the back
        // panel, which carries the ScrollRect.
        RectTransform viewport = Node(back, "Viewport");
        viewport.Stretch(6f, 6f, 6f, 6f);
        // The mask clips what is below the viewport, for drawing and in the hit list's entries,
        // and is intersected with any mask further up. The back panel lies outside it and keeps
        // its rounded border.
        viewport.GameObject.AddComponent<RectMask>();
        RectTransform content = Node(viewport, "Content");
        // The size is fixed here and not measured from the children: whoever adds more rows must
        // enlarge the content too.
        content.Place(Anchors.TopLeft, Vector2.Zero, contentSize);
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>A full-size image that takes every pointer event over its parent while shown (clear unless coloured).</summary>
    public static Image Blocker(Component parent, string name = "Blocker", Color? color = null)
    {
        Image image = Image(parent, name, color ?? Color.Clear);
        image.RectTransform.Stretch();
        // Being clear does not matter for hits, but a CanvasGroup above that does not block
        // raycasts keeps this image out of the hit list as well.
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A shine band over a graphic, as its last child, inset a little from its edges.</summary>
    public static Shine Shine(Graphic over, float inset = 4f)
    {
        RectTransform rt = Node(over, "Shine");
        rt.Stretch(inset, inset, inset, inset);
        // Children are drawn in order after their parent, so the last place puts the band over a
        // button's label too.
        rt.SetAsLastSibling();
        return rt.GameObject.AddComponent<Shine>();
    }
}
