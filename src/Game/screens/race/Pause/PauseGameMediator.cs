/*
 * Runs the pause screen from registration to removal and carries out the player's way out of it.
 * OnRegister prepares the settings widgets and hooks up the buttons and the locale event; OnRemove
 * undoes this. Resume and restart act at once, while home starts LeaveToGarage, a routine that
 * takes the race apart over many frames before it loads the garage. _canPress is shared by restart
 * and home, so the first of them to run locks out the other until the next registration.
 */
using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The race pause: sets its settings widgets from the settings before it listens to them, so opening saves and
/// dispatches nothing; the control changes reach the running race through <see cref="EventGlobal.E_UpdateControlType"/>.
/// Resume, restart or home leave it; restart and home run at most once per opening.
/// </summary>
public class PauseGameMediator : BaseMediator
{
    private PauseGameView? _view;
    private SettingsWidgetsHandler? _widgets;
    private bool _canPress;
    /// <summary>
    /// The delegates are kept in fields because unsubscribing needs the same instance that was
    /// added.
    /// </summary>
    private Action<string>? _onLocaleChanged;
    private Action? _onResume, _onRestart, _onHome;

    public PauseGameView? ViewLoader => _view ??= GetComponent<PauseGameView>();

    /// <summary>Whether restart or home may still run in this opening.</summary>
    public bool CanPress => _canPress;

    public override void OnRegister()
    {
        base.OnRegister();
        _canPress = true;
        // Without a view no listener is added, and OnRemove then skips the widgets too.
        if (ViewLoader is not { } view) return;
        // Created once and reused by later registrations, which only refresh its values and add
        // its listeners again.
        _widgets ??= new SettingsWidgetsHandler(view, onControlChanged: UpdateControlType);
        _widgets.InitSettings();
        _onLocaleChanged ??= _ => _widgets.UpdateGraphicsDropboxLocalization();
        _onResume ??= ResumeHandler;
        _onRestart ??= RestartGameHandler;
        _onHome ??= HomeHandler;
        LocalizationSettings.SelectedLocaleChanged += _onLocaleChanged;
        _widgets.AddListeners();
        view.ResumeBtn.OnClick.AddListener(_onResume);
        view.RestartBtn.OnClick.AddListener(_onRestart);
        view.RouteSectionBtn.OnClick.AddListener(_onHome);
        view.LoadView();
    }

    public override void OnRemove()
    {
        // The locale event is static and would go on calling this mediator after its removal.
        if (_onLocaleChanged is not null) LocalizationSettings.SelectedLocaleChanged -= _onLocaleChanged;
        if (_view is { } view)
        {
            _widgets?.RemoveListeners();
            view.ResumeBtn.OnClick.RemoveAllListeners();
            view.RestartBtn.OnClick.RemoveAllListeners();
            view.RouteSectionBtn.OnClick.RemoveAllListeners();
            view.RemoveView();
        }
        base.OnRemove();
    }

    public override void onAppBackButton() => ResumeHandler();

    public virtual void ResumeHandler()
    {
        Time.TimeScale = 1f;
        MonitoringActions.GameplayEventBtnClicked(MonitoringActions.BtnGamePausedResume);
        GameController.Instance.UnMuteVehicles();
        GameObject.SetActive(false);
    }

    public virtual void RestartGameHandler()
    {
        if (!_canPress) return;
        // Cleared before any work, so a second click finds the lock already closed.
        _canPress = false;
        Time.TimeScale = 1f;
        MonitoringActions.GameplayEventBtnClicked(MonitoringActions.BtnGamePausedRestart);
        GameController game = GameController.Instance;
        game.UnMuteVehicles();
        GameObject.SetActive(false);
        game.RestartGame();
    }

    public void HomeHandler()
    {
        if (!_canPress) return;
        _canPress = false;
        // On the controller: this screen's object is destroyed with the race while the routine still runs.
        GameController.Instance.StartRoutine(LeaveToGarage());
    }

    private void UpdateControlType() => dispatcher?.Dispatch(EventGlobal.E_UpdateControlType);

    // One step a frame: the HUD, bike and camera hidden, then each road segment and terrain tile destroyed, then the garage.
    private static IEnumerator LeaveToGarage()
    {
        Time.TimeScale = 1f;
        // Chosen before LoadGarage is called at the end of the routine.
        UIController.Instance.FirstScreen = FirstScreen.MainMenu;
        MonitoringActions.GameplayEventBtnClicked(MonitoringActions.BtnGamePausedHome);
        GameController game = GameController.Instance;
        InGameSceneModel? model = game.InGameSceneModel;
        HideRace(model);
        // Lets a frame pass with the race hidden before any of it is destroyed.
        yield return null;
        if (model is not null)
        {
            List<RoadSegmentView> roads = model.roadsSegmentViews;
            for (int i = 0; i < roads.Count; i++)
            {
                // An empty slot is skipped without costing a frame; 12 filled slots take 12
                // frames.
                if (roads[i] is not { } road) continue;
                // The segment's parent is destroyed, and the segment goes with it; a segment
                // without a parent is left alone.
                if (road.IsAlive() && road.Transform.Parent is { } holder) EngineObject.Destroy(holder.GameObject);
                // The slot is emptied rather than removed, so the indices and Count stay valid for
                // the loop.
                roads[i] = null!;
                yield return null;
            }
            TerrainSegmentView?[] tiles = model.terrainSegmentView;
            for (int i = 0; i < tiles.Length; i++)
            {
                if (tiles[i] is not { } tile) continue;
                if (tile.IsAlive()) EngineObject.Destroy(tile.GameObject);
                tiles[i] = null;
                yield return null;
            }
        }
        // Comes after the loops have dropped the model's references to segments and tiles, so that
        // their assets can count as unused.
        SceneManager.UnloadUnusedAssets();
        yield return null;
        game.UnMuteVehicles();
        game.LoadGarage();
    }

    private static void HideRace(InGameSceneModel? model)
    {
        if (EngineObject.FindFirstObjectByType<GameHUDMediator>() is { } hud) hud.GameObject.SetActive(false);
        // Without a living player the bike, the car and the camera all stay as they are; only the
        // HUD has been hidden by then.
        if (model?.player is not { } player || !player.IsAlive()) return;
        if (player.bikeController.IsAlive()) player.bikeController.GameObject.SetActive(false);
        if (player.carController.IsAlive()) player.carController!.GameObject.SetActive(false);
        if (model.CameraController is { } camera && camera.IsAlive()) camera.GameObject.SetActive(false);
    }
}
