/*
 * Checks keyboard focus and back handling on the menus opened from the home. Each case boots the
 * menus, dispatches the screen's opening event and steps three frames before looking at UIFocus or
 * sending the back event. The back cases then compare the events recorded by BootedMenus.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Menus;

/// <summary>Each race menu opens with the keyboard focus on its main button, and the back key acts as its Back.</summary>
public sealed class MenuFocusTests : BootedMenus
{
    [Theory]
    [InlineData(EventGlobal.E_RaceType, DialogNamesConst.RACE_TYPE, "PlayBtn")]
    [InlineData(EventGlobal.E_SelectMap, DialogNamesConst.SELECT_MAP, "PlayBtn")]
    [InlineData(EventGlobal.E_CareerMap, DialogNamesConst.CAREER_MAP, "PlayBtn")]
    [InlineData(EventGlobal.E_Settings, DialogNamesConst.SETTINGS, "OkBtn")]
    public void A_menu_opens_focused_on_its_main_button(EventGlobal open, string canvas, string primary)
    {
        BootMenus();

        Dispatcher.Dispatch(open);
        Host.Step(3);

        // Canvas and button are compared together, and the null-conditional reads turn a missing
        // focus into a readable mismatch instead of an exception.
        Assert.Equal((canvas, primary), (UIFocus.InputCanvas?.GameObject.Name, UIFocus.Current?.GameObject.Name));
    }

    [Theory]
    [InlineData(EventGlobal.E_RaceType, DialogNamesConst.RACE_TYPE, EventGlobal.E_GarageMainMenuSceneStart)]
    [InlineData(EventGlobal.E_SelectMap, DialogNamesConst.SELECT_MAP, EventGlobal.E_RaceType)]
    // Opened over the home, settings goes back to it.
    [InlineData(EventGlobal.E_Settings, DialogNamesConst.SETTINGS, EventGlobal.E_GarageMainMenuSceneStart)]
    public void The_back_key_acts_as_back(EventGlobal open, string canvas, EventGlobal? back)
    {
        BootMenus();
        Dispatcher.Dispatch(open);
        Host.Step(3);
        GameObject screen = GameObject.Find(canvas)!;
        // Drops the opening event recorded above, so only what the back key causes is compared.
        Dispatched.Clear();

        // The back event is dispatched directly, so no input device is involved.
        Dispatcher.Dispatch(EventGlobal.E_AppBackButton);
        Host.Step();

        Assert.False(screen.ActiveSelf);
        Assert.Equal(back is { } e ? [e] : [], Dispatched.Where(d => d != EventGlobal.E_Store));
    }
}
