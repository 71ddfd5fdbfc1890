using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;

namespace Throttlevale.Game.Race;

/// <summary>What the car sees and its lane changes.</summary>
public partial class RaceAIControlExt
{
    private const float RandomSideCheck = 30f, EdgeLaneSideCheck = 7f, InnerLaneSideCheck = 5f;
    private static readonly Vector3 Left = -Vector3.UnitX, Right = Vector3.UnitX;

    /// <summary>Something entered (or left) the vision trigger: the rider stops the car, other cars slow it.</summary>
    public void OnObstacleDetected(bool isDetected, string obstacleName, bool isPlayer)
    {
        if (isPlayer)
        {
            if (isDetected) CarLogic(true, true);
            else speed = _carSpeed;
            return;
        }
        if (isDetected)
        {
            _obstacles.Add(obstacleName);
            if (_obstacles.Count == 1) CarLogic(true, false);
            return;
        }
        currentObstacleView = null;
        _obstacles.Remove(obstacleName);
        CarLogic(_obstacles.Count > 0, false);
    }

    private void CarLogic(bool hasObstacles, bool isPlayer)
    {
        if (!hasObstacles)
        {
            speed = _carSpeed;
            isBlockChangeLineRandom = false;
            return;
        }
        if (isPlayer) speed = 0f;
        isBlockChangeLineRandom = true;
        Dictionary<string, TrafficAIView>? registry = _inGameSceneModel?.AllTrafficAIViews;
        if (registry is null) return;
        if (_obstacles.Count > 0 && registry.TryGetValue(_obstacles[0], out TrafficAIView? first) && first is { IsDestroyed: false })
        {
            currentObstacleView = first;
            if (!isChangingPath && first.Transform.Position.X - Transform.Position.X >= 5f
                && first.controller is not { isChangingPath: true } && ChangePath(false)) return;
        }
        for (int i = 0; i < _obstacles.Count; i++)
        {
            if (!registry.TryGetValue(_obstacles[i], out TrafficAIView? car) || car is not { IsDestroyed: false }) continue;
            if (car.controller is { } other) other.speed = speed + 1f;
            speed = _carSpeed - 1f;
        }
    }

    /// <summary>Picks a target lane and a side (a random change may jump lanes) and asks the gate.</summary>
    private bool ChangePath(bool isFindRandomLine)
    {
        int target;
        float distance;
        if (isFindRandomLine)
        {
            distance = RandomSideCheck;
            target = lineIndex switch
            {
                0 => EngineRandom.Range(1, 4),
                3 => EngineRandom.Range(0, 3),
                _ => EngineRandom.Range(0, 4),
            };
            if (target == lineIndex) return false;
        }
        else
        {
            switch (lineIndex)
            {
                case 0: target = 1; distance = EdgeLaneSideCheck; break;
                case 3: target = 2; distance = EdgeLaneSideCheck; break;
                default:
                    target = EngineRandom.Value > 0.5f ? lineIndex - 1 : lineIndex + 1;
                    distance = InnerLaneSideCheck;
                    break;
            }
        }
        return CheckHit(target > lineIndex ? Left : Right, target, distance);
    }

    /// <summary>Three rays to the side (from the car raised by 1, and 3 ahead and behind): free when none hits.</summary>
    private bool FindOpponents(Vector3 direction, float distance)
    {
        Vector3 world = Transform.TransformDirection(direction);
        Vector3 origin = Transform.Position + Vector3.UnitY;
        var along = new Vector3(raycastOffsetX, 0f, 0f);
        return PhysicsWorld.RaycastNonAlloc(origin, world, _resultHits, distance, _layerMasks) == 0
               && PhysicsWorld.RaycastNonAlloc(origin + along, world, _resultHits, distance, _layerMasks) == 0
               && PhysicsWorld.RaycastNonAlloc(origin - along, world, _resultHits, distance, _layerMasks) == 0;
    }

    /// <summary>The lane-change gate: a free side, no change under way, the cars manager's and the path's consent.</summary>
    private bool CheckHit(Vector3 direction, int nextLine, float distance)
    {
        if (nextLine == lineIndex || _carLighting is not { IsDestroyed: false } lights || !FindOpponents(direction, distance)
            || !_canChangePath) return false;
        if (_signalOff.WasStarted)
        {
            _signalOff.Stop();
            lights.TurnsEnable(TurnsStates.Off);
        }
        if (_laneSwitch.WasStarted)
        {
            _laneSwitch.Stop();
            lights.TurnsEnable(TurnsStates.Off);
        }
        if (_carsManager is not { IsDestroyed: false } manager || !manager.CanChangePath()) return false;
        if (AIPath is AIPath path && !path.AllowChangePath) return false;
        manager.CarStartOvertake();
        TurnLight(nextLine, direction);
        return true;
    }

    // A lane change's three waits (signal, hold, cool-down) run on the game clock as timers rather than routines, so
    // that a change allocates nothing: each ends in the first frame its time has come, as a routine's wait would.
    private const float SignalSeconds = 1.5f, HoldSeconds = 5f, CooldownSeconds = 5f;
    private GameTimer _laneSwitch, _signalOff, _cooldown;
    private int _nextLine;

    /// <summary>Signals towards the new lane; the car takes the lane once the signal has run.</summary>
    private void TurnLight(int nextLine, Vector3 direction)
    {
        _canChangePath = false;
        isChangingPath = true;
        if (_carLighting is { IsDestroyed: false } lights)
        {
            if (Vector3.DistanceSquared(direction, Left) < 1e-10f) lights.TurnsEnable(TurnsStates.Left);
            else if (Vector3.DistanceSquared(direction, Right) < 1e-10f) lights.TurnsEnable(TurnsStates.Right);
        }
        _nextLine = nextLine;
        _laneSwitch.Start(SignalSeconds);
    }

    private void StartSignalOff() => _signalOff.Start(HoldSeconds);

    private void StopLaneChangeTimers()
    {
        _laneSwitch.Stop();
        _signalOff.Stop();
        _cooldown.Stop();
    }

    protected override void Update()
    {
        base.Update();
        if (_laneSwitch.Elapsed())
        {
            if (roadSegmentView is { IsDestroyed: false } segment && Lane(segment, _nextLine) is { } lane) AIPath = lane.path;
            _canDisableLight = true;
            lineIndex = _nextLine;
        }
        if (_signalOff.Elapsed())
        {
            _carLighting?.TurnsEnable(TurnsStates.Off);
            isChangingPath = false;
            _carsManager?.CarFinishOvertake();
            _cooldown.Start(CooldownSeconds);
        }
        if (_cooldown.Elapsed()) _canChangePath = true;
    }

    /// <summary>A wait on the scaled game clock: ends once, in the first frame at or past its time.</summary>
    private struct GameTimer
    {
        private double _at;
        private bool _running;

        /// <summary>Started at least once (a stop does not clear it).</summary>
        public bool WasStarted { get; private set; }

        public void Start(float seconds)
        {
            _at = Time.FrameGameTime + seconds;
            _running = WasStarted = true;
        }

        public void Stop() => _running = false;

        public bool Elapsed()
        {
            if (!_running || Time.FrameGameTime + 1e-9 < _at) return false;
            _running = false;
            return true;
        }
    }
}
