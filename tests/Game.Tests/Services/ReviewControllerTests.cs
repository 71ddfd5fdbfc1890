using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Services;

public sealed class ReviewControllerTests : GameDataTest
{
    private const string Request = "action_rate_us_native_request";
    private const string Show = "action_rate_us_native_show";
    private const string Fail = "action_rate_us_native_fail";

    private readonly RecordedAnalytics _recorded;

    // After the engine reset of the base, which forgets any fan-out.
    public ReviewControllerTests() => _recorded = RecordedAnalytics.Install();

    private static ReviewController AddController()
    {
        ReviewController controller = new GameObject("ReviewController").AddComponent<ReviewController>();
        controller.Init();
        return controller;
    }

    private string[] Events => _recorded.Names.Where(n => n.StartsWith("action_rate_us", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Result_screens_ask_at_the_4th_game_over_then_every_8th_from_the_12th()
    {
        AddController();
        var asked = new List<int>();
        for (int gameOver = 1; gameOver <= 28; gameOver++)
        {
            int before = Events.Length;
            ReviewController.CountGameOverAndAsk();
            if (Events.Length > before) asked.Add(gameOver);
        }

        Assert.Equal([4, 12, 20, 28], asked);
        Assert.Equal(28, Prefs.GetInt("game_over_count"));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    public void The_garage_home_asks_once_per_run_in_launches_with_an_even_count(int sessions, int requests)
    {
        AddController();
        Prefs.SetInt("sessions_count", sessions);
        UIController ui = UIController.Instance;

        ReviewController.AskAtGarageHome(ui);
        ReviewController.AskAtGarageHome(ui);

        Assert.Equal(requests, Events.Count(e => e == Request));
        Assert.Equal(requests == 1, ui.IsShowedRateUs);
    }

    [Fact]
    public void A_failing_request_reports_the_failure_and_stores_no_time()
    {
        WriteFile(PlatformSettings.FileName, """{ "review_request": "fails" }""");
        ReviewController controller = AddController();

        controller.ShowRateUs();
        Host.RunSeconds(1.5);

        Assert.Equal([Request, Fail], Events);
        Assert.Equal("", UserDataStorage.LastRateUsShowed);
        Assert.Null(PlatformServices.Review.Current);
        Assert.Contains(LogSink.Entries, e => e.Message == "RequestReviewInfo error" + ReviewErrorCode.ErrorRequestingFlow);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(30, true)]
    public void The_flow_is_launched_above_Android_version_20_with_the_attempt_time_stored(int sdkLevel, bool launched)
    {
        AndroidNativeUtils.SdkLevelOverride = sdkLevel;
        ReviewController controller = AddController();

        controller.ShowRateUs();
        Host.RunSeconds(0.9);
        Assert.Equal([Request], Events);
        long before = DateTime.UtcNow.ToFileTimeUtc();
        Host.RunSeconds(0.5);

        Assert.Equal(launched ? [Request, Show] : [Request], Events);
        Assert.Equal(launched, PlatformServices.Review.Current is not null);
        string stored = UserDataStorage.LastRateUsShowed;
        if (!launched)
        {
            Assert.Equal("", stored);
            return;
        }
        long fileTime = long.Parse(stored, NumberStyles.None, CultureInfo.InvariantCulture);
        Assert.InRange(fileTime, before - TimeSpan.TicksPerSecond, DateTime.UtcNow.ToFileTimeUtc());
        Assert.InRange(controller.GetDaysLastCheck(), 0d, 1d / 24d);
        Assert.NotNull(controller.PlayReviewInfo);

        PlatformServices.Review.Current!.Later();
        Host.Step(3);

        Assert.Null(controller.PlayReviewInfo);
        Assert.Equal([Request, Show], Events);
    }

    [Fact]
    public void The_one_second_wait_stands_still_while_the_game_is_paused()
    {
        ReviewController controller = AddController();

        Time.TimeScale = 0f;
        controller.ShowRateUs();
        Host.RunSeconds(2);
        Assert.Null(PlatformServices.Review.Current);

        Time.TimeScale = 1f;
        Host.RunSeconds(1.2);
        Assert.NotNull(PlatformServices.Review.Current);
    }

    [Fact]
    public void A_second_prompt_while_the_dialog_is_open_fails_its_launch_and_clears_the_record()
    {
        ReviewController controller = AddController();

        controller.ShowRateUs();
        Host.RunSeconds(1.3);
        controller.ShowRateUs();
        Host.RunSeconds(1.3);

        Assert.Equal([Request, Show, Request, Show, Fail], Events);
        Assert.Null(controller.PlayReviewInfo);
        Assert.Contains(LogSink.Entries, e => e.Message == "LaunchReviewFlow error" + ReviewErrorCode.InvalidRequest);
    }

    [Theory]
    [InlineData("", 0d)]
    [InlineData("not a time", 0d)]
    [InlineData("-5", 0d)]
    [InlineData("two days", 2d)]
    public void Days_since_the_last_attempt(string stored, double days)
    {
        ReviewController controller = AddController();
        UserDataStorage.LastRateUsShowed = stored == "two days"
            ? DateTime.UtcNow.AddDays(-2).ToFileTimeUtc().ToString(CultureInfo.InvariantCulture)
            : stored;

        Assert.Equal(days, controller.GetDaysLastCheck(), 0.001);
    }
}
