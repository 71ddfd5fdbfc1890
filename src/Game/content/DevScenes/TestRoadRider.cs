using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>
/// The rider of "test-road": the race set-up's bike step (the whole <see cref="GameController.SetupBike"/> once the
/// game has booted, else its bike part), and the crash run that rides full throttle into the first obstacle.
/// </summary>
public static class TestRoadRider
{
    /// <summary>Environment variable that asks for the crash run when <see cref="CrashRun"/> is not set ("1" or "true").</summary>
    public const string CrashVariable = "THROTTLEVALE_TEST_ROAD_CRASH";

    /// <summary>Where the crash run starts: the lane of the first obstacle.</summary>
    public static readonly Vector3 CrashStart = new(0f, 0.7f, 1.75f);

    static TestRoadRider()
    {
        EngineRuntime.Resetting += () => CrashRun = null;
    }

    /// <summary>Ride into the first obstacle; null reads <see cref="CrashVariable"/>.</summary>
    public static bool? CrashRun { get; set; }

    public static bool IsCrashRun
    {
        get
        {
            if (CrashRun is { } set) return set;
            string? asked = Environment.GetEnvironmentVariable(CrashVariable);
            return asked is "1" || string.Equals(asked, "true", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>Puts the rider, hands and crash camera on the bike; <paramref name="camera"/> is the race camera.</summary>
    public static void Setup(BikeController bike, Camera camera)
    {
        if (bike.GetComponent<PlayerControllerView>() is not { } view) return;
        GameController? game = EngineObject.FindFirstObjectByType<GameController>();
        if (game is not null && game.InGameSceneModel is { } model) game.SetupBike(bike.GameObject, model);
        else GameController.PrepareBike(view, Resources.LoadTemplate(RiderTemplates.Rider), Resources.LoadTemplate(RiderTemplates.RiderHands));
        // Built in the same scene: found by reference, not by the finds.
        view.SetupCameras(view.CrashCamera?.GameObject, camera);
        // Seen from the chase camera: the first-person hands stay hidden.
        if (view.firstHandsHolder is { } holder)
            foreach (MeshRenderer r in holder.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = false;

        if (!IsCrashRun) return;
        bike.Transform.Position = CrashStart;
        // A mission race: the crash goes through the continue validation, which throws the rider.
        UIController.RaceType = RaceType.Challenge;
        bike.GameObject.AddComponent<TestRoadCrashDriver>().View = view;
    }
}

/// <summary>Holds full throttle until the crash; without the game's flow it ends the run itself as the validation would.</summary>
public sealed class TestRoadCrashDriver : Component
{
    private const float ThrowAfter = 0.1f;

    public PlayerControllerView? View { get; set; }

    private float _crashedFor;

    protected override void LateUpdate()
    {
        if (!View.IsAlive() || View.bikeController is not { } bike || !bike.IsAlive()) return;
        if (bike.CarControl is InputHolder holder && !bike.IsCrash) holder.Acceleration = 1f;
        if (!bike.IsCrash || View.Ragdoll is not { } ragdoll || ragdoll.IsCrashed) return;
        _crashedFor += Time.DeltaTime;
        if (_crashedFor < ThrowAfter) return;
        View.SetCrashCamera(true);
        View.SetRugdoll(true, GameController.CrashSpeed(View));
    }
}
