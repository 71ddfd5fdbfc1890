/*
 * Checks the count-up tween that ScoreHelper writes into a Text, and two static text and sound
 * rules of GameOverScreenMediator. The constructor sets a 0.02 s frame and makes a text showing
 * "-". Watch starts a tween, steps the host until its completion callback runs, and hands back the
 * texts seen and the time taken. The mediator tests call their methods directly and need no
 * frames.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Screens;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Results;

/// <summary>The count-up into a text and the result screens' small text rules.</summary>
public sealed class ScoreHelperTests : HostedTest
{
    private readonly Text _text;

    public ScoreHelperTests()
    {
        Host.FrameSeconds = 0.02;
        _text = Widgets.Text(Widgets.Canvas("Canvas"), "Text", "-");
    }

    // Runs the tween to its end, noting every text it shows and when its completion ran.
    private (List<string> Shown, double CompletedAt) Watch(Func<Action, Tween> start)
    {
        double completedAt = -1, started = Host.Elapsed;
        int completions = 0;
        start(() =>
        {
            completions++;
            completedAt = Host.Elapsed - started;
        });
        var shown = new List<string>();
        Host.RunUntil(() =>
        {
            // A text is noted only when it differs from the last one, so the list holds changes,
            // not frames. It starts with the "-" placeholder or whatever an earlier tween left.
            if (shown.Count == 0 || shown[^1] != _text.Value) shown.Add(_text.Value);
            return completions > 0;
        }, 2);
        // Three more frames run after the end so that a completion firing twice would be counted.
        Host.Step(3);
        Assert.Equal(1, completions);
        return (shown, completedAt);
    }

    [Theory]
    [InlineData(0, 0f, "0")]
    [InlineData(24, 12f, "24")]
    [InlineData(51, 0f, "51")]
    public void A_count_up_shows_whole_numbers_from_its_start_to_its_target_and_completes_after_its_duration(int to, float from, string last)
    {
        (List<string> shown, double completedAt) = Watch(done => ScoreHelper.CountUp(to, _text, 0.3f, done, from));
        Assert.InRange(completedAt, 0.27, 0.34);
        Assert.Equal(last, shown[^1]);
        // The first entry is skipped because "-" is no number and int.Parse would throw on it.
        Assert.All(shown.Skip(1), s => Assert.InRange(int.Parse(s), (int)from, to));
        Assert.Equal(shown.Skip(1).Select(int.Parse).Order(), shown.Skip(1).Select(int.Parse));
    }

    [Fact]
    public void A_fractional_target_shows_its_floor_and_killing_with_completion_jumps_to_the_end_once()
    {
        Watch(done => ScoreHelper.CountUp(3.9f, _text, 0.1f, done));
        Assert.Equal("3", _text.Value);

        int completions = 0;
        Tween tween = ScoreHelper.CountUp(500, _text, 5f, () => completions++);
        // Five frames are 0.1 s of a 5 s tween, so the 500 can come only from the kill. The second
        // kill must not call the completion again.
        Host.Step(5);
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        Assert.Equal(("500", 1), (_text.Value, completions));
    }

    [Theory]
    [InlineData(-3, null)]
    [InlineData(0, null)]
    [InlineData(1, "CoinsSmall")]
    [InlineData(5, "CoinsSmall")]
    [InlineData(6, "CoinsMedium")]
    [InlineData(20, "CoinsMedium")]
    [InlineData(21, "CoinsLarge")]
    public void The_coin_sound_follows_the_amount(int coins, string? sound) =>
        Assert.Equal(sound, GameOverScreenMediator.CoinsSoundFor(coins));

    /// <summary>
    /// Below 60 the seconds stand alone; from 60 on they split into minutes and a rest, so 605
    /// gives 10min 5s.
    /// </summary>
    [Theory]
    [InlineData(180, 45, "180 km/h (45s)")]
    [InlineData(180, 59, "180 km/h (59s)")]
    [InlineData(212, 60, "212 km/h (1min 0s)")]
    [InlineData(95, 605, "95 km/h (10min 5s)")]
    public void The_top_speed_line_reads_the_speed_and_the_time_at_it(int speed, int seconds, string text)
    {
        Resources.AddContentAssembly(typeof(GameEntry).Assembly);
        Assert.Equal(text, GameOverScreenMediator.TopSpeedText(speed, seconds));
    }
}
