/*
 * Times the draw list alone: the frame loop is never run, and each measured call only turns the
 * root bones and calls Build. A hundred characters share one mesh and one material, but each has
 * its own chain of bones. The mesh, its weights, its bind poses and the bone chain all rely on the
 * same spacing of 0.1 and on the same bone order, so a change to one must be made in the others.
 */
using OstraEngine;

namespace Tessel.Benchmarks;

/// <summary>
/// Building one camera's draw list over 100 skinned characters of 20 bones each, their root bones turned every frame
/// so that every bone's world matrix is worked out again: its time, and the bytes it allocates.
/// </summary>
public sealed class RenderBench : IBench
{
    private const int Characters = 100;
    private const int Bones = 20;

    public string Name => "render";

    public void Run(BenchReport report)
    {
        var clock = new ManualClock();
        Engine.Boot(EngineDevices.Silent(new StoragePaths(Path.Combine(Path.GetTempPath(), "tessel-bench"), AppContext.BaseDirectory), clock));
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -30f);
        var mesh = CharacterMesh();
        var material = new Material(Shader.Find("Ostra/Lit"));
        var roots = new Transform[Characters];
        for (var i = 0; i < Characters; i++)
            roots[i] = Character(i, mesh, material);

        // The same list is rebuilt on every call, so the figures leave out the cost of creating
        // one.
        var list = new DrawList();
        var angle = 0f;
        void Frame()
        {
            // The angle carries on through both measurements, so a call never sets the rotation
            // that the roots already have.
            angle += 1f;
            var turn = Quaternion.Euler(0f, angle, 0f);
            for (var i = 0; i < roots.Length; i++)
                roots[i].LocalRotation = turn;
            list.Build(camera);
        }

        report.Figure("render.cpu.ms", BenchReport.MedianMilliseconds(Frame, runs: 101), "ms");
        report.Figure("render.frame.bytes", BenchReport.AllocatedBytes(Frame), "bytes");
        Engine.Reset();
    }

    private static Transform Character(int index, Mesh mesh, Material material)
    {
        var body = new SceneObject("Character").AddComponent<SkinnedMeshRenderer>();
        // Ten to a row, 3 apart: index 37 gives x = 7 * 3 - 15 = 6 and z = 3 * 3 = 9.
        body.Transform.Position = new Vector3((index % 10 * 3f) - 15f, 0f, index / 10 * 3f);
        var bones = new Transform?[Bones];
        Transform parent = body.Transform;
        for (var b = 0; b < Bones; b++)
        {
            var bone = new SceneObject("Bone" + b).Transform;
            // Each bone hangs from the one before, so turning bone 0 moves the other 19 too; that
            // is why only bone 0 is returned.
            bone.SetParent(parent, worldPositionStays: false);
            bone.LocalPosition = new Vector3(0f, b == 0 ? 0f : 0.1f, 0f);
            bones[b] = bone;
            parent = bone;
        }
        body.SharedMesh = mesh;
        body.Bones = bones;
        body.RootBone = bones[0];
        body.SharedMaterials = [material];
        return bones[0]!;
    }

    // A column of rings, each ring weighted to one bone.
    private static Mesh CharacterMesh()
    {
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        const int Sides = 8;
        for (var b = 0; b < Bones; b++)
        {
            for (var s = 0; s < Sides; s++)
            {
                var a = s * MathF.Tau / Sides;
                vertices.Add(new Vector3(MathF.Cos(a) * 0.3f, b * 0.1f, MathF.Sin(a) * 0.3f));
                weights.Add(BoneWeight.Single(b));
                // The lowest ring has none below it to join to; the other 19 add 8 quads of two
                // triangles each.
                if (b > 0)
                {
                    // The remainder closes the ring: for b = 1 and s = 7, next is 0, row 8 and
                    // below 0, giving triangles 7, 15, 8 and 7, 8, 0. Vertices of the current ring
                    // may be named before they are added, since the lists are read only after the
                    // loop.
                    int next = (s + 1) % Sides, row = b * Sides, below = (b - 1) * Sides;
                    triangles.AddRange([below + s, row + s, row + next, below + s, row + next, below + next]);
                }
            }
        }
        var mesh = new Mesh("Character") { Vertices = [.. vertices], Triangles = [.. triangles] };
        mesh.BoneWeights = [.. weights];
        // Undoes each bone's resting height: ring 7 lies at 0.7 and its bind pose shifts it by
        // -0.7, to the bone's own origin.
        mesh.BindPoses = [.. Enumerable.Range(0, Bones).Select(b => Matrix4x4.Translate(new Vector3(0f, -b * 0.1f, 0f)))];
        mesh.RecalculateBounds();
        return mesh;
    }
}
