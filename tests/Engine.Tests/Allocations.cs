namespace Vesk.Tests.Engine;

public static class Allocations
{
    /// <summary>
    /// Bytes this thread allocated in the quietest of several runs of <paramref name="work"/>. One-off runtime
    /// allocations (methods tiering up, lazily built runtime caches) land in one run; an allocation the work
    /// itself makes every frame shows in every run.
    /// </summary>
    public static long Steady(Action work, int runs = 4)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
