using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.Menus;

/// <summary>
/// The back key, pressed as a person does (Escape, or B on a gamepad), on each garage screen: the homes and the
/// upgrade screen quit, the screens with a Back button go back, and the career map, the gift and the store keep still.
/// </summary>
public sealed class BackKeyTests : BootedMenus
{
    public enum Pad { Escape, GamepadB }

    private readonly ScriptedInput _keys = new();

    public BackKeyTests() => InputSystem.Install(_keys);

    private void Boot(bool classicHome, bool homeGift = false)
    {
        if (classicHome) WriteRemote(("is_home_as_garage", "false"));
        BootMenus(homeGift);
        _keys.GamepadConnected = true;
    }

    private void Back(Pad pad)
    {
        if (pad == Pad.Escape)
        {
            _keys.Tap(Key.Escape);
        }
        else
        {
            _keys.PressButton(GamepadButton.B);
            Host.Step();
            _keys.ReleaseButton(GamepadButton.B);
        }
        Host.Step(2);
    }

    // The classic home hides as it opens the next screen (it quits on the back key whenever it is open).
    private void OpenFromTheHome(bool classicHome, EventGlobal open)
    {
        if (!classicHome)
        {
            Dispatcher.Dispatch(open);
            return;
        }
        MainMenuView home = EngineObject.FindFirstObjectByType<MainMenuView>()!;
        Press(open switch
        {
            EventGlobal.E_Garage => home.garageBtn!,
            EventGlobal.E_RaceType => home.playBtn!,
            EventGlobal.E_Settings => home.settingsBtn!,
            _ => throw new ArgumentOutOfRangeException(nameof(open)),
        });
        Assert.False(home.GameObject.ActiveSelf);
    }

    private static bool Shown(string canvas) => GameObject.Find(canvas) is { ActiveInHierarchy: true };

    [Theory]
    // The carousel home quits while it is the one screen open; with another screen over it, the key is that screen's.
    [InlineData(false, null, DialogNamesConst.GARAGE_MAIN_MENU, true)]
    [InlineData(false, EventGlobal.E_Store, DialogNamesConst.STORE, false)]
    [InlineData(false, EventGlobal.E_CareerMap, DialogNamesConst.CAREER_MAP, false)]
    [InlineData(false, EventGlobal.E_BikeUpgrade, DialogNamesConst.BIKE_UPGRADE, true)]
    // The classic home quits always, also under the store.
    [InlineData(true, null, DialogNamesConst.MAIN_MENU, true)]
    [InlineData(true, EventGlobal.E_Store, DialogNamesConst.STORE, true)]
    public void The_homes_and_the_upgrade_screen_quit_and_the_store_and_career_map_keep_still(bool classicHome, EventGlobal? open, string top, bool quits)
    {
        Boot(classicHome);
        if (open is { } e) Open<Throttlevale.UI.Canvas>(e);
        Host.Step(2);
        Assert.True(Shown(top), top + " is open");
        Dispatched.Clear();

        Back(Pad.Escape);

        Assert.Equal(quits, Application.QuitRequested);
        if (quits) return;
        Assert.True(Shown(top), top + " stays open");
        Assert.Empty(Dispatched);
    }

    [Fact]
    public void The_day_s_gift_over_the_home_keeps_still()
    {
        Boot(classicHome: false, homeGift: true);
        Assert.True(Host.RunUntil(() => Shown(DialogNamesConst.DAILY_GIFT), 10), "the home opens the day's gift");
        Host.Step(2);
        int coins = Player.TotalCoins;

        Back(Pad.Escape);
        Back(Pad.GamepadB);

        Assert.False(Application.QuitRequested);
        Assert.True(Shown(DialogNamesConst.DAILY_GIFT));
        Assert.Equal(coins, Player.TotalCoins);
    }

    [Theory]
    [InlineData(Pad.Escape, true, EventGlobal.E_Garage, DialogNamesConst.GARAGE, EventGlobal.E_MainMenu)]
    [InlineData(Pad.GamepadB, true, EventGlobal.E_Garage, DialogNamesConst.GARAGE, EventGlobal.E_MainMenu)]
    [InlineData(Pad.Escape, false, EventGlobal.E_RaceType, DialogNamesConst.RACE_TYPE, EventGlobal.E_GarageMainMenuSceneStart)]
    [InlineData(Pad.GamepadB, true, EventGlobal.E_RaceType, DialogNamesConst.RACE_TYPE, EventGlobal.E_MainMenu)]
    [InlineData(Pad.GamepadB, false, EventGlobal.E_SelectMap, DialogNamesConst.SELECT_MAP, EventGlobal.E_RaceType)]
    [InlineData(Pad.Escape, true, EventGlobal.E_Settings, DialogNamesConst.SETTINGS, EventGlobal.E_MainMenu)]
    [InlineData(Pad.GamepadB, false, EventGlobal.E_SpecialOffer, DialogNamesConst.SPECIAL_OFFER, EventGlobal.E_GarageMainMenuSceneStart)]
    [InlineData(Pad.GamepadB, false, EventGlobal.E_AdsReward, DialogNamesConst.ADS_REWARD, null)]
    public void A_screen_with_a_back_button_goes_back(Pad pad, bool classicHome, EventGlobal open, string canvas, EventGlobal? back)
    {
        Boot(classicHome);
        OpenFromTheHome(classicHome, open);
        Host.Step(3);
        Assert.True(Shown(canvas), canvas + " is open");
        Dispatched.Clear();

        Back(pad);

        Assert.False(Shown(canvas), canvas + " is left");
        Assert.Equal(back is { } e ? [e] : [], Dispatched.Where(d => d != EventGlobal.E_Store));
        Assert.False(Application.QuitRequested);
    }
}
