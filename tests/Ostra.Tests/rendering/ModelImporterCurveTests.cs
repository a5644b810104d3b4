/*
 * Checks animation clips and skins read from glTF files that are put together in memory. Each test
 * fills a GltfFile with accessors and JSON nodes, turns it into binary form and passes it to
 * ModelImporter. The cubic test samples the imported clip and compares the node with Curve, a
 * separate evaluation of the same keys; the other two look for one warning that names what is
 * wrong. Nodes, samplers and accessors refer to each other by index, so the order in which they
 * are added matters.
 */
using System.Text.Json.Nodes;

namespace OstraEngine.Tests;

/// <summary>Clips and skins as glTF has them that a first reading got wrong: cubic keys, nodes of one name, skins without joints.</summary>
public sealed class ModelImporterCurveTests : EngineTest
{
    /// <summary>
    /// The spans differ, 0.5 and 1.5 seconds, so tangents that are not scaled by the length of
    /// their span show up as an error.
    /// </summary>
    private static readonly float[] SwingTimes = [0f, 0.5f, 2f];

    // Each key: the tangent in, the value, the tangent out.
    private static readonly float[] SwingMoves =
    [
        0, 0, 0, 0, 0, 0, 2, 1, 0,
        -1, 4, 0, 1, 2, 0.5f, 3, -2, 1,
        0, 0, 0, 4, 0, -1, 0, 0, 0,
    ];

    /// <summary>
    /// Laid out like the moves, but four numbers wide: the values turn about y by 0, 90 and 180
    /// degrees. Tangents are plain changes per second of the four components, not rotations.
    /// </summary>
    private static readonly float[] SwingTurns =
    [
        0, 0, 0, 0, 0, 0, 0, 1, 0, 0.6f, 0, 0,
        0, 0.3f, 0, -0.2f, 0, 0.70710678f, 0, 0.70710678f, 0, 0.5f, 0, -0.5f,
        0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0,
    ];

    // A node "Swing" moved and turned over two seconds along cubic curves with tangents of their own at each key.
    private static GltfFile Swing()
    {
        var file = new GltfFile();
        var times = file.Floats("SCALAR", SwingTimes);
        // 27 floats make nine vectors for three times: cubic keys have three entries each, so the
        // output accessor is three times as long as the input.
        var moves = file.Floats("VEC3", SwingMoves);
        var turns = file.Floats("VEC4", SwingTurns);
        file.Root["scene"] = 0;
        file.Array("scenes").Add(new JsonObject { ["nodes"] = new JsonArray(0) });
        file.Array("nodes").Add(new JsonObject { ["name"] = "Swing" });
        file.Array("animations").Add(new JsonObject
        {
            ["name"] = "Swing",
            ["samplers"] = new JsonArray(
                new JsonObject { ["input"] = times, ["output"] = moves, ["interpolation"] = "CUBICSPLINE" },
                new JsonObject { ["input"] = times, ["output"] = turns, ["interpolation"] = "CUBICSPLINE" }),
            ["channels"] = new JsonArray(
                new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = 0, ["path"] = "translation" } },
                new JsonObject { ["sampler"] = 1, ["target"] = new JsonObject { ["node"] = 0, ["path"] = "rotation" } }),
        });
        return file;
    }

    [Fact]
    public void Cubic_keys_play_along_the_curve_that_the_file_defines()
    {
        // The buffer is inside the binary file, so the callback for other files can answer null.
        var model = ModelImporter.Import("swing.glb", Swing().AsBinary(), _ => null);
        var swing = model.Root.Transform.Find("Swing")!;

        // Takes in all three keys and places within both spans, so both the values at the keys and
        // the shape between them are tested.
        foreach (var time in (float[])[0f, 0.1f, 0.25f, 0.4f, 0.5f, 0.8f, 1.3f, 1.9f, 2f])
        {
            model.Clips[0].SampleAnimation(model.Root.Transform, time);

            // The engine's frame mirrors x: (x, y, z) becomes (-x, y, z), a turn (x, y, z, w) becomes (x, -y, -z, w).
            var at = Curve(time, 3, SwingMoves);
            var expectedPlace = new Vector3(-at[0], at[1], at[2]);
            Assert.True((expectedPlace - swing.LocalPosition).Magnitude < 1e-5f, $"at {time} s: expected {expectedPlace}, got {swing.LocalPosition}");
            var turn = Curve(time, 4, SwingTurns);
            // Blending the four components one by one does not keep the length at 1, so the result
            // is normalised before it is compared.
            var expectedTurn = Quaternion.Normalize(new Quaternion(turn[0], -turn[1], -turn[2], turn[3]));
            // A quaternion and its negative are the same turn, hence the absolute value; near 1
            // means the turns agree.
            Assert.True(MathF.Abs(Quaternion.Dot(expectedTurn, swing.LocalRotation)) > 1f - 1e-6f, $"at {time} s: expected {expectedTurn}, got {swing.LocalRotation}");
        }
    }

    /// <summary>
    /// The curve as the format defines it: between keys k and k + 1, d seconds apart, at s from 0 to 1,
    /// (2s^3 - 3s^2 + 1) v_k + (s^3 - 2s^2 + s) d b_k + (-2s^3 + 3s^2) v_k+1 + (s^3 - s^2) d a_k+1, where a is a key's tangent
    /// in and b its tangent out.
    /// </summary>
    private static float[] Curve(float time, int width, float[] keys)
    {
        // At 0.5 seconds the second span is chosen with s = 0, which gives the middle key's value
        // just as the end of the first span would.
        var k = time < SwingTimes[1] ? 0 : 1;
        var d = SwingTimes[k + 1] - SwingTimes[k];
        var s = Math.Clamp((time - SwingTimes[k]) / d, 0f, 1f);
        // Part 0 is the tangent in, 1 the value and 2 the tangent out. Part(1, 2, 0) at width 3
        // reads index (3 + 2) x 3 = 15, the 3 in the middle key of SwingMoves.
        float Part(int key, int part, int lane) => keys[(((key * 3) + part) * width) + lane];
        var result = new float[width];
        for (var lane = 0; lane < width; lane++)
        {
            // For the x of the move at 0.25 seconds, d = 0.5 and s = 0.5: 0.5 x 0 + 0.125 x 0.5 x
            // 2 + 0.5 x 1 - 0.125 x 0.5 x -1 = 0.6875, which the caller mirrors to -0.6875.
            result[lane] = (((2 * s * s * s) - (3 * s * s) + 1) * Part(k, 1, lane))
                + (((s * s * s) - (2 * s * s) + s) * d * Part(k, 2, lane))
                + (((-2 * s * s * s) + (3 * s * s)) * Part(k + 1, 1, lane))
                + (((s * s * s) - (s * s)) * d * Part(k + 1, 0, lane));
        }
        return result;
    }

    [Fact]
    public void A_clip_that_moves_one_of_two_nodes_of_one_name_is_named_with_the_node_in_a_warning()
    {
        var file = new GltfFile();
        var times = file.Floats("SCALAR", 0f, 1f);
        var moves = file.Floats("VEC3", 0, 0, 0, 0, 1, 0);
        file.Root["scene"] = 0;
        file.Array("scenes").Add(new JsonObject { ["nodes"] = new JsonArray(0) });
        var nodes = file.Array("nodes");
        nodes.Add(new JsonObject { ["name"] = "Cart", ["children"] = new JsonArray(1, 2) });
        nodes.Add(new JsonObject { ["name"] = "Wheel", ["translation"] = new JsonArray(-1, 0, 0) });
        nodes.Add(new JsonObject { ["name"] = "Wheel", ["translation"] = new JsonArray(1, 0, 0) });
        // The channel points at node 2, the second wheel, by index. The path "Cart/Wheel" fits
        // both wheels, so it cannot tell them apart.
        file.Array("animations").Add(new JsonObject
        {
            ["name"] = "Hop",
            ["samplers"] = new JsonArray(new JsonObject { ["input"] = times, ["output"] = moves }),
            ["channels"] = new JsonArray(new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = 2, ["path"] = "translation" } }),
        });

        ModelImporter.Import("cart.glb", file.AsBinary(), _ => null);

        // Exactly one warning is allowed, and it has to name the file, the node's path and the
        // clip.
        var warning = Assert.Single(Logged, m => m.Level == LogLevel.Warning).Text;
        Assert.Contains("cart.glb", warning);
        Assert.Contains("Cart/Wheel", warning);
        Assert.Contains("Hop", warning);
    }

    [Fact]
    public void A_skin_that_names_its_joints_in_the_early_layout_is_drawn_unskinned_with_a_warning()
    {
        var file = new GltfFile();
        var positions = file.Floats("VEC3", 0, 0, 0, 1, 0, 0, 0, 1, 0);
        var joints = file.Shorts("VEC4", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        // Every vertex hangs fully on joint 0, so the mesh data is complete for skinning and only
        // the skin itself lacks its joints.
        var weights = file.Floats("VEC4", 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0);
        var indices = file.Shorts("SCALAR", 0, 1, 2);
        file.Root["scene"] = 0;
        file.Array("scenes").Add(new JsonObject { ["nodes"] = new JsonArray(0, 1) });
        file.Array("nodes").Add(new JsonObject { ["name"] = "Figure", ["mesh"] = 0, ["skin"] = 0 });
        file.Array("nodes").Add(new JsonObject { ["name"] = "Hips", ["jointName"] = "Hips" });
        // The joints are listed by name under "jointNames", and there is no "joints" array of node
        // indices.
        file.Array("skins").Add(new JsonObject { ["name"] = "Rig", ["jointNames"] = new JsonArray("Hips") });
        file.Array("meshes").Add(new JsonObject
        {
            ["primitives"] = new JsonArray(new JsonObject
            {
                ["attributes"] = new JsonObject { ["POSITION"] = positions, ["JOINTS_0"] = joints, ["WEIGHTS_0"] = weights },
                ["indices"] = indices,
            }),
        });

        // The name ends in .gltf while the bytes are the binary form, so the import must go by the
        // content and not by the ending.
        var model = ModelImporter.Import("figure.gltf", file.AsBinary(), _ => null);

        var warning = Assert.Single(Logged, m => m.Level == LogLevel.Warning).Text;
        Assert.Contains("figure.gltf", warning);
        Assert.Contains("\"Rig\"", warning);
        Assert.Contains("jointNames", warning);
        var figure = model.Root.Transform.Find("Figure")!.SceneObject;
        // The mesh is kept and drawn by a plain renderer; only the skinning is dropped.
        Assert.Null(figure.GetComponent<SkinnedMeshRenderer>());
        Assert.NotNull(figure.GetComponent<MeshRenderer>());
    }
}
