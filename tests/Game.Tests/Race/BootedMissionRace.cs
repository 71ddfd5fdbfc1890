/*
 * Boots the game into the garage, starts a timed race by pressing the real Play button, and leaves
 * the running race's objects in fields for derived tests. BootMission must run first, as it fills
 * those fields and PressPlay needs the dispatcher it finds. Afterwards UntilTimerRuns waits out
 * the countdown, HoldAt sets the bike at a chosen progress, and Ends and Sent show which events
 * and analytics followed.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Physics;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Race;

/// <summary>
/// A timed race started as the player starts one: the game booted into the garage, then Play on the career map
/// (career) or on the race type screen (challenge), until the race runs. Continue and game-over payloads and the
/// analytics are recorded.
/// </summary>
public abstract class BootedMissionRace : BootedRace
{
    protected IEventDispatcher<EventGlobal> Dispatcher = null!;
    protected RecordedAnalytics Analytics = null!;
    protected GameHUDView Hud = null!;
    protected GameHUDMediator HudLogic = null!;
    /// <summary>
    /// Filled by the listeners BootMission adds. Data is null when the event carried no
    /// EndGameData, and At is the host's elapsed time when it was heard.
    /// </summary>
    protected readonly List<(EventGlobal Event, EndGameData? Data, double At)> Ends = [];

    protected void BootMission(RaceType raceType, string? remoteJson = null)
    {
        if (remoteJson is not null) WriteFile("remote-config.json", remoteJson);
        Host.FrameSeconds = 0.02;
        try
        {
            GameEntry.Register();
            Host.LoadScene(MainScene.Name);
            Prefs.SetString(PrefsConst.DAILY_GIFT_DATE, GameClock.UtcNow.ToUnixTime());
            Assert.True(Host.RunUntil(() => UIController.Instance is { IsInit: true } && GameController.Instance is not null
                && Array.IndexOf(Breadcrumbs.Recent(), GameController.BreadcrumbGameServices) >= 0, 20), "the garage opens");
            Host.Step(12);
            Dispatcher = ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!;
            // Installed before Play is pressed, so that what the press and the race start send is
            // recorded too.
            Analytics = RecordedAnalytics.Install();
            PressPlay(raceType);
            Assert.True(Host.RunUntil(() => RaceScenes.IsRaceScene(SceneManager.ActiveScene.Name)
                && EngineObject.FindFirstObjectByType<GameController>() is { GameModel.GameStatus: GameStatus.InGame }, 40), raceType + " race starts");
        }
        finally
        {
            // Runs on a failed assertion as well, so logging is on whichever way the boot ends.
            Log.Enabled = true;
        }
        // Read only now: the garage already had a GameController instance, so an earlier read
        // could give one that does not belong to the race.
        Game = GameController.Instance;
        Bike = Model.player!.bikeController!;
        Hud = EngineObject.FindFirstObjectByType<GameHUDView>()!;
        HudLogic = Hud.GetComponent<GameHUDMediator>()!;
        foreach (EventGlobal e in new[] { EventGlobal.E_Continue, EventGlobal.E_GameOver })
        {
            EventGlobal heard = e;
            Dispatcher.AddListener(e, evt => Ends.Add((heard, evt.Data as EndGameData, Host.Elapsed)));
        }
    }

    private void PressPlay(RaceType raceType)
    {
        // Only Career is told apart. Any other race type goes through the race type screen with
        // the challenge toggle on.
        if (raceType == RaceType.Career)
        {
            UIController.SetRaceType(RaceType.Career);
            Dispatcher.Dispatch(EventGlobal.E_CareerMap);
            Host.Step(2);
            Press(EngineObject.FindFirstObjectByType<CareerMapView>()!.PlayBtn);
            return;
        }
        Dispatcher.Dispatch(EventGlobal.E_RaceType);
        Host.Step(2);
        RaceTypeScreenView screen = EngineObject.FindFirstObjectByType<RaceTypeScreenView>()!;
        screen.ChallengeToggle.IsOn = true;
        Press(screen.PlayBtn);
    }

    private void Press(Button button)
    {
        // A button the player could not use fails here by name, instead of as a race that does not
        // start.
        Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), button.GameObject.Name + " can be pressed");
        button.Press();
        Host.Step();
    }

    /// <summary>Runs until the countdown has ended and the mission timer runs.</summary>
    protected void UntilTimerRuns() =>
        Assert.True(Host.RunUntil(() => HudLogic.IsMissionSetup, 6), "the countdown ends and the mission timer starts");

    /// <summary>Holds the bike still at this distance from the start (no traffic, no crash).</summary>
    protected void HoldAt(float progress)
    {
        // Takes the HUD's reset offset off again: with the start at x 0, progress 500 and an
        // offset of 200, the bike stands at x 300.
        float x = Model.startPosition!.Position.X + progress - HudLogic.ResetOffset;
        System.Numerics.Vector3 at = new(x, 0.7f, Bike.Transform.Position.Z);
        // A kinematic body is not moved by gravity or forces, so the bike stays put. Transform and
        // body get the same position before the sync, so the two agree.
        Bike.BikeRigidbody.IsKinematic = true;
        Bike.Transform.Position = at;
        Bike.BikeRigidbody.Position = at;
        PhysicsWorld.SyncTransforms();
    }

    /// <summary>
    /// One parameter string per recorded event of that exact name, in the order of recording; empty
    /// if none was sent.
    /// </summary>
    protected string[] Sent(string name) =>
        Analytics.Events.Where(e => e.EventID == name).Select(RecordedAnalytics.ParametersOf).ToArray();
}
