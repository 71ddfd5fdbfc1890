/*
 * Gives the race HUD one component through which its widgets are reached: public fields to assign
 * them, and read-only properties to fetch them. Its own logic covers just the score and the
 * distance: LoadView resets both through SetScore and SetTotalDistance, which pass the numbers on
 * to HudText. Visibility, icons, sliders, timers and messages are not touched here, so they keep
 * what their caller last set. A widget may be null, and code that fetches one has to allow for
 * that.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The race HUD's widgets; its mediator drives them. The view itself only writes the score and the distance, both
/// without making strings, since they change every second.
/// </summary>
public class GameHUDView : BaseView
{
    // Camera view
    public Image? changeViewIcon;
    public Sprite? firstViewIcon;
    /// <summary>
    /// Both sprites serve the one changeViewIcon image; this class only stores them, so the code
    /// that switches the camera also has to swap the sprite.
    /// </summary>
    public Sprite? thirdViewIcon;
    public Button? changeView;

    // Race buttons
    public Button? pauseBtn;
    public Button? bikeSetupBtn;

    // Control panels
    public GameObject? accelerometerControl;
    /// <summary>
    /// Nothing here keeps the two panels exclusive; whoever shows one has to hide the other.
    /// </summary>
    public GameObject? buttonsControl;

    // Score and distance
    public Text? scoreTxt;
    /// <summary>
    /// Written together with totalDistanceTxt2 by SetTotalDistance; writing to one text directly
    /// would let the two drift apart.
    /// </summary>
    public Text? totalDistanceTxt;

    // Control sets
    public CustomButtonControls? customButtonControls;
    /// <summary>
    /// Both control types raise a static accelerate event, and the first-run accelerate hint
    /// listens to both, so it reacts whichever set is in use.
    /// </summary>
    public CustomAccelerometerControls? customAccelerometerControls;

    // Panels
    public GameObject? distanceHolder;
    public GameObject? missionMenuHolder;

    // Mission progress
    public Text? missionProgressTxt;
    /// <summary>
    /// The slider and the progress text are separate widgets with no link in this class, so a
    /// progress change has to be written to each.
    /// </summary>
    public Slider? missionProgressSlider;
    public GameObject? missionProgressBackground;
    public GameObject? missionProgressFillPoint;

    // Info message
    public GameObject? infoMsgHolder;
    public Text? infoMsg;
    public Image? infoBackground;

    // Time message
    public Image? timerMsgHolder;
    public Text? timerMsg;
    public Image? timerMsgIcon;

    // Timer
    public Image? finishFlag;
    public Text? timerSecondsTxt;
    /// <summary>
    /// Whole seconds, dot and fraction are three separate texts; a timer update has to split its
    /// value, and hiding the timer means hiding each part or a common parent.
    /// </summary>
    public Text? timerMilliSecondsTxt;
    public Text? timerDotTxt;
    public Image? timerIcon;

    // Second distance
    public GameObject? distanceAndTimerHolder;
    /// <summary>
    /// Receives the same characters as totalDistanceTxt, so the distance is right whichever of the
    /// two is visible.
    /// </summary>
    public Text? totalDistanceTxt2;

    // Progress marks
    public GameObject? bikeIcon;
    public GameObject? flagHolder;

    // Centre timer
    public Text? timerCenterSecondsTxt;
    /// <summary>
    /// A second set of timer texts, independent of the one above: nothing copies values between
    /// them, so a caller has to write to the set it shows.
    /// </summary>
    public Text? timerCenterMilliSecondsTxt;
    public Text? timerCenterDotTxt;
    public Image? timerCenterIcon;
    public GameObject? timerCenter;

    // Competition panel
    public GameObject? competitionHolder;
    public Text? competitionProgressTxt;
    public Slider? competitionProgressSlider;
    public GameObject? competitionProgressBackground;
    public GameObject? competitionProgressFillPoint;
    public GameObject? competitionBikeIcon;
    public Image? competitionFinishFlag;

    // Opponent panel
    public Text? opponentCompetitionProgressTxt;
    /// <summary>
    /// Mirrors the competition panel widget for widget, but with its own slider and text, so the
    /// opponent's progress is written separately from the player's.
    /// </summary>
    public Slider? opponentCompetitionProgressSlider;
    public GameObject? opponentCompetitionProgressBackground;
    public GameObject? opponentCompetitionProgressFillPoint;
    public GameObject? opponentCompetitionBikeIcon;
    public Image? opponentCompetitionFinishFlag;

    // Templates
    public GameObject? checkpoint3d;
    public GameObject? finish3d;
    public GameObject? flag;

    /// <summary>
    /// From here on each property returns the current value of its field, so a widget assigned
    /// later is seen at once, and an unassigned one comes back as null.
    /// </summary>
    public Image? ChangeViewIcon => changeViewIcon;
    public Sprite? FirstViewIcon => firstViewIcon;
    public Sprite? ThirdViewIcon => thirdViewIcon;
    public Button? ChangeView => changeView;
    public Button? PauseBtn => pauseBtn;
    public Button? BikeSetupBtn => bikeSetupBtn;
    public GameObject? AccelerometerControl => accelerometerControl;
    public GameObject? ButtonsControl => buttonsControl;
    public CustomButtonControls? CustomButtonControls => customButtonControls;
    public CustomAccelerometerControls? CustomAccelerometerControls => customAccelerometerControls;
    public GameObject? DistanceHolder => distanceHolder;
    public GameObject? MissionMenuHolder => missionMenuHolder;
    public Text? MissionProgressTxt => missionProgressTxt;
    public Slider? MissionProgressSlider => missionProgressSlider;
    public GameObject? MissionProgressBackground => missionProgressBackground;
    public GameObject? MissionProgressFillPoint => missionProgressFillPoint;
    public GameObject? InfoMsgHolder => infoMsgHolder;
    public Text? InfoMsg => infoMsg;
    public Image? InfoBackground => infoBackground;
    public Image? TimerMsgHolder => timerMsgHolder;
    public Text? TimerMsg => timerMsg;
    public Image? TimerMsgIcon => timerMsgIcon;
    public Image? FinishFlag => finishFlag;
    public Text? TimerSecondsTxt => timerSecondsTxt;
    public Text? TimerMilliSecondsTxt => timerMilliSecondsTxt;
    public Text? TimerDotTxt => timerDotTxt;
    public Image? TimerIcon => timerIcon;
    public GameObject? DistanceAndTimerHolder => distanceAndTimerHolder;
    public Text? TotalDistanceTxt2 => totalDistanceTxt2;
    public GameObject? BikeIcon => bikeIcon;
    public GameObject? FlagHolder => flagHolder;
    public Text? TimerCenterSecondsTxt => timerCenterSecondsTxt;
    public Text? TimerCenterMilliSecondsTxt => timerCenterMilliSecondsTxt;
    public Text? TimerCenterDotTxt => timerCenterDotTxt;
    public Image? TimerCenterIcon => timerCenterIcon;
    public GameObject? TimerCenter => timerCenter;
    public GameObject? CompetitionHolder => competitionHolder;
    public Text? CompetitionProgressTxt => competitionProgressTxt;
    public Slider? CompetitionProgressSlider => competitionProgressSlider;
    public GameObject? CompetitionProgressBackground => competitionProgressBackground;
    public GameObject? CompetitionProgressFillPoint => competitionProgressFillPoint;
    public GameObject? CompetitionBikeIcon => competitionBikeIcon;
    public Image? CompetitionFinishFlag => competitionFinishFlag;
    public Text? OpponentCompetitionProgressTxt => opponentCompetitionProgressTxt;
    public Slider? OpponentCompetitionProgressSlider => opponentCompetitionProgressSlider;
    public GameObject? OpponentCompetitionProgressBackground => opponentCompetitionProgressBackground;
    public GameObject? OpponentCompetitionProgressFillPoint => opponentCompetitionProgressFillPoint;
    public GameObject? OpponentCompetitionBikeIcon => opponentCompetitionBikeIcon;
    public Image? OpponentCompetitionFinishFlag => opponentCompetitionFinishFlag;
    public GameObject? Checkpoint3D => checkpoint3d;
    public GameObject? Finish3D => finish3d;
    public GameObject? Flag => flag;

    /// <summary>Score 0 and distance 0km; the mediator calls it at registration.</summary>
    public virtual void LoadView()
    {
        // Goes through the same writers as later updates, so the opening values have the same
        // format and replace whatever text the widgets held before.
        SetScore(0);
        SetTotalDistance(0f);
    }

    /// <summary>
    /// Has no work to do here, since LoadView subscribes to nothing and creates nothing; a subclass
    /// that does either can undo it in an override.
    /// </summary>
    public virtual void RemoveView()
    {
    }

    /// <summary>The score as a plain integer.</summary>
    public void SetScore(int score) => HudText.WriteInt(scoreTxt, score);

    /// <summary>Both distance texts: the kilometres in their shortest form followed by "km" ("12.3km").</summary>
    public void SetTotalDistance(float km)
    {
        // HudText does not round: 12.3 gives "12.3km", but 12.345 gives "12.345km", so the caller
        // has to round to the digits it wants shown. A null or destroyed text is skipped, and the
        // other is still written.
        HudText.WriteFloat(totalDistanceTxt, km, HudText.Km);
        HudText.WriteFloat(totalDistanceTxt2, km, HudText.Km);
    }
}
