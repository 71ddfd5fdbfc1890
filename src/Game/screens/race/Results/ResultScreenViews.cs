/*
 * Holds references to the texts, buttons, images and panels of the endless, career and challenge
 * result canvases. Public fields carry the references, and read-only properties hand them to
 * ResultScreenMediator through IResultScreenWidgets, with the mission widgets going through
 * IMissionResultWidgets. The mediator hooks the buttons up in AddListener, then in Show resets the
 * texts, counts the coin lines up and picks which buttons are visible. Widgets are nullable, so
 * code that uses them has to cope with one that is missing from its canvas.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// Base of the end-of-race views, with the widgets all three screens have: they only hold widgets and fly coins;
/// their mediators hold the logic.
/// </summary>
public abstract class EndGameScreenView : DialogScreenView
{
    public FlyRewardAnimView? flyRewardAnimView;
    public RectTransform? flyTo;
    /// <summary>
    /// Shows the player's balance, not the race's coins. The mediator saves before it writes this
    /// text, so the race's coins are already in the number.
    /// </summary>
    public Text? coinsTxt;
    public Button? storeBtn;
    public Button? getTwiceCoinsBtn;
    public Shine? getTwiceCoinsNewShiny;
    public Button? getTwiceCoinsNewBtn;
    public GameObject? getTwiceCoinsNewParent;
    public Button? restartBtn;
    /// <summary>
    /// Stands in for the home and garage pair: the mediator shows this button when the game-over
    /// garage button is switched off remotely and hides it otherwise. It has a different click
    /// handler from home, so the two are not interchangeable.
    /// </summary>
    public Button? homeBtn;
    public Button? home;
    public Button? garage;
    public Button? specialOfferBtn;
    public Button? adsRewardBtn;
    public Text? totalScoreTxt;
    public Text? totalCoinsTxt;
    public Text? totalDistanceScoreTxt;
    public Text? closeOverTakesScoreTxt;
    public Text? heightSpeedScoreTxt;
    /// <summary>
    /// The coin lines count up in a chain: distance, close overtakes, high speed, trampoline, then
    /// totalCoinsTxt. A mediator can put mission lines in after high speed.
    /// </summary>
    public Text? totalDistanceCoinsTxt;
    public Text? closeOverTakesCoinsTxt;
    public Text? heightSpeedCoinsTxt;
    public Text? trampolineRewardCoinsTxt;
    public Text? totalDistanceCountTxt;
    public Text? closeOverTakesCountTxt;
    /// <summary>
    /// Carries two values in one text, the top speed and the time spent at it. With 125 seconds the
    /// time part is 125 / 60 = 2 minutes and 125 % 60 = 5 seconds.
    /// </summary>
    public Text? hightSpeedCountTxt;
    public Text? specialOfferTimerHours;
    public Text? specialOfferTimerMinutes;
    public Text? specialOfferTimerSeconds;
    public Text? adsRewardAmount;
    /// <summary>
    /// Hidden in mission mode or when leaderboards are off remotely. Hiding it for mission mode
    /// does not stop the score from being submitted.
    /// </summary>
    public LeaderboardsShowButtonView? _leaderboardButton;
    public GameObject? trampoline;
    public Button? tryAgainBtn;
    /// <summary>
    /// Takes the first focus when its object is active; otherwise focus goes to home if that is
    /// active, then to homeBtn.
    /// </summary>
    public Button? nextBtn;
    public GameOverAnalyticsScreen? analyticsScreen;

    /// <summary>
    /// The properties read their field on each call, so a widget assigned later is picked up
    /// without further wiring.
    /// </summary>
    public Text? CoinsTxt => coinsTxt;
    public Button? StoreBtn => storeBtn;
    public Button? GetTwiceCoinsBtn => getTwiceCoinsBtn;
    public Shine? GetTwiceCoinsNewShiny => getTwiceCoinsNewShiny;
    public Button? GetTwiceCoinsNewBtn => getTwiceCoinsNewBtn;
    public GameObject? GetTwiceCoinsNewParent => getTwiceCoinsNewParent;
    public Button? RestartBtn => restartBtn;
    public Button? HomeBtn => homeBtn;
    public Button? Home => home;
    public Button? Garage => garage;
    public Button? SpecialOfferBtn => specialOfferBtn;
    public Button? AdsRewardBtn => adsRewardBtn;
    public Text? TotalScoreTxt => totalScoreTxt;
    public Text? TotalCoinsTxt => totalCoinsTxt;
    public Text? TotalDistanceScoreTxt => totalDistanceScoreTxt;
    public Text? CloseOverTakesScoreTxt => closeOverTakesScoreTxt;
    public Text? HeightSpeedScoreTxt => heightSpeedScoreTxt;
    public Text? TotalDistanceCoinsTxt => totalDistanceCoinsTxt;
    public Text? CloseOverTakesCoinsTxt => closeOverTakesCoinsTxt;
    public Text? HeightSpeedCoinsTxt => heightSpeedCoinsTxt;
    public Text? TrampolineRewardCoinsTxt => trampolineRewardCoinsTxt;
    public Text? TotalDistanceCountTxt => totalDistanceCountTxt;
    public Text? CloseOverTakesCountTxt => closeOverTakesCountTxt;
    public Text? HightSpeedCountTxt => hightSpeedCountTxt;
    public Text? SpecialOfferTimerHours => specialOfferTimerHours;
    public Text? SpecialOfferTimerMinutes => specialOfferTimerMinutes;
    public Text? SpecialOfferTimerSeconds => specialOfferTimerSeconds;
    public Text? AdsRewardAmount => adsRewardAmount;
    public LeaderboardsShowButtonView? LeaderboardButton => _leaderboardButton;
    public GameObject? Trampoline => trampoline;
    public Button? TryAgainBtn => tryAgainBtn;
    public Button? NextBtn => nextBtn;
    public GameOverAnalyticsScreen? AnalyticsScreen => analyticsScreen;

    /// <summary>
    /// The target is the view's own flyTo; the caller supplies just the start point and what to do
    /// afterwards.
    /// </summary>
    public void FlyCoinAnim(Action? onComplete, RectTransform? flyFrom) => FlyCoins(flyRewardAnimView, flyFrom, flyTo, onComplete);

    // The coin flight from a pressed button to the coin counter; without the widgets the completion runs at once.
    private static void FlyCoins(FlyRewardAnimView? fly, RectTransform? from, RectTransform? to, Action? onComplete)
    {
        // The flight needs both end points as well as the animator, so one missing reference is
        // enough to skip it.
        if (fly is null || from is null || to is null)
        {
            // Runs before FlyCoinAnim returns, so a caller must have its state ready before the
            // call. Without this, work waiting on the flight would never continue.
            onComplete?.Invoke();
            return;
        }
        fly.FlyRewardAnimation(from, to, onComplete);
    }
}

/// <summary>The endless result screen's widgets, carried by "CanvasEndlessGameOver".</summary>
public class GameOverScreenView : EndGameScreenView, IResultScreenWidgets
{
    public GameObject? levelFailed;
    /// <summary>
    /// The shared ResetTexts and WriteFixedTexts leave this text alone, so the endless screen has
    /// to fill it itself.
    /// </summary>
    public Text? trampolineCount;

    public GameObject? LevelFailed => levelFailed;
    public Text? TrampolineCount => trampolineCount;
}

/// <summary>The career result screen's widgets, carried by "CanvasCareerGameOver".</summary>
public class CareerGameOverScreenView : EndGameScreenView, IMissionResultWidgets
{
    /// <summary>
    /// This image and its win and lose sprites are declared for the career screen; the challenge
    /// view has no counterpart.
    /// </summary>
    public Image? missionLine;
    public Sprite? missionWinSprite;
    public Sprite? missionLoseSprite;
    public GameObject? missionFailed;
    public GameObject? missionComplete;
    public Text? missionFailedTxt;
    public Text? missionCompletedTxt;
    public Text? missionBonusRewardCoinsTxt;
    public Text? missionBonusCoinsTxt;
    public Text? missionRewardCoinsTxt;
    public Text? missionBonusCountTxt;
    public Text? trampolineCountTxt;
    public GameObject? missionBonus;
    public GameObject? missionReward;

    public Image? MissionLine => missionLine;
    public Sprite? MissionWinSprite => missionWinSprite;
    public Sprite? MissionLoseSprite => missionLoseSprite;
    public GameObject? MissionFailed => missionFailed;
    public GameObject? MissionComplete => missionComplete;
    public Text? MissionFailedTxt => missionFailedTxt;
    public Text? MissionCompletedTxt => missionCompletedTxt;
    public Text? MissionBonusRewardCoinsTxt => missionBonusRewardCoinsTxt;
    public Text? MissionBonusCoinsTxt => missionBonusCoinsTxt;
    public Text? MissionRewardCoinsTxt => missionRewardCoinsTxt;
    /// <summary>
    /// Returns the base class's hightSpeedCountTxt, the same widget as HightSpeedCountTxt, so a
    /// write through either name replaces the other's text.
    /// </summary>
    public Text? HeightSpeedCountTxt => hightSpeedCountTxt;
    public Text? MissionBonusCountTxt => missionBonusCountTxt;
    public Text? TrampolineCountTxt => trampolineCountTxt;
    public GameObject? MissionBonus => missionBonus;
    public GameObject? MissionReward => missionReward;
}

/// <summary>The challenge result screen's widgets, carried by "CanvasMissionGameOver".</summary>
public class MissionGameOverScreenView : EndGameScreenView, IMissionResultWidgets
{
    /// <summary>
    /// Declared again here because this class and the career view share no mission base class; a
    /// change to a common mission widget has to be made in both.
    /// </summary>
    public GameObject? missionFailed;
    public GameObject? missionComplete;
    public Text? missionFailedTxt;
    public Text? missionCompletedTxt;
    public Text? missionBonusCoinsTxt;
    public Text? missionRewardCoinsTxt;
    public Text? missionBonusCountTxt;
    public Text? trampolineCountTxt;
    public GameObject? missionBonus;
    public GameObject? missionReward;

    public GameObject? MissionFailed => missionFailed;
    public GameObject? MissionComplete => missionComplete;
    public Text? MissionFailedTxt => missionFailedTxt;
    public Text? MissionCompletedTxt => missionCompletedTxt;
    public Text? MissionBonusCoinsTxt => missionBonusCoinsTxt;
    public Text? MissionRewardCoinsTxt => missionRewardCoinsTxt;
    public Text? MissionBonusCountTxt => missionBonusCountTxt;
    public Text? TrampolineCountTxt => trampolineCountTxt;
    public GameObject? MissionBonus => missionBonus;
    public GameObject? MissionReward => missionReward;
}
