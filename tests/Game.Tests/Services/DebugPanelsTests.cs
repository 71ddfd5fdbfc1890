/*
 * Tests the developer tools: the debug console with its game options and log export, and the panel
 * that edits remote config values. GameDataTest supplies the host, the data folder and the remote
 * config start, and a scripted keyboard stands in for the real one. The console tests add
 * DebugConsoleOptions to an object and reach the console through its shared instance. The panel
 * tests go through OpenPanel, which starts the remote config first and then opens the panel from
 * its inactive state.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Services;

public sealed class DebugPanelsTests : GameDataTest
{
    private readonly ScriptedInput _keys = new();

    public DebugPanelsTests()
    {
        // Installed in the constructor, so the console reads the scripted keys from its first
        // frame.
        InputSystem.Install(_keys);
    }

    [Fact]
    public void F1_opens_and_closes_the_console_with_the_game_options_in_order()
    {
        new GameObject("Options").AddComponent<DebugConsoleOptions>();
        Host.Step(2);
        DebugConsole console = DebugConsole.Instance;
        Assert.Equal(
            ["Career/Level", "Career/Play", "Mission/Level", "Mission/Play", "Other/Share Logs"],
            console.Options.Select(o => o.Category + "/" + o.Name));
        Assert.False(console.IsOpen);

        // Two frames follow each tap so the press is surely seen. The state after them also shows
        // that one tap toggles once and not on each frame.
        _keys.Tap(Key.F1);
        Host.Step(2);
        Assert.True(console.IsOpen);
        _keys.Tap(Key.F1);
        Host.Step(2);
        Assert.False(console.IsOpen);
    }

    [Fact]
    public void The_level_options_read_and_write_their_fields()
    {
        DebugConsoleOptions options = new GameObject("Options").AddComponent<DebugConsoleOptions>();
        Host.Step(2);
        // Filtering by IsInt leaves the career level and then the mission level, in the order they
        // are listed, so index 0 and 1 rely on that order.
        DebugOption[] levels = DebugConsole.Instance.Options.Where(o => o.IsInt).ToArray();
        levels[0].Setter!(4);
        levels[1].Setter!(9);
        Assert.Equal((4, 9), (options.CareerLevelID, options.MissionLevelID));
        Assert.Equal(4, levels[0].Getter!());
    }

    [Fact]
    public void Share_logs_writes_every_captured_entry_to_the_named_file_in_the_data_folder()
    {
        // The file name holds the time from year down to milliseconds, each part padded with
        // zeros: 89 ms becomes 089. The clock is set to the same moment so that ShareLogs builds
        // the same name.
        var time = new DateTime(2026, 3, 4, 5, 6, 7, 89);
        TestClock.Set("2026-03-04T05:06:07.089");
        Assert.Equal("Throttlevale_1.2_20260304050607089_logs.txt", DebugConsoleOptions.LogFileName("Throttlevale", "1.2", time));

        DebugConsoleOptions options = new GameObject("Options").AddComponent<DebugConsoleOptions>();
        // Cleared after the options are created, so that nothing logged during their start comes
        // before the two entries. StartsWith lets later log lines follow them.
        Log.ClearCaptured();
        Log.Info("first entry");
        Log.Warning("second entry");
        string? path = options.ShareLogs();

        Assert.NotNull(path);
        Assert.Equal(Path.Combine(Folder, DebugConsoleOptions.LogFileName(Application.ProductName, Application.Version, time)), path);
        Assert.StartsWith("Info: first entry\n\n\nWarning: second entry\n", File.ReadAllText(path));
        Assert.True(LogSink.Contains("Log file shared successfully."));
    }

    /// <summary>
    /// A bare 3 is valid JSON but still counts as false, since only objects and arrays qualify. The
    /// panel's list depends on this: a plain number kept as a string stays editable.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", true)]
    [InlineData("  [1, 2] ", true)]
    [InlineData("3", false)]
    [InlineData("{broken", false)]
    [InlineData("{\"a\":}", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void Only_object_or_array_texts_that_parse_count_as_json(string? text, bool valid) =>
        Assert.Equal(valid, RemoteConfigDebugger.IsValidJson(text));

    private RemoteConfigDebugger OpenPanel(out RemoteConfigController remote)
    {
        remote = StartRemoteConfig();
        // Placed inactive; opened the way the garage home's debug handler opens it.
        RemoteConfigDebuggerPanel.Create().GameObject.SetActive(false);
        Host.Step(2);
        RemoteConfigDebugger panel = EngineObject.FindFirstObjectByType<RemoteConfigDebugger>(includeInactive: true)!;
        // An inactive panel has no rows; they are built when it is switched on, from the remote
        // config started above.
        Assert.Empty(panel.RemoteParamViews);
        panel.GameObject.SetActive(true);
        Host.Step(2);
        return panel;
    }

    [Fact]
    public void The_list_shows_the_progress_numbers_then_the_non_json_defaults_in_order()
    {
        RemoteConfigDebugger panel = OpenPanel(out RemoteConfigController remote);
        string[] names = panel.RemoteParamViews.Keys.ToArray();
        // Follows the panel's own rule: bool and int defaults are kept, strings only if they are
        // not JSON. Other value types are left out, and the map's order is kept.
        string[] expected = remote.RemoteConfigDefaults
            .Where(p => p.Value is bool or int || (p.Value is string s && !RemoteConfigDebugger.IsValidJson(s)))
            .Select(p => p.Key).ToArray();

        Assert.Equal(["MissionNumber", "CareerNumber", .. expected], names);
        // The two progress numbers and 56 defaults. Adding or removing a default that passes the
        // filter changes this count.
        Assert.Equal(58, names.Length);
        Assert.Contains("show_ads_on_game_play_after_x_counts", names);
        Assert.DoesNotContain("missions_config", names);
        Assert.DoesNotContain("crash_config", names);
        Assert.IsType<StringRemoteParam>(panel.RemoteParamViews["show_ads_on_game_play_after_x_counts"]);
        Assert.IsType<BoolRemoteParam>(panel.RemoteParamViews["is_nitro_enabled"]);
        Assert.IsType<IntRemoteParam>(panel.RemoteParamViews["continue_timer"]);
    }

    [Fact]
    public void Edits_reach_the_defaults_map_and_the_dev_keys_but_not_the_values_the_game_reads()
    {
        RemoteConfigDebugger panel = OpenPanel(out RemoteConfigController remote);
        var timer = (IntRemoteParam)panel.RemoteParamViews["continue_timer"];
        int before = remote.GetInt("continue_timer");

        // Each change of the text is stored at once. Text that is not a whole number is stored as
        // 0, so "12a" does not become 12.
        timer.paramValue!.Text = "12a";
        Assert.Equal(0, remote.RemoteConfigDefaults["continue_timer"]);
        timer.paramValue.Text = "9";
        Assert.Equal(9, remote.RemoteConfigDefaults["continue_timer"]);
        Assert.Equal(9, Prefs.GetInt("dev_continue_timer"));
        // The value read through GetInt stays as it was, although the defaults map and the dev key
        // now hold 9.
        Assert.Equal(before, remote.GetInt("continue_timer"));

        ((BoolRemoteParam)panel.RemoteParamViews["is_nitro_enabled"]).paramValue!.IsOn = true;
        Assert.Equal(1, Prefs.GetInt("dev_is_nitro_enabled"));
        ((StringRemoteParam)panel.RemoteParamViews["show_ads_on_game_play_after_x_counts"]).paramValue!.Text = "5";
        Assert.Equal("5", Prefs.GetString("dev_show_ads_on_game_play_after_x_counts"));

        ((IntRemoteParam)panel.RemoteParamViews["MissionNumber"]).paramValue!.Text = "7";
        // The progress numbers go straight to the player's own saved key and get no dev_ copy.
        Assert.Equal(7, Prefs.GetInt(PrefsConst.PlAYER_MISSION_NUMBER));
        Assert.False(Prefs.HasKey("dev_MissionNumber"));

        Assert.False(panel.infoPanel!.ActiveSelf);
        // Reset deletes the dev_ keys of the edited values and brings up the info panel, which was
        // hidden until then.
        panel.resetBtn!.Press();
        Assert.False(Prefs.HasKey("dev_continue_timer"));
        Assert.False(Prefs.HasKey("dev_is_nitro_enabled"));
        Assert.False(Prefs.HasKey("dev_show_ads_on_game_play_after_x_counts"));
        Assert.True(panel.infoPanel.ActiveSelf);

        panel.closeBtn!.Press();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Crash_log_writes_a_breadcrumb_only_once_the_service_is_available()
    {
        // Calling this before the remote config has started must not throw; the message is simply
        // not recorded.
        RemoteConfigDebugger.CrashLog("before the service");
        Assert.DoesNotContain(Breadcrumbs.Recent(), b => b.Contains("before the service"));
        StartRemoteConfig();
        RemoteConfigDebugger.CrashLog("after the service");
        Assert.Contains(Breadcrumbs.Recent(), b => b.Contains("after the service"));
    }
}
