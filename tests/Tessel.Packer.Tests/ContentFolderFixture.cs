/*
 * Gives each packer test a small content folder on disk, a way to change it, and helpers to pack
 * it and read the result back. The constructor writes the sources under Root/content; Pack sends
 * them to Root/build/game unless told otherwise, and Packed and Files read what came out. Tests
 * derive from the class, add or spoil files with Put, then call Pack. Dispose resets the engine,
 * whose state is static, and deletes the whole tree.
 */
using System.Text;
using OstraEngine;

namespace Tessel.Packer.Tests;

/// <summary>A small real content folder in a temporary folder, and a place under it to pack into.</summary>
[Collection(PackerCollection.Name)]
public abstract class ContentFolderFixture : IDisposable
{
    protected ContentFolderFixture()
    {
        Root = Directory.CreateTempSubdirectory("tessel-packer-").FullName;
        Content = Path.Combine(Root, "content");
        Output = Path.Combine(Root, "build", "game");
        // The version, layer and tag here are relied on by the tests: they expect "3.1" in the
        // file list and boot the engine with the same layer 5 and tag "Enemy".
        Put("game.json", """{ "productName": "Test", "version": "3.1", "layers": { "5": "UI" }, "tags": ["Enemy"] }""");
        Put("builtin/AssetsMgr.json", """{ "name": "AssetsMgr" }""");
        Put("builtin/version.txt", "3.1\n");
        Put("shipped/packs/res.pak", "package");
        Put("scripts/framework/main.lua", "print('hello')\n");
        Put("scripts/framework/ui/window.lua", "return { open = true }\n");
        Put("scripts/config/items.lua", "return { sword = 3 }\n");
        Put("bundles/Launch/UIROOT.json", """{ "name": "UIROOT", "layer": "UI", "children": [ { "name": "Canvas" } ] }""");
        Put("bundles/Launch/notes.txt", "note");
        Put("bundles/Launch/bundle.json", """{ "main": "UIROOT" }""");
        Put("bundles/Scenes/Town.scene.json", """{ "objects": [ { "name": "Well", "tag": "Enemy" } ] }""");
        Put("bundles/Units/Hero/Hero.json", """{ "name": "Hero" }""");
        Put("bundles/Units/Hero/bundle.json", """{ "remote": true }""");
    }

    protected string Root { get; }

    protected string Content { get; }

    protected string Output { get; }

    protected void Put(string relative, string text) => Put(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders and replaces a file that is already there, so a test can overwrite
    /// one of the constructor's files as easily as add one.
    /// </summary>
    protected void Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The cipher set-up of 77 must be the number the script test deciphers with. Each call makes a
    /// new packer, so whatever a second pack knows of the first it has read from disk.
    /// </summary>
    protected PackReport Pack(string? output = null, List<string>? progress = null) =>
        new ContentPacker(Content, output ?? Output, cipherSetup: 77, progress is null ? null : progress.Add).Pack();

    protected byte[] Packed(string relative) => File.ReadAllBytes(Path.Combine(Output, relative));

    /// <summary>Every file under a folder, by relative path, with its bytes.</summary>
    protected static SortedDictionary<string, byte[]> Files(string folder) => new(
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(file => Path.GetRelativePath(folder, file).Replace('\\', '/'), File.ReadAllBytes),
        StringComparer.Ordinal);

    public void Dispose()
    {
        Engine.Reset();
        Directory.Delete(Root, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Tests in this collection share the static engine, so they must not run beside other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PackerCollection
{
    public const string Name = "Packer";
}
