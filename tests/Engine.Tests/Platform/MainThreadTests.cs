/*
 * Checks that work started on or handed over from other threads ends up on the main thread, run by
 * the frame loop. The constructor installs the dispatcher on the thread that runs the test, and
 * Step or StepUntil then pumps its queue. Nothing queued can run until the test steps, which is
 * why the assertions on order and frame numbers are repeatable.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class MainThreadTests : EngineTest
{
    /// <summary>
    /// Taken on the same thread that calls Install, so it is the id that resumed work must report.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public MainThreadTests() => MainThread.Install();

    [Fact]
    public void AnAwaitBegunOnTheMainThreadResumesThereInALaterFrame()
    {
        int resumedOn = -1;
        int startFrame = Time.FrameCount;
        int resumedFrame = -1;

        async Task Run()
        {
            // The sleep keeps the worker unfinished at the await; an already completed task would
            // carry on at once, without the queue.
            await Task.Run(() => Thread.Sleep(5));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        }

        var task = Run();
        // Holds even if the worker is done by now, because the rest of Run needs a pump on this
        // very thread.
        Assert.False(task.IsCompleted);
        StepUntil(() => task.IsCompleted);

        Assert.Equal(_mainThread, resumedOn);
        Assert.True(resumedFrame > startFrame);
    }

    [Fact]
    public void AWorkerTaskContinuesOnTheMainThread()
    {
        int result = 0;
        int ranOn = -1;
        var worker = Task.Run(() =>
        {
            Thread.Sleep(5);
            return 42;
        });
        var continued = worker.ContinueOnMainThread(t =>
        {
            // The worker has finished when this runs, so GetResult returns at once instead of
            // blocking the frame.
            result = t.GetAwaiter().GetResult();
            ranOn = Environment.CurrentManagedThreadId;
        });

        StepUntil(() => continued.IsCompleted);
        Assert.Equal(42, result);
        Assert.Equal(_mainThread, ranOn);

        // A failing continuation fails the returned task; a failed worker still reaches the continuation.
        var failed = Task.FromException(new InvalidOperationException("boom")).ContinueOnMainThread(t => throw t.Exception!.InnerException!);
        StepUntil(() => failed.IsCompleted);
        Assert.True(failed.IsFaulted);
    }

    [Fact]
    public void SwitchAndPostFromAWorkerLandOnTheMainThread()
    {
        int switchedTo = -1;
        var switched = Task.Run(async () =>
        {
            await MainThread.Switch();
            switchedTo = Environment.CurrentManagedThreadId;
        });
        int posted = -1;
        Task.Run(() => MainThread.Post(() => posted = Environment.CurrentManagedThreadId));

        // No managed thread has the id -1, so it can mark a post that has not run yet.
        StepUntil(() => switched.IsCompleted && posted != -1);
        Assert.Equal(_mainThread, switchedTo);
        Assert.Equal(_mainThread, posted);
        Assert.True(MainThread.IsMainThread);
    }

    [Fact]
    public void APumpRunsWhatWasQueuedBeforeItAndSurvivesAThrowingItem()
    {
        var order = new List<string>();
        MainThread.Post(() => throw new InvalidOperationException("bad item"));
        MainThread.Post(() =>
        {
            order.Add("first");
            MainThread.Post(() => order.Add("requeued"));
        });

        // The throwing item is logged and the next one still runs, but the item posted during this
        // pump waits for the next step.
        Step();
        Assert.Equal(["first"], order);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("bad item", StringComparison.Ordinal));
        Step();
        Assert.Equal(["first", "requeued"], order);
    }

    [Fact]
    public void AResetDropsTheDispatcherAndItsQueue()
    {
        bool ran = false;
        MainThread.Post(() => ran = true);
        EngineRuntime.Reset();
        Assert.Throws<InvalidOperationException>(() => MainThread.Post(() => ran = true));
        MainThread.Install();
        // Steps with a fresh dispatcher, so an item carried over from the old queue would show up
        // here.
        Step();
        Assert.False(ran);
    }
}
