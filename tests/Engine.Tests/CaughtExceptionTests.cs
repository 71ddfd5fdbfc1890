/*
 * Checks that exceptions from components, routines and direct logging are counted and passed to
 * the Reported event with a text naming their source. The constructor subscribes Collect, which
 * turns each report into one line in _reported for the tests to compare. The event is static, so
 * each test unsubscribes in a finally block; otherwise its handler would live on into later tests.
 */
using System.Collections;

namespace Throttlevale.Engine.Tests;

/// <summary>Exceptions the loop catches are counted and reported with their source, with the log on or off.</summary>
public sealed class CaughtExceptionTests : EngineTest
{
    private readonly List<string> _reported = [];

    public CaughtExceptionTests()
    {
        CaughtExceptions.Reported += Collect;
    }

    private void Collect(Exception e, string source) => _reported.Add(e.GetType().Name + ": " + e.Message + " | " + source);

    /// <summary>
    /// Throws on each update, with the frame number in the message so that the expected list shows
    /// which frame a report came from.
    /// </summary>
    private sealed class ThrowsInUpdate : Component
    {
        protected override void Update() => throw new InvalidOperationException("update " + Time.FrameCount);
    }

    private sealed class ThrowsInRoutine : Component
    {
        protected override void Start() => StartRoutine(Fail());

        private static IEnumerator Fail()
        {
            // Waiting a frame first makes the exception surface when the loop resumes the routine,
            // not while Start is starting it.
            yield return null;
            throw new FormatException("routine");
        }
    }

    public static TheoryData<bool> LogSwitch => new() { true, false };

    [Theory]
    [MemberData(nameof(LogSwitch))]
    public void Component_and_routine_exceptions_are_reported_whatever_the_log_says(bool logOn)
    {
        Log.ClearCaptured();
        Log.Enabled = logOn;
        try
        {
            new GameObject("Update thrower").AddComponent<ThrowsInUpdate>();
            new GameObject("Routine thrower").AddComponent<ThrowsInRoutine>();
            Host.Step(3);
        }
        finally
        {
            // The switch is static too, so it is restored before the assertions, where a failure
            // could otherwise leave the log off for later tests.
            Log.Enabled = true;
            CaughtExceptions.Reported -= Collect;
        }

        // The order matters: in frame 2 the update throws before the routine resumes. A throwing
        // component is still updated in the next frame, while the failed routine reports once.
        Assert.Equal(
            [
                "InvalidOperationException: update 1 | component ThrowsInUpdate",
                "InvalidOperationException: update 2 | component ThrowsInUpdate",
                "FormatException: routine | routine of component ThrowsInRoutine",
                "InvalidOperationException: update 3 | component ThrowsInUpdate",
            ],
            _reported);
        Assert.Equal(4, CaughtExceptions.Count);
        Assert.Equal("InvalidOperationException: update 1 (in component ThrowsInUpdate)", CaughtExceptions.First);
        // The always-on sink of the test still hears them; the switch governs the rest as before.
        Assert.Equal(4, LogSink.Entries.Count(e => e.Level == LogLevel.Error));
        // With the log on, the four entries are three updates and one routine; with it off,
        // nothing is captured although the counts above stay the same.
        Assert.Equal(logOn ? 4 : 0, Log.CapturedEntries().Count(e => e.Message.Contains("update", StringComparison.Ordinal) || e.Message.Contains("routine", StringComparison.Ordinal)));
        LogSink.Clear();
        Log.ClearCaptured();
    }

    [Fact]
    public void Without_a_source_the_throwing_method_is_named_and_a_reset_clears_the_count()
    {
        try
        {
            // Really thrown and caught, because an exception that was only constructed carries no
            // stack trace to name a method from.
            try { ThrowHere(); }
            catch (ArgumentException e) { Log.Exception(e); }
        }
        finally
        {
            CaughtExceptions.Reported -= Collect;
        }

        Assert.Equal(["ArgumentException: here | CaughtExceptionTests.ThrowHere"], _reported);
        Assert.Equal(1, CaughtExceptions.Count);
        LogSink.Clear();

        EngineRuntime.Reset();

        Assert.Equal((0, null), (CaughtExceptions.Count, CaughtExceptions.First));
    }

    [Fact]
    public void A_failing_reporter_does_not_stop_the_frame()
    {
        // Subscribed after Collect, so Collect has already run when this one throws. Two frames
        // must still give two reports and a count of 2, which means the reporter's own exception
        // is not counted.
        static void Broken(Exception e, string source) => throw new InvalidOperationException("reporter");
        CaughtExceptions.Reported += Broken;
        try
        {
            new GameObject("Update thrower").AddComponent<ThrowsInUpdate>();
            Host.Step(2);
        }
        finally
        {
            CaughtExceptions.Reported -= Broken;
            CaughtExceptions.Reported -= Collect;
        }

        Assert.Equal(2, _reported.Count);
        Assert.Equal(2, CaughtExceptions.Count);
        LogSink.Clear();
    }

    private static void ThrowHere() => throw new ArgumentException("here");
}
