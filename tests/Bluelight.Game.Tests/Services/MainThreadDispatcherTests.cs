/*
 * Checks that actions handed to MainThreadDispatcher from any thread run on the thread that steps
 * the scene, in the order they were queued. Worker threads only call Enqueue; the queued actions
 * fill plain lists, which need no lock because Scene.Frame runs them on the test's own thread.
 */
using System.Collections;
using Bluelight.Engine.Scene;
using Bluelight.Game.Services;

namespace Bluelight.Game.Tests.Services;

public class MainThreadDispatcherTests
{
    [Fact]
    public void WorkFromOtherThreadsRunsOnTheMainThreadInArrivalOrder()
    {
        var scene = new Scene();
        MainThreadDispatcher dispatcher = scene.CreateObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        scene.Frame(1f / 60f);

        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // A for loop has one variable for all its rounds, so each action needs its own
                // copy; otherwise late-running actions would see a later value.
                int v = i;
                dispatcher.Enqueue(() => ran.Add((v, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // All 100 actions are queued once the worker has ended, so the empty list below proves
        // that Enqueue runs nothing itself.
        worker.Join();

        Assert.Empty(ran);
        scene.Frame(1f / 60f);

        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
    }

    [Fact]
    public void WorkersPostingWhileFramesRunLoseNothingAndKeepTheirOwnOrder()
    {
        // Several workers post at full speed while the main thread drains frame after frame: without the
        // queue's lock actions go missing or the queue breaks.
        var scene = new Scene();
        MainThreadDispatcher dispatcher = scene.CreateObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        scene.Frame(1f / 60f);
        const int workers = 4, each = 20_000;
        var ran = new List<(int Worker, int Value)>();
        // The extra place is for the main thread, whose signal releases all workers together for
        // the most contention.
        using var go = new Barrier(workers + 1);
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            int id = w;
            threads[w] = new Thread(() =>
            {
                go.SignalAndWait();
                for (int i = 0; i < each; i++)
                {
                    int v = i;
                    dispatcher.Enqueue(() => ran.Add((id, v)));
                }
            });
            threads[w].Start();
        }

        go.SignalAndWait();
        // Threads are checked before the count: once none is alive nothing more can be queued, so
        // a count of zero then means the work is done.
        while (threads.Any(t => t.IsAlive) || dispatcher.PendingCount > 0)
        {
            scene.Frame(1f / 60f);
        }

        Assert.Equal(workers * each, ran.Count);
        for (int w = 0; w < workers; w++)
        {
            int id = w;
            // Only the order within one worker is fixed; how the workers interleave is left open.
            Assert.Equal(Enumerable.Range(0, each), ran.Where(r => r.Worker == id).Select(r => r.Value));
        }
    }

    [Fact]
    public void AnActionQueuedWhileRunningWaitsForTheNextFrameAndAFailureDoesNotStopTheRest()
    {
        var scene = new Scene();
        MainThreadDispatcher dispatcher = scene.CreateObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        var order = new List<string>();
        dispatcher.Enqueue(() =>
        {
            order.Add("first");
            dispatcher.Enqueue(() => order.Add("queued by first"));
        });
        // Stands between two good actions, so the routine after it starts only if the exception is
        // caught per action.
        dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        dispatcher.Enqueue(Routine(order));

        scene.Frame(1f / 60f);
        Assert.Equal(["first", "routine start"], order.Take(2));
        Assert.DoesNotContain("queued by first", order);

        scene.Frame(1f / 60f);
        Assert.Equal(["first", "routine start"], order.Take(2));
        // Sorted before comparing, because the test does not fix which of the two runs first in
        // the second frame.
        Assert.Equal(["queued by first", "routine resumed"], order.Skip(2).Order());
        Assert.True(scene.Log.Contains("Main thread action failed: boom"));
    }

    private static IEnumerator Routine(List<string> order)
    {
        order.Add("routine start");
        // Gives up the rest of this frame; the line after it runs in the next one.
        yield return null;
        order.Add("routine resumed");
    }
}
