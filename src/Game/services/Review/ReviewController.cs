using System.Collections;
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Services;
using EngineLog = Throttlevale.Engine.Log;

namespace Throttlevale.Game.Services;

/// <summary>Asks the store for its in-app review dialog; whether it shows is the store's decision.</summary>
public sealed class ReviewController : LookupSingleton<ReviewController>
{
    private static readonly WaitForSeconds Delay1 = new(1f);

    private ReviewService? reviewManager;
    private ReviewInfo? playReviewInfo;

    /// <summary>The record of the last successful request, until it is launched.</summary>
    public ReviewInfo? PlayReviewInfo => playReviewInfo;

    public void Init() => reviewManager = PlatformServices.Review;

    /// <summary>Reports the request and starts the prompt; returns at once.</summary>
    public void ShowRateUs()
    {
        MonitoringActions.EventAchieved(MonitoringActions.ActionRateUsNativeRequest);
        StartRoutine(CheckRateUsCoroutine());
    }

    /// <summary>Days from the last launch attempt to now; 0 when none is stored (or the stored text is unreadable).</summary>
    public double GetDaysLastCheck()
    {
        string stored = UserDataStorage.LastRateUsShowed;
        if (string.IsNullOrEmpty(stored) || !long.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out long fileTime)) return 0d;
        try
        {
            return (GameClock.Now - GameClock.ToLocal(DateTime.FromFileTimeUtc(fileTime))).TotalDays;
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0d;
        }
    }

    public IEnumerator CheckRateUsCoroutine()
    {
        yield return Delay1;
        yield return StartRoutine(RequestReviewInfo());
        ShowReviewPopup();
        yield return WaitForEndOfFrame.Instance;
    }

    public IEnumerator RequestReviewInfo()
    {
        // A prompt asked for before Init still gets the client rather than failing.
        reviewManager ??= PlatformServices.Review;
        Task<ReviewRequest> request = reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsCompleted);
        ReviewRequest answer = request.Result;
        if (answer.Error != ReviewErrorCode.NoError || answer.Info is null)
        {
            EngineLog.Info("RequestReviewInfo error" + answer.Error);
            MonitoringActions.EventAchieved(MonitoringActions.ActionRateUsNativeFail);
            yield break;
        }
        playReviewInfo = answer.Info;
    }

    public void ShowReviewPopup()
    {
        if (!AndroidNativeUtils.IsAndroid || AndroidNativeUtils.GetAndroidOSVersion() <= 20 || playReviewInfo is null) return;
        UserDataStorage.LastRateUsShowed = GameClock.UtcNow.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture);
        StartRoutine(LaunchReviewFlow());
    }

    public IEnumerator LaunchReviewFlow()
    {
        MonitoringActions.EventAchieved(MonitoringActions.ActionRateUsNativeShow);
        reviewManager ??= PlatformServices.Review;
        Task<ReviewErrorCode> launch = reviewManager.LaunchReviewFlow(playReviewInfo);
        yield return new WaitUntil(() => launch.IsCompleted);
        playReviewInfo = null;
        ReviewErrorCode error = launch.Result;
        if (error != ReviewErrorCode.NoError)
        {
            MonitoringActions.EventAchieved(MonitoringActions.ActionRateUsNativeFail);
            EngineLog.Info("LaunchReviewFlow error" + error);
        }
    }

    /// <summary>Whether a result screen asks after this game over of the launch: the 4th, then 12th, 20th, 28th...</summary>
    public static bool IsGameOverToAsk(int gameOverCount) => gameOverCount == 4 || (gameOverCount > 11 && gameOverCount % 8 == 4);

    /// <summary>Whether the garage home asks in a launch with this launch count: even counts above 1.</summary>
    public static bool IsSessionToAsk(int sessionsCount) => sessionsCount > 1 && sessionsCount % 2 == 0;

    /// <summary>For the result screens, each time one shows: counts the game over and asks when its turn has come.</summary>
    public static void CountGameOverAndAsk()
    {
        int count = GameConstants.GameOverCount + 1;
        GameConstants.GameOverCount = count;
        if (IsGameOverToAsk(count)) Instance?.ShowRateUs();
    }

    /// <summary>For the garage home as it registers: asks at most once per run, in launches with an even count.</summary>
    public static void AskAtGarageHome(UIController ui)
    {
        if (ui.IsShowedRateUs || !IsSessionToAsk(GameConstants.SessionsCount)) return;
        ReviewController? controller = Instance;
        if (controller is null) return;
        controller.ShowRateUs();
        ui.IsShowedRateUs = true;
    }
}
