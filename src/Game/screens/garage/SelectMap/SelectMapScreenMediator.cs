/*
 * Runs the endless map screen. OnRegister draws the cards, selects the first and wires the
 * buttons; from then on a toggle goes through SelectCard, which records the road id and scene and
 * refreshes Play. Cards and Scenes are matched by index, so their order must agree. The selection
 * is mirrored in UIController, and the map document in the settings model's holder, where the buy
 * handler looks up prices. OnRemove undoes the wiring.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The endless map screen: the cards from "endless_race_maps", the selected map (desert at every opening), buying a
/// locked map with coins, and Play through the garage hand-over into the selected map.
/// </summary>
public class SelectMapScreenMediator : BaseMediator
{
    // Card index to the scene it loads.
    private static readonly string[] Scenes =
    [
        SceneNamesHelper.GAME_SCENE_DESERT, SceneNamesHelper.GAME_SCENE_HIGHWAY,
        SceneNamesHelper.GAME_SCENE_SNOW, SceneNamesHelper.GAME_SCENE_CITY,
    ];

    private SelectMapScreenView _view = null!;
    private string _selectedMap = SceneNamesHelper.GAME_SCENE_DESERT;
    private bool _isBestScoreFlowEnabled;
    private bool _canPlay;
    /// <summary>
    /// One entry per card, each holding the exact delegates that were added, because a lambda can
    /// only be removed through the same instance.
    /// </summary>
    private readonly List<Action> _removals = [];

    /// <summary>The scene Play loads.</summary>
    public string SelectedMap => _selectedMap;

    /// <summary>The road id of the selected map card.</summary>
    public string? SelectedRoadId => UIController.Instance.CurrentGameSceneRaceId;

    public override void OnRegister()
    {
        base.OnRegister();
        _view ??= GetComponent<SelectMapScreenView>()!;
        _canPlay = true;
        // Runs before the selection because it sets each card's Interactable flag, on which Play
        // depends.
        UpdateMaps();
        RaceMapView[] cards = _view.RaceMaps;
        UIController.Instance.SelectedMap = _selectedMap = SceneNamesHelper.GAME_SCENE_DESERT;
        if (cards.Length > 0)
        {
            // No listener of this class is attached yet, so SelectCard does not run and the road
            // id is written by hand below.
            cards[0].MapToggle.IsOn = true;
            // The cards' group may not be listening yet while the screen wakes.
            for (int i = 1; i < cards.Length; i++) cards[i].MapToggle.SetIsOnWithoutNotify(false);
            UIController.Instance.CurrentGameSceneRaceId = cards[0].RoadId;
        }
        // UpdateMaps refreshed Play for the previously selected map; this repeats it for the first
        // card.
        RefreshPlay();

        _view.PlayBtn.OnClick.AddListener(PlayHandler);
        _view.BackBtn.OnClick.AddListener(BackHandler);
        _view.StoreBtn.OnClick.AddListener(StoreHandler);
        UpdateUICoinsCommand.UpdateCoins += UpdateCoins;
        for (int i = 0; i < cards.Length; i++)
        {
            // A for loop shares one variable across its passes, so without this copy every lambda
            // would see the final value of i.
            int index = i;
            RaceMapView card = cards[i];
            Action<bool> select = on => { if (on) SelectCard(index); };
            Action buy = () => BuyRaceMapHandler(card.RoadId);
            card.MapToggle.OnValueChanged.AddListener(select);
            card.BuyBtn.OnClick.AddListener(buy);
            _removals.Add(() =>
            {
                card.MapToggle.OnValueChanged.RemoveListener(select);
                card.BuyBtn.OnClick.RemoveListener(buy);
            });
        }
        _view.LoadView();
    }

    public override void OnRemove()
    {
        if (_view is not null)
        {
            _view.PlayBtn.OnClick.RemoveListener(PlayHandler);
            _view.BackBtn.OnClick.RemoveListener(BackHandler);
            _view.StoreBtn.OnClick.RemoveListener(StoreHandler);
            foreach (Action removal in _removals) removal();
            _removals.Clear();
        }
        // The event is static and outlives the screen, so a handler left on it would write to the
        // removed view.
        UpdateUICoinsCommand.UpdateCoins -= UpdateCoins;
        _view?.RemoveView();
        base.OnRemove();
    }

    public override void onAppBackButton() => BackHandler();

    /// <summary>Reads "endless_race_maps" into the map holder and refreshes every card it names.</summary>
    public virtual void UpdateMaps()
    {
        _view ??= GetComponent<SelectMapScreenView>()!;
        RemoteConfigController? remote = RemoteConfigController.appController;
        // Best scores are shown when there is no remote controller to ask.
        _isBestScoreFlowEnabled = remote?.GetBooleanValue(GameConstants.IsBestScoreFlowEnabled) ?? true;
        RaceMapDataModel? maps = remote?.GetJSON<RaceMapDataModel>(GameConstants.EndlessRaceMaps);
        RaceMapHolder? holder = GameController.Instance.GameSettingsModel?.raceMapHolder;
        // A failed read leaves the holder's earlier document in place, so buying still finds
        // prices.
        if (maps is not null && holder is not null) holder.endlessRaceMaps = maps;
        foreach (RaceMapModel? map in maps?.raceMaps ?? [])
        {
            if (map?.road_id is not { } roadId) continue;
            // Ownership is the mere presence of a preference named after the road id; its value is
            // not looked at.
            bool isBought = Prefs.HasKey(roadId);
            foreach (RaceMapView card in _view.RaceMaps)
                if (card.RoadId == roadId) card.SetView(map, isBought, _isBestScoreFlowEnabled);
        }
        UpdateCoins();
        RefreshPlay();
    }

    /// <summary>Selects the first card of that road and switches its toggle on; nothing without one.</summary>
    public virtual void SelectedRoad(string roadId)
    {
        RaceMapView[] cards = _view.RaceMaps;
        for (int i = 0; i < cards.Length; i++)
        {
            if (cards[i].RoadId != roadId) continue;
            // Called directly so the selection does not depend on the toggle raising a change. A
            // locked card can be selected this way, and Play is then switched off.
            SelectCard(i);
            cards[i].MapToggle.IsOn = true;
            for (int j = 0; j < cards.Length; j++)
                if (j != i) cards[j].MapToggle.SetIsOnWithoutNotify(false);
            return;
        }
    }

    public void UpdateCoins() => _view.CoinsTxt.Value = CoinsText.Balance();

    private void SelectCard(int index)
    {
        UIController.Instance.CurrentGameSceneRaceId = _view.RaceMaps[index].RoadId;
        // Index 2, for example, selects the snow scene. An index past the end of Scenes leaves the
        // scene as it was.
        if (index >= 0 && index < Scenes.Length) UIController.Instance.SelectedMap = _selectedMap = Scenes[index];
        RefreshPlay();
    }

    private void RefreshPlay()
    {
        bool on = SelectedCardPlayable();
        // A Play button that carries a PlayButtonView is switched through it; otherwise the plain
        // button flag is set.
        if (_view.PlayBtn.GetComponent<PlayButtonView>() is { } play) play.SetPlayBtnInteractable(on);
        else _view.PlayBtn.Interactable = on;
    }

    private void BuyRaceMapHandler(string roadId)
    {
        RaceMapModel[] maps = GameController.Instance.GameSettingsModel?.raceMapHolder?.endlessRaceMaps?.raceMaps ?? [];
        // Takes the last entry for a road, matching UpdateMaps, where a later duplicate overwrites
        // the card drawn by an earlier one.
        RaceMapModel? map = Array.FindLast(maps, m => m?.road_id == roadId);
        if (map is null) return;
        int coins = GameController.Instance.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0;
        // With 300 coins and a price of 500 the store opens instead; exactly 500 is enough to buy.
        if (coins < map.coins_to_unblock)
        {
            StoreHandler();
            return;
        }
        MonitoringActions.EventBtnClicked("btn_endless_mode_buy_map", "road", roadId);
        // No coins are taken here; the purchase is left to whatever handles this event.
        dispatcher?.Dispatch(EventGlobal.E_BuyRaceMap, roadId);
    }

    private void StoreHandler()
    {
        MonitoringActions.EventBtnClicked("btn_select_map_coins");
        dispatcher?.Dispatch(EventGlobal.E_Store);
    }

    private void BackHandler()
    {
        GameObject.SetActive(false);
        dispatcher?.Dispatch(EventGlobal.E_RaceType);
    }

    // Map Play acts once per opening, and only on a card that can be played.
    private void PlayHandler()
    {
        if (!_canPlay || !SelectedCardPlayable()) return;
        _canPlay = false;
        // Copied to a local so that a selection change during the hand-over cannot alter which
        // scene loads.
        string scene = _selectedMap;
        StartRoutine(GarageToRace.LeaveGarage(() => GameController.Instance.LoadGameScene(scene)));
    }

    /// <summary>
    /// Finds the selected scene's card by index and reads its toggle. A scene without a card counts
    /// as playable: with two cards, snow at index 2 returns true.
    /// </summary>
    private bool SelectedCardPlayable()
    {
        int index = Array.IndexOf(Scenes, _selectedMap);
        RaceMapView[] cards = _view.RaceMaps;
        return index < 0 || index >= cards.Length || cards[index].MapToggle.Interactable;
    }
}
