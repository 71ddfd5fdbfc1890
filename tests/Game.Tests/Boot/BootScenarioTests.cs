/*
 * Boots the whole game headless, one frame at a time, and checks when each start-up milestone is
 * reached and what stands once the garage is open. Launch steps the frames, notes the times in a
 * Run and checks the resolved objects; the tests then judge that Run, a normal boot through
 * AssertBoot. Engine, preferences and breadcrumbs are static, so each Run is judged before the
 * next launch begins. Launches within one test share a data folder, which is how the session count
 * carries over.
 */
using System.Reflection;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Boot;

/// <summary>The whole game started on the headless host, as the executable starts it, twice on one data folder.</summary>
public sealed class BootScenarioTests : GameDataTest
{
    private static readonly string[] GarageBreadcrumbs =
        ["Init Game - Bikes Upgrade", "Init Game - Garage Bikes", "Init Game - Career Service", "Init Game - Garage"];

    /// <summary>
    /// Only the third of these is expected. Listening for the other three as well lets the
    /// comparison with a one-element list show that they did not fire.
    /// </summary>
    private static readonly EventGlobal[] FirstScreenEvents =
    [
        EventGlobal.E_GarageSceneStart, EventGlobal.E_GarageSceneStartGarage,
        EventGlobal.E_GarageMainMenuSceneStart, EventGlobal.E_GarageMainMenuCareerStart,
    ];

    // The installer's 24 bindings in order; PlayerProfileService is bound under its interface.
    private static readonly Type[] LongLived =
    [
        typeof(RemoteConfigController), typeof(MissionConfigsAsset), typeof(UIController), typeof(GameController),
        typeof(ServiceManager), typeof(SceneController), typeof(IPlayerProfileService), typeof(CareerService),
        typeof(BikeUpgradeService), typeof(PlayerCoinsService), typeof(GameServices), typeof(LoginManager),
        typeof(LeaderboardsManager), typeof(AchievementsManager), typeof(PreloaderView), typeof(InGameSceneModel),
        typeof(BikesGarageModel), typeof(SettingsModel), typeof(GameModel), typeof(GameSettingsModel),
        typeof(PlayersHolderModel), typeof(SceneModel), typeof(InGameCanvasPool), typeof(TrafficAIPool),
    ];

    /// <summary>
    /// What one launch was seen to do. Times are Host.Elapsed in seconds, and null means the
    /// milestone was never observed.
    /// </summary>
    private sealed class Run
    {
        /// <summary>
        /// Slot i is the frame time at which element i of the InitSteps method first turned true,
        /// so both must keep the same order and length.
        /// </summary>
        public readonly double?[] InitSteps = new double?[5];
        public readonly List<EventGlobal> FirstScreen = [];
        public double? FirstScreenAt, GarageLoadedAt, PreloaderShownAt;
        public object[] Singletons = [];
        public int SessionsCount;
    }

    [Fact]
    public void The_game_boots_through_the_start_up_into_the_garage_and_counts_each_launch()
    {
        try
        {
            Run first = Launch();
            AssertBoot(first);
            Assert.Equal(1, first.SessionsCount);

            NextLaunch();
            Run second = Launch();
            AssertBoot(second);
            Assert.Equal(2, second.SessionsCount);
        }
        finally
        {
            // The switch is static, so it is turned back on even when an assertion throws, rather
            // than leaking into later tests.
            Log.Enabled = true;
        }
    }

    [Fact]
    public void Without_remote_configuration_the_garage_opens_its_first_screen_once_after_six_seconds()
    {
        WriteFile(PlatformSettings.FileName, """{ "remote_dependencies": "missing" }""");
        try
        {
            Run run = Launch();
            // Launch returns soon after the first event, but its listeners stay attached. Three
            // more seconds give a repeated event time to land in FirstScreen, where the check for
            // a single element would catch it.
            Host.RunSeconds(3);
            // The failed dependency check is reported, and the career service finds no mission map.
            Assert.Equal(["Could not resolve all remote configuration dependencies: UnavailableMissing", "No mission configs. Disabling mission map feature"], TakeErrors());

            Assert.Equal([EventGlobal.E_GarageMainMenuSceneStart], run.FirstScreen);
            // Both times are read once per 0.01 s frame. A garage seen at 1.50 s must open its
            // screen between 7.50 and 7.70 s, which has to fit under Launch's 10 s limit.
            Assert.InRange(run.FirstScreenAt!.Value - run.GarageLoadedAt!.Value, 6.0, 6.2);
            Assert.DoesNotContain(Breadcrumbs.Recent(), c => c.StartsWith("Init Game - ", StringComparison.Ordinal));
            Assert.Equal(0, run.SessionsCount);
        }
        finally
        {
            Log.Enabled = true;
        }
    }

    private static void AssertBoot(Run run)
    {
        // Two bindings resolving to one object would leave 23 distinct entries out of 24.
        Assert.Equal(LongLived.Length, run.Singletons.Distinct().Count());

        Assert.All(run.InitSteps, t => Assert.NotNull(t));
        // The steps run 0.1 s apart, measured from the first so that the start of the chain does
        // not matter. Step 3 must come 0.299 to 0.34 s after step 0: the lower slack absorbs
        // rounding, the upper one a few late frames.
        for (int i = 1; i < 5; i++)
            Assert.InRange(run.InitSteps[i]!.Value - run.InitSteps[0]!.Value, 0.1 * i - 0.001, 0.1 * i + 0.04);

        Assert.NotNull(run.PreloaderShownAt);
        Assert.NotNull(run.GarageLoadedAt);
        Assert.True(run.PreloaderShownAt < run.GarageLoadedAt, "the loading screen did not come before the garage");
        Assert.Equal([EventGlobal.E_GarageMainMenuSceneStart], run.FirstScreen);
        Assert.True(run.FirstScreenAt > run.GarageLoadedAt);

        string[] crumbs = Breadcrumbs.Recent().Where(c => c.StartsWith("Init Game - ", StringComparison.Ordinal)).ToArray();
        // The first four in order must match; later breadcrumbs with the same prefix are allowed.
        Assert.Equal(GarageBreadcrumbs, crumbs.Take(4));
    }

    private Run Launch()
    {
        var run = new Run();
        Host.FrameSeconds = 0.01;
        GameEntry.Register();
        Host.LoadScene(MainScene.Name);
        AppInitializer? app = null;
        bool stringsLoaded = false;
        IEventDispatcher<EventGlobal>? dispatcher = null;
        PreloaderView? preloader = null;

        // Ends when the first screen and all five steps are seen. The 10 s limit stops a stalled
        // boot, whose missing times stay null for the assertions to find.
        while ((run.FirstScreenAt is null || run.InitSteps.Any(t => t is null)) && Host.Elapsed < 10.0)
        {
            Host.Step();
            // Hooked in the first frame that has the start-up object: strings loaded before the
            // handler is attached would go unnoticed, and step 1 would never be recorded.
            if (app is null && AppInitializer.Instance is { } started)
            {
                app = started;
                app.GetComponent<LocalizedManager>()!.OnLoadStrings += () => stringsLoaded = true;
                preloader = ProjectContext.Instance.Container!.Resolve<PreloaderView>();
            }
            if (app is null) continue;
            if (dispatcher is null && MainContextView.Instance?.Context is MainContextInput context)
            {
                dispatcher = context.Dispatcher!;
                foreach (EventGlobal e in FirstScreenEvents)
                {
                    EventGlobal heard = e;
                    dispatcher.AddListener(e, () =>
                    {
                        run.FirstScreen.Add(heard);
                        run.FirstScreenAt ??= Host.Elapsed;
                    });
                }
            }
            bool[] steps = InitSteps(app, stringsLoaded);
            for (int i = 0; i < steps.Length; i++)
                if (steps[i] && run.InitSteps[i] is null) run.InitSteps[i] = Host.Elapsed;
            if (run.PreloaderShownAt is null && preloader!.GameObject.ActiveInHierarchy) run.PreloaderShownAt = Host.Elapsed;
            if (run.GarageLoadedAt is null && SceneManager.ActiveScene.Name == GarageScene.Name
                && EngineObject.FindFirstObjectByType<InGarageSceneStartView>() is not null)
                run.GarageLoadedAt = Host.Elapsed;
        }
        // The chain's last step follows the first-screen event.
        Host.RunSeconds(0.1);

        // Every long-lived object exists, once, as the installer declares it, and the controller holds the same ones.
        DiContainer container = ProjectContext.Instance.Container!;
        run.Singletons = LongLived.Select(container.Resolve).ToArray();
        GameController controller = GameController.Instance;
        Assert.Same(container.Resolve<GameModel>(), controller.GameModel);
        Assert.Same(container.Resolve<SceneController>(), controller.SceneController);
        Assert.Same(container.Resolve<PlayersHolderModel>(), controller.PlayersHolderModel);

        // One main player, "Player" on a fresh folder; the garage list is the default garage document.
        PlayerModel player = Assert.Single(controller.PlayersHolderModel.Players);
        Assert.True(player.Main);
        Assert.Equal(GameController.DefaultPlayerName, player.Name);
        GarageBikesHolderView holder = controller.BikesGarageModel.GarageBikesHolderView!;
        Assert.True(holder.GameObject.ActiveSelf);
        Assert.Equal(BikeTemplates.Bikes.Select(b => b.Id), holder.garageBikesHolder.GarageBikes.Select(b => b.id!));
        Assert.Equal(0, GameConstants.GameOverCount);
        // The level system comes from the asset installer; the input blocker waits hidden.
        Assert.NotNull(container.Resolve<ILevelSystem>());
        Assert.False(UIBlocker.Instance._blocker!.ActiveSelf);
        // The upgrade service read the start-up object's garage asset.
        Assert.NotNull(ServiceManager.Instance.BikeUpgradeService!.GlobalConfig);
        Assert.Equal(GarageScene.Name, controller.SceneModel.Current);
        Assert.Equal(MainScene.Name, controller.SceneModel.Last);
        run.SessionsCount = GameConstants.SessionsCount;
        return run;
    }

    /// <summary>
    /// The review manager is private, so its field is read by name through reflection. Renaming the
    /// field makes GetField return null and this call throw.
    /// </summary>
    private static bool ReviewReady(AppInitializer app) =>
        typeof(ReviewController).GetField("reviewManager", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(app.GetComponent<ReviewController>()) is not null;

    /// <summary>
    /// Listed in the order the start-up chain finishes them, since AssertBoot expects element i
    /// about 0.1 × i seconds after element 0.
    /// </summary>
    private static bool[] InitSteps(AppInitializer app, bool stringsLoaded) =>
    [
        ProductAnalyticsController.IsProductAnalyticsAvailable,
        stringsLoaded,
        AnalyticsManager.GetInstance().Analytics is not null,
        app.GetComponent<AdsShower>()!.BannerAdController is not null,
        ReviewReady(app),
    ];
}
