/*
 * Loads the test-road scene on a headless host, drives it with scripted keys and reads the race
 * HUD back. Remote values are written to a file and read by StartRemoteConfig before Load, because
 * the scene's nitro set-up depends on them. Load then hands back a bike that has settled, and time
 * advances only through Host, so the nitro's states can be checked at known moments. The layout
 * test runs at two screen sizes and compares the world rectangles of the shown controls.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Services;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.DevScenes;

/// <summary>The race HUD on "test-road": the gauges follow the bike, and the nitro works as in a race.</summary>
public sealed class TestRoadHudTests : GameDataTest
{
    private const string Elsewhere = "test-road-hud-elsewhere";
    /// <summary>
    /// Short times keep the test brief: active for 2 seconds, cooling down for 3, with the rev
    /// limit raised by half meanwhile.
    /// </summary>
    private const string NitroDocument = """{ "duration": 2, "cooldown": 3, "max_rpm_multiplier": 1.5, "price": 50 }""";

    private readonly ScriptedInput _keys = new();

    public TestRoadHudTests()
    {
        // At 0.02 seconds a frame, 50 steps make one second.
        Host.FrameSeconds = 0.02;
        // This flag is static, so a value left by an earlier test would carry over into this one.
        CrashSafeZone.IsInSafeZone = false;
        InputSystem.Install(_keys);
        Screen.SetHeadlessSize(1280, 720);
        BikeTemplates.Register();
        TestRoadScene.Register();
        // An empty scene to leave for, so that whatever test-road undoes on its way out can be
        // observed.
        SceneManager.Register(Elsewhere, () => { });
    }

    /// <summary>
    /// The extra step before the search matters: until the old scene's objects are gone,
    /// Assert.Single could find a second bike.
    /// </summary>
    private BikeController Load()
    {
        SceneLoadOperation load = Host.LoadScene(TestRoadScene.Name);
        Assert.True(Host.RunUntil(() => load.IsDone, 5), "scene loads");
        Host.Step(); // the previous scene's objects are gone
        BikeController bike = Assert.Single(EngineObject.FindObjectsByType<BikeController>());
        Host.Step(50); // settles on its springs
        return bike;
    }

    /// <summary>
    /// Includes inactive objects, because a disabled nitro may hide its button and the state must
    /// still be readable.
    /// </summary>
    private static NitroButtonView Button() => Assert.Single(EngineObject.FindObjectsByType<NitroButtonView>(includeInactive: true));

    /// <summary>
    /// Holds the key for two frames so that the press is seen by an update. The release takes
    /// effect with the caller's next step.
    /// </summary>
    private void Tap(Key key)
    {
        _keys.Press(key);
        Host.Step(2);
        _keys.Release(key);
    }

    [Fact]
    public void The_gauges_follow_the_rpm_and_speed_of_the_ridden_bike()
    {
        BikeController bike = Load();
        Tachometer rpm = Assert.Single(EngineObject.FindObjectsByType<Tachometer>());
        TachometerUI speed = Assert.Single(EngineObject.FindObjectsByType<TachometerUI>());

        _keys.Press(Key.W);
        Host.RunSeconds(3);

        Assert.True(rpm.IsInitialized && speed.IsInitialized);
        Assert.True(bike.SpeedInHour > 20f, $"rides: {bike.SpeedInHour} per hour");
        // The needle may trail the engine, hence the wide tolerance on a 0 to 1 scale.
        Assert.Equal(bike.EngineRPM / bike.Engine.MaxRPM, rpm.RpmPercent, 0.15f);
        // The dial's full scale is 300 per hour, so 60 per hour should read 0.2.
        Assert.Equal(bike.SpeedInHour / 300f, speed.RPMPercent, 0.05f);
        Assert.Matches("^[0-9]+km$", speed.CurrentSpeedText!.Value);
        // Cuts off the two letters of "km" before parsing. The text holds whole numbers, so a few
        // units of lag and rounding are allowed.
        Assert.InRange(int.Parse(speed.CurrentSpeedText.Value[..^2]), (int)bike.SpeedInHour - 3, (int)bike.SpeedInHour + 3);
    }

    [Fact]
    public void The_E_key_runs_the_nitro_through_its_states_raising_MaxRPM_and_restoring_it_exactly()
    {
        WriteFile(RemoteConfigService.RemoteFileName, $$"""{ "is_nitro_enabled": true, "nitro_config": {{NitroDocument}} }""");
        StartRemoteConfig();
        BikeController bike = Load();
        NitroButtonView button = Button();
        Assert.Equal(NitroButtonState.Ready, button.ShownState);
        Assert.True(button.GameObject.ActiveInHierarchy, "shown without a countdown");

        _keys.Press(Key.W);
        Host.RunSeconds(1);
        // Taken before the nitro fires, as the reference for both the raised and the restored
        // limit.
        float maxRpm = bike.Engine.MaxRPM;
        Tap(Key.E);
        Assert.Equal(NitroButtonState.Active, button.ShownState);

        // Times from the first tap, which itself takes 0.04 s: this check falls at 0.94 s, inside
        // the 2 s of nitro. The next falls at 2.14 s, in the cooldown, and the last at about 5.3
        // s, after the 5 s that both phases need.
        Host.RunSeconds(0.9);
        Assert.Equal(NitroButtonState.Active, button.ShownState);
        Assert.Equal(maxRpm * 1.5f, bike.Engine.MaxRPM, 0.01f);

        Host.RunSeconds(1.2);
        Assert.Equal(NitroButtonState.Cooldown, button.ShownState);
        // Compared without tolerance: dividing the multiplier back out could leave a rounding
        // error that grows with each use.
        Assert.Equal(maxRpm, bike.Engine.MaxRPM);
        Tap(Key.E); // nothing to fire while cooling down
        Assert.Equal(NitroButtonState.Cooldown, button.ShownState);

        Host.RunSeconds(3.1);
        Assert.Equal(NitroButtonState.Ready, button.ShownState);
        Assert.Equal(maxRpm, bike.Engine.MaxRPM);
    }

    [Theory]
    [InlineData(null, NitroButtonState.Ready)]
    [InlineData(false, NitroButtonState.Disabled)]
    public void The_scene_turns_the_nitro_default_on_for_itself_only_and_a_remote_value_wins(bool? remote, NitroButtonState shown)
    {
        // With null the key is left out of the document entirely, so the scene's own default
        // decides; with false the document holds an explicit value that must override it.
        string flag = remote is { } value ? $"\"is_nitro_enabled\": {(value ? "true" : "false")}, " : "";
        WriteFile(RemoteConfigService.RemoteFileName, $$"""{ {{flag}}"nitro_config": {{NitroDocument}} }""");
        RemoteConfigController config = StartRemoteConfig();
        Load();
        Assert.Equal(shown, Button().ShownState);

        SceneLoadOperation leave = Host.LoadScene(Elsewhere);
        Assert.True(Host.RunUntil(() => leave.IsDone, 5), "leaves");
        // Outside the scene the feature reads false in both cases: by the remote value in one, by
        // the restored default in the other.
        Assert.False(config.GetBooleanValue(GameConstants.IsNitroFeatureEnabled));
        Assert.True(PlatformServices.RemoteConfig.TryGetDefault(GameConstants.IsNitroFeatureEnabled, out object restored));
        Assert.Equal(false, restored);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void The_gauges_nitro_button_and_control_buttons_lie_on_the_screen_without_overlapping(int width, int height)
    {
        WriteFile(RemoteConfigService.RemoteFileName, $$"""{ "is_nitro_enabled": true, "nitro_config": {{NitroDocument}} }""");
        StartRemoteConfig();
        // Set before loading so that the layout is built for this size, replacing the one from the
        // constructor.
        Screen.SetHeadlessSize(width, height);
        Load();
        var parts = new List<(string Name, Rect Rect)>
        {
            ("rpm", Assert.Single(EngineObject.FindObjectsByType<Tachometer>()).GetComponent<RectTransform>()!.WorldRect),
            ("speed", Assert.Single(EngineObject.FindObjectsByType<TachometerUI>()).GetComponent<RectTransform>()!.WorldRect),
            ("nitro", Button()._moveRoot!.WorldRect),
        };
        foreach (PressAwareButton control in EngineObject.FindObjectsByType<PressAwareButton>())
            if (control.GameObject.ActiveInHierarchy) parts.Add((control.GameObject.Name, control.GetComponent<RectTransform>()!.WorldRect));
        // Three entries are the gauges and the nitro button, so a fourth proves that at least one
        // control button was found and checked.
        Assert.True(parts.Count > 3, "the control buttons are shown");

        var screen = new Rect(0f, 0f, width, height);
        foreach ((string name, Rect rect) in parts)
        {
            Assert.True(rect.Width > 10f && rect.Height > 10f, $"{Show(name, rect)} has a size");
            Assert.True(rect.XMin >= screen.XMin && rect.YMin >= screen.YMin && rect.XMax <= screen.XMax && rect.YMax <= screen.YMax, $"{Show(name, rect)} on screen");
        }
        // Starting j after i compares each pair once and keeps a part from being tested against
        // itself.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].Rect.Overlaps(parts[j].Rect), $"{Show(parts[i].Name, parts[i].Rect)} overlaps {Show(parts[j].Name, parts[j].Rect)}");
    }

    /// <summary>
    /// Invariant formatting keeps failure messages the same whatever the machine's culture.
    /// </summary>
    private static string Show(string name, Rect r) => FormattableString.Invariant($"{name} ({r.X:0}, {r.Y:0}, {r.Width:0}x{r.Height:0})");
}
