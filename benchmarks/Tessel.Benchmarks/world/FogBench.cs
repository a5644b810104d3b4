using OstraEngine;
using Vrt.FogOfWar;
using World;
using World.View;

namespace Tessel.Benchmarks.World;

/// <summary>
/// The fog of war on a 100 m map with walls: one field of view of radius 15 computed on the pool thread's code
/// path, and the main thread's share of a frame while the fog blends, uploads and queues computations.
/// </summary>
public sealed class FogBench : IBench
{
    private const float MapSize = 100f;
    private const int Zoom = 2;
    private const int Extend = 5;

    public string Name => "fog";

    public void Run(BenchReport report)
    {
        var clock = new ManualClock();
        var data = Directory.CreateTempSubdirectory("tessel-bench-").FullName;
        try
        {
            Engine.Boot(EngineDevices.Silent(new StoragePaths(data, data), clock, width: 1, height: 1), new EngineSettings { TargetFrameRate = 0 });
            Log.WritesToStandardError = false;
            var stage = WalledStage();
            report.Figure("fog.compute.ms", ComputeMilliseconds(stage), "ms");
            report.Figure("fog.main.ms", MainMilliseconds(stage, clock), "ms");
        }
        finally
        {
            Engine.Reset();
            Log.WritesToStandardError = true;
            Directory.Delete(data, recursive: true);
        }
    }

    // Rooms of 10 m with thin walls and a door gap, and scattered solid pillars.
    private static Stage WalledStage()
    {
        var stage = new Stage { localMode = true };
        for (var x = 10; x < MapSize; x += 10)
        {
            stage.AddBlock(new BlockObj(new Vector(x, 0f, 25f), new Vector(0f, 0f, 40f), Vector.forward, CVar.FULL_BLOCK));
            stage.AddBlock(new BlockObj(new Vector(x, 0f, 75f), new Vector(0f, 0f, 40f), Vector.forward, CVar.FULL_BLOCK));
        }
        for (var z = 10; z < MapSize; z += 20)
            stage.AddBlock(new BlockObj(new Vector(50f, 0f, z), new Vector(90f, 0f, 0f), Vector.forward, CVar.FULL_BLOCK));
        var random = new System.Random(3);
        for (var i = 0; i < 60; i++)
            stage.AddBlock(new BlockObj(new Vector(random.Next(2, 98), 0f, random.Next(2, 98)), new Vector(1f, 0f, 1f), Vector.forward, CVar.FULL_BLOCK));
        return stage;
    }

    private static StageFOWData FogData(SceneObject host, Stage stage)
    {
        var fogData = host.AddComponent<StageFOWData>();
        fogData.SetFogGrid(Zoom, Extend);
        fogData.Init(stage, MapSize, MapSize);
        return fogData;
    }

    private static double ComputeMilliseconds(Stage stage)
    {
        var host = new SceneObject("fog data");
        var fogData = FogData(host, stage);
        var side = MapSize + 2 * Extend;
        var begin = new Vector3(-Extend, 0f, -Extend);
        var map = new FOWMap(begin, side, side, (int)side, (int)side, 0f, Zoom) { fogMask = FogOfWarEffect.FogMaskType.CustomFOV };
        map.SetMapData(fogData);
        var sources = new List<FOWFieldData>();
        var spots = new[] { new Vector3(45f, 0f, 45f), new Vector3(104f, 0f, 104f), new Vector3(65f, 0f, 30f), new Vector3(30f, 0f, 70f) };
        var next = 0;
        var ms = BenchReport.MedianMilliseconds(() =>
        {
            sources.Clear();
            // Positions in the fine grid, as the stage explorers give them.
            sources.Add(new FOWFieldData(spots[next++ % spots.Length] + begin * -1f, 15f * Zoom));
            map.CalculateFOV(sources);
        }, runs: 101, warmUp: 20);
        map.Release();
        EngineObject.Destroy(host);
        return ms;
    }

    private static double MainMilliseconds(Stage stage, ManualClock clock)
    {
        var camera = new SceneObject("fog camera");
        camera.AddComponent<Camera>();
        FogData(camera, stage);
        var fog = camera.AddComponent<FogOfWarEffect>();
        fog.effectShader = Shader.Find("Ostra/Unlit");
        fog.ReInit(MapSize, MapSize, new Vector3(MapSize / 2f, 0f, MapSize / 2f), Zoom, Extend);
        if (!FogOfWarEffect.IsEffecting())
            throw new InvalidOperationException("the fog of war did not initialise");
        var explorers = new List<FOWFieldData>();
        for (var i = 0; i < 8; i++)
            explorers.Add(new FOWFieldData(new Vector3(20f + 20f * i, 0f, 40f + 10f * i), 15f * Zoom));
        foreach (var e in explorers)
            FogOfWarEffect.UpdateFOWFieldData(e);

        var frame = 0;
        void Frame()
        {
            // A source moves every frame, so the fog is always dirty: every blend ends in an upload and a new computation.
            var e = explorers[frame++ % explorers.Count];
            e.position = new Vector3((e.position.X + 1f) % 110f, 0f, e.position.Z);
            FogOfWarEffect.UpdateFOWFieldData(e);
            clock.Advance(1.0 / 30.0);
            Engine.RunFrame();
        }

        // Two seconds of frames at a time, so that the uploads and queued computations are part of every figure.
        void Frames()
        {
            for (var i = 0; i < 60; i++)
                Frame();
        }

        var withFog = BenchReport.MedianMilliseconds(Frames, runs: 15, warmUp: 3) / 60;
        if (fog.fogTex is not { Version: > 1 })
            throw new InvalidOperationException("the fog of war uploaded no mask");
        fog.Enabled = false;
        var without = BenchReport.MedianMilliseconds(Frames, runs: 15, warmUp: 3) / 60;
        return System.Math.Max(0.0, withFog - without);
    }
}
