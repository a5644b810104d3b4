/*
 * Boots a silent engine on a hand-advanced clock and a temporary data folder, and times frames
 * that hold little but the tick manager. It then registers the receivers and times the same frames
 * again, charging the difference to the tick calls. The engine is reset before its folder is
 * deleted, even after a failure.
 */
using OstraEngine;

namespace Tessel.Benchmarks.Core;

/// <summary>Frames of the engine with a thousand tick receivers of every kind registered with the tick manager.</summary>
internal static class TickBench
{
    private const int Receivers = 1000;

    private sealed class Receiver : ITickable, ILateTick, IFixedTick
    {
        public float total;

        public string name => "bench";

        public bool ignoreTimeScale => false;

        public void Tick(float deltaTime) => total += deltaTime;

        public void LateTick(float deltaTime) => total += deltaTime;

        public void FixedTick(float deltaTime) => total += deltaTime;
    }

    public static void Run(BenchReport report)
    {
        var clock = new ManualClock();
        var data = Directory.CreateTempSubdirectory("tessel-bench-").FullName;
        try
        {
            Engine.Boot(EngineDevices.Silent(new StoragePaths(data, data), clock));
            Log.WritesToStandardError = false;
            new SceneObject("Ticks").AddComponent<TickManager>();

            void Frame()
            {
                // Time moves only here, so each frame sees a thirtieth of a second however long it
                // really took.
                clock.Advance(1.0 / 30.0);
                Engine.RunFrame();
            }

            double HundredFrames() => BenchReport.MedianMilliseconds(() =>
            {
                for (var i = 0; i < 100; i++)
                    Frame();
            }) / 100;

            // The baseline has to be taken before the receivers join, as nothing removes them
            // until the reset. If they add 0.03 ms to a frame, a call costs 0.03 * 1e6 / 3000 = 10
            // ns.
            var bare = HundredFrames();
            for (var i = 0; i < Receivers; i++)
                TickManager.Add(new Receiver());
            report.Figure("core.tick.frame.bytes", BenchReport.AllocatedBytes(Frame), "bytes");
            // One fixed step a frame: three calls per receiver, over the frame without receivers.
            report.Figure("core.tick.call.time", (HundredFrames() - bare) * 1e6 / (3 * Receivers), "ns");
        }
        finally
        {
            Engine.Reset();
            Log.WritesToStandardError = true;
            Directory.Delete(data, recursive: true);
        }
    }
}
