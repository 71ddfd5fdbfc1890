/*
 * Builds the career screen in code: a scrolling map with mission pins on the left and the details
 * of a mission on the right. Register ties Build to the dialog's template path; Build makes the
 * canvas and its CareerMapView, then BuildMap and BuildPanel create the widgets and store them in
 * that view's fields. Only the layout and the starting visibility are decided here, while choosing
 * which pins, chips and pictures to show is left to the views. Pin positions come from
 * MenuArt.CareerRoadY, the curve the painted road also follows, so the two stay aligned.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// "Prefabs/UI/CanvasCareerMap": the painted career map (desert, highway and snow along one road) in a pannable,
/// zoomable frame with a pin per career mission plus two spare ones, and the mission panel beside it.
/// </summary>
public static class CareerMapScreenTemplate
{
    /// <summary>Pins beyond the career's missions, hidden until the list grows.</summary>
    public const int SparePins = 2;

    /// <summary>
    /// Has the 2.4 to 1 shape of the 960 by 400 career painting, so the art is enlarged three times
    /// on both axes without distortion. Change both together.
    /// </summary>
    private static readonly Vector2 MapSize = new(2880f, 1200f);
    /// <summary>
    /// Shared by the pins and the difficulty chips, so that a mission has the same colour on the
    /// map and in the panel.
    /// </summary>
    private static readonly Color Easy = new(0.30f, 0.74f, 0.32f), Medium = new(0.98f, 0.62f, 0.14f), Hard = new(0.88f, 0.22f, 0.20f);

    /// <summary>
    /// The key ends in the same dialog name that Build gives the canvas, so one constant governs
    /// both.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.CAREER_MAP, Build);

    private static GameObject Build()
    {
        Canvas canvas = MenuParts.Screen(DialogNamesConst.CAREER_MAP);
        GameObject root = canvas.GameObject;
        root.AddComponent<AnalyticScreen>().screenType = MonitoringScreen.career_map;
        CareerMapView view = root.AddComponent<CareerMapView>();

        MenuParts.Title(canvas, ScreenParts.Text("menu_mode_career"));
        view.backBtn = MenuParts.Back(canvas);
        Button coins = MenuParts.Coins(canvas, out Text amount);
        view._coinsDisplayView = coins.GameObject.AddComponent<CoinsDisplayView>();
        view._coinsDisplayView._button = coins;
        view._coinsDisplayView._coins = amount;

        BuildMap(canvas, view);
        // The canvas goes in twice: once as the parent of the panel and once to receive the
        // initial focus.
        BuildPanel(canvas, view, canvas);
        return root;
    }

    /// <summary>
    /// The scroll view is inset by 10 on each side of the 1200 by 820 frame, leaving 1180 by 800.
    /// The map is larger than that on both axes, which is why it scrolls both ways.
    /// </summary>
    private static void BuildMap(Canvas canvas, CareerMapView view)
    {
        Image frame = MenuParts.Panel(canvas, "MapFrame", Anchors.Left, new Vector2(40f, -60f), new Vector2(1200f, 820f));
        ScrollRect scroll = Widgets.ScrollView(frame, "ScrollView", MapSize, horizontal: true, vertical: true);
        scroll.RectTransform.Stretch(10f, 10f, 10f, 10f);
        scroll.ZoomWithWheel = true;
        scroll.MovementType = MovementType.Clamped;
        view.scrollView = scroll;
        view.envelopeSize = scroll.Viewport!;

        RectTransform content = scroll.Content!;
        content.Place(Anchors.Center, Vector2.Zero, MapSize);
        Image art = Widgets.Image(content, "Art", Color.White);
        art.Sprite = MenuArt.CareerMap;
        art.RectTransform.Stretch();
        // The art covers the whole map, so it must not take presses meant for the scroll view
        // behind it.
        art.RaycastTarget = false;
        view.map = content;

        // A child of the map content, so the pins pan and zoom with the painting. Stretching it
        // over the content makes the pins' centre anchors measure from the middle of the map.
        RectTransform pins = Widgets.Node(content, "MissionPins");
        pins.Stretch();
        view.missionPinsParent = pins;
        // The spare pins also keep the count at 2 or more, so the division by count - 1 below
        // works even when no missions could be read.
        int count = DefaultMissionCount() + SparePins;
        for (int i = 0; i < count; i++)
        {
            // Spreads the pins evenly from 0.05 to 0.95 of the map's width. Ten missions give 12
            // pins about 0.082 apart; a longer list moves all pins but the first and last.
            float x = 0.05f + 0.9f * i / (count - 1);
            // Turns map fractions into offsets from the centre and lifts the pin 46 above the
            // road. The first pin has x = 0.05 and a road height of about 0.727, so it lands near
            // (-1296, 319).
            Pin(pins, i, new Vector2((x - 0.5f) * MapSize.X, (MenuArt.CareerRoadY(x) - 0.5f) * MapSize.Y + 46f));
        }

        // Belongs to the viewport and not to the content, so it stays 200 left of the frame's
        // middle while the map moves beneath it.
        RectTransform pivot = Widgets.Node(scroll.Viewport!, "PinCenterPivot");
        pivot.Place(Anchors.Center, new Vector2(-200f, 0f), new Vector2(10f, 10f));
        view.pinCenterPivot = pivot;
    }

    // The pins follow the built-in "mission_map_config".
    private static int DefaultMissionCount()
    {
        // Missing text, JSON that doesn't yield the model and a model without missions all count
        // as 0, which leaves just the spare pins.
        string? text = Resources.LoadText(DefaultConfigPathConst.MissionMapConfigPath)?.Text;
        return text is null ? 0 : (Framework.FieldJson.FromJson(text, typeof(MissionMapDataModel)) as MissionMapDataModel)?.missions?.Length ?? 0;
    }

    /// <summary>
    /// Stacks every state of a pin on one spot and hands each to the pin view as a separate list.
    /// Creation order is drawing order: the 112 ring shows as a 16-wide rim round the 80 discs, and
    /// the translucent lock disc comes last so that it dims the number.
    /// </summary>
    private static void Pin(RectTransform parent, int index, Vector2 at)
    {
        // The transparent square is the press area and the button's graphic; the discs on top only
        // draw.
        Image hit = Widgets.Image(parent, "Pin_" + (index + 1), Color.Clear);
        hit.RectTransform.Place(Anchors.Center, at, new Vector2(96f, 96f));
        MissionMapPinView pin = hit.GameObject.AddComponent<MissionMapPinView>();
        pin.button = hit.GameObject.AddComponent<Button>();

        Image ring = Disc(hit, "Selected", new Color(1f, 1f, 1f, 0.95f), 112f);
        Image shadow = Disc(hit, "Shadow", new Color(0f, 0f, 0f, 0.45f), 84f);
        shadow.RectTransform.AnchoredPosition = new Vector2(3f, -5f);
        pin.selectedObjs = [ring.GameObject];
        pin.difficulty1Objs = [Disc(hit, "Easy", Easy, 80f).GameObject];
        pin.difficulty2Objs = [Disc(hit, "Medium", Medium, 80f).GameObject];
        pin.difficulty3Objs = [Disc(hit, "Hard", Hard, 80f).GameObject];
        Image done = Disc(hit, "Complete", new Color(0.16f, 0.52f, 0.86f), 80f);
        MenuParts.Label(done, "Check", "\u2713", 44f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).RectTransform.Stretch();
        pin.stateCompleteObjs = [done.GameObject];
        Text number = MenuParts.Label(hit, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36f,
            Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        number.RectTransform.Stretch();
        Image locked = Disc(hit, "Locked", new Color(0.12f, 0.13f, 0.17f, 0.82f), 80f);
        Image padlock = Widgets.Image(locked, "Padlock", Color.White);
        padlock.Sprite = MenuSkin.IconSprite(MenuIcon.Lock);
        padlock.PreserveAspect = true;
        padlock.RaycastTarget = false;
        padlock.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(50f, 50f));
        pin.stateLockedObjs = [locked.GameObject];
        pin.button.TargetGraphic = hit;
    }

    /// <summary>
    /// Discs ignore raycasts, so a press anywhere on the pin reaches the square beneath. They are
    /// centred on the parent; the shadow is nudged afterwards.
    /// </summary>
    private static Image Disc(Component parent, string name, Color color, float size)
    {
        Image disc = Widgets.Image(parent, name, color);
        disc.Sprite = Sprite.Circle;
        disc.RaycastTarget = false;
        disc.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(size, size));
        return disc;
    }

    /// <summary>
    /// Blocks are placed by their distance from the panel's top, each starting where the previous
    /// one ends plus a gap: the road begins at 168 and is 190 high, so the chips start at 378. The
    /// bike row ends at 666 and the bottom buttons begin at 686, so a taller block means moving
    /// everything below it.
    /// </summary>
    private static void BuildPanel(Component parent, CareerMapView view, Canvas canvas)
    {
        Image panel = MenuParts.Panel(parent, "MissionPanel", Anchors.Right, new Vector2(-40f, -60f), new Vector2(600f, 820f));
        view._missionTitle = MenuParts.Label(panel, "MissionTitle", "", 52f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        view._missionTitle.RectTransform.Place(Anchors.Top, new Vector2(0f, -36f), new Vector2(540f, 70f));
        view._missionDescription = MenuParts.Label(panel, "MissionDescription", "", 28f, MenuParts.Muted);
        view._missionDescription.RectTransform.Place(Anchors.Top, new Vector2(0f, -110f), new Vector2(540f, 40f));

        // Road picture with the road's name over it.
        RectTransform road = Widgets.Node(panel, "Road");
        road.Place(Anchors.Top, new Vector2(0f, -168f), new Vector2(540f, 190f));
        view._mapDesertObjs = [MenuParts.Picture(road, "Desert", MenuArt.Desert, Anchors.Center, Vector2.Zero, new Vector2(540f, 190f)).GameObject];
        view._mapHighwayObjs = [MenuParts.Picture(road, "Highway", MenuArt.Highway, Anchors.Center, Vector2.Zero, new Vector2(540f, 190f)).GameObject];
        view._mapSnowObjs = [MenuParts.Picture(road, "Snow", MenuArt.Snow, Anchors.Center, Vector2.Zero, new Vector2(540f, 190f)).GameObject];
        // The three pictures fill the same rectangle. Desert stays on so that the frame isn't
        // empty before a mission is chosen.
        view._mapHighwayObjs[0].SetActive(false);
        view._mapSnowObjs[0].SetActive(false);
        view._mapName = MenuParts.Label(road, "MapName", "", 34f, Color.White, TextAnchor.LowerLeft, FontStyle.Bold);
        view._mapName.RectTransform.Stretch(18f, 10f, 18f, 0f);

        // Daytime and difficulty chips side by side.
        RectTransform chips = Widgets.Node(panel, "Chips");
        chips.Place(Anchors.Top, new Vector2(0f, -378f), new Vector2(540f, 70f));
        // Seven chips share two slots, daytime at -140 and difficulty at 140. Chips of one group
        // lie exactly on top of each other, so no more than one per group should be active.
        view._daytimeMorningObj = Chip(chips, "Morning", ScreenParts.Text("menu_morning"), new Color(0.98f, 0.70f, 0.40f), -140f);
        view._daytimeDayObj = Chip(chips, "Day", ScreenParts.Text("menu_day"), new Color(0.36f, 0.66f, 0.95f), -140f);
        view._daytimeEveningObj = Chip(chips, "Evening", ScreenParts.Text("menu_evening"), new Color(0.85f, 0.40f, 0.45f), -140f);
        view._daytimeNightObj = Chip(chips, "Night", ScreenParts.Text("menu_night"), new Color(0.24f, 0.26f, 0.52f), -140f);
        view._difficulty1Obj = Chip(chips, "Difficulty1", ScreenParts.Text("menu_easy"), Easy, 140f);
        view._difficulty2Obj = Chip(chips, "Difficulty2", ScreenParts.Text("menu_medium"), Medium, 140f);
        view._difficulty3Obj = Chip(chips, "Difficulty3", ScreenParts.Text("menu_hard"), Hard, 140f);

        RectTransform reward = Widgets.Node(panel, "Reward");
        reward.Place(Anchors.Top, new Vector2(0f, -468f), new Vector2(540f, 60f));
        MenuParts.Label(reward, "Label", ScreenParts.Text("menu_reward"), 30f, MenuParts.Muted, TextAnchor.MiddleLeft, FontStyle.Bold).RectTransform.Stretch(0f, 0f, 300f, 0f);
        Image coin = MenuSkin.Icon(reward, "Coin", MenuIcon.Coin, 56f);
        coin.RectTransform.Place(Anchors.Right, new Vector2(-150f, 0f), new Vector2(56f, 56f));
        view._bonusCoinsText = MenuParts.Label(reward, "BonusCoins", "0", 40f, MenuParts.Gold, TextAnchor.MiddleRight, FontStyle.Bold);
        view._bonusCoinsText.RectTransform.Stretch(300f, 0f, 0f, 0f);

        // The bike the mission is ridden on; a tap goes to the garage.
        Image bike = Widgets.Image(panel, "GarageBikeBtn", new Color(1f, 1f, 1f, 0.06f), 18f);
        bike.RectTransform.Place(Anchors.Top, new Vector2(0f, -546f), new Vector2(540f, 120f));
        view.garageBikeBtn = bike.GameObject.AddComponent<Button>();
        view._bikeImage = Widgets.Image(bike, "BikeImage", Color.White);
        view._bikeImage.PreserveAspect = true;
        view._bikeImage.RaycastTarget = false;
        view._bikeImage.RectTransform.Place(Anchors.Left, new Vector2(16f, 0f), new Vector2(200f, 110f));
        // Off while it has no sprite, since an image with only a colour fills its rectangle, here
        // in white.
        view._bikeImage.GameObject.SetActive(false);
        view._bikeName = MenuParts.Label(bike, "BikeName", "", 34f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        view._bikeName.RectTransform.Stretch(230f, 0f, 10f, 0f);

        view.garageBtn = MenuParts.Secondary(panel, "GarageBtn", ScreenParts.Text("menu_garage"), Anchors.Bottom, new Vector2(-138f, 30f), new Vector2(250f, 104f), MenuIcon.Gear);
        view.playBtn = MenuParts.Play(panel, Anchors.Bottom, new Vector2(128f, 30f), new Vector2(270f, 104f));
        // Looked up and not added here, so MenuParts.Play has to supply the component.
        view.playButtonView = view.playBtn.GetComponent<PlayButtonView>();
        canvas.FirstSelected = view.playBtn;
    }

    /// <summary>
    /// At 250 wide, chips at -140 and 140 leave a gap of 30 between them. Each starts hidden, so
    /// the row is empty until the view turns some on.
    /// </summary>
    private static GameObject Chip(Component parent, string name, string label, Color color, float x)
    {
        Image chip = Widgets.Image(parent, name, color, 30f);
        chip.RectTransform.Place(Anchors.Center, new Vector2(x, 0f), new Vector2(250f, 60f));
        chip.RaycastTarget = false;
        MenuParts.Label(chip, "Label", label, 28f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).RectTransform.Stretch();
        chip.GameObject.SetActive(false);
        return chip.GameObject;
    }
}
