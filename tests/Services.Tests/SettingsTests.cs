/*
 * Covers how the platform settings file is read: which fields fall back, how many warnings that
 * costs, how long the result is kept and that keys stay out of the log. Tests write the file first
 * and then touch PlatformSettings.Current, which loads it on first use and keeps it until the next
 * launch. Where a fresh read is needed within one run, PlatformSettings.Load is called directly.
 */
using Throttlevale.Engine;

namespace Throttlevale.Services.Tests;

public sealed class SettingsTests : ServiceTest
{
    private const string AnalyticsKey = "5c0ffee15badd00d5eed0fab1e0dda7a";
    private const string AdKey = "9b7e3a1f2";

    /// <summary>
    /// As a record it compares by value, so one assertion covers all the fields and the warning
    /// count together.
    /// </summary>
    public sealed record Expected(bool AnalyticsSet, RemoteFetchOutcome Fetch, AdFillMode Fill, int Sdk, string Model, bool? Reachable, int Warnings);

    /// <summary>
    /// What a run without a settings file gives, with no warning. The rows below state only their
    /// differences from it.
    /// </summary>
    private static readonly Expected Defaults = new(false, RemoteFetchOutcome.Ok, AdFillMode.Fill, 34, "Desktop", null, 0);

    /// <summary>
    /// A file that can't be parsed, or whose root is not an object, costs one warning and gives all
    /// defaults. Otherwise each bad field falls back alone with its own warning: "sometimes" and
    /// "old" make two, while "no fill" in the same file still counts. Option texts ignore case, as
    /// "Fails To Show" does, and a trailing comma is accepted. A "device" that isn't an object is
    /// one bad field.
    /// </summary>
    public static TheoryData<string?, Expected> Files => new()
    {
        { null, Defaults },
        { "{ \"remote_fetch\": ", Defaults with { Warnings = 1 } },
        { "[\"remote_fetch\", \"fails\"]", Defaults with { Warnings = 1 } },
        { """{ "remote_fetch": "times out", "device": { "android_sdk": 26 } }""", Defaults with { Fetch = RemoteFetchOutcome.TimesOut, Sdk = 26 } },
        { """{ "ad_fill": "Fails To Show", "device": { "model": "Pixel 8", "internet_reachable": false } }""",
            Defaults with { Fill = AdFillMode.FailsToShow, Model = "Pixel 8", Reachable = false } },
        { """{ "remote_fetch": "sometimes", "ad_fill": "no fill", "device": { "android_sdk": "old" } }""", Defaults with { Fill = AdFillMode.NoFill, Warnings = 2 } },
        { """{ "analytics_key": "ABC", "device": 7 }""", Defaults with { Warnings = 2 } },
        { $$"""{ "analytics_key": "{{AnalyticsKey}}", "remote_fetch": "fails", "device": { "android_sdk": 24, "internet_reachable": true }, }""",
            Defaults with { AnalyticsSet = true, Fetch = RemoteFetchOutcome.Fails, Sdk = 24, Reachable = true } },
        // An escaped lone surrogate: only its field falls back, wherever it sits.
        { """{ "remote_fetch": "fails\ud800", "ad_fill": "no fill" }""", Defaults with { Fill = AdFillMode.NoFill, Warnings = 1 } },
        { """{ "\udc00": 1, "ad_fill": "no fill" }""", Defaults with { Fill = AdFillMode.NoFill, Warnings = 1 } },
        { """{ "device": { "model": "Pixel \ud800" }, "remote_fetch": "fails" }""", Defaults with { Fetch = RemoteFetchOutcome.Fails, Warnings = 1 } },
        { """{ "ad_placements": { "\ud83d": { "cap": 1 } }, "play_games": ["\ud800"], "remote_fetch": "fails" }""",
            Defaults with { Fetch = RemoteFetchOutcome.Fails, Warnings = 2 } },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_settings_file_is_read_field_by_field(string? file, Expected expected)
    {
        // The null row leaves the folder empty, which tests a missing file as opposed to an empty
        // one.
        if (file is not null) Write(PlatformSettings.FileName, file);
        PlatformSettings settings = PlatformSettings.Current;

        // Arguments are evaluated from left to right, and Current was read above, so the warnings
        // are counted after loading.
        Assert.Equal(expected, new Expected(settings.AnalyticsKeyIsSet, settings.RemoteFetch, settings.AdFill, settings.AndroidSdkLevel,
            settings.DeviceModel, settings.InternetReachable, Warnings().Length));
        Assert.Equal(expected.AnalyticsSet ? AnalyticsKey : new string('0', 32), settings.AnalyticsKey);
        Assert.Equal(new string('0', 9), settings.AdAppKey);
    }

    [Fact]
    public void The_file_is_read_once_per_run()
    {
        Write(PlatformSettings.FileName, "not json");
        PlatformSettings first = PlatformSettings.Current;
        Write(PlatformSettings.FileName, """{ "remote_fetch": "fails" }""");
        // Even the fallback result of an unreadable file is kept: the valid file written since is
        // ignored, and no second warning appears.
        Assert.Same(first, PlatformSettings.Current);
        Assert.Single(Warnings());

        NextLaunch();
        Assert.Equal(RemoteFetchOutcome.Fails, PlatformSettings.Current.RemoteFetch);
    }

    [Fact]
    public void Identifiers_links_and_raw_fields_are_read()
    {
        // With two dollar signs, single braces are plain JSON and only doubled ones insert a
        // value.
        Write(PlatformSettings.FileName, $$"""
            {
              "ad_app_key": "{{AdKey}}",
              "play_games": { "leaderboard_endless": "CgkIlb", "achievement_first": "CgkIac", "broken": 3 },
              "device": { "model": "Pixel 8" },
              "privacy_policy_url": "https://example.com/privacy",
              "store_page_url": "file:///etc/passwd",
              "custom": [1, 2]
            }
            """);
        PlatformSettings settings = PlatformSettings.Current;

        Assert.Equal((true, AdKey), (settings.AdAppKeyIsSet, settings.AdAppKey));
        // The entry with a number in place of a text is left out, and its neighbours stay.
        Assert.Equal(new Dictionary<string, string> { ["leaderboard_endless"] = "CgkIlb", ["achievement_first"] = "CgkIac" }, settings.PlayGamesIds);
        // The store link uses the file scheme and is refused, leaving an empty text, while the
        // https link is kept.
        Assert.Equal(("https://example.com/privacy", ""), (settings.PrivacyPolicyUrl, settings.StorePageUrl));
        // GetRaw takes a dotted path and returns the JSON as written, so text keeps its quotes. A
        // missing path gives null.
        Assert.Equal(("\"Pixel 8\"", "[1, 2]", null), (settings.GetRaw("device.model"), settings.GetRaw("custom"), settings.GetRaw("device.missing")));
        // One for the "broken" entry and one for the refused store link; the unknown "custom"
        // field costs nothing.
        Assert.Equal(2, Warnings().Length);
    }

    [Theory]
    [InlineData(false, NetworkReachability.NotReachable)]
    [InlineData(true, NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void The_reachability_fact_is_applied_to_the_engine(bool reachable, NetworkReachability expected)
    {
        Write(PlatformSettings.FileName, $$"""{ "device": { "internet_reachable": {{(reachable ? "true" : "false")}} } }""");
        // Copies the setting into the engine, where a reachable device is reported as being on a
        // local network.
        PlatformSettings.Current.ApplyDeviceFacts();
        Assert.Equal(expected, Application.InternetReachability);
    }

    [Fact]
    public void Keys_never_reach_the_log()
    {
        string upper = AnalyticsKey.ToUpperInvariant();
        Write(PlatformSettings.FileName, $$"""{ "analytics_key": "{{AnalyticsKey}}", "ad_app_key": "{{AdKey}}" }""");
        PlatformSettings settings = PlatformSettings.Current;
        string described = settings.ToString();

        ProductAnalyticsClient client = new ProductAnalytics().GetClient();
        // Logging is switched on so that the client has every chance to print the key.
        client.SetLogging(true);
        client.Initialize(settings.AnalyticsKey);
        Host.Step();
        client.LogEvent("scr_garage");
        // The upper-case form of the key is refused, and the message of that exception is searched
        // as well.
        Exception? refused = Record.Exception(() => { _ = new ProductAnalytics().GetClient().Initialize(upper); });

        // Keys in files that cannot be used.
        Write(PlatformSettings.FileName, $$"""{ "analytics_key": "{{upper}}", "ad_app_key": "{{AdKey}}x" }""");
        // Load reads the file again, where Current would return the settings it already holds.
        PlatformSettings.Load(Folder);
        // The closing brace is missing, so the parser fails after it has passed the key.
        Write(PlatformSettings.FileName, $$"""{ "analytics_key": "{{AnalyticsKey}}" """);
        PlatformSettings.Load(Folder);
        // The ad key stands without quotes, so parsing fails in the middle of the key itself,
        // where an error message might quote it.
        Write(PlatformSettings.FileName, $$"""{ "analytics_key": "{{AnalyticsKey}}", "ad_app_key": {{AdKey}} }""");
        PlatformSettings.Load(Folder);

        // Shows that the key's presence was logged, so the search below isn't run on an empty log.
        Assert.True(LogSink.Contains("analytics key set"));
        // Two from the first file, one for each bad key, and one from each of the two files that
        // can't be parsed.
        Assert.Equal(4, Warnings().Length);
        // Stack traces are searched too, along with the text form of the settings.
        string[] texts = [.. LogSink.Entries.SelectMany(e => new[] { e.Message, e.StackTrace }), described, refused!.Message];
        foreach (string secret in new[] { AnalyticsKey, upper, AdKey })
            Assert.DoesNotContain(texts, t => t.Contains(secret, StringComparison.OrdinalIgnoreCase));
    }
}
