/*
 * Drives the career map through stored progress, pin taps and Play. Each test writes the career
 * number to the prefs before BootMenus, opens the map by its event and reads the pins in child
 * order, so pin index i stands for mission i + 1. The tests cover progress in the middle of the
 * career, a choice between locked and open pins, and progress past the last mission.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Menus;

/// <summary>The career map on a booted garage: pins around the stored progress, pin taps, and Play into the mission's road.</summary>
public sealed class CareerMapTests : BootedMenus
{
    /// <summary>
    /// Child order is what lets the tests address a mission by index; the spare pins come after the
    /// missions.
    /// </summary>
    private static MissionMapPinView[] Pins(CareerMapView view) =>
        Enumerable.Range(0, view.missionPinsParent.ChildCount).Select(i => view.missionPinsParent.GetChild(i)!.GetComponent<MissionMapPinView>()!).ToArray();

    [Fact]
    public void The_pins_follow_the_stored_progress_and_the_spare_pins_stay_hidden()
    {
        // The stored number counts from one and names the mission to play next: 3 leaves pins 0
        // and 1 complete, pin 2 unlocked and selected, and the rest locked.
        Prefs.SetInt(PrefsConst.PlAYER_CAREER_NUMBER, 3);
        BootMenus();

        MissionMapPinView[] pins = Pins(Open<CareerMapView>(EventGlobal.E_CareerMap));

        int missions = Game.CareerService!.MissionConfigs.Count;
        Assert.Equal(missions + CareerMapScreenTemplate.SparePins, pins.Length);
        string states = string.Join(",", pins.Take(5).Select(p => p.State));
        Assert.Equal("Complete,Complete,Unlocked,Locked,Locked", states);
        Assert.All(pins.Skip(missions), p => Assert.Equal((MissionState.Hidden, false), (p.State, p.GameObject.ActiveSelf)));
        Assert.Equal([false, false, true, false, false], pins.Take(5).Select(p => p.Selected));
        // Completed pins show none of their difficulty marks, whichever of the three levels the
        // mission has.
        Assert.All(pins.Take(2), p => Assert.DoesNotContain(p.difficulty1Objs.Concat(p.difficulty2Objs).Concat(p.difficulty3Objs), o => o.ActiveSelf));
    }

    [Fact]
    public void A_locked_pin_greys_play_and_an_open_one_plays_its_road_once()
    {
        // Pin 2, pressed below, leads to the snow road, so that scene needs a registration for its
        // load to complete.
        StandInRaceScene("snow");
        Prefs.SetInt(PrefsConst.PlAYER_CAREER_NUMBER, 4);
        BootMenus();
        UIController.SetRaceType(RaceType.Career);
        CareerMapView view = Open<CareerMapView>(EventGlobal.E_CareerMap);
        MissionMapPinView[] pins = Pins(view);
        Assert.True(view.PlayBtn.Interactable);

        // Index 6 is mission 7, beyond the stored 4, so it can be selected but not played.
        Press(pins[6].Button);

        Assert.Equal(["level=7, mode=career"], Sent("btn_career_map_pin"));
        Assert.False(view.PlayBtn.Interactable);
        Assert.Equal("Mission 7", view._missionTitle.Value);
        // Pressed directly, because the Press helper asserts that a button is interactable and
        // would fail on the greyed one. The frames after it give a wrongly accepted press time to
        // raise the start count.
        view.PlayBtn.Press();
        Host.Step(3);
        Assert.Equal(0, GameConstants.GamePlayStartCount);

        Press(pins[2].Button);
        Assert.True(view.PlayBtn.Interactable);
        Assert.Equal(2, UIController.UiSelectedCareerIndex);
        // Both presses fall in the same frame, before the screen can react by closing; the start
        // count of 1 below shows that the second is ignored.
        view.PlayBtn.Press();
        view.PlayBtn.Press();
        Assert.True(Host.RunUntil(() => UIController.Instance.CurrentGameScene is not null, 5), "the race scene is asked for");

        Assert.Equal("snow", UIController.Instance.CurrentGameScene);
        Assert.Equal(1, GameConstants.GamePlayStartCount);
    }

    [Fact]
    public void A_finished_career_logs_and_leaves_play_off()
    {
        // 99 lies past the last mission, so no mission config is found and every mission pin is
        // complete.
        Prefs.SetInt(PrefsConst.PlAYER_CAREER_NUMBER, 99);
        BootMenus();

        CareerMapView view = Open<CareerMapView>(EventGlobal.E_CareerMap);

        // Taking the expected error out of the log is also what keeps Dispose from failing the
        // test.
        Assert.Contains("CareerMediator: missionConfig == null", TakeErrors());
        Assert.False(view.PlayBtn.Interactable);
        Assert.All(Pins(view).Take(Game.CareerService!.MissionConfigs.Count), p => Assert.Equal(MissionState.Complete, p.State));
    }
}
