/*
 * Checks bundles from opening to unloading, using zips built in memory and written to the test's
 * folder. A test opens such a file with Bundle.Open, or with Bundle.OpenAsync and a Step for each
 * frame, then loads assets by name and type and reads failures from Errors. Bad archives or
 * manifests must fail at the open, whereas an asset that does not decode fails only at its own
 * load. Open bundles are found by name through Bundle's static members, so a name must be unloaded
 * before it can open again. Models with their animation clips, and damaged archives, have classes
 * of their own.
 */
using System.IO.Compression;
using System.Text;

namespace OstraEngine.Tests;

public sealed class BundleTests : ContentTest
{
    /// <summary>
    /// Each "file" here must match an entry name in Launch, since a listed file that is missing
    /// makes the whole open fail. "main" is the asset that an empty name loads.
    /// </summary>
    private const string LaunchManifest = """
        { "name": "launch", "main": "UIROOT", "assets": [
            { "name": "UIROOT", "kind": "template", "file": "UIROOT.json" },
            { "name": "notes", "kind": "text", "file": "notes.txt" },
            { "name": "icon", "kind": "texture", "file": "icon.png" },
            { "name": "beep", "kind": "sound", "file": "beep.wav" },
            { "name": "sfx", "kind": "soundbank", "file": "sfx.bank" } ] }
        """;

    /// <summary>
    /// Builds the zip anew on each call, so a caller may cut or change the bytes. The sound bank's
    /// three bytes need no valid format, because they are only read back raw.
    /// </summary>
    private static byte[] Launch() => BundleFiles.Zip(
        ("bundle.json", BundleFiles.Text(LaunchManifest)),
        ("UIROOT.json", BundleFiles.Text("""{ "name": "UIROOT", "children": [ { "name": "Canvas", "components": [ { "type": "UILabel", "fields": { "text": "Hi" } } ] } ] }""")),
        ("notes.txt", BundleFiles.Text("abc")),
        ("icon.png", Icon()),
        ("beep.wav", BundleFiles.Wave(0, 16384, -16384)),
        ("sfx.bank", [1, 2, 3]));

    /// <summary>
    /// Two pixels of different colours, red then blue, so that a swapped order or a wrong sprite
    /// rectangle shows. The PNG comes from the engine's own encoder, which makes loading it a round
    /// trip.
    /// </summary>
    private static byte[] Icon()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixels32([new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)]);
        return texture.EncodeToPng();
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Steps at most 100 frames, so a request that never ends fails the assertion instead of
    /// hanging the run. The result is null when the open failed, in spite of the return type; the
    /// tests of bad data rely on that.
    /// </summary>
    private Bundle OpenOverFrames(string path)
    {
        var request = Bundle.OpenAsync(path);
        for (var frame = 0; frame < 100 && !request.IsDone; frame++)
            Step();
        Assert.True(request.IsDone);
        return request.Bundle!;
    }

    [Fact]
    public void Assets_load_by_name_and_type_through_the_decoder_of_their_kind()
    {
        var bundle = OpenOverFrames(Write("launch", Launch()));

        // The empty name resolves to the manifest's "main", here UIROOT. Asking for it by its own
        // name below must give the same object, not a second decoded copy.
        var root = Assert.IsType<SceneObject>(bundle.LoadAsset(""));
        Assert.True(root.IsTemplate);
        Assert.Equal("Hi", root.Transform.Find("Canvas")!.GetComponent<UILabel>()!.text);
        Assert.Same(root, bundle.LoadAsset<SceneObject>("UIROOT"));
        // A name that exists but whose kind does not give the type asked for ends like an unknown
        // name: null, with no exception.
        Assert.Null(bundle.LoadAsset<Texture2D>("UIROOT"));
        Assert.Null(bundle.LoadAsset("missing"));

        var icon = bundle.LoadAsset<Texture2D>("icon")!;
        Assert.Equal((2, 1), (icon.Width, icon.Height));
        Assert.Equal(new Color32(0, 0, 255, 255), icon.GetPixels32()[1]);
        var beep = bundle.LoadAsset<AudioClip>("beep")!;
        Assert.Equal((3, 1, 8000), (beep.Samples, beep.Channels, beep.Frequency));
        // A sound bank has no decoder that changes it: it arrives as a TextAsset with the entry's
        // bytes as they were.
        Assert.Equal([1, 2, 3], bundle.LoadAsset<TextAsset>("sfx")!.Bytes);
    }

    [Fact]
    public void A_text_asset_gives_a_fresh_copy_of_its_bytes_each_time()
    {
        var bundle = Bundle.Open(Write("launch", Launch()))!;
        var notes = bundle.LoadAsset<TextAsset>("notes")!;

        // Writes into two arrays taken from the asset. If Bytes handed out its own storage, the
        // load below would read "XYc" instead of "abc".
        notes.Bytes[0] = (byte)'X';
        var first = notes.Bytes;
        first[1] = (byte)'Y';

        Assert.Equal("abc", Encoding.UTF8.GetString(bundle.LoadAsset<TextAsset>("notes")!.Bytes));
    }

    [Fact]
    public void An_open_reports_progress_over_frames_and_holds_no_lock_on_the_file()
    {
        // More than two of Bundle.ReadSlice, and stored uncompressed by BundleFiles.Zip, so the
        // open is still under way after the first Step. The fixed seed gives the same bytes on
        // each run.
        var big = new byte[(Bundle.ReadSlice * 2) + 1000];
        new System.Random(5).NextBytes(big);
        var path = Write("big", BundleFiles.Zip(
            ("bundle.json", BundleFiles.Text("""{ "name": "big", "assets": [ { "name": "blob", "kind": "text", "file": "blob.bin" } ] }""")),
            ("blob.bin", big)));
        var request = Bundle.OpenAsync(path);
        var progress = new List<float>();
        Step();
        progress.Add(request.Progress);
        Assert.False(request.IsDone);
        // Moves the file away while it is being read, puts three other bytes at its path and
        // deletes the moved one. The blob compared at the end must still be the first file's, so
        // the request may neither block these steps nor go back to the path for its data.
        File.Move(path, path + ".old");
        File.WriteAllBytes(path, [1, 2, 3]);
        File.Delete(path + ".old");

        // With one value noted already, this takes at most nine more frames. A request that hangs
        // leaves the loop and fails on the final progress of 1.
        while (!request.IsDone && progress.Count < 10)
        {
            Step();
            progress.Add(request.Progress);
        }

        // The list equals its sorted self only if progress never fell from one frame to the next.
        Assert.Equal(progress.Order(), progress);
        Assert.True(progress[0] is > 0 and < 1);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(big, request.Bundle!.LoadAsset<TextAsset>("blob")!.Bytes);
        File.Delete(path);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Each row breaks one stage of opening: reading the zip, finding and parsing the manifest, its
    /// name, the files it lists and its main asset. The text only labels the row, and the bytes are
    /// built when the test calls the function.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> BadBundles => new()
    {
        { "not a zip", () => BundleFiles.Text("hello") },
        { "empty", () => [] },
        { "cut in half", () => Launch()[..(Launch().Length / 2)] },
        { "no manifest", () => BundleFiles.Zip(("UIROOT.json", BundleFiles.Text("{}"))) },
        { "manifest not JSON", () => BundleFiles.Zip(("bundle.json", BundleFiles.Text("{ \"name\": "))) },
        { "manifest without a name", () => BundleFiles.Zip(("bundle.json", BundleFiles.Text("""{ "name": null }"""))) },
        { "listed file missing", () => BundleFiles.Zip(("bundle.json", BundleFiles.Text("""{ "name": "x", "assets": [ { "name": "a", "kind": "text", "file": "a.txt" } ] }"""))) },
        { "main not listed", () => BundleFiles.Zip(("bundle.json", BundleFiles.Text("""{ "name": "x", "main": "a" }"""))) },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void Bad_data_opens_as_null_with_the_reason_logged(string what, Func<byte[]> bytes)
    {
        var path = Write("bad", bytes());

        // The same file goes through both ways of opening, so exactly two errors are expected, one
        // from each. Neither attempt may leave an entry in Bundle.Loaded.
        Assert.Null(Bundle.Open(path));
        Assert.Null(OpenOverFrames(path));

        Assert.Equal(2, Errors.Count(error => error.StartsWith($"The bundle {path} cannot be", StringComparison.Ordinal)));
        Assert.Empty(Bundle.Loaded);
        Assert.NotNull(what);
    }

    [Fact]
    public void A_missing_file_opens_as_null()
    {
        Assert.Null(OpenOverFrames(Path.Combine(Folder, "nowhere")));
        Assert.Contains(Errors, error => error.StartsWith("The bundle", StringComparison.Ordinal) && error.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void An_atlas_cuts_named_sprites_from_a_texture_of_its_bundle_and_a_texture_asked_for_as_a_sprite_is_whole()
    {
        // The atlas names its texture by asset name, "icon", not by file name. Its rectangles are
        // x, y, width and height in pixels, so "blue" at [1, 0, 1, 1] is the right half of the 2 x
        // 1 icon.
        var bundle = Bundle.Open(Write("ui", BundleFiles.Zip(
            ("bundle.json", BundleFiles.Text("""{ "name": "ui", "assets": [ { "name": "icon", "kind": "texture", "file": "icon.png" }, { "name": "Icons", "kind": "atlas", "file": "Icons.atlas.json" } ] }""")),
            ("icon.png", Icon()),
            ("Icons.atlas.json", BundleFiles.Text("""{ "texture": "icon", "sprites": [ { "name": "red", "rect": [0, 0, 1, 1] }, { "name": "blue", "rect": [1, 0, 1, 1], "border": [0, 0, 0, 0], "pivot": [0, 0] } ] }""")))))!;

        var atlas = bundle.LoadAsset<SpriteAtlas>("Icons")!;
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), atlas.GetSprite("red")!.Rect);
        Assert.Equal((new Rect(1f, 0f, 1f, 1f), Vector2.Zero), (atlas.GetSprite("blue")!.Rect, atlas.GetSprite("blue")!.Pivot));
        // A texture asked for as a Sprite gives one that covers all of it, and the same one the
        // next time. An atlas holds many sprites and is none itself, so that request gives null.
        var whole = bundle.LoadAsset<Sprite>("icon")!;
        Assert.Equal(new Rect(0f, 0f, 2f, 1f), whole.Rect);
        Assert.Same(whole, bundle.LoadAsset<Sprite>("icon"));
        Assert.Null(bundle.LoadAsset<Sprite>("Icons"));
    }

    /// <summary>
    /// In order: no texture named, a texture the bundle lacks, a rectangle of two numbers, a
    /// rectangle with a string in it, and JSON that breaks off. The last two check only that the
    /// message holds the bundle name and file, not how the parser words its complaint.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": [] }""", "names its \"texture\"")]
    [InlineData("""{ "texture": "gone" }""", "no texture \"gone\"")]
    [InlineData("""{ "texture": "icon", "sprites": [ { "name": "a", "rect": [0, 0] } ] }""", "expected 4 numbers")]
    [InlineData("""{ "texture": "icon", "sprites": [ { "name": "a", "rect": ["x", 0, 1, 1] } ] }""", "ui/Bad.atlas.json")]
    [InlineData("""{ "texture": "icon", """, "ui/Bad.atlas.json")]
    public void A_malformed_atlas_loads_as_null_with_the_reason_logged(string json, string reason)
    {
        // The open succeeds in spite of the bad atlas, because its content is first parsed by
        // LoadAsset.
        var bundle = Bundle.Open(Write("ui", BundleFiles.Zip(
            ("bundle.json", BundleFiles.Text("""{ "name": "ui", "assets": [ { "name": "icon", "kind": "texture", "file": "icon.png" }, { "name": "Bad", "kind": "atlas", "file": "Bad.atlas.json" } ] }""")),
            ("icon.png", Icon()),
            ("Bad.atlas.json", BundleFiles.Text(json)))))!;

        Assert.Null(bundle.LoadAsset<SpriteAtlas>("Bad"));
        Step();
        Assert.Contains(Errors, error => error.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void An_asset_whose_data_does_not_decode_loads_as_null_and_the_others_still_load()
    {
        // Two of the three entries are bad in content only: bytes that are no PNG, and a template
        // with a field that UILabel lacks. The archive and manifest are sound, so the bundle opens
        // and each failure stays with its own asset.
        var bundle = Bundle.Open(Write("x", BundleFiles.Zip(
            ("bundle.json", BundleFiles.Text("""{ "name": "x", "assets": [ { "name": "a", "kind": "texture", "file": "a.png" }, { "name": "b", "kind": "template", "file": "b.json" }, { "name": "c", "kind": "text", "file": "c.txt" } ] }""")),
            ("a.png", [1, 2, 3]),
            ("b.json", BundleFiles.Text("""{ "components": [ { "type": "UILabel", "fields": { "txet": 1 } } ] }""")),
            ("c.txt", BundleFiles.Text("fine")))))!;

        Assert.Null(bundle.LoadAsset("a"));
        Assert.Null(bundle.LoadAsset("b"));
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("c")!.Text);
        Step();
        // Messages start from the bundle's name and the entry's file name, as in "x/a.png", not
        // from the asset's name "a".
        Assert.Contains(Errors, error => error.Contains("x/a.png: not a PNG image", StringComparison.Ordinal));
        Assert.Contains(Errors, error => error.Contains("x/b.json: UILabel has no field \"txet\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundle_of_that_name_cannot_open_twice()
    {
        var first = Bundle.Open(Write("launch", Launch()));

        // The second file has another path but the same "name" in its manifest, and it is the name
        // that counts. It opens below once the first bundle is unloaded.
        Assert.Null(Bundle.Open(Write("launch-copy", Launch())));
        Assert.Same(first, Bundle.FindOpen("launch"));

        first!.Unload(false);
        Assert.NotNull(Bundle.Open(Path.Combine(Folder, "launch-copy")));
    }

    [Fact]
    public void An_asynchronous_load_ends_in_a_later_frame_and_one_pending_at_the_unload_ends_with_null()
    {
        var bundle = Bundle.Open(Write("launch", Launch()))!;
        var text = bundle.LoadAssetAsync<TextAsset>("notes");
        var all = bundle.LoadAllAssetsAsync(typeof(SceneObject));
        // Even a small asset does not finish inside the call that asks for it. One Step then ends
        // both requests.
        Assert.False(text.IsDone);

        Step();

        Assert.True(text.IsDone);
        Assert.Equal("abc", ((TextAsset)text.Asset!).Text);
        // The type filters the assets: of the five in the manifest, only the template is a
        // SceneObject.
        Assert.Equal(["UIROOT"], all.AllAssets.Select(asset => asset.Name));

        // Left unfinished on purpose, with no Step before the unload. Unload itself must end the
        // request with a null asset, and the later Step must not raise Completed a second time.
        var pending = bundle.LoadAssetAsync<Texture2D>("icon");
        var ended = 0;
        pending.Completed += _ => ended++;
        bundle.Unload(destroyLoadedObjects: false);

        Assert.True(pending.IsDone);
        Assert.Null(pending.Asset);
        Step();
        Assert.Equal(1, ended);
        // After the unload an asynchronous load has no asset to give, and a direct load returns
        // null rather than throwing.
        Assert.Null(bundle.LoadAssetAsync<TextAsset>("notes").Asset);
        Assert.Null(bundle.LoadAsset("notes"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_destroys_the_loaded_assets_or_leaves_them_usable(bool destroy)
    {
        var bundle = Bundle.Open(Write("launch", Launch()))!;
        var icon = bundle.LoadAsset<Texture2D>("icon")!;
        var root = bundle.LoadAsset<SceneObject>("UIROOT")!;

        bundle.Unload(destroy);
        Step();

        // An engine object converts to false once it is destroyed, though the C# reference is
        // still not null. That is why the cast is tested here and not the reference.
        Assert.Equal(!destroy, (bool)icon);
        Assert.Equal(!destroy, (bool)root);
        Assert.False(bundle.IsLoaded);
        Assert.Empty(Bundle.Loaded);
        if (!destroy)
            Assert.Equal(2, icon.Width);
    }

    [Fact]
    public void The_scene_manager_finds_scenes_in_open_bundles_only()
    {
        var bundle = Bundle.Open(Write("scenes", BundleFiles.Zip(
            ("bundle.json", BundleFiles.Text("""{ "name": "scenes", "scenes": [ { "name": "Town", "file": "Town.scene.json" } ] }""")),
            ("Town.scene.json", BundleFiles.Text("""{ "objects": [ { "name": "Well", "tag": "Enemy" } ] }""")))))!;
        // A bundle that lists only scenes counts as a scene bundle, and its scenes do not appear
        // among its assets.
        Assert.True(bundle.IsSceneBundle);
        Assert.Empty(bundle.LoadAllAssets());

        var load = SceneManager.LoadSceneAsync("Town");
        Step();
        Assert.False(load.Failed);
        Assert.Equal("Enemy", SceneObject.Find("Well")!.Tag);

        // Unloading takes the scene's name out of reach. The new request is still returned, and
        // reports the failure through Failed after a Step.
        bundle.Unload(false);
        var again = SceneManager.LoadSceneAsync("Town");
        Step();
        Assert.True(again.Failed);
    }
}

/// <summary>
/// Covers a model whose data is spread over several entries, and a controller that takes its motion
/// from that model.
/// </summary>
public sealed class BundleModelTests : ContentTest
{
    [Fact]
    public void A_model_loads_with_the_files_beside_it_and_gives_its_clips_to_a_controller_of_the_bundle()
    {
        // The buffer name given to AsText has to be the entry name used in the zip below. Neither
        // arm.bin nor skin.png is listed in the manifest; they are only packed beside the model.
        var (text, buffer) = TestModels.Arm().AsText("arm.bin");
        var path = Path.Combine(Folder, "units");
        File.WriteAllBytes(path, BundleFiles.Zip(
            ("bundle.json", BundleFiles.Text("""
                { "name": "units/arm", "main": "arm", "assets": [
                    { "name": "arm", "kind": "model", "file": "arm.gltf" },
                    { "name": "arm", "kind": "controller", "file": "arm.controller.json" } ] }
                """)),
            ("arm.gltf", text),
            ("arm.bin", buffer),
            ("skin.png", TestModels.SolidPng(new Color32(10, 20, 30, 255))),
            ("arm.controller.json", BundleFiles.Text("""{ "layers": [ { "name": "Base", "states": [ { "name": "bend", "motion": "Bend" } ] } ] }"""))));
        var bundle = Bundle.Open(path)!;

        // Loaded before the model on purpose: "Bend" is a clip of the model, so the controller
        // must get it without an earlier load of the model. Both assets are named "arm", and the
        // type asked for picks between them.
        var controller = bundle.LoadAsset<AnimatorController>("arm")!;
        var model = bundle.LoadAsset<SceneObject>("")!;

        Assert.Equal(["Bend"], controller.AnimationClips.Select(clip => clip.Name));
        Assert.NotNull(model.Transform.Find("Shoulder/Elbow"));
        // Kept from before the unload, to show that a clip reached only through the controller is
        // destroyed along with the assets.
        var clip = controller.AnimationClips[0];
        bundle.Unload(destroyLoadedObjects: true);
        Step();
        Assert.False(clip);
        Assert.False(model);
    }
}

/// <summary>
/// Damages the middle of an archive and expects the open itself to fail, with a message that names
/// the damaged entry.
/// </summary>
public sealed class DamagedBundleTests : ContentTest
{
    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void A_bundle_with_damage_in_an_entry_is_found_when_it_opens_and_reported_with_the_entry(CompressionLevel level)
    {
        // Damage in an asset that nobody loads yet is found all the same: every entry's checksum is checked.
        var random = new System.Random(7);
        // Some 11 KB of random digits, which stay several KB when compressed. This entry therefore
        // fills most of the archive, and its middle lies inside u.txt at either compression level.
        var text = string.Concat(Enumerable.Range(0, 3000).Select(_ => random.Next(1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + " "));
        var bytes = Zip(level,
            ("bundle.json", BundleFiles.Text("""{ "name": "x", "assets": [ { "name": "t", "kind": "text", "file": "t.txt" }, { "name": "u", "kind": "text", "file": "u.txt" } ] }""")),
            ("t.txt", BundleFiles.Text("fine")),
            ("u.txt", BundleFiles.Text(text)));
        // XOR with a value that is not zero changes each of the 256 bytes it touches, so no byte
        // can stay as it was by chance.
        for (var i = 0; i < 256; i++)
            bytes[bytes.Length / 2 + i] ^= 0x5A;
        var path = Path.Combine(Folder, "x");
        File.WriteAllBytes(path, bytes);

        Assert.Null(Bundle.Open(path));

        Step();
        Assert.StartsWith($"The bundle {path} cannot be opened: u.txt is damaged: ", Assert.Single(Errors));
    }

    /// <summary>
    /// Does the work of BundleFiles.Zip with a level the caller chooses, as damage must be found in
    /// stored and in compressed data alike.
    /// </summary>
    private static byte[] Zip(CompressionLevel level, params (string Name, byte[] Bytes)[] entries)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name, level).Open();
                stream.Write(bytes);
            }
        }
        return output.ToArray();
    }
}
