/*
 * Runs the race against distance and clock for challenge and career races. SetupMission and
 * SetupCareer read their numbers from CareerService and pass them to the private SetupMission,
 * which fills the flag, marker and distance lists. That method only appends to the lists, so
 * ResetMission has to empty them before each race. StartMissionTimer then opens the gate that
 * MissionUpdate tests every frame, and the race ends either in TimeOut or in the last branch of
 * ReachCheckpoint. As the world shifts back under the rider, MissionProgress adds the offset
 * again, while MoveMarkers and RoadMovedHandler keep the 3D markers on the road.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.UI;
using Color = Throttlevale.Engine.Color;

namespace Throttlevale.Game.Race;

/// <summary>
/// The mission side of the race HUD (challenge and career races): checkpoints on the progress bar and over the road,
/// the mission timer with its last-seconds pulse, time bonuses, the finish and the time-out.
/// </summary>
public partial class GameHUDMediator
{
    public const float MessageFadeSeconds = 0.5f;
    /// <summary>
    /// Both a turning point and a target for Pulse: a step that would reach one bound sends the
    /// scale toward the other.
    /// </summary>
    public const float PulseLow = 0.85f;
    public const float PulseHigh = 1.15f;
    public const float LastSeconds = 3f;
    public const string ClothName = "Cloth";
    public const float DefaultTrampolineBonus = 1.6f;
    public const string LogNoMission = "No mission at index ";

    public static readonly Color GreenColor = new(142f / 255f, 1f, 124f / 255f);
    public static readonly Color RedColor = new(1f, 92f / 255f, 92f / 255f);

    private float _bikeIconShowDistance;
    private float _percentIconShowDistance;
    private float _onePercent;
    private bool _isBikeIconShowed;
    private bool _isPercentIconShowed;
    private MissionsDataModel _missionsDataModel = new();
    private bool _isMissionSetup;
    /// <summary>
    /// Holds just the images to tint, while _flagObjects holds each instantiated flag so that
    /// ResetMission can destroy those without an image too.
    /// </summary>
    private readonly List<Image> _flags = [];
    private readonly List<GameObject> _flagObjects = [];
    /// <summary>
    /// Zero-based index of the checkpoint being approached; it stops at the last flag rather than
    /// running past the list.
    /// </summary>
    private int _flagIndex;
    /// <summary>
    /// Distances still ahead, nearest first and the finish last. Entries are removed from the front
    /// as they are passed, whereas _checkPoints3d keeps its entries, so the two lists stop lining
    /// up after the first checkpoint.
    /// </summary>
    private readonly List<float> _checkPointDistances = [];
    /// <summary>
    /// Same length and order as _checkPoints3d; RoadMovedHandler pairs the two by index.
    /// </summary>
    private readonly List<int> _checkPoints3dRoadIndexes = [];
    private readonly List<GameObject> _checkPoints3d = [];
    private float _timer;
    /// <summary>
    /// Copy of the first entry of _checkPointDistances, to be refreshed whenever that entry is
    /// removed.
    /// </summary>
    private float _currentCheckpointDistance;
    private float _timerNextCheckpoint;
    private bool _isMissionFinished;
    private readonly WaitForSeconds _delayHalfSec = new(0.5f);
    private readonly WaitForSeconds _delayOneSec = new(1f);
    private readonly WaitForSeconds _delayFiveSec = new(5f);
    private readonly WaitForSeconds _delayThreeSec = new(3f);
    private int _amountOfCheckpoints;
    private int _checkpointPartPercentage;
    private readonly float _scaleChange = 0.15f;
    private readonly float _interval = 0.5f;
    private float _currentScale = 1f;
    private float _scaleTimer;
    private float _targetScale;
    private bool _isScalingUp = true;
    private bool _isTimeOver;
    private int _missionNumber;
    private string _checkpointAction = "";

    /// <summary>
    /// Each delegate is created once and kept, so repeated subscribing allocates nothing and
    /// removal uses the same instance that was added.
    /// </summary>
    private Action? _onRecovery;
    private Action<Color, Vector2>? _onOvertakeBonus, _onTrampolineBonus;
    private Action<int, AIPath?>? _onRoadMoved;

    public float Timer => _timer;
    public bool IsMissionSetup => _isMissionSetup;
    public bool IsMissionFinished => _isMissionFinished;
    public bool IsTimeOver => _isTimeOver;
    public int FlagIndex => _flagIndex;
    public int AmountOfCheckpoints => _amountOfCheckpoints;
    public int CheckpointPartPercentage => _checkpointPartPercentage;
    public float TimerNextCheckpoint => _timerNextCheckpoint;
    public float CurrentCheckpointDistance => _currentCheckpointDistance;
    public IReadOnlyList<float> CheckPointDistances => _checkPointDistances;
    public IReadOnlyList<GameObject> CheckPoints3d => _checkPoints3d;
    public IReadOnlyList<int> CheckPoints3dRoadIndexes => _checkPoints3dRoadIndexes;
    public IReadOnlyList<Image> Flags => _flags;
    public MissionsDataModel MissionsDataModel => _missionsDataModel;

    /// <summary>Start analytics go out for missions 1, 2, 3, 5 and 10, then every 50th from 50.</summary>
    public static bool IsMissionStartReported(int number) =>
        number is 1 or 2 or 3 or 5 or 10 || (number >= 11 && number % 50 == 0);

    // SetupView's mission part: every flag and marker of the last race gone, the per-race values back to their start.
    private void ResetMission(CareerService? career)
    {
        // Without a career service the model from before stays in place.
        if (career is not null) _missionsDataModel = career.MissionFormulaDataModel;
        _isBikeIconShowed = false;
        _isPercentIconShowed = false;
        _isMissionSetup = false;
        _isMissionFinished = false;
        _isTimeOver = false;
        _bikeIconShowDistance = _percentIconShowDistance = _onePercent = 0f;
        foreach (GameObject flag in _flagObjects)
            if (flag.IsAlive()) EngineObject.Destroy(flag);
        _flags.Clear();
        _flagObjects.Clear();
        _flagIndex = 0;
        foreach (GameObject marker in _checkPoints3d)
            if (marker.IsAlive()) EngineObject.Destroy(marker);
        _checkPoints3d.Clear();
        _checkPoints3dRoadIndexes.Clear();
        _checkPointDistances.Clear();
        _currentScale = 1f;
        _scaleTimer = 0f;
        _isScalingUp = true;
        ReadTints();
    }

    /// <summary>A challenge: its distance, checkpoints and time from the challenge formulas at <paramref name="index"/>.</summary>
    public void SetupMission(int index)
    {
        // A missing service or entry ends the method before any mission field is touched.
        CareerService? career = ServiceManager.Instance.CareerService;
        // The challenge time reads the base speed of the career entry at the same index.
        if (career?.GetMissionByIndex(index) is null)
        {
            Engine.Log.Error(LogNoMission + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Kept in a local because the log line below prints this raw count, which can be negative;
        // the private overload clamps its own copy.
        int checkpoints = career.CalcAmountOfCheckPointsMission(index);
        SetupMission(index, MonitoringActions.ActionMissionStart, MonitoringActions.ActionMissionCheckpoint,
            career.CalcDistanceMission(index), checkpoints, career.CalcDistanceCheckpointMission(index), career.CalcTimerNextCheckpointMission(index));
        if (Engine.Log.Enabled) Engine.Log.Info("Checkpoints: " + checkpoints.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A career mission: its distance, checkpoints and time from the career entry at <paramref name="index"/>.</summary>
    public void SetupCareer(int index)
    {
        CareerService? career = ServiceManager.Instance.CareerService;
        if (career?.GetMissionByIndex(index) is null)
        {
            Engine.Log.Error(LogNoMission + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        SetupMission(index, MonitoringActions.ActionCareerStart, MonitoringActions.ActionCareerCheckpoint,
            career.CalcDistanceCareer(index), career.CalcAmountOfCheckPointsCareer(index), career.CalcDistanceCheckpointCareer(index),
            career.CalcTimerNextCheckpointCareer(index));
    }

    /// <summary>
    /// Shared by both race kinds. Example: distance 1000, spacing 250 and 3 checkpoints give
    /// distances 250, 500, 750 and then 1000 for the finish. On a bar 400 wide the flags stand at
    /// 100, 200 and 300.
    /// </summary>
    private void SetupMission(int index, string startAction, string checkpointAction, float distance, int checkpoints, float spacing, float time)
    {
        // A challenge shorter than its checkpoint spacing gives -1 checkpoints; it has none.
        checkpoints = Math.Max(checkpoints, 0);
        // Analytics count missions from 1, so index 0 is reported as mission 1.
        _missionNumber = index + 1;
        _checkpointAction = checkpointAction;
        if (IsMissionStartReported(_missionNumber)) MonitoringActions.GameplayEventAchieved(startAction, _missionNumber);

        // The icon thresholds derive from this: a distance of 2000 gives 20 per percent, so the
        // bike icon appears at 200 and the percent text at 360.
        _onePercent = distance / 100f;
        _bikeIconShowDistance = 10f * _onePercent;
        _percentIconShowDistance = 18f * _onePercent;
        if (view?.missionProgressSlider is { } slider && slider.IsAlive())
        {
            slider.MinValue = 0f;
            slider.MaxValue = distance;
            slider.SetValueWithoutNotify(0f);
        }

        _amountOfCheckpoints = checkpoints;
        // Both start equal, but MissionUpdate counts down only _timer.
        _timerNextCheckpoint = _timer = time;
        WriteTimer(time);

        float startX = StartX();
        float width = view?.missionProgressSlider is { } bar && bar.IsAlive() ? bar.RectTransform.Rect.Width : 0f;
        GameObject? checkpointTemplate = view?.checkpoint3d;
        // Only the height and depth come from the template; x is computed per marker. The finish
        // marker uses the checkpoint template's values as well.
        Vector3 templateAt = checkpointTemplate.IsAlive() ? checkpointTemplate!.Transform.LocalPosition : Vector3.Zero;
        Quaternion across = Mathx.Euler(0f, 90f, 0f);
        for (int c = 1; c <= checkpoints; c++)
        {
            // Converts race distance to bar width. With no live slider the width is 0 and the
            // flags all land at x 0.
            AddFlag(spacing * (width / distance) * c);
            _checkPointDistances.Add(spacing * c);
            AddMarker(checkpointTemplate, new Vector3(startX + spacing * c, templateAt.Y, templateAt.Z), across);
        }
        // Integer division over the stretches between checkpoints, the finish stretch included: 3
        // checkpoints give 25, 2 give 33.
        _checkpointPartPercentage = 100 / (checkpoints + 1);
        AddMarker(view?.finish3d, new Vector3(startX + distance, templateAt.Y, templateAt.Z), across);
        // The finish is added even when there are no checkpoints, so the list has an entry for the
        // read of index 0 below.
        _checkPointDistances.Add(distance);
        _currentCheckpointDistance = _checkPointDistances[0];
        StartRoutine(ShowInfoMessage());
    }

    /// <summary>
    /// Adds nothing when the flag template or its holder is missing; the race still works because
    /// ReachCheckpoint checks the flag count before tinting.
    /// </summary>
    private void AddFlag(float x)
    {
        if (view?.flag is not { } template || !template.IsAlive() || view.flagHolder is not { } holder || !holder.IsAlive()) return;
        GameObject flag = EngineObject.Instantiate(template, holder.Transform);
        if (flag.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(x, 0f);
        else flag.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        flag.SetActive(true);
        _flagObjects.Add(flag);
        // The image to tint is looked for on the flag itself, then on its Cloth child, then
        // anywhere below it.
        Image? image = flag.GetComponent<Image>() ?? flag.Transform.Find(ClothName)?.GetComponent<Image>() ?? flag.GetComponentInChildren<Image>();
        if (image is not null) _flags.Add(image);
    }

    // The marker, its road index (x truncated over 512, plus 1) alongside it.
    private void AddMarker(GameObject? template, Vector3 at, Quaternion rotation)
    {
        // Returning before either list is touched keeps the markers and their road indexes paired.
        if (!template.IsAlive()) return;
        GameObject marker = EngineObject.Instantiate(template!, at, rotation);
        marker.SetActive(true);
        _checkPoints3d.Add(marker);
        _checkPoints3dRoadIndexes.Add(RoadIndexOf(at.X));
    }

    /// <summary>The road segment a world x at race start lies on: the first segment is 1.</summary>
    public static int RoadIndexOf(float x) => (int)x / (int)GameConstants.MOVE_WORLD_DISTANCE + 1;

    /// <summary>
    /// World x of the start line, or 0 when the scene has no live start position. Both marker
    /// placement and progress measure from it, so they agree.
    /// </summary>
    private float StartX()
    {
        Transform? start = GameController.Instance.InGameSceneModel?.startPosition;
        return start.IsAlive() ? start!.Position.X : 0f;
    }

    /// <summary>How far the rider has come from the start, across world shifts.</summary>
    public float MissionProgress()
    {
        // A missing rider counts as standing at x 0. With start 20, rider x 100 and offset 1024
        // the progress is 1104.
        PlayerControllerView? rider = _player?.ControllerView;
        float x = rider.IsAlive() ? rider!.Transform.Position.X : 0f;
        return x + _resetOffset - StartX();
    }

    // Every frame after the score tick, while the mission timer runs and the race is on.
    private void MissionUpdate()
    {
        // TimeOut and the finish both set _isMissionFinished, which makes this return from the
        // next frame on and keeps either ending from repeating.
        if (!_isMissionSetup || _isMissionFinished || _gameStatus == GameStatus.GameEnd) return;
        float progress = MissionProgress();
        if (_timer > 0f)
        {
            _timer -= Time.DeltaTime;
            WriteTimer(_timer);
            if (_timer <= LastSeconds) Pulse(Time.DeltaTime);
            else Calm();
        }
        // Time is judged before distance: a checkpoint or finish reached on the very frame the
        // clock runs out does not count, and no time is granted for it.
        if (_timer <= 0f) TimeOut();
        // At most one checkpoint is handled per frame; if two were passed at once, the second
        // follows on the next frame.
        if (_currentCheckpointDistance <= progress && _timer > 0f) ReachCheckpoint();
        ShowProgress(progress);
    }

    private void WriteTimer(float time)
    {
        // Truncates rather than rounds: 12.5 is written as 12 and 50. The fields named for
        // milliseconds receive hundredths.
        int seconds = (int)time;
        int hundredths = (int)((time - seconds) * 100f);
        HudText.WriteInt(view?.timerSecondsTxt, seconds);
        HudText.WriteInt(view?.timerCenterSecondsTxt, seconds);
        HudText.WriteInt(view?.timerMilliSecondsTxt, hundredths);
        HudText.WriteInt(view?.timerCenterMilliSecondsTxt, hundredths);
    }

    // The last seconds: the centre timer shown, both clocks red and pulsing between 0.85 and 1.15.
    private void Pulse(float deltaTime)
    {
        view?.timerCenter?.SetActive(true);
        SetColour(view?.timerIcon, RedColor);
        SetColour(view?.timerCenterIcon, RedColor);
        // Counts up to half a second, then restarts and picks the next target.
        _scaleTimer += deltaTime;
        if (_scaleTimer >= _interval)
        {
            _scaleTimer = 0f;
            if (_isScalingUp)
            {
                // Example: the scale has grown to about 1.15, adding 0.15 passes the upper bound,
                // so the target becomes 0.85 and the direction flips. Half a second later the
                // downward branch does the reverse and aims at 1.15.
                _targetScale = _currentScale + _scaleChange;
                if (_targetScale >= PulseHigh)
                {
                    _targetScale = PulseLow;
                    _isScalingUp = false;
                }
            }
            else
            {
                _targetScale = _currentScale - _scaleChange;
                if (_targetScale <= PulseLow)
                {
                    _targetScale = PulseHigh;
                    _isScalingUp = true;
                }
            }
        }
        // Closes a growing share of the remaining gap. Four steps of 0.1 s close 20, 40, 60 and 80
        // percent of what is left, so a gap of 0.15 shrinks to about 0.006. On the frame a new
        // target is picked the share is 0 and the scale holds still.
        _currentScale += (_targetScale - _currentScale) * Math.Clamp(_scaleTimer / _interval, 0f, 1f);
        SetIconScale(_currentScale);
    }

    /// <summary>
    /// Runs each frame with more than three seconds left, so it also ends a pulse when added time
    /// lifts the timer back above the limit.
    /// </summary>
    private void Calm()
    {
        view?.timerCenter?.SetActive(false);
        SetColour(view?.timerIcon, Color.White);
        SetColour(view?.timerCenterIcon, Color.White);
        SetIconScale(1f);
        // Prepares the first half second of the next pulse: from a scale of 1 it grows toward
        // 1.15. Only the icons return to 1 here; _currentScale keeps its value.
        _targetScale = _currentScale + _scaleChange;
    }

    private void SetIconScale(float s)
    {
        var scale = new Vector3(s, s, 1f);
        // The scale is written only when it differs, since Calm asks for the same value frame
        // after frame.
        if (view?.timerIcon is { } icon && icon.IsAlive() && icon.Transform.LocalScale != scale) icon.Transform.LocalScale = scale;
        if (view?.timerCenterIcon is { } centre && centre.IsAlive() && centre.Transform.LocalScale != scale) centre.Transform.LocalScale = scale;
    }

    // Out of time: the bike's time is up and the continue popup offers a revive.
    private void TimeOut()
    {
        // The last subtraction can carry the timer below zero, and -0.02 would be written as 0 and
        // -2. These zeros replace that within the same frame.
        HudText.WriteInt(view?.timerSecondsTxt, 0);
        HudText.WriteInt(view?.timerCenterSecondsTxt, 0);
        HudText.WriteInt(view?.timerMilliSecondsTxt, 0);
        HudText.WriteInt(view?.timerCenterMilliSecondsTxt, 0);
        if (_isMissionFinished) return;
        MainBike()?.SetGameOver();
        // Tells a time-out from a finish, since both set _isMissionFinished. Both flags are set
        // before the dispatch, so a handler that runs during it already sees the mission as over.
        _isTimeOver = true;
        _isMissionFinished = true;
        dispatcher?.Dispatch(EventGlobal.E_Continue, new EndGameData(false, false, false, false, true));
    }

    // A checkpoint passes with its analytics, flag and marker and grants time; the finish is the last distance and
    // ends the race (its frame sends no second event for the last checkpoint).
    private void ReachCheckpoint()
    {
        // More than one distance left means the front one is a checkpoint with the finish behind
        // it. With 3 checkpoints the list holds 4, 3 and 2 entries on the way through here, and 1
        // at the finish.
        if (_amountOfCheckpoints > 0 && _checkPointDistances.Count > 1)
        {
            // Sent before _flagIndex advances, so the first checkpoint is reported as 1.
            MonitoringActions.GameplayMissionCheckpointEvent(_checkpointAction, _missionNumber, _flagIndex + 1);
            if (_flagIndex < _flags.Count) SetColour(_flags[_flagIndex], Color.Black);
            if (_flagIndex < _checkPoints3d.Count && _checkPoints3d[_flagIndex].IsAlive()) _checkPoints3d[_flagIndex].SetActive(false);
            if (_flagIndex < _flags.Count - 1) _flagIndex++;
            // Remove first, then read: the test above guarantees that an entry remains.
            _checkPointDistances.RemoveAt(0);
            _currentCheckpointDistance = _checkPointDistances[0];
            AddTime();
            return;
        }
        if (_isMissionFinished) return;
        if (_checkPointDistances.Count > 0) _checkPointDistances.RemoveAt(0);
        SetColour(view?.finishFlag, Color.Black);
        MainBike()?.SetGameOver();
        GameController game = GameController.Instance;
        // Whole seconds left become the bonus, so 12.7 gives 12. It has to be stored before
        // GameEnd, which receives the players.
        if (game.PlayersHolderModel.MainPlayer is { } player) player.Level.MissionBonus = (int)_timer;
        _isMissionFinished = true;
        game.GameEnd(new EndGameData(false, false, true, false, true), game.PlayersHolderModel, game.InGameSceneModel, game.TrafficAIPool);
    }

    private void ShowProgress(float progress)
    {
        if (view?.missionProgressSlider is { } slider && slider.IsAlive()) slider.SetValueWithoutNotify(progress);
        int percent = Percent(progress);
        WritePercent(view?.missionProgressTxt, percent);
        GameController.Instance.InGameSceneModel?.SetMissionRateCompleted(percent);
        // Each element is switched on once per race, and the percent text waits for the bike icon,
        // although one frame can show both.
        if (!_isBikeIconShowed && progress >= _bikeIconShowDistance)
        {
            _isBikeIconShowed = true;
            view?.bikeIcon?.SetActive(true);
        }
        if (_isBikeIconShowed && !_isPercentIconShowed && progress >= _percentIconShowDistance)
        {
            _isPercentIconShowed = true;
            view?.missionProgressTxt?.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Whole percents, truncated: 365 at 20 per percent gives 18. Progress behind the start gives
    /// 0, beyond the finish 100, and a mission without distance 0.
    /// </summary>
    private int Percent(float progress) => _onePercent > 0f ? Math.Clamp((int)(progress / _onePercent), 0, 100) : 0;

    private static void WritePercent(Text? text, int percent)
    {
        if (text is null || text.IsDestroyed) return;
        // Formats on the stack to avoid building a string every frame. The longest text, 100%,
        // takes four of the eight characters.
        Span<char> buffer = stackalloc char[8];
        percent.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        buffer[n++] = '%';
        text.SetCharacters(buffer[..n]);
    }

    /// <summary>
    /// Null when the main player, its view or its bike is missing, so callers use a conditional
    /// call.
    /// </summary>
    private BikeController? MainBike()
    {
        PlayerControllerView? rider = GameController.Instance.PlayersHolderModel.MainPlayer?.ControllerView;
        return rider.IsAlive() && rider!.bikeController.IsAlive() ? rider.bikeController : null;
    }

    /// <summary>After each world shift every marker moves back with the road.</summary>
    private void MoveMarkers()
    {
        foreach (GameObject marker in _checkPoints3d)
        {
            if (!marker.IsAlive()) continue;
            Vector3 at = marker.Transform.Position;
            // A marker at x 1000 moves to 488 after a shift of 512. Its road index is left alone
            // because it counts segments from the race start, not from the current world position.
            marker.Transform.Position = at with { X = at.X - GameConstants.MOVE_WORLD_DISTANCE };
        }
    }

    /// <summary>A segment placed ahead: every marker of its road index stands on its path.</summary>
    public void RoadMovedHandler(int roadIndex, AIPath? path)
    {
        if (!path.IsAlive()) return;
        // The height of the checkpoint template above the route, added to the finish marker as
        // well.
        float lift = view?.checkpoint3d is { } template && template.IsAlive() ? template.Transform.LocalPosition.Y : 0f;
        for (int i = 0; i < _checkPoints3dRoadIndexes.Count && i < _checkPoints3d.Count; i++)
        {
            // The loop goes on after a match because several markers can lie on one segment.
            if (_checkPoints3dRoadIndexes[i] != roadIndex || !_checkPoints3d[i].IsAlive()) continue;
            Transform marker = _checkPoints3d[i].Transform;
            // The remainder turns world x into a distance along the segment: 1512 over 512 leaves
            // 488.
            Vector3 at = path!.GetRoutePosition(marker.Position.X % GameConstants.MOVE_WORLD_DISTANCE, out _, out _, out _);
            marker.Position = at with { Y = at.Y + lift };
        }
    }

    // The countdown has ended: challenge and career races start their timer.
    private void StartMissionTimer()
    {
        // For other race types the flag stays false, and MissionUpdate returns at once.
        if (UIController.RaceType is RaceType.Challenge or RaceType.Career) _isMissionSetup = true;
    }

    /// <summary>
    /// These events are static, so they hold this mediator until RemoveMissionListeners runs.
    /// Adding twice without removing would handle each event twice, granting bonuses double.
    /// </summary>
    private void AddMissionListeners()
    {
        _onRecovery ??= Recovery;
        _onOvertakeBonus ??= AddOvertakesBonus;
        _onTrampolineBonus ??= AddTrampolineBonus;
        _onRoadMoved ??= RoadMovedHandler;
        ContinueMediator.OnRecoveryPlayer += _onRecovery;
        GameController.OnCarOvertake += _onOvertakeBonus;
        GameController.OnTrampolineJump += _onTrampolineBonus;
        GameController.OnRoadMoved += _onRoadMoved;
    }

    /// <summary>
    /// Does nothing if the listeners were never added, since removing a null delegate has no
    /// effect.
    /// </summary>
    private void RemoveMissionListeners()
    {
        ContinueMediator.OnRecoveryPlayer -= _onRecovery;
        GameController.OnCarOvertake -= _onOvertakeBonus;
        GameController.OnTrampolineJump -= _onTrampolineBonus;
        GameController.OnRoadMoved -= _onRoadMoved;
    }
}
