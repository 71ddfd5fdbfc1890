using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Race;

/// <summary>
/// The whole game booted headless with a race scene asked for, as --scene does: through the garage into the
/// running race on the real road and terrain templates.
/// </summary>
public abstract class BootedRace : GameDataTest
{
    protected readonly ScriptedInput Keys = new();
    protected GameController Game = null!;
    protected BikeController Bike = null!;

    protected BootedRace()
    {
        // A rider past the first race: the accelerate hint would hold the start at time scale 0.
        Prefs.SetInt(PrefsConst.DRIVE_HINTS_ACCELERATE_COMPLETE, 1);
        CrashSafeZone.IsInSafeZone = false;
        InputSystem.Install(Keys);
        Screen.SetHeadlessSize(1280, 720);
    }

    protected InGameSceneModel Model => Game.InGameSceneModel;
    protected GameModel State => Game.GameModel;
    protected List<RoadSegmentView> Roads => Model.roadsSegmentViews;

    /// <summary>Boots into <paramref name="scene"/> with these remote values over the defaults, until the race runs.</summary>
    protected void Boot(string scene, string? remoteJson = null)
    {
        if (remoteJson is not null) WriteFile("remote-config.json", remoteJson);
        Host.FrameSeconds = 0.02;
        GameEntry.RequestedScene = scene;
        try
        {
            GameEntry.Register();
            Host.LoadScene(MainScene.Name);
            Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == scene
                && FindController() is { GameModel.GameStatus: GameStatus.InGame }, 40), scene + " race starts");
        }
        finally
        {
            GameEntry.RequestedScene = null;
            Log.Enabled = true;
        }
        Game = GameController.Instance;
        Bike = Model.player!.bikeController!;
        Host.Step(10);
    }

    private static GameController? FindController() => EngineObject.FindFirstObjectByType<GameController>();

    /// <summary>x of a segment's root.</summary>
    protected static float RootX(RoadSegmentView road) => road.Transform.Parent!.Position.X;

    /// <summary>
    /// Puts the bike just before the trigger of the segment ahead, moving forward, and rides until the road has moved.
    /// The jump to speed would read as a crash, so the ride holds crashes off.
    /// </summary>
    protected void RideThroughNextTrigger()
    {
        int before = State.CountMoveRoad;
        RoadSegmentView next = State.NextRoad ?? Roads[0];
        Vector3 trigger = next.Model.triggerCollider!.Transform.Position;
        CrashSafeZone.IsInSafeZone = true;
        try
        {
            Place(new Vector3(trigger.X - 2f, 0.7f, trigger.Z - 1.75f), 20f);
            Assert.True(Host.RunUntil(() => State.CountMoveRoad > before, 5), "the bike's trigger entry moves the road");
            Host.Step(2);
        }
        finally
        {
            CrashSafeZone.IsInSafeZone = false;
        }
    }

    /// <summary>The bike (and its body) at a place on the road heading +x at the speed.</summary>
    protected void Place(Vector3 at, float speed)
    {
        Rigidbody rb = Bike.RB;
        Quaternion heading = Mathx.Euler(0f, 90f, 0f);
        Bike.Transform.SetPositionAndRotation(at, heading);
        rb.Position = at;
        rb.Rotation = heading;
        rb.Velocity = new Vector3(speed, 0f, 0f);
        rb.AngularVelocity = Vector3.Zero;
        PhysicsWorld.SyncTransforms();
    }
}
