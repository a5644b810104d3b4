namespace Tessel.Tests;

/// <summary>Measures what a piece of work allocates on the test's thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes that <paramref name="work"/> allocated in any of a few runs. The runtime may allocate on the
    /// thread once in a while (a method compiled again at a higher tier), while an allocation in the work itself shows
    /// in every run.
    /// </summary>
    public static long Least(Action work, int runs = 3)
    {
        var least = long.MaxValue;
        for (var run = 0; run < runs; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
