/*
 * Checks how calls handed to MainThreadDispatcher are run: they wait in a queue until the host
 * steps a frame, then run on the main thread in the order they were queued. ServiceTestBed
 * supplies the host and the dispatcher component, and the thread that runs the test acts as the
 * main thread because it steps the frames.
 */
using Nordvane.Ads;
using Zubo.Engine;

namespace Zubo.Game.Tests.Services;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Calls_from_other_threads_run_on_the_main_thread_in_the_next_frame_in_order()
    {
        using var bed = new ServiceTestBed();
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list without a lock is enough, since the queued calls add to it only while the
        // main thread steps the frame.
        var ran = new List<(int Value, int Thread)>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 250; i++)
            {
                // The value holds both worker and position: worker 2 at step 37 queues 2037, which
                // later splits into 2037 / 1000 = 2 and 2037 % 1000 = 37.
                int value = w * 1000 + i;
                MainThreadDispatcher.InvokeOnMainThread(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        // With the workers finished and no frame stepped, an empty list shows that queuing never
        // runs a call on the spot.
        Assert.Empty(ran);

        bed.Host.StepFrames(1);

        Assert.Equal(1000, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // Order is checked for each worker by itself, because how the four threads interleave
        // differs from run to run.
        for (int w = 0; w < 4; w++)
        {
            var fromWorker = ran.Where(r => r.Value / 1000 == w).Select(r => r.Value % 1000).ToList();
            Assert.Equal(Enumerable.Range(0, 250), fromWorker);
        }
    }

    [Fact]
    public void A_call_queued_by_a_call_waits_for_the_next_frame_and_a_failing_call_loses_no_other()
    {
        using var bed = new ServiceTestBed();
        using var log = Log.Capture();
        var ran = new List<string>();
        MainThreadDispatcher.InvokeOnMainThread(() =>
        {
            ran.Add("first");
            MainThreadDispatcher.InvokeOnMainThread(() => ran.Add("queued by first"));
        });
        // The exception is logged instead of leaving the frame, and the call queued behind it
        // still runs.
        MainThreadDispatcher.InvokeOnMainThread(() => throw new InvalidOperationException("broken callback"));
        MainThreadDispatcher.InvokeOnMainThread(() => ran.Add("after the failure"));

        bed.Host.StepFrames(1);
        Assert.Equal(["first", "after the failure"], ran);
        Assert.True(log.ContainsText("broken callback"));

        bed.Host.StepFrames(1);
        Assert.Equal(["first", "after the failure", "queued by first"], ran);
    }

    [Fact]
    public void A_call_off_the_main_thread_is_reported_in_development_builds()
    {
        using var bed = new ServiceTestBed();
        using var log = Log.Capture();
        MainThreadDispatcher.AssertMainThread();
        Assert.Empty(log.Entries);

        var worker = new Thread(() => MainThreadDispatcher.AssertMainThread());
        worker.Start();
        worker.Join();
        Assert.True(log.ContainsText("Expected the main thread"));
    }
}
