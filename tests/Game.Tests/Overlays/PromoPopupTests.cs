/*
 * Dispatches the promo event over a booted race and tests both ways out of the popup. Open boots
 * the race, dispatches E_Promo and steps one frame before it looks for the view, so both tests
 * begin with an active popup and one counted scr_garage_promo. One test then closes it and stays
 * in the race scene, the other presses OpenBtn and waits for the garage scene.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Race;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Overlays;

/// <summary>The garage promo popup over a finished race, opened by its event.</summary>
public sealed class PromoPopupTests : BootedRaceHud
{
    private PromoView Open()
    {
        BootRace();
        Dispatcher.Dispatch(EventGlobal.E_Promo);
        Host.Step();
        PromoView view = EngineObject.FindFirstObjectByType<PromoView>()!;
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal(1, Count("scr_garage_promo"));
        return view;
    }

    [Fact]
    public void Close_hides_only_the_popup_and_the_back_key_leaves_it_open()
    {
        PromoView view = Open();
        Assert.Same(view.CloseBtn, UIFocus.Current);
        Keys.Tap(Throttlevale.Input.Key.Escape);
        Host.Step(2);
        Assert.True(view.GameObject.ActiveSelf);

        view.CloseBtn.Press();
        Host.Step();
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(1, Count("btn_garage_promo_close"));
        Assert.Equal(TestRoadName, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Open_leaves_the_race_at_once_for_the_garage_asked_to_start_on_the_garage_screen()
    {
        PromoView view = Open();
        FirstScreen? asked = null;
        view.OpenBtn.Press();
        // Read with no step after the press, so the request has to be made inside Press itself;
        // the scene load below may take many frames.
        asked = UIController.Instance.FirstScreen;
        Assert.Equal(FirstScreen.Garage, asked);
        Assert.Equal(1, Count("btn_garage_promo_open"));
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneConst.Garage, 20), "the garage loads");
    }

    private static string TestRoadName => Content.TestRoadScene.Name;
}
