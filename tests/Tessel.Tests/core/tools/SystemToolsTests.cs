/*
 * Checks the path and folder helpers, partly on plain strings and partly on real files. xUnit
 * builds a new instance of the class for each test case, so every case gets its own temporary
 * `sandbox`, and `Dispose` deletes it with whatever the case left inside. The path cases work on
 * text alone and touch no files.
 */
namespace Tessel.Tests.Core.Tools;

public sealed class SystemToolsTests : IDisposable
{
    private readonly string sandbox = Directory.CreateTempSubdirectory("tessel-tools-").FullName;

    public void Dispose() => Directory.Delete(sandbox, recursive: true);

    /// <summary>
    /// The slash itself is dropped, so "/root" has nothing before its only slash and gives the same
    /// empty result as null or a bare file name.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("file.txt", "")]
    [InlineData("a/b/c.txt", "a/b")]
    [InlineData("/root", "")]
    public void GetDirPath_is_the_part_before_the_last_slash(string? path, string expected)
    {
        Assert.Equal(expected, SystemTools.GetDirPath(path));
    }

    /// <summary>
    /// Only the last dot counts, wherever it stands: "ui.v2/main" loses "v2/main" too and becomes
    /// "ui".
    /// </summary>
    [Theory]
    [InlineData("ui/main.prefab", "ui/main")]
    [InlineData("ui.v2/main", "ui")]
    [InlineData("a.b.c", "a.b")]
    [InlineData("plain", "plain")]
    public void TrimPathExtension_cuts_at_the_last_dot_even_in_a_folder(string path, string expected)
    {
        Assert.Equal(expected, SystemTools.TrimPathExtension(path));
    }

    [Fact]
    public void NeedDirectory_makes_missing_parents_and_ignores_the_empty_and_current_folder()
    {
        var deep = Path.Combine(sandbox, "a", "b", "c");

        SystemTools.NeedDirectory(deep);
        // The second call meets a folder that already exists and must not throw.
        SystemTools.NeedDirectory(deep);
        SystemTools.NeedDirectory("");
        SystemTools.NeedDirectory(".");

        Assert.True(Directory.Exists(deep));
    }

    [Fact]
    public void CopyDirectory_copies_matching_files_of_every_folder_except_those_filtered_out()
    {
        var source = Path.Combine(sandbox, "src");
        Directory.CreateDirectory(Path.Combine(source, "sub"));
        File.WriteAllText(Path.Combine(source, "a.lua"), "a");
        File.WriteAllText(Path.Combine(source, "b.txt"), "b");
        File.WriteAllText(Path.Combine(source, "sub", "c.lua"), "c");
        File.WriteAllText(Path.Combine(source, "sub", "skip.lua"), "s");
        var target = Path.Combine(sandbox, "out");
        Directory.CreateDirectory(target);
        // An older file of the same name shows that the copy overwrites: it must read "a"
        // afterwards, not "old".
        File.WriteAllText(Path.Combine(target, "a.lua"), "old");

        SystemTools.CopyDirectory(source, target, "*.lua", path => path.EndsWith("skip.lua", StringComparison.Ordinal));

        // The order in which `GetFiles` returns paths is not guaranteed, so they are sorted before
        // the comparison.
        var copied = Directory.GetFiles(target, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(target, path)).Order(StringComparer.Ordinal);
        Assert.Equal(["a.lua", Path.Combine("sub", "c.lua")], copied);
        Assert.Equal("a", File.ReadAllText(Path.Combine(target, "a.lua")));
    }

    [Fact]
    public void ToString_of_null_is_empty()
    {
        Assert.Equal("", SystemTools.ToString(null));
        Assert.Equal("12", SystemTools.ToString(12));
    }
}
