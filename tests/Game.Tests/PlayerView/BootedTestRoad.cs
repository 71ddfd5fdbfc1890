using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.PlayerView;

/// <summary>The whole game booted headless into "test-road", with the context and the bike's player view registered.</summary>
public abstract class BootedTestRoad : GameDataTest
{
    protected readonly ScriptedInput Keys = new();
    protected readonly List<(EventGlobal Event, EndGameData? Data)> Losses = [];
    protected IEventDispatcher<EventGlobal> Dispatcher = null!;
    protected BikeController Bike = null!;
    protected PlayerControllerView View = null!;
    protected GameController Game = null!;

    protected BootedTestRoad()
    {
        // A rider past the first race: the accelerate hint would hold the start at time scale 0.
        Prefs.SetInt(PrefsConst.DRIVE_HINTS_ACCELERATE_COMPLETE, 1);
        CrashSafeZone.IsInSafeZone = false;
        InputSystem.Install(Keys);
        Screen.SetHeadlessSize(1280, 720);
    }

    protected void Boot()
    {
        Host.FrameSeconds = 0.02;
        GameEntry.RequestedScene = TestRoadScene.Name;
        try
        {
            GameEntry.Register();
            Host.LoadScene(MainScene.Name);
            Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == TestRoadScene.Name
                && EngineObject.FindFirstObjectByType<PlayerControllerMediator>() is { IsEnable: true }, 15), "test-road boots with the context");
        }
        finally
        {
            GameEntry.RequestedScene = null;
            Log.Enabled = true;
        }
        Bike = Assert.Single(EngineObject.FindObjectsByType<BikeController>());
        View = Bike.GetComponent<PlayerControllerView>()!;
        Game = GameController.Instance;
        Dispatcher = ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!;
        foreach (EventGlobal e in new[] { EventGlobal.E_Continue, EventGlobal.E_GameOver })
        {
            EventGlobal heard = e;
            Dispatcher.AddListener(e, evt => Losses.Add((heard, evt.Data as EndGameData)));
        }
        Host.Step(50); // settles on its springs
    }

    /// <summary>The main player of the run.</summary>
    protected PlayerModel Player => Game.PlayersHolderModel.MainPlayer!;

    /// <summary>Moves the bike (and its body) to a place on the road, heading +X, at rest.</summary>
    protected void Place(Vector3 at)
    {
        Rigidbody rb = Bike.BikeRigidbody;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Bike.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, 90f, 0f));
        rb.Position = at;
        rb.Rotation = Mathx.Euler(0f, 90f, 0f);
        PhysicsWorld.SyncTransforms();
    }

    /// <summary>Rides full throttle in the lane of the first obstacle until a loss is dispatched.</summary>
    protected float RideIntoObstacle()
    {
        Place(TestRoadRider.CrashStart);
        Keys.Press(Key.W);
        float speed = 0f;
        Assert.True(Host.RunUntil(() =>
        {
            if (!Bike.IsCrash) speed = Bike.CurrentSpeed;
            return Losses.Count > 0;
        }, 20), $"a loss is dispatched (crash {Bike.IsCrash}, x {Bike.Transform.Position.X:0.0})");
        Keys.Release(Key.W);
        return speed;
    }

    protected Camera CrashCamera => GameObject.FindWithTag(TagConst.CRASH_CAMERA, includeInactive: true)!.GetComponent<Camera>()!;
}
