/*
 * Builds the settings panel and registers the builder under the screen's resource path. Build
 * stacks the rows from the top through Row, which lowers a shared y cursor on each call, so the
 * order of the calls is the order on screen. Either-or settings use Group for the holder and
 * Segment for its two halves, while the dropdown and the slider are placed in their rows directly.
 * The widgets end up in the fields of SettingsScreenView, with their starting values already set.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// "Prefabs/UI/CanvasSettings": quality, controls, tilt sensitivity, accelerate side, sound and music in one framed
/// panel. The widgets start as a fresh install has them (buttons, right, sound and music on, sensitivity 500), so the
/// first opening on a fresh install changes nothing.
/// </summary>
public static class SettingsScreenTemplate
{
    public const float MinSensitivity = 100f;
    public const float MaxSensitivity = 1000f;
    /// <summary>
    /// Distance from one row to the next; the row itself is drawn 12 units lower than this, at 80,
    /// which leaves the gap.
    /// </summary>
    private const float RowHeight = 92f;

    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.SETTINGS, Build);

    private static GameObject Build()
    {
        Canvas canvas = MenuParts.Screen(DialogNamesConst.SETTINGS);
        GameObject root = canvas.GameObject;
        root.AddComponent<AnalyticScreen>().screenType = MonitoringScreen.settings;
        SettingsScreenView view = root.AddComponent<SettingsScreenView>();

        Image panel = MenuParts.Panel(canvas, "Panel", Anchors.Center, Vector2.Zero, new Vector2(1240f, 900f));
        Text title = MenuParts.Label(panel, "Title", ScreenParts.Text("menu_settings"), 60f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -50f), new Vector2(600f, 90f));
        view.backBtn = MenuParts.Back(panel);
        // Replaces the position and size given by MenuParts.Back, which suit a full-screen canvas,
        // with smaller ones that fit inside the panel.
        view.backBtn.RectTransform.Place(Anchors.TopLeft, new Vector2(80f, -50f), new Vector2(220f, 84f));

        // Offset of the first row from the panel's top. Each Row call subtracts 92, so the six
        // rows sit at -156, -248, -340, -432, -524 and -616.
        float y = -156f;
        // Created with an empty list, so this template names no quality levels.
        view.qualitySettingsDropdown = Widgets.Dropdown(Row(panel, "Quality", ScreenParts.Text("menu_graphics"), ref y), "QualityDropdown", [], 1, 32f);
        view.qualitySettingsDropdown.RectTransform.Place(Anchors.Right, new Vector2(-40f, 0f), new Vector2(520f, 70f));

        ToggleGroup controls = Group(Row(panel, "Controls", ScreenParts.Text("menu_controls"), ref y), "ControlTypeGroup");
        // In each group the first segment is the left half and the second the right, and exactly
        // one of the pair is passed as on.
        view.controlTypeTiltToggle = Segment(controls, "TiltToggle", ScreenParts.Text("menu_tilt"), 0, false);
        view.controlTypeButtonsToggle = Segment(controls, "ButtonsToggle", ScreenParts.Text("menu_buttons"), 1, true);

        RectTransform sensitivity = Row(panel, "ControlComplexityHolder", ScreenParts.Text("menu_sensitivity"), ref y);
        view.controlComplexityHolder = sensitivity.GameObject;
        view.controlComplexitySlider = Widgets.Slider(sensitivity, "ControlComplexitySlider", MinSensitivity, MaxSensitivity, 500f, wholeNumbers: true);
        view.controlComplexitySlider.RectTransform.Place(Anchors.Right, new Vector2(-40f, 0f), new Vector2(520f, 52f));
        // Hidden because the buttons control starts switched on. Row has already moved y on, so
        // the row keeps its slot: hiding it leaves a gap, and showing it shifts nothing.
        view.controlComplexityHolder.SetActive(false);

        ToggleGroup side = Group(Row(panel, "Accelerate", ScreenParts.Text("menu_accelerate"), ref y), "AccelerateGroup");
        view.raceControlLeftToggle = Segment(side, "LeftToggle", ScreenParts.Text("menu_left"), 0, false);
        view.raceControlRightToggle = Segment(side, "RightToggle", ScreenParts.Text("menu_right"), 1, true);

        ToggleGroup sound = Group(Row(panel, "Sound", ScreenParts.Text("menu_sound"), ref y), "SoundGroup");
        view.soundOffToggle = Segment(sound, "SoundOffToggle", ScreenParts.Text("menu_off"), 0, false);
        view.soundOnToggle = Segment(sound, "SoundOnToggle", ScreenParts.Text("menu_on"), 1, true);

        ToggleGroup music = Group(Row(panel, "Music", ScreenParts.Text("menu_music"), ref y), "MusicGroup");
        view.musicOffToggle = Segment(music, "MusicOffToggle", ScreenParts.Text("menu_off"), 0, false);
        view.musicOnToggle = Segment(music, "MusicOnToggle", ScreenParts.Text("menu_on"), 1, true);

        // The two buttons sit 230 units either side of the centre; at 400 wide each, that leaves
        // 60 between them.
        view.privacyPolicyBtn = MenuParts.Secondary(panel, "PrivacyPolicyBtn", ScreenParts.Text("menu_privacy_policy"), Anchors.Bottom, new Vector2(-230f, 48f), new Vector2(400f, 104f));
        view.okBtn = MenuParts.Primary(panel, "OkBtn", ScreenParts.Text("menu_ok"), Anchors.Bottom, new Vector2(230f, 48f), new Vector2(400f, 104f));
        canvas.FirstSelected = view.okBtn;
        return root;
    }

    // A labelled row under the last; the widget goes on its right half.
    internal static RectTransform Row(Component panel, string name, string label, ref float y)
    {
        RectTransform row = Widgets.Node(panel, name);
        row.Place(Anchors.Top, new Vector2(0f, y), new Vector2(1080f, RowHeight - 12f));
        Image stripe = Widgets.Image(row, "Stripe", new Color(1f, 1f, 1f, 0.05f), 16f);
        stripe.RectTransform.Stretch();
        stripe.RaycastTarget = false;
        Text text = MenuParts.Label(row, "Label", label, 34f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The right inset of 560 is the widget's width of 520 plus its offset of 40, so the label
        // stops where the widget begins.
        text.RectTransform.Stretch(36f, 0f, 560f, 0f);
        // Moved only after the row is placed, so the caller's variable now holds the next row's
        // offset.
        y -= RowHeight;
        return row;
    }

    internal static ToggleGroup Group(RectTransform row, string name)
    {
        RectTransform holder = Widgets.Node(row, name);
        holder.Place(Anchors.Right, new Vector2(-40f, 0f), new Vector2(520f, 70f));
        Image track = Widgets.Image(holder, "Track", new Color(0.16f, 0.17f, 0.22f), 18f);
        track.RectTransform.Stretch();
        // The track is mere background; presses are meant for the segments added over it.
        track.RaycastTarget = false;
        return holder.GameObject.AddComponent<ToggleGroup>();
    }

    // One half of an either-or switch: the lit half is the one on.
    internal static Toggle Segment(ToggleGroup group, string name, string label, int index, bool isOn)
    {
        Image half = Widgets.Image(group, name, Color.Clear, 16f);
        // The index picks the half by anchors: 0 spans 0 to 0.5 and 1 spans 0.5 to 1. Inside the
        // 520 by 70 holder, with insets of 4, each half comes to 252 by 62. An index other than 0
        // or 1 would fall outside the holder.
        half.RectTransform.SetAnchors(new Vector2(index * 0.5f, 0f), new Vector2(index * 0.5f + 0.5f, 1f), 4f, 4f, 4f, 4f);
        Toggle toggle = half.GameObject.AddComponent<Toggle>();
        Image lit = Widgets.Image(half, "On", new Color(0.98f, 0.58f, 0.12f), 14f);
        lit.RectTransform.Stretch();
        lit.RaycastTarget = false;
        MenuParts.Label(half, "Label", label, 30f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).RectTransform.Stretch();
        // The half itself is transparent and serves as the press area; the lit image above it
        // ignores pointer hits and shows the on state.
        toggle.TargetGraphic = half;
        toggle.Graphic = lit;
        // Applied silently and before the toggle joins its group, so setting the starting value
        // raises no change event and cannot switch the other segment.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }
}
