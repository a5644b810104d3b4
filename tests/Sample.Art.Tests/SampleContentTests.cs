/*
 * Packs the sample's content into a temporary folder and checks the result, then checks the scene
 * files and window layouts as they lie in the repository. The packing test alone writes to disk;
 * xunit builds a new instance for each test case, so the folder is not shared, and Dispose removes
 * it with whatever was packed. The other tests find their sources through Root, which climbs from
 * the test binaries. FramedNodes flattens the window trees into rows, and the size test compares
 * those rows with the PNGs that Images.Sprites returns.
 */
using Tessel.Packer;

namespace Sample.Art.Tests;

/// <summary>The sample's content with its generated art, packed as ./play packs it: every file must pass the packer's checks.</summary>
[Collection(EngineCollection.Name)]
public sealed class SampleContentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sample-content-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_sample_packs_with_its_art_and_ships_its_start_up_and_scripts()
    {
        var content = Path.Combine(folder, "content");
        // The content has to be written before Pack runs, because the packer is given this
        // temporary folder, not the repository's, as its input.
        SampleContent.Write(Path.Combine(Root(), "sample", "content"), content);

        var output = Path.Combine(folder, "out");
        new ContentPacker(content, output, cipherSetup: 24842).Pack();

        foreach (var shipped in (string[])["builtin/Launch.json", "builtin/AssetsMgr.json", "builtin/luacoding.txt", "builtin/version.txt",
            "AssetBundles/launch", "AssetBundles/ui", "AssetBundles/fmod/master", "AssetBundles/fmod/master-strings", "AssetBundles/lua/script",
            "AssetBundles/game", "AssetBundles/units/hero", "AssetBundles/body/hero", "AssetBundles/atlas/skin_h", "AssetBundles/filelist", "AssetBundles/md5", "stages/skirmish.json"])
        {
            Assert.True(File.Exists(Path.Combine(output, shipped)), $"{shipped} is not in the packed game");
        }
        // Dropping empty entries lets the file end in a line break and still count three lines.
        // The split is on \n alone, so a \r would stay stuck to a value, hence the check for it.
        var version = File.ReadAllText(Path.Combine(output, "builtin", "version.txt"));
        Assert.Equal(3, version.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.DoesNotContain('\r', version);
    }

    [Theory]
    [InlineData("builtin/Launch.json")]
    [InlineData("bundles/Scenes/Title/Title.scene.json")]
    [InlineData("bundles/Scenes/Skirmish/Skirmish.scene.json")]
    public void The_main_light_of_each_scene_casts_shadows(string file)
    {
        using var scene = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Root(), "sample", "content", file)));

        // Single throws on two matches as well as on none, so this also holds a scene to exactly
        // one object tagged MainLight. Objects without a tag are passed over.
        var sun = scene.RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.TryGetProperty("tag", out var tag) && tag.GetString() == "MainLight");
        var light = sun.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "Light");

        Assert.True(light.GetProperty("fields").TryGetProperty("shadows", out var shadows), $"the main light of {file} casts no shadows");
        Assert.Contains(shadows.GetString(), (string[])["Hard", "Soft"]);
    }

    /// <summary>Every node of every window whose picture is one of the rounded frames, with the node's size.</summary>
    private static IEnumerable<(string Where, string Frame, int Width, int Height)> FramedNodes()
    {
        // Goes depth first and yields a node before its children. The path starts as the file's
        // name and grows by a node's name per level, so the root WNDCamp of WNDCamp.json gives
        // "WNDCamp/WNDCamp" and its child Bag "WNDCamp/WNDCamp/Bag".
        static IEnumerable<(string, string, int, int)> Walk(System.Text.Json.JsonElement node, string path)
        {
            path += "/" + node.GetProperty("name").GetString();
            int w = 0, h = 0;
            string? frame = null;
            // A node without components falls back to a default enumerator, which is empty, so the
            // loop is skipped.
            foreach (var c in node.TryGetProperty("components", out var cs) ? cs.EnumerateArray() : default)
            {
                if (!c.TryGetProperty("fields", out var f))
                    continue;
                // Size and picture may sit on different components in either order, so both are
                // gathered over the whole list before the node is yielded. A framed node with no
                // sizeDelta stays 0x0 and then fails the size test.
                if (f.TryGetProperty("sizeDelta", out var size))
                    (w, h) = (size[0].GetInt32(), size[1].GetInt32());
                // The folder is cut off to match the sprites' names: "Atlas/Common/panel" becomes
                // "panel".
                if (f.TryGetProperty("texture", out var t) && t.GetProperty("asset").GetString() is { } asset
                    && (asset.StartsWith("Atlas/Common/panel", StringComparison.Ordinal) || asset.StartsWith("Atlas/Common/field", StringComparison.Ordinal)))
                    frame = asset["Atlas/Common/".Length..];
            }
            if (frame is not null)
                yield return (path, frame, w, h);
            foreach (var child in node.TryGetProperty("children", out var cs2) ? cs2.EnumerateArray() : default)
            {
                foreach (var found in Walk(child, path))
                    yield return found;
            }
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root(), "sample", "content", "bundles", "UI"), "*.json"))
        {
            // Material files also match *.json, but must not be walked as windows.
            if (file.EndsWith(".material.json", StringComparison.Ordinal))
                continue;
            // The document stays open while the iterator is being read. What is yielded is strings
            // and numbers, which outlive it.
            using var window = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var found in Walk(window.RootElement, Path.GetFileNameWithoutExtension(file)))
                yield return found;
        }
    }

    [Fact]
    public void The_windows_frames_are_drawn_at_the_sizes_they_are_shown_so_their_rims_stay_sharp()
    {
        var sprites = Images.Sprites().ToDictionary(s => s.Name, s => s.Png);
        var framed = FramedNodes().ToList();
        // Guards against an empty pass: if the walk found nothing, the loop below would succeed
        // without checking anything.
        Assert.Contains(framed, f => f.Where == "WNDCamp/WNDCamp/Bag");
        foreach (var (where, frame, width, height) in framed)
        {
            Assert.True(sprites.TryGetValue(frame, out var png), $"{where} shows {frame}, which is not drawn");
            // A PNG tells its size in the header's first chunk, big-endian after the signature and the chunk's head.
            var size = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            // Eight bytes of signature, four of length and four of type come before the width at
            // 16; the height follows at 20.
            Assert.True(size == (width, height), $"{where} is {width}x{height} but its frame {frame} is drawn {size.Item1}x{size.Item2}");
        }
    }

    private static string Root()
    {
        // Climbs until a folder holds Tessel.slnx. Parent is null above the drive's root, which
        // ends the loop and leads to the exception.
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        while (at is not null && !File.Exists(Path.Combine(at.FullName, "Tessel.slnx")))
            at = at.Parent;
        return at?.FullName ?? throw new InvalidOperationException("the repository's root is not above the test's folder");
    }
}
