using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>One waypoint of an <see cref="AIPath"/>: its object and the values that apply there.</summary>
public struct WaypointData
{
#pragma warning disable IDE1006 // the game's names
    public Transform? Point;
    public float OvertakeZoneLeft;
    public float OvertakeZoneRight;
    public float SpeedLimit;
#pragma warning restore IDE1006

    public WaypointData(Transform? point, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
    {
        Point = point;
        OvertakeZoneLeft = overtakeZoneLeft;
        OvertakeZoneRight = overtakeZoneRight;
        SpeedLimit = speedLimit;
    }

    /// <summary>World position of the waypoint object (zero without one); setting it moves the object.</summary>
    public readonly Vector3 position
    {
        get => Point is { IsDestroyed: false } p ? p.Position : Vector3.Zero;
        set
        {
            if (Point is { IsDestroyed: false } p) p.Position = value;
        }
    }

    public readonly Vector3 localPosition => Point is { IsDestroyed: false } p ? p.LocalPosition : Vector3.Zero;
}
