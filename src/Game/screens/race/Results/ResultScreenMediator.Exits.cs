using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Framework;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The result screens' exits, each acting once per opening: restart and try again in place, home, garage and the
/// single home button to the garage, Next per screen; most behind the game-over interstitial, and every departure
/// from the race tearing it down one object per frame first.
/// </summary>
public abstract partial class ResultScreenMediator<T>
{
    // Exits.

    // Each exit acts once per opening.
    private bool BeginExit()
    {
        if (_isLeaving) return false;
        _isLeaving = true;
        return true;
    }

    public void RestartGameHandler()
    {
        if (!BeginExit()) return;
        MonitoringActions.GameplayEventBtnClicked(Names.Restart);
        if (AdsShower.Instance?.IsGameOverInterstitialDue(_isGetX2Clicked) == true) ShowInterstitial(Restart);
        else Restart();
    }

    private void Restart()
    {
        Close();
        // The restart's road set-up reports "scr_gameplay" for the new run; a second report here would count it twice.
        GameController.Instance.RestartGame();
    }

    public void RouteSectionHandler()
    {
        if (!BeginExit()) return;
        MonitoringActions.GameplayEventBtnClicked(Names.Home);
        if (_isGetX2Clicked) CloseAndLeave();
        else ShowInterstitial(CloseAndLeave);
    }

    private void CloseAndLeave()
    {
        Close();
        LeaveForGarage();
    }

    public void HomeHandler() => LeaveWithoutClosing(Names.Home, FirstScreen.MainMenu);

    public void GarageHandler() => LeaveWithoutClosing(Names.Garage, FirstScreen.Garage);

    // Home and garage: input blocked, the count-up stopped, the event and first screen, the interstitial, then the garage.
    private void LeaveWithoutClosing(string eventName, FirstScreen firstScreen)
    {
        if (!BeginExit()) return;
        UIBlocker.Instance?.SetBlocker(true);
        StopCountUp();
        MonitoringActions.GameplayEventAchieved(eventName);
        UIController.Instance.FirstScreen = firstScreen;
        ShowInterstitial(LeaveForGarage);
    }

    public void TryAgainHandler()
    {
        if (!BeginExit()) return;
        ShowInterstitial(() =>
        {
            Close();
            GameController.Instance.RestartGame();
        });
    }

    public void NextHandler()
    {
        if (!BeginExit()) return;
        ShowInterstitial(() =>
        {
            Close();
            Next();
        });
    }

    /// <summary>Where Next leads on this screen.</summary>
    protected virtual void Next()
    {
    }

    private void StopCountUp()
    {
        _isClose = true;
        _countUpTweener?.Kill();
        _countUpTweener = null;
    }

    /// <summary>A frame later the game-over interstitial; <paramref name="then"/> runs when it closes (at once without one).</summary>
    protected static void ShowInterstitial(Action then) => GameController.Instance.StartRoutine(InterstitialRoutine(then));

    private static IEnumerator InterstitialRoutine(Action then)
    {
        yield return null;
        if (AdsShower.Instance is { } ads) ads.ShowAd(AdType.Interstitial, AdsPlacement.GameOverInterstitial, then);
        else then();
    }

    /// <summary>Hides the screen: the running line jumps to its value and no further line starts.</summary>
    public void Close()
    {
        _isGetX2Clicked = false;
        _actionTotalDistanceCoins = _actionCloseOvertakesCoins = _actionHeightSpeedCoins = _actionTrampolineRewardCoins = _actionTotalCoins = null;
        _model = null;
        _isOpened = false;
        _isClose = true;
        Tween? running = _countUpTweener;
        _countUpTweener = null;
        running?.Kill(true);
        GameObject.SetActive(false);
    }

    /// <summary>The clean-up, then the garage.</summary>
    protected void LeaveForGarage() => GameController.Instance.StartRoutine(CleanThen(static () => GameController.Instance.LoadGarage()));

    /// <summary>The clean-up, then the race scene <paramref name="scene"/>.</summary>
    protected void LeaveForRace(string scene) => GameController.Instance.StartRoutine(CleanThen(() => GameController.Instance.LoadGameScene(scene)));

    private IEnumerator CleanThen(Action then)
    {
        yield return CleanResources(_gameHUDMediator);
        then();
    }

    /// <summary>
    /// Hides the HUD, the bike and the camera, then destroys the road segments and the terrain tiles one per frame and
    /// starts unloading what nothing uses any more.
    /// </summary>
    public static IEnumerator CleanResources(GameHUDMediator? hud)
    {
        InGameSceneModel? model = GameController.Instance.InGameSceneModel;
        if (hud.IsAlive()) hud.GameObject.SetActive(false);
        if (model?.player is { } player && player.IsAlive())
        {
            if (player.bikeController.IsAlive()) player.bikeController.GameObject.SetActive(false);
            if (player.carController.IsAlive()) player.carController.GameObject.SetActive(false);
        }
        if (model?.CameraController is { } camera && camera.IsAlive()) camera.GameObject.SetActive(false);
        yield return null;
        if (model is not null)
        {
            List<RoadSegmentView> roads = model.roadsSegmentViews;
            for (int i = 0; i < roads.Count; i++)
            {
                RoadSegmentView? road = roads[i];
                if (!road.IsAlive()) continue;
                EngineObject.Destroy(road.Transform.Parent?.GameObject ?? road.GameObject);
                roads[i] = null!;
                yield return null;
            }
            TerrainSegmentView?[] tiles = model.terrainSegmentView;
            for (int i = 0; i < tiles.Length; i++)
            {
                TerrainSegmentView? tile = tiles[i];
                if (!tile.IsAlive()) continue;
                EngineObject.Destroy(tile.GameObject);
                tiles[i] = null;
                yield return null;
            }
        }
        SceneManager.UnloadUnusedAssets();
        yield return null;
    }
}
