/*
 * Builds the two profile sub-panels and registers their builder methods as templates with
 * Resources, under the paths that the panel controllers name. Each builder starts from Card, which
 * makes a root object with one card stretched over it, then hangs its widgets on the card. The
 * view component goes on the root, not on the card, and its fields are filled before the root is
 * returned. Register has to run before either template path is loaded.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The home's profile sub-panels: the player's level card and the leaderboards sign-in strip.</summary>
public static class ProfileTemplates
{
    /// <summary>
    /// The track, the fill and the bar's _xSize share this width, so full progress fills the track
    /// exactly.
    /// </summary>
    public const float BarWidth = 300f;
    private static readonly Vector2 Size = new(560f, 120f);

    public static void Register()
    {
        Resources.RegisterTemplate(PlayerProfilePanelController.TemplatePath, BuildProfile);
        Resources.RegisterTemplate(LeaderboardsProfilePanelController.TemplatePath, BuildLeaderboards);
    }

    /// <summary>
    /// Returns the card, since callers add widgets to it; they reach the root, which the template
    /// must return, through the card's parent.
    /// </summary>
    private static Image Card(string name)
    {
        var root = new GameObject(name);
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        Image card = MenuSkin.Panel(rect, "Card", Size);
        card.RectTransform.Stretch();
        return card;
    }

    private static GameObject BuildProfile()
    {
        Image card = Card("PlayerProfile");
        GameObject root = card.Transform.Parent!.GameObject;
        PlayerProfilePanelView view = root.AddComponent<PlayerProfilePanelView>();
        // The card itself is the button, so a tap anywhere on it counts, not just on a small icon.
        Button tap = card.GameObject.AddComponent<Button>();
        tap.Colors = MenuSkin.Tints;
        view._tapArea = tap;

        // Info and Login are two groups stretched over the same card. The view gets both parents
        // so that it can show one in place of the other.
        RectTransform info = Widgets.Node(card, "Info");
        info.Stretch();
        Image badge = MenuSkin.Icon(info, "Level Badge", MenuIcon.Star, 96f, MenuSkin.Gold);
        badge.RectTransform.Place(Anchors.Left, new Vector2(16f, 0f), new Vector2(96f, 96f));
        Text level = MenuSkin.Label(badge, "Level", "1", 36f, new Color(0.15f, 0.1f, 0.02f), TextAnchor.MiddleCenter, bold: true);
        // A clear colour turns the label's shadow off, as the text is dark on a gold badge.
        level.ShadowColor = new Color(0f, 0f, 0f, 0f);
        level.RectTransform.Stretch();
        Text name = MenuSkin.Label(info, "Name", "", 36f, Color.White, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Place(Anchors.TopLeft, new Vector2(130f, -14f), new Vector2(400f, 50f));
        Image track = Widgets.Image(info, "Progress", new Color(0.04f, 0.05f, 0.09f, 0.95f), 10f);
        track.RectTransform.Place(Anchors.BottomLeft, new Vector2(130f, 20f), new Vector2(BarWidth, 26f));
        // Clips the fill to the track's rectangle.
        track.GameObject.AddComponent<RectMask>();
        Image fill = Widgets.Image(track, "Fill", MenuSkin.Gold, 10f);
        fill.RectTransform.Place(Anchors.Left, Vector2.Zero, new Vector2(BarWidth, 26f));
        // With the pivot on the left edge, a change of width moves only the right end of the fill.
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        ProgressBar bar = track.GameObject.AddComponent<ProgressBar>();
        bar._xSize = BarWidth;
        bar._fill = fill.RectTransform;
        // The fill is created at full width, so the bar is set to empty here, after the width and
        // fill it works with are assigned.
        bar.SetProgress(0f);

        RectTransform login = Widgets.Node(card, "Login");
        login.Stretch();
        Button logIn = MenuSkin.Button(login, "Log In", "SIGN IN", MenuButtonStyle.Positive, new Vector2(360f, 92f), 36f, MenuIcon.Trophy);
        logIn.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(360f, 92f));
        // The panel starts with the info group showing and the sign-in group hidden.
        login.GameObject.SetActive(false);

        view._nameLabel = name;
        view._levelLabel = level;
        view._infoParent = info.GameObject;
        view._loginParent = login.GameObject;
        view._progressBar = bar;
        view._logInButton = logIn;
        return root;
    }

    private static GameObject BuildLeaderboards()
    {
        Image card = Card("Leaderboards");
        GameObject root = card.Transform.Parent!.GameObject;
        LeaderboardsProfilePanelView view = root.AddComponent<LeaderboardsProfilePanelView>();
        Image placeholder = MenuSkin.Icon(card, "Placeholder", MenuIcon.Trophy, 84f);
        placeholder.RectTransform.Place(Anchors.Left, new Vector2(18f, 0f), new Vector2(84f, 84f));
        // Takes the same spot as the placeholder and starts hidden, so the trophy shows first. The
        // corner radius of 42 is half of 84, which makes the picture round.
        Image picture = Widgets.Image(card, "Profile Picture", Color.White, 42f);
        picture.RectTransform.Place(Anchors.Left, new Vector2(18f, 0f), new Vector2(84f, 84f));
        picture.GameObject.SetActive(false);
        Button login = MenuSkin.Button(card, "Login", "LEADERBOARDS", MenuButtonStyle.Positive, new Vector2(400f, 90f), 34f);
        login.RectTransform.Place(Anchors.Right, new Vector2(-20f, 0f), new Vector2(400f, 90f));
        login.GameObject.AddComponent<LeaderboardsLoginButtonView>();
        // On a card 560 wide the name covers 120 to 540 and the button 140 to 540, so they compete
        // for one space; the name starts empty.
        Text name = MenuSkin.Label(card, "Name", "", 36f, Color.White, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Place(Anchors.Left, new Vector2(120f, 0f), new Vector2(420f, 60f));
        view.leaderboardsLoginButton = login.GameObject;
        view.leaderboardsNameText = name;
        view.leaderboardsProfileIcon = picture;
        view.leaderboardsPlaceholderIcon = placeholder.GameObject;
        return root;
    }
}
