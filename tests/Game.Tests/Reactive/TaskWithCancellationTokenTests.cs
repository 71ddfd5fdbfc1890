/*
 * Checks the one-shot outcome of TaskWithCancellationToken: whichever of completion, cancellation,
 * fault, disposal or token cancellation comes first settles the task, and later calls leave it as
 * it is. The theory plays steps in order and compares a task fetched before them with one fetched
 * after. The facts cover a token cancelled before construction, a reentrant completion, and a
 * cancellation from another thread that has to wait for the host's next step.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Reactive;

public sealed class TaskWithCancellationTokenTests
{
    public enum Step { Complete, Cancel, Fault, Dispose, CancelToken }

    /// <summary>
    /// One shared instance, so that Assert.Same can show the very exception passed in comes back
    /// out, not a copy.
    /// </summary>
    private static readonly InvalidOperationException Failure = new("boom");

    /// <summary>
    /// Each row gives the expected status, then the steps in order. With two steps the first
    /// decides: Complete then Fault ends as RanToCompletion with 7, while Fault then Complete ends
    /// as Faulted.
    /// </summary>
    [Theory]
    [InlineData(TaskStatus.RanToCompletion, Step.Complete)]
    [InlineData(TaskStatus.Canceled, Step.Cancel)]
    [InlineData(TaskStatus.Faulted, Step.Fault)]
    [InlineData(TaskStatus.Canceled, Step.Dispose)]
    [InlineData(TaskStatus.Canceled, Step.CancelToken)]
    [InlineData(TaskStatus.Canceled, Step.Cancel, Step.Complete)]
    [InlineData(TaskStatus.RanToCompletion, Step.Complete, Step.Cancel)]
    [InlineData(TaskStatus.RanToCompletion, Step.Complete, Step.CancelToken)]
    [InlineData(TaskStatus.RanToCompletion, Step.Complete, Step.Fault)]
    [InlineData(TaskStatus.Faulted, Step.Fault, Step.Complete)]
    [InlineData(TaskStatus.Canceled, Step.Dispose, Step.Complete)]
    [InlineData(TaskStatus.Canceled, Step.Dispose, Step.Dispose)]
    public async Task The_first_outcome_holds_for_early_and_late_callers(TaskStatus expected, params Step[] steps)
    {
        using var cts = new CancellationTokenSource();
        var once = new TaskWithCancellationToken<int>(cts.Token);
        Task<int> early = once.GetTask();
        Assert.False(once.IsDisposed);
        Assert.False(early.IsCompleted);

        foreach (Step step in steps)
        {
            switch (step)
            {
                case Step.Complete: once.Complete(7); break;
                case Step.Cancel: once.Cancel(); break;
                case Step.Fault: once.TrySetException(Failure); break;
                case Step.Dispose: once.Dispose(); break;
                case Step.CancelToken: cts.Cancel(); break;
            }
        }

        // Fetched after the source has settled and reports itself disposed, so GetTask has to keep
        // working after disposal and hand out the same outcome.
        Task<int> late = once.GetTask();
        Assert.True(once.IsDisposed);
        foreach (Task<int> task in new[] { early, late })
        {
            Assert.Equal(expected, task.Status);
            if (expected == TaskStatus.RanToCompletion) Assert.Equal(7, await task);
            if (expected == TaskStatus.Faulted) Assert.Same(Failure, task.Exception!.InnerException);
        }
    }

    [Fact]
    public void An_already_cancelled_token_cancels_at_once()
    {
        var once = new TaskWithCancellationToken<string>(new CancellationToken(canceled: true));

        Assert.True(once.IsDisposed);
        Assert.True(once.GetTask().IsCanceled);
    }

    [Fact]
    public async Task A_continuation_that_completes_again_does_not_change_the_outcome()
    {
        var once = new TaskWithCancellationToken<int>(CancellationToken.None);
        bool ran = false;
        // ExecuteSynchronously runs this inside Complete(1) on the calling thread. Complete(99)
        // therefore reenters while the first call is still on the stack, and ran can be checked
        // without waiting.
        _ = once.GetTask().ContinueWith(_ =>
        {
            ran = true;
            once.Complete(99);
        }, TaskContinuationOptions.ExecuteSynchronously);

        once.Complete(1);

        Assert.True(ran);
        Assert.Equal(1, await once.GetTask());
    }

    [Fact]
    public void A_token_cancelled_on_another_thread_cancels_on_the_loop_thread()
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        try
        {
            using var host = new HeadlessHost();
            MainThreadContext.Install();
            int loopThread = Environment.CurrentManagedThreadId;
            using var cts = new CancellationTokenSource();
            var once = new TaskWithCancellationToken<int>(cts.Token);
            int cancelledOn = -1;
            _ = once.GetTask().ContinueWith(_ => cancelledOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);

            var canceller = new Thread(cts.Cancel);
            canceller.Start();
            // After the join Cancel has returned on the other thread, so a task that is still
            // pending shows the cancellation was queued for the loop, not merely late.
            canceller.Join();
            Assert.False(once.GetTask().IsCompleted);

            host.Step();

            Assert.True(once.GetTask().IsCanceled);
            Assert.Equal(loopThread, cancelledOn);
        }
        finally
        {
            // Runs on a failed assertion too, so the engine state and this thread's
            // synchronization context do not leak into the next test.
            EngineRuntime.Reset();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
