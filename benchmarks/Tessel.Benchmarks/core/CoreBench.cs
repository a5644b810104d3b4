/*
 * Measures one get-and-release cycle of an object pool and of the list pool, then passes the same
 * report to TickBench, which boots an engine of its own.
 */
namespace Tessel.Benchmarks.Core;

/// <summary>What the framework core costs per frame: pool traffic and tick dispatch, in bytes and time.</summary>
public sealed class CoreBench : IBench
{
    public string Name => "core";

    private sealed class Item
    {
        public int uses;
    }

    public void Run(BenchReport report)
    {
        var pool = new Pool<Item>(item => item.uses++, null, 0);
        // Creates the pool's first item ahead of the measurements, which then reuse it.
        pool.Release(pool.Get());
        report.Figure("core.pool.bytes", BenchReport.AllocatedBytes(() => CycleOnce(pool)), "bytes");
        report.Figure("core.listpool.bytes", BenchReport.AllocatedBytes(CycleList), "bytes");
        // Milliseconds for 100,000 cycles become nanoseconds for one: a median of 2 ms gives 20
        // ns.
        var perCall = BenchReport.MedianMilliseconds(() =>
        {
            for (var i = 0; i < 100_000; i++)
                CycleOnce(pool);
        }) * 1e6 / 100_000;
        report.Figure("core.pool.cycle.time", perCall, "ns");
        TickBench.Run(report);
    }

    private static void CycleOnce(Pool<Item> pool) => pool.Release(pool.Get());

    private static void CycleList()
    {
        var list = ListPool<int>.Get();
        list.Add(1);
        ListPool<int>.Release(list);
    }
}
