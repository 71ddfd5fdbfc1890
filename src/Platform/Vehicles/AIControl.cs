using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Physics;

namespace Throttlevale.Vehicles;

/// <summary>
/// Base of a computer driver: feeds its vehicle the inputs it sets, holds a commanded <c>speed</c> and the layers
/// it watches for obstacles.
/// </summary>
public class BaseAIControl : Component, ICarControl
{
#pragma warning disable IDE1006 // the game's names
    /// <summary>Commanded travel speed, units per second.</summary>
    public float speed = 10f;

    /// <summary>Layers that count as obstacles.</summary>
    public LayerMask DetectionLayerMask = new(1 << LayerMask.Car);

    public bool isActive = true;
#pragma warning restore IDE1006

    protected float acceleration, brakeReverse, horizontal, pitch;
    protected bool handBrake, boost;

    public VehicleController? Vehicle { get; protected set; }

    public virtual float Acceleration => acceleration;
    public virtual float BrakeReverse => brakeReverse;
    public virtual float Horizontal => horizontal;
    public virtual float Pitch => pitch;
    public virtual bool HandBrake => handBrake;
    public virtual bool Boost => boost;

    /// <summary>Throttle toward the commanded speed, -1..1 (dormant drivers).</summary>
    public virtual float Vertical => acceleration - brakeReverse;

    /// <summary>Finds the vehicle and becomes its input source.</summary>
    protected override void Start()
    {
        Vehicle ??= GetComponentInParent<VehicleController>();
        if (Vehicle is not null) Vehicle.CarControl = this;
    }

    /// <summary>Sets the inputs directly (tests and simple drivers).</summary>
    public void SetInputs(float accelerationValue, float brakeReverseValue, float horizontalValue, bool handBrakeValue = false)
    {
        acceleration = accelerationValue;
        brakeReverse = brakeReverseValue;
        horizontal = horizontalValue;
        handBrake = handBrakeValue;
    }
}

/// <summary>A point along a path: where, which way, how fast, and how far a driver may dodge to either side.</summary>
public readonly record struct RoutePoint(Vector3 Position, Vector3 Direction, float SpeedLimit)
{
    public RoutePoint(Vector3 position, Vector3 direction, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
        : this(position, direction, speedLimit)
    {
        OvertakeZoneLeft = overtakeZoneLeft;
        OvertakeZoneRight = overtakeZoneRight;
    }

    public float OvertakeZoneLeft { get; init; }
    public float OvertakeZoneRight { get; init; }
}

/// <summary>A path computer drivers follow.</summary>
public interface IAIPath
{
    float Length { get; }
    bool IsLooped { get; }

    /// <summary>The point at this distance along the path.</summary>
    RoutePoint GetRoutePoint(float distance);

    /// <summary>Driving configuration carried by the path, if any.</summary>
    BaseAIConfig? Config { get; }
}

/// <summary>Paths in creation order; the first is the default for drivers without one.</summary>
public static class AIPaths
{
    private static readonly List<IAIPath> All = [];

    static AIPaths()
    {
        EngineRuntime.Resetting += All.Clear;
    }

    public static IAIPath? FirstPath => All.Count > 0 ? All[0] : null;

    public static void Register(IAIPath path)
    {
        if (!All.Contains(path)) All.Add(path);
    }

    public static void Unregister(IAIPath path) => All.Remove(path);

    /// <summary>Forgets every path.</summary>
    public static void Clear() => All.Clear();
}

/// <summary>How a positioning driver aims along its path.</summary>
public class BaseAIConfig
{
    /// <summary>How far ahead of the progress point the target point lies.</summary>
    public float OffsetToTargetPoint { get; set; } = 5f;

    /// <summary>Extra look-ahead per unit of speed.</summary>
    public float SpeedFactorToTargetPoint { get; set; } = 0.5f;
}

/// <summary>
/// A driver that tracks its progress along an <see cref="IAIPath"/>: at start it takes the nearest path point, and
/// each physics step moves the progress on while that point lies behind the car.
/// </summary>
public class PositioningAIControl : BaseAIControl
{
    private const float SampleStep = 0.5f;

    public IAIPath? AIPath { get; set; }
    public BaseAIConfig? BaseAIConfig { get; set; }

#pragma warning disable IDE1006 // the game's name
    /// <summary>The car's vision trigger (set in the car template).</summary>
    public Component? carVision;
#pragma warning restore IDE1006

    public float ProgressDistance { get; set; }
    public RoutePoint ProgressPoint { get; protected set; }

    /// <summary>Never on a looped path; else once the progress reaches the path's length.</summary>
    public bool Finished => AIPath is { IsLooped: false } p && ProgressDistance >= p.Length;

    protected override void Start()
    {
        base.Start();
        AIPath ??= AIPaths.FirstPath;
        if (AIPath is null)
        {
            Log.Error("AIPath not found");
            Enabled = false;
            return;
        }
        BaseAIConfig ??= AIPath.Config;
        if (BaseAIConfig is null)
        {
            Log.Error("AIConfig not found");
            Enabled = false;
            return;
        }
        ProgressDistance = NearestDistance(AIPath, Transform.Position);
        ProgressPoint = AIPath.GetRoutePoint(ProgressDistance);
    }

    protected override void FixedUpdate()
    {
        IAIPath? path = AIPath;
        if (path is null) return;
        float carSpeed = Vehicle?.CurrentSpeed ?? 0f;
        float advance = MathF.Max(carSpeed * Time.DeltaTime, SampleStep);
        // Bounded so that a car far past the path's end cannot spin here.
        for (int guard = 0; guard < 1000 && IsBehind(ProgressPoint); guard++)
        {
            if (!path.IsLooped && ProgressDistance >= path.Length) break;
            ProgressDistance += advance;
            ProgressPoint = path.GetRoutePoint(ProgressDistance);
        }
    }

    private bool IsBehind(RoutePoint point)
    {
        Vector3 toPoint = point.Position - Transform.Position;
        return Vector3.Dot(point.Direction, toPoint) < 0f;
    }

    /// <summary>Distance along the path of the point nearest to <paramref name="position"/>, sampled every 0.5 units.</summary>
    internal static float NearestDistance(IAIPath path, Vector3 position)
    {
        float best = 0f, bestSq = float.PositiveInfinity;
        for (float d = 0f; d <= path.Length; d += SampleStep)
        {
            float sq = Vector3.DistanceSquared(path.GetRoutePoint(d).Position, position);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = d;
            }
        }
        return best;
    }
}
