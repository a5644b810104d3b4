/*
 * Builds a small glTF model in memory, so that importer tests need no asset files. Arm first
 * writes the number arrays, keeping the index each call returns, and then adds the JSON objects
 * that refer to them. Objects refer to each other by position in their arrays, so the order of the
 * Add calls matters: the nodes are 0 Arm, 1 Shoulder, 2 Elbow and 3 Marker. ImportArm runs the
 * result through ModelImporter.
 */
using System.Text.Json.Nodes;

namespace OstraEngine.Tests;

/// <summary>
/// A skinned two-bone arm as a modelling tool would export it, in the file's right-handed frame: a strip of six
/// vertices up the y axis (the bottom four on "Shoulder", the top two on "Elbow", the middle two shared half and half),
/// a textured material, a plain triangle "Marker" placed apart, and two clips: "Bend" turns the elbow 90 degrees about
/// +z over one second, "Jump" steps the shoulder to (1, 3, 0) at one second.
/// </summary>
internal static class TestModels
{
    public static GltfFile Arm()
    {
        var file = new GltfFile();
        // Vertices come in pairs at heights 0, 1 and 2, the even one at x = 0 and the odd one at x
        // = 0.1.
        var positions = file.Floats("VEC3", 0, 0, 0, 0.1f, 0, 0, 0, 1, 0, 0.1f, 1, 0, 0, 2, 0, 0.1f, 2, 0);
        var normals = file.Floats("VEC3", 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1);
        var uvs = file.Floats("VEC2", 0, 0, 1, 0, 0, 0.5f, 1, 0.5f, 0, 1, 1, 1);
        // Four joint numbers per vertex. They count within the skin's joint list, not among the
        // nodes: 0 is Shoulder and 1 is Elbow. Unused slots are 0 and have no weight.
        var joints = file.Shorts("VEC4", 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0);
        // Each vertex's four weights add up to 1 and pair up with its joint numbers above.
        var weights = file.Floats("VEC4", 1, 0, 0, 0, 1, 0, 0, 0, 0.5f, 0.5f, 0, 0, 0.5f, 0.5f, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0);
        // Four triangles, two per section of the strip, wound counter-clockwise seen from +z to
        // agree with the normals.
        var strip = file.Shorts("SCALAR", 0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4);
        // Matrices are written column by column, so a translation is in the last four numbers. The
        // first is the identity for Shoulder; the second moves by -1 in y, undoing Elbow's height.
        var inverseBinds = file.Floats("MAT4", 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, -1, 0, 1);
        var markerPositions = file.Floats("VEC3", 0, 0, 0, 1, 0, 0, 0, 1, 0);
        var markerIndices = file.Shorts("SCALAR", 0, 1, 2);
        // Key times in seconds, shared by both clips.
        var times = file.Floats("SCALAR", 0, 1);
        // Quaternions as x, y, z, w: no turn, then 90 degrees about +z, where sine and cosine of
        // the half angle are both the root of 0.5.
        var turns = file.Floats("VEC4", 0, 0, 0, 1, 0, 0, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f));
        var steps = file.Floats("VEC3", 0, 0, 0, 1, 3, 0);

        file.Root["scene"] = 0;
        // The scene lists only top nodes. Elbow, node 2, is left out because it belongs to
        // Shoulder.
        file.Array("scenes").Add(new JsonObject { ["nodes"] = new JsonArray(0, 1, 3) });
        var nodes = file.Array("nodes");
        nodes.Add(new JsonObject { ["name"] = "Arm", ["mesh"] = 0, ["skin"] = 0 });
        nodes.Add(new JsonObject { ["name"] = "Shoulder", ["children"] = new JsonArray(2) });
        // The translation is relative to Shoulder, which stands at the origin, so the elbow is at
        // (0, 1, 0).
        nodes.Add(new JsonObject { ["name"] = "Elbow", ["translation"] = new JsonArray(0, 1, 0) });
        nodes.Add(new JsonObject
        {
            ["name"] = "Marker",
            ["mesh"] = 1,
            ["translation"] = new JsonArray(1, 2, 3),
            ["rotation"] = new JsonArray(0, MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)),
        });
        // Joints and inverse bind matrices pair up by order; changing one list means changing the
        // other, and the vertices' joint numbers too.
        file.Array("skins").Add(new JsonObject { ["joints"] = new JsonArray(1, 2), ["inverseBindMatrices"] = inverseBinds });
        file.Array("meshes").Add(new JsonObject
        {
            ["name"] = "ArmMesh",
            ["primitives"] = new JsonArray(new JsonObject
            {
                ["attributes"] = new JsonObject
                {
                    ["POSITION"] = positions,
                    ["NORMAL"] = normals,
                    ["TEXCOORD_0"] = uvs,
                    ["JOINTS_0"] = joints,
                    ["WEIGHTS_0"] = weights,
                },
                ["indices"] = strip,
                ["material"] = 0,
            }),
        });
        // The marker has neither normals nor a material, so the importer has to work out the
        // normals from the triangle.
        file.Array("meshes").Add(new JsonObject
        {
            ["name"] = "MarkerMesh",
            ["primitives"] = new JsonArray(new JsonObject
            {
                ["attributes"] = new JsonObject { ["POSITION"] = markerPositions },
                ["indices"] = markerIndices,
            }),
        });
        file.Array("materials").Add(new JsonObject
        {
            ["name"] = "Skin",
            ["pbrMetallicRoughness"] = new JsonObject
            {
                ["baseColorFactor"] = new JsonArray(1, 0.5f, 0.25f, 1),
                ["baseColorTexture"] = new JsonObject { ["index"] = 0 },
            },
        });
        // The material names texture 0, which names image 0, which names the file the resolver is
        // asked for.
        file.Array("textures").Add(new JsonObject { ["source"] = 0 });
        file.Array("images").Add(new JsonObject { ["uri"] = "skin.png" });
        file.Array("animations").Add(new JsonObject
        {
            ["name"] = "Bend",
            ["samplers"] = new JsonArray(new JsonObject { ["input"] = times, ["output"] = turns, ["interpolation"] = "LINEAR" }),
            ["channels"] = new JsonArray(new JsonObject
            {
                ["sampler"] = 0,
                ["target"] = new JsonObject { ["node"] = 2, ["path"] = "rotation" },
            }),
        });
        // Both clips have the same times, but STEP holds a value where LINEAR blends. Node 1 is
        // Shoulder.
        file.Array("animations").Add(new JsonObject
        {
            ["name"] = "Jump",
            ["samplers"] = new JsonArray(new JsonObject { ["input"] = times, ["output"] = steps, ["interpolation"] = "STEP" }),
            ["channels"] = new JsonArray(new JsonObject
            {
                ["sampler"] = 0,
                ["target"] = new JsonObject { ["node"] = 1, ["path"] = "translation" },
            }),
        });
        return file;
    }

    /// <summary>A one-pixel PNG of one colour, for the arm's "skin.png".</summary>
    public static byte[] SolidPng(Color32 color) => Texture2D.Solid(color, "skin").EncodeToPng();

    /// <summary>The arm in text form, with its buffer and image resolved by name.</summary>
    public static ImportedModel ImportArm(Color32 textureColor)
    {
        var (text, buffer) = Arm().AsText("arm.bin");
        var png = SolidPng(textureColor);
        // Other names resolve to null, the answer for a resource that can't be found.
        return ModelImporter.Import("arm.gltf", text, uri => uri switch { "arm.bin" => buffer, "skin.png" => png, _ => null });
    }
}
