/*
 * Supplies the race's pause dialog as a template built in code. Register stores Build under the
 * dialog's resource path. Build puts the settings rows on the left, using the row, group and
 * segment helpers of SettingsScreenTemplate, and the three exit buttons on the right, then assigns
 * the controls to PauseGameView. The toggle states and slider value set here are starting values,
 * and no handlers are attached. A change to the shared helpers or to the sensitivity limits
 * therefore affects this dialog too.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// "Prefabs/UI/CanvasPauseGame": the race's pause over a dark veil, in the menu skin. The settings rows on the left
/// are the settings screen's (the same either-or switches, in the same start states); resume, restart and home on
/// the right, resume focused.
/// </summary>
public static class PauseGameTemplate
{
    private static readonly Vector2 PanelSize = new(1680f, 790f);

    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.PAUSE_GAME, Build);

    private static GameObject Build()
    {
        Canvas canvas = MenuParts.Screen(DialogNamesConst.PAUSE_GAME);
        GameObject root = canvas.GameObject;
        PauseGameView view = root.AddComponent<PauseGameView>();

        Image panel = MenuParts.Panel(canvas, "Panel", Anchors.Center, Vector2.Zero, PanelSize);
        Text title = MenuParts.Label(panel, "Title", ScreenParts.Text("pause_title"), 72f, MenuSkin.TitleColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -40f), new Vector2(800f, 100f));

        RectTransform settings = Widgets.Node(panel, "Settings");
        settings.Place(Anchors.TopLeft, new Vector2(50f, -170f), new Vector2(1080f, 560f));
        // Passed by ref from one Row call to the next, so the calls must stay in the order the
        // rows are to appear.
        float y = 0f;
        // The option list is empty here; the quality names have to be filled in through the view's
        // field.
        view.qualitySettingsDropdown = Widgets.Dropdown(SettingsScreenTemplate.Row(settings, "Quality", ScreenParts.Text("menu_graphics"), ref y), "QualityDropdown", [], 1, 32f);
        view.qualitySettingsDropdown.RectTransform.Place(Anchors.Right, new Vector2(-40f, 0f), new Vector2(520f, 70f));

        // Both segments of a pair belong to one ToggleGroup. The number gives the segment's place,
        // 0 then 1, and the flag its starting state. Exactly one flag per pair is true, so tilt
        // starts off and buttons on; keep that balance when changing a default.
        ToggleGroup controls = SettingsScreenTemplate.Group(SettingsScreenTemplate.Row(settings, "Controls", ScreenParts.Text("menu_controls"), ref y), "ControlTypeGroup");
        view.controlTypeTiltToggle = SettingsScreenTemplate.Segment(controls, "TiltToggle", ScreenParts.Text("menu_tilt"), 0, false);
        view.controlTypeButtonsToggle = SettingsScreenTemplate.Segment(controls, "ButtonsToggle", ScreenParts.Text("menu_buttons"), 1, true);

        RectTransform sensitivity = SettingsScreenTemplate.Row(settings, "ControlComplexityHolder", ScreenParts.Text("menu_sensitivity"), ref y);
        // The view gets the whole row as well as the slider, so that caption and slider can be
        // shown or hidden together.
        view.controlComplexityHolder = sensitivity.GameObject;
        // Whole numbers between the settings screen's own limits. The starting 500 has to stay
        // within them if they change.
        view.controlComplexitySlider = Widgets.Slider(sensitivity, "ControlComplexitySlider", SettingsScreenTemplate.MinSensitivity,
            SettingsScreenTemplate.MaxSensitivity, 500f, wholeNumbers: true);
        view.controlComplexitySlider.RectTransform.Place(Anchors.Right, new Vector2(-40f, 0f), new Vector2(520f, 52f));
        // Hidden to match the starting choice of buttons over tilt. This comes after Row has used
        // y, so the rows below start at the same offsets whether this one is visible or not.
        view.controlComplexityHolder.SetActive(false);

        ToggleGroup side = SettingsScreenTemplate.Group(SettingsScreenTemplate.Row(settings, "Accelerate", ScreenParts.Text("menu_accelerate"), ref y), "AccelerateGroup");
        view.raceControlLeftToggle = SettingsScreenTemplate.Segment(side, "LeftToggle", ScreenParts.Text("menu_left"), 0, false);
        view.raceControlRightToggle = SettingsScreenTemplate.Segment(side, "RightToggle", ScreenParts.Text("menu_right"), 1, true);

        ToggleGroup sound = SettingsScreenTemplate.Group(SettingsScreenTemplate.Row(settings, "Sound", ScreenParts.Text("menu_sound"), ref y), "SoundGroup");
        // Off comes first and on second, with on as the starting state; the music pair below
        // follows the same order. The view holds both toggles of each pair, so take care not to
        // swap the assignments.
        view.soundOffToggle = SettingsScreenTemplate.Segment(sound, "SoundOffToggle", ScreenParts.Text("menu_off"), 0, false);
        view.soundOnToggle = SettingsScreenTemplate.Segment(sound, "SoundOnToggle", ScreenParts.Text("menu_on"), 1, true);

        ToggleGroup music = SettingsScreenTemplate.Group(SettingsScreenTemplate.Row(settings, "Music", ScreenParts.Text("menu_music"), ref y), "MusicGroup");
        view.musicOffToggle = SettingsScreenTemplate.Segment(music, "MusicOffToggle", ScreenParts.Text("menu_off"), 0, false);
        view.musicOnToggle = SettingsScreenTemplate.Segment(music, "MusicOnToggle", ScreenParts.Text("menu_on"), 1, true);

        // The way out: a divider, then the three exits down the right.
        Image divider = Widgets.Image(panel, "Divider", new Color(1f, 1f, 1f, 0.08f), 2f);
        divider.RectTransform.Place(Anchors.TopLeft, new Vector2(1170f, -170f), new Vector2(4f, 540f));
        // A purely visual line, kept out of pointer hit testing.
        divider.RaycastTarget = false;
        // One size for all three exits. They are placed 170 apart, at -200, -370 and -540, so a
        // height of 120 leaves 50 between them; a taller button needs a larger step.
        Vector2 size = new(400f, 120f);
        view.resumeBtn = MenuParts.Primary(panel, "ResumeBtn", ScreenParts.Text("pause_resume"), Anchors.TopRight, new Vector2(-60f, -200f), size, MenuIcon.Play);
        view.restartBtn = MenuParts.Secondary(panel, "RestartBtn", ScreenParts.Text("pause_restart"), Anchors.TopRight, new Vector2(-60f, -370f), size);
        view.routeSectionBtn = MenuParts.Secondary(panel, "RouteSectionBtn", ScreenParts.Text("pause_home"), Anchors.TopRight, new Vector2(-60f, -540f), size, MenuIcon.Back);
        canvas.FirstSelected = view.resumeBtn;
        return root;
    }
}
