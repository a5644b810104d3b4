/*
 * Measures ray casts and a jointed chain in one engine session driven by a hand-advanced clock.
 * Run builds the map, runs a frame and times the rays before the chain exists, so the chain cannot
 * be hit by them. The chain is then added to the same map, and each measured run calls Restart,
 * advances the clock by 1/30 s and runs a whole frame. The random sources have fixed seeds, which
 * keeps the map and the rays the same from run to run.
 */
using OstraEngine;

namespace Tessel.Benchmarks;

/// <summary>
/// Ray casts across a 100 m map holding 600 boxes (the median of one ray, and the bytes it allocates), and one fixed
/// step of a falling chain of ten jointed bodies among those boxes, with the bytes a step allocates.
/// </summary>
public sealed class PhysicsBench : IBench
{
    private const int Boxes = 600;
    private const int Rays = 1000;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        var clock = new ManualClock();
        var data = Directory.CreateTempSubdirectory("ostra-bench-").FullName;
        try
        {
            Engine.Boot(EngineDevices.Silent(new StoragePaths(data, data), clock, width: 1, height: 1), new EngineSettings { TargetFrameRate = 0 });
            Log.WritesToStandardError = false;
            Map();
            var rays = RandomRays();
            Engine.RunFrame();
            // One run casts the whole batch, so this is the median of batch averages: a batch of 2
            // ms becomes 2 * 1000 / 1000 = 2 us a ray.
            report.Figure("physics.ray.us", BenchReport.MedianMilliseconds(() => CastAll(rays), runs: 51, warmUp: 5) * 1000.0 / Rays, "us");
            // The cast avoids integer division, which would turn 500 bytes over 1,000 rays into 0
            // instead of 0.5.
            report.Figure("physics.ray.bytes", BenchReport.AllocatedBytes(() => CastAll(rays), runs: 5, warmUp: 1) / (double)Rays, "bytes");
            var chain = Chain(new Vector3(50f, 3f, 50f));
            report.Figure("physics.chain.step.ms", BenchReport.MedianMilliseconds(() =>
            {
                Restart(chain);
                clock.Advance(1.0 / 30.0);
                Engine.RunFrame();
            }, runs: 101, warmUp: 10), "ms");
            report.Figure("physics.chain.step.bytes", BenchReport.AllocatedBytes(() =>
            {
                Restart(chain);
                clock.Advance(1.0 / 30.0);
                Engine.RunFrame();
            }, runs: 100, warmUp: 10), "bytes");
        }
        finally
        {
            // Runs even when a measurement throws, so neither the engine nor the log switch stays
            // changed for whatever runs next in the process.
            Engine.Reset();
            Log.WritesToStandardError = true;
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Map()
    {
        // Centred at -0.5 and 1 thick, the ground has its top at height 0 and covers 0 to 100 in x
        // and z. The boxes, 2 high and centred at 1, stand exactly on it.
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(50f, -0.5f, 50f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var random = new System.Random(3);
        for (var i = 0; i < Boxes; i++)
        {
            // Each box takes five draws in the order x, z, turn, width, depth; adding or
            // reordering a draw changes the map and so the figures.
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(random.NextSingle() * 100f, 1f, random.NextSingle() * 100f);
            box.Transform.EulerAngles = new Vector3(0f, random.NextSingle() * 360f, 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(1f + (random.NextSingle() * 2f), 2f, 1f + (random.NextSingle() * 2f));
        }
    }

    private static Ray[] RandomRays()
    {
        var random = new System.Random(5);
        var rays = new Ray[Rays];
        for (var i = 0; i < Rays; i++)
        {
            var origin = new Vector3(random.NextSingle() * 100f, 1f, random.NextSingle() * 100f);
            var angle = random.NextSingle() * MathF.PI * 2f;
            // Rays start at half the height of the boxes and sink 0.02 per metre, so one that
            // meets no box comes down to ground level after 50 m, within the 100 m limit of
            // CastAll.
            rays[i] = new Ray(origin, new Vector3(MathF.Cos(angle), -0.02f, MathF.Sin(angle)));
        }
        return rays;
    }

    private static void CastAll(Ray[] rays)
    {
        for (var i = 0; i < rays.Length; i++)
            Physics.Raycast(rays[i], out _, 100f);
    }

    private static List<Rigidbody> Chain(Vector3 start)
    {
        var bodies = new List<Rigidbody>();
        Transform? parent = null;
        for (var i = 0; i < 10; i++)
        {
            var link = new SceneObject("Link");
            if (parent is not null)
                link.Transform.SetParent(parent, false);
            // Set in world space after parenting, so the links lie 0.3 apart in a row whatever the
            // parent's pose.
            link.Transform.Position = start + new Vector3(0.3f * i, 0f, 0f);
            // The centre offset is half the height, so each capsule begins at its own link's
            // origin and ends at the next one's.
            var capsule = link.AddComponent<CapsuleCollider>();
            (capsule.Direction, capsule.Height, capsule.Radius, capsule.Center) = (0, 0.3f, 0.06f, new Vector3(0.15f, 0f, 0f));
            var body = link.AddComponent<Rigidbody>();
            // The first link has no joint, which leaves ten bodies, nine joints and nothing
            // holding the chain up.
            if (parent is not null)
            {
                var joint = link.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parent.SceneObject.GetComponent<Rigidbody>();
            }
            bodies.Add(body);
            parent = link.Transform;
        }
        return bodies;
    }

    // Keeps the chain falling onto the boxes, so that every measured step has contacts and no body sleeps.
    private static void Restart(List<Rigidbody> chain)
    {
        // Only the first link's height decides; above 0.5 the chain simply goes on from where the
        // last step left it.
        if (chain[0].Transform.Position.Y > 0.5f)
            return;
        // Goes from parent to child, because moving a link carries its descendants along and each
        // must get its own pose last. The positions repeat the start and spacing used to build the
        // chain, so change them together.
        for (var i = 0; i < chain.Count; i++)
        {
            chain[i].Transform.SetPositionAndRotation(new Vector3(50f + (0.3f * i), 3f, 50f), Quaternion.Identity);
            chain[i].Velocity = Vector3.Zero;
        }
    }
}
