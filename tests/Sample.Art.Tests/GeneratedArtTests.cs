/*
 * Builds the sample's art in memory and checks models, pictures, sounds and controllers through
 * the engine's own readers. Files holds the generated bytes by path and is shared by the tests,
 * while the constructor boots the engine anew for each one and Dispose resets it. Models pass
 * through Import, after which the tests inspect meshes, skeletons and clips. One test also
 * compares the controllers with the skills in the sample's script data, and another builds the art
 * again to compare the bytes.
 */
using OstraEngine;

namespace Sample.Art.Tests;

/// <summary>
/// The generated art read back the way the game reads it: models through the engine's importer, waves and the sound
/// bank through the engine's readers, pictures as textures.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GeneratedArtTests : IDisposable
{
    /// <summary>
    /// Generated on first use and then kept, since xUnit makes a new instance of the class for each
    /// test. Two files with the same path would make ToDictionary throw.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> Files =
        new(() => Catalog.Files().ToDictionary(f => f.Path, f => f.Bytes));

    private readonly string folder = Directory.CreateTempSubdirectory("sample-art-test-").FullName;

    public GeneratedArtTests()
    {
        // Each test gets a freshly booted engine with silent devices and a clock that is moved by
        // hand, and its data goes below the temporary folder.
        Engine.Boot(EngineDevices.Silent(new StoragePaths(Path.Combine(folder, "data"), folder), new ManualClock()), new EngineSettings());
        Log.WritesToStandardError = false;
    }

    public void Dispose()
    {
        // The engine and the log setting are static, so both are put back for whatever runs next,
        // before the folder goes.
        Engine.Reset();
        Log.WritesToStandardError = true;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Gives the importer the bare file name and the bytes from memory. The callback answers null
    /// whatever it is asked for.
    /// </summary>
    private static ImportedModel Import(string path) => ModelImporter.Import(Path.GetFileName(path), Files.Value[path], _ => null);

    [Fact]
    public void Every_model_imports_with_one_sub_mesh_per_mesh_and_faces_that_face_out()
    {
        // The skeleton of dressed views alone has no mesh: its parts bring their own.
        foreach (var path in Files.Value.Keys.Where(p => p.EndsWith(".glb", StringComparison.Ordinal) && p != "Game/HumanRig.glb"))
        {
            var model = Import(path);
            Assert.NotEmpty(model.Meshes);
            Assert.All(model.Meshes, mesh => Assert.Equal(1, mesh.SubMeshCount));
            Assert.All(model.Meshes, mesh => Assert.True(mesh.VertexCount > 0, path));
        }

        // Faces that lie on the outside of a crate's bounds must point out, and be wound the way the engine works
        // normals out, in the engine's mirrored frame.
        var crate = Import("Models/Env/Crate.glb").Meshes[0];
        var (min, max) = (crate.Bounds.Min, crate.Bounds.Max);
        var triangles = crate.GetTriangles(0);
        var outside = 0;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (crate.Vertices[triangles[i]], crate.Vertices[triangles[i + 1]], crate.Vertices[triangles[i + 2]]);
            // A triangle counts as outside when all three corners lie within 1e-4 of one bounding
            // plane. The sign is the outward direction: on the lower x plane a normal of -1 times
            // -1 gives 1, which passes.
            for (var axis = 0; axis < 3; axis++)
            {
                foreach (var (plane, sign) in (ReadOnlySpan<(float, float)>)[(min[axis], -1f), (max[axis], 1f)])
                {
                    if (MathF.Abs(a[axis] - plane) > 1e-4f || MathF.Abs(b[axis] - plane) > 1e-4f || MathF.Abs(c[axis] - plane) > 1e-4f)
                        continue;
                    outside++;
                    Assert.True(crate.Normals[triangles[i]][axis] * sign > 0.99f, $"face {i / 3} of the crate faces in");
                    // The cross product of two edges follows the winding of the corners, so this
                    // can fail even where the stored normal is right.
                    Assert.True(Vector3.Cross(b - a, c - a)[axis] * sign > 0f, $"face {i / 3} of the crate is wound the wrong way");
                }
            }
        }
        // Without a minimum, a crate with no triangle on its bounds would pass with nothing
        // checked.
        Assert.True(outside >= 10, $"only {outside} faces on the crate's outside");

        // The ground lies where the map is, x and z from 0 to 64, facing up.
        var ground = Import("Models/Env/Ground.glb").Meshes[0];
        Assert.Equal((0f, 64f, 0f, 64f), (ground.Bounds.Min.X, ground.Bounds.Max.X, ground.Bounds.Min.Z, ground.Bounds.Max.Z));
        // The corners of the first triangle, whose winding stands for the whole ground.
        var cell = ground.GetTriangles(0)[..3].Select(i => ground.Vertices[i]).ToArray();
        Assert.True(Vector3.Cross(cell[1] - cell[0], cell[2] - cell[0]).Y > 0f, "the ground faces down");
    }

    [Fact]
    public void The_hero_is_skinned_to_its_skeleton_and_its_clips_move_every_bone_and_keep_its_size()
    {
        var model = Import("Units/Hero/HeroModel.glb");
        var root = model.Root.Transform;
        var renderer = root.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = renderer.SharedMesh!;
        Assert.Equal(root.Find("Hips"), renderer.RootBone);
        Assert.Equal(mesh.BindPoses.Length, renderer.Bones.Length);
        Assert.NotNull(root.Find("Hips/Spine/Chest/UpperArm_R/LowerArm_R/Hand_R/Prop_R"));
        Assert.Equal(["idle", "walk", "run", "sneak", "swing", "aim", "shoot", "reload", "pick", "hurt", "ride", "dead", "dead1", "dead2", "dead3"],
            model.Clips.Select(c => c.Name));

        // At rest every bone undoes its bind pose, so the skinned mesh stands where it was modelled.
        for (var i = 0; i < renderer.Bones.Length; i++)
        {
            // Must run before any clip is sampled, as sampling moves these same bones out of their
            // rest pose. A matrix that changes nothing leaves the chosen point where it is.
            var rest = renderer.Bones[i]!.LocalToWorldMatrix * mesh.BindPoses[i];
            Assert.True(Near(rest.MultiplyPoint3x4(new Vector3(0.3f, 1.2f, -0.4f)), new Vector3(0.3f, 1.2f, -0.4f)), renderer.Bones[i]!.SceneObject.Name);
        }

        var bones = renderer.Bones.Select(b => b!.SceneObject.Name).ToList();
        foreach (var clip in model.Clips)
        {
            // Takes the bone name from the end of the track's path, so "Hips/Spine" gives "Spine".
            var scaled = clip.Tracks.Where(t => t.Scale.Count > 0).Select(t => t.Path.Split('/')[^1]).ToHashSet();
            // The first argument is the set that must be contained: each bone needs scale keys in
            // each clip, while further scaled nodes are allowed.
            Assert.Superset(bones.ToHashSet(), scaled);
        }

        // The dressing parts share the skeleton and together hold every face of the whole figure.
        var parts = Figures.Parts.Keys.Select(p => Import($"{p}/Hero/Hero_{p}.glb")).ToList();
        Assert.All(parts, p => Assert.Empty(p.Clips));
        // Single also demands that a part has exactly one mesh. A face left out of the parts or
        // held twice would change the sum.
        Assert.Equal(mesh.VertexCount, parts.Sum(p => p.Meshes.Single().VertexCount));
        // The order of the bones is compared as well as their names, because skin weights refer to
        // bones by index.
        Assert.All(parts, p => Assert.Equal(bones, p.Root.GetComponentInChildren<SkinnedMeshRenderer>()!.Bones.Select(b => b!.SceneObject.Name)));

        // The skeleton that dressed views combine their parts onto has the same joints, places and clips.
        var skeleton = Import("Game/HumanRig.glb");
        foreach (var bone in renderer.Bones)
        {
            // The two models have separate transforms, so the joint is looked up in the other one
            // by its path of names.
            var path = string.Join("/", PathBelow(bone!, root));
            Assert.Equal(bone!.LocalPosition, skeleton.Root.Transform.Find(path)!.LocalPosition);
        }
        Assert.Equal(model.Clips.Select(c => c.Name), skeleton.Clips.Select(c => c.Name));

        // A quarter into the walk the left leg is ahead (+z), and the figure lies low at the end of a fall.
        var foot = root.Find("Hips/Thigh_L/Shin_L/Foot_L")!;
        // Read before sampling, which writes the pose straight into these transforms.
        var restZ = foot.Position.Z;
        model.Clips.Single(c => c.Name == "walk").SampleAnimation(root, 0.25f);
        Assert.True(foot.Position.Z > restZ + 0.1f, $"the left foot is at z {foot.Position.Z}");
        var dead = model.Clips.Single(c => c.Name == "dead");
        // Poses the figure at the very end of the clip, where the head must be below 0.5.
        dead.SampleAnimation(root, dead.Length);
        Assert.True(root.Find("Hips/Spine/Chest/Neck/Head")!.Position.Y < 0.5f);
    }

    [Fact]
    public void Pictures_waves_and_the_bank_read_as_the_game_reads_them()
    {
        foreach (var (path, bytes) in Files.Value.Where(f => f.Key.EndsWith(".png", StringComparison.Ordinal)))
            Assert.True(new Texture2D(1, 1).LoadImage(bytes), path);
        var waves = Files.Value.Where(f => f.Key.StartsWith("Sounds/", StringComparison.Ordinal)).ToList();
        Assert.All(waves, w => Assert.True(WavFile.Read(w.Key, w.Value).Length > 0.02f, w.Key));

        var bank = SoundBank.Read(Files.Value["FMOD/Master/Master.bank"], "Master.bank");
        Assert.Equal(["bus:/BGM", "bus:/SFX", "bus:/UI"], bank.Buses);
        Assert.Contains(bank.Events, e => e.Path == "snapshot:/Indoor" && e.IsSnapshot);
        Assert.Contains(bank.Events, e => e.Path == "event:/UI/Click");
        // The name passed in is only "strings", so the expected name has to come from the bank's
        // own bytes.
        Assert.Equal("Master.strings", SoundBank.Read(Files.Value["FMOD/Master-Strings/Master.strings.bank"], "strings").Name);
    }

    [Theory]
    [InlineData("slash", "Game/Human.controller.json")]
    [InlineData("shot", "Game/Human.controller.json")]
    [InlineData("raider slash", "Units/Raider/Raider.controller.json")]
    [InlineData("bite", "Units/Dog/Dog.controller.json")]
    public void The_motion_of_each_skill_of_the_sample_is_a_state_of_the_controller_that_plays_it(string skill, string controller)
    {
        // Climbs from the folder of the test binaries to the one holding the solution file, so the
        // test has to run from somewhere below it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Tessel.slnx")))
            root = root.Parent!;
        var data = File.ReadAllText(Path.Combine(root.FullName, "sample", "content", "scripts", "game", "data.lua"));
        // Matches a skill with a number, this name, a second number and a list of exactly one
        // motion, such as skill(3, "slash", 1.5, { "swing" }), and captures the motion. A list of
        // two does not match.
        var found = System.Text.RegularExpressions.Regex.Match(data, $"skill\\(\\d+, \"{skill}\", [\\d.]+, \\{{ \"(\\w+)\" \\}}");
        var states = new List<string>();
        // Walks the whole JSON tree and gathers the names of objects held directly by a "states"
        // key. Arrays hand the flag on to their items, while objects set it anew for each key. In
        // {"states": [{"name": "walk", "motion": {"name": "x"}}]} it takes walk and not x.
        void Collect(System.Text.Json.Nodes.JsonNode? node, bool isState)
        {
            if (node is System.Text.Json.Nodes.JsonArray array)
                foreach (var item in array)
                    Collect(item, isState);
            else if (node is System.Text.Json.Nodes.JsonObject obj)
            {
                if (isState && obj["name"]?.GetValue<string>() is { } name)
                    states.Add(name);
                foreach (var (key, value) in obj)
                    Collect(value, key == "states");
            }
        }
        Collect(System.Text.Json.Nodes.JsonNode.Parse(Files.Value[controller]), false);

        Assert.True(found.Success, $"no skill \"{skill}\" with one motion in the sample's data");
        Assert.Contains(found.Groups[1].Value, states);
    }

    [Fact]
    public void The_same_sources_give_the_same_bytes()
    {
        // Calls the generator again instead of using Files, which would only compare the kept
        // bytes with themselves.
        var again = Catalog.Files().ToDictionary(f => f.Path, f => f.Bytes);
        // Comparing the paths first means the lookup by key on the next line cannot miss.
        Assert.Equal(Files.Value.Keys.Order(), again.Keys.Order());
        Assert.All(again, f => Assert.True(f.Value.AsSpan().SequenceEqual(Files.Value[f.Key]), f.Key));
    }

    /// <summary>
    /// Climbs from the node and puts each name in front, giving the path from the top down without
    /// the root's own name. The node must lie below the root, or the climb runs out of parents. For
    /// the root itself the result is empty.
    /// </summary>
    private static IEnumerable<string> PathBelow(Transform node, Transform root)
    {
        var names = new List<string>();
        for (var at = node; at != root; at = at.Parent!)
            names.Insert(0, at.SceneObject.Name);
        return names;
    }

    private static bool Near(Vector3 a, Vector3 b) => (a - b).Magnitude < 1e-4f;
}

/// <summary>
/// Keeps these tests from running beside others, as they boot and reset one static engine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time.
    /// </summary>
    public const string Name = "Engine";
}
