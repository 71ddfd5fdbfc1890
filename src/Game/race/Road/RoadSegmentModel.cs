using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>One road segment's data: its root, lanes and the traffic placed on it.</summary>
[Serializable]
public class RoadSegmentModel
{
#pragma warning disable IDE1006 // the game's names
    public int roadIndex;
    public Transform? road;
    public TrafficLine[]? traficLines;
    public List<TrafficAIView>? CurrentTrafic;
#pragma warning restore IDE1006

    public const float Lenght = 512f;

    public Transform? Transform => road;
    public TrafficLine[]? TraficLines => traficLines;

    /// <summary>Empties the traffic list when it exists.</summary>
    public void ClearForNewGame() => CurrentTrafic?.Clear();

    public void SetTrafficLines(TrafficLine[]? lines) => traficLines = lines;

    /// <summary>One lane: its waypoint path.</summary>
    [Serializable]
    public struct TrafficLine
    {
#pragma warning disable IDE1006
        public AIPath? path;
        public Vector2 direction;
#pragma warning restore IDE1006

        /// <summary>The node of the path's first waypoint; none without a path or waypoints.</summary>
        public readonly Transform? PathPointStart =>
            path is { IsDestroyed: false } p && p.Waypoints.Count > 0 ? p.Waypoints[0].Point : null;
    }
}
