using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The continue popup's logic: its countdown, the hold while the store is open, and the revive.</summary>
public class ContinueMediator : BaseMediator
{
    private const float DefaultTimer = 3f;

    private static float _time;
    private float _timer = DefaultTimer;
    private bool _startTimer;
    private bool _isBlock;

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

    /// <summary>True while the popup is open.</summary>
    public static bool ContinueOpened { get; private set; }

    /// <summary>Seconds left on the countdown.</summary>
    public static float RemainingTime => _time;

    public bool IsBlocked => _isBlock;

    public bool IsTimerRunning => _startTimer;

    public override void OnRegister()
    {
        base.OnRegister();
        ContinueOpened = true;
        _time = _timer;
        _startTimer = true;
    }

    public override void OnRemove()
    {
        ContinueOpened = false;
        base.OnRemove();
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

    /// <summary>Revives the player and closes the popup.</summary>
    public void RecoveryPlayer()
    {
        switch (UIController.RaceType)
        {
            case RaceType.Career:
                MonitoringActions.GameplayMissionEvent("action_career_continue", UIController.UiSelectedCareerIndex + 1);
                break;
            case RaceType.Challenge:
                MonitoringActions.GameplayMissionEvent("action_mission_continue", UIController.UiSelectedMissionIndex + 1);
                break;
            case RaceType.Endless:
                MonitoringActions.GameplayEventAchieved(string.Format("action_{0}_continue", UIController.Mode));
                break;
        }
        GameController.Instance.RecoveryPlayer();
        OnRecoveryPlayer?.Invoke();
        GameObject.SetActive(false);
        Time.TimeScale = 1f;
    }
}
