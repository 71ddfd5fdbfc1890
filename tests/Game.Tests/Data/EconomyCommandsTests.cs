/*
 * Runs the commands for upgrades, bike purchases, coin rewards, score saving and nitro recharges,
 * and checks the balance, the preferences and the events sent. Setup builds the player and garage,
 * passes them to the shared GameController and registers an upgrade service; Run then gives a
 * command its dispatcher and payload and executes it. Most cases sit exactly at a price or one
 * coin below it, where paying and refusing part. Events go into one list, so a test can also show
 * that nothing was sent.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Tests.Data;

public sealed class EconomyCommandsTests : GameDataTest
{
    /// <summary>
    /// The score of 7 lets the tests see that saving the coins writes the score too and leaves its
    /// value alone.
    /// </summary>
    private readonly PlayerModel _player = new() { Main = true, TotalScore = 7 };
    private readonly EventDispatcher<EventGlobal> _dispatcher = new();
    /// <summary>
    /// Holds store and coin display events together in the order they were sent.
    /// </summary>
    private readonly List<(EventGlobal, object?)> _sent = [];
    private readonly GarageBikesHolder _holder = new();

    /// <summary>
    /// Carries only the data; the type and target are fillers that the commands under test must not
    /// depend on.
    /// </summary>
    private sealed class Payload(object? data) : IEvent<EventGlobal>
    {
        public EventGlobal Type => EventGlobal.E_None;
        public object? Data => data;
        public IEventDispatcher<EventGlobal> Target => null!;
    }

    /// <summary>One main player with this balance and a garage of two bikes, the second selected.</summary>
    private void Setup(int balance, bool secondLocked = true)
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
                new GarageBike { id = "bike_2", name = "Two", isLocked = secondLocked, cost = 300 },
            ],
        };
        var config = new BikeUpgradeConfig();
        // Sets the three maxima to 100 at once. The prices that follow differ by kind, so a
        // command that charged for the wrong upgrade would leave a different balance.
        config.power.max = config.speed.max = config.brakes.max = 100f;
        config.power.price = 200;
        config.speed.price = 150;
        config.brakes.price = 100;
        // The first bike gets an untouched config and the second the priced one, since the second
        // is the selected bike on which the upgrades are bought.
        _holder.bikeUpgrades.bikeConfigs = [new BikeUpgradeConfigAsset(new BikeUpgradeConfig(), "bike_1"), new BikeUpgradeConfigAsset(config, "bike_2")];
        var garage = new BikesGarageModel { GarageBikesHolderView = view, SelectedBikeIndex = 1 };
        GameController.Instance.Construct(null!, null!, null!, null!, null!, garage, null!, null!, null!, null!, players, null!, null!);
        var service = new BikeUpgradeService();
        // The service works on the same holder as the garage, so the upgrade configs are filled in
        // before it is initialised and published.
        service.Init(_holder);
        ServiceManager.Instance.BikeUpgradeService = service;
        foreach (EventGlobal e in new[] { EventGlobal.E_Store, EventGlobal.E_UpdateUICoins })
            _dispatcher.AddListener(e, evt => _sent.Add((e, evt.Data)));
    }

    private void Run(BaseCommand command, object? data = null)
    {
        command.dispatcher = _dispatcher;
        command.eventData = new Payload(data);
        command.Execute();
    }

    /// <summary>
    /// The brakes row shows the full step of 5.5, from 42.5 to 48. Power at 95 would reach 100.5
    /// and is cut to 100, yet costs the full 200. At the maximum nothing is charged and no event is
    /// raised, and one coin too few opens the store instead.
    /// </summary>
    public static TheoryData<string, float, int, float, int, bool, bool> Upgrades => new()
    {
        // kind, value before (max 100), balance, value after, balance after, store opened, success raised
        { "power", 95, 200, 100, 0, false, true },
        { "power", 100, 500, 100, 500, false, false },
        { "speed", 40, 149, 40, 149, true, false },
        { "speed", 97.5f, 150, 100, 0, false, true },
        { "brakes", 42.5f, 1000, 48, 900, false, true },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void An_upgrade_step_is_paid_capped_at_the_maximum_and_saved(
        string kind, float before, int balance, float after, int balanceAfter, bool store, bool success)
    {
        Setup(balance);
        BikeUpgradeService service = ServiceManager.Instance.BikeUpgradeService!;
        int raised = 0;
        // Upgrade commands take no payload, so the switch below pairs each command with the setter
        // and getter of its own value on bike_2. The cast in its first arm gives the tuple its
        // types.
        Action onSuccess = () => raised++;
        (BaseCommand command, Action<float> set, Func<float> get) = kind switch
        {
            "power" => ((BaseCommand)new BikeUpgradeBuyPowerCommand(), (Action<float>)(v => service.SetBikeUpgradePower("bike_2", v)), (Func<float>)(() => service.GetBikeUpgradePower("bike_2"))),
            "speed" => (new BikeUpgradeBuySpeedCommand(), v => service.SetBikeUpgradeSpeed("bike_2", v), () => service.GetBikeUpgradeSpeed("bike_2")),
            _ => (new BikeUpgradeBuyBrakesCommand(), v => service.SetBikeUpgradeBrakes("bike_2", v), () => service.GetBikeUpgradeBrakes("bike_2")),
        };
        set(before);
        // One counter listens to the three static events, so a success means exactly one raise
        // among them. The finally block detaches the handler, because the events live on after the
        // test.
        BikeUpgradeBuyPowerCommand.OnSuccess += onSuccess;
        BikeUpgradeBuySpeedCommand.OnSuccess += onSuccess;
        BikeUpgradeBuyBrakesCommand.OnSuccess += onSuccess;
        try
        {
            Run(command);
        }
        finally
        {
            BikeUpgradeBuyPowerCommand.OnSuccess -= onSuccess;
            BikeUpgradeBuySpeedCommand.OnSuccess -= onSuccess;
            BikeUpgradeBuyBrakesCommand.OnSuccess -= onSuccess;
        }

        Assert.Equal((after, balanceAfter, success ? 1 : 0), (get(), _player.TotalCoins, raised));
        // An upgrade opens the store with no payload, so the recorded pair has to hold null.
        Assert.Equal(store, _sent.Contains((EventGlobal.E_Store, null)));
        // A refused upgrade must leave the coin key unwritten, not just unchanged.
        Assert.Equal(success ? balanceAfter : (int?)null, Prefs.HasKey(PrefsConst.MAIN_PLAYER_COINS) ? Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS) : null);
    }

    /// <summary>
    /// The ad row has a balance of 0 against a price of 300, so it can only succeed if the price is
    /// not charged.
    /// </summary>
    public static TheoryData<bool, bool, int, int, bool> Bikes => new()
    {
        // locked, for an ad, balance, balance after, unlocked and saved
        { true, false, 300, 0, true },
        { true, false, 299, 299, false },
        { true, true, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_locked_bike_is_unlocked_for_its_price_or_an_ad_and_the_displays_follow_a_frame_later(
        bool locked, bool forAds, int balance, int balanceAfter, bool bought)
    {
        Setup(balance, locked);
        int updates = 0;
        Action onUpdate = () => updates++;
        BuyBikeCommand.OnBikeUpdate += onUpdate;
        try
        {
            // The 1 is the index of the locked bike in the garage, not its id.
            Run(new BuyBikeCommand(), new BikeBuyData(1, forAds));
            // The update must not be raised while the command runs. It needs the host to advance,
            // and the second step would reveal a repeated update.
            Assert.Equal(0, updates);
            Host.Step();
            Host.Step();
        }
        finally
        {
            BuyBikeCommand.OnBikeUpdate -= onUpdate;
        }

        Assert.Equal(balanceAfter, _player.TotalCoins);
        Assert.Equal(!bought && locked, _holder.GarageBikes[1].isLocked);
        Assert.Equal(bought ? 1 : 0, updates);
        // The displays are told about the coins even when an ad paid. One coin short sends nothing
        // at all, so unlike an upgrade this purchase does not open the store.
        Assert.Equal(bought ? [(EventGlobal.E_UpdateUICoins, null)] : [], _sent);
        GarageBikesDataModel? saved = GarageBikesPrefs.LoadSaved(null);
        // No saved garage exists after a refusal, which is why the detailed checks below run only
        // for a purchase.
        Assert.Equal(bought, saved is not null);
        if (bought)
        {
            Assert.False(saved!.garageBikes![1].isLocked);
            Assert.Equal((balanceAfter, 7), (Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS), Prefs.GetInt(PrefsConst.MAIN_PLAYER_SCORE)));
        }
    }

    /// <summary>
    /// A plain number is added and shown instantly, while the data object brings its own display
    /// mode. A payload of another type adds nothing, but the balance is still saved and the event
    /// still sent.
    /// </summary>
    public static TheoryData<object?, int, UpdateUiCoinsValue> Rewards => new()
    {
        // payload, balance after (from 100), display mode sent
        { 50, 150, UpdateUiCoinsValue.Instant },
        { new GiveCoinsRewardCommandData(30, UpdateUiCoinsValue.None), 130, UpdateUiCoinsValue.None },
        { "junk", 100, UpdateUiCoinsValue.Instant },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_coin_reward_is_added_saved_and_sent_to_the_displays(object? payload, int after, UpdateUiCoinsValue mode)
    {
        Setup(100);

        Run(new GiveCoinsRewardCommand(), payload);

        Assert.Equal(after, _player.TotalCoins);
        Assert.Equal((after, 7), (Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS), Prefs.GetInt(PrefsConst.MAIN_PLAYER_SCORE)));
        Assert.Equal([(EventGlobal.E_UpdateUICoins, (object?)mode)], _sent);
    }

    [Fact]
    public void A_coin_reward_without_a_main_player_leaves_the_saved_balance_and_score()
    {
        // Stores values that differ from those of a fresh player, so that overwriting them with
        // zeros would show.
        Prefs.SetInt(PrefsConst.MAIN_PLAYER_COINS, 500);
        Prefs.SetInt(PrefsConst.MAIN_PLAYER_SCORE, 9);
        // The player holder is empty, so the command finds nobody to credit. Setup is skipped
        // because it would add the main player.
        GameController.Instance.Construct(null!, null!, null!, null!, null!, null!, null!, null!, null!, null!, new PlayersHolderModel(), null!, null!);

        Run(new GiveCoinsRewardCommand(), 50);

        Assert.Equal((500, 9), (Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS), Prefs.GetInt(PrefsConst.MAIN_PLAYER_SCORE)));
    }

    [Fact]
    public void Saving_the_score_adds_the_coins_and_the_race_score()
    {
        Setup(100);
        // The payload and the race totals feed different results: 100 + 25 gives 125 coins, 7 + 40
        // gives a score of 47, and the 60 race coins go only to the saved total, not to the
        // balance.
        _player.Level = new PlayerCurrentLevelModel { TotalDistanceScore = 40, TotalDistanceCoins = 60 };

        Run(new SaveScoreCommand(), 25);

        Assert.Equal((125, 47), (_player.TotalCoins, _player.TotalScore));
        Assert.Equal((125, 47, 60), (Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS), Prefs.GetInt(PrefsConst.MAIN_PLAYER_SCORE), Prefs.GetInt(PrefsConst.ANALYTICS_ALLCOINS)));
    }

    /// <summary>
    /// The exact price is enough, and one coin less leaves the balance as it was without running
    /// the recharge.
    /// </summary>
    public static TheoryData<int, int, int> Recharges => new()
    {
        // balance, balance after, recharges run (price 50, monetization state 0)
        { 50, 0, 1 },
        { 49, 49, 0 },
    };

    [Theory]
    [MemberData(nameof(Recharges))]
    public void A_nitro_recharge_is_paid_or_nothing_happens(int balance, int after, int runs)
    {
        Setup(balance);
        int ran = 0;

        Run(new BuyNitroRechargeCommand(), new BuyNitroRechargeEventData(() => ran++, new NitroConfig { price = 50 }));
        // A payload of the wrong type must be ignored without a charge, so the expected balance
        // and run count come from the first command alone.
        Run(new BuyNitroRechargeCommand(), "no payload");

        Assert.Equal((after, runs, 1f), (_player.TotalCoins, ran, Time.TimeScale));
        // A recharge the player cannot afford does not open the store here, in contrast to an
        // upgrade or a continue.
        Assert.Empty(_sent);
    }

    /// <summary>
    /// A balance of 0 would be enough if the missing price counted as zero, and 1000 would cover
    /// the 50 used above. In both cases the recharge must not run and no balance may be saved.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void A_recharge_without_its_nitro_settings_is_refused_with_a_warning(int balance)
    {
        Setup(balance);
        int ran = 0;

        Run(new BuyNitroRechargeCommand(), new BuyNitroRechargeEventData(() => ran++, null));

        Assert.Equal((balance, 0, 1f, false), (_player.TotalCoins, ran, Time.TimeScale, Prefs.HasKey(PrefsConst.MAIN_PLAYER_COINS)));
        Assert.Empty(_sent);
        // The level and the full text are compared, so rewording the warning in the command means
        // changing it here as well.
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == "BuyNitroRechargeCommand: No nitro price; the recharge is not sold");
    }
}
