using System.Collections;
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// What the three result screens do alike: save the race's coins and score, report achievements and the leaderboard,
/// keep the road's best score, count the coin lines up one after another, count the game over for the garage promo
/// and the review prompt, and leave by restart, home, garage or Next (each exit once per opening), most of them
/// behind the game-over interstitial, tearing the race down one object per frame before the next scene loads.
/// The offers (x2, coins for a video, the special offer, the store) are in the other half of this class.
/// </summary>
public abstract partial class ResultScreenMediator<T> : EndGameScreenMediator<T>, ISpecialOfferRefresh
    where T : EndGameScreenView, IResultScreenWidgets
{
    public const string ReportScoreLog = "GameServices ReportScore: ";
    public const float PromoDelaySeconds = 0.2f;
    public static readonly int[] KilometreAchievements = [1, 5, 20, 50];
    public static readonly int[] TopSpeedSecondAchievements = [60, 300, 600];
    public static readonly int[] OvertakeAchievements = [10, 50, 100, 500];

    /// <summary>The race's coins as the total line shows them and as saved; x2 grants them once more. One per screen class.</summary>
    protected static int _levelTotalCoins;

    protected PlayerModel? _model;
    protected GameHUDMediator? _gameHUDMediator;
    protected GameOverType _gameOverType = GameOverType.GameOver;
    protected bool _isOpened;
    protected bool _isClose;
    protected int _countUpFieldsCount = 11;
    protected float _totalCountUpTime = 3f;
    protected float _countUpTime;
    protected Tween? _countUpTweener;

    protected bool _isTrampolinesEnabled;
    protected bool _isShowNewX2Button;
    protected bool _isCoinsRewardDialogDisabled = true;
    protected bool _isGameOverGarageButtonEnabled = true;
    protected int _garagePromotionOnGameOverOnSession = 3;
    protected bool _isStarterPackOnGameOver = true;
    protected bool _isCoinsRewardOnGameOver = true;
    protected bool _isLeaderboardsEnabled = true;

    private bool _isLeaving;
    private bool _hudLookedUp;
    private bool _registered;
    private Action? _actionTotalDistanceCoins, _actionCloseOvertakesCoins, _actionHeightSpeedCoins, _actionTrampolineRewardCoins, _actionTotalCoins;
    private Action? _onRestart, _onRouteSection, _onHome, _onGarage, _onTryAgain, _onNext;

    static ResultScreenMediator()
    {
        EngineRuntime.Resetting += () =>
        {
            _levelTotalCoins = 0;
            _promoPending = false;
        };
    }

    public static int LevelTotalCoins => _levelTotalCoins;

    public GameOverType GameOverType => _gameOverType;

    public bool IsOpened => _isOpened;

    public T View => ViewLoader;

    /// <summary>The count-up line running now (or the last one).</summary>
    public Tween? CountUpTweener => _countUpTweener;

    protected PlayerCurrentLevelModel Level => _model?.Level ?? EmptyLevel;

    private static readonly PlayerCurrentLevelModel EmptyLevel = new();

    /// <summary>The analytics names of this screen for the current result.</summary>
    protected abstract ResultAnalyticsNames Names { get; }

    /// <summary>The trampoline line plays its coin sound (the endless screen's does not).</summary>
    protected virtual bool TrampolineLineSound => true;

    protected override void AddListener()
    {
        base.AddListener();
        if (!_registered)
        {
            _registered = true;
            OpenResultScreens.Opened();
        }
        if (!_hudLookedUp)
        {
            _hudLookedUp = true;
            _gameHUDMediator = EngineObject.FindFirstObjectByType<GameHUDMediator>(includeInactive: true);
        }
        SetupX2Pulse();
        T view = ViewLoader;
        _onRestart ??= RestartGameHandler;
        _onRouteSection ??= RouteSectionHandler;
        _onHome ??= HomeHandler;
        _onGarage ??= GarageHandler;
        _onTryAgain ??= TryAgainHandler;
        AddOfferListeners(view);
        view.RestartBtn?.OnClick.AddListener(_onRestart);
        view.HomeBtn?.OnClick.AddListener(_onRouteSection);
        view.Home?.OnClick.AddListener(_onHome);
        view.Garage?.OnClick.AddListener(_onGarage);
        view.TryAgainBtn?.OnClick.AddListener(_onTryAgain);
        if (HasNext)
        {
            _onNext ??= NextHandler;
            view.NextBtn?.OnClick.AddListener(_onNext);
        }
        SubscribeStaticEvents();
        ReadRemote(RemoteConfigController.appController);
        Show();
    }

    protected override void RemoveListener()
    {
        base.RemoveListener();
        if (_registered)
        {
            _registered = false;
            OpenResultScreens.Closed();
        }
        T view = ViewLoader;
        if (view is null) return;
        foreach (Button? button in new[]
                 {
                     view.GetTwiceCoinsBtn, view.GetTwiceCoinsNewBtn, view.RestartBtn, view.HomeBtn, view.StoreBtn, view.Home, view.Garage,
                     view.SpecialOfferBtn, view.AdsRewardBtn, view.TryAgainBtn, view.NextBtn,
                 })
            button?.OnClick.RemoveAllListeners();
        UnsubscribeStaticEvents();
    }

    /// <summary>Whether Next has a handler on this screen.</summary>
    protected virtual bool HasNext => true;

    /// <summary>The remote values of this screen, into their copies.</summary>
    protected virtual void ReadRemote(RemoteConfigController? remote)
    {
        _isTrampolinesEnabled = Bool(remote, GameConstants.IsTrampolinesEnabled, false);
        _isShowNewX2Button = Bool(remote, GameConstants.IsShowNewX2Button, false);
        _isCoinsRewardDialogDisabled = Bool(remote, GameConstants.IsCoinsRewardDialogDisabled, true);
        _isGameOverGarageButtonEnabled = Bool(remote, GameConstants.IsGameOverGarageButtonEnabled, true);
        _garagePromotionOnGameOverOnSession = remote?.GetInt(GameConstants.GaragePromotionOnGameOverOnSession) ?? 3;
        _isStarterPackOnGameOver = Bool(remote, GameConstants.IsStarterPackOnGameOver, true);
        _isCoinsRewardOnGameOver = Bool(remote, GameConstants.IsCoinsRewardOnGameOver, true);
        _isLeaderboardsEnabled = Bool(remote, GameConstants.IsLeaderboardsEnabled, true);
    }

    protected static bool Bool(RemoteConfigController? remote, string key, bool fallback) => remote?.GetBooleanValue(key) ?? fallback;

    /// <summary>The screen's particular set-up: result panels, buttons, <see cref="_gameOverType"/> and its screen event.</summary>
    protected abstract void SetupScreen();

    /// <summary>The opening; nothing while the screen is already open.</summary>
    public void Show()
    {
        if (_isOpened) return;
        _model = GameController.Instance.PlayersHolderModel.MainPlayer;
        if (_model is null)
        {
            LogError("No main player");
            return;
        }
        _adsRewardCallback ??= RewardReceivedEvent;
        _isOpened = true;
        _isX2Used = false;
        _isLeaving = false;
        T view = ViewLoader;
        PlayerCurrentLevelModel level = _model.Level;

        _levelTotalCoins = 0;
        _levelTotalCoins = level.TotalCoins;
        KeepMissionReward(level);
        SetupScreen();
        Save(level);

        _countUpTweener = null;
        _isClose = false;
        ResetTexts(view);

        FrameRateGraph? graph = EngineObject.FindFirstObjectByType<FPSView>()?.Graph;
        MonitoringActions.GameplayEventFPS(MonitoringActions.ActionAverageFPS, (int)(graph?.AverageFps ?? 0f));

        view.AdsRewardBtn?.GameObject.SetActive(false);
        ShowAdsRewardAndSpecialOffer();
        ReportAchievements(level);
        ReportLeaderboard(level.TotalScore);

        view.Home?.GameObject.SetActive(_isGameOverGarageButtonEnabled);
        view.Garage?.GameObject.SetActive(_isGameOverGarageButtonEnabled);
        view.HomeBtn?.GameObject.SetActive(!_isGameOverGarageButtonEnabled);

        KeepBestScore(level.TotalScore);
        HideShowX2Button(!AndroidNativeUtils.IsAndroidVersion8_0_0() && _levelTotalCoins > 0);
        _countUpTime = _totalCountUpTime / _countUpFieldsCount;

        GameObject.SetActive(true);
        UpdateCoins();

        _actionTotalDistanceCoins = TotalDistanceCoinsLine;
        _actionCloseOvertakesCoins = CloseOvertakesCoinsLine;
        _actionHeightSpeedCoins = HeightSpeedCoinsLine;
        _actionTrampolineRewardCoins = TrampolineRewardCoinsLine;
        _actionTotalCoins = TotalCoinsLine;
        CreateMissionSteps();
        HudText.WriteInt(view.TotalScoreTxt, level.TotalScore);
        _actionTotalDistanceCoins();

        WriteFixedTexts(view, level);
        CountGameOver();
        FocusFirst(view);
    }

    /// <summary>The career and challenge screens keep the race's mission reward.</summary>
    protected virtual void KeepMissionReward(PlayerCurrentLevelModel level)
    {
    }

    /// <summary>The career and challenge screens make their extra count-up steps.</summary>
    protected virtual void CreateMissionSteps()
    {
    }

    private void Save(PlayerCurrentLevelModel level)
    {
        PlayerModel player = _model!;
        int score = level.TotalScore;
        player.TotalCoins += _levelTotalCoins;
        player.TotalScore += score;
        LevelScore.AddScore(score);
        PrefsConst.SetPlayerCoins(player.TotalCoins);
        Prefs.SetInt(PrefsConst.MAIN_PLAYER_SCORE, player.TotalScore);
        AnalyticsConst.SaveAnalyticsCoins(_levelTotalCoins);
    }

    /// <summary>Every score, count, coin line and total reads "0".</summary>
    protected virtual void ResetTexts(T view)
    {
        foreach (Text? text in new[]
                 {
                     view.TotalScoreTxt, view.TotalCoinsTxt, view.TotalDistanceScoreTxt, view.CloseOverTakesScoreTxt, view.HeightSpeedScoreTxt,
                     view.TotalDistanceCoinsTxt, view.CloseOverTakesCoinsTxt, view.HeightSpeedCoinsTxt, view.TrampolineRewardCoinsTxt,
                     view.TotalDistanceCountTxt, view.CloseOverTakesCountTxt, view.HightSpeedCountTxt,
                 })
            HudText.WriteInt(text, 0);
    }

    private static void ReportAchievements(PlayerCurrentLevelModel level)
    {
        AchievementsManager? achievements = ServiceManager.Instance.GameServices?.AchievementsManager;
        if (achievements is null) return;
        int km = (int)(level.TotalUnitDistance / 1000f);
        string[] kmIds =
        [
            GameServiceIds.achievement_drive_1_km_in_a_row, GameServiceIds.achievement_drive_5_km_in_a_row,
            GameServiceIds.achievement_drive_20_km_in_a_row, GameServiceIds.achievement_drive_50_km_in_a_row,
        ];
        for (int i = 0; i < kmIds.Length; i++) achievements.TryUnlock(km, KilometreAchievements[i], kmIds[i]);
        int seconds = (int)level.HightSpeedTimerSecondCount;
        string[] speedIds =
        [
            GameServiceIds.achievement_drive_1_minute_at_the_highest_speed, GameServiceIds.achievement_drive_5_minutes_at_the_highest_speed,
            GameServiceIds.achievement_drive_10_minutes_at_the_highest_speed,
        ];
        for (int i = 0; i < speedIds.Length; i++) achievements.TryUnlock(seconds, TopSpeedSecondAchievements[i], speedIds[i]);
        int overtakes = GameController.Instance.PlayersHolderModel.MainPlayer?.TotalOvertaking ?? 0;
        string[] overtakeIds =
        [
            GameServiceIds.achievement_close_overturning_10_cars, GameServiceIds.achievement_close_overturning_50_cars,
            GameServiceIds.achievement_close_overturning_100_cars, GameServiceIds.achievement_close_overturning_500_cars,
        ];
        for (int i = 0; i < overtakeIds.Length; i++)
            achievements.SubmitProgress(overtakeIds[i], (float)overtakes / OvertakeAchievements[i] * 100f, static _ => { });
    }

    private void ReportLeaderboard(int score)
    {
        LeaderboardsShowButtonView? button = ViewLoader.LeaderboardButton;
        button?.GameObject.SetActive(_isLeaderboardsEnabled && UIController.Mode != MonitoringActions.ModeMission);
        if (!_isLeaderboardsEnabled) return;
        string id = PrefsConst.GetLeaderboardServiceId(UIController.Instance.CurrentGameSceneRaceId ?? "");
        if (button is not null)
        {
            button.SetLeaderboardId(id);
            button._screenAnalyticsName = GameOverAnalyticsScreen.GameOverTypeToScreenAnalyticsName(_gameOverType).ToString();
        }
        ServiceManager.Instance.GameServices?.SubmitScore(score, id, static ok => Engine.Log.Info(ReportScoreLog + (ok ? "True" : "False")));
    }

    private static void KeepBestScore(int score)
    {
        string key = PrefsConst.GetRaceMaxScoreKey(UIController.Instance.CurrentGameSceneRaceId ?? "");
        if (score > Prefs.GetInt(key)) Prefs.SetInt(key, score);
    }

    /// <summary>The coin balance into the coin text.</summary>
    public void UpdateCoins()
    {
        if (ViewLoader?.CoinsTxt is { } text && GameController.Instance.PlayersHolderModel.MainPlayer is { } player)
            text.Value = player.TotalCoins.ToString(TextSettingsConst.TextCoinsFormat, TextSettingsConst.TextCultureSettings);
    }

    // Count-up: one line after another; a closed screen starts no further line.

    private void TotalDistanceCoinsLine() => CountLine(Level.TotalDistanceCoins, ViewLoader.TotalDistanceCoinsTxt, true, _actionCloseOvertakesCoins);

    private void CloseOvertakesCoinsLine() => CountLine(Level.CloseOvertakesCoins, ViewLoader.CloseOverTakesCoinsTxt, true, _actionHeightSpeedCoins);

    private void HeightSpeedCoinsLine() => CountLine(Level.HightSpeedCoins, ViewLoader.HeightSpeedCoinsTxt, true, AfterHeightSpeedLine);

    /// <summary>The line after the high-speed coins: the trampoline line here; the mission lines on the career and challenge screens.</summary>
    protected virtual Action? AfterHeightSpeedLine => _actionTrampolineRewardCoins;

    protected Action? TrampolineStep => _actionTrampolineRewardCoins;

    private void TrampolineRewardCoinsLine() =>
        CountLine(Level.TrampolineJumpCountCoins, ViewLoader.TrampolineRewardCoinsTxt, TrampolineLineSound, _actionTotalCoins);

    private void TotalCoinsLine()
    {
        if (_isClose) return;
        UpdateCoins();
        PlayCoinsSound(_levelTotalCoins);
        _countUpTweener = ScoreHelper.CountUp(_levelTotalCoins, ViewLoader.TotalCoinsTxt, _countUpTime, null);
    }

    /// <summary>One coin line: its sound by value (when it has one), its count-up, then <paramref name="next"/>.</summary>
    protected void CountLine(int value, Text? text, bool sound, Action? next)
    {
        if (_isClose) return;
        if (sound) PlayCoinsSound(value);
        _countUpTweener = ScoreHelper.CountUp(value, text, _countUpTime, next);
    }

    /// <summary>The coin sound of an amount: none up to 0, small to 5, medium to 20, large above.</summary>
    public static string? CoinsSoundFor(int value) => value switch
    {
        <= 0 => null,
        <= 5 => SoundController.KEY_SOUND_COINS_SMALL,
        <= 20 => SoundController.KEY_SOUND_COINS_MEDIUM,
        _ => SoundController.KEY_SOUND_COINS_LARGE,
    };

    protected static void PlayCoinsSound(int value)
    {
        if (CoinsSoundFor(value) is { } name) SoundController.Instance?.PlayCoins(name);
    }

    // Fixed texts.

    protected virtual void WriteFixedTexts(T view, PlayerCurrentLevelModel level)
    {
        HudText.WriteInt(view.TotalScoreTxt, level.TotalScore);
        HudText.WriteInt(view.TotalDistanceScoreTxt, level.TotalDistanceScore);
        HudText.WriteInt(view.CloseOverTakesScoreTxt, level.CloseOvertakesScore);
        HudText.WriteInt(view.HeightSpeedScoreTxt, level.HightSpeedScore);
        HudText.WriteInt(view.CloseOverTakesCountTxt, level.OvertakingCount);
        if (view.TotalDistanceCountTxt is { } distance)
            distance.Value = level.TotalKmDistanceRangeOne.ToString(CultureInfo.InvariantCulture) + " " + Localized("txt_distance_short");
        if (view.HightSpeedCountTxt is { } speed) speed.Value = TopSpeedText(level.MaxSpeedInHourInt, level.HightSpeedTimerSecondCountInt);
    }

    /// <summary>"180 km/h (45s)", from a minute on "180 km/h (1min 5s)".</summary>
    public static string TopSpeedText(int speed, int seconds)
    {
        string time = seconds < 60
            ? Number(seconds) + Localized("stats.sec")
            : Number(seconds / 60) + Localized("stats.min") + " " + Number(seconds % 60) + Localized("stats.sec");
        return Number(speed) + " " + Localized("txt_speed_short") + " (" + time + ")";
    }

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of an entry of the string table ("" when it has none).</summary>
    protected static string Localized(string key)
    {
        if (LocalizedManager.Instance is { } manager) return manager.GetLocalizedString(key);
        return LocalizationSettings.StringDatabase.GetTable(TextSettingsConst.LocalizationTable)?.GetEntry(key)?.Value ?? "";
    }

    // Game-over counter, garage promo, review prompt.

    private void CountGameOver()
    {
        int count = GameConstants.GameOverCount + 1;
        GameConstants.GameOverCount = count;
        int threshold = _garagePromotionOnGameOverOnSession;
        if (threshold >= 1 && !_promoPending && !Prefs.HasKey(PrefsConst.PROMO_GARAGE)
            && GameController.Instance.BikesGarageModel.SelectedBikeIndex == 0 && count >= threshold)
        {
            _promoPending = true;
            GameController.Instance.StartRoutine(GaragePromo(threshold));
        }
        if (ReviewController.IsGameOverToAsk(count)) ReviewController.Instance?.ShowRateUs();
    }

    // One promo on its way at a time: a game over within its 200 ms would otherwise send a second one.
    private static bool _promoPending;

    private IEnumerator GaragePromo(int threshold)
    {
        try
        {
            yield return new WaitForSecondsRealtime(PromoDelaySeconds);
            GameController.Instance.Dispatcher?.Dispatch(EventGlobal.E_Promo);
            Prefs.SetInt(PrefsConst.PROMO_GARAGE, threshold);
        }
        finally
        {
            _promoPending = false;
        }
    }

    // Desktop focus: Next when shown, else the home button; taken over from whatever the canvas focused before it was
    // set up, in the next frames once the shown buttons are laid out.
    private Button? _focusFirst;
    private int _focusFrames;

    private void FocusFirst(T view)
    {
        _focusFirst = view.NextBtn is { GameObject.ActiveSelf: true } next ? next
            : view.Home is { GameObject.ActiveSelf: true } home ? home
            : view.HomeBtn;
        if (view.GetComponent<Canvas>() is { } canvas) canvas.FirstSelected = _focusFirst;
        _focusFrames = 3;
    }

    private void FocusUpdate()
    {
        if (_focusFrames <= 0) return;
        _focusFrames--;
        if (UIFocus.Current == _focusFirst) _focusFrames = 0;
        else UIFocus.Select(_focusFirst);
    }

    public override void onAppBackButton()
    {
        // The result screens leave only by their buttons.
    }
}
