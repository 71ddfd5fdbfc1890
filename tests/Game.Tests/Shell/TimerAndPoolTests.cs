/*
 * Exercises small shell helpers one at a time: timers, a keyed pool, the field containers, the
 * mesh saver and the swipe handler. The timer tests move time by hand, through Tick and Update or
 * a fake clock, so nothing waits on real time. The swipe tests need running frames instead: their
 * constructor builds a screen-filling area with scripted input, Press plays one gesture over
 * several host steps, and the handler's event fills the list that the assertions read.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Shell;

public sealed class TimerAndPoolTests : HostedTest
{
    /// <summary>
    /// Ticks of 0.4 s take a 1 s timer to 0.6, 0.2 and then below zero, so it fires on update 3.
    /// The interval restarts from the full second and drops the 0.2 s overshoot; carrying it over
    /// would make the second firing come at update 5 (2.0 s in total) instead of 6.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 3 })]
    [InlineData(true, new[] { 3, 6, 9 })]
    public void A_one_second_timer_in_tenths_fires_on_the_third_update_and_an_interval_every_third(bool interval, int[] firing)
    {
        var executor = new TimerExecutor();
        var fired = new List<int>();
        int update = 0;
        SimpleTimer timer = interval ? executor.SetInterval(() => fired.Add(update), 1f) : executor.SetTimeout(() => fired.Add(update), 1f);
        // The loop reuses the captured variable, so the callback records the number of the update
        // that fired it.
        for (update = 1; update <= 9; update++) executor.worker!.Tick(0.4f);

        Assert.Equal(firing, fired);
        // Complete is true for the interval as well, although that timer stays in the worker's
        // list to run again.
        Assert.True(timer.Complete);
        Assert.Equal(interval, executor.worker!.timers.Contains(timer));
        Assert.Same(executor, TimerExecutor.instance);
        Assert.Equal("TimerExecutor", executor.worker.GameObject.Name);
    }

    [Fact]
    public void Timeouts_pass_their_arguments_and_a_paused_timer_stands_still()
    {
        var executor = new TimerExecutor();
        string? got = null;
        // The array supplies the callback's arguments in order, so "x" and 3 are joined into "x3"
        // once the 0.1 s have passed.
        executor.SetTimeout<string, int>((s, n) => got = s + n, 0.1f, ["x", 3]);
        SimpleTimer paused = executor.SetTimeout(() => { }, 1f);
        int updates = 0;
        paused.OnTimerUpdate += (_, _, _) => updates++;
        // The tick of 0.5 s reaches the paused timer too, yet it must neither take time off nor
        // raise its update event.
        paused.OnPause = true;
        executor.worker!.Tick(0.5f);

        Assert.Equal("x3", got);
        Assert.Equal(1f, paused.LeftTime);
        Assert.Equal(0, updates);
        executor.RemoveTimer(paused);
        // An empty list after removing just the paused timer shows that the fired timeout had
        // already left by itself.
        Assert.Empty(executor.worker.timers);
    }

    [Fact]
    public void The_time_string_puts_two_digit_hours_minutes_and_seconds_in_place()
    {
        // 3725.5 s is 1 h (3600), 2 min (120) and 5.5 s; the half second is cut off, not rounded
        // up.
        var timer = new SimpleTimer(() => { }, 3726f, false);
        timer.Update(0.5f); // 3725.5 s left
        Assert.Equal("01:02:05", timer.GetTimeString("HH:MM:SS"));
    }

    /// <summary>
    /// The first start crosses midnight during the countdown, the second lies just after it, so a
    /// timer that compared times within the day would fail on the first.
    /// </summary>
    [Theory]
    [InlineData("2026-03-15T23:59:59")]
    [InlineData("2026-03-16T00:00:01")]
    public void A_global_timer_counts_down_by_the_game_clock_not_by_the_frame_time(string start)
    {
        FakeTimeProvider clock = TestClock.Set(start);
        int fired = 0;
        var timer = new SimpleTimer(() => fired++, 10f, false) { IsGlobal = true };

        clock.Advance(TimeSpan.FromSeconds(4));
        // A frame time of 100 s would finish a 10 s timer; 6 s remain because the clock moved by
        // 4. The later update passes 0 s and still completes it, as 4 + 7 = 11 s have gone by.
        timer.Update(100f);
        Assert.Equal((6f, 0), (timer.LeftTime, fired));
        Assert.Equal("00:00:06", timer.GetTimeString("HH:MM:SS"));

        clock.Advance(TimeSpan.FromSeconds(7));
        timer.Update(0f);
        Assert.Equal((true, 1), (timer.Complete, fired));
    }

    [Fact]
    public void The_pool_takes_first_values_and_keeps_emptied_keys()
    {
        var pool = new SimplePool<string, string>();
        Assert.Null(pool.TakeFirst("none"));
        Assert.Equal(0, pool.Count);

        pool.Add("k", "a");
        pool.Add("k", "b");
        Assert.Equal("a", pool.LookFirst("k"));
        Assert.Equal("a", pool.TakeFirst("k"));
        Assert.Equal(["b"], pool["k"]);
        // Count is the number of keys, not of values: it stays at 1 when "k" runs empty, while
        // Contains already answers false for that key. Clear is what drops the key.
        Assert.Equal(1, pool.Count);
        pool.TakeFirst("k");
        Assert.False(pool.Contains("k"));
        Assert.Equal(1, pool.Count);
        pool.Clear();
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void Containers_are_made_once_at_their_depths()
    {
        var parent = new GameObject("Field");
        var containers = new FieldObjectsContainers();
        containers.InstanceContainers(parent.Transform);
        GameObject vfx = containers.Vfx!;
        // The second call must keep the existing containers; the exact list of four children below
        // would show any duplicate.
        containers.InstanceContainers(parent.Transform);

        Assert.Same(vfx, containers.Vfx);
        Assert.Same(parent.Transform, containers.Root!.Transform.Parent);
        Assert.Equal([0f, -2f, 0f, -1f], new[] { containers.Ball, containers.Vfx, containers.Ground, containers.Target }.Select(o => o!.Transform.Position.Z));
        Assert.Equal(["ball", "vfx", "ground", "target"], containers.Root.Transform.Children.Select(t => t.GameObject.Name));
    }

    [Fact]
    public void Save_mesh_copies_the_objects_mesh_or_warns_without_one()
    {
        var go = new GameObject("Mesh");
        SaveMesh saver = go.AddComponent<SaveMesh>();
        // Without a mesh renderer the saver returns null and logs a warning rather than throwing.
        Assert.Null(saver.SaveInstancedMesh());
        Assert.True(LogSink.Contains("missing", LogLevel.Warning));

        Mesh box = MeshBuilder.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().Mesh = box;
        Mesh copy = saver.SaveInstancedMesh()!;
        Assert.NotSame(box, copy);
        Assert.Equal(box.Vertices.ToArray(), copy.Vertices.ToArray());
        Assert.Equal(box.Indices.ToArray(), copy.Indices.ToArray());
        Assert.True(LogSink.Contains("Mesh saved to Assets/SavedMesh.asset"));
    }
}

public sealed class SwipeClickHandlerTests : HostedTest
{
    /// <summary>
    /// The test framework makes a new instance for each case, so the handler and the list of
    /// reports start fresh.
    /// </summary>
    private readonly ScriptedInput _input = new();
    private readonly SwipeClickHandler _handler;
    private readonly List<ButtonActionType> _reported = [];

    public SwipeClickHandlerTests()
    {
        InputSystem.Install(_input);
        Screen.SetHeadlessSize(800, 600);
        Canvas canvas = Widgets.Canvas("Canvas");
        Image area = Widgets.Image(canvas, "Area", Color.White);
        area.RectTransform.Stretch();
        _handler = area.GameObject.AddComponent<SwipeClickHandler>();
        _handler.allowedActions = ButtonActionType.SwipeLeft;
        _handler.OnSwipeClick += _reported.Add;
        Host.Step(2);
    }

    /// <summary>
    /// Moves from the screen centre by dx in five equal steps with a frame after each, so the
    /// handler sees a drag and not a jump: -30 gives x = 394, 388, 382, 376, 370.
    /// </summary>
    private void Press(float dx)
    {
        _input.MovePointer(400f, 300f);
        Host.Step();
        _input.PointerDown();
        Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            _input.MovePointer(400f + dx * i / 5f, 300f);
            Host.Step();
        }
        _input.PointerUp();
        Host.Step(2);
    }

    /// <summary>
    /// A move of 5 units still counts as a click, and it is reported although the mask names just
    /// SwipeLeft.
    /// </summary>
    [Theory]
    [InlineData(-30f, ButtonActionType.SwipeLeft)]
    [InlineData(-5f, ButtonActionType.Click)]
    public void A_press_reports_one_gesture(float dx, ButtonActionType expected)
    {
        Press(dx);
        Assert.Equal([expected], _reported);
    }

    [Fact]
    public void A_swipe_the_mask_does_not_allow_reports_nothing()
    {
        Press(30f);
        Assert.Empty(_reported);
    }

    /// <summary>
    /// SwipeUp as the mask admits both SwipeLeft and SwipeRight, so the swipe values share bits,
    /// and a mask naming one swipe may let others through.
    /// </summary>
    [Theory]
    [InlineData(ButtonActionType.SwipeLeft, ButtonActionType.SwipeRight, false)]
    [InlineData(ButtonActionType.SwipeUp, ButtonActionType.SwipeLeft, true)]
    [InlineData(ButtonActionType.SwipeUp, ButtonActionType.SwipeRight, true)]
    [InlineData(ButtonActionType.SwipeLeft, ButtonActionType.Click, true)]
    public void The_allowed_actions_work_as_a_bit_mask(ButtonActionType mask, ButtonActionType action, bool allowed)
    {
        _handler.allowedActions = mask;
        Assert.Equal(allowed, _handler.IsActionAllowed(action));
    }
}
