using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The continue popup's logic. A countdown paced by the fixed physics step once per rendered frame gives the player
/// time to revive the rider, by a rewarded video or by coins; when it runs out, or on Close, the race ends. The
/// world runs on for 1 ms after the popup opens and then stands still until the popup closes.
/// </summary>
public class ContinueMediator : BaseMediator
{
    public const float DefaultTimer = 3f;
    public const float FreezeDelay = 0.001f;

    private static float _time;
    private float _timer = DefaultTimer;
    private bool _startTimer;
    private bool _isBlock;
    private ContinueView? _view;
    private IDisposable? _freeze;
    private Action? _onFree, _onMoney, _onClose, _onFreeze;
    private Action<bool>? _onAdClosed;

    static ContinueMediator()
    {
        EngineRuntime.Resetting += () =>
        {
            OnRecoveryPlayer = null;
            ContinueOpened = false;
            _time = 0f;
        };
    }

    /// <summary>Raised after a successful revive.</summary>
    public static event Action? OnRecoveryPlayer;

    /// <summary>True from the popup's registration to its removal.</summary>
    public static bool ContinueOpened { get; private set; }

    /// <summary>Seconds left on the countdown.</summary>
    public static float RemainingTime => _time;

    public ContinueView? View => _view ??= GetComponent<ContinueView>();

    public bool IsBlocked => _isBlock;

    public bool IsTimerRunning => _startTimer;

    public float Timer => _timer;

    /// <summary>Only challenge races use the mission placement.</summary>
    public static bool IsMission => UIController.RaceType == RaceType.Challenge;

    public static string ModeStr => UIController.Mode;

    public static AdsPlacement AdsPlacement => IsMission ? AdsPlacement.AdsMissionContinue : AdsPlacement.AdsEndlessContinue;

    public override void OnRegister()
    {
        base.OnRegister();
        ContinueOpened = true;
        Init();
        AddListener();
    }

    public override void OnRemove()
    {
        ContinueOpened = false;
        // A popup closed before its freeze fired must not stop the revived race.
        _freeze?.Dispose();
        _freeze = null;
        if (View is { } view)
        {
            view.forFreeBtn?.OnClick.RemoveAllListeners();
            view.forMoneyBtn?.OnClick.RemoveAllListeners();
            view.close?.OnClick.RemoveAllListeners();
        }
        base.OnRemove();
    }

    /// <summary>The opening: countdown length, screen type, offers, price, a full countdown, pause and mute, the freeze.</summary>
    public void Init()
    {
        _timer = RemoteConfigController.appController is { } remote ? remote.GetInt(GameConstants.ContinueTimer) : DefaultTimer;
        ContinueView? view = View;
        if (view?.analyticScreen is { } screen)
        {
            switch (UIController.RaceType)
            {
                case RaceType.Endless: screen.ScreenType = MonitoringScreen.endless_continue; break;
                case RaceType.Challenge: screen.ScreenType = MonitoringScreen.mission_continue; break;
                case RaceType.Career: screen.ScreenType = MonitoringScreen.career_continue; break;
            }
        }
        if (view?.forFreeBtn is { } free) free.Interactable = AdsShower.Instance?.IsRewardedAvailable(AdsPlacement) ?? false;
        HudText.WriteInt(view?.costTxt, Price);
        ResetTime();
        _startTimer = true;
        _isBlock = false;
        UIController.Instance.SetPause(true);
        GameController.Instance.MuteVehicles();
        _freeze?.Dispose();
        _onFreeze ??= () => Time.TimeScale = 0f;
        _freeze = Timers.Timer(FreezeDelay, _onFreeze, ignoreTimeScale: true).AddTo(this);
    }

    /// <summary>The price of a coin revive.</summary>
    public static int Price => GameController.Instance.InGameSceneModel?.missionsDataModel?.amount_coins_for_missions_continue
        ?? new MissionsDataModel().amount_coins_for_missions_continue;

    private void ResetTime()
    {
        if (View?.timerSlider is { } slider)
        {
            slider.MaxValue = _timer;
            slider.Value = _timer;
        }
        _time = _timer;
    }

    private void AddListener()
    {
        if (View is not { } view) return;
        _onFree ??= ForFreeBtnHandler;
        _onMoney ??= ForMoneyBtnHandler;
        _onClose ??= CloseHandler;
        view.forFreeBtn?.OnClick.AddListener(_onFree);
        view.forMoneyBtn?.OnClick.AddListener(_onMoney);
        view.close?.OnClick.AddListener(_onClose);
    }

    protected override void Update()
    {
        if (GameController.Instance.GameModel.GameStatus != GameStatus.GameEnd)
        {
            // The run went on without this popup: it leaves, and the race is not left frozen.
            ClosePopup();
            return;
        }
        if (!_startTimer || _isBlock) return;
        if (_time > 0f)
        {
            _time -= Time.FixedDeltaTime;
            if (View?.timerSlider is { } slider) slider.Value = _time;
            return;
        }
        TimerOut();
        _startTimer = false;
    }

    /// <summary>Holds the countdown; holding also resets it to its full length.</summary>
    public void Block(bool isBlock)
    {
        _isBlock = isBlock;
        if (isBlock) _time = _timer;
    }

    /// <summary>The store's closing callback: the countdown starts again from its full length.</summary>
    public void OnStoreClosed()
    {
        _time = _timer;
        _startTimer = true;
        _isBlock = false;
    }

    /// <summary>A full countdown without touching the slider.</summary>
    public void ResetTimeOnly() => _time = _timer;

    public void TimerOut()
    {
        UIController.Instance.SetPause(false);
        MonitoringActions.GameplayEventAchieved(string.Format(MonitoringActions.ActionModeFmtContinueTimerOut, ModeStr));
        EndRace();
    }

    public void CloseHandler()
    {
        UIController.Instance.SetPause(false);
        MonitoringActions.GameplayEventBtnClicked(string.Format(MonitoringActions.BtnModeFmtContinueClose, ModeStr));
        EndRace();
    }

    private void EndRace()
    {
        GameController game = GameController.Instance;
        game.GameEnd(new EndGameData(false, false, false, true, true), game.PlayersHolderModel, game.InGameSceneModel, game.TrafficAIPool);
        ClosePopup();
    }

    public void ForFreeBtnHandler()
    {
        MonitoringActions.GameplayEventBtnClicked(string.Format(MonitoringActions.BtnModeFmtContinueGetAds, ModeStr));
        if (AdsShower.Instance is not { } ads || !ads.IsRewardedAvailable(AdsPlacement) || ads.RewardedVideoAdController is not { } video) return;
        _onAdClosed ??= OnRewardedClosed;
        _startTimer = false;
        video.ShowRewardVideo(_onAdClosed, AdsPlacement);
    }

    private void OnRewardedClosed(bool rewarded)
    {
        if (rewarded)
        {
            RecoveryPlayer();
            return;
        }
        _time = _timer;
        _startTimer = true;
    }

    public void ForMoneyBtnHandler()
    {
        MonitoringActions.GameplayEventBtnClicked(string.Format(MonitoringActions.BtnModeFmtContinueGetCoins, ModeStr));
        dispatcher?.Dispatch(EventGlobal.E_BuyContinue);
        _startTimer = false;
    }

    /// <summary>Revives the player and closes the popup.</summary>
    public void RecoveryPlayer()
    {
        switch (UIController.RaceType)
        {
            case RaceType.Career:
                MonitoringActions.GameplayMissionEvent(MonitoringActions.ActionCareerContinue, UIController.UiSelectedCareerIndex + 1);
                break;
            case RaceType.Challenge:
                MonitoringActions.GameplayMissionEvent(MonitoringActions.ActionMissionContinue, UIController.UiSelectedMissionIndex + 1);
                break;
            case RaceType.Endless:
                MonitoringActions.GameplayEventAchieved(string.Format(MonitoringActions.ActionModeFmtContinue, ModeStr));
                break;
        }
        GameController game = GameController.Instance;
        game.RecoveryPlayer();
        OnRecoveryPlayer?.Invoke();
        game.UnMuteVehicles();
        ClosePopup();
    }

    private void ClosePopup()
    {
        GameObject.SetActive(false);
        Time.TimeScale = 1f;
    }
}
