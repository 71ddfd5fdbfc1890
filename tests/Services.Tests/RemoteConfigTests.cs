/*
 * Checks how a remote configuration service merges default, fetched and activated values, and how
 * it behaves on failures, across launches and during the dependency check. Most tests write a JSON
 * file into the test's data folder, build a service through Started, then step the headless host
 * until its tasks finish. A fetch alone changes no readable value; Activate switches them over,
 * and activated values are stored on disk, so a later launch on the same folder starts with them.
 * Files and platform settings must therefore be written before the call that reads them.
 */
using System.Text.Json;
using Throttlevale.Engine;

namespace Throttlevale.Services.Tests;

public sealed class RemoteConfigTests : ServiceTest
{
    private static readonly TimeSpan SixHours = TimeSpan.FromHours(6);

    /// <summary>
    /// Builds a service ready to read, with the given defaults in the given order and a fetch
    /// timeout of 6000 ms. It doesn't fetch, so remote values show up only if an earlier run left
    /// activated ones in the folder.
    /// </summary>
    private RemoteConfigService Started(params (string Key, object Value)[] defaults)
    {
        var service = new RemoteConfigService();
        Complete(service.SetDefaults(defaults.Select(d => new KeyValuePair<string, object>(d.Key, d.Value)).ToList()));
        Complete(service.SetSettings(6000, 0));
        return service;
    }

    /// <summary>
    /// Returns what Activate reports: true when newly fetched values took over, false when there
    /// was nothing new. A failed fetch doesn't throw here, because Complete only waits for the task
    /// to end.
    /// </summary>
    private bool FetchAndActivate(RemoteConfigService service)
    {
        Complete(service.Fetch(SixHours));
        return Complete(service.Activate());
    }

    // ---- the values rule ----

    [Fact]
    public void Defaults_hold_until_the_fetched_values_are_activated()
    {
        Write(RemoteConfigService.RemoteFileName, """{ "speed": 7, "title": "remote" }""");
        var service = Started(("speed", 3), ("title", "default"), ("flag", true));

        Assert.Equal(new RemoteValue("3", ValueSource.Default), service.GetValue("speed"));
        Complete(service.Fetch(SixHours));
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        // The fetch has succeeded and the file says 7, yet reads stay at 3 until Activate runs.
        Assert.Equal(3, service.GetValue("speed").LongValue);

        Assert.True(Complete(service.Activate()));
        Assert.Equal(new RemoteValue("7", ValueSource.Remote), service.GetValue("speed"));
        Assert.Equal("remote", service.GetValue("title").StringValue);
        // The remote file has no "flag", so activation overlays the defaults key by key and
        // doesn't replace the whole set.
        Assert.Equal(new RemoteValue("true", ValueSource.Default), service.GetValue("flag"));

        // A key found in neither the remote values nor the defaults still gives a value: source
        // Static, empty text, zeros and false, not null or an exception.
        RemoteValue missing = service.GetValue("levels_config");
        Assert.Equal((ValueSource.Static, "", 0L, 0d, false),
            (missing.Source, missing.StringValue, missing.LongValue, missing.DoubleValue, missing.BooleanValue));
        // Nothing was fetched since the last activation, so a second one reports no change.
        Assert.False(Complete(service.Activate()));
    }

    /// <summary>
    /// Each row gives the JSON, then the expected text, whole number, real number and flag. Strings
    /// lose their quotes, while objects and arrays keep their exact JSON text, spacing included.
    /// Whole numbers drop the fraction, so 2.5 reads as 2, and exponents count, so 1e3 reads as
    /// 1000. Text that is no number reads as 0. The flag is true for the texts "true" and "1", but
    /// not for 7.
    /// </summary>
    [Theory]
    [InlineData("true", "true", 0L, 0d, true)]
    [InlineData("false", "false", 0L, 0d, false)]
    [InlineData("7", "7", 7L, 7d, false)]
    [InlineData("-1", "-1", -1L, -1d, false)]
    [InlineData("2.5", "2.5", 2L, 2.5d, false)]
    [InlineData("1e3", "1e3", 1000L, 1000d, false)]
    [InlineData("\"3\"", "3", 3L, 3d, false)]
    [InlineData("\"1\"", "1", 1L, 1d, true)]
    [InlineData("\"plain text\"", "plain text", 0L, 0d, false)]
    [InlineData("{ \"speed\": 1, \"names\": [\"a\"] }", "{ \"speed\": 1, \"names\": [\"a\"] }", 0L, 0d, false)]
    [InlineData("\"{\\\"speed\\\": 1}\"", "{\"speed\": 1}", 0L, 0d, false)]
    [InlineData("[1, 2]", "[1, 2]", 0L, 0d, false)]
    public void Remote_values_are_read_from_the_file(string json, string text, long whole, double real, bool flag)
    {
        // The JSON is spliced in unquoted, so the row itself decides whether the value is a
        // string, a number or a document.
        Write(RemoteConfigService.RemoteFileName, "{ \"key\": " + json + " }");
        var service = Started(("key", "default"));
        Assert.True(FetchAndActivate(service));

        RemoteValue value = service.GetValue("key");
        Assert.Equal((ValueSource.Remote, text, whole, real, flag),
            (value.Source, value.StringValue, value.LongValue, value.DoubleValue, value.BooleanValue));
    }

    [Fact]
    public void A_document_given_as_an_object_or_as_a_text_reads_the_same()
    {
        Write(RemoteConfigService.RemoteFileName, """{ "as_object": { "price": 100 }, "as_text": "{ \"price\": 100 }" }""");
        var service = Started();
        FetchAndActivate(service);

        foreach (string key in new[] { "as_object", "as_text" })
        {
            using JsonDocument document = JsonDocument.Parse(service.GetValue(key).StringValue);
            // Both spellings must survive a second parse: the object comes back as its raw JSON,
            // and the string comes back with its escapes already resolved.
            Assert.Equal(100, document.RootElement.GetProperty("price").GetInt32());
        }
    }

    /// <summary>
    /// Defaults go through the same text form as remote values. Booleans become lower-case "true"
    /// and "false", 0.5 keeps a dot as its separator and reads as whole number 0, and 5,000,000,000
    /// shows that values beyond the 32-bit range are kept.
    /// </summary>
    [Theory]
    [InlineData(true, "true", 0L, true)]
    [InlineData(false, "false", 0L, false)]
    [InlineData(3, "3", 3L, false)]
    [InlineData(-1, "-1", -1L, false)]
    [InlineData(5_000_000_000L, "5000000000", 5_000_000_000L, false)]
    [InlineData(0.5d, "0.5", 0L, false)]
    [InlineData("text", "text", 0L, false)]
    public void Defaults_are_read_through_their_text(object value, string text, long whole, bool flag)
    {
        var service = Started(("key", value));
        RemoteValue read = service.GetValue("key");
        Assert.Equal((ValueSource.Default, text, whole, flag), (read.Source, read.StringValue, read.LongValue, read.BooleanValue));
    }

    /// <summary>
    /// DateTime is included because it has a natural text form and must still be refused.
    /// </summary>
    public static TheoryData<object?> UnsupportedDefaults => new() { null, new object(), DateTime.UnixEpoch };

    [Theory]
    [MemberData(nameof(UnsupportedDefaults))]
    public void A_default_that_is_not_a_bool_number_or_text_is_refused(object? value)
    {
        var service = Started(("kept", 1));
        // The discard inside braces makes this a plain action, so the exception has to come from
        // the call itself and not from the returned task.
        Assert.IsType<ArgumentException>(Record.Exception(() => { _ = service.SetDefaults([new("kept", 2), new("bad", value!)]); }));
        Assert.Throws<ArgumentException>(() => service.SetDefault("bad", value!));
        // The refused call listed "kept" with 2 ahead of the bad entry, yet 1 remains: one bad
        // entry rejects the whole set before anything is applied.
        Assert.Equal([new("kept", (object)1)], service.GetDefaults());
    }

    [Fact]
    public void The_defaults_map_keeps_its_order_and_edits_take_effect()
    {
        var service = Started(("b", 1), ("a", true), ("c", "x"));
        Assert.Equal(["b", "a", "c"], service.GetDefaults().Select(d => d.Key));

        // Editing an existing key leaves it in its place, while the new key "z" goes to the end.
        service.SetDefault("a", false);
        service.SetDefault("z", 9);
        Assert.Equal(["b", "a", "c", "z"], service.GetDefaults().Select(d => d.Key));
        Assert.False(service.GetValue("a").BooleanValue);
        Assert.Equal(9, service.GetValue("z").LongValue);
        Assert.True(service.TryGetDefault("a", out object edited) && edited is false);

        // SetDefaults replaces the whole map and doesn't merge into it, so "b" is gone afterwards
        // and reads as Static.
        Complete(service.SetDefaults([new("c", "y")]));
        Assert.Equal(ValueSource.Static, service.GetValue("b").Source);
        Assert.Equal("y", service.GetValue("c").StringValue);
    }

    [Fact]
    public async Task Values_can_be_read_from_the_thread_pool_while_the_defaults_change()
    {
        var service = Started(("speed", 1));
        // Shared with the pool thread, hence the Volatile calls: without them the reader's loop
        // might not notice the change.
        bool stop = false;
        Task<HashSet<string>> reader = Task.Run(() =>
        {
            var seen = new HashSet<string>();
            while (!Volatile.Read(ref stop)) seen.Add(service.GetValue("speed").StringValue);
            return seen;
        });
        for (int i = 0; i < 20_000; i++)
        {
            // The value alternates between 1 and 2, and each pass also adds a new filler key, so
            // the map keeps growing while the other thread looks up "speed".
            service.SetDefault("speed", i % 2 + 1);
            service.SetDefault("filler_" + i, i);
        }
        Volatile.Write(ref stop, true);
        // Awaiting the reader rethrows anything it threw. A lookup that briefly missed the key
        // would add an empty text to the set and fail the subset check.
        Assert.Subset(new HashSet<string> { "1", "2" }, await reader);
    }

    // ---- failures ----

    [Theory]
    [InlineData("""{ "remote_fetch": "fails" }""", 6000, FetchFailureReason.Error, 1)]
    [InlineData("""{ "device": { "internet_reachable": false } }""", 6000, FetchFailureReason.Error, 1)]
    [InlineData("""{ "remote_fetch": "times out" }""", 6000, FetchFailureReason.Timeout, 24)]
    [InlineData("""{ "remote_fetch": "times out" }""", 2000, FetchFailureReason.Timeout, 8)]
    public void A_failed_fetch_keeps_the_values_activated_in_an_earlier_run(string settings, int timeoutMs, FetchFailureReason reason, int frames)
    {
        // The first run fetches and activates 7, which leaves it on disk for the launch below. The
        // row's frame count follows from the timeout: at 0.25 s a frame, 6000 ms is 24 frames and
        // 2000 ms is 8, while plain errors arrive after one frame.
        Write(RemoteConfigService.RemoteFileName, """{ "speed": 7 }""");
        Assert.True(FetchAndActivate(Started(("speed", 3))));

        NextLaunch();
        Write(PlatformSettings.FileName, settings);
        // A third number, different from the default 3 and the activated 7, would reveal a failed
        // fetch that let its values through.
        Write(RemoteConfigService.RemoteFileName, """{ "speed": 9 }""");
        var service = new RemoteConfigService();
        Complete(service.SetDefaults([new("speed", 3)]));
        Complete(service.SetSettings(timeoutMs, 0));
        // No fetch has happened in this run; the 7 comes from the file of activated values and
        // already wins over the default.
        Assert.Equal(new RemoteValue("7", ValueSource.Remote), service.GetValue("speed"));

        // Real time runs on while the game is paused.
        Time.TimeScale = 0f;
        Task fetch = service.Fetch(SixHours);
        Func<Resumed?> resumed = WatchCompletion(fetch);
        Assert.Equal(LastFetchStatus.Pending, service.Info.LastFetchStatus);
        // Steps one frame fewer than expected, so completing early fails here and completing late
        // fails after the final step. With one expected frame the loop doesn't run.
        for (int i = 1; i < frames; i++)
        {
            Host.Step();
            Assert.False(fetch.IsCompleted, $"completed after {i} frames");
        }
        Host.Step();

        // Equality with the current frame and time proves the task ended within the last step, on
        // the main thread.
        Assert.Equal(new Resumed(MainThread, Time.FrameCount, Time.UnscaledTime), resumed());
        Assert.Equal(reason, Assert.IsType<RemoteFetchException>(fetch.Exception!.InnerException).Reason);
        // The fetch time stays at the Unix epoch because no fetch has succeeded in this run, even
        // though the previous run had one.
        Assert.Equal(new ConfigInfo(LastFetchStatus.Failure, reason, DateTime.UnixEpoch), service.Info);
        Assert.False(Complete(service.Activate()));
        Assert.Equal(new RemoteValue("7", ValueSource.Remote), service.GetValue("speed"));
    }

    /// <summary>
    /// The first row is valid JSON whose root is not an object, the second is cut off. Both must
    /// count as a failed fetch, not as an empty set of values.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"speed\": ")]
    public void An_unreadable_remote_file_fails_the_fetch(string remote)
    {
        Write(RemoteConfigService.RemoteFileName, remote);
        var service = Started(("speed", 3));
        Task fetch = service.Fetch(SixHours);
        Complete(fetch);

        Assert.True(fetch.IsFaulted);
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
        Assert.Contains(Warnings(), w => w.Message.Contains(RemoteConfigService.RemoteFileName, StringComparison.Ordinal));
        Assert.False(Complete(service.Activate()));
        Assert.Equal(new RemoteValue("3", ValueSource.Default), service.GetValue("speed"));
    }

    /// <summary>
    /// The rows put an unpaired surrogate escape in a plain string, after other text, inside a
    /// nested array and in a nested property name. In each case the whole "title" entry is dropped
    /// and its default shows through, while the fetch still succeeds.
    /// </summary>
    [Theory]
    [InlineData("\"\\ud800\"")]
    [InlineData("\"speed \\udc00\"")]
    [InlineData("{ \"a\": [\"\\ud800\"] }")]
    [InlineData("{ \"\\ud800\": 1 }")]
    public void A_value_that_is_not_valid_text_is_left_out_with_one_warning(string json)
    {
        // The doubled backslashes put the escapes themselves into the file, so the service's JSON
        // reading has to resolve them.
        Write(RemoteConfigService.RemoteFileName, "{ \"title\": " + json + ", \"\\ud83d\\ude00\": 1, \"speed\": 7 }");
        var service = Started(("speed", 3), ("title", "default"));

        Assert.True(FetchAndActivate(service));

        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        Assert.Equal(new RemoteValue("7", ValueSource.Remote), service.GetValue("speed"));
        Assert.Equal(new RemoteValue("default", ValueSource.Default), service.GetValue("title"));
        // The paired surrogates are a real character; only "title" is reported.
        Assert.Equal(1L, service.GetValue("\ud83d\ude00").LongValue);
        Assert.Single(Warnings(), w => w.Message.Contains("\"title\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Activated_values_with_a_lone_surrogate_keep_the_rest()
    {
        Write(RemoteConfigService.ActiveFileName, """{ "speed": "7", "title": "x\ud800" }""");
        var service = Started(("speed", 3), ("title", "default"));

        Assert.Equal(new RemoteValue("7", ValueSource.Remote), service.GetValue("speed"));
        Assert.Equal(new RemoteValue("default", ValueSource.Default), service.GetValue("title"));
        Assert.Single(Warnings());
    }

    [Fact]
    public void A_damaged_file_of_activated_values_is_reported_and_the_defaults_are_used()
    {
        // With no usable activated values the service must still start, so the damage costs a
        // warning and reads go to the defaults.
        Write(RemoteConfigService.ActiveFileName, "{ damaged");
        var service = Started(("speed", 3));
        Assert.Equal(new RemoteValue("3", ValueSource.Default), service.GetValue("speed"));
        Assert.Contains(Warnings(), w => w.Message.Contains(RemoteConfigService.ActiveFileName, StringComparison.Ordinal));
    }

    // ---- cache lifetime ----

    [Fact]
    public void Fetched_values_are_reused_within_the_cache_lifetime_and_fetched_afresh_on_each_launch()
    {
        Write(RemoteConfigService.RemoteFileName, """{ "speed": 7 }""");
        var service = Started(("speed", 3));
        Assert.True(FetchAndActivate(service));
        DateTime fetchedAt = service.Info.FetchTime;

        Write(RemoteConfigService.RemoteFileName, """{ "speed": 8 }""");
        Host.FrameSeconds = 600;
        // 35 frames of 600 s make 21,000 s, just under the 21,600 s lifetime.
        Host.Step(35); // 5 h 50 min
        // The fetch is answered from the cache, so there is nothing new to activate, and the
        // unchanged fetch time below confirms it.
        Assert.False(FetchAndActivate(service));
        Assert.Equal(7, service.GetValue("speed").LongValue);
        Assert.Equal(fetchedAt, service.Info.FetchTime);

        // Two more frames bring the total to at least 22,200 s, so the cached 7 has expired and
        // the file is read again.
        Host.Step(2); // past 6 h
        Assert.True(FetchAndActivate(service));
        Assert.Equal(8, service.GetValue("speed").LongValue);

        Write(RemoteConfigService.RemoteFileName, """{ "speed": 9 }""");
        Complete(service.Fetch(TimeSpan.Zero));
        Assert.True(Complete(service.Activate()), "a zero lifetime always fetches");

        NextLaunch();
        Write(RemoteConfigService.RemoteFileName, """{ "speed": 10 }""");
        var next = Started(("speed", 3));
        // The activated 9 carries over to the new launch, ahead of both the default 3 and the
        // unfetched 10.
        Assert.Equal(9, next.GetValue("speed").LongValue);
        // The lifetime is still six hours, but the age of the last fetch doesn't carry over
        // between launches, so this one really fetches.
        Assert.True(FetchAndActivate(next));
        Assert.Equal(10, next.GetValue("speed").LongValue);
    }

    // ---- dependency check ----

    [Theory]
    [InlineData("{}", DependencyStatus.Available)]
    [InlineData("""{ "remote_dependencies": "missing" }""", DependencyStatus.UnavailableMissing)]
    [InlineData("""{ "remote_dependencies": "update required" }""", DependencyStatus.UnavailableUpdateRequired)]
    public void The_dependency_check_answers_on_the_main_thread_and_brings_up_the_first_analytics_service(string settings, DependencyStatus status)
    {
        // Must come before the first use of PlatformServices, since the settings are read once per
        // run.
        Write(PlatformSettings.FileName, settings);
        Task<DependencyStatus> check = PlatformServices.RemoteConfig.CheckDependencies();
        Func<Resumed?> resumed = WatchCompletion(check);
        // The answer must not be ready at the call; it arrives during the next frame, as the
        // equality below shows.
        Assert.False(check.IsCompleted);

        Host.Step();
        Assert.Equal(new Resumed(MainThread, Time.FrameCount, Time.UnscaledTime), resumed());
        Assert.Equal(status, Complete(check));
        // Only an available result readies the analytics service. With the other two it stays down
        // and SendEvent returns false.
        Assert.Equal(status == DependencyStatus.Available, PlatformServices.AppAnalytics.IsReady);
        Assert.Equal(status == DependencyStatus.Available, PlatformServices.AppAnalytics.SendEvent("scr_splash"));
    }

    [Fact]
    public void An_engine_reset_starts_a_new_run_of_the_services()
    {
        RemoteConfigService first = PlatformServices.RemoteConfig;
        // Left pending on purpose, so the reset happens while work is still in flight.
        Task fetch = first.Fetch(SixHours);
        NextLaunch();
        // These frames belong to the new host and must not finish the old run's fetch.
        Host.Step(4);

        Assert.False(fetch.IsCompleted, "work of an ended run never completes");
        Assert.NotSame(first, PlatformServices.RemoteConfig);
        Assert.Equal(LastFetchStatus.NoFetchYet, PlatformServices.RemoteConfig.Info.LastFetchStatus);
    }
}
