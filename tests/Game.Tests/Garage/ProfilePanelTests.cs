/*
 * Checks which panel fills the home's profile anchor. Each test stores its level or remote values
 * first, boots the home with BootHome and then looks the panels up by view type. With no switch
 * written the player's card appears, with the redesign off the leaderboards strip takes its place,
 * and with leaderboards off neither exists.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Garage;

/// <summary>The home's profile panel over the profile service of a booted game.</summary>
public sealed class ProfilePanelTests : BootedHome
{
    /// <summary>
    /// The whole part of the stored level plus one is the label, and the fraction is the progress:
    /// 3.4 gives "4" and 0.4, while 2.0 gives "3" and an empty bar.
    /// </summary>
    [Theory]
    [InlineData(3.4f, "4", 0.4f)]
    [InlineData(2.0f, "3", 0f)]
    [InlineData(0f, "1", 0f)]
    public void A_signed_in_player_sees_the_next_level_and_the_way_to_it(float level, string label, float progress)
    {
        Prefs.SetFloat(LevelSystem.LEVEL_PREFS_KEY, level);
        Prefs.Save();
        BootHome();
        PlayerProfilePanelView view = Find<PlayerProfilePanelView>()!;
        Assert.NotNull(view);
        // A boot may end signed in already, so the login path runs only when it did not; the card
        // checks below hold either way.
        if (!PlatformServices.PlayGames.IsAuthenticated)
        {
            // Signing in while the home is open switches the panel to the player's card within a frame.
            Assert.True(view._loginParent!.ActiveSelf);
            view._logInButton!.Press();
            Assert.True(Host.RunUntil(() => PlatformServices.PlayGames.IsAuthenticated, 2));
            Host.Step(1);
        }

        Assert.True(view._infoParent!.ActiveSelf);
        Assert.False(view._loginParent!.ActiveSelf);
        Assert.Equal(label, view._levelLabel!.Value);
        ProgressBar bar = view._progressBar!;
        // The fill is shifted left by the share still missing: progress 0.4 puts it at -0.6 of
        // _xSize, progress 0 at the full -_xSize. Two decimals absorb the float error in the
        // fraction.
        Assert.Equal((1f - progress) * -bar._xSize, bar._fill!.AnchoredPosition.X, 2);
        Assert.Equal(PlatformServices.PlayGames.UserName, view._nameLabel!.Value);
    }

    [Fact]
    public void With_the_redesign_off_the_home_shows_the_leaderboards_strip()
    {
        WriteRemote((GameConstants.IsHomePageProfileRedesignEnabled, "false"));
        BootHome();

        Assert.Null(Find<PlayerProfilePanelView>());
        LeaderboardsProfilePanelView strip = Find<LeaderboardsProfilePanelView>()!;
        Assert.NotNull(strip);
        Assert.True(strip.leaderboardsPlaceholderIcon!.ActiveSelf);
        Assert.Equal(!PlatformServices.PlayGames.IsAuthenticated, strip.leaderboardsLoginButton!.ActiveSelf);
    }

    [Fact]
    public void With_the_leaderboards_off_the_anchor_stays_empty()
    {
        WriteRemote((GameConstants.IsLeaderboardsEnabled, "false"));
        BootHome();

        Assert.Null(Find<PlayerProfilePanelView>());
        Assert.Null(Find<LeaderboardsProfilePanelView>());
        // The root view still has to exist here. Counting children also rules out a panel of any
        // type not searched for above.
        Assert.Equal(0, Find<PlayerProfilePanelRootView>()!.Parent!.ChildCount);
    }
}
