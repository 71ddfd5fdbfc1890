/*
 * Links the HUD view to the running race along two paths: handlers that AddListener hooks to
 * events and buttons, and Update, which runs a score tick about once a second and the mission
 * update every frame. OnRegister fetches the view before it attaches the handlers, SetupView then
 * resets the state of one race, and OnRemove detaches the handlers again. A tick writes scores
 * into the player's level model and shows them, then adds the distance ridden, and that distance
 * drives the lane-change cap and the analytics. The auto-move routine runs beside this and writes
 * to the shared race input until it is stopped.
 */
using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Input;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>
/// The race HUD's logic. Every second of scaled time it turns distance and top-speed time into score and coins,
/// updates the race distance, raises the traffic's lane-change cap and sends the distance and frame-rate analytics.
/// It owns the camera-view, pause and bike-setup buttons, the control layout, the pre-start auto-move and the
/// locking of the brake buttons.
/// </summary>
public partial class GameHUDMediator : BaseMediator
{
    public const float ScoreTickSeconds = 1f;
    public const int HighSpeedScorePerSecond = 5;
    public const float AutoMoveThrottle = 0.05f;
    public const int MaxOvertakeCars = 4;
    public const float LastOvertakeStepKm = 4f;
    public const string SecEntry = "sec";
    public const string FirstView = "first_view";
    public const string ThirdView = "third_view";

    public GameHUDView? view;

    /// <summary>
    /// The next milestone in km to report. Like _distanceFPS it is put back by RestartHandler and
    /// not by SetupView, while the lane-change fields below are put back by SetupView.
    /// </summary>
    private float _distance = 0.1f;
    private float _distanceFPS = 1f;
    private float _distanceOvertake = 0.5f;
    /// <summary>
    /// The cap that will be announced at the next threshold, so it runs one step ahead of the cap
    /// last sent.
    /// </summary>
    private int _carsOvertakeAmount = 1;
    private bool _isOvertakeMax;
    private bool _isThirdPersonViewEnabled;
    private GameStatus _gameStatus;
    private bool _isCrashed;
    private PlayerModel? _player;
    private string? _secTxt;
    /// <summary>
    /// The sum of all world shifts since SetupView, in world units.
    /// </summary>
    private float _resetOffset;
    private Routine? _autoMove;
    /// <summary>
    /// Set when the auto-move starts and cleared only by SetupView, so it stays true after the
    /// routine has stopped. It limits the roll to one start per set-up; whether the routine runs
    /// now is told by _autoMove.
    /// </summary>
    private bool _isAutoMoveActive;
    private float _scoreTimer = ScoreTickSeconds;
    private CarsManager? _carsManager;
    private FPSView? _fpsView;
    private bool _listening;

    private readonly WaitForEndOfFrame _endOfFrame = WaitForEndOfFrame.Instance;
    /// <summary>
    /// The handlers are kept in fields so that RemoveListener passes the very delegates that
    /// AddListener subscribed.
    /// </summary>
    private Action? _onMoveWorld, _onChangeView, _onPause, _onBikeSetup, _onStopAutoMove, _onStartAutoMove, _onRestart;
    private Action<string>? _onLocaleChanged;
    private Action<PlayerCurrentLevelModel>? _onScore;
    private Action<GameStatus>? _onStatus;
    private Action<bool>? _onCrashed;
    private Action? _onLock, _onUnlock;

    static GameHUDMediator()
    {
        // A static event outlives the objects subscribed to it, so an engine reset drops the
        // subscribers here; otherwise they would still be called in the next run.
        EngineRuntime.Resetting += () => OnOvertakeCarsChanged = null;
    }

    /// <summary>Announces how many traffic cars may change lanes at once.</summary>
    public static event Action<int>? OnOvertakeCarsChanged;

    /// <summary>Tells the cars manager the new lane-change cap.</summary>
    public static void RaiseOvertakeCarsChanged(int value) => OnOvertakeCarsChanged?.Invoke(value);

    public GameStatus GameStatus => _gameStatus;
    public bool IsCrashed => _isCrashed;
    public bool IsAutoMoveActive => _autoMove is not null;
    public float ResetOffset => _resetOffset;
    public string? SecTxt => _secTxt;

    public override void OnRegister()
    {
        base.OnRegister();
        view = GetComponent<GameHUDView>();
        _isThirdPersonViewEnabled = UIController.Instance.IsThirdPersonViewEnabled;
        SettingsModel settings = GameController.Instance.SettingsModel;
        settings.IsPlayerThirdViewEnabled = _isThirdPersonViewEnabled;
        view?.changeView?.GameObject.SetActive(_isThirdPersonViewEnabled);
        // With third person disabled the result is first person whatever was stored, and
        // SetPlayerCameraView also saves it. With it enabled, the stored choice decides.
        SetPlayerCameraView(!_isThirdPersonViewEnabled || settings.IsPlayerFirstView);
        SetGameControlType();
        // Needs the view fetched above, because the button handlers are attached through it; with
        // a null view those subscriptions are skipped.
        AddListener();
        view?.LoadView();
    }

    public override void OnRemove()
    {
        RemoveListener();
        view?.RemoveView();
        base.OnRemove();
    }

    /// <summary>Resets the HUD for a race: called when the countdown is shown, at every start and restart.</summary>
    public void SetupView()
    {
        _isCrashed = false;
        _distanceOvertake = 0.5f;
        _carsOvertakeAmount = 1;
        _isOvertakeMax = false;
        // On the HUD's object; a scene that keeps it with its traffic still gets the cap.
        _carsManager = GetComponent<CarsManager>() ?? EngineObject.FindFirstObjectByType<CarsManager>();
        _carsManager?.Init(this);
        GameController game = GameController.Instance;
        CareerService? career = ServiceManager.Instance.CareerService;
        if (career is not null) game.InGameSceneModel.missionsDataModel = career.MissionFormulaDataModel;
        // Allows StartBikeAutoMoveHandler to start the roll once more for this race.
        _isAutoMoveActive = false;
        _resetOffset = 0f;
        // Gives the first tick of the race a full second, whatever was left from the race before.
        _scoreTimer = ScoreTickSeconds;
        ResetMission(career);
        if (view is not null)
        {
            SetColour(view.finishFlag, Color.White);
            SetColour(view.timerDotTxt, Color.White);
            SetColour(view.timerSecondsTxt, Color.White);
            SetColour(view.timerMilliSecondsTxt, Color.White);
            SetColour(view.timerIcon, Color.White);
            view.bikeIcon?.SetActive(false);
            view.missionProgressTxt?.GameObject.SetActive(false);
        }
        LocalizationSettingsOnSelectedLocaleChanged();
        _player = game.PlayersHolderModel.MainPlayer;
        _fpsView = EngineObject.FindFirstObjectByType<FPSView>(includeInactive: true);
        // Endless and Race leave the method inside the switch. Only Challenge and Career reach the
        // lines after it, which swap the distance display for the mission menu.
        RaceType raceType = UIController.RaceType;
        switch (raceType)
        {
            case RaceType.Endless:
                MonitoringActions.EventAchieved(string.Format(MonitoringActions.ActionMapEndlessStarted, UIController.Instance.SelectedMap));
                MonitoringActions.EndlessCountAnalytics();
                view?.missionMenuHolder?.SetActive(false);
                view?.distanceHolder?.SetActive(true);
                return;
            case RaceType.Race:
                // The mission menu and the distance display keep the state they had.
                return;
            case RaceType.Challenge:
                SetupMission(UIController.UiSelectedMissionIndex);
                break;
            case RaceType.Career:
                SetupCareer(UIController.UiSelectedCareerIndex);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(raceType), raceType, null);
        }
        view?.missionMenuHolder?.SetActive(true);
        view?.distanceHolder?.SetActive(false);
        view?.timerCenter?.SetActive(false);
    }

    /// <summary>Shows the tilt or the button layout by the stored control type and applies its side and smoothing.</summary>
    public void SetGameControlType()
    {
        SettingsModel settings = GameController.Instance.SettingsModel;
        // Evaluated before the view check, so an unknown control type throws even when there is no
        // view.
        bool tilt = settings.ControlType switch
        {
            ControlType.Accelerometer => true,
            ControlType.Buttons => false,
            _ => throw new ArgumentOutOfRangeException(nameof(settings.ControlType), settings.ControlType, null),
        };
        if (view is null) return;
        view.accelerometerControl?.SetActive(tilt);
        view.buttonsControl?.SetActive(!tilt);
        if (view.customAccelerometerControls is { } tiltControls) tiltControls.AccelerometerLerpSpeed = settings.ControlComplexity;
        view.customButtonControls?.ChangeControlSide(settings.IsAccelerationRight);
        view.customAccelerometerControls?.ChangeControlSide(settings.IsAccelerationRight);
    }

    public virtual void SetupCurrentLevelTotalDistanceScore(PlayerModel player, int score)
    {
        player.Level.TotalDistanceScore = score;
        // Runs between storing the part score and showing the total, so that ScoreHandler reads
        // TotalScore after the correction. The high-speed method below keeps the same order.
        player.Level.FixScore();
        ScoreHandler(player.Level);
    }

    public virtual void SetupCurrentLevelHighSpeedScore(PlayerModel player, int score)
    {
        // Replaces the stored part score and does not add to it, so callers pass the whole
        // high-speed score of the race so far.
        player.Level.HightSpeedScore = score;
        player.Level.FixScore();
        ScoreHandler(player.Level);
    }

    protected override void Update()
    {
        // C on the desktop is the camera-view button.
        if (DesktopControls.GetDown(DesktopControl.CameraView) && Usable(view?.changeView)) ChangeViewHandler();
        // The tick runs in the frame after the timer has reached zero, and that frame's time is
        // not counted. The timer is set back to a full second with no remainder carried over, so
        // one very long frame still gives a single tick.
        if (_scoreTimer > 0f)
        {
            _scoreTimer -= Time.DeltaTime;
        }
        else
        {
            _scoreTimer = ScoreTickSeconds;
            ScoreTick();
        }
        MissionUpdate();
    }

    // One second's worth: distance score (as it stood before this tick), high-speed score, coins, distance, top speed.
    private void ScoreTick()
    {
        GameController game = GameController.Instance;
        if (game.PlayersHolderModel.MainPlayer is not { } player) return;
        PlayerCurrentLevelModel level = player.Level;
        // Computed from the race's whole distance and cut to an integer: 1239 units give 123
        // points.
        SetupCurrentLevelTotalDistanceScore(player, (int)(level.TotalUnitDistance / 10f));
        // Also a running total: 12 counted seconds at high speed give 5 * 12 = 60 points.
        SetupCurrentLevelHighSpeedScore(player, HighSpeedScorePerSecond * level.HightSpeedTimerSecondCountInt);
        game.CalculateCoinsCurrentLevel();
        // Comes after the scores, so the distance of this second enters the distance score on the
        // next tick. It also comes before the rider checks below, which only guard the top speed.
        CalculateTotalUnitSqrDistance(player);
        PlayerControllerView? rider = player.ControllerView;
        if (!rider.IsAlive()) return;
        // A live bike controller wins; the car controller is used only when there is none.
        CarController? vehicle = rider!.bikeController.IsAlive() ? rider.bikeController : rider.carController;
        if (!vehicle.IsAlive()) return;
        float kmh = vehicle!.SpeedInHour;
        if (kmh >= level.MaxSpeedInHour) level.MaxSpeedInHour = kmh;
    }

    /// <summary>The distance ridden since the last tick, a world shift inside the second included.</summary>
    public void CalculateTotalUnitSqrDistance(PlayerModel player)
    {
        // Leaves the last position untouched too, so the next successful call measures from the
        // older point.
        if (!player.ControllerView.IsAlive() || dispatcher is null) return;
        PlayerCurrentLevelModel level = player.Level;
        System.Numerics.Vector3 at = player.ControllerView!.Transform.Position;
        // Only the X axis counts, and the absolute value makes riding backwards add distance as
        // well.
        float d = MathF.Abs(at.X - level.LastPositionBySecond.X);
        // A step above half the shift length is taken as a world shift, not as riding. If the
        // shift were 1000, a rider going from 980 to 1020 would be moved back to 20; the raw step
        // is 960, and 1000 - 960 gives the 40 really ridden. This holds as long as less than half
        // a shift is ridden between two calls.
        if (d > GameConstants.MOVE_WORLD_DISTANCE / 2f) d = GameConstants.MOVE_WORLD_DISTANCE - d;
        level.LastUnitDistance = d;
        level.LastPositionBySecond = at;
        level.TotalUnitDistance += d;
        TotalDistanceHandler(level);
    }

    public void ScoreHandler(PlayerCurrentLevelModel level) => view?.SetScore(level.TotalScore);

    public void TotalDistanceHandler(PlayerCurrentLevelModel level)
    {
        // The view gets the value meant for display, while DistanceAnalytics works on
        // TotalKmDistance.
        view?.SetTotalDistance(level.TotalKmDistanceRangeOne);
        DistanceAnalytics(level);
    }

    // The lane-change cap, the frame-rate report each km and the distance milestones.
    private void DistanceAnalytics(PlayerCurrentLevelModel level)
    {
        float km = level.TotalKmDistance;
        // One step at most per call. Caps 1, 2, 3 and 4 go out past 0.5, 1, 2 and 3 km; past 4 km
        // the cap of 4 is sent once more and the steps end until the next SetupView.
        if (!_isOvertakeMax && km > _distanceOvertake)
        {
            RaiseOvertakeCarsChanged(_carsOvertakeAmount);
            if (Engine.Log.Enabled) Engine.Log.Info("Overtake cars: " + _carsOvertakeAmount);
            // The exact comparison works because 0.5 has an exact float form and the field gets
            // that same literal. The thresholds then run 0.5, 1, 2, 3, 4.
            _distanceOvertake = _distanceOvertake == 0.5f ? 1f : _distanceOvertake + 1f;
            _carsOvertakeAmount = Math.Min(_carsOvertakeAmount + 1, MaxOvertakeCars);
            if (km > LastOvertakeStepKm) _isOvertakeMax = true;
        }
        if (km > _distanceFPS)
        {
            _distanceFPS += 1f;
            // Without a live frame-rate view the report still goes out, with 0 as its value.
            int fps = _fpsView.IsAlive() ? (int)_fpsView!.Graph.CurrentFps : 0;
            MonitoringActions.GameplayEventFPS(MonitoringActions.ActionGameplayFPS, fps);
        }
        if (km >= _distance)
        {
            // Reports the milestone that was passed and not the exact distance: at 0.13 km the
            // value sent is 0.1.
            MonitoringActions.GameplayEventAchieved(MonitoringActions.ActionDistanceAchived, _player?.CurrentBikeName ?? "", _distance);
            // Must move the milestone on, or the same one would be reported again on every tick.
            // NextMilestone returns values outside its ranges unchanged, such as 0.495, but a
            // start at 0.1 gives 0.5, 1, 2, 3, 4, 5, 10 and never lands on one.
            _distance = NextMilestone(_distance);
        }
    }

    /// <summary>0.1, 0.5, 1, then every km to 5, every 5 km to 55000, then every 25000 km.</summary>
    public static float NextMilestone(float value) => value switch
    {
        >= 0.1f and < 0.49f => 0.5f,
        >= 0.5f and < 0.99f => 1f,
        >= 1f and < 5f => value + 1f,
        >= 5f and < 55000f => value + 5f,
        >= 55000f => value + 25000f,
        _ => value,
    };

    /// <summary>The first- or third-person camera, its button icon and the stored choice.</summary>
    public void SetPlayerCameraView(bool first)
    {
        if (view?.changeViewIcon is { } icon && icon.IsAlive()) icon.Sprite = first ? view.firstViewIcon : view.thirdViewIcon;
        GameController game = GameController.Instance;
        if (game.InGameSceneModel?.CameraController is { } camera && camera.IsAlive())
        {
            if (first) camera.SetFirstPersonView();
            else camera.SetThirdPersonView();
        }
        // Saved even when there is no live camera, so the stored choice and the icon can change
        // before a camera exists.
        game.SettingsModel.SavePlayerView(first);
    }

    public void ChangeViewHandler()
    {
        // A crashed rider keeps the current camera; both the button and the desktop key come
        // through here.
        if (_isCrashed) return;
        bool first = GameController.Instance.SettingsModel.IsPlayerFirstView;
        // Names the view being switched to, hence the third view when the first is stored now.
        MonitoringActions.GameplayEventChangeCameraViewAchieved(MonitoringActions.ActionUserCameraViewChanged, first ? ThirdView : FirstView);
        SetPlayerCameraView(!first);
    }

    public void PauseHandler()
    {
        GameController game = GameController.Instance;
        // A finished race can't be paused, so its sound and time scale stay as they are.
        if (game.GameModel.GameStatus == GameStatus.GameEnd) return;
        game.MuteVehicles();
        // Stops the countdown to the next score tick too, since it subtracts scaled frame time.
        Time.TimeScale = 0f;
        dispatcher?.Dispatch(EventGlobal.E_PauseGame);
    }

    public void BikeSetupHandler()
    {
        GameController.Instance.MuteVehicles();
        Time.TimeScale = 0f;
        dispatcher?.Dispatch(EventGlobal.E_BikeSetup);
    }

    public void RestartHandler()
    {
        // Clears only the shown numbers and the analytics milestones; the level model is not
        // touched here.
        view?.SetScore(0);
        view?.SetTotalDistance(0f);
        _distance = 0.1f;
        _distanceFPS = 1f;
    }

    /// <summary>
    /// BonusText compares this string by reference, so storing a different string object makes it
    /// rebuild its cached bonus texts with the new suffix. A missing translation gives an empty
    /// suffix.
    /// </summary>
    public void LocalizationSettingsOnSelectedLocaleChanged() =>
        _secTxt = LocalizedManager.Instance?.GetLocalizedString(TextSettingsConst.LocalizationTable, SecEntry) ?? "";

    /// <summary>After each world shift: the mission markers move back with the road.</summary>
    public void PlayerWorldResetHandler()
    {
        // Runs before the offset grows, so during this call _resetOffset does not yet include the
        // current shift.
        MoveMarkers();
        _resetOffset += GameConstants.MOVE_WORLD_DISTANCE;
    }

    /// <summary>The race set-up: the bike rolls on its own (steering 0, a little throttle) until the countdown ends.</summary>
    public void StartBikeAutoMoveHandler()
    {
        InputHolder? input = GameController.Instance.RaceInput();
        if (input.IsAlive()) input!.SteeringTarget = 0f;
        // Stops a running roll and clears the throttle even when the check below then refuses a
        // new start. The hand brake is released in both cases.
        StopBikeAutoMoveHandler();
        if (input.IsAlive()) input!.HandBrake = false;
        if (_isAutoMoveActive) return;
        _isAutoMoveActive = true;
        _autoMove = StartRoutine(AutoMove());
    }

    public void StopBikeAutoMoveHandler()
    {
        InputHolder? input = GameController.Instance.RaceInput();
        // Clears the throttle the routine wrote last, which StopAutoMove alone leaves in place.
        if (input.IsAlive()) input!.Acceleration = 0f;
        StopAutoMove();
    }

    private void StopAutoMove()
    {
        if (_autoMove is null) return;
        StopRoutine(_autoMove);
        // IsAutoMoveActive reads this field, so it must be cleared along with the routine.
        _autoMove = null;
    }

    private IEnumerator AutoMove()
    {
        // Has no end of its own and runs until StopAutoMove ends it.
        while (true)
        {
            // Writing at the end of the frame puts these values over what was set earlier in the
            // same frame. The wait also comes before the continue below, so a missing input costs
            // one check per frame and does not block the loop.
            yield return _endOfFrame;
            // Looked up again each frame, so an input controller that appears or is replaced
            // during the roll is picked up.
            InputHolder? input = GameController.Instance.InGameSceneModel.InputController;
            if (!input.IsAlive()) continue;
            input!.SteeringTarget = 0f;
            input.Acceleration = AutoMoveThrottle;
        }
    }

    public void LockAccelerationHandler()
    {
        // Disables the brake buttons of both layout sides, so it does not matter which side is in
        // use.
        SetInteractable(false, view?.customButtonControls?.LeftBrakeReverseBtn, view?.customButtonControls?.RightBrakeReverseBtn);
    }

    public void UnlockAccelerationHandler()
    {
        CustomButtonControls? buttons = view?.customButtonControls;
        SetInteractable(true, buttons?.LeftAccelerationBtn, buttons?.RightAccelerationBtn);
        SetInteractable(true, buttons?.LeftBrakeReverseBtn, buttons?.RightBrakeReverseBtn);
        // Ends the roll without clearing the throttle, unlike StopBikeAutoMoveHandler.
        StopAutoMove();
        // Unlocking the controls is also what sets the mission timer going.
        StartMissionTimer();
    }

    private static void SetInteractable(bool on, UI.Selectable? a, UI.Selectable? b)
    {
        if (a.IsAlive()) a!.Interactable = on;
        if (b.IsAlive()) b!.Interactable = on;
    }

    /// <summary>
    /// Holds the keyboard shortcut to the button's own state: a hidden or disabled button makes the
    /// key do nothing.
    /// </summary>
    private static bool Usable(UI.Button? button) => button.IsAlive() && button!.GameObject.ActiveInHierarchy && button.IsInteractable();

    private static void SetColour(UI.Graphic? graphic, Color colour)
    {
        if (graphic.IsAlive()) graphic!.Color = colour;
    }

    private void AddListener()
    {
        // Makes a second call harmless; without it each handler would be subscribed twice and run
        // twice per event.
        if (_listening) return;
        _listening = true;
        _onMoveWorld ??= PlayerWorldResetHandler;
        _onChangeView ??= ChangeViewHandler;
        _onPause ??= PauseHandler;
        _onBikeSetup ??= BikeSetupHandler;
        _onStopAutoMove ??= StopBikeAutoMoveHandler;
        _onStartAutoMove ??= StartBikeAutoMoveHandler;
        _onRestart ??= RestartHandler;
        // Each evaluation of a lambda may give a new delegate that -= would not match, so this one
        // and the two setters below have to be kept in their fields.
        _onLocaleChanged ??= _ => LocalizationSettingsOnSelectedLocaleChanged();
        _onScore ??= ScoreHandler;
        // The status is known only from this event; until the first change after subscribing, the
        // field keeps its earlier or default value.
        _onStatus ??= status => _gameStatus = status;
        _onCrashed ??= crashed => _isCrashed = crashed;
        _onLock ??= LockAccelerationHandler;
        _onUnlock ??= UnlockAccelerationHandler;
        GameController.OnMoveWorld += _onMoveWorld;
        LocalizationSettings.SelectedLocaleChanged += _onLocaleChanged;
        view?.changeView?.OnClick.AddListener(_onChangeView);
        view?.pauseBtn?.OnClick.AddListener(_onPause);
        view?.bikeSetupBtn?.OnClick.AddListener(_onBikeSetup);
        GameController.OnUpdateCurrentLevelScore += _onScore;
        GameModel.OnGameStatusChanged += _onStatus;
        StopBikeAutoMoveCommand.OnStopGameBikeAutoMove += _onStopAutoMove;
        GameController.OnStartBikeAutoMoveHandler += _onStartAutoMove;
        PlayerControllerView.OnPlayerCrashed += _onCrashed;
        GameController.OnGameRestartHandler += _onRestart;
        dispatcher?.AddListener(EventGlobal.E_LockAllWithoutAcceleration, _onLock);
        dispatcher?.AddListener(EventGlobal.E_UnlockAllAcceleration, _onUnlock);
        AddMissionListeners();
    }

    private void RemoveListener()
    {
        if (!_listening) return;
        _listening = false;
        GameController.OnMoveWorld -= _onMoveWorld;
        LocalizationSettings.SelectedLocaleChanged -= _onLocaleChanged;
        // Clears the button's whole listener list, not just the handler added here, so other code
        // that listens to these three buttons must subscribe again.
        view?.changeView?.OnClick.RemoveAllListeners();
        view?.pauseBtn?.OnClick.RemoveAllListeners();
        view?.bikeSetupBtn?.OnClick.RemoveAllListeners();
        GameController.OnUpdateCurrentLevelScore -= _onScore;
        GameModel.OnGameStatusChanged -= _onStatus;
        StopBikeAutoMoveCommand.OnStopGameBikeAutoMove -= _onStopAutoMove;
        GameController.OnStartBikeAutoMoveHandler -= _onStartAutoMove;
        PlayerControllerView.OnPlayerCrashed -= _onCrashed;
        GameController.OnGameRestartHandler -= _onRestart;
        // The field can't be null here, because _listening is true only after AddListener has
        // begun and filled the handlers.
        dispatcher?.RemoveListener(EventGlobal.E_LockAllWithoutAcceleration, _onLock!);
        dispatcher?.RemoveListener(EventGlobal.E_UnlockAllAcceleration, _onUnlock!);
        RemoveMissionListeners();
        // Ends the roll, so that a removed HUD no longer writes steering and throttle into the
        // input.
        StopAutoMove();
    }
}
