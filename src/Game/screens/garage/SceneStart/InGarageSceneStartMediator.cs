/*
 * Decides when the garage menu may start. Start arms a countdown, Update then polls the remote
 * configuration each frame, and whichever comes first, readiness or the end of the countdown,
 * leads to LoadMenu. Load lets a caller start the menu without waiting. The three paths share
 * _isLoadMenu, which each tests and sets before calling LoadMenu.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// Holds the garage back until remote configuration is ready, at most 6 s of scaled time, then starts the menu once:
/// the screen manager's menu flags and the game controller's garage set-up.
/// </summary>
public class InGarageSceneStartMediator : BaseMediator
{
    public const float MaxWaitSeconds = 6f;

    private float _delayTime;
    private bool _isLoadMenu;
    private bool _isStartTimer;
    private bool _isDispatcherNull;

    /// <summary>The menu has been started.</summary>
    public bool IsLoadMenu => _isLoadMenu;

    protected override void Start()
    {
        RemoteConfigController.OnServiceAvailable += OnServiceAvailable;
        if (RemoteConfigController.IsServiceAvailable && _isDispatcherNull)
        {
            SendDispatcherEvents();
            _isDispatcherNull = false;
        }
        if (EngineObject.FindFirstObjectByType<FrameRateGraph>(includeInactive: true) is { } graph) graph.Enabled = false;
        Engine.Log.Info("Perfomance InGarageSceneStartView Start");
        _delayTime = MaxWaitSeconds;
        _isLoadMenu = false;
        // Set last, because Update does nothing until this is true and needs the full countdown in
        // place.
        _isStartTimer = true;
    }

    protected override void Update()
    {
        if (!_isStartTimer) return;
        // Keeps falling below zero after the menu has started, so the flag and not the timer
        // prevents a repeat.
        _delayTime -= Time.DeltaTime;
        if (RemoteConfigController.appController is { } remote && remote.RemoteConfigInitialized && !_isLoadMenu)
        {
            _isLoadMenu = true;
            LoadMenu();
        }
        // When readiness and timeout fall in the same frame, the block above has already set the
        // flag and this one is skipped.
        if (_delayTime <= 0f && !_isLoadMenu)
        {
            _isLoadMenu = true;
            LoadMenu();
        }
    }

    public override void OnRemove()
    {
        base.OnRemove();
        // The event is static and would otherwise keep calling this mediator after its removal.
        RemoteConfigController.OnServiceAvailable -= OnServiceAvailable;
    }

    private void OnServiceAvailable()
    {
        if (!_isDispatcherNull) return;
        SendDispatcherEvents();
        _isDispatcherNull = false;
    }

    private static void SendDispatcherEvents() => MonitoringActions.EventAchieved(MonitoringActions.ActionDispatcherInitFailed);

    /// <summary>Starts the menu unless it has started already.</summary>
    public void Load()
    {
        if (_isLoadMenu) return;
        _isLoadMenu = true;
        LoadMenu();
    }

    private static void LoadMenu()
    {
        UIController ui = UIController.Instance;
        ui.IsOpenGarageFromCareer = false;
        GameController controller = GameController.Instance;
        ui.UpdateMainMenuType(controller.SettingsModel);
        controller.SetupGameController();
    }
}
