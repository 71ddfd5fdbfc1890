/*
 * Checks when ReviewController asks for the in-app review, and what a request does from its first
 * event to the closing of the dialog. A request sends the request event, waits one second of game
 * time, then launches the platform dialog, sends the show event and stores the attempt time. A
 * failure in either the request or the launch sends the fail event. The tests pass time through
 * Host and set the wall clock separately through TestClock, and they read results from the
 * recorded events, UserDataStorage and PlatformServices.Review.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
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

    /// <summary>
    /// Init is called here because AddComponent alone does not do it; the static ask methods are
    /// also used only after this set-up.
    /// </summary>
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
            // Events is built anew at each read, so comparing lengths before and after shows
            // whether this very game over caused a request.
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
        // The second call in the same run must add nothing, even with an even session count;
        // IsShowedRateUs is true after the first request.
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
        // Long enough to pass the one-second wait, so the missing dialog is due to the failure and
        // not to time.
        Host.RunSeconds(1.5);

        Assert.Equal([Request, Fail], Events);
        Assert.Equal("", UserDataStorage.LastRateUsShowed);
        Assert.Null(PlatformServices.Review.Current);
        Assert.Contains(LogSink.Entries, e => e.Message == "RequestReviewInfo error" + ReviewErrorCode.ErrorRequestingFlow);
    }

    /// <summary>
    /// Version 20 is the last one without the dialog: the request event is still sent, but there is
    /// no show event and no stored time. From 21 on the flow is launched.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(30, true)]
    public void The_flow_is_launched_above_Android_version_20_with_the_attempt_time_stored(int sdkLevel, bool launched)
    {
        AndroidNativeUtils.SdkLevelOverride = sdkLevel;
        ReviewController controller = AddController();
        FakeTimeProvider clock = TestClock.Set("2026-03-15T23:59:59");

        controller.ShowRateUs();
        // Still inside the one-second wait, so just the request event is there. The next 0.5
        // seconds bring the total to 1.4.
        Host.RunSeconds(0.9);
        Assert.Equal([Request], Events);
        Host.RunSeconds(0.5);

        Assert.Equal(launched ? [Request, Show] : [Request], Events);
        Assert.Equal(launched, PlatformServices.Review.Current is not null);
        string stored = UserDataStorage.LastRateUsShowed;
        if (!launched)
        {
            Assert.Equal("", stored);
            return;
        }
        // The time is stored as a UTC file time in plain digits; NumberStyles.None rejects signs,
        // spaces and separators.
        long fileTime = long.Parse(stored, NumberStyles.None, CultureInfo.InvariantCulture);
        Assert.Equal(clock.GetUtcNow().UtcDateTime.ToFileTimeUtc(), fileTime);
        Assert.Equal(0d, controller.GetDaysLastCheck());
        // Days are fractional: 36 hours / 24 = 1.5.
        clock.Advance(TimeSpan.FromHours(36));
        Assert.Equal(1.5d, controller.GetDaysLastCheck(), 1e-9);
        Assert.NotNull(controller.PlayReviewInfo);

        // Closing the dialog ends the flow, which clears PlayReviewInfo and sends no further
        // event.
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
        // Two seconds of frames pass, but at time scale 0 they add no game time, so the wait has
        // not moved.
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
        // The first dialog is still open. The second prompt gets as far as its show event, then
        // its launch is refused, so Fail comes last and PlayReviewInfo ends up null.
        controller.ShowRateUs();
        Host.RunSeconds(1.3);

        Assert.Equal([Request, Show, Request, Show, Fail], Events);
        Assert.Null(controller.PlayReviewInfo);
        Assert.Contains(LogSink.Entries, e => e.Message == "LaunchReviewFlow error" + ReviewErrorCode.InvalidRequest);
    }

    /// <summary>
    /// Empty, unreadable or negative text counts as 0 days. The other rows measure elapsed time,
    /// not calendar days: two seconds across midnight give 2 / 86400, and noon to midnight a day
    /// later gives 1.5.
    /// </summary>
    [Theory]
    [InlineData("2026-03-15T23:59:59", "", 0d)]
    [InlineData("2026-03-15T23:59:59", "not a time", 0d)]
    [InlineData("2026-03-15T23:59:59", "-5", 0d)]
    [InlineData("2026-03-15T23:59:59", "2026-03-13T23:59:59", 2d)]
    [InlineData("2026-03-16T00:00:01", "2026-03-15T23:59:59", 2d / 86400d)]
    [InlineData("2026-03-16T00:00:01", "2026-03-14T12:00:01", 1.5d)]
    public void Days_since_the_last_attempt(string now, string stored, double days)
    {
        TestClock.Set(now);
        ReviewController controller = AddController();
        // Rows that start with 2026 are dates and are turned into the stored file-time form; the
        // rest go in as they are, to test bad content.
        UserDataStorage.LastRateUsShowed = stored.StartsWith("2026", StringComparison.Ordinal)
            ? TestClock.At(stored).UtcDateTime.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture)
            : stored;

        Assert.Equal(days, controller.GetDaysLastCheck(), 1e-9);
    }
}
