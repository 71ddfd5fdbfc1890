using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Boot;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Services;
using Throttlevale.UI;
using Microsoft.Extensions.Time.Testing;

namespace Throttlevale.Game.Tests.Garage;

/// <summary>A booted garage on a fresh data folder with scripted keys, recorded analytics and a fake clock, for the menu popups.</summary>
public abstract class MenuPopupFixture : BootedGarage
{
    protected readonly ScriptedInput Keys = new();
    protected FakeTimeProvider Clock = null!;
    protected RecordedAnalytics Analytics = null!;

    protected MenuPopupFixture()
    {
        InputSystem.Install(Keys);
        Screen.SetHeadlessSize(1280, 720);
    }

    /// <summary>Boots to the home; unless the test is about it, the gift the home opens first is claimed out of the way.</summary>
    protected void Start(bool claimTheHomeGift = true)
    {
        Boot();
        Clock = TestClock.Set("2026-03-15T10:00:00");
        Analytics = RecordedAnalytics.Install();
        Assert.True(Host.RunUntil(() => AdsShower.Instance?.IsRewardedAvailable(AdsPlacement.HomeGetCoins) == true, 10), "a rewarded video loads");
        if (claimTheHomeGift) ClaimTheHomeGift();
    }

    // The home opens the day's gift over everything a moment after it shows.
    private void ClaimTheHomeGift()
    {
        DailyGiftView? gift = null;
        Assert.True(Host.RunUntil(() => (gift = EngineObject.FindFirstObjectByType<DailyGiftView>()) is { IsActiveAndEnabled: true }, 10),
            "the home opens the daily gift");
        Host.Step(2);
        Assert.Same(gift!.ClaimBtn, UIFocus.Current);
        Enter();
        LetCoinsFly();
        Assert.False(gift.GameObject.ActiveSelf);
    }

    protected int Coins => Player.TotalCoins;

    /// <summary>Dispatches the event and runs until the screen's view is shown.</summary>
    protected T Open<T>(EventGlobal e, object? payload = null) where T : Component
    {
        Dispatcher.Dispatch(e, payload);
        T? view = null;
        Assert.True(Host.RunUntil(() => (view = EngineObject.FindFirstObjectByType<T>()) is { IsActiveAndEnabled: true }, 5), typeof(T).Name + " opens");
        Host.Step(2);
        return view!;
    }

    /// <summary>Runs until an amount read off the main thread has reached its text.</summary>
    protected void WaitForText(Text text) => Assert.True(RunUntilWorkDone(() => text.Value.Length > 0, 5), text.GameObject.Name + " is filled");

    /// <summary>Presses the focused control with Enter.</summary>
    protected void Enter()
    {
        Keys.Tap(Key.Enter);
        Host.Step();
    }

    /// <summary>Watches the rewarded video to its end and closes it (or skips it).</summary>
    protected void WatchVideo(bool toTheEnd = true)
    {
        AdMediation ads = PlatformServices.Ads;
        Assert.True(Host.RunUntil(() => ads.Current?.IsOpen == true && (!toTheEnd || ads.Current.CanClose), 20), "the video plays");
        Assert.True(toTheEnd ? ads.Current!.Close() : ads.Current!.Skip());
        Host.Step(2);
    }

    /// <summary>Runs until the coin flight has landed and its screen reacted.</summary>
    protected void LetCoinsFly() => Host.Step(120);

    protected bool Sent(string name) => Analytics.Names.Contains(name);
}
