/*
 * Plays the menus with scripted key taps instead of button presses. The first class starts at the
 * race type screen and checks Enter and Escape between it and the map selection; the second starts
 * at the day's gift and goes on until the race itself is running. Both rely on each screen's
 * preselected choice and focused button, so Enter alone carries the player forward, and frames
 * must be stepped after a tap for the next screen to open.
 */
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.Menus;

/// <summary>The way from the race type screen into a race worked with the keyboard alone.</summary>
public sealed class KeyboardMenuTests : BootedMenus
{
    [Fact]
    public void Enter_twice_rides_the_endless_desert_and_escape_steps_back()
    {
        StandInRaceScene("desert");
        BootMenus();
        var keys = new ScriptedInput();
        InputSystem.Install(keys);
        // The reference is kept so that the same view can be checked as hidden after Enter and
        // shown again after Escape.
        var types = Open<RaceTypeScreenView>(EventGlobal.E_RaceType);
        Host.Step(2);

        keys.Tap(Key.Enter);
        Host.Step(3);
        var maps = Engine.EngineObject.FindFirstObjectByType<SelectMapScreenView>()!;
        Assert.False(types.GameObject.ActiveSelf);
        Assert.True(maps.GameObject.ActiveInHierarchy);

        keys.Tap(Key.Escape);
        Host.Step(3);
        Assert.False(maps.GameObject.ActiveSelf);
        Assert.True(types.GameObject.ActiveSelf);

        // Escape left the race type screen open, so two Enters are needed: one back to the maps,
        // one to start the preselected desert.
        keys.Tap(Key.Enter);
        Host.Step(3);
        keys.Tap(Key.Enter);
        Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene is not null, 5), "the race scene is asked for");

        Assert.Equal("desert", UIController.Instance.CurrentGameScene);
        Assert.Equal(1, Throttlevale.Game.Data.GameConstants.GamePlayStartCount);
    }
}

/// <summary>A whole visit worked with the keyboard alone: the day's gift, the home, the race type, the endless map, the race start.</summary>
public sealed class KeyboardVisitTests : BootedMenus
{
    [Fact]
    public void The_keys_alone_claim_the_gift_and_ride_from_the_home_into_the_desert_race()
    {
        var keys = new ScriptedInput();
        InputSystem.Install(keys);
        // The gift must stay unclaimed here; by default BootMenus stores today's claim and the
        // home would open without it.
        BootMenus(homeGift: true);
        // Read before the claim, as the base for the 100 coins checked below.
        int coins = Player.TotalCoins;

        DailyGiftView? gift = null;
        // The condition assigns the view while it polls, so gift holds the opened view once the
        // wait succeeds.
        Assert.True(Host.RunUntil(() => (gift = Engine.EngineObject.FindFirstObjectByType<DailyGiftView>()) is { IsActiveAndEnabled: true }, 10),
            "the home opens the day's gift");
        Host.Step(2);
        // Enter acts on the focused button, so a tap sent before Claim has the focus would not
        // reach it.
        Assert.True(Host.RunUntil(() => Throttlevale.UI.UIFocus.Current == gift!.ClaimBtn, 5), "the gift's Claim takes the focus");
        Tap(keys, Key.Enter);
        Host.Step(120);                                        // the coins fly to the counter
        Assert.False(gift!.GameObject.ActiveSelf);
        Assert.Equal(coins + 100, Player.TotalCoins);

        Tap(keys, Key.Enter);                                  // the home's Play
        var types = Engine.EngineObject.FindFirstObjectByType<RaceTypeScreenView>();
        Assert.True(types is { GameObject.ActiveInHierarchy: true }, "the race type screen opens");
        Tap(keys, Key.Enter);                                  // endless
        var maps = Engine.EngineObject.FindFirstObjectByType<SelectMapScreenView>();
        Assert.True(maps is { GameObject.ActiveInHierarchy: true }, "the map selection opens");
        Tap(keys, Key.Enter);                                  // the desert
        // The scene name is set when the race is asked for, ahead of the load. The next wait
        // therefore checks the active scene and that loading has ended, and the last one waits for
        // the race's own analytics event.
        Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene == "desert", 10), "the desert race is asked for");
        Assert.True(Host.RunUntil(() => Engine.SceneManager.ActiveScene.Name == "desert" && !Engine.SceneManager.IsLoading, 20), "the desert race loads");
        Assert.True(Host.RunUntil(() => Sent("scr_gameplay").Length > 0, 10), "the race lays its roads");
    }

    /// <summary>
    /// Three frames after the tap let the key be read and the next screen open before the caller
    /// looks for it.
    /// </summary>
    private void Tap(ScriptedInput keys, Key key)
    {
        keys.Tap(key);
        Host.Step(3);
    }
}
