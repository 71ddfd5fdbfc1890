/*
 * Checks what the garage set-up announces, what it leaves behind and which bikes it ends up with.
 * The first-screen cases replace the shared controller's dispatcher with a recording one, set the
 * home flag and the first screen, then compare the recorded events and the new screen. The bike
 * case puts a remote list and a saved list in place before the set-up routine runs over several
 * frames and merges them.
 */
using System.Reflection;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Boot;

/// <summary>The garage set-up's first-screen choice and its garage bike list.</summary>
public sealed class GarageSetupTests : GameDataTest
{
    private readonly List<EventGlobal> _heard = [];

    /// <summary>
    /// Listens to every EventGlobal value, not just the expected one, so a stray extra event also
    /// lands in the recorded list. The controller is a shared instance, so each test must give it a
    /// fresh dispatcher before calling the set-up.
    /// </summary>
    private GameController Controller()
    {
        var dispatcher = new EventDispatcher<EventGlobal>();
        foreach (EventGlobal e in Enum.GetValues<EventGlobal>())
        {
            EventGlobal heard = e;
            dispatcher.AddListener(e, () => _heard.Add(heard));
        }
        GameController controller = GameController.Instance;
        controller.SetDispatcherAndExecutor(dispatcher, null!);
        return controller;
    }

    /// <summary>
    /// With the home flag on, Career and Garage raise different events but both end at
    /// MainMenuGarage. With it off, only Garage keeps its own screen; Career and MainMenuGarage
    /// both end at MainMenu.
    /// </summary>
    [Theory]
    [InlineData(true, FirstScreen.Career, EventGlobal.E_GarageMainMenuCareerStart, FirstScreen.MainMenuGarage)]
    [InlineData(true, FirstScreen.Garage, EventGlobal.E_GarageMainMenuSceneStart, FirstScreen.MainMenuGarage)]
    [InlineData(false, FirstScreen.Garage, EventGlobal.E_GarageSceneStartGarage, FirstScreen.Garage)]
    [InlineData(false, FirstScreen.Career, EventGlobal.E_GarageSceneStart, FirstScreen.MainMenu)]
    [InlineData(false, FirstScreen.MainMenuGarage, EventGlobal.E_GarageSceneStart, FirstScreen.MainMenu)]
    public void The_first_screen_event_follows_the_home_flag_and_the_first_screen(bool homeAsGarage, FirstScreen before, EventGlobal expected, FirstScreen after)
    {
        GameController controller = Controller();
        UIController ui = UIController.Instance;
        // The field is private, so it is set by its name in a string; renaming the field breaks
        // this line at run time, not at compile time.
        typeof(UIController).GetField("isHomeAsGarage", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(ui, homeAsGarage);
        ui.FirstScreen = before;

        controller.SetupGarage();

        // Comparing the whole list proves that exactly one event was raised.
        Assert.Equal([expected], _heard);
        Assert.Equal(after, ui.FirstScreen);
    }

    [Fact]
    public void The_garage_scene_start_switches_the_frame_rate_graph_off_and_waits_for_remote_configuration()
    {
        var graph = new GameObject("Graph").AddComponent<Throttlevale.Game.Services.FrameRateGraph>();
        graph.Enabled = true;
        var start = new GameObject("GarageStart").AddComponent<Throttlevale.Game.Screens.InGarageSceneStartMediator>();

        // One frame is enough for the start component to act on the graph. Remote configuration is
        // not started in this test, so the menu flag has to stay false.
        Host.Step();

        Assert.False(graph.Enabled);
        Assert.False(start.IsLoadMenu);
    }

    [Fact]
    public void A_saved_garage_list_keeps_its_bikes_and_lock_states_and_takes_names_and_prices_from_the_remote_list()
    {
        // The two lists disagree on purpose: the remote one locks bike_1 and adds bike_9, which
        // the saved one does not have.
        WriteFile(RemoteConfigService.RemoteFileName, """{"garage_config": {"garageBikes": [{"id": "bike_1", "name": "New", "isLocked": true, "cost": 5}, {"id": "bike_9", "name": "Extra"}]}}""");
        GarageBikesPrefs.Save(new GarageBikesDataModel { garageBikes = [new GarageBike { id = "bike_1", name = "Old", isLocked = false, cost = 1 }] });
        StartRemoteConfig();
        GameController controller = Controller();
        GameController.Instance.Construct(null!, null!, null!, null!, null!, new BikesGarageModel(), null!, null!, null!, new GameSettingsModel(), null!, null!, null!);
        Resources.RegisterTemplate(GameController.GarageBikesHolderViewPath, () =>
            new GameObject("holder").AddComponent<Screens.GarageBikesHolderView>().GameObject);

        // The set-up is a routine spread over frames, so the host must be stepped before the
        // holder view can be read.
        controller.StartRoutine(controller.SetupGarageBikes(controller.BikesGarageModel));
        Host.Step(4);

        // A single bike shows that bike_9 was not added. The unlocked state comes from the saved
        // list, while "New" and 5 replace "Old" and 1.
        GarageBike bike = Assert.Single(controller.BikesGarageModel.GarageBikesHolderView!.garageBikesHolder.GarageBikes);
        Assert.Equal(("bike_1", "New", false, 5), (bike.id, bike.name, bike.isLocked, bike.cost));
    }
}
