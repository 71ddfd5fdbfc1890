/*
 * Covers the race type screen from its remote configuration to the start of a race. Remote values
 * are written before BootMenus, then the screen is opened by its event and read through both its
 * view and its mediator, which holds the selected race type. Play branches by mode: endless goes
 * on to the map selection, while challenge goes straight to a race scene. Dispatched events,
 * analytics and the start count show what each press caused.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Menus;

/// <summary>The race type screen on a booted garage: the mode order, the first pick, Play and Back.</summary>
public sealed class RaceTypeScreenTests : BootedMenus
{
    /// <summary>
    /// Sibling index gives the order on screen, which can differ from the order of RaceTypeViews;
    /// hidden toggles are left out.
    /// </summary>
    private static string[] Order(RaceTypeScreenView view) =>
        view.RaceTypeViews.Where(v => v.GameObject.ActiveSelf).OrderBy(v => v.Transform.GetSiblingIndex()).Select(v => v.ViewName).ToArray();

    /// <summary>
    /// Modes the list does not name fill the places left over. In the fourth row "race" holds the
    /// second place without a toggle, so career, which is not listed, ends up there between
    /// challenge and endless.
    /// </summary>
    [Theory]
    [InlineData("""["endless", "challenge", "career"]""", true, "endless,challenge,career", RaceType.Endless)]
    [InlineData("""["career", "endless", "challenge"]""", true, "career,endless,challenge", RaceType.Career)]
    // The hidden career toggle goes first but is never picked.
    [InlineData("""["career", "endless", "challenge"]""", false, "endless,challenge", RaceType.Endless)]
    // An entry without a toggle still takes its place: endless moves to the third place.
    [InlineData("""["challenge", "race", "endless"]""", true, "challenge,career,endless", RaceType.Challenge)]
    // Nothing matches: no toggle is picked and the mode stays endless.
    [InlineData("""["race"]""", true, "challenge,endless,career", null)]
    public void The_modes_follow_mode_buttons_and_the_first_shown_one_is_picked(string modes, bool careerMap, string order, RaceType? picked)
    {
        // The remote value is itself a JSON object that repeats the key mode_buttons around the
        // array.
        WriteRemote(("mode_buttons", "{ \"mode_buttons\": " + modes + " }"), ("is_missions_map_enabled", careerMap ? "true" : "false"));
        BootMenus();

        var view = Open<RaceTypeScreenView>(EventGlobal.E_RaceType);
        Host.Step();

        Assert.Equal(order, string.Join(",", Order(view)));
        // With no pick the mediator still reports endless, although no toggle is on; the toggle
        // check below tells the two cases apart.
        Assert.Equal(picked ?? RaceType.Endless, view.GetComponent<RaceTypeScreenMediator>()!.SelectedRaceType);
        // SingleOrDefault throws when two toggles are on, so this also checks that the group keeps
        // a single choice.
        Toggle? on = view.RaceTypeToggleGroup.Toggles.SingleOrDefault(t => t.IsOn);
        Assert.Equal(picked switch { null => null, RaceType.Career => view.CareerToggle, RaceType.Challenge => view.ChallengeToggle, _ => view.EndlessToggle }, on);
    }

    [Fact]
    public void A_later_opening_keeps_the_players_choice()
    {
        BootMenus();
        var view = Open<RaceTypeScreenView>(EventGlobal.E_RaceType);
        // Challenge differs from the endless default, so a reopening that picked the first mode
        // again would be noticed.
        view.ChallengeToggle.IsOn = true;
        Press(view.BackBtn);

        view = Open<RaceTypeScreenView>(EventGlobal.E_RaceType);

        Assert.Equal(RaceType.Challenge, view.GetComponent<RaceTypeScreenMediator>()!.SelectedRaceType);
        Assert.True(view.ChallengeToggle.IsOn);
    }

    [Theory]
    [InlineData(true, EventGlobal.E_GarageMainMenuSceneStart)]
    [InlineData(false, EventGlobal.E_MainMenu)]
    public void Back_returns_to_the_configured_home(bool homeAsGarage, EventGlobal home)
    {
        WriteRemote(("is_home_as_garage", homeAsGarage ? "true" : "false"));
        BootMenus();
        var view = Open<RaceTypeScreenView>(EventGlobal.E_RaceType);
        Dispatched.Clear();

        Press(view.BackBtn);

        // The whole list is compared, so Back must dispatch the home's event once and no other
        // recorded event.
        Assert.Equal([home], Dispatched);
        Assert.False(view.GameObject.ActiveSelf);
        // The classic home is built elsewhere; without it the screen command only reports the missing template.
        if (!Engine.Resources.Exists(UIScreenShowCommand.TemplatePath + DialogNamesConst.MAIN_MENU)) TakeErrors();
    }

    [Fact]
    public void Endless_play_opens_the_map_selection_on_the_desert()
    {
        BootMenus();
        var view = Open<RaceTypeScreenView>(EventGlobal.E_RaceType);
        // Set explicitly, so the test does not depend on which mode the configuration picks first.
        view.EndlessToggle.IsOn = true;

        Press(view.PlayBtn);
        Host.Step(2);

        Assert.Equal(["-"], Sent("btn_mode_endless_mode"));
        Assert.Equal(RaceType.Endless, UIController.RaceType);
        Assert.False(view.GameObject.ActiveSelf);
        var maps = Assert.IsType<SelectMapScreenView>(Engine.EngineObject.FindFirstObjectByType<SelectMapScreenView>());
        Assert.True(maps.GameObject.ActiveInHierarchy);
        // Opening the map selection already stores the desert and its race id in UIController,
        // before the player touches a map.
        Assert.Equal(("desert", "desert_road_id"), (UIController.Instance.SelectedMap, UIController.Instance.CurrentGameSceneRaceId));
        Assert.True(maps.RaceMaps[0].MapToggle.IsOn);
    }

    [Fact]
    public void Challenge_play_hands_the_garage_over_once_and_loads_a_random_road()
    {
        // The road is random, so all three candidates need a registered scene for any pick to
        // load.
        foreach (string road in new[] { "desert", "highway", "snow" }) StandInRaceScene(road);
        BootMenus();
        // Fetched before Play, because the hand-over destroys the holder and the last assertion
        // needs the old reference.
        GarageBikesHolderView holder = Game.BikesGarageModel.GarageBikesHolderView!;
        var view = Open<RaceTypeScreenView>(EventGlobal.E_RaceType);
        view.ChallengeToggle.IsOn = true;

        // Two presses without a frame between them must count as one: a single analytics event and
        // a start count of 1.
        view.PlayBtn.Press();
        view.PlayBtn.Press();
        Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene is not null, 5), "the race scene is asked for");

        Assert.Contains(UIController.Instance.CurrentGameScene, new[] { "desert", "highway", "snow" });
        Assert.Equal(["-"], Sent("btn_mode_challenge_mode"));
        Assert.Equal(RaceType.Challenge, UIController.RaceType);
        Assert.Equal(1, GameConstants.GamePlayStartCount);
        Assert.False(holder.IsAlive());
    }
}
