/*
 * Ends a desert race as a career or a challenge race and checks the result screen each type opens,
 * its rewards, its analytics and where its next button leads. A test calls BootAs, picks the raced
 * mission with Select, sets any scores, and then calls End, which needs all of these in place.
 * Reopen shows the same screen again for long series of wins without a new race. Mission numbers
 * in the tests start at 1, while the career index and GetMissionByIndex start at 0, hence the many
 * n - 1.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Results;

/// <summary>The career and challenge result screens in a booted desert race ended as a career or challenge race.</summary>
public sealed class MissionResultTests : BootedResults
{
    /// <summary>
    /// Gives the boot an ad source that always has a video to show and a device that is online,
    /// which the doubled reward needs.
    /// </summary>
    private const string AdSettings = """{ "ad_app_key": "1a2b3c4d5", "ad_fill": "fill", "device": { "internet_reachable": true } }""";

    private static CareerService Career => CareerService.Instance!;

    /// <summary>
    /// BootDesert knows nothing of race types, so the type is set once the race stands. It has to
    /// be set before End, which waits for the screen belonging to that type.
    /// </summary>
    private void BootAs(RaceType raceType, string? remoteJson = null, string? settingsJson = null)
    {
        BootDesert(remoteJson, settingsJson);
        FreezeCounters();
        UIController.SetRaceType(raceType);
        UIController.Instance.IsMissionFinishEnabled = false;
        Prefs.SetInt(PrefsConst.PROMO_GARAGE, 3); // no garage promo over these screens
    }

    /// <summary>
    /// Whatever is not a career race is expected to open the mission screen. If the type passed
    /// here differs from the one given to BootAs, the wait runs out and the test fails.
    /// </summary>
    private EndGameScreenView End(RaceType raceType, bool won) => raceType == RaceType.Career
        ? EndRace<CareerGameOverScreenView>(won)
        : EndRace<MissionGameOverScreenView>(won);

    /// <summary>
    /// Sends only the game over event and does not go through Game.GameEnd again. The close has to
    /// come first: WaitForResult accepts a screen whose mediator reports itself open, so one left
    /// open would be returned at once.
    /// </summary>
    private EndGameScreenView Reopen(RaceType raceType, EndGameScreenView view, bool won)
    {
        CloseResult(view);
        Host.Step();
        Dispatcher.Dispatch(EventGlobal.E_GameOver, new EndGameData(false, false, won, true, true));
        return raceType == RaceType.Career ? WaitForResult<CareerGameOverScreenView>() : WaitForResult<MissionGameOverScreenView>();
    }

    // Mission n (1-based) as the one just raced.
    private static void Select(RaceType raceType, int n)
    {
        // The career selection lives in a static index, while the challenge number goes through
        // PrefsConst.
        if (raceType == RaceType.Career) UIController.UiSelectedCareerIndex = n - 1;
        else PrefsConst.SetMissionNumber(n - 1);
    }

    /// <summary>
    /// Race type, number of wins to play, and the wins that send a numbered event. Both runs go
    /// past their last milestone: a career series that went on in fives would also report 85, and
    /// the missing 85 shows that it stops at 80.
    /// </summary>
    public static TheoryData<RaceType, int, int[]> Milestones => new()
    {
        { RaceType.Career, 85, [1, 2, 3, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50, 55, 60, 65, 70, 75, 80] },
        { RaceType.Challenge, 160, [1, 2, 3, 5, 10, 50, 100, 150] },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Every_win_sends_its_completion_with_the_mission_level_and_the_milestones_their_numbered_event(RaceType raceType, int upTo, int[] milestones)
    {
        BootAs(raceType);
        string completed = raceType == RaceType.Career ? "action_career_completed" : "action_mission_completed";
        Select(raceType, 1);
        // The first win ends the race properly; the others only show the screen again, which keeps
        // 85 or 160 wins affordable.
        EndGameScreenView view = End(raceType, won: true);
        for (int n = 2; n <= upTo; n++)
        {
            Select(raceType, n);
            view = Reopen(raceType, view, won: true);
        }

        // The trailing underscore leaves out the plain completion event. What follows it is the
        // win's number, so action_career_completed_15 gives 15, and a suffix that is not a number
        // makes the parse throw and the test fail.
        int[] numbered = Analytics.Names.Where(e => e.StartsWith(completed + "_", StringComparison.Ordinal))
            .Select(e => int.Parse(e[(completed.Length + 1)..])).ToArray();
        Assert.Equal(milestones, numbered);
        string[] levels = Analytics.Events.Where(e => e.EventID == completed).Select(e => (string)e.Parameters!["missionLevel"]).ToArray();
        // Compares order as well as number: the levels must read "1", "2" and so on up to the last
        // win, with none missing or sent twice.
        Assert.Equal(Enumerable.Range(1, upTo).Select(n => n.ToString()), levels);
        Assert.Equal(upTo, Count("scr_" + (raceType == RaceType.Career ? "career_win" : "mission_win")));
    }

    [Theory]
    [InlineData(3, 3, 4, 4)] // the furthest mission: the progress moves on
    [InlineData(1, 3, 3, 2)] // an earlier one: only the selection moves on
    public void A_career_win_adds_the_missions_reward_doubled_by_x2_steps_the_progress_and_next_loads_the_next_missions_road(
        int raced, int storedNumber, int numberAfter, int selectedAfter)
    {
        BootAs(RaceType.Career, settingsJson: AdSettings);
        AdsShower ads = EngineObject.FindFirstObjectByType<AdsShower>()!;
        ads.Init();
        Assert.True(Host.RunUntil(() => ads.IsRewardedAvailable(AdsPlacement.GameOver2XRewarded), 5), "a rewarded video is ready");
        // The stored progress can be ahead of the raced mission. Racing 3 with 3 stored gives
        // progress 4 and selection 4; racing 1 with 3 stored leaves 3 and selects 2.
        Prefs.SetInt(PrefsConst.PlAYER_CAREER_NUMBER, storedNumber);
        Select(RaceType.Career, raced);
        int reward = Career.GetMissionByIndex(raced - 1)!.rewardCoins;
        SetScores(distance: 100, overtakes: 0, speed: 0);
        Level.MissionBonus = 4;
        // The coins before the mission's reward: 100 points of distance give 20, and the bonus of
        // 4 seconds gives 12, three for each second.
        int c = 20 + 12;

        var view = (CareerGameOverScreenView)End(RaceType.Career, won: true);
        CareerGameOverMediator result = view.GameObject.GetComponent<CareerGameOverMediator>()!;
        // Long enough for the count-up to finish, so the texts below hold their final values and
        // not one on the way.
        Run(2.5);
        Assert.Equal((c + reward).ToString(), view.totalCoinsTxt!.Value);
        Assert.Equal(reward.ToString(), view.missionBonusRewardCoinsTxt!.Value);
        Assert.Equal("12", view.missionBonusCoinsTxt!.Value);
        Assert.Equal("4s", view.missionBonusCountTxt!.Value);
        Assert.Equal("0", view.trampolineCountTxt!.Value);
        Assert.Equal(view.missionWinSprite, view.missionLine!.Sprite);
        Assert.Equal("Mission " + raced + " completed", view.missionCompletedTxt!.Value);
        Assert.True(view.nextBtn!.GameObject.ActiveSelf && !view.tryAgainBtn!.GameObject.ActiveSelf && !view.restartBtn!.GameObject.ActiveSelf);
        Assert.Equal((numberAfter, selectedAfter - 1), (Prefs.GetInt(PrefsConst.PlAYER_CAREER_NUMBER), UIController.UiSelectedCareerIndex));

        // Read after the race has been paid, so the difference below is the video's payment alone.
        // It covers c and the mission's reward, so the bonus and the reward are doubled too.
        int coins = Player.TotalCoins;
        ButtonNamed(view, "getTwiceCoinsBtn").Press();
        Assert.True(Host.RunUntil(() => PlatformServices.Ads.Current?.CanClose == true, 10), "the ad finishes");
        PlatformServices.Ads.Current!.Close();
        Run(0.5);
        Assert.Equal(coins + c + reward, Player.TotalCoins);
        Assert.Equal(1, Count("btn_career_win_coins_x2"));

        // Cleared so that the wait below can only be satisfied by a road set after this press.
        UIController.Instance.CurrentGameScene = null;
        ButtonNamed(view, "nextBtn").Press();
        string road = Career.GetMissionByIndex(selectedAfter - 1)!.roadId!;
        Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene == road, 10), "the next mission's road loads");
        Assert.All(Model.roadsSegmentViews, r => Assert.Null(r));
        Assert.False(result.IsOpened);
    }

    [Fact]
    public void A_lost_career_race_shows_try_again_and_no_reward_bonus_or_trampoline_line()
    {
        // Trampolines are switched on here, so the hidden trampoline line cannot be put down to
        // the setting. The bonus of 4 seconds below does the same for the hidden bonus line.
        BootAs(RaceType.Career, remoteJson: """{ "is_trampolines_enabled": true }""");
        Select(RaceType.Career, 2);
        Level.MissionBonus = 4;
        var view = (CareerGameOverScreenView)End(RaceType.Career, won: false);
        Assert.Equal("Mission 2 failed", view.missionFailedTxt!.Value);
        Assert.True(view.missionFailed!.ActiveSelf && !view.missionComplete!.ActiveSelf);
        Assert.Equal(view.missionLoseSprite, view.missionLine!.Sprite);
        Assert.False(view.missionBonus!.ActiveSelf || view.missionReward!.ActiveSelf || view.trampoline!.ActiveSelf || view.nextBtn!.GameObject.ActiveSelf);
        Assert.True(view.tryAgainBtn!.GameObject.ActiveSelf);
        Assert.Equal("0", view.missionBonusRewardCoinsTxt!.Value);
        Assert.Equal(1, Prefs.GetInt(PrefsConst.PlAYER_CAREER_NUMBER));
        Assert.Single(Analytics.Events, e => e.EventID == "action_career_fail" && (string)e.Parameters!["missionLevel"] == "2");
        Assert.Equal(1, Count("scr_career_failed"));
    }

    [Fact]
    public void A_first_challenge_win_counts_its_reward_line_silently_and_shows_its_trampoline_seconds()
    {
        BootAs(RaceType.Challenge);
        Select(RaceType.Challenge, 2);
        Career.IsMapEnabled = true;
        // The challenge takes its reward from this mission, index 1 being the second. No scores
        // are set, so the total shown must equal the reward on its own.
        Career.LastPlayedMission = Career.GetMissionByIndex(1);
        int reward = Career.LastPlayedMission!.rewardCoins;
        var view = (MissionGameOverScreenView)End(RaceType.Challenge, won: true);
        Run(2.5);
        Assert.Equal(reward, view.GameObject.GetComponent<MissionGameOverMediator>()!.MissionRewardCoins);
        Assert.True(view.missionReward!.ActiveSelf);
        Assert.Equal(reward.ToString(), view.missionRewardCoinsTxt!.Value);
        Assert.Equal(reward.ToString(), view.totalCoinsTxt!.Value);
        Assert.Equal(["CoinsLarge"], CoinSounds); // the total only: the reward line is silent
        Assert.Equal("0s", view.trampolineCountTxt!.Value);
        Assert.False(view._leaderboardButton!.GameObject.ActiveSelf);
        Assert.NotNull(PlatformServices.PlayGames.Leaderboard(GameServiceIds.leaderboard_desert_track)); // the score is still submitted
        // Challenge 2 was raced and won, so the number moves on to 3.
        Assert.Equal(3, PrefsConst.GetMissionNumber());
    }

    /// <summary>
    /// Race type, mission just won, whether the next mission may load, and the garage screen
    /// expected. Null in the last column means that a race loads instead.
    /// </summary>
    public static TheoryData<RaceType, int, bool, FirstScreen?> NextRoutes => new()
    {
        { RaceType.Career, 24, true, FirstScreen.Career },    // after the last mission: the career map
        { RaceType.Career, 2, false, FirstScreen.Career },    // "is_load_next_mission_on_game_over" off
        { RaceType.Challenge, 24, true, FirstScreen.Garage }, // no challenge left: the garage screen
        { RaceType.Challenge, 2, true, null },                // a new challenge on a random road
    };

    [Theory]
    [MemberData(nameof(NextRoutes))]
    public void Next_leads_to_the_next_race_or_back_to_the_garage(RaceType raceType, int raced, bool loadNext, FirstScreen? firstScreen)
    {
        // The remote value is passed only to turn the setting off; the other rows run on its
        // default.
        BootAs(raceType, remoteJson: loadNext ? null : """{ "is_load_next_mission_on_game_over": false }""");
        if (raceType == RaceType.Career) Prefs.SetInt(PrefsConst.PlAYER_CAREER_NUMBER, raced);
        Select(raceType, raced);
        EndGameScreenView view = End(raceType, won: true);
        UIController.Instance.CurrentGameScene = null;
        // Pressed twice with no frame in between: the second press must not upset the route the
        // first one chose.
        ButtonNamed(view, "nextBtn").Press();
        ButtonNamed(view, "nextBtn").Press();
        if (firstScreen is { } screen)
        {
            Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneConst.Garage, 10), "the garage loads");
            Assert.Equal(screen, UIController.Instance.FirstScreen);
        }
        else
        {
            Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene is not null, 10), "a race loads");
            // The road is drawn at random, so the check can only ask for one of the known roads.
            Assert.Contains(UIController.Instance.CurrentGameScene, GameConstants.RoadIds);
        }
    }

    /// <summary>
    /// The names stand in the order sent: store, special offer, x2, coins for a video. The lost
    /// challenge does not follow the pattern of the other rows, as its special offer sends the
    /// btn_gameover name.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Career, true, "btn_career_win_coins", "btn_career_win_get_starter_pack_promo", "btn_career_win_coins_x2", "btn_career_win_get_coins_promo")]
    [InlineData(RaceType.Career, false, "btn_career_failed_coins", "btn_career_failed_get_starter_pack_promo", "btn_career_failed_coins_x2", "btn_career_failed_get_coins_promo")]
    [InlineData(RaceType.Challenge, true, "btn_mission_win_coins", "btn_mission_win_get_starter_pack_promo", "btn_mission_win_coins_x2", "btn_mission_win_get_coins_promo")]
    [InlineData(RaceType.Challenge, false, "btn_mission_failed_coins", "btn_gameover_get_starter_pack_promo", "btn_mission_failed_coins_x2", "btn_mission_failed_get_coins_promo")]
    public void The_offer_buttons_send_the_names_of_the_result_shown(RaceType raceType, bool won, string store, string offer, string x2, string reward)
    {
        BootAs(raceType);
        Select(raceType, 2);
        EndGameScreenView view = End(raceType, won);
        ButtonNamed(view, "storeBtn").Press();
        EngineObject.FindFirstObjectByType<StoreScreenView>()!.GameObject.SetActive(false);
        // These handlers are called directly, so the names can be checked without ads being ready
        // or the buttons being visible.
        switch (view.GameObject.GetComponent<BaseMediator>())
        {
            case CareerGameOverMediator c:
                c.SpecialOfferHandler();
                c.GetTwiceCoinsHandler();
                c.AdsRewardHandler();
                break;
            case MissionGameOverMediator m:
                m.SpecialOfferHandler();
                m.GetTwiceCoinsHandler();
                m.AdsRewardHandler();
                break;
        }
        // Takes every btn_ event of the race, so an extra or repeated one fails the comparison as
        // surely as a wrong name.
        string[] sent = Analytics.Events.Where(e => e.EventID.StartsWith("btn_", StringComparison.Ordinal)).Select(e => e.EventID).ToArray();
        Assert.Equal([store, offer, x2, reward], sent);
        Assert.All(Analytics.Events.Where(e => sent.Contains(e.EventID)), e => Assert.Equal(raceType == RaceType.Career ? "career" : "mission", e.Parameters!["mode"]));
    }
}
