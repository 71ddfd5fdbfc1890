using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;
using Throttlevale.Vehicles;
using TrafficLine = Throttlevale.Game.Race.RoadSegmentModel.TrafficLine;

namespace Throttlevale.Game.Race;

/// <summary>
/// The AI opponent driver: rides an opponent's bike along the lanes of the streamed road, picks a free lane by ray
/// casts, steers and regulates its speed toward points on its path, and while far from the rider hands over to a
/// cheap invisible mode that only advances a distance. Lanes lie across the road on z; the road runs along x.
/// </summary>
public partial class CustomRaceAIController : PositioningAIControl
{
    public const int LaneCount = 4;
    public const float LaneRayLength = 40f;
    public const float InvisibleDistance = 400f;
    public const float VisibleDistance = 300f;
    public const float FirstPathsLength = 1024f;

#pragma warning disable IDE1006 // the game's names
    public AIControlMode aiControlMode = AIControlMode.Physical;
    public RaceType raceType;
    public float progressDistance;
    public float aiPathLength;
    public float endlessDistance;
    public float distanceToPlayer;
    public RoadSegmentView? roadSegmentView;
    public float lastPathTime;
    public int activeLine;
    public TrafficLine activeAIPath;
    public int startLine;
    public readonly bool[] isHitsOnLine = new bool[LaneCount];
    public readonly float[] isHitsOnLineDistance = new float[LaneCount];
#pragma warning restore IDE1006

    private RaceAIConfig _raceAIConfig = new();
    private readonly float _changePathOffset = 25f;
    private bool _reverse;
    private float _reverseTimer;
    // Never updated: the stall test compares the speed with 0.
    private readonly float _prevSpeed = 0f;
    private float _lastReverseTime;
    private Vector3 _horizontalOffset;
    private Rigidbody? _aheadRb;
    private float _distanceToAheadCollider;
    private bool _isInit, _isAI, _isActive, _isFinished;
    private int _changePathCounter;
    private float _endlessOldPathsDistance;
    private bool _changePath;
    private float _time;
    private float _invisibleSpeed;
    private float _invisibleDistance;
    private bool _isInvisibleSpeedCalculated;
    private Rigidbody? _vehicleRigidbody;
    private BikeController? _bikeController;
    private readonly RaycastHit[] _mainHits = new RaycastHit[3];
    private readonly bool[] _mainHit = new bool[3];
    private readonly RaycastHit[] _additionalHits = new RaycastHit[2];
    private readonly bool[] _additionalHit = new bool[2];
    private readonly Vector3[] _mainHitPoints = new Vector3[3];
    private readonly Vector3[] _additionalHitPoints = new Vector3[2];
    private float _lastMainHitsTime = float.NegativeInfinity, _lastAdditionalHitsTime = float.NegativeInfinity;
    private float _vertical;

    public float EndlessDistance => endlessDistance;
    public bool IsAI => _isAI;
    public bool IsInit => _isInit;
    public bool IsActive => _isActive;
    public bool IsFinished => _isFinished;
    public bool IsReversing => _reverse;
    public float InvisibleSpeed => _invisibleSpeed;
    public bool IsInvisibleSpeedCalculated => _isInvisibleSpeedCalculated;
    public int ChangePathCounter => _changePathCounter;
    public float TargetDist { get; set; }
    public RoutePoint TargetPoint { get; private set; }
    public RoutePoint TurnPredictionPoint { get; private set; }
    public float CurrentHorizontalOffset { get; private set; }
    public string? PlayerName { get; private set; }
    public int RacePosition { get; private set; }
    public int StartPosition { get; private set; }
    public RaceAIConfig RaceAIConfig => _raceAIConfig;
    public IAIPath? Path => AIPath;

    public float Aggressiveness => _raceAIConfig.Aggressiveness;
    public float ObstacleHitDistance => _raceAIConfig.ObstacleHitDistance;
    public float HitPointHeight => _raceAIConfig.HitPointHeight;
    public float ChangeHorizontalOffsetSpeed => _raceAIConfig.ChangeHorizontalOffsetSpeed;
    public float OffsetForMainHitPoints => _raceAIConfig.OffsetForMainHitPoints;
    public float OffsetForMainHitDirections => _raceAIConfig.OffsetForMainHitDirections;
    public float OffsetForAdditionalHitPoints => _raceAIConfig.OffsetForAdditionalHitPoints;
    public float MainHitDelayTime => _raceAIConfig.MainHitDellayTime;
    public float AdditionalHitDelayTime => _raceAIConfig.AdditionalHitDellayTime;

    /// <summary>One signed throttle (above 0) or brake (below 0) input, -1..1.</summary>
    public override float Vertical => _vertical;

    /// <summary>The obstacle the forward rays found nearest, and how far it is.</summary>
    public Rigidbody? AheadRigidbody => _aheadRb;
    public float DistanceToAheadCollider => _distanceToAheadCollider;

    protected override void Awake()
    {
        _vehicleRigidbody = GetComponent<Rigidbody>();
        _bikeController = GetComponent<BikeController>();
    }

    // The positioning start runs only from the set-up, never on its own.
    protected override void Start()
    {
    }

    /// <summary>Drives lane <paramref name="trafficLine"/> of <paramref name="roadSegment"/>.</summary>
    public void Init(RoadSegmentView roadSegment, int trafficLine)
    {
        roadSegmentView = roadSegment;
        TrafficLine[] lanes = roadSegment.Model.traficLines ?? [];
        if ((uint)trafficLine < (uint)lanes.Length)
        {
            activeAIPath = lanes[trafficLine];
            AIPath = activeAIPath.path;
        }
        LoadConfig();
        PositioningStart();
        SetupHitPoints();
        _isInit = _isAI = true;
        aiPathLength = AIPath?.Length ?? 0f;
    }

    /// <summary>Drives <paramref name="aiPath"/>.</summary>
    public void Init(AIPath aiPath)
    {
        LoadConfig();
        SetupNewPath(aiPath);
        SetupHitPoints();
        _isInit = _isAI = true;
    }

    /// <summary>Follows <paramref name="aiPath"/> from the point nearest the bike.</summary>
    public void SetupNewPath(IAIPath? aiPath)
    {
        AIPath = aiPath;
        PositioningStart();
        aiPathLength = aiPath?.Length ?? 0f;
    }

    public void Active() => _isActive = true;

    public void SetFinished() => _isFinished = true;

    public void SetPlayerNameAndStartPosition(string nameOfPlayer, int startPosition, RaceType typeOfRace)
    {
        PlayerName = nameOfPlayer;
        StartPosition = startPosition;
        raceType = typeOfRace;
        if (typeOfRace != RaceType.Competition) return;
        startLine = FindClosestLine(Transform.Position.Z);
        if (Lane(3) is { } lane) activeAIPath = lane;
    }

    public void SetDistanceToPlayer(float distance) => distanceToPlayer = distance;

    public void SetRacePosition(int racePosition) => RacePosition = racePosition;

    /// <summary>After a world shift of <paramref name="distance"/>: the bike moves back with the road and finds its path again.</summary>
    public void ResetCarToWorldCenter(float distance)
    {
        Vector3 at = Transform.Position;
        Vector3 moved = at with { X = at.X - distance };
        Transform.Position = moved;
        if (_vehicleRigidbody is { } rb && rb.IsAlive()) rb.Position = moved;
        SetupNewPath(AIPath);
    }

    /// <summary>The lane of the current segment whose path starts nearest to <paramref name="roadOffset"/> across the road.</summary>
    public int FindClosestLine(float roadOffset)
    {
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < LaneCountOfSegment(); i++)
        {
            if (LaneStartZ(i) is not { } z) continue;
            float d = MathF.Abs(z - roadOffset);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The free lane nearest the car, never lane 0 and never farther than lane 0: -1 when there is none. Lanes after
    /// the best so far win ties.
    /// </summary>
    public int FindClosestFreeLine(float carZ, bool[] hits)
    {
        int result = -1;
        if (LaneStartZ(0) is not { } z0) return result;
        float best = MathF.Abs(carZ - z0);
        for (int i = 1; i < LaneCountOfSegment() && i < hits.Length; i++)
        {
            if (LaneStartZ(i) is not { } z) continue;
            float d = MathF.Abs(carZ - z);
            if (d > best || hits[i]) continue;
            best = d;
            result = i;
        }
        return result;
    }

    /// <summary>The first lane whose hit is farthest (above 0); lane 0 when none is.</summary>
    public static int FindFartherHitLine(float[] distances)
    {
        int result = 0;
        float best = 0f;
        for (int i = 0; i < distances.Length; i++)
        {
            if (distances[i] <= best) continue;
            best = distances[i];
            result = i;
        }
        return result;
    }

    /// <summary>Which mode the distance to the rider asks for: away beyond 400, back within 300.</summary>
    public static AIControlMode NextMode(AIControlMode current, float distanceToPlayer) => current switch
    {
        AIControlMode.Physical when distanceToPlayer >= InvisibleDistance || distanceToPlayer <= -InvisibleDistance => AIControlMode.Invisible,
        AIControlMode.Invisible when distanceToPlayer >= -VisibleDistance && distanceToPlayer <= VisibleDistance => AIControlMode.Physical,
        _ => current,
    };

    /// <summary>Invisible hides the bike; Physical shows it again.</summary>
    public void SwitchAIControlMode(AIControlMode mode)
    {
        GameObject.SetActive(mode == AIControlMode.Physical);
        aiControlMode = mode;
    }

    protected override void FixedUpdate()
    {
        if (!_isActive) return;
        if (_isFinished)
        {
            horizontal = 0f;
            SetVertical(0f);
            return;
        }
        base.FixedUpdate();
        if (aiControlMode == AIControlMode.Physical) PhysicalControl();
        else InvisibleControl();
    }

    private void PhysicalControl()
    {
        progressDistance = ProgressDistance;
        bool competition = raceType == RaceType.Competition;
        if (competition)
        {
            LaneCheck();
            if (!_isInvisibleSpeedCalculated) _time += Time.DeltaTime;
            endlessDistance = _endlessOldPathsDistance + progressDistance;
            if (_isInvisibleSpeedCalculated)
            {
                AIControlMode next = NextMode(aiControlMode, distanceToPlayer);
                if (next != aiControlMode) SwitchAIControlMode(next);
            }
        }
        if (_reverse)
        {
            ReverseStep();
        }
        else
        {
            ForwardStep();
            UpdateForwardRays();
            UpdateRearRays();
        }
        if (competition && !_changePath && progressDistance > aiPathLength - _changePathOffset)
        {
            _changePath = true;
            TakeNextPath();
        }
    }

    // The next segment's lane 0, or the invisible mode at the end of the road; the first path times the invisible speed.
    private void TakeNextPath()
    {
        if (roadSegmentView?.nexRoadSegmentView is { } next && next.IsAlive())
        {
            TrafficLine[] lanes = next.Model.traficLines ?? [];
            roadSegmentView = next;
            SetupNewPath(lanes.Length > 0 ? lanes[0].path : null);
        }
        else
        {
            SwitchAIControlMode(AIControlMode.Invisible);
        }
        if (!_isInvisibleSpeedCalculated)
        {
            lastPathTime = _time;
            _time = 0f;
            _invisibleSpeed = lastPathTime > 0f ? FirstPathsLength / lastPathTime : 0f;
            _isInvisibleSpeedCalculated = true;
        }
        _changePath = false;
        _changePathCounter++;
        _endlessOldPathsDistance = aiPathLength * _changePathCounter;
    }

    private void InvisibleControl()
    {
        _invisibleDistance += _invisibleSpeed * Time.DeltaTime;
        endlessDistance = _invisibleDistance + _endlessOldPathsDistance;
        if (_invisibleDistance <= aiPathLength) return;
        _invisibleDistance = 0f;
        _changePathCounter++;
        _endlessOldPathsDistance = aiPathLength * _changePathCounter;
    }

    // One ray along each lane at the progress point; a blocked lane is left for the nearest free one, or for the
    // lane with the farthest hit when all are blocked. Only lane 0 free: the lane is kept.
    private void LaneCheck()
    {
        if (!roadSegmentView.IsAlive()) return;
        RoutePoint progress = ProgressPoint;
        Vector3 direction = Mathx.NormalizedOrZero(progress.Direction);
        int lanes = Math.Min(LaneCountOfSegment(), LaneCount);
        for (int i = 0; i < LaneCount; i++)
        {
            isHitsOnLine[i] = false;
            isHitsOnLineDistance[i] = -1f;
            if (i >= lanes || LaneStartZ(i) is not { } z) continue;
            Vector3 origin = new Vector3(progress.Position.X, progress.Position.Y + 1f, z) + 2f * direction;
            if (!PhysicsWorld.Raycast(origin, direction, out RaycastHit hit, LaneRayLength, DetectionLayerMask.Value,
                    QueryTriggerInteraction.Ignore, _vehicleRigidbody)) continue;
            isHitsOnLine[i] = true;
            isHitsOnLineDistance[i] = hit.Distance;
        }
        if ((uint)activeLine >= (uint)lanes || !isHitsOnLine[activeLine]) return;
        int line = AllHit(lanes) ? FindFartherHitLine(isHitsOnLineDistance) : FindClosestFreeLine(Transform.Position.Z, isHitsOnLine);
        if (line < 0 || Lane(line) is not { } chosen) return;
        activeLine = line;
        activeAIPath = chosen;
    }

    private bool AllHit(int lanes)
    {
        for (int i = 0; i < lanes; i++)
            if (!isHitsOnLine[i]) return false;
        return true;
    }

    private void SetVertical(float value)
    {
        _vertical = value;
        acceleration = value > 0f ? value : 0f;
        brakeReverse = value < 0f ? -value : 0f;
    }

    private int LaneCountOfSegment() => roadSegmentView.IsAlive() ? roadSegmentView!.Model.traficLines?.Length ?? 0 : 0;

    private TrafficLine? Lane(int index)
    {
        TrafficLine[]? lanes = roadSegmentView.IsAlive() ? roadSegmentView!.Model.traficLines : null;
        return lanes is not null && (uint)index < (uint)lanes.Length ? lanes[index] : null;
    }

    // Across-the-road place of a lane: where its path starts.
    private float? LaneStartZ(int index) =>
        Lane(index)?.path is { } path && path.IsAlive() ? path.GetRoutePoint(0f).Position.Z : null;

    private void LoadConfig()
    {
        BaseAIConfig ??= AIPath?.Config;
        _raceAIConfig = BaseAIConfig as RaceAIConfig ?? new RaceAIConfig();
        BaseAIConfig = _raceAIConfig;
    }

    private void PositioningStart()
    {
        if (AIPath is null) return;
        base.Start();
    }
}

/// <summary>How an AI opponent's bike is simulated.</summary>
public enum AIControlMode
{
    /// <summary>The bike rides in the physics world.</summary>
    Physical = 0,

    /// <summary>The bike is hidden and only a distance advances.</summary>
    Invisible = 1,
}
