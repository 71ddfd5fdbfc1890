/*
 * Builds the road selection screen from a table of cards and registers the builder under the
 * screen's resource path. Build creates the canvas and the view, then turns each table entry into
 * a RaceMapView through Card and stores the results in table order. A card holds pieces for
 * several situations: a score block, a plain line, a lock veil, a coming-soon text and a buy
 * button. Only the score block is left active by the build; the others wait inactive in the fields
 * of the card's view.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>"Prefabs/UI/CanvasSelectMap": the four painted map cards (desert, highway, snow, city) and Play.</summary>
public static class SelectMapScreenTemplate
{
    /// <summary>
    /// The pictures are delegates, so MenuArt is read when a screen is built and not when this type
    /// initialises. Keep this field above RoadIds: static initialisers run in textual order, and
    /// RoadIds would otherwise call Select on null.
    /// </summary>
    private static readonly (string RoadId, string Title, Func<Sprite> Picture)[] Cards =
    [
        ("desert_road_id", "DESERT", () => MenuArt.Desert),
        ("highway_road_id", "HIGHWAY", () => MenuArt.Highway),
        ("snow_road_id", "SNOW", () => MenuArt.Snow),
        ("city_road_id", "CITY", () => MenuArt.City),
    ];

    /// <summary>The road id of each card, in card order.</summary>
    public static readonly string[] RoadIds = Cards.Select(c => c.RoadId).ToArray();

    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.SELECT_MAP, Build);

    private static GameObject Build()
    {
        Canvas canvas = MenuParts.Screen(DialogNamesConst.SELECT_MAP);
        GameObject root = canvas.GameObject;
        root.AddComponent<AnalyticScreen>().screenType = MonitoringScreen.endless_mode;
        SelectMapScreenView view = root.AddComponent<SelectMapScreenView>();

        MenuParts.Title(canvas, ScreenParts.Text("menu_choose_road"));
        view.backBtn = MenuParts.Back(canvas);
        view.storeBtn = MenuParts.Coins(canvas, out view.coinsTxt);

        RectTransform row = Widgets.Node(canvas, "Maps");
        // Four cards of 420 and three gaps of 36 take 1788 of the 1800 units, so a fifth card or a
        // wider gap needs new sizes.
        row.Place(Anchors.Center, new Vector2(0f, 50f), new Vector2(1800f, 620f));
        row.GameObject.AddComponent<RowLayout>().spacing = 36f;
        // Unlike the mode screen, this group keeps its default switch-off setting and is not
        // stored in the view.
        ToggleGroup group = row.GameObject.AddComponent<ToggleGroup>();
        // ToArray runs the lazy Select once, right here. Each further enumeration of the bare
        // query would create another set of cards in the row.
        view.raceMaps = Cards.Select(c => Card(row, group, c.RoadId, c.Title, c.Picture())).ToArray();

        Text boards = MenuParts.Label(canvas, "Leaderboards", ScreenParts.Text("menu_leaderboards_line"), 28f, MenuParts.Muted);
        boards.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 234f), new Vector2(900f, 40f));
        view.leaderboardsObjects = [boards.GameObject];

        view.playBtn = MenuParts.Play(canvas, Anchors.Bottom, new Vector2(0f, 100f), new Vector2(460f, 124f));
        canvas.FirstSelected = view.playBtn;
        return root;
    }

    private static RaceMapView Card(RectTransform row, ToggleGroup group, string roadId, string title, Sprite picture)
    {
        Image card = Widgets.Image(row, "Map_" + roadId, new Color(1f, 1f, 1f, 0.14f), 28f);
        // Only the size matters here, as the row's layout supplies the position.
        card.RectTransform.SizeDelta = new Vector2(420f, 600f);
        Toggle toggle = card.GameObject.AddComponent<Toggle>();
        RaceMapView view = card.GameObject.AddComponent<RaceMapView>();
        view.roadId = roadId;
        view.mapToggle = toggle;

        // Created before the face so that the face hides its middle: the outline measures 436 by
        // 616 and the face 412 by 592.
        Image selected = Widgets.Image(card, "Selected", MenuParts.Frame, 30f);
        selected.RectTransform.Stretch(-8f, -8f, -8f, -8f);
        selected.RaycastTarget = false;
        Image face = Widgets.Image(card, "Face", new Color(0.08f, 0.09f, 0.13f, 0.96f), 26f);
        face.RectTransform.Stretch(4f, 4f, 4f, 4f);
        face.RaycastTarget = false;
        Image art = MenuParts.Picture(card, "Picture", picture, Anchors.Top, new Vector2(0f, -20f), new Vector2(380f, 250f));
        // The title appears twice, here on the picture and below it in mapName, so a change of
        // name has to reach both texts.
        view.mapName2 = MenuParts.Label(art, "Ribbon", title, 26f, Color.White, TextAnchor.LowerLeft, FontStyle.Bold);
        view.mapName2.RectTransform.Stretch(16f, 10f, 16f, 0f);
        view.mapName = MenuParts.Label(card, "Name", title, 44f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        view.mapName.RectTransform.Place(Anchors.Top, new Vector2(0f, -286f), new Vector2(400f, 60f));

        RectTransform score = Widgets.Node(card, "ScoreHolder");
        score.Place(Anchors.Top, new Vector2(0f, -362f), new Vector2(380f, 100f));
        view.scoreHolder = score.GameObject;
        view.scoreImage = Widgets.Image(score, "Trophy", Color.White);
        view.scoreImage.RectTransform.Place(Anchors.Left, new Vector2(60f, 0f), new Vector2(84f, 84f));
        view.goldTrophy = MenuArt.GoldTrophy;
        view.greyTrophy = MenuArt.GreyTrophy;
        // The card starts as a map without a score: grey trophy and NoScoreText.
        view.scoreImage.Sprite = view.greyTrophy;
        Text best = MenuParts.Label(score, "Best", ScreenParts.Text("menu_best"), 24f, MenuParts.Muted, TextAnchor.UpperLeft, FontStyle.Bold);
        best.RectTransform.Stretch(160f, 52f, 0f, 6f);
        view.score = MenuParts.Label(score, "Score", RaceMapView.NoScoreText, 40f, MenuParts.Gold, TextAnchor.LowerLeft, FontStyle.Bold);
        view.score.RectTransform.Stretch(160f, 4f, 0f, 44f);

        RectTransform plain = Widgets.Node(card, "BaseHolder");
        // Takes exactly the place and size of ScoreHolder, so only one of the two should be active
        // at a time; this one is switched off below.
        plain.Place(Anchors.Top, new Vector2(0f, -362f), new Vector2(380f, 100f));
        view.baseHolder = plain.GameObject;
        MenuParts.Label(plain, "Line", ScreenParts.Text("menu_endless_line"), 26f, MenuParts.Muted).RectTransform.Stretch();
        plain.GameObject.SetActive(false);

        // A child of the picture, so the veil darkens the art and leaves the name, score and buy
        // button clear. The padlock is its child in turn, and one SetActive call therefore shows
        // or hides both.
        view.locked = Widgets.Image(art, "Locked", new Color(0.02f, 0.02f, 0.05f, 0.62f), 16f);
        view.locked.RectTransform.Stretch();
        Image padlock = Widgets.Image(view.locked, "Padlock", Color.White);
        padlock.Sprite = MenuSkin.IconSprite(MenuIcon.Lock);
        padlock.PreserveAspect = true;
        padlock.RectTransform.Place(Anchors.Center, new Vector2(0f, 10f), new Vector2(110f, 110f));
        view.locked.GameObject.SetActive(false);

        // Added to the picture after the lock veil, so the text lies over the veil if both are
        // shown.
        view.comingSoon = MenuParts.Label(art, "ComingSoon", ScreenParts.Text("menu_coming_soon"), 40f, MenuParts.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        view.comingSoon.RectTransform.Stretch();
        view.comingSoon.GameObject.SetActive(false);

        view.buyBtn = MenuParts.Buy(card, "BuyBtn", Anchors.Bottom, new Vector2(0f, 22f), new Vector2(320f, 96f));
        // The price is the button's own label, so writing to buyCost replaces the "0" it was
        // created with.
        view.buyCost = MenuParts.LabelOf(view.buyBtn);
        view.buyBtn.GameObject.SetActive(false);

        toggle.TargetGraphic = card;
        toggle.Graphic = selected;
        toggle.Group = group;
        return view;
    }
}
