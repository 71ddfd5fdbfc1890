/*
 * Lets the player pick a race mode and starts it. Registration reads the mission flags, sets up
 * the career and challenge toggles, orders the toggles by the remote list and then attaches the
 * listeners, which store the choice in _raceType for PlayHandler to read. Play works once per
 * registration, because the first press clears _canPlay and only OnRegister sets it again. Career
 * and endless dispatch an event and hide the screen, while a challenge first runs the leave-garage
 * routine and then loads a random map.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The race type screen: the mode toggles in the remote "mode_buttons" order, the first shown one picked once, and
/// Play into the career map, the endless map selection or a challenge race on a random map.
/// </summary>
public class RaceTypeScreenMediator : BaseMediator
{
    private RaceTypeScreenView _view = null!;
    private bool _isMissionsEnabled;
    private bool _isMissionsMapEnabled;
    private bool _isShowNewChallengeIcon;
    /// <summary>
    /// Endless stands until OrderModes or a toggle picks another mode, so Play has a mode even when
    /// the remote list is empty.
    /// </summary>
    private RaceType _raceType = RaceType.Endless;
    /// <summary>
    /// Set when OrderModes has made its pick and not cleared again, so registering the same
    /// mediator a second time keeps the player's earlier choice.
    /// </summary>
    private bool _isInit;
    private bool _canPlay;

    /// <summary>The mode chosen on this screen.</summary>
    public RaceType SelectedRaceType => _raceType;

    public override void OnRegister()
    {
        base.OnRegister();
        // The null! initializer still leaves the field null at run time, so the first registration
        // fetches the view and later ones reuse it.
        _view ??= GetComponent<RaceTypeScreenView>()!;
        _canPlay = true;
        UIController ui = UIController.Instance;
        _isMissionsEnabled = ui.IsMissionsEnabled;
        _isMissionsMapEnabled = ui.IsMissionsMapEnabled;
        _isShowNewChallengeIcon = ui.IsShowNewChallengeIcon;

        _view.CareerToggle.GameObject.SetActive(_isMissionsMapEnabled);
        if (_isMissionsMapEnabled) _view.CareerToggle.Interactable = true;
        SetUpChallenge();
        // Needs the career toggle's visibility set above, because hidden toggles are passed over
        // for the first pick. It runs before the listeners are attached, so OrderModes sets
        // _raceType itself and does not rely on them.
        OrderModes(ui.ModeButtonsModel?.mode_buttons ?? []);

        _view.StoreBtn.OnClick.AddListener(StoreHandler);
        _view.PlayBtn.OnClick.AddListener(PlayHandler);
        _view.BackBtn.OnClick.AddListener(BackHandler);
        // A toggle reports going off as well as on; only the on case counts, so the toggle being
        // left cannot overwrite the new choice. The lambdas are not kept anywhere, so OnRemove
        // clears all listeners instead of removing them one by one.
        _view.ChallengeToggle.OnValueChanged.AddListener(on => { if (on) _raceType = RaceType.Challenge; });
        _view.EndlessToggle.OnValueChanged.AddListener(on => { if (on) _raceType = RaceType.Endless; });
        _view.CareerToggle.OnValueChanged.AddListener(on => { if (on) _raceType = RaceType.Career; });
        UpdateUICoinsCommand.UpdateCoins += UpdateCoins;
        UpdateCoins();
    }

    public override void OnRemove()
    {
        if (_view is not null)
        {
            _view.StoreBtn.OnClick.RemoveAllListeners();
            _view.PlayBtn.OnClick.RemoveAllListeners();
            _view.BackBtn.OnClick.RemoveAllListeners();
            _view.ChallengeToggle.OnValueChanged.RemoveAllListeners();
            _view.EndlessToggle.OnValueChanged.RemoveAllListeners();
            _view.CareerToggle.OnValueChanged.RemoveAllListeners();
        }
        // The event is static, so without this it would keep the removed mediator in memory and go
        // on calling it.
        UpdateUICoinsCommand.UpdateCoins -= UpdateCoins;
        base.OnRemove();
    }

    public override void onAppBackButton() => BackHandler();

    /// <summary>Picks a mode as its toggle would; nothing in the menus calls it.</summary>
    public void SetRaceType(RaceType raceType, bool on)
    {
        // Switching a mode off is ignored, and the last chosen mode stays.
        if (on) _raceType = raceType;
    }

    public void UpdateCoins() => _view.CoinsTxt.Value = CoinsText.Balance();

    private void SetUpChallenge()
    {
        // With missions off, the toggle is not hidden here, only made unresponsive, and its
        // counter disappears.
        if (!_isMissionsEnabled)
        {
            _view.MissionCount.GameObject.SetActive(false);
            _view.ChallengeToggle.Interactable = false;
            return;
        }
        // A missing sprite leaves the picture already on the image in place.
        Sprite? picture = _isShowNewChallengeIcon ? _view.ChallengeSpriteNew : _view.ChallengeSpriteOld;
        if (picture is not null) _view.ChallengeImage.Sprite = picture;
        MissionConfig? mission = GameController.Instance.CareerService?.GetMissionByIndex(UIController.UiSelectedMissionIndex);
        // Having no mission at the selected index, or no career service, counts as completed: the
        // toggle is locked and the text says so. Otherwise the text joins the localized label and
        // the number, so a label "Mission" with number 7 gives "Mission 7".
        _view.ChallengeToggle.Interactable = mission is not null;
        _view.MissionCount.Value = mission is not null
            ? string.Format("{0} {1}", CoinsText.Localized(_view.missionCountKey), PrefsConst.GetMissionNumber())
            : CoinsText.Localized("completed");
        _view.MissionCount.GameObject.SetActive(true);
    }

    // Each entry moves its toggle to that place; the first shown toggle is picked, once per mediator.
    private void OrderModes(string[] modes)
    {
        // For a list A, B, C with A hidden, the toggles are moved to places 0, 1 and 2, and B is
        // picked as the first one shown. Names must match exactly, case included; an entry without
        // a matching view moves nothing.
        for (int i = 0; i < modes.Length; i++)
        {
            foreach (RaceTypeView view in _view.RaceTypeViews)
            {
                if (!string.Equals(view.ViewName, modes[i], StringComparison.Ordinal)) continue;
                view.Transform.SetSiblingIndex(i);
                if (_isInit || !view.GameObject.ActiveSelf) continue;
                if (view.GetComponent<Toggle>() is { } toggle) toggle.IsOn = true;
                _raceType = GameConstants.GetRaceType(modes[i]);
                _isInit = true;
            }
        }
    }

    private void StoreHandler()
    {
        MonitoringActions.EventBtnClicked("btn_race_type_coins");
        dispatcher?.Dispatch(EventGlobal.E_Store);
    }

    private void BackHandler()
    {
        // Returns to the carousel home or the classic one, whichever the flag names.
        dispatcher?.Dispatch(UIController.Instance.IsHomeAsGarage ? EventGlobal.E_GarageMainMenuSceneStart : EventGlobal.E_MainMenu);
        GameObject.SetActive(false);
    }

    private void PlayHandler()
    {
        // Swallows repeated presses. The challenge branch leaves the screen active while its
        // routine runs, so a second press could otherwise start a second load.
        if (!_canPlay) return;
        _canPlay = false;
        // Stored ahead of the branches, so the next screen or race finds the mode already set.
        UIController.SetRaceType(_raceType);
        switch (_raceType)
        {
            case RaceType.Career:
                MonitoringActions.EventButton("btn_mode_career_mode");
                dispatcher?.Dispatch(EventGlobal.E_CareerMap);
                GameObject.SetActive(false);
                break;
            case RaceType.Endless:
                MonitoringActions.EventButton("btn_mode_endless_mode");
                dispatcher?.Dispatch(EventGlobal.E_SelectMap);
                GameObject.SetActive(false);
                break;
            case RaceType.Challenge:
                MonitoringActions.EventButton("btn_mode_challenge_mode");
                // The screen is not hidden here as in the other branches; LoadRandomRace does that
                // when the routine calls it.
                StartRoutine(GarageToRace.LeaveGarage(LoadRandomRace));
                break;
        }
    }

    private void LoadRandomRace()
    {
        GameController.Instance.LoadGameScene(SceneConst.GetRandomRaceMap());
        // The scene load may already have destroyed this object, so it is checked before it is
        // deactivated.
        if (GameObject.IsAlive()) GameObject.SetActive(false);
    }
}
