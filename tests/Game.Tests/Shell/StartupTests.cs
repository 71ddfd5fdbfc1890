/*
 * Builds the start-up object from its template and watches its services appear one after another,
 * its reachability poll, its life across scene loads and the registration of notification
 * channels. The constructor registers the template, so it has to run before Start creates the
 * object. Steps turns the state of the services into five flags in start order, which the timing
 * test and the failure test both read. Polls arrive through a static event and are collected in
 * _polls.
 */
using System.Reflection;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>The start-up object, its reachability poll and the services it brings up.</summary>
public sealed class StartupTests : HostedTest
{
    private readonly List<bool> _polls = [];

    public StartupTests()
    {
        // Frames of 10 ms are fine enough to time steps that lie 100 ms apart.
        Host.FrameSeconds = 0.01;
        Resources.AddContentAssembly(typeof(GameEntry).Assembly);
        AppInitializer.RegisterTemplate();
        // Subscribed before the object exists, so the very first poll is recorded as well.
        AppInitializer.OnInternetConnectionChanged += _polls.Add;
    }

    private static AppInitializer Start()
    {
        AppInitializer.InitializeAsync().GetAwaiter().GetResult();
        return AppInitializer.Instance!;
    }

    /// <summary>
    /// The review controller is judged by its private reviewManager field, which is filled once its
    /// step has run.
    /// </summary>
    private static bool ReviewReady(AppInitializer app) =>
        typeof(ReviewController).GetField("reviewManager", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(app.GetComponent<ReviewController>()) is not null;

    /// <summary>
    /// The array order is the expected start order. The loaded strings are known only through an
    /// event, so the caller has to pass that flag in.
    /// </summary>
    private static bool[] Steps(AppInitializer app, bool stringsLoaded) =>
    [
        ProductAnalyticsController.IsProductAnalyticsAvailable,
        stringsLoaded,
        AnalyticsManager.GetInstance().Analytics is not null,
        app.GetComponent<AdsShower>()!.BannerAdController is not null,
        ReviewReady(app),
    ];

    [Fact]
    public void The_services_come_up_in_order_a_hundred_milliseconds_apart()
    {
        AppInitializer app = Start();
        bool loaded = false;
        // Attached before the first frame; a handler added after the strings had loaded would miss
        // the event.
        app.GetComponent<LocalizedManager>()!.OnLoadStrings += () => loaded = true;
        var firstSeen = new double?[5];
        double? begin = null;
        while (Host.Elapsed < 1.0)
        {
            Host.Step();
            bool[] steps = Steps(app, loaded);
            for (int i = 0; i < steps.Length; i++)
                if (steps[i] && firstSeen[i] is null) firstSeen[i] = Host.Elapsed;
            // Offsets count from the frame in which the first service was seen, so any delay
            // before it does not matter.
            begin ??= firstSeen[0];
        }
        Assert.All(firstSeen, t => Assert.NotNull(t));
        for (int i = 1; i < 5; i++)
        {
            double offset = firstSeen[i]!.Value - begin!.Value;
            // The fourth service, i = 3, must appear between 0.299 and 0.34 seconds after the
            // first; the slack above allows for about four frames.
            Assert.InRange(offset, 0.1 * i - 0.001, 0.1 * i + 0.04);
        }
    }

    [Theory]
    [InlineData("productAnalyticsController", 0)]
    [InlineData("applicationAnalyticsInitializer", 2)]
    [InlineData("adsShower", 3)]
    public void A_failing_step_ends_the_sequence(string missing, int failingStep)
    {
        GameObject broken = EngineObject.Instantiate(Resources.LoadTemplate("AppInitializer")!);
        // Clears the reference on the copy before any frame runs, so the sequence meets a null
        // when it reaches that step.
        typeof(InitController).GetField(missing)!.SetValue(broken.GetComponent<InitController>(), null);
        // The broken copy claims the singleton lookups the steps are observed through.
        AppInitializer app = broken.GetComponent<AppInitializer>()!;
        Host.RunSeconds(0.8);
        bool[] steps = Steps(app, stringsLoaded: true);
        // With failingStep 2, flags 0 and 1 must be set and 2 to 4 must not. Flag 1 is skipped
        // here because it was passed in as true and proves nothing.
        for (int i = failingStep; i < 5; i++)
            if (i != 1) Assert.False(steps[i], "step " + i + " ran");
        for (int i = 0; i < failingStep; i++) Assert.True(steps[i], "step " + i + " did not run");
        // One error in total: the failure is reported, and no later step adds its own.
        Assert.Single(TakeErrors());
    }

    [Fact]
    public void Reachability_is_polled_every_second_of_scaled_time_and_not_while_paused()
    {
        Application.OverrideInternetReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        AppInitializer app = Start();
        Host.Step();
        Assert.Equal([true], _polls);
        // The first frame polls once, and 2.995 seconds add the polls at 1 and 2 seconds. The next
        // is due just after this point.
        Host.RunSeconds(2.995);
        Assert.Equal(3, _polls.Count);
        Application.OverrideInternetReachability(NetworkReachability.NotReachable);
        Time.TimeScale = 0f;
        Host.RunSeconds(3);
        Assert.Equal(3, _polls.Count);
        Time.TimeScale = 1f;
        // The pause kept the 2.995 seconds already counted, so 0.05 more is enough for the fourth
        // poll, which sees the lost connection.
        Host.RunSeconds(0.05);
        Assert.Equal([true, true, true, false], _polls);
        Assert.False(app.InternetConnection);
        // Lifts the override, which is static and would otherwise outlast this test.
        Application.OverrideInternetReachability(null);
    }

    [Fact]
    public void The_start_resets_the_game_over_count_and_the_object_outlives_scene_loads()
    {
        GameConstants.GameOverCount = 7;
        SceneManager.Register("Other", () => new GameObject("SceneObject"));
        AppInitializer app = Start();
        Assert.Equal(0, GameConstants.GameOverCount);
        Assert.Equal("AppInitializer", app.GameObject.Name);
        Host.LoadScene("Other");
        Host.RunSeconds(0.1);
        Assert.True(EngineObjectExtensions.IsAlive(app));
        Assert.Same(app, AppInitializer.Instance);
        // Exactly one object remains, so the load neither destroyed the start-up object nor
        // created a second.
        Assert.Equal(1, CountObjects("AppInitializer"));
    }

    [Fact]
    public void The_channels_are_registered_once_in_their_order()
    {
        AppInitializer app = Start();
        var push = app.GetComponent<PushNotificationsController>()!;
        var registered = new LocalNotifications();
        push.manager = registered;
        push.Initialize();
        Host.Step(2);
        // A fresh manager makes a repeat visible: it must stay empty, since the channels were
        // already registered with the first one.
        push.manager = new LocalNotifications();
        push.Initialize();
        Host.Step(2);
        Assert.Empty(push.manager.Channels);
        // The list is compared in registration order, which differs from the digits at the end of
        // the ids: 0, 2, 1.
        Assert.Equal(
            [("game_channel0", "Default Game Channel", "Generic notifications"),
             ("news_channel2", "News Channel", "News feed notifications"),
             ("reminder_channel1", "Reminder Channel", "Reminder notifications")],
            registered.Channels.Select(c => (c.Id, c.Title, c.Description)));
        Assert.All(registered.Channels, c =>
        {
            Assert.True(c.ShowBadge && c.EnableVibration);
            Assert.False(c.EnableLights);
            Assert.Equal(LockScreenVisibility.Public, c.LockScreenVisibility);
        });
    }
}
