/*
 * Takes two measurements, each on a freshly booted engine, with one hand-advanced clock serving
 * both. The first divides the time of a whole engine frame over many counters by that of a bare
 * loop doing the same increments. The second counts the bytes of frames in which objects move,
 * turn and resume routines, with everything the scene needs created before counting starts.
 */
using System.Collections;
using OstraEngine;

namespace Tessel.Benchmarks;

/// <summary>
/// The cost of the frame loop: updating 10,000 behaviours against a plain loop of virtual calls, and the bytes a
/// frame allocates with updates, waiting routines and moving transforms.
/// </summary>
public sealed class SceneBench : IBench
{
    private const int Count = 10_000;

    public string Name => "scene";

    public void Run(BenchReport report)
    {
        var clock = new ManualClock();
        var data = Directory.CreateTempSubdirectory("ostra-bench-").FullName;
        try
        {
            Engine.Boot(EngineDevices.Silent(new StoragePaths(data, data), clock, width: 1, height: 1), new EngineSettings { TargetFrameRate = 0 });
            Log.WritesToStandardError = false;
            report.Figure("scene.update.ratio", UpdateRatio(clock), "x");
            // Starting over keeps the 10,000 counters out of the frames whose bytes are counted
            // next.
            Engine.Reset();
            Engine.Boot(EngineDevices.Silent(new StoragePaths(data, data), clock, width: 1, height: 1), new EngineSettings { TargetFrameRate = 0 });
            report.Figure("scene.frame.bytes", FrameBytes(clock), "bytes");
        }
        finally
        {
            Engine.Reset();
            Log.WritesToStandardError = true;
            Directory.Delete(data, recursive: true);
        }
    }

    private static double UpdateRatio(ManualClock clock)
    {
        var root = new SceneObject("counters");
        // All the counters sit on one object, so the figure reflects the number of behaviours and
        // not of scene objects.
        for (var i = 0; i < Count; i++)
            root.AddComponent<Counter>();
        var plain = new PlainCounter[Count];
        for (var i = 0; i < Count; i++)
            plain[i] = new PlainCounter();

        var engine = BenchReport.MedianMilliseconds(() =>
        {
            clock.Advance(1.0 / 60.0);
            Engine.RunFrame();
        }, runs: 201, warmUp: 50);
        var loop = BenchReport.MedianMilliseconds(() =>
        {
            for (var i = 0; i < plain.Length; i++)
                plain[i].Tick();
        }, runs: 201, warmUp: 50);
        // A frame of 0.3 ms against a loop of 0.1 ms gives 3; the frame's time includes all that
        // RunFrame does, not just the updates.
        return engine / loop;
    }

    private static long FrameBytes(ManualClock clock)
    {
        // One wait object serves all 100 routines, so yielding it creates nothing new.
        var wait = new WaitForSeconds(0.25f);
        for (var i = 0; i < 100; i++)
        {
            var mover = new SceneObject($"mover {i}").AddComponent<Mover>();
            var child = new SceneObject("child");
            // Must be done before the first frame, as Mover.Update reads child 0.
            child.Transform.SetParent(mover.Transform);
            mover.StartRoutine(Waiting(wait));
        }
        // The warm-up is 60 frames, or one second, enough for each routine to pass its 0.25 s wait
        // several times before counting.
        return BenchReport.AllocatedBytes(() =>
        {
            clock.Advance(1.0 / 60.0);
            Engine.RunFrame();
        }, runs: 300, warmUp: 60);
    }

    private static IEnumerator Waiting(WaitForSeconds wait)
    {
        // Never ends, so all three kinds of wait keep recurring throughout the measurement.
        while (true)
        {
            yield return null;
            yield return wait;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    private class PlainCounter
    {
        public int Ticks;

        public virtual void Tick() => Ticks++;
    }

    private sealed class Mover : Behaviour
    {
        protected override void Update()
        {
            Transform.LocalPosition += new Vector3(Time.DeltaTime, 0f, 0f);
            // Reading the child's world position right after moving its parent makes the engine
            // bring it up to date in every frame.
            _ = Transform.GetChild(0).Position;
        }

        protected override void FixedUpdate() => Transform.Rotate(new Vector3(0f, 1f, 0f));
    }
}
