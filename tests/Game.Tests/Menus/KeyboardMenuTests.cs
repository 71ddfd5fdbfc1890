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

        keys.Tap(Key.Enter);
        Host.Step(3);
        keys.Tap(Key.Enter);
        Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene is not null, 5), "the race scene is asked for");

        Assert.Equal("desert", UIController.Instance.CurrentGameScene);
        Assert.Equal(1, Throttlevale.Game.Data.GameConstants.GamePlayStartCount);
    }
}
