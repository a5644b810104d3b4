/*
 * Creates the tweens without booting the engine, then steps them all by calling Tweens.Update
 * directly with a fixed 1/60 s, and clears them at the end.
 */
using OstraEngine;

namespace Tessel.Benchmarks;

/// <summary>One frame of 1,000 running tweens of mixed kinds: its time, and the bytes it allocates.</summary>
public sealed class TweenBench : IBench
{
    public string Name => "tween";

    public void Run(BenchReport report)
    {
        var values = new float[1000];
        var points = new Vector3[1000];
        for (var i = 0; i < values.Length; i++)
        {
            // Each pair of lambdas needs its own copy; capturing i would leave them all indexing
            // 1000, past the end.
            var index = i;
            OstraEngine.Tween tween = (i % 2) == 0
                ? Tweens.To(() => values[index], v => values[index] = v, 1f, 5f)
                : Tweens.To(() => points[index], v => points[index] = v, Vector3.One, 5f);
            // A tween lasts 300 frames and more are measured, so it must loop to stay running.
            tween.SetLoops(-1, (LoopType)(i % 3));
            tween.Ease = (Ease)(1 + i % 31);
        }

        void Frame() => Tweens.Update(UpdateType.Normal, 1f / 60f, 1f / 60f);
        report.Figure("tween.frame.ms", BenchReport.MedianMilliseconds(Frame, runs: 301), "ms");
        report.Figure("tween.frame.bytes", BenchReport.AllocatedBytes(Frame), "bytes");
        Tweens.Clear();
    }
}
