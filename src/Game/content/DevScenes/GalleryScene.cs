/*
 * Registers a scene that puts the UI toolkit's widgets over a small 3D set, and keeps part of it
 * moving. The scene manager calls Build, which makes the world first because the overlay needs the
 * rider's transform and the camera canvas needs the main camera. BuildOverlay adds one
 * GalleryAnimation to the canvas and passes it to both panel builders, which store the widgets it
 * drives in its properties and connect button and drag events to its methods. From then on, its
 * Update animates the radial fill and the card's alpha, while clicks and drags arrive as events.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The development scene "gallery": every widget kind of the UI toolkit on two panels over a small lit 3D scene with
/// the animated riding figure in the middle, to look at and to test against.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>The grouped number shown on the coin counter: digit groups split by no-break spaces (U+00A0).</summary>
    public const string GroupedCoins = "1\u00A0250\u00A0000";

    /// <summary>
    /// Both canvases are laid out against this size, so the offsets and sizes below are in its
    /// units, not in screen pixels. Changing it rescales or shifts the whole gallery.
    /// </summary>
    private static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>
    /// Only hands Build to the scene manager under Name; no object is made here. It has to run
    /// before the scene is asked for by that name.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        // The world has to come first: it returns the transform that the drag area spins, and it
        // creates the camera that BuildCameraCanvas reads through Camera.Main.
        Transform rider = BuildWorld();
        BuildOverlay(rider);
        BuildCameraCanvas();
    }

    private static Transform BuildWorld()
    {
        // These settings are static, not held by an object of this scene. Linear fog runs from 12
        // to 60 units, so the rider, under 5 units from the camera, stays clear, while the large
        // block at z = -12, about 18 units away, gets roughly (18 - 12) / 48, an eighth of the
        // fog.
        RenderSettings.AmbientColor = new Color(0.36f, 0.38f, 0.44f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.62f, 0.72f, 0.84f);
        RenderSettings.FogStart = 12f;
        RenderSettings.FogEnd = 60f;

        // The tag is set together with the name so that this camera is the scene's main one; the
        // countdown canvas later depends on Camera.Main finding it.
        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.45f, 0.62f, 0.84f);
        camera.FieldOfView = 45f;
        camera.FarClip = 200f;
        cameraObject.Transform.Position = new Vector3(2.6f, 1.7f, 3.8f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.85f, 0f));

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1f;
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);

        // Each solid is placed by its centre, so y is half its height when it stands on the
        // ground. The pad is 0.04 high at y = 0.02, which puts its top just above the ground
        // plane, so the two surfaces don't coincide and flicker.
        Solid("Ground", MeshBuilder.Plane(80f, 80f), new Material("Ground", new Color(0.34f, 0.45f, 0.28f)), new Vector3(0f, 0f, 0f));
        Solid("Pad", MeshBuilder.Box(new Vector3(3.2f, 0.04f, 3.2f)), new Material("Pad", new Color(0.26f, 0.26f, 0.29f)), new Vector3(0f, 0.02f, 0f));
        var crate = new Material("Crate", new Color(0.80f, 0.52f, 0.24f));
        var block = new Material("Block", new Color(0.55f, 0.58f, 0.66f));
        Solid("Crate", MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.8f)), crate, new Vector3(-1.9f, 0.4f, -1.2f)).Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        // Stacked on the larger crate: that one's top is at 0.4 + 0.4 = 0.8, and half of this
        // one's height adds 0.25, giving y = 1.05. Resizing either crate means working this out
        // again.
        Solid("Crate", MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.5f)), crate, new Vector3(-1.6f, 1.05f, -1.3f)).Transform.EulerAngles = new Vector3(0f, 50f, 0f);
        Solid("Block", MeshBuilder.Box(new Vector3(1.4f, 2.2f, 1.0f)), block, new Vector3(2.4f, 1.1f, -2.6f));
        Solid("Block", MeshBuilder.Box(new Vector3(6f, 4f, 3f)), block, new Vector3(-6f, 2f, -12f));
        Solid("Cone", MeshBuilder.Cylinder(0.18f, 0.5f, 16), new Material("Cone", new Color(0.95f, 0.42f, 0.10f)), new Vector3(1.4f, 0.25f, 1.1f));

        GameObject rider = RidingFigureDemo.Build();
        rider.Transform.EulerAngles = new Vector3(0f, 30f, 0f);

        // A label in the world above the rider, drawn flat at its projected point.
        var tag = new GameObject("Reward Label");
        // The label is a separate object, not a child of the rider, so it keeps its place and
        // doesn't turn when the rider is spun.
        tag.Transform.Position = new Vector3(0f, 2.25f, 0f);
        WorldLabel label = tag.AddComponent<WorldLabel>();
        label.Value = "+500";
        label.WorldHeight = 0.32f;
        label.Label.FontStyle = FontStyle.Bold;
        label.Color = new Color(1f, 0.86f, 0.25f);
        return rider.Transform;
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        // Makes an unparented object, so the local position is also its world position. The
        // material is assigned as shared, which lets both crates, and both blocks, use a single
        // instance; changing that instance changes each object using it.
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    private static void BuildOverlay(Transform rider)
    {
        // This canvas has order 0 and the countdown canvas has -10, which keeps the panels above
        // the countdown text.
        Canvas canvas = Widgets.Canvas("Gallery Canvas", 0, Reference, 0.5f);
        // Added before the panels are built because their builders fill in its properties and
        // subscribe its methods. A property left unset is skipped by the animation, not treated as
        // an error.
        var demo = canvas.GameObject.AddComponent<GalleryAnimation>();
        demo.Rider = rider;

        Text title = Widgets.Text(canvas, "Title", "Throttlevale widget gallery", 30f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.RectTransform.Place(Anchors.TopLeft, new Vector2(24f, -14f), new Vector2(560f, 44f));
        title.ShadowColor = new Color(0f, 0f, 0f, 0.5f);

        // Coin counter: a round icon, the grouped number, and the other characters numbers use.
        Image counter = Widgets.Image(canvas, "Coins", new Color(0.05f, 0.06f, 0.08f, 0.78f), 24f);
        counter.RectTransform.Place(Anchors.TopRight, new Vector2(-24f, -12f), new Vector2(420f, 48f));
        Image coin = Widgets.Image(counter, "Coin Icon", new Color(1f, 0.80f, 0.18f));
        coin.Sprite = Sprite.Circle;
        coin.RectTransform.Place(Anchors.Left, new Vector2(8f, 0f), new Vector2(36f, 36f));
        Text coins = Widgets.Text(counter, "coinsTxt", GroupedCoins, 28f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The left inset of 54 clears the icon, which ends at 8 + 36 = 44. The right inset of 150
        // leaves room for the extra text, which is right-aligned at the other end of the 420-wide
        // counter.
        coins.RectTransform.Stretch(54f, 0f, 150f, 0f);
        Text extra = Widgets.Text(counter, "Extras", "+25%  12:30", 22f, new Color(0.55f, 0.95f, 0.55f), TextAnchor.MiddleRight);
        extra.RectTransform.Stretch(260f, 0f, 16f, 0f);

        BuildLeftPanel(canvas, demo);
        BuildRightPanel(canvas, demo);
    }

    private static RectTransform Column(Canvas canvas, string name, Vector2 anchor, float x)
    {
        // Anchors the panel to one side over the canvas's full height, then trims it. The height
        // is 86 less than the canvas and the centre is moved down 33, so the gap is 43 + 33 = 76
        // at the top, clearing the title and coin counter, and 43 - 33 = 10 at the bottom. The
        // pivot takes the anchor's X, so x is the margin from that side: positive for the left
        // panel, negative for the right.
        Image panel = Widgets.Image(canvas, name, Widgets.PanelColor, 20f);
        panel.RectTransform.SetAnchors(new Vector2(anchor.X, 0f), new Vector2(anchor.X, 1f));
        panel.RectTransform.Pivot = new Vector2(anchor.X, 0.5f);
        panel.RectTransform.SizeDelta = new Vector2(400f, -86f);
        panel.RectTransform.AnchoredPosition = new Vector2(x, -33f);
        return panel.RectTransform;
    }

    private static Text Heading(RectTransform parent, string text, float y)
    {
        // The caption doubles as the object's name, so rewording a heading also renames its
        // object. Offsets are taken from the panel's top left corner, which is why y is negative
        // and grows more so further down.
        Text t = Widgets.Text(parent, text, text, 18f, Widgets.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        t.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, y), new Vector2(360f, 24f));
        return t;
    }

    private static void BuildLeftPanel(Canvas canvas, GalleryAnimation demo)
    {
        RectTransform panel = Column(canvas, "Left Panel", Anchors.Left, 16f);

        Heading(panel, "IMAGES AND FILLS", -12f);
        Image plain = Widgets.Image(panel, "Plain", new Color(0.20f, 0.55f, 0.95f));
        plain.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -42f), new Vector2(56f, 56f));
        Image rounded = Widgets.Image(panel, "Rounded", new Color(0.90f, 0.25f, 0.35f), 16f);
        rounded.RectTransform.Place(Anchors.TopLeft, new Vector2(86f, -42f), new Vector2(56f, 56f));
        Image disc = Widgets.Image(panel, "Disc", new Color(0.30f, 0.85f, 0.55f));
        disc.Sprite = Sprite.Circle;
        disc.RectTransform.Place(Anchors.TopLeft, new Vector2(154f, -42f), new Vector2(56f, 56f));

        Image radialBack = Widgets.Image(panel, "Radial Back", new Color(1f, 1f, 1f, 0.15f));
        radialBack.Sprite = Sprite.Circle;
        radialBack.RectTransform.Place(Anchors.TopLeft, new Vector2(222f, -42f), new Vector2(56f, 56f));
        Image radial = Widgets.Image(radialBack, "Radial", new Color(1f, 0.78f, 0.20f));
        radial.Sprite = Sprite.Circle;
        // Only a starting value: GalleryAnimation.Update overwrites the fill once it runs, because
        // this image is stored in demo.Radial below.
        radial.SetFill(FillMethod.Radial360, 0.7f);
        radial.RectTransform.Stretch();
        demo.Radial = radial;

        Image vertical = Widgets.Image(panel, "Vertical Back", new Color(1f, 1f, 1f, 0.12f), 8f);
        vertical.RectTransform.Place(Anchors.TopLeft, new Vector2(292f, -42f), new Vector2(24f, 56f));
        Image verticalFill = Widgets.Image(vertical, "Vertical Fill", new Color(0.55f, 0.75f, 1f), 8f);
        verticalFill.SetFill(FillMethod.Vertical, 0.6f);
        verticalFill.RectTransform.Stretch();

        Image bar = Widgets.Image(panel, "Bar Back", new Color(1f, 1f, 1f, 0.12f), 9f);
        bar.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -110f), new Vector2(298f, 18f));
        Image barFill = Widgets.Image(bar, "Bar Fill", Widgets.Accent, 9f);
        // The bar is not animated, and its label is separate fixed text. The 0.65 here and the
        // "65%" below have to be changed together.
        barFill.SetFill(FillMethod.Horizontal, 0.65f);
        barFill.RectTransform.Stretch();
        Text percent = Widgets.Text(panel, "Bar Label", "65%", 18f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        percent.RectTransform.Place(Anchors.TopLeft, new Vector2(326f, -107f), new Vector2(60f, 24f));

        Heading(panel, "TEXT", -140f);
        // The text holds two kinds of no-break space, U+00A0 and U+202F. Replacing them with
        // ordinary spaces would let the numbers split at a line end, and the sample would no
        // longer show what it describes.
        Text paragraph = Widgets.Text(panel, "Paragraph",
            "Wrapped text flows onto the next line at spaces, never inside 1\u00A0250\u00A0000 or 48\u202F500, and keeps its alignment.",
            18f, new Color(0.86f, 0.88f, 0.92f), TextAnchor.UpperLeft);
        paragraph.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -168f), new Vector2(364f, 72f));
        Image fitBox = Widgets.Image(panel, "Best Fit Box", new Color(1f, 1f, 1f, 0.08f), 6f);
        fitBox.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -244f), new Vector2(170f, 36f));
        Text fit = Widgets.Text(fitBox, "Best Fit", "Best fit shrinks long text", 30f, Color.White, TextAnchor.MiddleCenter);
        fit.RectTransform.Stretch(4f, 0f, 4f, 0f);
        // The insets leave 170 - 8 = 162 units of width for a caption that starts at size 30. Best
        // fit may bring it down as far as 8, and the overflow mode keeps it on one line, so the
        // size has to give way instead of the text wrapping.
        fit.BestFit = true;
        fit.HorizontalOverflow = HorizontalOverflow.Overflow;
        fit.BestFitMinSize = 8f;
        fit.BestFitMaxSize = 30f;
        Text right = Widgets.Text(panel, "Right Aligned", "Right aligned\nsecond line", 16f, Widgets.MutedTextColor, TextAnchor.MiddleRight);
        right.RectTransform.Place(Anchors.TopLeft, new Vector2(200f, -240f), new Vector2(182f, 44f));

        Heading(panel, "BUTTONS", -294f);
        Button play = Widgets.Button(panel, "playBtn", "PLAY", null, 16f, 30f);
        play.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -322f), new Vector2(176f, 64f));
        Shine shine = Widgets.Shine(play.Image!);
        shine.Duration = 2f;
        shine.Interval = 0.3f;
        shine.Play();
        Text clicks = Widgets.Text(panel, "Clicks", "Clicks: 0", 18f, Color.White, TextAnchor.MiddleLeft);
        clicks.RectTransform.Place(Anchors.TopLeft, new Vector2(206f, -322f), new Vector2(176f, 28f));
        // The label already reads "Clicks: 0" because CountClick writes it only after a click.
        demo.ClickLabel = clicks;
        play.OnClick.AddListener(demo.CountClick);
        Button disabled = Widgets.Button(panel, "Disabled", "Disabled", Widgets.ControlColor, 12f, 20f);
        disabled.RectTransform.Place(Anchors.TopLeft, new Vector2(206f, -352f), new Vector2(120f, 34f));
        disabled.Interactable = false;

        Heading(panel, "TOGGLES", -400f);
        RectTransform groupNode = Widgets.Node(panel, "Control Type");
        // Tilt and Buttons are given this group, so they act as alternatives, and just one of them
        // starts on. Sound is placed under the same node but gets no group, so it switches
        // independently.
        ToggleGroup group = groupNode.GameObject.AddComponent<ToggleGroup>();
        groupNode.Place(Anchors.TopLeft, new Vector2(18f, -426f), new Vector2(364f, 96f));
        Toggle tilt = Widgets.Toggle(groupNode, "Tilt", "Tilt", true, group);
        tilt.RectTransform.Place(Anchors.TopLeft, Vector2.Zero, new Vector2(170f, 44f));
        Toggle buttons = Widgets.Toggle(groupNode, "Buttons", "Buttons", false, group);
        buttons.RectTransform.Place(Anchors.TopLeft, new Vector2(180f, 0f), new Vector2(170f, 44f));
        Toggle sound = Widgets.Toggle(groupNode, "Sound", "Sound on", true);
        sound.RectTransform.Place(Anchors.TopLeft, new Vector2(0f, -50f), new Vector2(200f, 44f));

        Heading(panel, "RAW IMAGE AND POINTER AREA", -530f);
        RawImage picture = Widgets.Node(panel, "Raw Image").GameObject.AddComponent<RawImage>();
        picture.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -556f), new Vector2(64f, 64f));
        // The colour is computed from the position p: red rises and blue falls along X, while
        // green rises along Y. With Y from 0 to 1, green goes from 0.35 to 0.85.
        picture.Texture = UITexture.Generate("Gradient", 32, 32, p => new Color(p.X, 0.35f + 0.5f * p.Y, 1f - p.X));

        Image area = Widgets.Image(panel, "bikeDragEventTrigger", new Color(1f, 1f, 1f, 0.08f), 10f);
        area.RectTransform.Place(Anchors.TopLeft, new Vector2(94f, -556f), new Vector2(288f, 64f));
        Text hint = Widgets.Text(area, "Hint", "Drag here to spin the rider", 18f, Widgets.MutedTextColor);
        hint.RectTransform.Stretch(8f, 0f, 8f, 0f);
        // Drag events on this area go to the animation component, which holds the rider. EndDrag
        // has its own handler because the hint text must be put back once the drag is over.
        EventTrigger trigger = area.GameObject.AddComponent<EventTrigger>();
        demo.DragHint = hint;
        trigger.Add(EventTriggerType.Drag, demo.Spin);
        trigger.Add(EventTriggerType.EndDrag, demo.EndSpin);
    }

    private static void BuildRightPanel(Canvas canvas, GalleryAnimation demo)
    {
        RectTransform panel = Column(canvas, "Right Panel", Anchors.Right, -16f);

        Heading(panel, "SLIDER AND DROPDOWN", -12f);
        Slider slider = Widgets.Slider(panel, "controlComplexitySlider", 0f, 200f, 120f, wholeNumbers: true);
        slider.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -40f), new Vector2(290f, 40f));
        Text value = Widgets.Text(panel, "Slider Value", "120", 22f, Color.White, TextAnchor.MiddleRight, FontStyle.Bold);
        value.RectTransform.Place(Anchors.TopLeft, new Vector2(312f, -40f), new Vector2(70f, 40f));
        // The label is created with "120" to match the slider's starting value, since this
        // listener updates it only on later changes. The slider uses whole numbers, so the cast to
        // int drops nothing.
        slider.OnValueChanged.AddListener(v => value.Value = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture));

        Dropdown quality = Widgets.Dropdown(panel, "qualitySettingsDropdown", ["Low", "Medium", "High"], 1);
        quality.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -90f), new Vector2(364f, 50f));

        Heading(panel, "INPUT FIELDS", -152f);
        InputField name = Widgets.InputField(panel, "Name Field", "Rider name");
        name.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -180f), new Vector2(176f, 48f));
        name.CharacterLimit = 16;
        InputField torque = Widgets.InputField(panel, "maxTorque", "0", ContentType.DecimalNumber);
        torque.RectTransform.Place(Anchors.TopLeft, new Vector2(206f, -180f), new Vector2(176f, 48f));
        // The decimal point is deliberate content for a field of type DecimalNumber; a whole
        // number would not exercise it.
        torque.Text = "4500.5";

        Heading(panel, "CANVAS GROUP AND BLOCKER", -240f);
        Image card = Widgets.Image(panel, "Fading Card", new Color(0.35f, 0.30f, 0.75f), 12f);
        card.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -268f), new Vector2(176f, 64f));
        // The group sits on the card, so its alpha also applies to the label inside it. The 0.55
        // lasts only until GalleryAnimation.Update starts driving the value.
        CanvasGroup fade = card.GameObject.AddComponent<CanvasGroup>();
        fade.Alpha = 0.55f;
        Widgets.Text(card, "Card Label", "Group alpha", 20f).RectTransform.Stretch();
        demo.Fade = fade;

        Button under = Widgets.Button(panel, "Under Blocker", "Blocked", Widgets.ControlColor, 12f, 20f);
        under.RectTransform.Place(Anchors.TopLeft, new Vector2(206f, -268f), new Vector2(176f, 64f));
        // The blocker is a child of the button and covers it, which is what keeps clicks from
        // reaching it; the button itself stays interactable. Its corner radius of 12 matches the
        // button's, so the tint follows the same outline.
        Image blocker = Widgets.Blocker(under, "Blocker", new Color(0.9f, 0.15f, 0.15f, 0.35f));
        blocker.CornerRadius = 12f;
        Text lockMark = Widgets.Text(blocker, "Blocker Label", "\u2715", 26f, new Color(1f, 1f, 1f, 0.8f));
        lockMark.RectTransform.Place(Anchors.Right, new Vector2(-10f, 0f), new Vector2(30f, 30f));

        Heading(panel, "SCROLL VIEW", -348f);
        const int Rows = 12;
        // The content is 12 * 40 = 480 units high in a view of 150, so there is something to
        // scroll. The height follows Rows, but the 40 is repeated in the row positions below and
        // must stay equal to it.
        ScrollRect scroll = Widgets.ScrollView(panel, "Missions", new Vector2(352f, Rows * 40f));
        scroll.RectTransform.Place(Anchors.TopLeft, new Vector2(18f, -374f), new Vector2(364f, 150f));
        RectTransform content = scroll.Content!;
        for (int i = 0; i < Rows; i++)
        {
            Image row = Widgets.Image(content, "Row " + (i + 1), i % 2 == 0 ? new Color(1f, 1f, 1f, 0.10f) : new Color(1f, 1f, 1f, 0.04f), 6f);
            // The anchors span the content's width, so a size of -8 means 8 units narrower than
            // the content. Row i starts at -4 - 40i and is 36 high, leaving gaps of 4; the last, i
            // = 11, runs from -444 to -480 and ends exactly at the content's bottom edge.
            row.RectTransform.SetAnchors(Anchors.TopLeft, Anchors.TopRight);
            row.RectTransform.Pivot = Anchors.Top;
            row.RectTransform.SizeDelta = new Vector2(-8f, 36f);
            row.RectTransform.AnchoredPosition = new Vector2(0f, -4f - i * 40f);
            Text label = Widgets.Text(row, "Label", "Mission " + (i + 1) + ": reach the finish in time", 17f, Color.White, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(12f, 0f, 8f, 0f);
        }
        scroll.VerticalNormalizedPosition = 0.8f;
    }

    /// <summary>A camera canvas below the overlays: the start countdown's kind of screen.</summary>
    private static void BuildCameraCanvas()
    {
        Canvas canvas = Widgets.Canvas("Countdown Canvas", -10, Reference, 0.5f, CanvasRenderMode.ScreenSpaceCamera);
        // Needs the camera made in BuildWorld. In camera space the canvas is drawn by that camera,
        // on a plane 1 unit in front of it.
        canvas.WorldCamera = Camera.Main;
        canvas.PlaneDistance = 1f;
        Text go = Widgets.Text(canvas, "text", "GO!", 72f, new Color(1f, 1f, 1f, 0.92f), TextAnchor.MiddleCenter, FontStyle.Bold);
        go.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 40f), new Vector2(400f, 90f));
        go.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
        go.ShadowOffset = new Vector2(3f, -3f);
    }
}

/// <summary>Keeps the gallery moving: the radial fill sweeps, the card's group alpha pulses, and clicks are counted.</summary>
public sealed class GalleryAnimation : Component
{
    /// <summary>
    /// Counts clicks even while ClickLabel is unset; the label only displays it.
    /// </summary>
    private int _clicks;

    /// <summary>The object the pointer area spins.</summary>
    public Transform? Rider { get; set; }

    public Image? Radial { get; set; }
    public CanvasGroup? Fade { get; set; }
    public Text? ClickLabel { get; set; }
    public Text? DragHint { get; set; }

    public void CountClick()
    {
        _clicks++;
        if (ClickLabel is not null) ClickLabel.Value = "Clicks: " + _clicks;
    }

    /// <summary>Turns the rider by the drag's horizontal movement, as the garage spins a bike.</summary>
    public void Spin(PointerEventData data)
    {
        // Horizontal movement is scaled by -0.4, so a drag of 100 to the right turns the rider by
        // -40 degrees. Turning about the world's Y axis keeps the figure upright whatever its own
        // rotation.
        if (Rider.IsAlive()) Rider.Rotate(Vector3.UnitY, data.Delta.X * -0.4f, Space.World);
        if (DragHint is not null) DragHint.Value = "Spinning";
    }

    public void EndSpin(PointerEventData data)
    {
        // The same text is given to the hint in BuildLeftPanel; reword both together, or the hint
        // will change after the first drag.
        if (DragHint is not null) DragHint.Value = "Drag here to spin the rider";
    }

    protected override void Update()
    {
        // Unscaled time keeps the motion going when game time is slowed or stopped. The inner
        // bracket maps the sine to 0..1, so the fill moves between 0.15 and 1 and the alpha
        // between 0.35 and 1. At t = 0 the alpha is 0.35 + 0.65 * 0.5 = 0.675; a full pulse takes
        // 2π / 1.6, about 3.9 seconds.
        float t = Time.UnscaledTime;
        if (Radial is not null) Radial.FillAmount = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(t * 0.8f + 1.2f));
        if (Fade is not null) Fade.Alpha = 0.35f + 0.65f * (0.5f + 0.5f * MathF.Sin(t * 1.6f));
    }
}
