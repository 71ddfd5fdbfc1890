using System.Reflection;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.PlayerView;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Race;

/// <summary>
/// The booted "test-road" set up as a race scene: the race HUD with its cars manager, the scene model's input holder
/// and camera, the race type, and the analytics recorded.
/// </summary>
public abstract class BootedRaceHud : BootedTestRoad
{
    protected GameHUDView Hud = null!;
    protected GameHUDMediator HudLogic = null!;
    protected CarsManager Cars = null!;
    protected InputHolder Input = null!;
    protected RecordedAnalytics Analytics = null!;

    protected void BootRace(RaceType raceType = RaceType.Endless, bool thirdPersonView = false)
    {
        Boot();
        UIController.SetRaceType(raceType);
        UIController.Instance.SelectedMap = "highway";
        UIController.Instance.IsThirdPersonViewEnabled = thirdPersonView;
        Input = InputHolder.Find()!;
        Game.InGameSceneModel.inputController = Input;
        Game.InGameSceneModel._cameraController = VehicleCameraController.Find();
        Canvas canvas = RaceHud.Build(GameTemplateConst.HighwayRoadId, Input);
        Cars = canvas.GameObject.AddComponent<CarsManager>();
        Host.Step(3);
        Hud = canvas.GetComponent<GameHUDView>()!;
        HudLogic = canvas.GetComponent<GameHUDMediator>()!;
        Analytics = RecordedAnalytics.Install();
    }

    /// <summary>The race start as the set-up ends it: status InGame, the bike rolling, input blocked, the countdown shown.</summary>
    protected StartGameTimerView StartRace()
    {
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        GameController.RaiseStartBikeAutoMove();
        Input.BlockInput = true;
        Dispatcher.Dispatch(EventGlobal.E_LockAllWithoutAcceleration);
        Dispatcher.Dispatch(EventGlobal.E_UIStartGameTimeShow);
        return EngineObject.FindFirstObjectByType<StartGameTimerView>()!;
    }

    /// <summary>The remote switch that lets an accelerator press skip the countdown, as the garage start reads it.</summary>
    protected static void SetSkippable(bool on) =>
        typeof(UIController).GetField("isGameplayTimerSkippableByAcceleratorClick", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(UIController.Instance, on);

    /// <summary>The race's copy of "is_give_twice_less_coins", as the race start reads it.</summary>
    protected void SetTwiceLessCoins(bool on) =>
        typeof(GameController).GetField("_isGiveTwiceLessCoins", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Game, on);

    protected int Count(string name) => Analytics.Names.Count(n => n == name);
}
