using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>
/// A waypoint path of one lane: cached waypoint positions and cumulative distances, queried along a uniform
/// Catmull-Rom curve.
/// </summary>
public class AIPath : Component, IAIPath
{
#pragma warning disable IDE1006 // the game's names
    public bool _allowChangePath = true;
    public float _changePathOffset = -1f;
#pragma warning restore IDE1006
    public bool LoopedPath = true;
    public float MaxSpeedLimit = 150f;
    public BaseAIConfig? AIConfigAsset;
    public List<WaypointData> Waypoints = [];
    public int PointsCount;
    public List<Vector3> Points = [];
    public List<float> Distances = [];

    public float Length { get; private set; }
    public bool IsLooped => LoopedPath;
    public BaseAIConfig? Config => AIConfigAsset;
    public float ChangePathOffset => _changePathOffset;

    /// <summary>Whether cars may change lanes on this path.</summary>
    public bool AllowChangePath => _allowChangePath;

    protected override void Awake() => Initialize(false);

    public void ReInitialize() => Initialize(false);

    /// <summary>Registers the path and rebuilds the cache.</summary>
    public void Initialize(bool snap)
    {
        AIPaths.Register(this);
        if (Waypoints.Count < 2) return;
        Points.Clear();
        Distances.Clear();
        int n = Waypoints.Count;
        float s = 0f;
        for (int i = 0; i < n; i++)
        {
            Points.Add(Waypoints[i].position);
            Distances.Add(s);
            s += Vector3.Distance(Waypoints[i].position, Waypoints[(i + 1) % n].position);
        }
        if (LoopedPath)
        {
            Distances.Add(s);
            Points.Add(Waypoints[0].position);
        }
        Length = Distances[^1];
        PointsCount = n;
    }

    public RoutePoint GetRoutePoint(float distance)
    {
        Vector3 a = GetRoutePosition(distance, out _, out _, out float limit);
        Vector3 b = GetRoutePosition(distance + 0.1f, out _, out _, out _);
        Vector3 d = b - a;
        float length = d.Length();
        return new RoutePoint(a, length > 1e-5f ? d / length : Vector3.Zero, limit);
    }

    public Vector3 GetRoutePosition(float distance, out float overtakeZoneLeft, out float overtakeZoneRight, out float speedLimit)
    {
        overtakeZoneLeft = overtakeZoneRight = speedLimit = 0f;
        int n = PointsCount;
        if (n < 2 || Distances.Count == 0) return Vector3.Zero;
        float d = LoopedPath ? Math.Clamp(distance - Length * MathF.Floor(distance / Length), 0f, Length) : MathF.Min(distance, Length);
        int count = Distances.Count;
        int k = count;
        for (int i = 0; i < count; i++)
        {
            if (Distances[i] > d)
            {
                k = i;
                break;
            }
        }
        int p1 = (n + k - 1) % n, p2 = k % n;
        float first = Distances[p1], second = Distances[k % count];
        float t = first == second ? 0f : Math.Clamp((d - first) / (second - first), 0f, 1f);
        WaypointData w1 = Waypoints[p1], w2 = Waypoints[p2];
        overtakeZoneLeft = w1.OvertakeZoneLeft + (w2.OvertakeZoneLeft - w1.OvertakeZoneLeft) * t;
        overtakeZoneRight = w1.OvertakeZoneRight + (w2.OvertakeZoneRight - w1.OvertakeZoneRight) * t;
        speedLimit = w1.SpeedLimit + (w2.SpeedLimit - w1.SpeedLimit) * t;
        int p0, p3;
        if (LoopedPath)
        {
            p0 = (n + k - 2) % n;
            p3 = (k + 1) % n;
        }
        else
        {
            p0 = Math.Max(k - 2, 0);
            p3 = Math.Min(k + 1, Points.Count - 1);
        }
        return CatmullRom(Points[p0], Points[p1], Points[p2], Points[p3], t);
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    protected override void OnDestroy() => AIPaths.Unregister(this);
}
