using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Race;

namespace Throttlevale.Game.Tests.Overlays;

/// <summary>The pause's way home from the real race: the race taken down a piece a frame, then the garage.</summary>
public sealed class PauseHomeTests : BootedRace
{
    [Fact]
    public void Home_hides_the_race_takes_it_down_one_piece_a_frame_and_opens_the_garage_on_its_home()
    {
        Boot("highway");
        RecordedAnalytics analytics = RecordedAnalytics.Install();
        IEventDispatcher<EventGlobal> dispatcher = ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!;
        UIController.Instance.FirstScreen = FirstScreen.Garage;
        dispatcher.Dispatch(EventGlobal.E_PauseGame);
        Host.Step();
        PauseGameView view = EngineObject.FindFirstObjectByType<PauseGameView>()!;
        List<RoadSegmentView> roads = [.. Model.roadsSegmentViews];
        int pieces = roads.Count + Model.terrainSegmentView.Count(t => t is not null);
        Assert.True(roads.Count >= 2);

        view.RouteSectionBtn.Press();
        view.GetComponent<PauseGameMediator>()!.HomeHandler(); // a second press does nothing more
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(FirstScreen.MainMenu, UIController.Instance.FirstScreen);
        Assert.Single(analytics.Names, n => n == "btn_game_paused_home");
        Host.Step();
        Assert.False(Bike.GameObject.ActiveSelf);
        Assert.False(EngineObject.FindFirstObjectByType<GameHUDMediator>(includeInactive: true)!.GameObject.ActiveSelf);
        Assert.True(view.GameObject.ActiveSelf); // the screen stays while the race goes

        // One road segment a frame, then one terrain tile a frame.
        Assert.Equal(roads.Count - 1, roads.Count(r => r.IsAlive()));
        Host.Step();
        Assert.Equal(roads.Count - 2, roads.Count(r => r.IsAlive()));
        Host.Step(pieces);
        Assert.DoesNotContain(roads, r => r.IsAlive());
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneConst.Garage, 20), "the garage loads");
        Assert.Equal(0, analytics.Names.Count(n => n == "btn_game_paused_restart"));
    }
}
