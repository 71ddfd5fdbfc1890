/*
 * Checks three small menu widgets: the coin flight, the play button's two looks and the
 * leaderboard button's identifier. The constructor fixes a 1280 by 720 screen and builds the
 * canvas that the flight and play button tests draw on. A test sets its widget up, moves time on
 * with Host.Step where time matters, and then reads the widget's fields. Steps here last a
 * sixtieth of a second, so frame counts stand for flight times.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Garage;

public sealed class CoinWidgetsTests : HostedTest
{
    private readonly Canvas _canvas;

    public CoinWidgetsTests()
    {
        Screen.SetHeadlessSize(1280, 720);
        _canvas = MenuSkin.Canvas("Screen");
    }

    /// <summary>
    /// The coins start inactive, so a test can see that the flight itself switches them on.
    /// </summary>
    private FlyRewardAnimView Flight()
    {
        RectTransform coins = Widgets.Node(_canvas, "Coins");
        coins.Place(Anchors.Center, Vector2.Zero, new Vector2(100f, 100f));
        coins.GameObject.SetActive(false);
        FlyRewardAnimView fly = _canvas.GameObject.AddComponent<FlyRewardAnimView>();
        fly._flyObjRoot = coins;
        Host.Step();
        return fly;
    }

    [Fact]
    public void A_flight_lands_after_its_length_even_while_the_game_is_paused()
    {
        FlyRewardAnimView fly = Flight();
        // With scaled time at zero the flight can land only if it counts unscaled time.
        Time.TimeScale = 0f;
        int landed = 0;
        fly.FlyRewardAnimation(new Vector3(100f, 100f, 0f), new Vector3(1200f, 680f, 0f), () => landed++);
        Assert.True(fly._flyObjRoot!.GameObject.ActiveSelf);

        Host.Step(100);                                    // 1.67 s of the 1.75 s
        Assert.Equal(0, landed);
        Vector3 at = fly._flyObjRoot.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(1200f, 680f)) < 1f, $"the coins are at {at}");
        // 110 frames are about 1.83 s, past the flight's length. The coins were at the target
        // before this, so arriving and completing are separate moments.
        Host.Step(10);
        Assert.Equal(1, landed);
        Assert.False(fly._flyObjRoot.GameObject.ActiveSelf);
        Assert.False(fly.IsFlying);
    }

    [Fact]
    public void A_second_flight_drops_the_first_without_its_completion()
    {
        FlyRewardAnimView fly = Flight();
        var landed = new List<string>();
        fly.FlyRewardAnimation(Vector3.Zero, new Vector3(500f, 500f, 0f), () => landed.Add("first"));
        // Half a second in, the first flight is still under way. The 120 frames after the second
        // start are two seconds, long enough for both to land, so a surviving first completion
        // would show in the list.
        Host.Step(30);
        fly.FlyRewardAnimation(Vector3.Zero, new Vector3(500f, 500f, 0f), () => landed.Add("second"));
        Host.Step(120);
        Assert.Equal(["second"], landed);
    }

    [Theory]
    [InlineData(true, 0f, MenuIcon.Arrows, MenuButtonStyle.Primary)]
    [InlineData(false, 0.5f, MenuIcon.Lock, MenuButtonStyle.Disabled)]
    public void A_play_button_greys_out_while_it_cannot_play(bool on, float grey, MenuIcon arrows, MenuButtonStyle style)
    {
        PlayButtonView play = MenuSkin.PlayButton(_canvas, "Play", "PLAY");
        // The opposite state goes in first, so the look checked below has to come from the second
        // call.
        play.SetPlayBtnInteractable(!on);
        play.SetPlayBtnInteractable(on);
        Assert.Equal(on, play.PlayBtn!.Interactable);
        Assert.Equal(new Color(grey, grey, grey, 1f), play.playTxt!.Color);
        Assert.Same(MenuSkin.IconSprite(arrows), play.playArrows!.Sprite);
        Assert.Equal(style, MenuSkin.Look(play.PlayBtn)!.Style);
    }

    [Fact]
    public void A_leaderboard_button_keeps_the_identifier_the_screen_sets_for_this_platform()
    {
        var go = new GameObject("Leaderboard");
        go.AddComponent<Button>();
        LeaderboardsShowButtonView button = go.AddComponent<LeaderboardsShowButtonView>();
        button._leaderboardIdIos = "ios";
        button.SetLeaderboardId("desert");
        Assert.Equal("desert", button.LeaderboardId);
        // Only the running platform's field takes the new identifier; the other keeps what it
        // held.
        Assert.Equal(AndroidNativeUtils.IsAndroid ? ("desert", "ios") : ("", "desert"), (button._leaderboardId, button._leaderboardIdIos));
    }
}
