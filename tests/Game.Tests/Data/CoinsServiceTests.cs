/*
 * Checks the coin counter shown to the player and the analytics milestones for coins earned.
 * PlayerCoinsService takes the balance from the main player and moves a separate displayed value
 * towards it, at once or in steps per frame, announcing each new value through OnCoinsChanged. The
 * first class drives it directly, through UpdateUICoinsCommand and through a view, using Host.Step
 * to pass frames. The second calls AnalyticsConst.SaveAnalyticsCoins, which keeps the running
 * total and the next milestone in Prefs, so each call depends on the ones before it.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Data;

public sealed class CoinsServiceTests : GameDataTest
{
    private readonly PlayerModel _player = new() { Main = true };
    /// <summary>
    /// Collects each announced value in order. Tests clear it after the setup so that the
    /// announcement made by Init is not counted.
    /// </summary>
    private readonly List<int> _shown = [];

    /// <summary>A race orchestrator holding one main player with this balance, and a fresh service listening to it.</summary>
    private PlayerCoinsService Service(int balance)
    {
        var players = new PlayersHolderModel();
        // A player who is not the main one comes first, so a service that simply took the first
        // player would show -1.
        players.Players.Add(new PlayerModel { TotalCoins = -1 });
        players.Players.Add(_player);
        _player.TotalCoins = balance;
        // Only the players are needed by these tests, so the other dependencies are passed as
        // null.
        GameController.Instance.Construct(null!, null!, null!, null!, null!, null!, null!, null!, null!, null!, players, null!, null!);
        var service = new PlayerCoinsService();
        service.OnCoinsChanged += _shown.Add;
        return service;
    }

    /// <summary>The displayed values of the next frames, one per frame.</summary>
    private List<int> Frames(PlayerCoinsService service, int frames)
    {
        // The value is read after the step, so a change made before the first frame does not
        // appear as an entry of its own.
        var seen = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            seen.Add(service.GetCoinsVisual());
        }
        return seen;
    }

    private sealed class Payload(object? data) : IEvent<EventGlobal>
    {
        public EventGlobal Type => EventGlobal.E_UpdateUICoins;
        public object? Data => data;
        /// <summary>
        /// Null is enough because the command reads only the payload. A command that used the
        /// target would fail here.
        /// </summary>
        public IEventDispatcher<EventGlobal> Target => null!;
    }

    [Fact]
    public void Init_shows_the_main_players_balance_and_announces_it()
    {
        PlayerCoinsService service = Service(1250);

        // The displayed value stays 0 until Init, although the player already has 1250 coins.
        Assert.Equal(0, service.GetCoinsVisual());
        service.Init();

        Assert.Equal((1250, 1250), (service.GetPlayerTotalCoins(), service.GetCoinsVisual()));
        Assert.Equal([1250], _shown);
        Assert.Same(service, PlayerCoinsService.Instance);
    }

    [Fact]
    public void Counting_up_by_three_shows_one_coin_per_frame()
    {
        PlayerCoinsService service = Service(0);
        service.Init();
        _shown.Clear();

        service.Set(3, false);
        List<int> frames = Frames(service, 4);

        Assert.Equal([1, 2, 3], _shown);
        // The first step runs inside Set, before any frame passes. The value is therefore 1 at
        // once, 2 after the first frame and 3 after the second, and then nothing more is
        // announced.
        Assert.Equal([2, 3, 3, 3], frames);
    }

    [Fact]
    public void Counting_down_closes_a_quarter_of_the_gap_per_frame_and_stops_on_the_target()
    {
        PlayerCoinsService service = Service(1000);
        service.Init();
        Host.Step(); // a 60 fps frame before the first step
        // Only the player's balance changes here. The displayed value stays at 1000 until
        // HandleUpdateCoins reads the new target.
        _player.TotalCoins = 900;
        _shown.Clear();

        service.HandleUpdateCoins(UpdateUiCoinsValue.Animated);
        Frames(service, 60);

        // The gap of 100 shrinks by 25 to 975, the gap of 75 by about 19 to 956, and the gap of 56
        // by 14 to 942.
        Assert.Equal([975, 956, 942], _shown.Take(3));
        Assert.Equal(900, _shown[^1]);
        // The range rules out overshooting 900 and announcing the starting value again. The next
        // check rules out announcing a value twice.
        Assert.All(_shown, v => Assert.InRange(v, 900, 999));
        Assert.Equal(_shown.Count, _shown.Distinct().Count());
    }

    [Fact]
    public void The_count_up_runs_on_unscaled_time_while_the_game_is_paused()
    {
        PlayerCoinsService service = Service(0);
        service.Init();
        // TimeScale is static, so it is put back in the finally block. Otherwise a failure here
        // would leave the game paused for later tests.
        Time.TimeScale = 0f;
        try
        {
            service.Set(400, false);
            Frames(service, 40);
            Assert.Equal(400, service.GetCoinsVisual());
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void A_target_changed_during_a_count_up_is_followed_by_the_same_routine()
    {
        PlayerCoinsService service = Service(0);
        service.Init();
        service.Set(100, false);
        Host.Step(2);

        // A second start while one runs must not add a second step per frame.
        service.Set(10, false);
        // Called directly on top of Set, to show that starting is harmless while a routine is
        // running.
        service.TryStartAnim();
        var stepsPerFrame = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            _shown.Clear();
            Host.Step();
            stepsPerFrame.Add(_shown.Count);
        }

        Assert.Equal(10, service.GetCoinsVisual());
        // Two routines at once would announce twice in a single frame. Zero is allowed because the
        // count ends before the 30 frames do.
        Assert.All(stepsPerFrame, n => Assert.InRange(n, 0, 1));
    }

    [Fact]
    public void An_instant_set_during_a_count_up_jumps_and_ends_the_routine()
    {
        PlayerCoinsService service = Service(0);
        service.Init();
        service.Set(1000, false);
        Host.Step(2);

        service.Set(5, true);
        // Cleared after the jump, so anything recorded from here on would come from a routine that
        // was still running.
        _shown.Clear();
        Frames(service, 10);

        Assert.Equal(5, service.GetCoinsVisual());
        Assert.Empty(_shown);

        // With the routine over, the next animated change starts a new one.
        service.Set(8, false);
        Frames(service, 5);
        // Had the service still believed a routine was running, no new one would start and the
        // value would stay at 5.
        Assert.Equal([6, 7, 8], _shown);
    }

    [Fact]
    public void Handle_update_none_changes_nothing_and_instant_always_announces()
    {
        PlayerCoinsService service = Service(300);
        service.Init();
        _player.TotalCoins = 500;
        _shown.Clear();

        service.HandleUpdateCoins(UpdateUiCoinsValue.None);
        Frames(service, 3);
        // The balance is already 500, but None neither moves the displayed value nor announces it.
        Assert.Equal((300, 0), (service.GetCoinsVisual(), _shown.Count));

        service.HandleUpdateCoins(UpdateUiCoinsValue.Instant);
        service.HandleUpdateCoins(UpdateUiCoinsValue.Instant);
        service.HandleUpdateCoins((UpdateUiCoinsValue)7);
        // The second call announces although the value is unchanged, and the undefined value 7 is
        // handled like Instant.
        Assert.Equal([500, 500, 500], _shown);
    }

    /// <summary>
    /// Only a payload of the enum type itself is passed on. A plain number, a string or null counts
    /// as Instant, so the display still catches up with the balance.
    /// </summary>
    public static TheoryData<object?, UpdateUiCoinsValue> Payloads => new()
    {
        { UpdateUiCoinsValue.None, UpdateUiCoinsValue.None },
        { UpdateUiCoinsValue.Animated, UpdateUiCoinsValue.Animated },
        { UpdateUiCoinsValue.Instant, UpdateUiCoinsValue.Instant },
        { null, UpdateUiCoinsValue.Instant },
        { 2, UpdateUiCoinsValue.Instant },
        { "Animated", UpdateUiCoinsValue.Instant },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void The_update_command_passes_its_payload_on_and_counts_others_as_instant(object? payload, UpdateUiCoinsValue expected)
    {
        var heard = new List<UpdateUiCoinsValue>();
        Action<UpdateUiCoinsValue> listener = heard.Add;
        // The event is static, so the listener is removed in the finally block. It would otherwise
        // stay attached after this test.
        UpdateUICoinsCommand.UpdateCoinsUi += listener;
        try
        {
            new UpdateUICoinsCommand { eventData = new Payload(payload) }.Execute();
        }
        finally
        {
            UpdateUICoinsCommand.UpdateCoinsUi -= listener;
        }

        Assert.Equal([expected], heard);
    }

    [Fact]
    public void The_update_command_reaches_the_service()
    {
        PlayerCoinsService service = Service(40);
        service.Init();
        _player.TotalCoins = 45;

        // The command carries only the kind of update, not an amount. The service takes the target
        // of 45 from the main player.
        new UpdateUICoinsCommand { eventData = new Payload(UpdateUiCoinsValue.Animated) }.Execute();
        Frames(service, 10);

        Assert.Equal(45, service.GetCoinsVisual());
    }

    [Fact]
    public void A_coin_view_shows_the_current_value_then_every_step_while_enabled()
    {
        PlayerCoinsService service = Service(0);
        ServiceManager.Instance.PlayerCoinsService = service;
        service.Init();
        // The target is far away so that the count is still running through all the frames below.
        service.Set(20000, false);
        Host.Step(3);

        var go = new GameObject("Coins");
        Text text = go.AddComponent<Text>();
        var view = go.AddComponent<PlayerCoinsUpdaterView>();
        view.text = text;
        // The text was assigned after the component had been added to an active object. Switching
        // the object off and on enables the view again, now with its text in place.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(service.ToVisualStr(service.GetCoinsVisual()), text.Value);

        Host.Step();
        Assert.Equal(service.ToVisualStr(service.GetCoinsVisual()), text.Value);

        go.SetActive(false);
        string frozen = text.Value;
        Host.Step(5);
        Assert.Equal(frozen, text.Value);
        // Confirms that the service moved on during those five frames. Without this, an unchanged
        // text would prove nothing.
        Assert.NotEqual(service.ToVisualStr(service.GetCoinsVisual()), frozen);
    }

    /// <summary>
    /// Covers both sides of the first separator, 999 and 1000, then two separators, and a minus
    /// sign that does not count as a digit of the group.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1\u00A0000")]
    [InlineData(1234567, "1\u00A0234\u00A0567")]
    [InlineData(-2500, "-2\u00A0500")]
    public void Coin_amounts_are_grouped_by_three_with_a_no_break_space(int coins, string shown)
    {
        Assert.Equal(shown, Service(0).ToVisualStr(coins));
    }
}

public sealed class EarnedCoinsMilestonesTests : GameDataTest
{
    private readonly RecordedAnalytics _recorded;

    // After the engine reset of the base, which forgets any fan-out.
    public EarnedCoinsMilestonesTests() => _recorded = RecordedAnalytics.Install();

    private string[] Reported()
    {
        // The names are copied before the events are cleared, so each call returns just what was
        // reported since the previous one.
        string[] names = _recorded.Names.ToArray();
        _recorded.Events.Clear();
        return names;
    }

    [Fact]
    public void A_first_earning_reports_each_table_milestone_it_reaches()
    {
        AnalyticsConst.SaveAnalyticsCoins(120);

        // One call can report several milestones of the table. No next check is stored yet, since
        // that key is only used once the total has gone past the table.
        Assert.Equal(["action_earn_gold_50", "action_earn_gold_100"], Reported());
        Assert.Equal((120, 120, false), (Prefs.GetInt("Analytics.AllCoins"), Prefs.GetInt("Analytics.AllCoinsPointChecked"),
            Prefs.HasKey("Analytics.AllCoinsNextCheck")));
    }

    /// <summary>The total earned before, amounts earned one call after another, and the milestones each call reports.</summary>
    public static TheoryData<int, int[], string[][]> Earnings => new()
    {
        { 0, [30, 30, 50], [[], ["action_earn_gold_50"], ["action_earn_gold_100"]] },
        { 0, [0, 50], [[], ["action_earn_gold_50"]] },
        { 0, [100, 0], [["action_earn_gold_50", "action_earn_gold_100"], []] },
        { 4000, [999, 1, 1000], [[], ["action_earn_gold_5k"], []] },
        // Passing 10000 and 15000 in one call reports both and moves the next check on by 5000.
        { 9000, [7000, 3999, 1], [["action_earn_gold_10k", "action_earn_gold_15k"], [], ["action_earn_gold_20k"]] },
        // From 30001 up the checks are 20000 apart.
        { 9000, [1000, 5000, 5000, 5000, 5000, 4999, 1, 20000],
            [["action_earn_gold_10k"], ["action_earn_gold_15k"], ["action_earn_gold_20k"], ["action_earn_gold_25k"],
                ["action_earn_gold_30k"], [], ["action_earn_gold_35k"], ["action_earn_gold_55k"]] },
    };

    [Theory]
    [MemberData(nameof(Earnings))]
    public void Each_call_reports_the_milestones_it_crosses(int before, int[] amounts, string[][] reports)
    {
        AnalyticsConst.SaveAnalyticsCoins(before);
        // Throws away the milestones reached by the starting total, so that only those of the
        // listed amounts are compared.
        Reported();

        for (int i = 0; i < amounts.Length; i++)
        {
            AnalyticsConst.SaveAnalyticsCoins(amounts[i]);
            Assert.True(reports[i].SequenceEqual(Reported()), $"call {i} with {amounts[i]}");
        }
        Assert.Equal(before + amounts.Sum(), Prefs.GetInt("Analytics.AllCoins"));
    }

    [Fact]
    public void Above_the_table_one_milestone_is_reported_per_call_however_far_the_total_jumps()
    {
        AnalyticsConst.SaveAnalyticsCoins(10000);
        // Going from 0 to 10000 also reports the lower milestones, so only the last one is looked
        // for.
        Assert.Contains("action_earn_gold_10k", Reported());
        Assert.Equal(15000, Prefs.GetInt("Analytics.AllCoinsNextCheck"));

        AnalyticsConst.SaveAnalyticsCoins(4000);
        Assert.Empty(Reported());

        AnalyticsConst.SaveAnalyticsCoins(26000);
        Assert.Equal(["action_earn_gold_15k"], Reported());
        // The total is now 40000, so the check moves by 20000, from 15000 to 35000. The step
        // depends on the total and not on the check just passed.
        Assert.Equal(35000, Prefs.GetInt("Analytics.AllCoinsNextCheck"));

        // Earning nothing still reports 35k, because the total of 40000 is already past the stored
        // check. The milestones between 15k and 35k are skipped.
        AnalyticsConst.SaveAnalyticsCoins(0);
        Assert.Equal(["action_earn_gold_35k"], Reported());
        Assert.Equal(55000, Prefs.GetInt("Analytics.AllCoinsNextCheck"));
        Assert.Equal(40000, Prefs.GetInt("Analytics.AllCoins"));
        Assert.Contains(LogSink.Entries, e => e.Message == " Next check: 55000");
    }

    [Fact]
    public void The_milestones_end_past_half_a_million_and_survive_a_relaunch()
    {
        Prefs.SetInt("Analytics.AllCoins", 480000);
        Prefs.SetInt("Analytics.AllCoinsPointChecked", 480000);
        // The state is written straight to Prefs before the relaunch, so the next check must be
        // read back from there and not from memory.
        Prefs.SetInt("Analytics.AllCoinsNextCheck", 495000);
        NextLaunch();
        // The recorder is installed again because the relaunch drops the one set up in the
        // constructor.
        RecordedAnalytics recorded = RecordedAnalytics.Install();

        AnalyticsConst.SaveAnalyticsCoins(20000);
        AnalyticsConst.SaveAnalyticsCoins(1000000);

        Assert.Equal(["action_earn_gold_495k"], recorded.Names);
        // After 495k the next check would be 515000, beyond the end, so int.MaxValue is stored
        // instead. The further million then reports nothing.
        Assert.Equal(int.MaxValue, Prefs.GetInt("Analytics.AllCoinsNextCheck"));
    }
}
