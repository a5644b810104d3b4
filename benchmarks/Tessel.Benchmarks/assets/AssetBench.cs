/*
 * Takes two measurements in one temporary folder, which is deleted even when one of them throws.
 * The first writes a package, unpacks it on the unpacker's side while this thread samples the
 * process's working set, and reports the highest rise over a baseline. The second boots the silent
 * engine, queues callbacks that burn a known time, and keeps the longest frame until the queue is
 * empty. The engine's static state is reset before the group ends.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Benchmarks.assets;

/// <summary>
/// The extra memory while a package of 256 MB unpacks (it streams to disk, so it should stay near the codec's
/// dictionary), and the longest frame while 1,000 load callbacks of 0.1 ms each are due (the pump's 5 ms budget).
/// </summary>
public sealed class AssetBench : IBench
{
    private const int ENTRY_MB = 16;
    private const int ENTRIES = 16;
    private const int CALLBACKS = 1000;

    public string Name => "assets";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("assets-bench-").FullName;
        try
        {
            report.Figure("assets.unpack.peak.mb", UnpackPeak(folder), "MB");
            report.Figure("assets.pump.ms", LongestPumpFrame(folder), "ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double UnpackPeak(string folder)
    {
        var package = Path.Combine(folder, "big.pak");
        WritePackage(package);
        // Writing the package leaves a 16 MB array and its compressed copy as garbage; collecting
        // first keeps them from inflating the baseline and so hiding part of the rise.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var baseline = Memory();
        var peak = baseline;
        var unpacker = new Tessel.Bundle.Unpacker(4096);
        unpacker.Start(package, Path.Combine(folder, "out"));
        // The 5 ms wait doubles as the sampling interval, so a spike shorter than that can be
        // missed. The inner loop empties the progress reports between samples.
        while (!unpacker.Join(TimeSpan.FromMilliseconds(5)))
        {
            peak = Math.Max(peak, Memory());
            while (unpacker.PeekUnpacking(out _, out _, out _))
            {
            }
        }
        // A failed unpacking would report a flattering peak, so anything short of full progress
        // throws instead.
        if (unpacker.progress != 1)
            throw new InvalidOperationException($"the unpacking failed: {unpacker.exception?.Message}");
        return (peak - baseline) / (1024.0 * 1024.0);
    }

    private static long Memory()
    {
        // Process caches its figures once read, so each sample takes a new object.
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }

    // One compressed entry of 16 MB written 16 times under other names: 256 MB to unpack without packing 256 MB.
    private static void WritePackage(string path)
    {
        var plain = new byte[ENTRY_MB << 20];
        var random = new System.Random(11);
        // Each 4096-byte block gets 64 random bytes and stays zero otherwise, so the entry packs
        // small; the fixed seed makes it the same on each run.
        for (var i = 0; i < plain.Length; i += 4096)
            random.NextBytes(plain.AsSpan(i, 64));
        var data = CLZMA.Compress(plain, null, null)!;
        var md5 = Encoding.ASCII.GetBytes(CMD5.MD5Data(plain));
        using var file = File.Create(path);
        // The layout is a little-endian entry count, then for each entry the name's length, the
        // name, the MD5 text of the plain bytes without a length, the data's length and the data.
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(number, ENTRIES);
        file.Write(number);
        for (var i = 0; i < ENTRIES; i++)
        {
            var name = Encoding.UTF8.GetBytes($"part{i}.bin");
            BinaryPrimitives.WriteInt32LittleEndian(number, name.Length);
            file.Write(number);
            file.Write(name);
            file.Write(md5);
            BinaryPrimitives.WriteInt32LittleEndian(number, data.Length);
            file.Write(number);
            file.Write(data);
        }
    }

    private static double LongestPumpFrame(string folder)
    {
        var clock = new ManualClock();
        Engine.Boot(EngineDevices.Silent(new StoragePaths(folder, folder), clock, width: 1, height: 1), new EngineSettings { TargetFrameRate = 0 });
        Log.WritesToStandardError = false;
        try
        {
            new SceneObject("loader").AddComponent<AssetBundleLoader>();
            // One frame runs before anything is queued, so the loader's own start is not timed.
            clock.Advance(1 / 30.0);
            Engine.RunFrame();
            DelegateObjectLoaded busy = static (_, _, _) => Spin(0.1);
            // 1,000 callbacks of 0.1 ms are 100 ms of work, which at 5 ms a frame spreads over
            // about 20 frames.
            for (var i = 0; i < CALLBACKS; i++)
                AsyncLoadingTask.LoadedCallbacks.Enqueue(AssetLoadedCallback.New(busy, "Units/Hero/hero", null, null));
            var longest = 0.0;
            while (AsyncLoadingTask.LoadedCallbacks.Count > 0)
            {
                clock.Advance(1 / 30.0);
                var start = Stopwatch.GetTimestamp();
                Engine.RunFrame();
                longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            return longest;
        }
        finally
        {
            Engine.Reset();
            Log.WritesToStandardError = true;
        }
    }

    private static void Spin(double milliseconds)
    {
        // Spins because a sleep this short would be stretched by the scheduler.
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < milliseconds)
            Thread.SpinWait(20);
    }
}
