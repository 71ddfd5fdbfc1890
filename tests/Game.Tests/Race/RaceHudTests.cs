/*
 * Builds the race HUD directly on the booted test road and checks the result: which widgets exist,
 * what they show at first, how numbers are written and what a write costs. BuildHud is the common
 * start; it boots, builds and steps a few frames, after which the view has its mediator. The last
 * test skips it and builds in a scene that has no container, where the HUD has to bring its own.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.PlayerView;
using Throttlevale.Game.Vehicle;
using Throttlevale.Framework;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The race HUD built on the booted game's "test-road": its view registered with the context, its widgets and numbers.</summary>
public sealed class RaceHudTests : BootedTestRoad
{
    /// <summary>
    /// The input holder is looked up in the scene, so Boot has to run first. The three frames let
    /// the new views register with the context before a test looks at their mediators.
    /// </summary>
    private GameHUDView BuildHud()
    {
        Boot();
        Canvas canvas = RaceHud.Build(GameTemplateConst.HighwayRoadId, InputHolder.Find()!);
        Host.Step(3);
        Assert.Equal(RaceHud.Name, canvas.GameObject.Name);
        return canvas.GetComponent<GameHUDView>()!;
    }

    [Fact]
    public void A_fresh_hud_is_mediated_shows_score_0_and_0km_in_both_distance_texts_and_carries_every_widget_it_needs()
    {
        GameHUDView view = BuildHud();
        Assert.Contains(view.Mediators, m => m is GameHUDMediator);
        // Under the countdown and every screen of the race.
        Canvas canvas = view.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.True(canvas.SortingOrder < StartGameTimerView.SortingOrder);
        Assert.Equal(("0", "0km", "0km"), (view.scoreTxt!.Value, view.totalDistanceTxt!.Value, view.totalDistanceTxt2!.Value));

        // Each reference is one that the builder has to fill in, so a widget that is added to the
        // view but not built shows up here as null instead of failing in the middle of a race.
        object?[] widgets =
        [
            view.changeViewIcon, view.firstViewIcon, view.thirdViewIcon, view.changeView, view.pauseBtn, view.bikeSetupBtn,
            view.accelerometerControl, view.buttonsControl, view.customButtonControls, view.customAccelerometerControls,
            view.distanceHolder, view.missionMenuHolder, view.missionProgressTxt, view.missionProgressSlider,
            view.missionProgressBackground, view.missionProgressFillPoint, view.infoMsgHolder, view.infoMsg, view.infoBackground,
            view.timerMsgHolder, view.timerMsg, view.timerMsgIcon, view.finishFlag, view.timerSecondsTxt, view.timerMilliSecondsTxt,
            view.timerDotTxt, view.timerIcon, view.distanceAndTimerHolder, view.bikeIcon, view.flagHolder, view.timerCenterSecondsTxt,
            view.timerCenterMilliSecondsTxt, view.timerCenterDotTxt, view.timerCenterIcon, view.timerCenter,
            view.checkpoint3d, view.finish3d, view.flag,
        ];
        Assert.All(widgets, Assert.NotNull);
        // The control type's layout is shown; the mission widgets wait for a timed race.
        Assert.NotEqual(view.accelerometerControl!.ActiveSelf, view.buttonsControl!.ActiveSelf);
        Assert.True(view.distanceHolder!.ActiveInHierarchy);
        Assert.False(view.missionMenuHolder!.ActiveSelf || view.timerCenter!.ActiveSelf || view.infoMsgHolder!.ActiveSelf);
        // The templates rest out of the race, ready to be copied.
        Assert.False(view.checkpoint3d!.ActiveInHierarchy || view.finish3d!.ActiveInHierarchy || view.flag!.ActiveInHierarchy);
        // The copy is active straight away although its template is not, so code that places a
        // finish does not have to switch it on.
        GameObject gantry = EngineObject.Instantiate(view.finish3d!, new System.Numerics.Vector3(300f, 0f, 0f), Mathx.Euler(0f, 90f, 0f));
        Assert.True(gantry.ActiveInHierarchy);
        Assert.NotEmpty(gantry.GetComponentsInChildren<Graphics.MeshRenderer>());

        Assert.Single(EngineObject.FindObjectsByType<FPSView>());
        Assert.Single(EngineObject.FindObjectsByType<SceneContext>()); // the scene's own, not a second one
        // Limited to children of this HUD, so a nitro button or tachometer elsewhere in the scene
        // neither satisfies the check nor breaks it.
        Assert.Single(EngineObject.FindObjectsByType<NitroButtonView>(includeInactive: true), b => b.Transform.IsChildOf(view.Transform));
        TachometerUI speed = Assert.Single(EngineObject.FindObjectsByType<TachometerUI>(), g => g.Transform.IsChildOf(view.Transform));
        Assert.Same(Bike, speed.Vehicle);
    }

    /// <summary>
    /// The panel starts hidden and has its mediator once it has been shown. The score event with
    /// 250 must leave the text at x 0.
    /// </summary>
    [Fact]
    public void The_landscape_panel_shows_x_0_when_shown_and_keeps_it()
    {
        BuildHud();
        CanvasInGameView canvas = Assert.Single(EngineObject.FindObjectsByType<CanvasInGameView>());
        Assert.Contains(canvas.Mediators, m => m is CanvasInGameMediator);
        LandscapeInGameView landscape = canvas.landscapeView!;
        Assert.False(landscape.GameObject.ActiveSelf);

        canvas.Landscape();
        Host.Step(3);
        Assert.Contains(landscape.Mediators, m => m is LandscapeInGameMediator);
        Assert.Equal("x 0", landscape.player1Score!.Value);
        Dispatcher.Dispatch(EventGlobal.E_MainPlayerUpdateTotalScore, 250);
        Host.Step();
        Assert.Equal("x 0", landscape.player1Score.Value);
    }

    /// <summary>
    /// French formatting would write 12,3 with a comma, so the expected 12.3km shows that the
    /// culture plays no part. A whole distance drops its decimals: 100 reads 100km, not 100.0km.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0", "0km")]
    [InlineData(7, 0.1f, "7", "0.1km")]
    [InlineData(12345, 12.3f, "12345", "12.3km")]
    [InlineData(1000000, 100f, "1000000", "100km")]
    public void Scores_are_plain_integers_and_distances_their_shortest_form_with_km_in_any_culture(int score, float km, string shown, string distance)
    {
        GameHUDView view = BuildHud();
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            view.SetScore(score);
            view.SetTotalDistance(km);
        }
        finally
        {
            // The culture belongs to the thread, so it is restored even if a setter throws;
            // otherwise later tests on this thread would format in French.
            CultureInfo.CurrentCulture = previous;
        }
        Assert.Equal((shown, distance, distance), (view.scoreTxt!.Value, view.totalDistanceTxt!.Value, view.totalDistanceTxt2!.Value));
    }

    /// <summary>
    /// The first 30 frames warm up with scores 0 to 493 and distances 0 to 2.9. The measured writes
    /// use 510 to 1513 and 3 to 8.9, none of them seen before, so a cache of earlier texts cannot
    /// hide an allocation.
    /// </summary>
    [Fact]
    public void Writing_a_new_score_and_distance_every_frame_allocates_nothing()
    {
        GameHUDView view = BuildHud();
        void Frame(int i)
        {
            view.SetScore(i * 17);
            view.SetTotalDistance(MathF.Round(i * 0.1f, 1));
            Host.Step();
        }
        for (int i = 0; i < 30; i++) Frame(i);

        // No frame is stepped inside the measured loop, so the count covers the two setters and
        // nothing else, and it has to be exactly 0. The last pass is i = 89: 89 * 17 = 1513 and
        // 8.9 km.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 30; i < 90; i++)
        {
            view.SetScore(i * 17);
            view.SetTotalDistance(MathF.Round(i * 0.1f, 1));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(("1513", "8.9km"), (view.scoreTxt!.Value, view.totalDistanceTxt!.Value));
    }

    /// <summary>
    /// The counterpart to the test road, where the scene's own container is used and no second one
    /// appears. The check before Build proves that the scene starts without one, so the container
    /// found afterwards comes from the HUD.
    /// </summary>
    [Fact]
    public void In_a_scene_without_a_container_the_hud_brings_one_with_the_nitro_bindings()
    {
        const string empty = "race-hud-empty";
        SceneManager.Register(empty, () => { });
        Boot();
        SceneLoadOperation load = Host.LoadScene(empty);
        Assert.True(Host.RunUntil(() => load.IsDone, 5));
        Host.Step(2);
        Assert.Empty(EngineObject.FindObjectsByType<SceneContext>());

        // The empty scene has no input holder to find, so one is made here.
        RaceHud.Build(GameTemplateConst.SnowRoadId, new GameObject("InputHolder").AddComponent<InputHolder>());
        Host.Step(3);
        SceneContext context = Assert.Single(EngineObject.FindObjectsByType<SceneContext>());
        Assert.True(context.IsRunning);
        // Resolved as a set, because other cooldown handlers may be bound beside the button's
        // controller.
        Assert.Contains(context.Container!.ResolveAll<INitroCooldownHandler>(), h => h is NitroButtonController);
    }
}
