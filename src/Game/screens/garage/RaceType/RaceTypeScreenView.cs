/*
 * Gives the race type screen its widget references and does no work itself. Every public field is
 * filled from outside the class, and a read-only property of matching name hands it to the code
 * that drives the screen. Nothing here checks or creates a widget, so the fields must be assigned
 * before a property is read.
 */
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The race type screen's widgets, carried by "CanvasRaceType".</summary>
public class RaceTypeScreenView : BaseView
{
    public ToggleGroup raceTypeToggleGroup = null!;
    /// <summary>
    /// Starts as an empty list rather than null, so looping over it works even when no mode toggles
    /// were assigned.
    /// </summary>
    public List<RaceTypeView> raceTypeViews = [];
    public Image challengeImage = null!;
    public Image careerImage = null!;
    public Image endlessImage = null!;
    /// <summary>
    /// Declared nullable, unlike the three mode images above, so readers have to handle a screen
    /// without it.
    /// </summary>
    public Image? raceImage;
    public Text coinsTxt = null!;
    public Text missionCount = null!;
    /// <summary>The string key of the label under the challenge toggle.</summary>
    public string missionCountKey = "mission";
    public Toggle challengeToggle = null!;
    public Toggle endlessToggle = null!;
    public Toggle careerToggle = null!;
    public Button playBtn = null!;
    public Button backBtn = null!;
    public Button storeBtn = null!;
    /// <summary>
    /// Both challenge sprites may be absent; check for null before putting either on an image.
    /// </summary>
    public Sprite? challengeSpriteOld;
    public Sprite? challengeSpriteNew;

    public ToggleGroup RaceTypeToggleGroup => raceTypeToggleGroup;
    public List<RaceTypeView> RaceTypeViews => raceTypeViews;
    public Image ChallengeImage => challengeImage;
    public Image CareerImage => careerImage;
    public Image EndlessImage => endlessImage;
    public Image? RaceImage => raceImage;
    public Text CoinsTxt => coinsTxt;
    public Text MissionCount => missionCount;
    public Toggle ChallengeToggle => challengeToggle;
    public Toggle EndlessToggle => endlessToggle;
    public Toggle CareerToggle => careerToggle;
    public Button PlayBtn => playBtn;
    public Button BackBtn => backBtn;
    public Button StoreBtn => storeBtn;
    public Sprite? ChallengeSpriteOld => challengeSpriteOld;
    public Sprite? ChallengeSpriteNew => challengeSpriteNew;
}
