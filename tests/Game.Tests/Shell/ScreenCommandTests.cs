/*
 * Checks the shared behaviour of the screen commands: which screen an event opens, when its object
 * is reused, and how it is set up as an overlay or on the camera. The constructor boots the game
 * and registers simple templates, then tests either dispatch events or call the helpers of
 * UIScreenShowCommand through ProbeCommand. Results are read from the live objects, from
 * UIController's active panel and from the logged errors, which TakeErrors collects.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>The screen commands on the running context: templates, pooling, names, sorting orders and cameras.</summary>
public sealed class ScreenCommandTests : ShellTest
{
    /// <summary>
    /// The screens that get a template. An event opening a screen not listed here would have to
    /// find its template elsewhere.
    /// </summary>
    private static readonly string[] Screens =
    [
        "CanvasMainMenu", "CanvasGarageMainMenu", "CanvasGarage", "CanvasBikeUpgrade", "CanvasSettings",
        "CanvasRaceType", "CanvasSelectMap", "CanvasCareerMap", "CanvasSpecialOffer", "CanvasPromo",
        "CanvasPauseGame", "CanvasBikeSetup", "CanvasDailyGift",
    ];

    public ScreenCommandTests()
    {
        Boot();
        foreach (string name in Screens)
            Resources.RegisterTemplate("Prefabs/UI/" + name, () =>
            {
                var go = new GameObject(name);
                // Templates begin in camera mode on purpose. An overlay screen must therefore have
                // been switched by its command, while a camera screen must still have this mode
                // afterwards.
                go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                return go;
            });
    }

    private static UIController UI => UIController.Instance;

    /// <summary>
    /// Fails unless exactly one object has this exact name, so it also catches duplicates and
    /// instances with an altered name.
    /// </summary>
    private static Canvas Opened(string name) => Assert.Single(
        EngineRuntime.AllObjects(), o => o.Name == name).GetComponent<Canvas>()!;

    [Theory]
    [InlineData(EventGlobal.E_MainMenu, "CanvasMainMenu", 2)]
    [InlineData(EventGlobal.E_GarageMainMenuSceneStart, "CanvasGarageMainMenu", 2)]
    [InlineData(EventGlobal.E_Garage, "CanvasGarage", 3)]
    [InlineData(EventGlobal.E_BikeUpgrade, "CanvasBikeUpgrade", 3)]
    [InlineData(EventGlobal.E_Settings, "CanvasSettings", 4)]
    [InlineData(EventGlobal.E_RaceType, "CanvasRaceType", 5)]
    [InlineData(EventGlobal.E_SelectMap, "CanvasSelectMap", 6)]
    [InlineData(EventGlobal.E_CareerMap, "CanvasCareerMap", 6)]
    [InlineData(EventGlobal.E_SpecialOffer, "CanvasSpecialOffer", 7)]
    [InlineData(EventGlobal.E_Promo, "CanvasPromo", 50)]
    [InlineData(EventGlobal.E_PauseGame, "CanvasPauseGame", 1)]
    [InlineData(EventGlobal.E_BikeSetup, "CanvasBikeSetup", 1)]
    public void Each_overlay_event_opens_its_screen_with_its_sorting_order(EventGlobal evt, string screen, int order)
    {
        Dispatcher.Dispatch(evt);
        Canvas canvas = Opened(screen);
        Assert.Equal(order, canvas.SortingOrder);
        Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.Equal(screen, UI.ActivePanelName);
    }

    [Fact]
    public void A_screen_opened_twice_in_a_scene_is_one_object_and_a_fresh_one_after_a_scene_load()
    {
        Dispatcher.Dispatch(EventGlobal.E_Settings);
        Canvas first = Opened("CanvasSettings");
        // Hides the screen and spoils its order, so the second dispatch has to reactivate the
        // object and set the order back to 4.
        first.GameObject.SetActive(false);
        first.SortingOrder = 0;

        Dispatcher.Dispatch(EventGlobal.E_Settings);
        Assert.Same(first, Opened("CanvasSettings"));
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(4, first.SortingOrder);

        LoadPlaceholder("Garage");
        Dispatcher.Dispatch(EventGlobal.E_Settings);
        Canvas second = Opened("CanvasSettings");
        Assert.NotSame(first, second);
        Assert.Equal(4, second.SortingOrder);
    }

    [Fact]
    public void The_garage_start_opens_the_main_menu_and_fades_the_loading_screen_out()
    {
        PreloaderView loading = Assert.Single(EngineObject.FindObjectsByType<PreloaderView>(includeInactive: true));
        loading.Show(false);
        Dispatcher.Dispatch(EventGlobal.E_GarageSceneStart);
        Assert.True(Opened("CanvasMainMenu").GameObject.ActiveSelf);
        // IsShown turns false at once, but the object is expected to be inactive only after the
        // fade, so the host runs for the fade time plus 0.2 seconds.
        Assert.False(loading.IsShown);
        Host.RunSeconds(loading.fadeDuration + 0.2);
        Assert.False(loading.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_career_start_opens_the_garage_home_then_the_career_map()
    {
        Dispatcher.Dispatch(EventGlobal.E_GarageMainMenuCareerStart);
        // The panel names show the order: the map was opened last and is active, with the garage
        // home just before it.
        Assert.Equal(("CanvasCareerMap", "CanvasGarageMainMenu"), (UI.ActivePanelName, UI.PreviousPanelName));
    }

    // The clock a second before and a second after midnight; claims by their UTC time (the clock's zone is UTC).
    public static TheoryData<string, string?, bool, bool> DailyGiftCases => new()
    {
        { "2026-03-15T23:59:59", null, true, true },
        { "2026-03-16T00:00:01", null, true, true },
        { "2026-03-15T23:59:59", "2026-03-14T23:59:59", true, true },
        { "2026-03-16T00:00:01", "2026-03-15T23:59:59", true, true },
        { "2026-03-15T23:59:59", "2026-03-15T00:00:00", true, false },
        { "2026-03-16T00:00:01", "2026-03-16T00:00:00", true, false },
        { "2026-03-15T23:59:59", "2026-03-18T12:00:00", true, false },
        { "2026-03-16T00:00:01", null, false, false },
    };

    /// <summary>
    /// The calendar day decides, not the hours passed. At 00:00:01 on the 16th a claim from
    /// 23:59:59 on the 15th is two seconds old and the gift opens; at 23:59:59 on the 15th a claim
    /// from that day's midnight still blocks it. A claim dated in the future blocks it too, no
    /// claim at all lets it open, and the flag being off always keeps it shut.
    /// </summary>
    [Theory]
    [MemberData(nameof(DailyGiftCases))]
    public void The_daily_gift_opens_only_with_the_flag_on_and_no_claim_today(string now, string? lastClaim, bool flagOn, bool opens)
    {
        TestClock.Set(now);
        // The claim is stored as Unix seconds in text form. With no claim the key is deleted, so
        // that a stored value can't affect the row.
        if (lastClaim is null) Prefs.DeleteKey(PrefsConst.DAILY_GIFT_DATE);
        else Prefs.SetString(PrefsConst.DAILY_GIFT_DATE, TestClock.At(lastClaim).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        Assert.True(Host.RunUntil(() => RemoteConfigController.appController?.RemoteConfigInitialized == true, 10d));
        // Set after the configuration is ready and before the event, so the flag is in place when
        // the command looks at it.
        Throttlevale.Services.PlatformServices.RemoteConfig.SetDefault("is_daily_gift_enabled", flagOn);
        Dispatcher.Dispatch(EventGlobal.E_DailyGiftClaimed);
        Assert.Equal(opens ? 1 : 0, CountObjects("CanvasDailyGift"));
    }

    [Fact]
    public void A_missing_template_or_an_empty_name_logs_and_opens_nothing()
    {
        var command = new ProbeCommand();
        // The two failures have separate messages, and both return null instead of throwing. The
        // prefix is the name of the command's class.
        Assert.Null(command.ShowScreenOverlay(""));
        Assert.Null(command.ShowScreenOverlay("CanvasNowhere"));
        Assert.Equal(["ProbeCommand: Screen name is null or empty", "ProbeCommand: Screen template is null"], TakeErrors());
    }

    [Fact]
    public void A_camera_screen_without_a_main_camera_logs_and_creates_nothing()
    {
        var command = new ProbeCommand();
        // CanvasPromo does have a template, so the missing camera is the only thing in the way.
        Assert.Null(command.ShowScreenWithCamera("CanvasPromo"));
        Assert.Equal(["ProbeCommand: Camera not found"], TakeErrors());
        Assert.Equal(0, CountObjects("CanvasPromo"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_screen_goes_on_the_main_camera_with_order_and_distance_and_keeps_its_render_mode(bool byTag)
    {
        // The camera can be found in two ways: by its tag whatever its name, or by the name "Main
        // Camera" without the tag.
        var cameraObject = new GameObject(byTag ? "any name" : "Main Camera");
        if (byTag) cameraObject.Tag = "MainCamera";
        Camera camera = cameraObject.AddComponent<Camera>();
        UI.SetActivePanel("CanvasMainMenu");

        var command = new ProbeCommand();
        GameObject? screen = command.ShowScreenWithCamera("CanvasPromo");
        Canvas canvas = screen!.GetComponent<Canvas>()!;
        Assert.Same(camera, canvas.WorldCamera);
        // Order 1 and distance 100 are what the helper uses when the caller gives neither.
        Assert.Equal((1, 100f), (canvas.SortingOrder, canvas.PlaneDistance));
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.Equal("CanvasMainMenu", UI.ActivePanelName);
    }

    [Fact]
    public void A_template_without_a_canvas_logs_and_still_opens_as_the_active_panel()
    {
        // This template lacks a canvas, so there is nothing to set an order on. That is logged as
        // an error, yet the screen is returned and becomes the active panel.
        Resources.RegisterTemplate("Prefabs/UI/CanvasBare", () => new GameObject("CanvasBare"));
        GameObject? screen = new ProbeCommand().ShowScreenOverlay("CanvasBare");
        Assert.NotNull(screen);
        Assert.Equal("CanvasBare", screen.Name);
        Assert.Equal("CanvasBare", UI.ActivePanelName);
        Assert.Equal(["ProbeCommand: Canvas is null"], TakeErrors());
    }

    [Fact]
    public void The_instance_is_named_like_its_template()
    {
        Dispatcher.Dispatch(EventGlobal.E_RaceType);
        Assert.Equal(1, CountObjects("CanvasRaceType"));
        // Guards the lookups by name: an instance that kept a "(Clone)" suffix would not be found
        // under its template's name.
        Assert.DoesNotContain(EngineRuntime.AllObjects(), o => o.Name.Contains("(Clone)") && o.Name.StartsWith("CanvasRaceType"));
    }

    /// <summary>
    /// The least a concrete command needs: Execute does nothing, and the tests call the inherited
    /// helpers directly, without a dispatcher or an event.
    /// </summary>
    private sealed class ProbeCommand : UIScreenShowCommand
    {
        public override void Execute()
        {
        }
    }
}
