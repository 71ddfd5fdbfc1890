/*
 * Checks tweens from start to end: which clock they follow, the values they write, how often their
 * callbacks run, and how they are killed, paused, looped or combined in a sequence. A test creates
 * tweens over a field or local variable, advances the host by frames or seconds, and reads the
 * value and its counters. Many cases use linear easing and frame lengths that divide the
 * durations, so that expected values can be worked out by hand.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Framework.Tests;

public sealed class TweenTests : FrameworkTest
{
    private float _value;

    /// <summary>
    /// Reads its start from _value and writes back to it. Linear easing makes progress proportional
    /// to time: 10 over 1 s stands at 5 after half a second.
    /// </summary>
    private Tweener<float> Linear(float end, float duration) =>
        Tween.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Theory]
    [InlineData(0f, null, 5f)]
    [InlineData(0f, true, 5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, false, 5f)]
    [InlineData(0.5f, false, 2.5f)]
    public void Tweens_follow_unscaled_time_unless_set_to_scaled(float timeScale, bool? ignoreTimeScale, float afterHalfSecond)
    {
        Time.TimeScale = timeScale;
        Tweener<float> tween = Linear(10f, 1f);
        // Leaves the tween untouched for null, so that row tests the default, which must act like
        // true and reach 5 at scale 0.
        if (ignoreTimeScale is { } ignore) tween.SetUpdate(ignore);

        Host.Step(30);

        Assert.Equal(afterHalfSecond, _value, 3);
    }

    [Fact]
    public void The_default_time_base_is_a_setting_read_when_a_tween_is_made()
    {
        Tween.DefaultIgnoreTimeScale = false;
        Time.TimeScale = 0f;
        Linear(10f, 1f);
        // Changed after the first tween was made. That tween must stay on scaled time and not move
        // at scale 0, while the one made next follows unscaled time.
        Tween.DefaultIgnoreTimeScale = true;
        float other = 0f;
        Tween.To(() => other, v => other = v, 10f, 1f);

        Host.Step(30);

        Assert.Equal(0f, _value);
        Assert.True(other > 0f);
    }

    /// <summary>
    /// Covers counting up and down, a range with no distance, and a 0.033 s frame that does not
    /// divide the duration, so the last frame overshoots the end time.
    /// </summary>
    public static TheoryData<float, float, float, Ease, double> CountUps => new()
    {
        { 0f, 1337f, 1.3f, Ease.OutQuad, 1d / 60d },
        { 0.1f, 0.7f, 0.35f, Ease.InOutSine, 1d / 60d },
        { 250f, 12.5f, 0.5f, Ease.Linear, 1d / 30d },
        { 0f, 99999f, 2f, Ease.OutCubic, 0.033d },
        { 3f, 3f, 1f, Ease.Linear, 1d / 60d },
    };

    [Theory]
    [MemberData(nameof(CountUps))]
    public void A_float_count_up_ends_exactly_on_its_target(float from, float to, float duration, Ease ease, double frame)
    {
        Host.FrameSeconds = frame;
        var seen = new List<float>();
        bool completed = false;
        int updates = 0;
        Tween.Float(from, to, duration, seen.Add).SetEase(ease)
            .OnUpdate(() => updates++)
            .OnComplete(() => completed = true);

        Assert.True(Host.RunUntil(() => completed, duration + 1d));

        // Compared without tolerance, so the last write has to be the target itself; a sum of
        // start and scaled difference could be off in the last digit.
        Assert.Equal(to, seen[^1]);
        Assert.Equal(seen.Count, updates);
        // Guards against jumping straight to the end. For 2 s at 0.033 s the quotient is 60.6, cut
        // to 60, so at least 59 writes are needed.
        Assert.True(seen.Count >= (int)(duration / frame) - 1);
    }

    [Theory]
    [InlineData(0, 1500, 2f, Ease.OutQuad)]
    [InlineData(0, 7, 1f, Ease.Linear)]
    [InlineData(900, 100, 0.7f, Ease.InOutCubic)]
    [InlineData(-20, 20, 0.25f, Ease.OutSine)]
    public void An_int_count_up_never_passes_its_target_and_ends_on_it(int from, int to, float duration, Ease ease)
    {
        var seen = new List<int>();
        Tween.Int(from, to, duration, seen.Add).SetEase(ease);

        Host.RunSeconds(duration + 0.2);

        Assert.Equal(to, seen[^1]);
        Assert.All(seen, v => Assert.InRange(v, Math.Min(from, to), Math.Max(from, to)));
        // Sorting changes nothing if the values never turned back. For a count down such as 900 to
        // 100, the seen values are reversed before the comparison.
        Assert.Equal(seen.Order().ToList(), from <= to ? seen : seen.AsEnumerable().Reverse().ToList());
    }

    [Theory]
    [InlineData(false, 0f, 0, 1)]
    [InlineData(true, 10f, 1, 1)]
    public void Kill_all_stops_every_tween_and_with_completion_writes_the_end_once(bool complete, float expected,
        int completions, int kills)
    {
        int completed = 0, killed = 0, called = 0;
        // The delay means the tween has not begun moving when it is killed, and completion must
        // still take it to 10.
        Linear(10f, 1f).SetDelay(0.5f).OnComplete(() => completed++).OnKill(() => killed++);
        Tween.DelayedCall(3f, () => called++);
        _value = 0f;

        int count = Tween.KillAll(complete);
        // 200 frames are about 3.3 s, past the 3 s delayed call, so anything that survived the
        // kill would show up in the counters.
        Host.Step(200);

        // The delayed call counts as a tween as well, hence 2. With completion its callback runs
        // too, which is why called is compared with completions.
        Assert.Equal(2, count);
        Assert.Equal(expected, _value);
        Assert.Equal(completions, completed);
        Assert.Equal(kills, killed);
        Assert.Equal(completions, called);
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// 1.05 s leaves a few frames beyond the 1 s delay. The scaled call at scale 0 must stay silent
    /// even after 5 s.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0.5, false)]
    [InlineData(0f, false, 1.05, true)]
    [InlineData(0f, true, 5d, false)]
    [InlineData(1f, true, 1.05, true)]
    public void A_delayed_call_fires_once_after_its_time(float timeScale, bool scaled, double run, bool fired)
    {
        Time.TimeScale = timeScale;
        int calls = 0;
        Tween.DelayedCall(1f, () => calls++, ignoreTimeScale: !scaled);

        Host.RunSeconds(run);

        Assert.Equal(fired ? 1 : 0, calls);
    }

    [Fact]
    public void A_sequence_places_appended_joined_and_inserted_steps_on_one_timeline()
    {
        var position = Vector2.Zero;
        float alpha = 1f;
        var log = new List<string>();
        // The move runs from 0 to 1 s with the first fade joined at its start, ending at 0.5 s.
        // The interval fills 1 to 1.5 s, the callback sits at 1.5 s, and the last fade takes 1.5
        // to 2 s. The step inserted at 0.25 s does not push the others back, so the whole lasts 2
        // s.
        Sequence seq = Tween.Sequence()
            .Append(Tween.To(() => position, p => position = p, new Vector2(10f, 0f), 1f).SetEase(Ease.Linear))
            .Join(Tween.To(() => alpha, a => alpha = a, 0.5f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback@{Time.UnscaledTime:0.00}"))
            .Insert(0.25f, Tween.DelayedCall(0f, () => log.Add($"inserted@{Time.UnscaledTime:0.00}")))
            .Append(Tween.To(() => alpha, a => alpha = a, 0f, 0.5f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add($"done@{Time.UnscaledTime:0.00}"));
        // Steps of 0.05 s put 0.25, 1.5 and 2 s on frame boundaries, so the logged times match the
        // timeline.
        Host.FrameSeconds = 0.05;

        Host.RunSeconds(0.5);
        Assert.Equal(5f, position.X, 3);
        Assert.Equal(0.5f, alpha, 3);
        Host.RunSeconds(1.0);
        Assert.Equal(10f, position.X);
        Assert.Equal(0.5f, alpha, 3);
        Host.RunSeconds(0.5);

        Assert.Equal(2f, seq.Duration, 3);
        Assert.Equal(0f, alpha);
        Assert.Equal(["inserted@0.25", "callback@1.50", "done@2.00"], log);
    }

    [Fact]
    public void Completing_a_sequence_runs_its_remaining_steps_once()
    {
        var log = new List<string>();
        Tween.Sequence()
            .Append(Linear(10f, 1f).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("callback"))
            .AppendInterval(1f)
            .OnComplete(() => log.Add("sequence"));
        Host.RunSeconds(0.5);

        // Called with the move half done: the rest must run at once in timeline order. The kill
        // and the two further seconds then show that no callback runs again.
        Tween.CompleteAll();
        Tween.KillAll();
        Host.RunSeconds(2);

        Assert.Equal(10f, _value);
        Assert.Equal(["move", "callback", "sequence"], log);
    }

    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    public void Loops_end_where_their_direction_takes_them(int loops, LoopType type, float end)
    {
        int completed = 0;
        Host.FrameSeconds = 0.025;
        Linear(10f, 0.5f).SetLoops(loops, type).OnComplete(() => completed++);

        // One loop lasts 0.5 s, so 0.625 s is a quarter into the second: a yoyo is on its way back
        // at 7.5, a restart is at 2.5. Frames of 0.025 s land exactly there.
        Host.RunSeconds(0.625);
        float quarterIntoSecondLoop = _value;
        Host.RunSeconds(2);

        Assert.Equal(type == LoopType.Yoyo ? 7.5f : 2.5f, quarterIntoSecondLoop, 3);
        // A yoyo with an even number of loops ends where it began, with an odd number on its
        // target; a restart ends on the target.
        Assert.Equal(end, _value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Tweens_are_killed_by_target_or_id_paused_and_dropped_when_their_target_is_destroyed()
    {
        var go = new GameObject("Moving");
        float a = 0f, b = 0f, c = 0f;
        go.Transform.TweenLocalPosition(new Vector3(5f, 0f, 0f), 1f);
        Tween.To(() => a, v => a = v, 1f, 1f).SetId("hud");
        Tween.To(() => b, v => b = v, 1f, 1f).SetTarget(go);
        Tweener<float> paused = Tween.To(() => c, v => c = v, 1f, 1f);
        paused.Pause();

        // KillTarget also matches an id given with SetId. It runs before the first frame, so a
        // must still be 0 at the end.
        Assert.Equal(1, Tween.KillTarget("hud"));
        Host.Step(10);
        // The position tween has the Transform as its target, while the tween on b has the
        // GameObject; destroying the object must drop both.
        Assert.True(Tween.IsTweening(go.Transform));
        EngineObject.Destroy(go);
        Host.Step(10);

        Assert.Equal(0f, a);
        Assert.Equal(0f, c);
        Assert.False(Tween.IsTweening(go.Transform));
        Assert.False(Tween.IsTweening(go));
        // The paused tween has sat through 20 frames without moving, and must still be alive to
        // run its full second now.
        paused.Play();
        Host.RunSeconds(1.1);
        Assert.Equal(1f, c);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_an_in_out_ease_is_halfway_at_half_time(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Values very close to the ends must agree with the ends to two decimals, which catches an
        // ease that is right at 0 and 1 but jumps next to them.
        Assert.Equal(Easing.Evaluate(ease, 1e-4f), Easing.Evaluate(ease, 0f), 2);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-4f), 2);
        // Chosen by name prefix, so another InOut ease added to the enum is checked for its
        // midpoint as well.
        if (ease.ToString().StartsWith("InOut") || ease == Ease.Linear) Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        // At half time an easing-out curve must be ahead of linear and an easing-in curve behind
        // it, which would expose the two being swapped.
        if (ease is Ease.OutQuad or Ease.OutCubic or Ease.OutSine) Assert.True(Easing.Evaluate(ease, 0.5f) > 0.5f);
        if (ease is Ease.InQuad or Ease.InCubic or Ease.InSine) Assert.True(Easing.Evaluate(ease, 0.5f) < 0.5f);
    }

    /// <summary>
    /// Builds its rows from the enum's values, so a new ease is tested without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }
}
