using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Menus;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Visit;

/// <summary>
/// A person's whole visit on a fresh install, played through the real game with one kind of input alone: the day's
/// gift, the home's Play, the race type, the endless map, the desert race, a crash, and the continue popup answered
/// by its coins, its video or its countdown, a second crash after a revive, the result screen's Home and the
/// game-over ad back to a working home. Subclasses say how the person chooses a button and opens the throttle.
/// </summary>
public abstract class BootedVisit : BootedMenus
{
    public enum Answer { Coins, Video, Countdown }

    protected readonly ScriptedInput Input = new();
    protected readonly List<EndGameData?> GameOvers = [];
    private int _continues;

    /// <summary>Works a button as the person would, and lets its frames run.</summary>
    protected abstract void Choose(Selectable button);

    /// <summary>Opens or closes the throttle.</summary>
    protected abstract void Throttle(bool open);

    protected void RideTheWholeVisit(Answer answer)
    {
        // Seeded, so the traffic meets the bike the same way each run.
        EngineRandom.Seed(1);
        try
        {
            Visit(answer);
        }
        finally
        {
            EngineRandom.Unseed();
        }
    }

    private void Visit(Answer answer)
    {
        InputSystem.Install(Input);
        BootMenus(homeGift: true);
        Dispatcher.AddListener(EventGlobal.E_GameOver, e => GameOvers.Add(e.Data as EndGameData));
        Dispatcher.AddListener(EventGlobal.E_Continue, () => _continues++);

        ClaimTheGift();
        PlayFromTheHome();
        RideIntoACrash();
        switch (answer)
        {
            case Answer.Coins:
                ContinueWithCoins();
                AfterTheRevive();
                break;
            case Answer.Video:
                ContinueWithAVideo();
                AfterTheRevive();
                break;
            default:
                LetTheCountdownRunOut();
                AfterTheRace();
                break;
        }
    }

    private void ClaimTheGift()
    {
        DailyGiftView? gift = null;
        Assert.True(Host.RunUntil(() => (gift = EngineObject.FindFirstObjectByType<DailyGiftView>()) is { IsActiveAndEnabled: true }, 10),
            "the home opens the day's gift");
        Host.Step(2);
        Assert.Equal(0, Player.TotalCoins);
        Choose(gift!.ClaimBtn!);
        Host.Step(120);                                         // the coins fly to the counter
        Assert.False(gift.GameObject.ActiveSelf);
        Assert.Equal(100, Player.TotalCoins);
    }

    private void PlayFromTheHome()
    {
        var home = EngineObject.FindFirstObjectByType<GarageMainMenuView>()!;
        Assert.True(home.GameObject.ActiveInHierarchy, "the home is back on top");
        Choose(home.playBtnView!.PlayBtn!);
        var types = EngineObject.FindFirstObjectByType<RaceTypeScreenView>();
        Assert.True(types is { GameObject.ActiveInHierarchy: true }, "the race type screen opens");
        Choose(types!.PlayBtn);                                 // endless, the first pick
        var maps = EngineObject.FindFirstObjectByType<SelectMapScreenView>();
        Assert.True(maps is { GameObject.ActiveInHierarchy: true }, "the map selection opens");
        Choose(maps!.PlayBtn);                                  // the desert, the first card
        Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene == "desert", 10), "the desert race is asked for");
        Assert.True(Host.RunUntil(() => Breadcrumbs.Recent().Contains(GameController.PrepareFinish), 30), "the desert race is set up");
        Assert.Equal("desert", SceneManager.ActiveScene.Name);
        Assert.Equal(1, Analytics.Events.Count(e => e.EventID == "action_desert_map_endless_started"));
        Assert.Equal(1, GameConstants.GamePlayStartCount);
    }

    // Full throttle down the lane until the first car in it ends the ride and the continue popup shows.
    private void RideIntoACrash()
    {
        int before = _continues;
        Assert.Equal(GameStatus.InGame, Game.GameModel.GameStatus);
        Throttle(true);
        Assert.True(Host.RunUntil(() => _continues > before, 90), "the ride ends in a crash");
        Throttle(false);
        Assert.True(Host.RunUntil(() => Popup is { IsActiveAndEnabled: true }, 10), "the continue popup opens");
        Host.Step(3);
        Assert.Equal(0f, Time.TimeScale);
    }

    private static ContinueView? Popup => EngineObject.FindFirstObjectByType<ContinueView>();

    private void ContinueWithCoins()
    {
        Assert.Equal("100", Popup!.costTxt!.Value);
        Choose(Popup.ForMoneyBtn!);
        Assert.Equal(0, Player.TotalCoins);
        Revived();
    }

    private void ContinueWithAVideo()
    {
        Choose(Popup!.ForFreeBtn!);
        Button? close = null;
        Assert.True(Host.RunUntil(() => (close = AdCloseButton()) is not null && close.IsInteractable(), 30), "the video plays to its end");
        Choose(close!);
        Revived();
        Assert.Equal(100, Player.TotalCoins);
    }

    private static Button? AdCloseButton()
    {
        foreach (Button button in EngineObject.FindObjectsByType<Button>())
            if (button.GameObject.Name == "Close" && button.GameObject.ActiveInHierarchy
                && button.GetComponentInParent<Canvas>() is { GameObject.Name: "Ad Overlay" })
                return button;
        return null;
    }

    private void Revived()
    {
        Assert.True(Host.RunUntil(() => Popup is not { IsActiveAndEnabled: true }, 5), "the popup closes");
        Assert.True(Host.RunUntil(() => Game.GameModel.GameStatus == GameStatus.InGame && Time.TimeScale == 1f, 10), "the race runs again");
        Assert.Empty(GameOvers);
    }

    // Back on the road, the bike rides on into the next car; this time the person lets the countdown run out.
    protected virtual void AfterTheRevive()
    {
        Assert.Equal(1, _continues);
        RideIntoACrash();
        LetTheCountdownRunOut();
        AfterTheRace();
    }

    private void LetTheCountdownRunOut()
    {
        Assert.True(Host.RunUntil(() => GameOvers.Count > 0, 15), "the countdown ends the race");
        Assert.True(GameOvers[0]!.IsGameOverComplete);
        Assert.Equal(1, Analytics.Events.Count(e => e.EventID == "action_endless_continue_timer_out"));
        Assert.Equal(1f, Time.TimeScale);
    }

    // The result screen opens with its home exit focused; the person takes it, closes the game-over video ad if one
    // shows, and is back on a working home.
    protected virtual void AfterTheRace()
    {
        Assert.Single(GameOvers);
        Assert.Equal(GameStatus.GameEnd, Game.GameModel.GameStatus);
        GameOverScreenView? result = null;
        Assert.True(Host.RunUntil(() => (result = EngineObject.FindFirstObjectByType<GameOverScreenView>()) is { IsActiveAndEnabled: true }, 10),
            "the endless result screen opens");
        Host.Step(10);
        Button? exit = result!.Home is { GameObject.ActiveInHierarchy: true } ? result.Home : result.HomeBtn;
        Assert.True(exit is { GameObject.ActiveInHierarchy: true }, "the result screen shows a home exit");
        Choose(exit!);
        Assert.True(Host.RunUntil(() => AdCloseButton() is { } c && c.IsInteractable() || HomeIsOpen(), 30), "the game-over ad or the home shows");
        if (AdCloseButton() is { } close) Choose(close);
        Assert.True(Host.RunUntil(HomeIsOpen, 30), "the garage home opens again");
        Assert.Equal(2, Breadcrumbs.Recent().Count(c => c.EndsWith(GameController.BreadcrumbGarage, StringComparison.Ordinal)));
        Assert.Equal(1, GameConstants.GameOverCount);
        var home = EngineObject.FindFirstObjectByType<GarageMainMenuView>()!;
        Host.Step(30);
        Choose(home.playBtnView!.PlayBtn!);
        Assert.True(EngineObject.FindFirstObjectByType<RaceTypeScreenView>() is { GameObject.ActiveInHierarchy: true }, "the home works: Play opens the race type screen");
    }

    private static bool HomeIsOpen() =>
        SceneManager.ActiveScene.Name == SceneConst.Garage && EngineObject.FindFirstObjectByType<GarageMainMenuView>() is { GameObject.ActiveInHierarchy: true };
}
