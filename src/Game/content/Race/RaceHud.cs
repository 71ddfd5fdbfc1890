using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>
/// The race scene's HUD: the canvas "GamePanelUI" with the HUD view and its widgets (buttons on the left, score and
/// distance panels or the mission panel at the top, messages and the big countdown timer in the middle), the control
/// layouts, the rev counter and speedometer at the top right, the nitro button, the mission templates, and beside it
/// the in-race canvas with its landscape score panel and the frame-rate probe.
/// </summary>
public static class RaceHud
{
    public const string Name = "GamePanelUI";
    public const string CanvasInGameName = "CanvasInGame";
    public const string SceneContextName = "SceneContext";
    /// <summary>Below the countdown and every screen: the HUD is a camera canvas, under all overlay canvases too.</summary>
    public const int SortingOrder = -20;

    public static readonly Vector2 Reference = new(1280f, 720f);

    internal static readonly Color Panel = new(0.05f, 0.06f, 0.09f, 0.72f);
    internal static readonly Color Caption = new(0.78f, 0.82f, 0.90f, 0.95f);
    internal static readonly Color Outline = new(0.02f, 0.02f, 0.04f, 0.85f);

    /// <summary>The map's accent: warm orange in the desert, electric blue on the highway, icy cyan in the snow.</summary>
    public static Color Accent(string raceId) => raceId switch
    {
        GameTemplateConst.HighwayRoadId => new Color(0.25f, 0.62f, 1f),
        GameTemplateConst.SnowRoadId => new Color(0.45f, 0.88f, 1f),
        _ => new Color(1f, 0.58f, 0.14f),
    };

    /// <summary>
    /// Builds the HUD for the map of <paramref name="raceId"/>; the controls write <paramref name="input"/> and the
    /// gauges follow the vehicle it drives once the race set-up binds one. The HUD wakes when the method returns.
    /// </summary>
    public static Canvas Build(string raceId, InputHolder input)
    {
        Color accent = Accent(raceId);
        Canvas canvas = Widgets.Canvas(Name, SortingOrder, Reference, 0.5f, CanvasRenderMode.ScreenSpaceCamera);
        canvas.WorldCamera = Camera.Main;
        // Its keys drive the bike (P pauses): no keyboard focus, no focus ring on its buttons.
        canvas.KeyboardNavigation = false;
        GameObject root = canvas.GameObject;
        root.SetActive(false);
        GameHUDView view = root.AddComponent<GameHUDView>();

        ControlLayouts controls = ControlLayoutsTemplate.Build(canvas, input);
        view.accelerometerControl = controls.Tilt.GameObject;
        view.buttonsControl = controls.Buttons.GameObject;
        view.customAccelerometerControls = controls.Tilt;
        view.customButtonControls = controls.Buttons;

        RaceHudGauges gauges = root.AddComponent<RaceHudGauges>();
        gauges.Input = input;
        gauges.Rpm = GaugeTemplates.BuildRpmGauge(canvas, Anchors.TopRight, new Vector2(-262f, -20f));
        gauges.Speed = GaugeTemplates.BuildSpeedGauge(canvas, Anchors.TopRight, new Vector2(-20f, -16f));
        NitroButtonTemplate.Build(canvas);

        BuildButtons(canvas, view);
        BuildScore(canvas, view, accent);
        RaceHudPanels.BuildMission(canvas, view, accent);
        RaceHudPanels.BuildMessages(canvas, view, accent);

        Transform templates = RaceHudMarkers.Holder();
        templates.SetParent(root.Transform, false);
        view.flag = RaceHudMarkers.Flag(templates.GameObject.AddComponent<RectTransform>());
        view.checkpoint3d = RaceHudMarkers.Checkpoint(templates);
        view.finish3d = RaceHudMarkers.Finish(templates);

        BuildCanvasInGame(accent);
        DriveHintsTemplate.Build(Reference, SortingOrder + 1, accent);
        new GameObject(nameof(FPSView)).AddComponent<FPSView>();
        EnsureSceneContext(root.Scene);
        root.SetActive(true);
        return canvas;
    }

    // Pause, camera view and bike set-up: round dark buttons down the top left corner.
    private static void BuildButtons(Canvas canvas, GameHUDView view)
    {
        Button pause = RoundButton(canvas, "PauseBtn", new Vector2(24f, -20f));
        foreach (float x in (ReadOnlySpan<float>)[-9f, 9f])
            Widgets.Image(pause, "Bar", Color.White, 3f).RectTransform.Place(Anchors.Center, new Vector2(x, 0f), new Vector2(10f, 30f));
        view.pauseBtn = pause;
        // P or the pad's Start presses it; the HUD itself takes no keyboard focus.
        pause.GameObject.AddComponent<HudPauseKey>();

        Button change = RoundButton(canvas, "ChangeViewBtn", new Vector2(24f, -96f));
        Image icon = Widgets.Image(change, "ChangeViewIcon", Color.White);
        icon.Sprite = RaceHudIcons.ThirdViewIcon;
        icon.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(42f, 42f));
        view.changeView = change;
        view.changeViewIcon = icon;
        view.firstViewIcon = RaceHudIcons.FirstViewIcon;
        view.thirdViewIcon = RaceHudIcons.ThirdViewIcon;

        // Three sliders: the tuning panel.
        Button setup = RoundButton(canvas, "BikeSetupBtn", new Vector2(24f, -172f));
        for (int i = 0; i < 3; i++)
        {
            float y = 10f - i * 10f;
            Widgets.Image(setup, "Track", new Color(1f, 1f, 1f, 0.85f), 1.5f).RectTransform.Place(Anchors.Center, new Vector2(0f, y), new Vector2(30f, 3f));
            Image knob = Widgets.Image(setup, "Knob", Color.White);
            knob.Sprite = Sprite.Circle;
            knob.RectTransform.Place(Anchors.Center, new Vector2(i == 1 ? 7f : -7f, y), new Vector2(9f, 9f));
        }
        view.bikeSetupBtn = setup;
        // A development panel: only with "bike_setup": true in settings.json.
        setup.GameObject.SetActive(HudPauseKey.BikeSetupEnabled);
    }

    private static Button RoundButton(Canvas canvas, string name, Vector2 at)
    {
        Button button = Widgets.Button(canvas, name, "", Panel);
        // One quad of the disc sprite rather than a rounded panel's four corners.
        if (button.TargetGraphic is Image disc)
        {
            disc.Sprite = Sprite.Circle;
            disc.CornerRadius = 0f;
        }
        button.RectTransform.Place(Anchors.TopLeft, at, new Vector2(64f, 64f));
        return button;
    }

    // The score and, in endless races, the distance: captions over large outlined numbers.
    private static void BuildScore(Canvas canvas, GameHUDView view, Color accent)
    {
        Image score = Widgets.Image(canvas, "ScorePanel", Panel, 18f);
        score.RectTransform.Place(Anchors.TopLeft, new Vector2(104f, -20f), new Vector2(250f, 84f));
        AccentBar(score, accent);
        CaptionText(score, "SCORE");
        view.scoreTxt = Number(score, "ScoreTxt", "0", 46f);

        Image distance = Widgets.Image(canvas, "DistanceHolder", Panel, 18f);
        distance.RectTransform.Place(Anchors.TopLeft, new Vector2(366f, -20f), new Vector2(230f, 84f));
        AccentBar(distance, accent);
        CaptionText(distance, "DISTANCE");
        view.totalDistanceTxt = Number(distance, "TotalDistanceTxt", "0km", 42f);
        view.distanceHolder = distance.GameObject;
    }

    internal static void AccentBar(Component panel, Color accent) =>
        Widgets.Image(panel, "Accent", accent, 3f).RectTransform.Place(Anchors.Left, new Vector2(10f, 0f), new Vector2(6f, 56f));

    internal static Text CaptionText(Component panel, string caption)
    {
        Text text = Widgets.Text(panel, "Caption", caption, 17f, Caption, TextAnchor.UpperLeft, FontStyle.Bold);
        text.RectTransform.Stretch(26f, 0f, 12f, 8f);
        return text;
    }

    /// <summary>
    /// A large bold number with a dark drop shadow, low in its panel: on the dark panel an outline would not show, and
    /// its eight copies of every glyph are blended each frame.
    /// </summary>
    internal static Text Number(Component panel, string name, string value, float size, TextAnchor alignment = TextAnchor.LowerLeft)
    {
        Text text = Widgets.Text(panel, name, value, size, Color.White, alignment, FontStyle.Bold);
        text.RectTransform.Stretch(26f, 4f, 12f, 24f);
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        text.ShadowColor = Outline;
        text.ShadowOffset = new System.Numerics.Vector2(2f, -3f);
        return text;
    }

    // The in-race canvas beside the HUD; its landscape score panel stays hidden, showing "x 0".
    private static void BuildCanvasInGame(Color accent)
    {
        Canvas canvas = Widgets.Canvas(CanvasInGameName, SortingOrder - 1, Reference, 0.5f, CanvasRenderMode.ScreenSpaceCamera);
        canvas.WorldCamera = Camera.Main;
        canvas.GameObject.SetActive(false);
        CanvasInGameView view = canvas.GameObject.AddComponent<CanvasInGameView>();

        Image panel = Widgets.Image(canvas, "LandscapeInGame", Panel, 18f);
        panel.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 24f), new Vector2(220f, 64f));
        AccentBar(panel, accent);
        panel.GameObject.SetActive(false);
        LandscapeInGameView landscape = panel.GameObject.AddComponent<LandscapeInGameView>();
        Text score = Widgets.Text(panel, "Player1Score", "x 0", 36f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        score.RectTransform.Stretch(20f, 0f, 10f, 0f);
        score.OutlineColor = Outline;
        landscape.player1Score = score;
        view.landscapeView = landscape;
        canvas.GameObject.SetActive(true);
    }

    // The scene's container with the nitro's bindings, unless the scene already has one.
    private static void EnsureSceneContext(Scene? scene)
    {
        foreach (SceneContext existing in EngineObject.FindObjectsByType<SceneContext>(includeInactive: true))
            if (existing.GameObject.Scene == scene) return;
        var contextObject = new GameObject(SceneContextName);
        contextObject.SetActive(false);
        SceneContext context = contextObject.AddComponent<SceneContext>();
        contextObject.AddComponent<GameSceneInstaller>();
        context.AssetInstallers.Add(NitroSettingsAsset.Installer());
        contextObject.SetActive(true);
    }
}
