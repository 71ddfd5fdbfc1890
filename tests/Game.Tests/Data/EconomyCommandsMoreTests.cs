/*
 * Runs the commands that sell an endless map, a continue after a lost race and the special offer,
 * and checks the balance, the saved preferences and the screens afterwards. Setup wires one main
 * player, a garage of two bikes and the race settings into the shared GameController, and has to
 * come before Run, which hands a command its dispatcher and payload and executes it. The commands
 * get no reference to a screen from the test, so the tests create the screens as components on
 * game objects and look at their state or recorded calls.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Data;

/// <summary>The endless-map, continue and special-offer purchases on a headless game controller.</summary>
public sealed class EconomyCommandsMoreTests : GameDataTest
{
    /// <summary>
    /// The score of 7 is a marker: when it turns up in the preferences, the command saved the score
    /// along with or instead of the coins.
    /// </summary>
    private readonly PlayerModel _player = new() { Main = true, TotalScore = 7 };
    private readonly EventDispatcher<EventGlobal> _dispatcher = new();
    /// <summary>
    /// Store requests sent during a test, in order, with their payload.
    /// </summary>
    private readonly List<(EventGlobal, object?)> _sent = [];
    private readonly GarageBikesHolder _holder = new();
    private readonly GameSettingsModel _settings = new() { raceMapHolder = new RaceMapHolder() };
    /// <summary>
    /// Gives a continue its price of 150, on which the balances of 150 and 149 below depend.
    /// </summary>
    private readonly InGameSceneModel _scene = new() { missionsDataModel = new MissionsDataModel { amount_coins_for_missions_continue = 150 } };
    private readonly GameModel _game = new();

    /// <summary>
    /// A minimal event that carries only the data. The type and target are fillers, so a command
    /// under test must not rely on them.
    /// </summary>
    private sealed class Payload(object? data) : IEvent<EventGlobal>
    {
        public EventGlobal Type => EventGlobal.E_None;
        public object? Data => data;
        public IEventDispatcher<EventGlobal> Target => null!;
    }

    /// <summary>
    /// Records the calls instead of running the real screen code, which also lets the test check
    /// their order.
    /// </summary>
    private sealed class MapScreen : SelectMapScreenMediator
    {
        public List<string> Calls { get; } = [];
        public override void UpdateMaps() => Calls.Add("update");
        public override void SelectedRoad(string roadId) => Calls.Add("select " + roadId);
    }

    private sealed class GarageHome : GarageMainMenuMediator
    {
        public int Updates { get; private set; }
        public override void UpdateSpecialOffer() => Updates++;
    }

    private void Setup(int balance)
    {
        _player.TotalCoins = balance;
        var players = new PlayersHolderModel();
        players.Players.Add(_player);
        var view = new GameObject("Garage").AddComponent<GarageBikesHolderView>();
        view.garageBikesHolder = _holder;
        _holder.garageBikesDataModel = new GarageBikesDataModel
        {
            garageBikes =
            [
                new GarageBike { id = "bike_1", name = "One", isLocked = false },
                new GarageBike { id = "bike_2", name = "Two", isLocked = true, cost = 300 },
            ],
        };
        var garage = new BikesGarageModel { GarageBikesHolderView = view };
        // The arguments are positional, and null marks the ones these tests do not supply. A
        // command that starts using another model needs it passed here.
        GameController.Instance.Construct(null!, null!, null!, new TrafficAIPool(), _scene, garage, null!, null!, _game, _settings, players, null!, null!);
        _dispatcher.AddListener(EventGlobal.E_Store, evt => _sent.Add((EventGlobal.E_Store, evt.Data)));
    }

    private void Run(BaseCommand command, object? data = null)
    {
        // The dispatcher and the event are set before Execute because the command takes both from
        // its own members.
        command.dispatcher = _dispatcher;
        command.eventData = new Payload(data);
        command.Execute();
    }

    /// <summary>
    /// Returns null for a key that was not written, which keeps "nothing saved" apart from a saved
    /// zero, such as the balance left after paying the exact price.
    /// </summary>
    private static int? SavedInt(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key) : null;

    public static TheoryData<string, int, int, bool> Maps => new()
    {
        // road id bought, balance, balance after, bought (snow costs 500 in its last entry; desert is free)
        { "snow_road_id", 800, 300, true },
        { "snow_road_id", 500, 0, true },
        { "snow_road_id", 499, 499, false },
        { "desert_road_id", 800, 800, false },
        { "moon_road_id", 800, 800, false },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void An_endless_map_is_paid_marked_bought_and_selected_on_the_map_screen(string roadId, int balance, int after, bool bought)
    {
        Setup(balance);
        // The snow road is listed twice on purpose, with the last entry deciding. A balance of 800
        // could not pay the 900 of the first entry, but with 500 it leaves 300.
        _settings.raceMapHolder!.endlessRaceMaps.raceMaps =
        [
            new RaceMapModel { road_id = "desert_road_id", coins_to_unblock = 0 },
            new RaceMapModel { road_id = "snow_road_id", coins_to_unblock = 900 },
            new RaceMapModel { road_id = "snow_road_id", coins_to_unblock = 500 },
        ];
        MapScreen screen = new GameObject("CanvasSelectMap").AddComponent<MapScreen>();

        Run(new BuyRaceMapCommand(), roadId);

        Assert.Equal(after, _player.TotalCoins);
        // The road id itself serves as the preference key, and 1 marks the map as bought.
        Assert.Equal(bought ? 1 : null, SavedInt(roadId));
        Assert.Equal(bought ? (after, 7) : (null, null), (SavedInt(PrefsConst.MAIN_PLAYER_COINS), SavedInt(PrefsConst.MAIN_PLAYER_SCORE)));
        // The order counts: the map list is refreshed before the bought road is selected. A
        // refused purchase must not touch the screen.
        Assert.Equal(bought ? ["update", "select " + roadId] : [], screen.Calls);
        // A map that is free or unknown is an error; one the balance cannot pay is not.
        Assert.Equal(roadId != "snow_road_id", TakeErrors().Length == 1);
    }

    [Fact]
    public void A_paid_continue_revives_the_player_and_closes_the_popup()
    {
        // The balance equals the price, so this also shows that an exact amount is enough.
        Setup(150);
        _game.SetGameStatus(GameStatus.GameEnd);
        // Stops time first, so that the scale of 1 checked at the end must have been set by the
        // command.
        Time.TimeScale = 0f;
        ContinueMediator popup = new GameObject("CanvasContinue").AddComponent<ContinueMediator>();
        int revived = 0;
        Action onRevive = () => revived++;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block; left attached, it would still be called by later tests.
        ContinueMediator.OnRecoveryPlayer += onRevive;
        try
        {
            Run(new BuyContinueCommand());
        }
        finally
        {
            ContinueMediator.OnRecoveryPlayer -= onRevive;
        }

        Assert.Equal((0, 0, 7), (_player.TotalCoins, SavedInt(PrefsConst.MAIN_PLAYER_COINS), SavedInt(PrefsConst.MAIN_PLAYER_SCORE)));
        Assert.Equal((1, GameStatus.InGame, false, 1f), (revived, _game.GameStatus, popup.GameObject.ActiveSelf, Time.TimeScale));
        Assert.Empty(_sent);
    }

    [Fact]
    public void A_continue_one_coin_short_holds_the_popup_over_a_paused_race_and_opens_the_store()
    {
        // One coin below the price of 150.
        Setup(149);
        _game.SetGameStatus(GameStatus.GameEnd);
        ContinueMediator popup = new GameObject("CanvasContinue").AddComponent<ContinueMediator>();

        Run(new BuyContinueCommand());

        Assert.Equal((149, (int?)null), (_player.TotalCoins, SavedInt(PrefsConst.MAIN_PLAYER_COINS)));
        // A refusal stops time and blocks the popup, while the status stays at GameEnd because the
        // player has not been revived.
        Assert.Equal((0f, true, GameStatus.GameEnd), (Time.TimeScale, popup.IsBlocked, _game.GameStatus));
        (EventGlobal evt, object? data) = Assert.Single(_sent);
        Assert.Equal(EventGlobal.E_Store, evt);
        StoreEventData store = Assert.IsType<StoreEventData>(data);

        // Plays the part of the store being closed: the callback sent with the event must release
        // the popup and let its timer run again.
        store.OnRemoveAction!();
        Assert.Equal((false, true), (popup.IsBlocked, popup.IsTimerRunning));
    }

    /// <summary>
    /// Both balances matter. If a missing price were read as zero, even an empty balance could pay
    /// for the continue; the command must refuse both, without opening the store or stopping time.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    public void A_continue_without_its_missions_settings_is_refused_with_a_warning(int balance)
    {
        Setup(balance);
        _scene.missionsDataModel = null;
        _game.SetGameStatus(GameStatus.GameEnd);
        ContinueMediator popup = new GameObject("CanvasContinue").AddComponent<ContinueMediator>();

        Run(new BuyContinueCommand());

        Assert.Equal((balance, (int?)null, (int?)null), (_player.TotalCoins, SavedInt(PrefsConst.MAIN_PLAYER_COINS), SavedInt(PrefsConst.MAIN_PLAYER_SCORE)));
        Assert.Equal((1f, false, GameStatus.GameEnd), (Time.TimeScale, popup.IsBlocked, _game.GameStatus));
        Assert.Empty(_sent);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == "BuyContinueCommand: No continue price; the continue is not sold");
    }

    [Fact]
    public void A_continue_without_its_popup_charges_nothing()
    {
        // The balance covers the price, so the refusal comes from the absent popup and not from a
        // lack of coins. It is logged as one error.
        Setup(500);
        Run(new BuyContinueCommand());
        Assert.Equal((500, (int?)null), (_player.TotalCoins, SavedInt(PrefsConst.MAIN_PLAYER_COINS)));
        Assert.Single(TakeErrors());
    }

    [Fact]
    public void The_special_offer_grants_no_ads_and_its_bike_but_leaves_the_coins_to_the_popup()
    {
        Setup(40);
        AdsShower ads = new GameObject("Ads").AddComponent<AdsShower>();
        var home = new GameObject("CanvasGarageMainMenu");
        GarageHome mediator = home.AddComponent<GarageHome>();
        // The menu is inactive when the offer is bought, yet it must still receive its one update.
        home.SetActive(false);

        Run(new BuySpecialOffer(), new SpecialOfferData { coins_amount = 500, bike_id = "bike_2" });

        // The 500 coins are not added to the balance of 40, and no coin balance is saved, though
        // the score is. The amount does enter the saved coin total checked further down, so adding
        // the coins here as well would change who is responsible for the grant.
        Assert.Equal((40, (int?)null, 7), (_player.TotalCoins, SavedInt(PrefsConst.MAIN_PLAYER_COINS), SavedInt(PrefsConst.MAIN_PLAYER_SCORE)));
        Assert.False(_holder.GarageBikes[1].isLocked);
        // Reads the garage back from the preferences, which shows that the unlock was stored and
        // not just made in memory.
        Assert.False(GarageBikesPrefs.LoadSaved(null)!.garageBikes![1].isLocked);
        Assert.Equal((1, 1, 500), (SavedInt(PrefsConst.SPECIAL_OFFER_BOUGHT), SavedInt(PrefsConst.NO_ADS), SavedInt(PrefsConst.ANALYTICS_ALLCOINS)));
        Assert.True(ads.IsNoAds);
        Assert.Equal(1, mediator.Updates);
    }
}
