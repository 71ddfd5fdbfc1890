using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>
/// The traffic car's lane driver: moves the car kinematically along its lane path at a cruising speed, slows or
/// stops for what its vision trigger sees, changes lanes with signals under the cars manager's cap, reappears
/// around the rider when it has drifted too far, follows the road onto the next segment and the world shift.
/// </summary>
public partial class RaceAIControlExt : PositioningAIControl
{
    public bool isChangingPath;
    public bool canOvertaking = true;
    public float progressDistance;
    public RoadSegmentView? roadSegmentView;
    public int lineIndex;
    public bool isBlockChangeLineRandom;
    public float raycastOffsetX = 3f;
    private float _distanceX;
    private LayerMask _layerMasks;
    private Transform? _player;
    private float _carChangeLineDistanceFromPlayer = 80f;
    private InGameSceneModel? _inGameSceneModel;
    private float _carSpeed;
    private bool _carReInit;
    private TrafficModelData _trafficModelData = new();
    private TrafficAIView? _trafficAIView;
    private float _distanceChangePath = 200f;
    private bool _canChangeRandomPath;
    private bool _canDisableLight;
    public TrafficAIView? currentObstacleView;
    private bool _canChangePath = true;
    private float _changePathSpeed = 3f;
    private CarLightingExt? _carLighting;
    private readonly RaycastHit[] _resultHits = new RaycastHit[5];
    private readonly List<string> _obstacles = new(40);
    public bool isInit;
    private CarsManager? _carsManager;
    private Rigidbody? _rigidbody;
    private UIController? _ui;
    private Action? _onMoveWorld;
    private Action<bool, string, bool>? _onObstacleDetected;

    /// <summary>A lane change is under way (from the first signal moment until the signal goes off).</summary>
    public bool IsChangingPath => isChangingPath;

    public bool CanOvertaking
    {
        get => canOvertaking;
        set => canOvertaking = value;
    }

    /// <summary>The route point the car drives at.</summary>
    public RoutePoint TargetPoint { get; set; }

    /// <summary>The cruising speed drawn at the last placement.</summary>
    public float CarSpeed => _carSpeed;

    /// <summary>A respawn has been started and has not completed.</summary>
    public bool CarReInit => _carReInit;

    /// <summary>Names in the vision trigger that are not the rider.</summary>
    public IReadOnlyList<string> Obstacles => _obstacles;

    /// <summary>No lane change is under way or cooling down.</summary>
    public bool CanChangePathNow => _canChangePath;

    /// <summary>Creation: the rider, the lane-change distance, the ray layers, the light set, the cars manager, the body.</summary>
    protected override void Awake()
    {
        _player = BikeController.BikeTransform;
        _ui = EngineObject.FindFirstObjectByType<UIController>();
        if (_ui is not null) _carChangeLineDistanceFromPlayer = _ui.CarChangeLineDistanceFromPlayer;
        _layerMasks = LayerMask.GetMask("Car", "RiderHands");
        _carLighting = GetComponent<CarLightingExt>();
        _carsManager = EngineObject.FindFirstObjectByType<CarsManager>();
        _rigidbody = GetComponent<Rigidbody>();
        _onMoveWorld = MoveCarToZero;
        _onObstacleDetected = OnObstacleDetected;
    }

    protected override void OnEnable()
    {
        WorldShift.OnMoveWorld += _onMoveWorld;
        if (carVision is CarVision vision) vision.OnObstacleDetected += _onObstacleDetected;
    }

    protected override void OnDisable()
    {
        StopLaneChangeTimers();
        // A car leaving in the middle of a lane change gives its slot back.
        if (isChangingPath)
        {
            _carsManager?.CarFinishOvertake();
            if (_carLighting is { IsDestroyed: false } lights)
            {
                lights.TurnsDisable();
                lights.CurrentTurnsState = TurnsStates.Off;
            }
            isChangingPath = false;
            _canDisableLight = false;
            _canChangePath = true;
        }
        _obstacles.Clear();
        WorldShift.OnMoveWorld -= _onMoveWorld;
        if (carVision is CarVision vision) vision.OnObstacleDetected -= _onObstacleDetected;
        AIPath = null;
        ProgressDistance = 0f;
    }

    /// <summary>Runs the start step again (respawn and world shift).</summary>
    public void RunStart() => Start();

    protected override void Start()
    {
        base.Start();
        if (!Enabled || AIPath is not { } path || BaseAIConfig is not { } config) return;
        TargetPoint = path.GetRoutePoint(ProgressDistance + config.OffsetToTargetPoint + config.SpeedFactorToTargetPoint * speed);
        isInit = true;
    }

    /// <summary>
    /// Puts the driver on a lane of a segment: new data and view when given, a new colour when asked, a new cruising
    /// speed, the obstacle list emptied and the random lane change re-armed. The car's position is not touched.
    /// </summary>
    public void SetRoadSegmentView(RoadSegmentView? roadSegment, int index, AIPath? path, InGameSceneModel? inGameSceneModel,
        TrafficModelData? trafficModelData, TrafficAIView? trafficAIView, bool changeColor)
    {
        if (trafficModelData is not null) _trafficModelData = trafficModelData;
        if (trafficAIView is not null) _trafficAIView = trafficAIView;
        if (changeColor) _trafficAIView?.SetTrafficColor();
        canOvertaking = true;
        _obstacles.Clear();
        isBlockChangeLineRandom = false;
        _carSpeed = DrawSpeed(_trafficModelData);
        speed = _carSpeed;
        _changePathSpeed = _carSpeed - 2f;
        _inGameSceneModel = inGameSceneModel;
        AIPath = path;
        roadSegmentView = roadSegment;
        lineIndex = index;
        _canChangeRandomPath = true;
        _distanceChangePath = EngineRandom.Range(100, 400);
    }

    /// <summary>A cruising speed in [car_min_speed, car_max_speed + 1).</summary>
    public static float DrawSpeed(TrafficModelData data)
    {
        float top = data.car_max_speed + 1f;
        float s = EngineRandom.Range(data.car_min_speed, top);
        return s >= top ? MathF.BitDecrement(top) : s;
    }

    public void RandomDistanceChangePath()
    {
        _canChangeRandomPath = true;
        _distanceChangePath = EngineRandom.Range(100, 400);
    }

    public static bool RandomBoolean() => EngineRandom.Value >= 0.5f;

    public void ForwardMove()
    {
    }

    protected override void FixedUpdate()
    {
        if (!isInit) return;
        if (_player is { IsDestroyed: false } player) _distanceX = Transform.Position.X - player.Position.X;
        if (!_carReInit)
        {
            if (_distanceX > _trafficModelData.front_despawn_distance)
            {
                _carReInit = true;
                MoveCarBack();
            }
            if (_distanceX < _trafficModelData.back_despawn_distance)
            {
                _carReInit = true;
                MoveCarFront();
            }
        }

        Vector3 position = Transform.Position;
        if (isChangingPath && _canDisableLight && MathF.Abs(position.Z - TargetPoint.Position.Z) < 1f)
        {
            StartSignalOff();
            _canDisableLight = false;
        }

        bool finished = Finished;
        handBrake = finished;
        if (finished)
        {
            horizontal = acceleration = brakeReverse = 0f;
            return;
        }

        base.FixedUpdate();
        progressDistance = ProgressDistance;

        if (_canChangeRandomPath && !isBlockChangeLineRandom && _canChangePath && _obstacles.Count == 0
            && _player is { IsDestroyed: false } rider
            && Vector3.Distance(position, rider.Position) > _carChangeLineDistanceFromPlayer && progressDistance > _distanceChangePath)
        {
            ChangePath(true);
            _canChangeRandomPath = false;
        }

        if (currentObstacleView is { IsDestroyed: false } ahead)
        {
            float gap = ahead.Transform.Position.X - position.X;
            if (gap > 0f && gap < 5f) speed = 0f;
        }

        if (AIPath is { } lane && progressDistance > lane.Length - 15f) FindNewPath();

        // Held below its cruising speed by what it sees (or stopped): the driver brakes, which lights the brake lamps.
        brakeReverse = speed < _carSpeed && _carSpeed > 0f ? Mathx.Clamp01((_carSpeed - speed) / _carSpeed) : 0f;

        if (_ui is { IsPause: true }) return;

        float dt = Time.DeltaTime;
        Vector3 target = TargetPoint.Position;
        Vector3 next = Mathx.MoveTowards(position, target, speed * dt);
        Quaternion rotation = Transform.Rotation;
        Vector3 look = target - position;
        if (look.LengthSquared() > 1e-8f)
            rotation = Mathx.Slerp(rotation, Mathx.LookRotation(look), _changePathSpeed / 3f * dt);
        if (_rigidbody is { IsDestroyed: false } body)
        {
            body.MovePosition(next);
            body.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(next, rotation);
        }

        if (AIPath is { } path)
        {
            if (isChangingPath && BaseAIConfig is { } config)
            {
                float offset = path is AIPath own && own.ChangePathOffset >= 0f ? own.ChangePathOffset : config.OffsetToTargetPoint;
                TargetPoint = path.GetRoutePoint(ProgressDistance + offset + speed * config.SpeedFactorToTargetPoint);
            }
            else
            {
                TargetPoint = path.GetRoutePoint(ProgressDistance + 1f);
            }
        }
    }

    /// <summary>World shift: x by -512, the start step again, then a new placement on the same lane.</summary>
    public void MoveCarToZero()
    {
        Vector3 p = Transform.Position;
        p.X -= GameConstants.MOVE_WORLD_DISTANCE;
        Teleport(p);
        Start();
        SetRoadSegmentView(roadSegmentView, lineIndex, AIPath as AIPath, _inGameSceneModel, null, null, false);
    }

    private void Teleport(Vector3 p)
    {
        Transform.Position = p;
        if (_rigidbody is { IsDestroyed: false } body) body.Position = p;
    }

    /// <summary>Puts a car that is too far ahead behind the rider.</summary>
    public void MoveCarBack() => Respawn(-_trafficModelData.back_spawn_distance);

    /// <summary>Puts a car that has fallen too far behind ahead of the rider.</summary>
    public void MoveCarFront() => Respawn(_trafficModelData.front_spawn_distance);

    private const float SegmentLength = 512f;

    // The spawn x is the rider's plus the offset, measured along the lane from its first waypoint. A respawn that
    // cannot be placed moves nothing and is tried again on the next step.
    private void Respawn(float offsetFromRider)
    {
        TryRespawn(offsetFromRider);
        _carReInit = false;
    }

    private bool TryRespawn(float offsetFromRider)
    {
        if (_player is not { IsDestroyed: false } player || _inGameSceneModel?.player is not { IsDestroyed: false } riderView
            || riderView.currentRoadSegmentView is not { IsDestroyed: false } current) return false;
        float x = player.Position.X + offsetFromRider;
        // Segment roots sit at their rear edge: past the current segment's end the spawn lies on the next one.
        RoadSegmentView? segment = x > SegmentX(current) + SegmentLength ? current.nexRoadSegmentView : current;
        if (segment is not { IsDestroyed: false } || Lane(segment, lineIndex) is not { } lane
            || lane.path is not { IsDestroyed: false } path || lane.PathPointStart is not { } start) return false;
        RoutePoint point = path.GetRoutePoint(x - start.Position.X);
        Teleport(point.Position);
        SetRoadSegmentView(segment, lineIndex, path, _inGameSceneModel, null, null, true);
        Start();
        return true;
    }

    private static float SegmentX(RoadSegmentView segment) =>
        (segment.Model.Transform is { IsDestroyed: false } root ? root : segment.Transform).Position.X;

    private static RoadSegmentModel.TrafficLine? Lane(RoadSegmentView segment, int index)
    {
        RoadSegmentModel.TrafficLine[]? lines = segment.Model.TraficLines;
        return lines is not null && (uint)index < (uint)lines.Length ? lines[index] : null;
    }

    /// <summary>Near the end of the lane: the same lane of the next segment, else behind the rider (or off).</summary>
    private void FindNewPath()
    {
        if (roadSegmentView?.nexRoadSegmentView is { IsDestroyed: false } next && Lane(next, lineIndex)?.path is { IsDestroyed: false } path)
        {
            roadSegmentView = next;
            AIPath = path;
            ProgressDistance = 0f;
            ProgressPoint = path.GetRoutePoint(0f);
            return;
        }
        if (_player is { IsDestroyed: false }) MoveCarBack();
        else GameObject.SetActive(false);
    }
}
