/*
 * Checks the file functions of libcsharpio from Lua and compares their return values with what is
 * really on disk. The constructor loads the module and the scratch folder's path into Lua globals,
 * which every later chunk uses. The return conventions differ between functions, and these tests
 * pin them down.
 */
using Tessel.Tests.Lua;

namespace Tessel.Tests.LuaApi.LibCSharpIO;

public sealed class LibCSharpIOTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("io").FullName;
    readonly LuaScripts s = new();

    /// <summary>
    /// The long brackets keep backslashes in the path literal.
    /// </summary>
    public LibCSharpIOTests() => s.Run($"io_lib = require 'libcsharpio' dir = [[{folder}]]");

    public void Dispose()
    {
        s.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    string? Run(string chunk) => s.Run(chunk);

    string PathOf(string name) => Path.Combine(folder, name);

    [Fact]
    public void Files_are_written_read_and_deleted()
    {
        // A missing file gives no value at all, which select tells apart from a returned nil, and
        // nothing is logged.
        Assert.Equal("0", Run("return select('#', io_lib.ReadAllText(dir .. '/missing.txt'))"));
        Assert.Equal("", s.Logged);
        Assert.Equal("true", Run("return tostring(io_lib.WriteAllText(dir .. '/a.txt', 'héllo'))"));
        Assert.Equal("héllo"u8.ToArray(), File.ReadAllBytes(PathOf("a.txt")));
        Assert.Equal("héllo", Run("return io_lib.ReadAllText(dir .. '/a.txt')"));
        Assert.Equal("true", Run("return tostring(io_lib.DeleteFile(dir .. '/a.txt'))"));
        // Deleting a file that is already gone still counts as success.
        Assert.Equal("true", Run("return tostring(io_lib.DeleteFile(dir .. '/a.txt'))"));
    }

    [Fact]
    public void A_missing_folder_fails_once_and_CreateDir_mends_it()
    {
        // WriteAllText does not create the parent folder: it returns false and logs the path.
        Assert.Equal("false", Run("return tostring(io_lib.WriteAllText(dir .. '/new/a.txt', 'x'))"));
        Assert.Contains("new", s.Logged);
        Run("io_lib.CreateDir(dir .. '/new')");
        Assert.Equal("true", Run("return tostring(io_lib.WriteAllText(dir .. '/new/a.txt', 'x'))"));
        Assert.Equal("true", Run("return tostring(io_lib.DeleteDir(dir .. '/new'))"));
        Assert.False(Directory.Exists(PathOf("new")));
        // Unlike DeleteFile, DeleteDir returns false for a missing target and logs it.
        Assert.Equal("false", Run("return tostring(io_lib.DeleteDir(dir .. '/new'))"));
        Assert.Contains("DeleteDir ", s.Logged);
    }

    [Fact]
    public void MoveFile_keeps_or_replaces_the_destination_as_asked()
    {
        File.WriteAllText(PathOf("src.txt"), "source");
        File.WriteAllText(PathOf("dst.txt"), "destination");
        // A missing source gives true and leaves the destination alone.
        Assert.Equal("true", Run("return tostring(io_lib.MoveFile(dir .. '/none.txt', dir .. '/dst.txt'))"));
        // Without the third argument an existing destination is kept, and the call returns no
        // value instead of false.
        Assert.Equal("0", Run("return select('#', io_lib.MoveFile(dir .. '/src.txt', dir .. '/dst.txt'))"));
        Assert.Equal("destination", File.ReadAllText(PathOf("dst.txt")));
        // Moving a file onto itself must not delete it as the destination to be replaced.
        Assert.Equal("true", Run("return tostring(io_lib.MoveFile(dir .. '/dst.txt', dir .. '/dst.txt', true))"));
        Assert.Equal("destination", File.ReadAllText(PathOf("dst.txt")));
        Assert.Equal("true", Run("return tostring(io_lib.MoveFile(dir .. '/src.txt', dir .. '/dst.txt', true))"));
        Assert.Equal("source", File.ReadAllText(PathOf("dst.txt")));
        Assert.False(File.Exists(PathOf("src.txt")));
        // Here missing parent folders are created, unlike in WriteAllText.
        Assert.Equal("true", Run("return tostring(io_lib.MoveFile(dir .. '/dst.txt', dir .. '/deep/er/moved.txt'))"));
        Assert.Equal("source", File.ReadAllText(PathOf("deep/er/moved.txt")));
    }
}
