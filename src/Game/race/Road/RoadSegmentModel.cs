using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Race;

/// <summary>The data of one road segment, set in its template: root, trigger, variants and their lanes.</summary>
public class RoadSegmentModel
{
    /// <summary>The segment length along x.</summary>
    public const float SegmentLength = 512f;

#pragma warning disable IDE1006 // the game's names
    public int roadIndex;
    public Transform? road;
    public MeshRenderer? meshRenderer;
    public Collider? triggerCollider;
    public Vector3 offset;
    public AllLines[]? allTrafficLines;
    public GameObject?[]? roadViews;
    public TrafficLine[]? traficLines;
    public TrafficLine[]? systemRoadPaths;
    public TrafficLine actualSystemTrafficLine;
    public Vector3 StartPosition;
    public List<TrafficAIView>? CurrentTrafic;
    public float DistanceToTrigger;
#pragma warning restore IDE1006

    public float Lenght => SegmentLength;
    public Vector3 LenghtOffset => new(SegmentLength, 0f, 0f);
    public Transform? Transform => road;
    public MeshRenderer? MeshRenderer => meshRenderer;
    public Vector3 Offset => offset;
    public AllLines[]? AllTrafficLines => allTrafficLines;
    public GameObject?[]? RoadViews => roadViews;
    public TrafficLine[]? TraficLines => traficLines;
    public TrafficLine[]? SystemRoadPaths => systemRoadPaths;
    public TrafficLine ActualSystemTrafficLine => actualSystemTrafficLine;
    public Collider? TriggerCollider => triggerCollider;

    /// <summary>Forgets the cars placed on the segment in the last race.</summary>
    public void ClearForNewGame() => CurrentTrafic?.Clear();

    public void SetTrafficLines(TrafficLine[]? lines) => traficLines = lines;
    public void SetSystemRoadPath(TrafficLine line) => actualSystemTrafficLine = line;
    public void SetRoadIndex(int index) => roadIndex = index;

    /// <summary>The lanes of one visual variant.</summary>
    public class AllLines
    {
#pragma warning disable IDE1006 // the game's name
        public TrafficLine[] lines = [];
#pragma warning restore IDE1006
    }

    /// <summary>One lane: its waypoint path and the edited direction.</summary>
    public struct TrafficLine
    {
#pragma warning disable IDE1006 // the game's names
        public AIPath? path;
        public Vector2 direction;
#pragma warning restore IDE1006

        public TrafficLine(AIPath? path, Vector2 direction)
        {
            this.path = path;
            this.direction = direction;
        }

        /// <summary>The node of the path's first waypoint; none without a path or waypoints.</summary>
        public readonly Transform? PathPointStart => path is { IsDestroyed: false } p && p.Waypoints.Count > 0 ? p.Waypoints[0].Point : null;

        /// <summary>The node of the path's second waypoint; none with fewer than two.</summary>
        public readonly Transform? PathPointEnd => path is { IsDestroyed: false } p && p.Waypoints.Count > 1 ? p.Waypoints[1].Point : null;
    }
}
