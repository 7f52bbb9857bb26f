/*
 * Pins two rules of the queue: posted actions run on the thread that calls Drain, and an action
 * posted during a drain is left for the next one.
 */
using Vesk.Engine.Threading;

namespace Vesk.Tests.Engine;

public class MainThreadQueueTests
{
    [Fact]
    public void ActionsPostedFromOtherThreadsRunOnTheDrainingThread()
    {
        var queue = new MainThreadQueue();
        var ran = new System.Collections.Concurrent.ConcurrentBag<int>();
        int mainThread = Environment.CurrentManagedThreadId;
        Parallel.For(0, 100, i => queue.Post(() => ran.Add(Environment.CurrentManagedThreadId)));
        queue.Drain();
        Assert.Equal(100, ran.Count);
        Assert.All(ran, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void ActionPostedWhileDrainingWaitsForTheNextDrain()
    {
        var queue = new MainThreadQueue();
        int runs = 0;
        // The first Drain runs the outer action alone (runs 1); the nested one adds 10 in the
        // second.
        queue.Post(() => { runs++; queue.Post(() => runs += 10); });
        queue.Drain();
        Assert.Equal(1, runs);
        queue.Drain();
        Assert.Equal(11, runs);
    }
}
