/*
 * Checks the two analytics services, which each append JSON lines to a file of their own. Both
 * refuse calls until their start has completed on a later frame, and the returned bool tells
 * whether a call was accepted. The tests start a service, step the host, send, flush and then
 * parse the file, so the flush has to come before the read. The remaining tests cover value
 * formatting, refused keys and the promise that accepted lines survive the end of a run even when
 * the disk is slow.
 */
using System.Globalization;
using System.Text.Json;
using Throttlevale.Engine;

namespace Throttlevale.Services.Tests;

public sealed class AnalyticsTests : ServiceTest
{
    /// <summary>
    /// Thirty-two lowercase hexadecimal digits, the shape that Initialize accepts. The refused keys
    /// further down are small changes to it.
    /// </summary>
    private const string Key = "3f9a1c7e5b2d4a6f8e0c1b3d5f7a9c2e";

    /// <summary>
    /// Checks the shape and not the value, as the time of writing cannot be known beforehand. The
    /// trailing Z marks it as UTC, and parsing with the invariant culture keeps the machine's
    /// locale out of it.
    /// </summary>
    private static void TimeIsIsoUtc(JsonElement line)
    {
        string time = line.GetProperty("time").GetString()!;
        Assert.EndsWith("Z", time);
        Assert.True(DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal, out _), time);
    }

    [Fact]
    public void The_first_service_drops_what_comes_before_its_start_and_writes_each_call_after_it()
    {
        var analytics = new AppAnalytics();
        Assert.False(analytics.SendEvent("before_start"));
        Assert.False(analytics.SetUserProperty("first_launch", "1"));

        Task start = analytics.Start();
        // Calling Start is not enough: events are still refused until the next frame completes the
        // task. Refused calls are not queued, so the file below holds three lines and not six.
        Assert.False(analytics.SendEvent("while_starting"));
        Host.Step();
        Assert.True(start.IsCompletedSuccessfully && analytics.IsReady);

        Assert.True(analytics.SendEvent("scr_garage"));
        Assert.True(analytics.SendEvent("action_gameplay_fps", new("road", "desert"), new("value", 2.5), new("count", 3L)));
        Assert.True(analytics.SetUserProperty("first_launch", "1700000000"));
        Assert.True(analytics.Flush());

        JsonElement[] lines = Objects(Lines(AppAnalytics.FileName));
        Assert.Equal(3, lines.Length);
        foreach (JsonElement line in lines) TimeIsIsoUtc(line);
        Assert.Equal(("event", "scr_garage", "{}"),
            (lines[0].GetProperty("kind").GetString(), lines[0].GetProperty("name").GetString(), lines[0].GetProperty("params").GetRawText()));
        // Compared as raw text, so parameter order and number format count: a double and a long
        // are written as JSON numbers without quotes.
        Assert.Equal("""{"road":"desert","value":2.5,"count":3}""", lines[1].GetProperty("params").GetRawText());
        Assert.Equal(("user_property", "first_launch", "1700000000"),
            (lines[2].GetProperty("kind").GetString(), lines[2].GetProperty("name").GetString(), lines[2].GetProperty("value").GetString()));
        Assert.Empty(Lines(ProductAnalytics.FileName));
    }

    [Fact]
    public void The_product_service_is_ready_only_a_frame_after_it_is_initialised()
    {
        ProductAnalyticsClient client = new ProductAnalytics().GetClient();
        Assert.False(client.LogEvent("before_initialise", new Dictionary<string, object> { ["mode"] = "endless" }));

        client.SetLogging(true);
        Task start = client.Initialize(Key);
        Assert.False(client.LogEvent("while_starting"));
        // The watcher has to be attached before the frame runs, so that it records where and when
        // the awaiting code resumes.
        Func<Resumed?> resumed = WatchCompletion(start);
        Host.Step();
        // Code awaiting Initialize must resume on the main thread and within the very frame that
        // completed it, not on a pool thread or a frame later.
        Assert.Equal(new Resumed(MainThread, Time.FrameCount, Time.UnscaledTime), resumed());

        Assert.True(client.LogEvent("btn_home_play", new Dictionary<string, object> { ["mode"] = "endless" }));
        Assert.True(client.LogEvent("scr_garage"));
        Assert.True(client.Flush());

        JsonElement[] lines = Objects(Lines(ProductAnalytics.FileName));
        Assert.Equal(["btn_home_play", "scr_garage"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("""{"mode":"endless"}""", lines[0].GetProperty("params").GetRawText());
        Assert.Equal("{}", lines[1].GetProperty("params").GetRawText());
        Assert.Empty(Lines(AppAnalytics.FileName));
    }

    /// <summary>
    /// Each row pairs a value with its exact JSON text. NaN and infinity have no JSON number form,
    /// so they are expected as strings; the long row lies beyond the range of int.
    /// </summary>
    public static TheoryData<object?, string> ProductValues => new()
    {
        { "text", "\"text\"" },
        { 5, "5" },
        { 5_000_000_000L, "5000000000" },
        { 0.25, "0.25" },
        { 1.5f, "1.5" },
        { true, "true" },
        { null, "null" },
        { double.NaN, "\"NaN\"" },
        { double.PositiveInfinity, "\"Infinity\"" },
        { 'x', "\"x\"" },
    };

    [Theory]
    [MemberData(nameof(ProductValues))]
    public void Product_parameter_values_are_written_as_given(object? value, string json)
    {
        ProductAnalyticsClient client = new ProductAnalytics().GetClient();
        client.Initialize(Key);
        Host.Step();
        client.LogEvent("action_ad_revenue", new Dictionary<string, object?> { ["value"] = value });
        client.Flush();

        JsonElement line = Assert.Single(Objects(Lines(ProductAnalytics.FileName)));
        Assert.Equal(json, line.GetProperty("params").GetProperty("value").GetRawText());
    }

    /// <summary>
    /// Apart from the empty key, the rows have one digit too few, upper case letters, and a final g
    /// that is not a hexadecimal digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3f9a1c7e5b2d4a6f8e0c1b3d5f7a9c2")]
    [InlineData("3F9A1C7E5B2D4A6F8E0C1B3D5F7A9C2E")]
    [InlineData("3f9a1c7e5b2d4a6f8e0c1b3d5f7a9c2g")]
    public void A_key_of_the_wrong_shape_leaves_the_product_service_off(string key)
    {
        ProductAnalyticsClient client = new ProductAnalytics().GetClient();
        // The task is discarded and not awaited, so the exception has to be thrown by the call
        // itself; one stored in the task would go unnoticed here.
        var error = Assert.IsType<ArgumentException>(Record.Exception(() => { _ = client.Initialize(key); }));
        if (key.Length > 0) Assert.DoesNotContain(key, error.Message, StringComparison.Ordinal);
        // Two frames exceed the one that a good start takes, which shows that the client stays off
        // and is not just late.
        Host.Step(2);
        Assert.False(client.IsReady);
        Assert.False(client.LogEvent("scr_garage"));
    }

    /// <summary>
    /// Covers both ways a run can end: disposing the host, and moving on to the next launch.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lines_accepted_before_the_run_ends_are_in_the_file_when_it_has_ended(bool quit)
    {
        var analytics = new AppAnalytics();
        analytics.Start();
        Host.Step();
        var slowDisk = new ManualResetEventSlim();
        // Holds back the file writer, so that the fifty events are accepted while none of them has
        // reached the disk.
        JsonLinesFile.BeforeWrite = () => slowDisk.Wait();
        string[] lines;
        try
        {
            for (int i = 0; i < 50; i++) analytics.SendEvent("event_" + i, new AnalyticsParameter("i", i));
            // The release has to come from a pool thread, because the test's own thread may by
            // then be waiting inside Dispose or NextLaunch for the writer to finish.
            _ = Task.Delay(200).ContinueWith(_ => slowDisk.Set(), TaskScheduler.Default);
            if (quit) Host.Dispose();
            else NextLaunch();
            lines = Lines(AppAnalytics.FileName);
        }
        finally
        {
            // The hook is static, so it is removed even after a failure, and the event is set so
            // that no writer stays blocked.
            JsonLinesFile.BeforeWrite = null;
            slowDisk.Set();
        }
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "event_" + i), Objects(lines).Select(l => l.GetProperty("name").GetString()));
    }

    [Fact]
    public void Both_services_write_only_what_they_received_once_ready()
    {
        // This test has no Start call for the app service; it becomes ready through the dependency
        // check of the remote configuration.
        Task<DependencyStatus> check = PlatformServices.RemoteConfig.CheckDependencies();
        ProductAnalyticsClient product = PlatformServices.ProductAnalytics.GetClient();
        Task start = product.Initialize(Key);

        var sent = new List<(string Name, bool App, bool Product)>();
        void Send(string name)
        {
            // Sends the same name to both services at the same moment and keeps their answers,
            // which are later compared with what each file holds.
            sent.Add((name, PlatformServices.AppAnalytics.SendEvent(name), product.LogEvent(name, new Dictionary<string, object>())));
        }

        Send("before_both");
        Host.Step();
        Assert.True(check.IsCompleted && start.IsCompleted);
        Send("after_both");
        PlatformServices.AppAnalytics.Flush();
        product.Flush();

        Assert.Equal([("before_both", false, false), ("after_both", true, true)], sent);
        Assert.Equal(["after_both"], Objects(Lines(AppAnalytics.FileName)).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(["after_both"], Objects(Lines(ProductAnalytics.FileName)).Select(l => l.GetProperty("name").GetString()));
    }
}
