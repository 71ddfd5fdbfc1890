using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>The race status and the counters of the road and terrain streaming.</summary>
public class GameModel
{
    /// <summary>Raised by every <see cref="SetGameStatus"/>, also when the status does not change.</summary>
    public static event Action<GameStatus>? OnGameStatusChanged;

    static GameModel()
    {
        EngineRuntime.Resetting += () => OnGameStatusChanged = null;
    }

    public GameStatus GameStatus { get; set; }

    /// <summary>Base of the screens' sorting orders; never changed.</summary>
    public int CounterSortingOrder { get; set; }

    /// <summary>The road segment whose trigger the bike entered last.</summary>
    public RoadSegmentView? CurrentRoad { get; set; }

    public RoadSegmentView? NextRoad { get; set; }

    /// <summary>The routine that re-enables the next segment's trigger.</summary>
    public Routine? NextRoadTrigger { get; set; }

    public int CountMoveRoad { get; set; }

    /// <summary><see cref="CountMoveRoad"/> at the last world shift.</summary>
    public int ResetOffset { get; set; }

    /// <summary>x of the road segment placed furthest ahead.</summary>
    public float LastSegmentXPos { get; set; }

    public TerrainSegmentModel? LastTerrain { get; set; }

    public int CountMoveTerrain { get; set; }

    public Vector3 LastTriggerPosition { get; set; }

    /// <summary>Running number of the traffic cars placed in this race.</summary>
    public int CarIndex { get; set; }

    public void SetGameStatus(GameStatus status)
    {
        GameStatus = status;
        OnGameStatusChanged?.Invoke(status);
    }

    /// <summary>Resets the race state without raising the status event; <see cref="LastSegmentXPos"/> keeps its value.</summary>
    public void Clear()
    {
        GameStatus = GameStatus.None;
        CounterSortingOrder = 0;
        CountMoveRoad = 0;
        ResetOffset = 0;
        CountMoveTerrain = 0;
        CarIndex = 0;
        CurrentRoad = null;
        NextRoad = null;
        NextRoadTrigger = null;
        LastTerrain = null;
        LastTriggerPosition = Vector3.Zero;
    }
}
