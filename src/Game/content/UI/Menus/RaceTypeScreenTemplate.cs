/*
 * Builds the mode selection screen and registers Build as the template for its resource path.
 * Build creates the canvas and its view component first, then fills the view's fields as the
 * widgets come into being. Mode makes one card with its toggle, and AddView tags that card with
 * the mode's name. The cards join one toggle group and are positioned by the RowLayout on their
 * parent, so the row must be complete before the first card is added.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>"Prefabs/UI/CanvasRaceType": three painted mode cards (challenge, endless, career) in a row, and Play.</summary>
public static class RaceTypeScreenTemplate
{
    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.RACE_TYPE, Build);

    private static GameObject Build()
    {
        Canvas canvas = MenuParts.Screen(DialogNamesConst.RACE_TYPE);
        GameObject root = canvas.GameObject;
        root.AddComponent<AnalyticScreen>().screenType = MonitoringScreen.mode;
        RaceTypeScreenView view = root.AddComponent<RaceTypeScreenView>();

        MenuParts.Title(canvas, ScreenParts.Text("menu_select_mode"));
        view.backBtn = MenuParts.Back(canvas);
        view.storeBtn = MenuParts.Coins(canvas, out view.coinsTxt);

        RectTransform row = Widgets.Node(canvas, "Modes");
        // Wide enough for the cards at their set size: three of 460 plus two gaps of 50 make 1480,
        // which leaves 40 free at either end of 1560.
        row.Place(Anchors.Center, new Vector2(0f, 20f), new Vector2(1560f, 600f));
        row.GameObject.AddComponent<RowLayout>().spacing = 50f;
        // Has to be assigned before the Mode calls, since Mode reads it from the view to join each
        // toggle to the group; with a null group the cards would not exclude one another.
        view.raceTypeToggleGroup = row.GameObject.AddComponent<ToggleGroup>();
        // No mode shows picked until the screen or the player picks one.
        view.raceTypeToggleGroup.AllowSwitchOff = true;

        view.challengeToggle = Mode(row, view, "challenge", ScreenParts.Text("menu_mode_challenge"), ScreenParts.Text("menu_mode_challenge_text"), MenuArt.ChallengeOld, out view.challengeImage);
        // A child of the challenge card, so it moves with that card. It starts empty, and the
        // other two modes have no such line.
        view.missionCount = MenuParts.Label(view.challengeToggle, "MissionCount", "", 30f, MenuParts.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        view.missionCount.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 48f), new Vector2(400f, 48f));
        view.endlessToggle = Mode(row, view, "endless", ScreenParts.Text("menu_mode_endless"), ScreenParts.Text("menu_mode_endless_text"), MenuArt.Endless, out view.endlessImage);
        view.careerToggle = Mode(row, view, "career", ScreenParts.Text("menu_mode_career"), ScreenParts.Text("menu_mode_career_text"), MenuArt.Career, out view.careerImage);
        // The card was built with the old picture; the view receives both sprites next to
        // challengeImage.
        view.challengeSpriteOld = MenuArt.ChallengeOld;
        view.challengeSpriteNew = MenuArt.ChallengeNew;

        view.playBtn = MenuParts.Play(canvas, Anchors.Bottom, new Vector2(0f, 106f), new Vector2(460f, 124f));
        canvas.FirstSelected = view.playBtn;
        return root;
    }

    private static Toggle Mode(RectTransform row, RaceTypeScreenView view, string mode, string title, string line, Sprite picture, out Image image)
    {
        Image card = Widgets.Image(row, "Mode_" + mode, new Color(1f, 1f, 1f, 0.14f), 28f);
        // Sets the size alone, because RowLayout overwrites the anchors, pivot and position of
        // each shown child.
        card.RectTransform.SizeDelta = new Vector2(460f, 580f);
        Toggle toggle = card.GameObject.AddComponent<Toggle>();
        // The list follows the order of the Mode calls: challenge, endless, career.
        view.raceTypeViews.Add(AddView(card.GameObject, mode));
        card.GameObject.AddComponent<FadeWhenUnavailable>();

        Image selected = Widgets.Image(card, "Selected", MenuParts.Frame, 30f);
        // Negative insets push the outline 8 units past the card on each side, while the face
        // below is inset by 4. The face covers the middle, so a rim 12 units wide is left to mark
        // the picked card.
        selected.RectTransform.Stretch(-8f, -8f, -8f, -8f);
        selected.RaycastTarget = false;
        Image face = Widgets.Image(card, "Face", new Color(0.08f, 0.09f, 0.13f, 0.96f), 26f);
        face.RectTransform.Stretch(4f, 4f, 4f, 4f);
        face.RaycastTarget = false;
        image = MenuParts.Picture(card, "Picture", picture, Anchors.Top, new Vector2(0f, -24f), new Vector2(412f, 258f));
        Text name = MenuParts.Label(card, "Name", title, 46f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.RectTransform.Place(Anchors.Top, new Vector2(0f, -320f), new Vector2(420f, 64f));
        Text about = MenuParts.Label(card, "About", line, 26f, MenuParts.Muted);
        about.RectTransform.Place(Anchors.Top, new Vector2(0f, -384f), new Vector2(420f, 60f));

        toggle.TargetGraphic = card;
        toggle.Graphic = selected;
        toggle.Group = view.raceTypeToggleGroup;
        return toggle;
    }

    private static RaceTypeView AddView(GameObject go, string mode)
    {
        RaceTypeView view = go.AddComponent<RaceTypeView>();
        view.viewName = mode;
        return view;
    }
}
