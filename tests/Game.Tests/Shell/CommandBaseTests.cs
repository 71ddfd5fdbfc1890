/*
 * Checks what the command base classes hand to a concrete command. PeekCommand copies its injected
 * fields while it runs and puts itself in a static list, so a test can compare the values during a
 * run with those left afterwards. ScoreCommand records the calls to SetupTotalScore and then lets
 * the base do the work, which shows whether adding and removing go through that one method. The
 * score tests call commands directly and need no booted context, whereas the pool test binds its
 * command and reaches it by dispatching events.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>Keeps what it was given while it ran.</summary>
public sealed class PeekCommand : BaseCommand
{
    /// <summary>
    /// Static because the command binder creates the instances and gives the test no handle on
    /// them. The list outlives a test, so a test that reads it has to clear it first.
    /// </summary>
    public static readonly List<PeekCommand> Ran = [];

    [Inject] public IExecutor? executor;
    /// <summary>
    /// Copied inside Execute, since the fields themselves are null again once the pooled command
    /// has finished.
    /// </summary>
    public (IEventDispatcher<EventGlobal>? Dispatcher, object? Data, IExecutor? Executor) Seen;

    public override void Execute()
    {
        Ran.Add(this);
        Seen = (dispatcher, eventData?.Data, executor);
    }
}

public sealed class ScoreCommand : BaseUpdatePlayerCommand
{
    /// <summary>
    /// Gets one entry per call of the override, so its length tells how often a score change went
    /// through SetupTotalScore.
    /// </summary>
    public readonly List<int> TotalsSet = [];

    public override void Execute()
    {
    }

    public override void SetupTotalScore(PlayerModel player, int score)
    {
        // Recorded before the base runs, so this is the score as passed in and not necessarily the
        // one stored on the player.
        TotalsSet.Add(score);
        base.SetupTotalScore(player, score);
    }
}

/// <summary>The command bases: what a bound command receives, the score setters and the log format.</summary>
public sealed class CommandBaseTests : ShellTest
{
    [Fact]
    public void A_bound_command_gets_the_dispatcher_the_event_and_the_executor_and_loses_them_back_in_its_pool()
    {
        Boot();
        PeekCommand.Ran.Clear();
        // Pooled makes the binder reuse one instance, which is what lets the second run show
        // whether values from the first are left behind.
        RunningContext.CommandBinder!.Bind(EventGlobal.E_None).To<PeekCommand>().InSequence().Pooled();

        // The two payloads differ in type and value, so a stale "payload" in the second run could
        // not pass for 2.
        Dispatcher.Dispatch(EventGlobal.E_None, "payload");
        Dispatcher.Dispatch(EventGlobal.E_None, 2);

        Assert.Equal(2, PeekCommand.Ran.Count);
        PeekCommand command = PeekCommand.Ran[1];
        // Both entries are the same object, so Seen now holds the values of the second run and the
        // first run's values are overwritten.
        Assert.Same(PeekCommand.Ran[0], command);
        Assert.Equal((Dispatcher, (object?)2, GameController.Instance.Executor), command.Seen);
        // The pool must hand back an empty command, otherwise an idle instance would hold on to
        // the last event and its data.
        Assert.Equal((null, null, null), (command.dispatcher, command.eventData, command.executor));
    }

    /// <summary>
    /// A null payload means that no event is expected, while 0 is a real payload. For example,
    /// removing 25 from 10 stores 0 instead of -15, and the main player still announces that 0.
    /// </summary>
    public static TheoryData<bool, int, string, int, int, int?> TotalScores => new()
    {
        // main player, total before, operation, amount, total after, payload of E_MainPlayerUpdateTotalScore
        { true, 10, "add", 5, 15, 15 },
        { true, 10, "remove", 4, 6, 6 },
        { true, 10, "remove", 25, 0, 0 },
        { true, 10, "setup", -3, 0, 0 },
        { false, 10, "add", 5, 15, null },
        { false, 10, "setup", 7, 7, null },
    };

    [Theory]
    [MemberData(nameof(TotalScores))]
    public void Total_score_changes_go_through_the_setup_are_never_negative_and_the_main_player_announces_them(
        bool main, int before, string operation, int amount, int after, int? payload)
    {
        var dispatcher = new EventDispatcher<EventGlobal>();
        var announced = new List<object?>();
        // Collects the data of each event, so the list shows both how many announcements came and
        // what they carried. An event without data would still add a null entry and fail the rows
        // that expect none.
        dispatcher.AddListener(EventGlobal.E_MainPlayerUpdateTotalScore, e => announced.Add(e.Data));
        // This command is not run by the binder, so the dispatcher has to be assigned by hand
        // before a main player's score changes.
        var command = new ScoreCommand { dispatcher = dispatcher };
        var player = new PlayerModel { Main = main, TotalScore = before };

        switch (operation)
        {
            case "add": command.AddTotalScore(player, amount); break;
            case "remove": command.RemoveTotalScore(player, amount); break;
            default: command.SetupTotalScore(player, amount); break;
        }

        Assert.Equal(after, player.TotalScore);
        // Exactly one call must reach the setup, for adding and removing as well. Code that wrote
        // TotalScore directly would leave the list empty.
        Assert.Single(command.TotalsSet);
        Assert.Equal(payload is null ? [] : new object?[] { payload }, announced);
    }

    /// <summary>
    /// Pairs each setter with a reader of the field it should write. Attribute arguments must be
    /// constants, so the rows pass a name and look the delegates up here; a name without an entry
    /// throws KeyNotFoundException. Keep the keys equal to the names in the InlineData rows.
    /// </summary>
    private static readonly Dictionary<string, (Action<ScoreCommand, PlayerModel, int> Call, Func<PlayerCurrentLevelModel, int> Field)> RaceSetters = new()
    {
        ["AddCurrentLevelCloseOvertakesScore"] = ((c, p, s) => c.AddCurrentLevelCloseOvertakesScore(p, s), l => l.CloseOvertakesScore),
        ["RemoveCurrentLevelCloseOvertakesScore"] = ((c, p, s) => c.RemoveCurrentLevelCloseOvertakesScore(p, s), l => l.CloseOvertakesScore),
        ["SetupCurrentLevelTotalDistanceScore"] = ((c, p, s) => c.SetupCurrentLevelTotalDistanceScore(p, s), l => l.TotalDistanceScore),
        ["AddCurrentLevelHighSpeedScore"] = ((c, p, s) => c.AddCurrentLevelHighSpeedScore(p, s), l => l.HightSpeedScore),
        ["RemoveCurrentLevelHighSpeedScore"] = ((c, p, s) => c.RemoveCurrentLevelHighSpeedScore(p, s), l => l.HightSpeedScore),
        ["SetupCurrentLevelHighSpeedScore"] = ((c, p, s) => c.SetupCurrentLevelHighSpeedScore(p, s), l => l.HightSpeedScore),
        ["AddCurrentLevelOppositeDirectionsScore"] = ((c, p, s) => c.AddCurrentLevelOppositeDirectionsScore(p, s), l => l.OppositeDirectionsScore),
        ["RemoveCurrentLevelOppositeDirectionsScore"] = ((c, p, s) => c.RemoveCurrentLevelOppositeDirectionsScore(p, s), l => l.OppositeDirectionsScore),
    };

    [Theory]
    [InlineData("AddCurrentLevelCloseOvertakesScore", 8, 5, 13)]
    [InlineData("RemoveCurrentLevelCloseOvertakesScore", 8, 5, 3)]
    [InlineData("SetupCurrentLevelTotalDistanceScore", 8, 40, 40)]
    [InlineData("AddCurrentLevelHighSpeedScore", -4, 1, 0)]
    [InlineData("RemoveCurrentLevelHighSpeedScore", 3, 5, 0)]
    [InlineData("SetupCurrentLevelHighSpeedScore", 3, -5, 0)]
    [InlineData("AddCurrentLevelOppositeDirectionsScore", 8, 5, 13)]
    [InlineData("RemoveCurrentLevelOppositeDirectionsScore", -2, 1, 0)]
    public void Race_score_setters_write_their_field_and_every_negative_race_score_becomes_zero(
        string setter, int before, int amount, int after)
    {
        var player = new PlayerModel();
        // The four fields all start from the same value, which lets the closing check work out the
        // sum of the untouched ones from that single number.
        PlayerCurrentLevelModel level = player.Level;
        (level.CloseOvertakesScore, level.TotalDistanceScore, level.HightSpeedScore, level.OppositeDirectionsScore) = (before, before, before, before);
        (Action<ScoreCommand, PlayerModel, int> call, Func<PlayerCurrentLevelModel, int> field) = RaceSetters[setter];

        // No dispatcher is assigned here, so the race setters have to work without one.
        call(new ScoreCommand(), player, amount);

        Assert.Equal(after, field(level));
        // The other three keep their value, or become 0 when it was negative.
        int others = level.CloseOvertakesScore + level.TotalDistanceScore + level.HightSpeedScore + level.OppositeDirectionsScore - field(level);
        // With 8 before, the other three must add up to 24. With -4 before they must add up to 0,
        // because one setter call also clears negative values in the fields it was not asked to
        // change.
        Assert.Equal(3 * Math.Max(before, 0), others);
    }

    public enum Source { View, Mediator, Command }

    [Theory]
    [InlineData(Source.View, LogLevel.Info, "ScreenView: hello")]
    [InlineData(Source.View, LogLevel.Error, "ScreenView: hello")]
    [InlineData(Source.Mediator, LogLevel.Info, "ScreenMediator: hello")]
    [InlineData(Source.Mediator, LogLevel.Error, "ScreenMediator: hello")]
    [InlineData(Source.Command, LogLevel.Info, "PeekCommand: hello")]
    [InlineData(Source.Command, LogLevel.Warning, "PeekCommand: hello")]
    [InlineData(Source.Command, LogLevel.Error, "PeekCommand: hello")]
    public void Views_mediators_and_commands_log_their_type_name_and_the_message(Source source, LogLevel level, string expected)
    {
        var go = new GameObject("Logger");
        var view = go.AddComponent<ScreenView>();
        var mediator = go.AddComponent<ScreenMediator>();
        // Created with new and never injected, so logging must not depend on a context.
        var command = new PeekCommand();
        // Drops whatever creating the objects may have logged, so that Assert.Single sees just the
        // one message under test.
        LogSink.Clear();

        // The order of the arms matters: the view and mediator arms come first, so the arms that
        // ignore the source are left with commands. For views and mediators, a level other than
        // Info means LogError.
        Action<string> log = (source, level) switch
        {
            (Source.View, LogLevel.Info) => view.Log,
            (Source.View, _) => view.LogError,
            (Source.Mediator, LogLevel.Info) => mediator.Log,
            (Source.Mediator, _) => mediator.LogError,
            (_, LogLevel.Info) => command.Log,
            (_, LogLevel.Warning) => command.LogWarning,
            _ => command.LogError,
        };
        log("hello");

        LogEntry entry = Assert.Single(LogSink.Entries);
        Assert.Equal((level, expected), (entry.Level, entry.Message));
        if (level == LogLevel.Error) TakeErrors();
    }
}
