using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>
/// A waypoint path of a lane (or a segment's reference path): cached waypoint positions and cumulative distances,
/// queried by distance along a uniform Catmull-Rom curve. It can snap its waypoints onto the road below.
/// </summary>
public class AIPath : Component, IAIPath
{
    /// <summary>How high above a waypoint's laid-out position the snapping ray starts.</summary>
    public const float SnapRayHeight = 10f;

    /// <summary>The delay of the snapped half of <see cref="ReInitialize"/>, unscaled.</summary>
    public const float SnapDelaySeconds = 1f / 60f;

    private const float DirectionProbe = 0.1f;
    private const float ZeroDirection = 1e-5f;

    private static readonly List<AIPath> Registered = [];
    private static readonly RaycastHit[] SnapHits = new RaycastHit[16];

    static AIPath()
    {
        EngineRuntime.Resetting += () =>
        {
            Registered.Clear();
            FirstPath = null;
        };
    }

#pragma warning disable IDE1006 // the game's names
    public bool _allowChangePath = true;
    public float _changePathOffset = -1f;
    public readonly List<WaypointData> _originalWaypointsData = [];
    public bool LoopedPath = true;
    public float MaxSpeedLimit = 150f;
    public BaseAIConfig? AIConfigAsset;
    public List<WaypointData> Waypoints = [];
    public int PointsCount;
    public List<Vector3> Points = [];
    public List<float> Distances = [];
    public int P0n, P1n, P2n, P3n;
    public float I;
    public Vector3 P0, P1, P2, P3;
#pragma warning restore IDE1006

    private bool _copiesMade;
    private IDisposable? _snapTimer;
    private readonly Action _snapLater;

    public AIPath() => _snapLater = SnapNow;

    /// <summary>Every registered path (destroyed ones are dropped at the next registration).</summary>
    public static IReadOnlyList<AIPath> AIPaths => Registered;

    /// <summary>The path registered while the list was empty: the kit driver's fallback path.</summary>
    public static AIPath? FirstPath { get; private set; }

    public float Length => Distances.Count > 0 ? Distances[^1] : 0f;
    public bool IsLooped => LoopedPath;
    public BaseAIConfig? Config => AIConfigAsset;
    public float ChangePathOffset => _changePathOffset;

    /// <summary>The last waypoint's object.</summary>
    public Transform? GetLastPoint => Waypoints.Count > 0 ? Waypoints[^1].Point : null;

    /// <summary>
    /// Whether cars may change lanes on this path: the path's own switch while the remote flag
    /// "is_ai_path_control_change_lane" is on, always otherwise.
    /// </summary>
    public bool AllowChangePath =>
        RemoteConfigController.appController is not { } remote || !remote.GetBooleanValue(GameConstants.IsAiPathControlChangeLane)
            || _allowChangePath;

    protected override void Awake()
    {
        Register();
        if (Waypoints.Count >= 2) Cache(false);
    }

    protected override void OnEnable()
    {
        if (_copiesMade || Waypoints.Count == 0) return;
        _copiesMade = true;
        foreach (WaypointData w in Waypoints)
        {
            Transform? copyPoint = null;
            if (w.Point is { IsDestroyed: false } point)
            {
                var copy = new GameObject(point.GameObject.Name + " (Laid Out)");
                copy.Transform.SetParent(point.Parent, false);
                copy.Transform.SetLocalPositionAndRotation(point.LocalPosition, point.LocalRotation);
                copyPoint = copy.Transform;
            }
            _originalWaypointsData.Add(new WaypointData(copyPoint, w.OvertakeZoneLeft, w.OvertakeZoneRight, w.SpeedLimit));
        }
    }

    protected override void OnDestroy()
    {
        _snapTimer?.Dispose();
        _snapTimer = null;
        foreach (WaypointData w in _originalWaypointsData)
            if (w.Point is { IsDestroyed: false } p) Destroy(p.GameObject);
        _originalWaypointsData.Clear();
        Registered.Remove(this);
        Vehicles.AIPaths.Unregister(this);
    }

    /// <summary>The cache follows the moved waypoints now, and the waypoints are snapped onto the road 1/60 s later.</summary>
    public void ReInitialize()
    {
        ClearRegistry();
        Initialize(false);
        _snapTimer?.Dispose();
        _snapTimer = Timers.Timer(SnapDelaySeconds, _snapLater, ignoreTimeScale: true);
    }

    private void SnapNow()
    {
        _snapTimer = null;
        if (IsDestroyed) return;
        ClearRegistry();
        Initialize(true);
    }

    /// <summary>Registers the path and rebuilds its cache, snapping the waypoints first when asked.</summary>
    public void Initialize(bool snap)
    {
        Register();
        if (Waypoints.Count >= 2) Cache(snap);
    }

    private void Cache(bool snap)
    {
        CachePositionsAndDistances(snap);
        PointsCount = Waypoints.Count;
        for (int i = 0; i < Waypoints.Count; i++)
        {
            WaypointData w = Waypoints[i];
            w.SpeedLimit = Math.Clamp(w.SpeedLimit, 0f, MaxSpeedLimit);
            Waypoints[i] = w;
        }
    }

    private static void ClearRegistry()
    {
        Registered.Clear();
        Vehicles.AIPaths.Clear();
    }

    private void Register()
    {
        Registered.RemoveAll(static p => p.IsDestroyed);
        if (Registered.Count == 0) FirstPath = this;
        Registered.Add(this);
        Vehicles.AIPaths.Register(this);
    }

    /// <summary>Snaps the waypoints onto the road (when asked) and caches their positions and cumulative distances.</summary>
    public void CachePositionsAndDistances(bool snap)
    {
        Points.Clear();
        Distances.Clear();
        if (snap) Snap();
        int n = Waypoints.Count;
        float s = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = Waypoints[i].position;
            Points.Add(p);
            Distances.Add(s);
            s += Vector3.Distance(p, Waypoints[(i + 1) % n].position);
        }
        if (LoopedPath && n > 0)
        {
            Distances.Add(s);
            Points.Add(Waypoints[0].position);
        }
    }

    // The hits come nearest first, so the first "road" hit is the nearest road surface under the laid-out point.
    private void Snap()
    {
        int count = Math.Min(_originalWaypointsData.Count, Waypoints.Count);
        for (int i = 0; i < count; i++)
        {
            Vector3 origin = _originalWaypointsData[i].position + new Vector3(0f, SnapRayHeight, 0f);
            int hits = PhysicsWorld.RaycastNonAlloc(origin, -Vector3.UnitY, SnapHits, float.PositiveInfinity,
                1 << LayerMask.MiddleCulling, QueryTriggerInteraction.Ignore);
            for (int h = 0; h < hits; h++)
            {
                if (SnapHits[h].Collider is not { } collider || !collider.GameObject.CompareTag(TagConst.ROAD)) continue;
                WaypointData w = Waypoints[i];
                w.position = SnapHits[h].Point;
                break;
            }
        }
    }

    /// <summary>The point at <paramref name="distance"/>, the unit direction 0.1 further on (zero when none) and the waypoint values there.</summary>
    public RoutePoint GetRoutePoint(float distance)
    {
        Vector3 a = GetRoutePosition(distance, out float left, out float right, out float limit);
        Vector3 b = GetRoutePosition(distance + DirectionProbe, out _, out _, out _);
        Vector3 d = b - a;
        float length = d.Length();
        Vector3 direction = length > ZeroDirection ? d / length : Vector3.Zero;
        return new RoutePoint(a, direction, left, right, limit);
    }

    /// <summary>The curve point at <paramref name="distance"/> with the waypoint values interpolated there.</summary>
    public Vector3 GetRoutePosition(float distance, out float overtakeZoneLeft, out float overtakeZoneRight, out float speedLimit)
    {
        int n = PointsCount;
        int entries = Distances.Count;
        if (n < 2 || entries == 0 || Waypoints.Count < n)
        {
            overtakeZoneLeft = overtakeZoneRight = speedLimit = 0f;
            return Points.Count > 0 ? Points[0] : Vector3.Zero;
        }
        float length = Length;
        float d = LoopedPath
            ? Math.Clamp(length > 0f ? distance - length * MathF.Floor(distance / length) : 0f, 0f, length)
            : MathF.Min(distance, length);

        int k = entries;
        for (int i = 0; i < entries; i++)
        {
            if (Distances[i] > d)
            {
                k = i;
                break;
            }
        }
        P1n = (n + k - 1) % n;
        P2n = k % n;
        float first = Distances[P1n];
        float second = Distances[k % entries];
        I = first == second ? 0f : Math.Clamp((d - first) / (second - first), 0f, 1f);

        WaypointData w1 = Waypoints[P1n], w2 = Waypoints[P2n];
        overtakeZoneLeft = w1.OvertakeZoneLeft + (w2.OvertakeZoneLeft - w1.OvertakeZoneLeft) * I;
        overtakeZoneRight = w1.OvertakeZoneRight + (w2.OvertakeZoneRight - w1.OvertakeZoneRight) * I;
        speedLimit = w1.SpeedLimit + (w2.SpeedLimit - w1.SpeedLimit) * I;

        if (LoopedPath)
        {
            P0n = (n + k - 2) % n;
            P3n = (k + 1) % n;
        }
        else
        {
            P0n = Math.Max(k - 2, 0);
            P3n = Math.Min(k + 1, Points.Count - 1);
        }
        P0 = Points[P0n];
        P1 = Points[P1n];
        P2 = Points[P2n];
        P3 = Points[P3n];
        return CatmullRom(P0, P1, P2, P3, I);
    }

    /// <summary>The uniform Catmull-Rom curve through p1 (t = 0) and p2 (t = 1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
