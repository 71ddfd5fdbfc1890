using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>Bringing the crashed rider back after a bought continue.</summary>
public sealed partial class GameController
{
    public const string LogNoLanes = "RecoveryPlayer: the current road segment has no lanes";

    /// <summary>
    /// Revives the crashed player after a continue: the vehicle reset and restored, ragdoll, crash camera and pause
    /// off, the bike put back at the average of the current segment's lanes at its distance along the road, with the
    /// start point's rotation, and the race running again.
    /// </summary>
    public void RecoveryPlayer()
    {
        PlayerControllerView? view = InGameSceneModel.player;
        CarController? vehicle = view.IsAlive() ? (view!.bikeController.IsAlive() ? view.bikeController : view.carController) : null;
        if (vehicle.IsAlive())
        {
            vehicle!.ResetVehicle();
            vehicle.RestoreVehicle();
        }
        if (view.IsAlive())
        {
            view!.SetRugdoll(false, 0f);
            view.SetCrashCamera(false);
        }
        UIController.Instance.SetPause(false);
        Transform? start = InGameSceneModel.startPosition;
        if (vehicle.IsAlive() && RecoveryPosition(view!, vehicle!, start) is { } at)
        {
            Quaternion rotation = start.IsAlive() ? start!.Rotation : vehicle!.Transform.Rotation;
            vehicle!.Transform.SetPositionAndRotation(at, rotation);
            vehicle.RB.Position = at;
            vehicle.RB.Rotation = rotation;
            PhysicsWorld.SyncTransforms();
        }
        GameModel.SetGameStatus(GameStatus.InGame);
    }

    /// <summary>
    /// The average of the current segment's lane points at d along each lane, d being how far the vehicle's previous
    /// position is past the first lane's start on x, lifted as high above the road as the start point stands above
    /// the first lane's start (the lane points lie on the road, the bike's origin does not); null (a warning) when
    /// there is no segment with lanes, as on the development roads.
    /// </summary>
    public static Vector3? RecoveryPosition(PlayerControllerView view, CarController vehicle, Transform? start)
    {
        RoadSegmentModel.TrafficLine[]? lanes = view.currentRoadSegmentView.IsAlive() ? view.currentRoadSegmentView!.Model.traficLines : null;
        if (lanes is null || lanes.Length == 0 || lanes[0].PathPointStart is not { } first)
        {
            Log.Warning(LogNoLanes);
            return null;
        }
        float d = MathF.Abs(vehicle.PreviousPosition.X - first.Position.X);
        Vector3 sum = Vector3.Zero;
        int count = 0;
        foreach (RoadSegmentModel.TrafficLine lane in lanes)
        {
            if (!lane.path.IsAlive()) continue;
            sum += lane.path!.GetRoutePoint(d).Position;
            count++;
        }
        if (count == 0) return null;
        float lift = start.IsAlive() ? start!.Position.Y - first.Position.Y : 0f;
        return sum / count + new Vector3(0f, lift, 0f);
    }
}
