/*
 * Keeps one selected pin and brings the mission panel, the UI indexes and Play in line with it.
 * OnRegister builds the pins and then attaches the listeners that OnRemove detaches. BuildCareerUi
 * derives the pins' missions and states from the stored career index, while MapPinHandler, called
 * back by a tapped pin, moves the selection without changing a pin's State. PlayHandler goes
 * through GarageToRace.PlayGate and then a routine that loads the road. The garage and back
 * buttons dispatch an event and deactivate the screen.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The career map: a pin per mission around the stored career progress, the selected mission's panel, and Play into
/// the selected mission's road (greyed while that mission is locked).
/// </summary>
public class CareerMediator : BaseMediator
{
    private CareerMapView _view = null!;
    /// <summary>
    /// Null until BuildCareerUi finds a pin at the stored index; IsSelectedPinLocked is false in
    /// that case, so PlayHandler tests for a mission as well.
    /// </summary>
    private MissionMapPinView? _selectedPin;
    /// <summary>
    /// Set at registration and cleared by the first accepted Play.
    /// </summary>
    private bool _canPlay;

    public MissionMapPinView? SelectedPin => _selectedPin;

    /// <summary>A pin is selected and its mission is not open yet.</summary>
    public bool IsSelectedPinLocked => _selectedPin is not null && _selectedPin.State is not (MissionState.Unlocked or MissionState.Complete);

    public override void OnRegister()
    {
        base.OnRegister();
        _view ??= GetComponent<CareerMapView>()!;
        _canPlay = true;
        _view.CoinsDisplayView.Refresh();
        BuildCareerUi();
        _view.CoinsDisplayView.AddListener();
        _view.BackBtn.OnClick.AddListener(BackHandler);
        _view.PlayBtn.OnClick.AddListener(PlayHandler);
        _view.GarageBtn.OnClick.AddListener(GarageHandler);
        _view.GarageBikeBtn.OnClick.AddListener(GarageHandler);
        LocalizationSettings.SelectedLocaleChanged += OnLocaleChanged;
    }

    public override void OnRemove()
    {
        if (_view is not null)
        {
            _view.CoinsDisplayView.RemoveListener();
            _view.BackBtn.OnClick.RemoveListener(BackHandler);
            _view.PlayBtn.OnClick.RemoveListener(PlayHandler);
            _view.GarageBtn.OnClick.RemoveListener(GarageHandler);
            _view.GarageBikeBtn.OnClick.RemoveListener(GarageHandler);
        }
        // Stands outside the view check, so that a locale change cannot rebuild a removed screen
        // even if the view was not found.
        LocalizationSettings.SelectedLocaleChanged -= OnLocaleChanged;
        base.OnRemove();
    }

    /// <summary>Sets every pin around the stored career progress and centres the map on the current mission.</summary>
    public void BuildCareerUi()
    {
        CareerService? career = GameController.Instance.CareerService;
        List<MissionConfig> missions = career?.MissionConfigs ?? [];
        int selectedI = PrefsConst.GetCareerNumberIndex();
        _selectedPin = null;
        RectTransform parent = _view.missionPinsParent;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            // A child without a pin is passed over but still uses up its index, so the mission at
            // that index gets no pin.
            if (parent.GetChild(i)?.GetComponent<MissionMapPinView>() is not { } pin) continue;
            if (i < missions.Count)
            {
                pin.Setup(this, missions[i]);
                pin.Selected = i == selectedI;
                pin.Difficulty = missions[i].difficultyCalculated;
                // With stored index 2, five missions and eight pins, pins 0 and 1 are complete, 2
                // is unlocked, 3 and 4 are locked, and 5 to 7 are hidden by the branch below.
                pin.State = i < selectedI ? MissionState.Complete : i == selectedI ? MissionState.Unlocked : MissionState.Locked;
                if (i == selectedI) _selectedPin = pin;
            }
            else
            {
                // The null mission also clears one left by an earlier build, and MapPinHandler
                // ignores a pin without a mission.
                pin.Setup(this, null);
                pin.Selected = false;
                pin.State = MissionState.Hidden;
            }
            pin.Refresh();
        }
        UIController.UiSelectedMissionIndex = selectedI;
        MissionConfig? mission = career?.GetMissionByIndex(selectedI);
        // The pins are already set at this point; the panel keeps its old content, Play is greyed
        // and the map is not moved.
        if (mission is null)
        {
            LogError("missionConfig == null");
            _view.SetPlayable(false);
            return;
        }
        _view.RefreshMissionCurUi(mission, IsSelectedPinLocked);
        CentreOn(_selectedPin);
    }

    /// <summary>A pin was tapped: it becomes the selected mission, locked or not.</summary>
    public void MapPinHandler(MissionMapPinView pin)
    {
        if (pin == _selectedPin || pin.MissionConfig is not { } mission) return;
        if (_selectedPin is not null)
        {
            _selectedPin.Selected = false;
            _selectedPin.Refresh();
        }
        pin.Selected = true;
        pin.Refresh();
        // Must come before RefreshMissionCurUi below, because IsSelectedPinLocked reads this field
        // to decide whether Play is greyed.
        _selectedPin = pin;
        int index = GameController.Instance.CareerService?.GetMissionIndex(mission) ?? -1;
        UIController.UiSelectedCareerIndex = index;
        UIController.UiSelectedMissionIndex = index;
        _view.RefreshMissionCurUi(mission, IsSelectedPinLocked);
        MonitoringActions.GameplayEventAchieved("btn_career_map_pin",
            new Dictionary<string, string> { ["level"] = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }

    // The selected pin lands on the pivot.
    private void CentreOn(MissionMapPinView? pin)
    {
        if (pin is null) return;
        Vector3 pivot = _view.PinCenterPivot.Position, selected = pin.RectTransform().Position;
        // Moves the map by the gap between the two points: a pivot at (500, 300) and a pin at
        // (620, 250) shift it by (-120, 50). Z is kept.
        _view.Map.Position += new Vector3(pivot.X - selected.X, pivot.Y - selected.Y, 0f);
    }

    // Play acts once per opening, on an open mission only.
    private void PlayHandler()
    {
        if (!_canPlay || _selectedPin?.MissionConfig is not { } mission || IsSelectedPinLocked) return;
        // Cleared before the gate is entered, so a second tap while the gate is pending does not
        // start another load.
        _canPlay = false;
        // Copied now, so selecting another pin before the load does not change the road.
        string road = mission.roadId ?? "";
        GarageToRace.PlayGate(() => StartRoutine(LoadAfterFrame(road)));
    }

    private static System.Collections.IEnumerator LoadAfterFrame(string road)
    {
        // Puts the load off to a later step of the routine instead of running it inside the gate's
        // callback.
        yield return null;
        GameController.Instance.LoadGameScene(road);
    }

    private void GarageHandler()
    {
        // Set before the dispatch, so that code handling the event already sees where the garage
        // was opened from.
        UIController.Instance.IsOpenGarageFromCareer = true;
        dispatcher?.Dispatch(EventGlobal.E_GarageMainMenuSceneStart);
        GameObject.SetActive(false);
    }

    private void BackHandler()
    {
        UIController.Instance.IsOpenGarageFromCareer = false;
        dispatcher?.Dispatch(EventGlobal.E_RaceType);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The panel's texts are looked up when it is filled, so a new language needs a refill. The
    /// selection restarts from the stored index, not from the pin last tapped.
    /// </summary>
    private void OnLocaleChanged(string _) => BuildCareerUi();
}
