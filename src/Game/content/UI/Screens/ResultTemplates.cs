/*
 * Builds the endless, career and mission result screens from one set of shared widgets.
 * BuildEndless, BuildCareer and BuildMission each make a canvas, add their view and call Build,
 * which creates the coin counter, card, offers and route buttons and returns them in a Common.
 * Assign copies those into the fields of the views' shared type, and each method then fills what
 * only its own view has. Build must run before Reward, which looks the card up by name, and with
 * mission: true wherever Bonus and MissionReward are read. The ribbons are drawn in code on first
 * use and kept in static fields.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;
using static Throttlevale.Game.Content.SkinShapes;

namespace Throttlevale.Game.Content;

/// <summary>
/// The result screens "Prefabs/UI/CanvasEndlessGameOver", "CanvasCareerGameOver" and "CanvasMissionGameOver" in the
/// menu skin, on the race camera: a banner (game over, mission complete or failed), the results card with one line per
/// score part (count, score, coins) and the big totals, the offers column (x2 in both styles, free coins, the starter
/// pack with its countdown, the road's leaderboard), the coin counter that opens the store, and the route buttons.
/// Every button's object carries its field name, so scripted input can click it.
/// </summary>
internal static class ResultTemplates
{
    private static readonly Vector2 ButtonSize = new(330f, 116f);
    /// <summary>
    /// The height also drives the card: 68 plus the 8 gap makes 76 per line, so a taller row grows
    /// the card with it. The x positions inside Row are fixed numbers laid out for the 1000 width
    /// and do not follow a change.
    /// </summary>
    private static readonly Vector2 RowSize = new(1000f, 68f);
    /// <summary>
    /// The width is shared by the whole offers column. The height applies only to the old x2 button
    /// and the free coins button; the others set their own.
    /// </summary>
    private static readonly Vector2 OfferSize = new(440f, 124f);
    private static readonly Color Loss = new(1f, 0.45f, 0.38f);
    /// <summary>
    /// Filled by the first read of WinRibbon and LoseRibbon, then reused, so the pixel work in
    /// Ribbon runs once per sprite. Every screen shares the same two objects, and a change to one
    /// shows wherever it is used.
    /// </summary>
    private static Sprite? _winRibbon, _loseRibbon;

    /// <summary>
    /// Hands over the three builders as delegates, so no canvas exists until a template is built.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.GAME_OVER_ENDLESS, BuildEndless);
        Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.GAME_OVER_CAREER, BuildCareer);
        Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.GAME_OVER_MISSION, BuildMission);
    }

    /// <summary>The gold ribbon behind a won mission's banner.</summary>
    public static Sprite WinRibbon => _winRibbon ??= Ribbon("Result Ribbon Win", new Color(1f, 0.86f, 0.30f), new Color(0.86f, 0.52f, 0.08f));

    /// <summary>The grey ribbon behind a failed mission's banner.</summary>
    public static Sprite LoseRibbon => _loseRibbon ??= Ribbon("Result Ribbon Lose", new Color(0.66f, 0.68f, 0.72f), new Color(0.36f, 0.38f, 0.43f));

    /// <summary>
    /// The one screen built with mission: false. Its card has four lines, and c.Bonus and
    /// c.MissionReward stay null, so they must not be read here.
    /// </summary>
    private static GameObject BuildEndless()
    {
        Canvas canvas = NewCanvas(DialogNamesConst.GAME_OVER_ENDLESS);
        GameOverScreenView view = canvas.GameObject.AddComponent<GameOverScreenView>();
        Common c = Build(canvas, mission: false);
        RectTransform header = Header(canvas);
        // The title sits inside this node, so switching levelFailed on or off takes the whole
        // banner with it.
        GameObject failed = Widgets.Node(header, "levelFailed").Stretch().GameObject;
        Text title = MenuSkin.Title(failed.RectTransform(), "Title", ScreenParts.Text("result_game_over"), 104f);
        title.RectTransform.Stretch();
        view.levelFailed = failed;
        // The same text object as c.Trampolines.Count. This view names its field trampolineCount,
        // while the career and mission views take it as trampolineCountTxt.
        view.trampolineCount = c.TrampolineCount;
        // Assign works by position in long tuples: the nth field on the left gets the nth value on
        // the right. Two swapped entries of the same type still compile, so add or move names on
        // both sides together. The heightSpeed and hightSpeed fields all belong to the c.Speed
        // line.
        Assign(view, c);
        return canvas.GameObject;
    }

    /// <summary>
    /// Has the mission card and banner like BuildMission, and adds the ribbon behind the banner and
    /// the reward tag on the card. The view gets both ribbon sprites, so it can swap the image
    /// without knowing this class.
    /// </summary>
    private static GameObject BuildCareer()
    {
        Canvas canvas = NewCanvas(DialogNamesConst.GAME_OVER_CAREER);
        CareerGameOverScreenView view = canvas.GameObject.AddComponent<CareerGameOverScreenView>();
        Common c = Build(canvas, mission: true);
        RectTransform header = Header(canvas);
        Image line = Widgets.Image(header, "missionLine", Color.White);
        // Sliced drawing keeps the ribbon's 40 pixel ends unstretched while the middle fills the
        // 980 width; a plain stretch would pull the notched tails out of shape.
        line.Type = ImageType.Sliced;
        line.Sprite = WinRibbon;
        line.RaycastTarget = false;
        line.RectTransform.Place(Anchors.Top, Vector2.Zero, new Vector2(980f, 122f));
        // The ribbon has to stay the header's first child, so that the banner texts added next are
        // drawn over it.
        line.RectTransform.SetAsFirstSibling();
        (GameObject complete, GameObject failed, Text completedTxt, Text failedTxt) = MissionBanner(header);
        // Needs the "Results" card to exist already, so it has to come after Build.
        Text reward = Reward(canvas);
        view.missionLine = line;
        (view.missionWinSprite, view.missionLoseSprite) = (WinRibbon, LoseRibbon);
        (view.missionComplete, view.missionFailed, view.missionCompletedTxt, view.missionFailedTxt) = (complete, failed, completedTxt, failedTxt);
        view.missionBonusRewardCoinsTxt = reward;
        Assign(view, c);
        (view.missionBonusCoinsTxt, view.missionRewardCoinsTxt) = (c.Bonus!.Coins, c.MissionReward!.Coins);
        (view.missionBonusCountTxt, view.trampolineCountTxt) = (c.Bonus.Count, c.Trampolines.Count);
        (view.missionBonus, view.missionReward) = (c.Bonus.Row, c.MissionReward.Row);
        return canvas.GameObject;
    }

    /// <summary>
    /// The mission screen without a ribbon or reward tag. Bonus and MissionReward are dereferenced
    /// with "!", which holds only because Build was called with mission: true.
    /// </summary>
    private static GameObject BuildMission()
    {
        Canvas canvas = NewCanvas(DialogNamesConst.GAME_OVER_MISSION);
        MissionGameOverScreenView view = canvas.GameObject.AddComponent<MissionGameOverScreenView>();
        Common c = Build(canvas, mission: true);
        RectTransform header = Header(canvas);
        (GameObject complete, GameObject failed, Text completedTxt, Text failedTxt) = MissionBanner(header);
        (view.missionComplete, view.missionFailed, view.missionCompletedTxt, view.missionFailedTxt) = (complete, failed, completedTxt, failedTxt);
        Assign(view, c);
        (view.missionBonusCoinsTxt, view.missionRewardCoinsTxt) = (c.Bonus!.Coins, c.MissionReward!.Coins);
        (view.missionBonusCountTxt, view.trampolineCountTxt) = (c.Bonus.Count, c.Trampolines.Count);
        (view.missionBonus, view.missionReward) = (c.Bonus.Row, c.MissionReward.Row);
        return canvas.GameObject;
    }

    // The widgets every result screen has.
    private static void Assign(EndGameScreenView view, Common c)
    {
        (view.flyRewardAnimView, view.flyTo, view.coinsTxt, view.storeBtn) = (c.Fly, c.FlyTo, c.Coins, c.Store);
        (view.getTwiceCoinsBtn, view.getTwiceCoinsNewShiny, view.getTwiceCoinsNewBtn, view.getTwiceCoinsNewParent) = (c.X2, c.X2Shine, c.X2New, c.X2Parent);
        (view.restartBtn, view.homeBtn, view.home, view.garage, view.tryAgainBtn, view.nextBtn) = (c.Restart, c.HomeBtn, c.Home, c.Garage, c.TryAgain, c.Next);
        (view.specialOfferBtn, view.adsRewardBtn, view.adsRewardAmount) = (c.Offer, c.AdsReward, c.AdsRewardAmount);
        (view.specialOfferTimerHours, view.specialOfferTimerMinutes, view.specialOfferTimerSeconds) = (c.Hours, c.Minutes, c.Seconds);
        (view.totalScoreTxt, view.totalCoinsTxt) = (c.TotalScore, c.TotalCoins);
        (view.totalDistanceScoreTxt, view.closeOverTakesScoreTxt, view.heightSpeedScoreTxt) = (c.Distance.Score, c.Overtakes.Score, c.Speed.Score);
        (view.totalDistanceCoinsTxt, view.closeOverTakesCoinsTxt, view.heightSpeedCoinsTxt, view.trampolineRewardCoinsTxt) =
            (c.Distance.Coins, c.Overtakes.Coins, c.Speed.Coins, c.Trampolines.Coins);
        (view.totalDistanceCountTxt, view.closeOverTakesCountTxt, view.hightSpeedCountTxt) = (c.Distance.Count, c.Overtakes.Count, c.Speed.Count);
        (view._leaderboardButton, view.trampoline, view.analyticsScreen) = (c.Leaderboard, c.Trampolines.Row, c.Analytics);
    }

    private static Canvas NewCanvas(string name)
    {
        Canvas canvas = Widgets.Canvas(name, 0, MenuSkin.Reference, 0.5f, CanvasRenderMode.ScreenSpaceCamera);
        // Added before any other child, so the dimming lies behind the rest of the screen.
        MenuSkin.Backdrop(canvas);
        return canvas;
    }

    /// <summary>
    /// An empty 1000 by 170 frame at the top. The banners stretch to fill it, so its size and
    /// position are set in this one place for all three screens.
    /// </summary>
    private static RectTransform Header(Canvas canvas)
    {
        RectTransform header = Widgets.Node(canvas, "Header");
        header.Place(Anchors.Top, new Vector2(0f, -22f), new Vector2(1000f, 170f));
        return header;
    }

    // The won banner (title and "Mission n completed") and the failed one ("Mission n failed").
    private static (GameObject Complete, GameObject Failed, Text CompletedTxt, Text FailedTxt) MissionBanner(RectTransform header)
    {
        // The complete and failed groups fill the same header area and both leave this method
        // active, so one has to be hidden or their texts overlap.
        RectTransform complete = Widgets.Node(header, "missionComplete").Stretch();
        Text title = MenuSkin.Title(complete, "Title", ScreenParts.Text("result_mission_complete"), 74f);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -12f), new Vector2(860f, 96f));
        title.Color = Color.White;
        // Starts empty, because the mission number is not known when the template is built. The
        // box takes the bottom 46 of the header's 170 units, and the title above ends at 108,
        // which leaves a gap of 16.
        Text completed = MenuSkin.Label(complete, "missionCompletedTxt", "", 34f, MenuSkin.TitleColor, bold: true);
        completed.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 0f), new Vector2(900f, 46f));

        RectTransform failed = Widgets.Node(header, "missionFailed").Stretch();
        Text failedTxt = MenuSkin.Title(failed, "missionFailedTxt", "", 88f);
        failedTxt.Color = Loss;
        failedTxt.RectTransform.Place(Anchors.Top, new Vector2(0f, -8f), new Vector2(1000f, 110f));
        // The failed banner is a single large line, so its size may drop from 88 to 40 to suit a
        // longer text.
        failedTxt.BestFit = true;
        failedTxt.BestFitMinSize = 40f;
        failedTxt.BestFitMaxSize = 88f;
        return (complete.GameObject, failed.GameObject, completed, failedTxt);
    }

    // The career mission's reward, in the results card's top corner.
    private static Text Reward(Canvas canvas)
    {
        // Finds the card by the name that Card gives it. Renaming "Results" there, or calling this
        // before Build, makes the lookup miss and the next line fail on null.
        Transform card = canvas.Transform.Find("Results")!;
        Image pill = MenuSkin.Pill(card.GameObject.RectTransform(), "MissionRewardTag", new Vector2(380f, 58f));
        pill.RectTransform.Place(Anchors.TopLeft, new Vector2(30f, -26f), new Vector2(380f, 58f));
        MenuSkin.Label(pill, "Label", ScreenParts.Text("result_reward"), 30f, MenuSkin.MutedText, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Place(Anchors.Left, new Vector2(22f, 0f), new Vector2(180f, 50f));
        MenuSkin.Icon(pill, "Coin", MenuIcon.Coin, 50f).RectTransform.Place(Anchors.Left, new Vector2(196f, 0f), new Vector2(50f, 50f));
        Text amount = MenuSkin.Label(pill, "missionBonusRewardCoinsTxt", "0", 36f, MenuSkin.Gold, TextAnchor.MiddleRight, bold: true);
        amount.RectTransform.Place(Anchors.Right, new Vector2(-22f, 0f), new Vector2(120f, 50f));
        amount.HorizontalOverflow = HorizontalOverflow.Overflow;
        return amount;
    }

    /// <summary>
    /// Handles to one row of the card. Score is null for rows made with withScore: false; Assign
    /// reads it only from Distance, Overtakes and Speed, which have one.
    /// </summary>
    private sealed record Line(GameObject Row, Text Count, Text? Score, Text Coins);

    /// <summary>
    /// Carries the widgets from Build to Assign, so the three screens can share the construction
    /// although their views differ. The null! defaults only quiet the compiler: Build and its
    /// helpers must set each field before it is read, and a new field needs a line there and in
    /// Assign.
    /// </summary>
    private sealed class Common
    {
        public FlyRewardAnimView Fly = null!;
        public RectTransform FlyTo = null!;
        public Text Coins = null!, TotalScore = null!, TotalCoins = null!, AdsRewardAmount = null!, Hours = null!, Minutes = null!, Seconds = null!;
        public Text TrampolineCount = null!;
        public Button Store = null!, X2 = null!, X2New = null!, Restart = null!, HomeBtn = null!, Home = null!, Garage = null!;
        public Button Offer = null!, AdsReward = null!, TryAgain = null!, Next = null!;
        public Shine X2Shine = null!;
        public GameObject X2Parent = null!;
        public Line Distance = null!, Overtakes = null!, Speed = null!, Trampolines = null!;
        /// <summary>
        /// Set only when Card runs with mission: true, hence nullable while the other lines are
        /// not.
        /// </summary>
        public Line? Bonus, MissionReward;
        public LeaderboardsShowButtonView Leaderboard = null!;
        public GameOverAnalyticsScreen Analytics = null!;
    }

    /// <summary>
    /// Creates the shared widgets and records them in a new Common, but touches no view. The caller
    /// passes the result to Assign. The mission flag matters only to Card.
    /// </summary>
    private static Common Build(Canvas canvas, bool mission)
    {
        var c = new Common();
        c.Analytics = canvas.GameObject.AddComponent<GameOverAnalyticsScreen>();
        // The counter serves three purposes: its button opens the store, its text shows the
        // balance, and its coin icon is the point the flying coins head for.
        MenuCoinCounter counter = MenuSkin.CoinCounter(canvas, "storeBtn");
        c.Store = counter.Button;
        c.Coins = counter.Coins;
        c.FlyTo = counter.Coin.RectTransform;
        Card(canvas, c, mission);
        Offers(canvas, c);
        Routes(canvas, c);
        // Created after the counter, card, offers and routes, so the coins come later among the
        // canvas's children and are drawn over them.
        c.Fly = ScreenParts.Flight(canvas);
        return c;
    }

    // The results card: a header, one line per score part, the totals.
    private static void Card(Canvas canvas, Common c, bool mission)
    {
        // Room for every line the screen can show, the totals below them.
        int lines = mission ? 6 : 4;
        // 100 for the headings, 76 for each line and 150 for the totals. With six lines that is
        // 100 + 456 + 150 = 706, with four 100 + 304 + 150 = 554. The line count must match the
        // number of Row calls below, or rows run into the totals or leave a hole.
        var size = new Vector2(1080f, 100f + lines * (RowSize.Y + 8f) + 150f);
        Image card = MenuSkin.Panel(canvas, "Results", size);
        // Shifted left to make room for the offers. The card is 1080 wide around -290, so it spans
        // -830 to 250, and the 440 wide offers column around 560 starts at 340.
        card.RectTransform.Place(Anchors.Center, new Vector2(-290f, mission ? -10f : 10f), size);
        Heading(card, "ScoreHeading", ScreenParts.Text("result_score"), 650f);
        Heading(card, "CoinsHeading", ScreenParts.Text("result_coins"), 900f);

        RectTransform rows = Widgets.Node(card, "Lines");
        // Starts 92 below the card's top and is exactly as tall as its lines, which leaves 158
        // units for the totals with either line count.
        rows.Place(Anchors.Top, new Vector2(0f, -92f), new Vector2(RowSize.X, lines * (RowSize.Y + 8f)));
        // The layout stacks the rows in the order they are created, so the order of the Row calls
        // is the order on screen. Its spacing must equal the 8 used in the two height sums above.
        rows.GameObject.AddComponent<ColumnLayout>().spacing = 8f;
        c.Distance = Row(rows, "Distance", ScreenParts.Text("result_distance"), withScore: true);
        c.Overtakes = Row(rows, "CloseOvertakes", ScreenParts.Text("result_close_overtakes"), withScore: true);
        c.Speed = Row(rows, "TopSpeed", ScreenParts.Text("result_top_speed"), withScore: true);
        if (mission)
        {
            c.Bonus = Row(rows, "MissionBonus", ScreenParts.Text("result_time_bonus"), withScore: false);
            c.MissionReward = Row(rows, "MissionReward", ScreenParts.Text("result_mission_reward"), withScore: false);
            // Row starts each count at "0", and this one is not handed to any view, so it would
            // stay there as a stray zero.
            c.MissionReward.Count.Value = "";
        }
        // Created after the optional mission rows, which keeps it as the last line on every
        // screen.
        c.Trampolines = Row(rows, "Trampolines", ScreenParts.Text("result_jumps"), withScore: false);
        c.TrampolineCount = c.Trampolines.Count;

        // The rule and the totals are children of the card and not of the rows node, so the column
        // layout does not move them.
        Image rule = Widgets.Image(card, "Rule", new Color(1f, 0.86f, 0.30f, 0.5f));
        rule.RaycastTarget = false;
        rule.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 128f), new Vector2(1000f, 4f));
        MenuSkin.Label(card, "TotalLabel", ScreenParts.Text("result_total"), 50f, MenuSkin.TitleColor, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Place(Anchors.BottomLeft, new Vector2(60f, 30f), new Vector2(320f, 90f));
        c.TotalScore = MenuSkin.Label(card, "totalScoreTxt", "0", 64f, Color.White, TextAnchor.MiddleRight, bold: true);
        c.TotalScore.RectTransform.Place(Anchors.BottomLeft, new Vector2(430f, 30f), new Vector2(300f, 90f));
        MenuSkin.Icon(card, "TotalCoin", MenuIcon.Coin, 84f).RectTransform.Place(Anchors.BottomLeft, new Vector2(780f, 33f), new Vector2(84f, 84f));
        c.TotalCoins = MenuSkin.Label(card, "totalCoinsTxt", "0", 64f, MenuSkin.Gold, TextAnchor.MiddleRight, bold: true);
        c.TotalCoins.RectTransform.Place(Anchors.BottomRight, new Vector2(-50f, 30f), new Vector2(200f, 90f));
        // The totals may grow past their boxes. They are right-aligned, so extra digits extend to
        // the left and the last digit stays in place.
        foreach (Text big in new[] { c.TotalScore, c.TotalCoins }) big.HorizontalOverflow = HorizontalOverflow.Overflow;
    }

    /// <summary>
    /// The box begins 150 left of x and is 200 wide, so the right-aligned text ends at x + 50: at
    /// 700 for the score heading and 950 for the coins heading.
    /// </summary>
    private static void Heading(Component card, string name, string text, float x) =>
        MenuSkin.Label(card, name, text, 30f, MenuSkin.MutedText, TextAnchor.MiddleRight, bold: true)
            .RectTransform.Place(Anchors.TopLeft, new Vector2(x - 150f, -34f), new Vector2(200f, 50f));

    // One line: its name, the count (distance, overtakes, speed and time...), the score and the coins with a coin.
    private static Line Row(RectTransform rows, string name, string label, bool withScore)
    {
        // The columns are fixed offsets in the 1000 wide pill: name 30 to 320, count 330 to 620,
        // score 620 to 760, coin icon 780 to 832, then the coins, which end 30 from the right
        // edge. A row without a score keeps that space empty, so the coins still line up.
        Image pill = MenuSkin.Pill(rows, name, RowSize);
        Text caption = MenuSkin.Label(pill, "Label", label, 34f, Color.White, TextAnchor.MiddleLeft, bold: true);
        caption.RectTransform.Place(Anchors.Left, new Vector2(30f, 0f), new Vector2(290f, 60f));
        caption.HorizontalOverflow = HorizontalOverflow.Overflow;
        // Names come from the string table and differ in length, so the size may fall from 34 to
        // 22.
        caption.BestFit = true;
        caption.BestFitMinSize = 22f;
        caption.BestFitMaxSize = 34f;
        Text count = MenuSkin.Label(pill, "Count", "0", 30f, MenuSkin.MutedText, TextAnchor.MiddleLeft);
        count.RectTransform.Place(Anchors.Left, new Vector2(330f, 0f), new Vector2(290f, 60f));
        count.HorizontalOverflow = HorizontalOverflow.Overflow;
        count.BestFit = true;
        count.BestFitMinSize = 20f;
        count.BestFitMaxSize = 30f;
        Text? score = null;
        if (withScore)
        {
            score = MenuSkin.Label(pill, "Score", "0", 36f, Color.White, TextAnchor.MiddleRight, bold: true);
            score.RectTransform.Place(Anchors.Left, new Vector2(620f, 0f), new Vector2(140f, 60f));
            score.HorizontalOverflow = HorizontalOverflow.Overflow;
        }
        MenuSkin.Icon(pill, "Coin", MenuIcon.Coin, 52f).RectTransform.Place(Anchors.Left, new Vector2(780f, 0f), new Vector2(52f, 52f));
        Text coins = MenuSkin.Label(pill, "Coins", "0", 38f, MenuSkin.Gold, TextAnchor.MiddleRight, bold: true);
        coins.RectTransform.Place(Anchors.Right, new Vector2(-30f, 0f), new Vector2(150f, 60f));
        coins.HorizontalOverflow = HorizontalOverflow.Overflow;
        return new Line(pill.GameObject, count, score, coins);
    }

    // The offers column: x2 (old and new style), free coins, the starter pack with its countdown, the leaderboard.
    private static void Offers(Canvas canvas, Common c)
    {
        RectTransform column = Widgets.Node(canvas, "Offers");
        column.Place(Anchors.Center, new Vector2(560f, 300f), new Vector2(OfferSize.X, 660f));
        // Set after Place, so that the position refers to the column's top edge: the offers hang
        // down from 300 above the centre and do not spread around that point.
        column.Pivot = Anchors.Top;
        column.GameObject.AddComponent<ColumnLayout>().spacing = 22f;

        // Both x2 styles are built, and each has its own view field. All five children with four
        // gaps of 22 add up to 740, more than the column's 660; without one of the x2 styles they
        // need 594 at most.
        c.X2 = MenuSkin.Button(column, "getTwiceCoinsBtn", ScreenParts.Text("result_x2"), MenuButtonStyle.Positive, OfferSize, 46f, MenuIcon.Video);

        // The new x2 button is wrapped in a parent so that its glow and shine show and hide
        // together with it. The layout places the parent, and the button is centred inside.
        RectTransform parent = Widgets.Node(column, "getTwiceCoinsNewParent");
        parent.SizeDelta = new Vector2(OfferSize.X, 150f);
        Image glow = Widgets.Image(parent, "Glow", new Color(1f, 0.85f, 0.35f, 0.55f));
        glow.Sprite = MenuSkin.GlowSprite;
        // At 560 by 260 the glow reaches beyond its 440 by 150 parent and over the neighbouring
        // offers, so it must not catch their taps.
        glow.RaycastTarget = false;
        glow.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(560f, 260f));
        c.X2New = MenuSkin.Button(parent, "getTwiceCoinsNewBtn", ScreenParts.Text("result_x2"), MenuButtonStyle.Primary,
            new Vector2(OfferSize.X, 140f), 54f, MenuIcon.Video);
        c.X2New.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(OfferSize.X, 140f));
        c.X2Shine = Widgets.Shine(MenuSkin.Look(c.X2New)!.Face, 8f);
        c.X2Shine.GameObject.Name = "getTwiceCoinsNewShiny";
        c.X2Parent = parent.GameObject;

        c.AdsReward = MenuSkin.Button(column, "adsRewardBtn", "", MenuButtonStyle.Secondary, OfferSize, 44f, MenuIcon.Video);
        MenuButtonLook reward = MenuSkin.Look(c.AdsReward)!;
        reward.Label!.Value = ScreenParts.Text("result_free_coins");
        // The wide inset keeps the label clear of the coin and the amount, which are placed from
        // the right edge at 120 and 24.
        reward.Label.RectTransform.Stretch(110f, 10f, 170f, 4f);
        Image coin = MenuSkin.Icon(reward.Face, "Coin", MenuIcon.Coin, 60f);
        coin.RectTransform.Place(Anchors.Right, new Vector2(-120f, 4f), new Vector2(60f, 60f));
        c.AdsRewardAmount = MenuSkin.Label(reward.Face, "adsRewardAmount", "0", 44f, MenuSkin.Gold, TextAnchor.MiddleRight, bold: true);
        c.AdsRewardAmount.RectTransform.Place(Anchors.Right, new Vector2(-24f, 4f), new Vector2(96f, 70f));
        c.AdsRewardAmount.HorizontalOverflow = HorizontalOverflow.Overflow;

        c.Offer = MenuSkin.Button(column, "specialOfferBtn", ScreenParts.Text("result_starter_pack"), MenuButtonStyle.Primary,
            new Vector2(OfferSize.X, 150f), 40f, MenuIcon.Gift);
        MenuButtonLook offer = MenuSkin.Look(c.Offer)!;
        // The label is pushed up to leave the lower part of the button to the countdown strip.
        offer.Label!.RectTransform.Stretch(110f, 56f, 20f, 8f);
        Image strip = MenuSkin.Pill(offer.Face, "Timer", new Vector2(230f, 52f));
        strip.RectTransform.Place(Anchors.Bottom, new Vector2(46f, 16f), new Vector2(230f, 52f));
        // The colon is part of the hours and minutes texts, not a widget of its own, so whoever
        // writes a new value has to write the colon too. The parts start 68 apart: 22, 90 and 158.
        c.Hours = TimerPart(strip, "specialOfferTimerHours", 22f, "00:");
        c.Minutes = TimerPart(strip, "specialOfferTimerMinutes", 90f, "00:");
        c.Seconds = TimerPart(strip, "specialOfferTimerSeconds", 158f, "00");

        Button board = MenuSkin.Button(column, "leaderboardButton", ScreenParts.Text("result_leaderboard"), MenuButtonStyle.Secondary,
            new Vector2(OfferSize.X, 104f), 38f, MenuIcon.Trophy);
        c.Leaderboard = board.GameObject.AddComponent<LeaderboardsShowButtonView>();
    }

    private static Text TimerPart(Component strip, string name, float x, string text)
    {
        Text part = MenuSkin.Label(strip, name, text, 32f, Color.White, TextAnchor.MiddleLeft, bold: true);
        part.RectTransform.Place(Anchors.Left, new Vector2(x, 0f), new Vector2(70f, 48f));
        part.HorizontalOverflow = HorizontalOverflow.Overflow;
        return part;
    }

    // The route buttons in one centred row; the screens show the ones that apply.
    private static void Routes(Canvas canvas, Common c)
    {
        RectTransform row = Widgets.Node(canvas, "Routes");
        row.Place(Anchors.Bottom, new Vector2(0f, 40f), new Vector2(1800f, ButtonSize.Y));
        // The row holds five buttons at most: 5 * 330 + 4 * 36 = 1794 of its 1800 units. All six
        // would need 2160, so at least one has to be hidden.
        row.GameObject.AddComponent<RowLayout>().spacing = 36f;
        c.Restart = MenuSkin.Button(row, "restartBtn", ScreenParts.Text("result_restart"), MenuButtonStyle.Primary, ButtonSize, 44f, MenuIcon.Play);
        c.TryAgain = MenuSkin.Button(row, "tryAgainBtn", ScreenParts.Text("result_try_again"), MenuButtonStyle.Primary, ButtonSize, 44f, MenuIcon.Play);
        // homeBtn and home look alike but fill two separate view fields, as do restartBtn and
        // tryAgainBtn with their shared icon. Merging a pair would leave one field without its
        // button.
        c.HomeBtn = MenuSkin.Button(row, "homeBtn", ScreenParts.Text("result_home"), MenuButtonStyle.Secondary, ButtonSize, 44f, MenuIcon.Back);
        c.Home = MenuSkin.Button(row, "home", ScreenParts.Text("result_home"), MenuButtonStyle.Secondary, ButtonSize, 44f, MenuIcon.Back);
        c.Garage = MenuSkin.Button(row, "garage", ScreenParts.Text("result_garage"), MenuButtonStyle.Secondary, ButtonSize, 44f, MenuIcon.Bike);
        c.Next = MenuSkin.Button(row, "nextBtn", ScreenParts.Text("result_next"), MenuButtonStyle.Positive, ButtonSize, 44f, MenuIcon.Arrows);
    }

    // A banner with notched tails, a vertical gradient, a dark outline and a gloss line; nine-sliced across.
    private static Sprite Ribbon(string name, Color top, Color bottom)
    {
        // Sizes in texture pixels. The slice border, edge, must stay larger than notch, or the
        // slanted tails would reach into the part that gets stretched.
        const int w = 192, h = 96, notch = 22, edge = 40;
        UITexture texture = UITexture.Generate(name, w, h, uv =>
        {
            var p = new Vector2(uv.X * w, uv.Y * h);
            float mid = h * 0.5f;
            // Distance to the nearer side, so one formula cuts both tails alike.
            float tail = MathF.Min(p.X, w - p.X);
            // The tails' V notch: the banner's edge moves in towards the middle height.
            float inset = notch * (1f - MathF.Abs(p.Y - mid) / (mid - 8f));
            // Box gives the distance to a rounded rectangle with 2 pixels of margin at the sides
            // and 8 above and below: negative inside, positive outside.
            float body = Box(p, new Vector2(w * 0.5f, mid), new Vector2(w * 0.5f - 2f, mid - 8f), 6f);
            // The larger value wins, so a pixel must be inside the box and also past the notch. At
            // middle height inset is 22: a pixel 10 from the side gets 12 and is cut away, one 30
            // from the side gets -8 and is filled. At y = 8 or 88 inset is 0 and the tail keeps
            // its full length.
            float d = MathF.Max(body, inset - tail);
            if (d > 1.5f) return Color.Clear;
            // Runs from 0 at y = 8 to 1 at y = 88, the body's lower and upper edges, so y grows
            // upwards and the top colour belongs to high values.
            float t = Math.Clamp((p.Y - 8f) / (h - 16f), 0f, 1f);
            Color fill = Color.Lerp(bottom, top, t);
            // The gloss line: between y = 70 and 76 the fill is mixed with 35% white.
            if (p.Y > h - 26f && p.Y < h - 20f) fill = Color.Lerp(fill, Color.White, 0.35f);
            Color outline = new(0.12f, 0.08f, 0.04f, 1f);
            // The outermost 4 pixels inside the shape become the outline. Along the notch d is
            // measured sideways, so the band is a little thinner there.
            Color c = d > -4f ? outline : fill;
            return new Color(c.R, c.G, c.B, Cover(d, 1.5f));
        });
        // Only the left and right borders are set, so the ribbon widens without distorting its
        // tails, while its height scales as a whole.
        return new Sprite(name, texture, new Rect(0f, 0f, w, h), new Vector4(edge, 0f, edge, 0f));
    }
}
