/*
 * Runs the real fan-out and both analytics services and checks what ends up in their files.
 * AddStartUpComponents writes the settings and creates the two components; a test then calls Init
 * on them and starts remote configuration, which the first service needs before it records
 * anything. Events flushes both services and reads a file back as JSON lines, and Names and Params
 * reduce those lines to comparable text.
 */
using System.Text.Json;
using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Analytics;

public sealed class AnalyticsPipelineTests : GameDataTest
{
    /// <summary>
    /// Shared by the settings and the log check, which searches for exactly this text.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Neither component is initialised here, so a test can send events or rewrite the settings
    /// between the steps of the start.
    /// </summary>
    private (ApplicationAnalyticsInitializer Fanout, ProductAnalyticsController Product) AddStartUpComponents()
    {
        WriteFile(PlatformSettings.FileName, $$"""{ "analytics_key": "{{Key}}" }""");
        var startUp = new GameObject("AppInitializer");
        return (startUp.AddComponent<ApplicationAnalyticsInitializer>(), startUp.AddComponent<ProductAnalyticsController>());
    }

    private JsonElement[] Events(string file)
    {
        // Events may still be buffered, so both services are flushed before reading. Lines of
        // another kind are filtered out.
        PlatformServices.AppAnalytics.Flush();
        PlatformServices.ProductAnalytics.GetClient().Flush();
        return ReadLines(file).Where(line => line.GetProperty("kind").GetString() == "event").ToArray();
    }

    private static string[] Names(JsonElement[] events) => events.Select(e => e.GetProperty("name").GetString()!).ToArray();

    /// <summary>
    /// The raw text keeps property order and number format, so the comparisons cover those too.
    /// </summary>
    private static string Params(JsonElement line) => line.GetProperty("params").GetRawText();

    [Fact]
    public void Each_service_records_exactly_the_events_sent_after_it_was_ready()
    {
        var (fanout, product) = AddStartUpComponents();
        Host.Step();

        // The event names tell where each should arrive. The first three go nowhere: there is no
        // fan-out, then no ready service, then a product service still starting.
        MonitoringActions.EventAchieved("ev_before_fan_out");
        fanout.Init();
        MonitoringActions.EventAchieved("ev_before_any_service");
        product.Init();
        MonitoringActions.EventAchieved("ev_while_product_starts");
        Host.Step(2);
        MonitoringActions.EventAchieved("ev_product_only");
        // This distance event is not meant for the product service, and the first service isn't
        // ready yet, so Roadster appears in neither file.
        MonitoringActions.GameplayEventAchieved(MonitoringActions.ActionDistanceAchived, "Roadster", 0.5f);

        // From here on the first service records as well. The Falcon event reaches it alone, with
        // 2 km written as 2000m.
        StartRemoteConfig();
        UIController.RaceType = RaceType.Career;
        MonitoringActions.GameplayMissionEvent("ev_both", 3);
        MonitoringActions.GameplayEventAchieved(MonitoringActions.ActionDistanceAchived, "Falcon", 2f);
        MonitoringActions.ScreenOpened("home");

        JsonElement[] app = Events(AppAnalytics.FileName);
        JsonElement[] productEvents = Events(ProductAnalytics.FileName);
        Assert.Equal(["ev_both", "action_distance_achieved_2000m", "scr_home"], Names(app));
        Assert.Equal(["ev_product_only", "ev_both", "scr_home"], Names(productEvents));
        Assert.Equal("""{"missionLevel":"3","mode":"career"}""", Params(app[0]));
        Assert.Equal("""{"bike":"Falcon","mode":"career"}""", Params(app[1]));
        Assert.Equal("{}", Params(app[2]));
        Assert.Equal("{}", Params(productEvents[2]));
        // One JSON object per line, nothing else in the files.
        foreach (string file in new[] { AppAnalytics.FileName, ProductAnalytics.FileName })
            Assert.All(File.ReadAllLines(Path.Combine(Folder, file)), line => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(line).RootElement.ValueKind));
    }

    [Fact]
    public void Values_other_than_text_double_and_long_reach_the_first_service_as_wrong_type_and_the_second_unchanged()
    {
        var (fanout, product) = AddStartUpComponents();
        fanout.Init();
        product.Init();
        StartRemoteConfig();

        MonitoringActions.EventAchieved("ad_impression", new Dictionary<string, object>
        {
            ["value"] = 0.25d, ["ad_unit"] = "rewarded", ["count"] = 3, ["total"] = 7L,
        });

        // The int 3 becomes the text "wrong type" in the first file, while the long 7 and the
        // double pass. The second file keeps the 3.
        Assert.Equal("""{"value":0.25,"ad_unit":"rewarded","count":"wrong type","total":7}""", Params(Assert.Single(Events(AppAnalytics.FileName))));
        Assert.Equal("""{"value":0.25,"ad_unit":"rewarded","count":3,"total":7}""", Params(Assert.Single(Events(ProductAnalytics.FileName))));
        // The log entry names both the event and the parameter, so the replaced value can be
        // traced.
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("count=3", StringComparison.Ordinal) && e.Message.Contains("ad_impression", StringComparison.Ordinal));
    }

    [Fact]
    public void With_remote_configuration_unavailable_flagged_events_reach_the_second_service_only()
    {
        var (fanout, product) = AddStartUpComponents();
        // Replaces the settings just written, which works because nothing has been initialised
        // yet.
        WriteFile(PlatformSettings.FileName, $$"""{ "analytics_key": "{{Key}}", "remote_dependencies": "disabled" }""");
        fanout.Init();
        product.Init();
        AddRemoteConfig();
        Host.RunSeconds(1);
        // Discards the errors logged while remote configuration failed to start; they are not what
        // is tested here.
        TakeErrors();

        MonitoringActions.ScreenOpened("home");

        Assert.Empty(Events(AppAnalytics.FileName));
        Assert.Equal(["scr_home"], Names(Events(ProductAnalytics.FileName)));
    }

    [Fact]
    public void The_product_analytics_key_comes_from_the_settings_and_never_reaches_the_log()
    {
        var (_, product) = AddStartUpComponents();
        product.Init();
        // The product service is not ready straight after Init, so two frames pass before it is
        // checked.
        Host.Step(2);

        Assert.True(ProductAnalyticsController.IsProductAnalyticsAvailable);
        Assert.True(PlatformServices.ProductAnalytics.GetClient().IsReady);
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
    }
}
