namespace HushHouse.Tests.Shared;

/// <summary>How much a piece of repeated work allocates, measured so a one-off inside the runtime cannot fail a test.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="window"/> three times and returns the least it allocated on this thread in one run.
    /// An allocation made by every frame or query shows in each window, while a one-off (a type load, a
    /// compiled stub, the runtime's own bookkeeping) lands in one window only. Always three runs, so a test
    /// that checks state afterwards knows how much work was done.
    /// </summary>
    public static long LeastOfThreeWindows(Action window)
    {
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
