/*
 * Ends a race by dispatching E_GameOver and follows what comes before the result screen. A won
 * mission with the switch on must show the finish view and fireworks, lower the bike's sound, and
 * dispatch E_MissionComplete about three seconds later, after which the result screen opens. In
 * the other cases no interlude may start, so the test waits past that time and checks that nothing
 * happened.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Race;

namespace Throttlevale.Game.Tests.Overlays;

/// <summary>The mission-finish interlude between a won mission and its result screen, on the booted race.</summary>
public sealed class MissionFinishTests : BootedRaceHud
{
    [Theory]
    [InlineData(RaceType.Challenge, true, true, true)]
    [InlineData(RaceType.Career, true, true, true)]
    [InlineData(RaceType.Challenge, true, false, false)] // the remote switch off
    [InlineData(RaceType.Career, false, true, false)]    // lost
    [InlineData(RaceType.Challenge, false, true, false)]
    public void A_won_mission_plays_three_seconds_of_fireworks_then_its_result_screen_with_the_bike_muted(
        RaceType raceType, bool won, bool enabled, bool interlude)
    {
        BootRace(raceType);
        Game.InGameSceneModel.player = View;
        UIController.Instance.IsMissionFinishEnabled = enabled;
        Game.GameModel.SetGameStatus(GameStatus.GameEnd);
        // Holds the time of each completion, so one list proves both the delay and that it comes
        // once.
        var completions = new List<double>();
        Dispatcher.AddListener(EventGlobal.E_MissionComplete, () => completions.Add(Host.Elapsed));
        float volume = View.carSfx!.VolumeFactor;

        double t0 = Host.Elapsed;
        // The third argument is the win; the other flags stay the same in every case.
        Dispatcher.Dispatch(EventGlobal.E_GameOver, new EndGameData(false, false, won, true, true));
        Host.Step();
        MissionFinishView? finish = EngineObject.FindFirstObjectByType<MissionFinishView>();
        if (!interlude)
        {
            Assert.Null(finish);
            // Longer than the three-second interlude, so a late completion would be caught.
            Host.RunSeconds(3.5);
            Assert.Empty(completions);
            Assert.False(View.bikeController!.fireworks!.ActiveSelf);
            Assert.Equal(volume, View.carSfx.VolumeFactor);
            return;
        }

        Assert.True(finish!.GameObject.ActiveSelf);
        Assert.True(View.bikeController!.fireworks!.ActiveSelf);
        Graphics.ParticleSystem[] shells = View.bikeController.fireworks.GetComponentsInChildren<Graphics.ParticleSystem>();
        Assert.True(shells.Length >= 3, "shells under the fireworks");
        Host.RunSeconds(0.5);
        Assert.Contains(shells, p => p.IsPlaying && p.ParticleCount > 0);
        Assert.All(shells, p => Assert.True(p.Transform.Position.Y > View.Transform.Position.Y + 4f, "bursts above the bike"));
        // During the interlude the sound is scaled from the volume read before the end, not set to
        // a fixed level.
        Assert.Equal(volume * MissionFinishMediator.VolumeDown, View.carSfx.VolumeFactor, 4);
        Assert.True(Host.RunUntil(() => completions.Count > 0, 5), "the mission completes");
        Assert.InRange(completions[0] - t0, 2.98, 3.06);
        // Another second for a repeated completion to show itself.
        Host.RunSeconds(1);
        Assert.Single(completions);
        Assert.False(finish.GameObject.ActiveSelf);
        // The volume factor is back at its old value while the mute is a separate flag, so the
        // bike is silent without losing its level.
        Assert.Equal(volume, View.carSfx.VolumeFactor, 4);
        Assert.True(View.carSfx.IsMuted);
        Assert.True(View.bikeController!.fireworks!.ActiveSelf); // until the next start
        // Career wins end on their own screen. The check below compares exact types, so a derived
        // screen would not count.
        Type result = raceType == RaceType.Career ? typeof(CareerGameOverScreenView) : typeof(MissionGameOverScreenView);
        Assert.Contains(EngineObject.FindObjectsByType<DialogScreenView>(), v => v.GetType() == result && v.GameObject.ActiveSelf);
    }
}
