/*
 * Drives the UIController singleton and checks what it answers: the panel name kept for going
 * back, the pooled objects left after a scene load, the screen ranked topmost, and the frame rate
 * and cull distances a quality level gives. Each test fetches the singleton in the constructor,
 * and Screen builds the canvas objects that go into the pool. Mode, UiSelectedCareerIndex and
 * GetActualScreen are static, so those tests read them from the class and not from the instance.
 * The last test checks UIBlocker instead.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>The screen manager's pool, panel history, topmost screen and camera settings.</summary>
public sealed class ScreenManagerTests : HostedTest
{
    private readonly UIController _ui;

    public ScreenManagerTests() => _ui = UIController.Instance;

    /// <summary>
    /// Leaving type null leaves out the AnalyticScreen component, which makes a screen the topmost
    /// search passes over.
    /// </summary>
    private static GameObject Screen(string name, int order = 0, MonitoringScreen? type = null)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortingOrder = order;
        if (type is { } screenType) go.AddComponent<AnalyticScreen>().screenType = screenType;
        return go;
    }

    [Fact]
    public void The_store_and_the_ad_reward_are_never_remembered_as_the_screen_to_go_back_to()
    {
        _ui.SetActivePanel("CanvasMainMenu");
        _ui.SetActivePanel("CanvasStore");
        _ui.SetActivePanel("CanvasSettings");
        // Opening the store records CanvasMainMenu, but leaving the store records nothing, so
        // CanvasMainMenu is still the previous panel once the settings open.
        Assert.Equal(("CanvasSettings", "CanvasMainMenu"), (_ui.ActivePanelName, _ui.PreviousPanelName));

        _ui.SetActivePanel("CanvasAdsReward");
        _ui.SetActivePanel("CanvasGarage");
        Assert.Equal(("CanvasGarage", "CanvasSettings"), (_ui.ActivePanelName, _ui.PreviousPanelName));
    }

    [Fact]
    public void Going_back_swaps_the_panels_and_without_a_previous_one_only_logs()
    {
        _ui.SetActivePanel("CanvasMainMenu");
        // Only one panel has been set, so the previous name is still the empty string; the call
        // must leave both names alone and report through the log.
        _ui.SetPreviousPanelActive();
        Assert.Equal(("CanvasMainMenu", ""), (_ui.ActivePanelName, _ui.PreviousPanelName));
        Assert.Contains(LogSink.Entries, e => e.Message == "Previous panel is null");

        _ui.SetActivePanel("CanvasGarage");
        _ui.SetPreviousPanelActive();
        Assert.Equal(("CanvasMainMenu", "CanvasGarage"), (_ui.ActivePanelName, _ui.PreviousPanelName));
    }

    [Fact]
    public void A_pooled_screen_comes_back_activated_and_the_pool_empties_on_every_scene_load()
    {
        GameObject settings = Screen("CanvasSettings");
        GameObject loading = Screen("CanvasPreloader");
        // Only this object outlives the scene load, which is why its pool entry is still found
        // afterwards while the one for CanvasSettings is gone.
        EngineObject.DontDestroyOnLoad(loading);
        _ui.AddToPool("CanvasSettings", settings);
        _ui.AddToPool("CanvasPreloader", loading);
        // Switched off after pooling, so that the ActiveSelf check below proves the lookup itself
        // activated it.
        settings.SetActive(false);

        Assert.Same(settings, _ui.TryGetUIPanel("CanvasSettings"));
        Assert.True(settings.ActiveSelf);
        Assert.Null(_ui.TryGetUIPanel("CanvasStore"));

        SceneManager.Register("Garage", () => { });
        SceneLoadOperation load = SceneManager.LoadSceneAsync("Garage");
        Assert.True(Host.RunUntil(() => load.IsDone, 5d));

        Assert.Null(_ui.TryGetUIPanel("CanvasSettings"));
        Assert.Same(loading, _ui.TryGetUIPanel("CanvasPreloader"));
        Assert.True(_ui.IsPause);
    }

    [Fact]
    public void Opened_panels_count_the_pooled_screens_whose_own_objects_are_active()
    {
        var parent = new GameObject("hidden parent");
        GameObject a = Screen("A"), b = Screen("B"), c = Screen("C");
        // C keeps its own active flag under an inactive parent, so it counts although it is not
        // shown. A and C make 2; B is switched off itself.
        c.Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);
        _ui.AddToPool("A", a);
        _ui.AddToPool("B", b);
        _ui.AddToPool("C", c);
        b.SetActive(false);
        Assert.Equal(2, _ui.GetOpenedPanelsCount());
    }

    /// <summary>
    /// Each row holds the screens in pooling order, the type to leave out and the expected name.
    /// Excluding none leaves all the listed screens in the running. In the fourth row the inactive
    /// order 9 loses to 2, in the fifth the excluded garage does, and in the last an order of -1 is
    /// too low to win even alone.
    /// </summary>
    public static TheoryData<(string Name, int Order, MonitoringScreen Type, bool Active)[], MonitoringScreen, string> TopmostCases => new()
    {
        { [], MonitoringScreen.home, "none" },
        // equal orders: the one opened later wins
        { [("A", 2, MonitoringScreen.home, true), ("B", 2, MonitoringScreen.garage, true)], MonitoringScreen.none, "garage" },
        // a lower order opened later does not
        { [("A", 5, MonitoringScreen.home, true), ("B", 2, MonitoringScreen.garage, true)], MonitoringScreen.none, "home" },
        { [("A", 2, MonitoringScreen.home, true), ("B", 9, MonitoringScreen.garage, false)], MonitoringScreen.none, "home" },
        { [("A", 2, MonitoringScreen.home, true), ("B", 9, MonitoringScreen.garage, true)], MonitoringScreen.garage, "home" },
        { [("A", -1, MonitoringScreen.home, true)], MonitoringScreen.none, "none" },
    };

    [Theory]
    [MemberData(nameof(TopmostCases))]
    public void The_topmost_screen_is_the_highest_active_one_of_another_type(
        (string Name, int Order, MonitoringScreen Type, bool Active)[] screens, MonitoringScreen excluded, string expected)
    {
        foreach ((string name, int order, MonitoringScreen type, bool active) in screens)
        {
            GameObject go = Screen(name, order, type);
            _ui.AddToPool(name, go);
            go.SetActive(active);
        }
        Assert.Equal(expected, UIController.GetActualScreen(excluded));
    }

    [Fact]
    public void A_screen_without_an_analytics_hook_never_counts_as_topmost()
    {
        // Order 50 is above that of any screen in the table of cases, so only the absent
        // AnalyticScreen can explain the answer "none".
        _ui.AddToPool("Plain", Screen("Plain", 50));
        Assert.Equal("none", UIController.GetActualScreen(MonitoringScreen.none));
    }

    /// <summary>
    /// Race and Competition have no mode text and must give an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Endless, "endless")]
    [InlineData(RaceType.Challenge, "mission")]
    [InlineData(RaceType.Career, "career")]
    [InlineData(RaceType.Race, "")]
    [InlineData(RaceType.Competition, "")]
    public void The_mode_text_follows_the_race_type(RaceType raceType, string mode)
    {
        UIController.SetRaceType(raceType);
        Assert.Equal(mode, UIController.Mode);
    }

    [Fact]
    public void The_selected_career_index_is_the_stored_progress_until_one_is_chosen()
    {
        // Read first, so the test holds whatever progress is stored; adding 4 then gives a choice
        // that differs from it.
        int stored = PrefsConst.GetCareerNumberIndex();
        Assert.Equal(stored, UIController.UiSelectedCareerIndex);
        UIController.UiSelectedCareerIndex = stored + 4;
        Assert.Equal(stored + 4, UIController.UiSelectedCareerIndex);
    }

    [Theory]
    [InlineData(0, 30, 256f, 320f)]
    [InlineData(1, 60, 300f, 512f)]
    [InlineData(2, 60, 300f, 512f)]
    public void The_race_camera_gets_the_cull_distances_of_the_quality_level(int level, int frameRate, float baseDistance, float layer6)
    {
        QualitySettings.SetQualityLevel(level);
        // Reset to a value no row expects, so a frame rate left over from before cannot pass the
        // check.
        Application.TargetFrameRate = -1;
        Camera camera = new GameObject("race camera").AddComponent<Camera>();
        _ui.SetGameCamera(camera);

        Assert.Equal(frameRate, Application.TargetFrameRate);
        Assert.Equal(2000f, camera.FarClip);
        for (int i = 0; i < 32; i++)
        {
            // Layer 3 reaches 1900 at all three levels and layer 6 has its own column. The wheel
            // layer takes the smaller of its own distance and the base one, so it is never drawn
            // further than ordinary layers. The remaining layers use the base distance.
            float expected = i == 3 ? 1900f : i == 6 ? layer6
                : i == Content.TrafficTemplates.WheelLayer ? Math.Min(baseDistance, Content.TrafficTemplates.WheelCullDistance) : baseDistance;
            Assert.Equal(expected, camera.LayerCullDistances[i]);
        }
    }

    [Fact]
    public void Without_a_camera_the_settings_change_nothing()
    {
        // No quality level in the test above gives 45, so a write by UpdateSettings would show.
        Application.TargetFrameRate = 45;
        _ui.UpdateSettings();
        Assert.Equal(45, Application.TargetFrameRate);
    }

    [Fact]
    public void The_blocker_shows_and_hides_its_object()
    {
        var blocker = new GameObject("blocker");
        UIBlocker.Instance._blocker = blocker;
        // A new object starts active, so hiding comes first; that way both calls have to change
        // something.
        UIBlocker.Instance.SetBlocker(false);
        Assert.False(blocker.ActiveSelf);
        UIBlocker.Instance.SetBlocker(true);
        Assert.True(blocker.ActiveSelf);
    }
}
