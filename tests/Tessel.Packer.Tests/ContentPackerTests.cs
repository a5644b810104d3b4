/*
 * Checks the packer from end to end: it packs the fixture's folder, then looks at the files
 * written, or opens them with the engine as a game would. One group covers what a pack holds, such
 * as bundles, shaders, settings assets, scripts, the file list and the version text. Another
 * covers repeated packs: the same bytes for the same input, only the changed parts made again, and
 * damaged output repaired. The last covers refused input, where the message must name the file and
 * the earlier pack must survive. Tests that boot the engine do so after packing, and the fixture's
 * Dispose resets it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using OstraEngine;

namespace Tessel.Packer.Tests;

public sealed class ContentPackerTests : ContentFolderFixture
{
    [Fact]
    public void A_packed_folder_holds_the_plain_files_the_bundles_and_the_script_packages()
    {
        Pack();

        // Keys come in ordinal order, so "." sorts before capitals and capitals before small
        // letters. The list also shows the mapping: bundle names become lower case, what lies
        // under shipped/ moves to the top, and Units/Hero goes under remote/ because its
        // bundle.json says so.
        Assert.Equal(
            [".packed", "AssetBundles/filelist", "AssetBundles/launch", "AssetBundles/lua/config", "AssetBundles/lua/script",
             "AssetBundles/md5", "AssetBundles/scenes", "builtin/AssetsMgr.json", "builtin/version.txt", "game.json",
             "packs/res.pak", "remote/units/hero"],
            Files(Output).Keys);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Content, "shipped/packs/res.pak")), Packed("packs/res.pak"));
    }

    [Fact]
    public void Packed_bundles_open_in_the_engine_with_their_assets_and_scenes()
    {
        Pack();
        // The pack output takes the place of the game's shipped files, and the data folder is kept
        // apart from it. Tags and layers are given by hand and must match the fixture's game.json.
        Engine.Boot(EngineDevices.Silent(new StoragePaths(Path.Combine(Root, "data"), Output), new ManualClock()),
            new EngineSettings { Tags = ["Enemy"], Layers = new Dictionary<int, string> { [5] = "UI" } });

        var launch = OstraEngine.Bundle.Open(Path.Combine(Output, "AssetBundles/launch"))!;
        Assert.Equal("launch", launch.Name);
        var root = launch.LoadAsset<SceneObject>("")!;
        // The source names the layer "UI"; it comes back as the number 5.
        Assert.Equal(("UIROOT", 5), (root.Name, root.Layer));
        Assert.Equal("note", launch.LoadAsset<TextAsset>("notes")!.Text);

        // The scene is loaded by name alone, so its bundle has to be open first. The load is
        // asynchronous, and one engine frame is run to carry it through before the result is
        // checked.
        OstraEngine.Bundle.Open(Path.Combine(Output, "AssetBundles/scenes"));
        var load = SceneManager.LoadSceneAsync("Town");
        Engine.RunFrame();
        Assert.False(load.Failed, load.Error);
        Assert.NotNull(SceneObject.Find("Well"));
    }

    [Fact]
    public void A_packed_shader_finds_the_files_it_includes_in_its_own_bundle()
    {
        Put("bundles/Shaders/Light.inc.glsl", "uniform float _Strength;\n");
        Put("bundles/Shaders/Glow.glsl", "#pragma ostra name FX/Glow\n#include \"Light.inc.glsl\"\n");
        Pack();
        Engine.Boot(EngineDevices.Silent(new StoragePaths(Path.Combine(Root, "data"), Output), new ManualClock()),
            new EngineSettings { Tags = ["Enemy"], Layers = new Dictionary<int, string> { [5] = "UI" } });

        OstraEngine.Bundle.Open(Path.Combine(Output, "AssetBundles/shaders"));
        var glow = Shader.Find("FX/Glow");

        Assert.NotNull(glow);
        // _Strength is declared only in the included file, so finding it on the shader proves that
        // the include was resolved from the bundle.
        Assert.True(glow!.HasProperty(Shader.PropertyToID("_Strength")));
        // The include file must not turn up as a shader of its own.
        Assert.Null(Shader.Find("Light"));
    }

    [Fact]
    public void A_settings_asset_loads_as_its_type_with_its_references_into_the_same_bundle()
    {
        // The header row names the languages and the first column holds the keys, so "hello" under
        // "cn" is "你好".
        Put("bundles/Launch/Texts.csv", "KEY,en,cn\n@LANG,English,中文\nhello,Hello,你好\n");
        Put("bundles/Launch/Localization.asset.json", """{ "type": "Localization", "fields": { "m_LocalizeText": { "asset": "Launch/Texts" } } }""");
        Pack();
        // ContentAssemblies names the assembly that holds Localization, so that the engine can
        // turn the type name in the asset into the class.
        Engine.Boot(EngineDevices.Silent(new StoragePaths(Path.Combine(Root, "data"), Output), new ManualClock()),
            new EngineSettings { Tags = ["Enemy"], Layers = new Dictionary<int, string> { [5] = "UI" }, ContentAssemblies = [typeof(Tessel.UGUI.Localization).Assembly] });

        var launch = OstraEngine.Bundle.Open(Path.Combine(Output, "AssetBundles/launch"))!;
        var table = launch.LoadAsset<Tessel.UGUI.Localization>("Localization")!;
        table.currentLang = "cn";

        Assert.Equal(("Localization", "你好", "English"), (table.Name, table.Get("hello"), table.Get("@LANG", "en")));
        // Asking for an existing asset as the wrong type gives null, not an exception.
        Assert.Null(launch.LoadAsset<SceneObject>("Localization"));
    }

    [Fact]
    public void Scripts_are_compressed_then_enciphered_under_their_chunk_names()
    {
        Pack();
        var script = OstraEngine.Bundle.Open(Path.Combine(Output, "AssetBundles/lua/script"))!;
        var config = OstraEngine.Bundle.Open(Path.Combine(Output, "AssetBundles/lua/config"))!;

        // A chunk name is the path under scripts/ without its extension and with "%" for each
        // slash. Scripts under config/ go into a package of their own.
        Assert.Equal(["framework%main", "framework%ui%window"], script.Assets.Select(asset => asset.Name));
        Assert.Equal(["config%items"], config.Assets.Select(asset => asset.Name));
        var packed = script.LoadAsset<TextAsset>("framework%ui%window")!.Bytes;
        Assert.NotEqual("return { open = true }\n"u8.ToArray(), packed);

        // The loader's way: decipher in place with the same set-up, then decompress.
        CLZF2.Decrypt(null, 77);
        // Deciphering has to come first, because the packer compressed the text before it
        // enciphered it. The call changes the array itself, so the next line reads the same
        // variable.
        CLZF2.Decrypt(packed, packed.Length);
        Assert.Equal("return { open = true }\n", Encoding.UTF8.GetString(CLZF2.DllDecompress(packed)));
    }

    [Fact]
    public void The_file_list_gives_the_version_and_each_bundle_its_size_or_download_fingerprint_and_md5_names_the_scripts()
    {
        Pack();
        using var list = JsonDocument.Parse(Packed("AssetBundles/filelist"));

        Assert.Equal("3.1", list.RootElement.GetProperty("version").GetString());
        var assets = list.RootElement.GetProperty("Assets");
        // The remote bundle is listed beside the shipped ones, under its plain name without
        // "remote/".
        Assert.Equal(["launch", "lua/config", "lua/script", "scenes", "units/hero"], assets.EnumerateObject().Select(member => member.Name));
        Assert.Equal(Packed("AssetBundles/launch").Length, assets.GetProperty("launch").GetProperty("siz").GetInt64());
        var hero = assets.GetProperty("units/hero");
        // A shipped bundle is described by its size, a remote one by a checksum and no size.
        Assert.False(hero.TryGetProperty("siz", out _));
        // This is the CRC of the whole file. It equals a fingerprint of sampled blocks only while
        // the file fits into the first block of 1024 bytes, so a much larger Hero bundle would
        // need FileList.Fingerprint here.
        Assert.Equal(CRC32.GetCRC32(Packed("remote/units/hero")), hero.GetProperty("crc").GetUInt32());

        // The order matters to the hash: script first, then config, the reverse of their order in
        // the file list.
        var scripts = Packed("AssetBundles/lua/script").Concat(Packed("AssetBundles/lua/config")).ToArray();
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(scripts)), Encoding.ASCII.GetString(Packed("AssetBundles/md5")));
    }

    [Fact]
    public void Without_a_version_text_of_its_own_the_content_gets_one_of_three_lines_that_packs_the_same_again()
    {
        File.Delete(Path.Combine(Content, "builtin/version.txt"));
        // 1700000000 seconds after the Unix epoch is 2023-11-14 22:13:20 UTC, the second line
        // expected below. A fixed time is what lets two packs agree.
        Environment.SetEnvironmentVariable("SOURCE_DATE_EPOCH", "1700000000");
        try
        {
            Pack();
            var first = Packed("builtin/version.txt");
            Pack();

            // The first line is the version from game.json, the second the time and the third the
            // packer's name.
            Assert.Equal("3.1\n2023-11-14 22:13:20\ntessel-packer\n", Encoding.UTF8.GetString(first));
            Assert.Equal(first, Packed("builtin/version.txt"));
        }
        finally
        {
            // The variable belongs to the whole process, so it is removed even when an assertion
            // fails; otherwise later tests would pack with this time.
            Environment.SetEnvironmentVariable("SOURCE_DATE_EPOCH", null);
        }
    }

    [Fact]
    public void The_fingerprint_is_the_crc_of_sampled_blocks()
    {
        // This is the known check value of CRC-32/MPEG-2, which takes the highest bit first,
        // starts from 0xFFFFFFFF and does not invert the result. The CRC used by zip would give
        // 0xCBF43926 for the same text.
        Assert.Equal(0x0376E6E7u, CRC32.GetCRC32("123456789"u8.ToArray()));
        // With no bytes to work on, the start value comes out unchanged.
        Assert.Equal(0xFFFFFFFFu, FileList.Fingerprint([]));
        var file = new byte[10_000];
        new System.Random(3).NextBytes(file);
        // Blocks of 1024 bytes, each followed by a skip of a tenth of the length.
        byte[] sampled = [.. file[0..1024], .. file[2024..3048], .. file[4048..5072], .. file[6072..7096], .. file[8096..9120]];
        // For 10,000 bytes the skip is 1000, so blocks start at 0, 2024, 4048, 6072 and 8096; the
        // next would start at 10,120, past the end. Bytes in the skipped parts do not affect the
        // fingerprint.
        Assert.Equal(CRC32.GetCRC32(sampled), FileList.Fingerprint(file));
        // Input shorter than one block is taken whole.
        Assert.Equal(CRC32.GetCRC32(file[..500]), FileList.Fingerprint(file[..500]));
    }

    [Fact]
    public void The_same_input_gives_the_same_bytes()
    {
        Pack();
        var other = Path.Combine(Root, "build", "again");
        // Changes the time of a source file but not its text, and packs into a different folder,
        // so neither file times nor the output path may leak into the packed bytes.
        File.SetLastWriteTimeUtc(Path.Combine(Content, "bundles/Launch/notes.txt"), new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc));
        Pack(other);

        var first = Files(Output);
        var second = Files(other);
        // Names are compared first, so a file missing from one side shows up as such and the
        // lookup by name in the loop cannot fail.
        Assert.Equal(first.Keys, second.Keys);
        foreach (var (name, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[name]), name);
    }

    [Fact]
    public void A_second_pack_makes_only_what_changed_and_removes_what_is_gone()
    {
        var progress = new List<string>();
        Pack(progress: progress);
        // The first pack has nothing to reuse, so each bundle and both script packages are
        // reported.
        Assert.Equal(["packing bundles/Launch (1/3)", "packing bundles/Scenes (2/3)", "packing bundles/Units/Hero (3/3)",
            "packing lua/script (2 scripts)", "packing lua/config (1 scripts)"], progress);

        progress.Clear();
        Put("bundles/Launch/notes.txt", "changed");
        Directory.Delete(Path.Combine(Content, "bundles/Scenes"), recursive: true);
        var report = Pack(progress: progress);

        // The total falls to 2 because Scenes is gone. Hero and the scripts are unchanged and give
        // no message.
        Assert.Equal(["packing bundles/Launch (1/2)"], progress);
        // The file list is written again because it records the bundles and their sizes; the md5
        // file covers only the scripts and stays as it was.
        Assert.Equal(["AssetBundles/launch", "AssetBundles/filelist"], report.Written);
        Assert.Equal(["AssetBundles/scenes"], report.Removed);
        Assert.False(File.Exists(Path.Combine(Output, "AssetBundles/scenes")));
        Assert.Contains("game.json", report.Unchanged);
    }

    [Fact]
    public void An_output_damaged_after_packing_is_made_again()
    {
        Pack();
        var good = Packed("AssetBundles/launch");
        File.WriteAllBytes(Path.Combine(Output, "AssetBundles/launch"), good[..(good.Length / 2)]);
        // The packer's own record is cut off in the middle of its JSON, so the second pack has to
        // cope with an unreadable record as well as half a bundle.
        File.WriteAllText(Path.Combine(Output, ".packed"), "{ \"format\": ");

        var report = Pack();

        Assert.Contains("AssetBundles/launch", report.Written);
        // Equal input packs to equal bytes, so the repaired bundle can be compared with the copy
        // taken before the damage.
        Assert.Equal(good, Packed("AssetBundles/launch"));
    }

    /// <summary>
    /// Each row puts one file into the otherwise good content and gives the start of the expected
    /// message. Places are line and column, counted from 1: in "{\n  \"name\": x }" the stray x is
    /// the eleventh character of the second line, hence 2:11. Rows that end in "(" or ": " leave
    /// the rest of the wording open. Clashes are judged on lower-case bundle names, so bundles/LUA
    /// collides with the scripts' "lua/script".
    /// </summary>
    [Theory]
    [InlineData("bundles/Launch/UIROOT.json", """{ "components": [ { "type": "Camera", "fields": { "txet": 1 } } ] }""", "bundles/Launch/UIROOT.json: Camera has no field \"txet\"")]
    [InlineData("bundles/Launch/UIROOT.json", """{ "name": """, "bundles/Launch/UIROOT.json:1:11: not valid JSON (")]
    [InlineData("bundles/Launch/UIROOT.json", "{\n  \"name\": x }", "bundles/Launch/UIROOT.json:2:11: not valid JSON (")]
    [InlineData("bundles/Launch/bundle.json", "{\n \"main\" \"x\" }", "bundles/Launch/bundle.json:2:9: not valid JSON (")]
    [InlineData("bundles/Launch/UIROOT.json", """{ "layer": "Water" }""", "bundles/Launch/UIROOT.json: no layer is called \"Water\"")]
    [InlineData("bundles/Scenes/Town.scene.json", """{ "roots": [] }""", "bundles/Scenes/Town.scene.json: a scene is an object with an array \"objects\"")]
    [InlineData("bundles/Scenes/logo.png", "not a picture", "bundles/Scenes: a bundle holds scenes or assets, not both")]
    [InlineData("bundles/Launch/logo.png", "not a picture", "bundles/Launch/logo.png: not a PNG image")]
    [InlineData("bundles/Launch/beep.wav", "RIFF", "bundles/Launch/beep.wav: ")]
    [InlineData("bundles/Launch/bundle.json", """{ "mian": "UIROOT" }""", "bundles/Launch/bundle.json: unknown setting \"mian\"")]
    [InlineData("bundles/Launch/bundle.json", """{ "main": "Missing" }""", "bundles/Launch/bundle.json: the main asset \"Missing\" is not in the bundle")]
    [InlineData("bundles/Launch/notes.csv", "a,b", "bundles/Launch/notes.txt: the name \"notes\" is taken by bundles/Launch/notes.csv")]
    [InlineData("bundles/Launch/Loc.asset.json", """{ "fields": {} }""", "bundles/Launch/Loc.asset.json: a settings asset names its \"type\"")]
    [InlineData("bundles/Launch/Loc.asset.json", """{ "type": "Camera" }""", "bundles/Launch/Loc.asset.json: \"Camera\" is no type of settings asset")]
    [InlineData("bundles/Launch/Loc.asset.json", """{ "type": "Localization", "fields": { "m_Text": 1 } }""", "bundles/Launch/Loc.asset.json: Localization has no field \"m_Text\"")]
    [InlineData("bundles/stray.txt", "loose", "bundles/stray.txt: a file directly in bundles/")]
    [InlineData("bundles/Lua/Script/x.txt", "mine", "bundles/Lua/Script: the bundle name \"lua/script\" is the scripts'")]
    [InlineData("bundles/Launch/Sub/x.txt", "inner", "bundles/Launch: the bundle \"launch\" would be a file where the bundle \"launch/sub\" needs a folder")]
    [InlineData("bundles/LUA/x.txt", "mine", "bundles/LUA: the bundle \"lua\" would be a file where the bundle \"lua/script\" needs a folder")]
    [InlineData("shipped/AssetBundles/launch", "fake", "shipped/AssetBundles/launch: \"AssetBundles\" is the packer's own")]
    [InlineData("game.json", "{ \"layers\": { \"x\": \"UI\" } }", "game.json: ")]
    [InlineData("bundles/Launch/Lit.glsl", "#include \"Missing.inc.glsl\"", "bundles/Launch/Lit.glsl: line 1 includes \"Missing.inc.glsl\", which is not there")]
    [InlineData("scripts/game/broken.lua", "local x = 1\nlocal = 2\n", "scripts/game/broken.lua:2: <name> expected near '='")]
    [InlineData("bundles/Launch/UIROOT.json", """{ "children": [ { "name": "Hero", "components": [ { "type": "Animator", "fields": { "Controller": { "asset": "Units/Hero/Walking" } } } ] } ] }""",
        "bundles/Launch/UIROOT.json: Animator.Controller refers to the asset \"Units/Hero/Walking\", which is missing (at Hero)")]
    [InlineData("bundles/Launch/UIROOT.json", """{ "children": [ { "name": "Hero", "model": "Units/Hero/HeroModel" } ] }""",
        "bundles/Launch/UIROOT.json: the model \"Units/Hero/HeroModel\" is missing (at Hero)")]
    [InlineData("bundles/Launch/UIROOT.json", """{ "children": [ { "name": "Flag", "position": [1, 2] } ] }""",
        "bundles/Launch/UIROOT.json: position has 3 parts, not 2 (at Flag)")]
    [InlineData("bundles/Units/Hero/Hero.controller.json", """{ "layers": [ { "name": "Base", "default": "idle", "states": [ { "name": "idle", "motion": "Idle" } ] } ] }""",
        "bundles/Units/Hero/Hero.controller.json: no clip named \"Idle\"")]
    [InlineData("bundles/Units/Hero/Hero.controller.json", "{\n  \"layers\": [ x ] }", "bundles/Units/Hero/Hero.controller.json:2:15: ")]
    [InlineData("bundles/Units/Hero/Hero.controller.json", """{ "layers": [ { "name": "Base", "default": 3 } ] }""", "bundles/Units/Hero/Hero.controller.json: ")]
    [InlineData("bundles/Launch/UIROOT.json", """{ "name": 3 }""", "bundles/Launch/UIROOT.json: name must be a text, not the number 3")]
    [InlineData("bundles/Launch/UIROOT.json", """{ "children": [ { "name": "Flag", "position": ["a", 2, 3] } ] }""", "bundles/Launch/UIROOT.json: ")]
    [InlineData("bundles/Launch/UIROOT.json", """{ "components": [ { "type": 7 } ] }""", "bundles/Launch/UIROOT.json: a component's type must be a text, not the number 7 (at UIROOT)")]
    [InlineData("bundles/Launch/Skin.material.json", """{ "properties": { "_Color": [1, "x", 1, 1] } }""", "bundles/Launch/Skin.material.json: ")]
    public void A_bad_input_fails_the_pack_with_its_file_and_place(string file, string text, string message)
    {
        // Replaces the fixture's file where the path exists, as with UIROOT.json, and otherwise
        // adds a new one.
        Put(file, text);

        // Throws accepts only PackException itself, so a raw JSON or file error that slipped
        // through would fail the row.
        var error = Assert.Throws<PackException>(() => Pack());

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_input_leaves_the_last_good_pack_in_place()
    {
        Pack();
        var before = Files(Output);
        // A lone brace is broken JSON, so the pack fails after a good output already exists.
        Put("bundles/Launch/UIROOT.json", "{");

        Assert.Throws<PackException>(() => Pack());

        Assert.Equal(before.Keys, Files(Output).Keys);
        Assert.Equal(before["AssetBundles/launch"], Packed("AssetBundles/launch"));
        // Looks through the rest of Root for files the failed run left behind, such as half-made
        // output.
        Assert.DoesNotContain(Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories),
            file => !file.StartsWith(Content, StringComparison.Ordinal) && !file.StartsWith(Output, StringComparison.Ordinal));
    }

    [Fact]
    public void An_output_folder_inside_the_content_is_refused()
    {
        // The constructor itself refuses the pair of folders, so Pack is never reached and nothing
        // is written into the sources.
        var error = Assert.Throws<PackException>(() => new ContentPacker(Content, Path.Combine(Content, "build")));
        Assert.Contains("must not hold one another", error.Message, StringComparison.Ordinal);
    }
}
