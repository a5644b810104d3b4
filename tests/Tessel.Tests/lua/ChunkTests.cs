/*
 * Checks how ChunkAPI finds, decodes, loads and runs Lua chunks, using script files written into a
 * temporary directory. The constructor points the static ChunkAPI.LuaROOT at that directory, each
 * test that needs files puts them there with Write, and a LuaScripts state then loads them by
 * name. Dispose puts the former root back. LuaROOT is shared by the whole process, so a test that
 * changes it must not overlap with another that loads chunks.
 */
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.Lua;

public sealed class ChunkTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("chunks").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the former root.
    /// </summary>
    readonly string previousRoot = ChunkAPI.LuaROOT;

    public ChunkTests() => ChunkAPI.LuaROOT = root;

    public void Dispose()
    {
        // Restored before the delete, so that a delete that throws cannot leave LuaROOT pointing
        // at this directory.
        ChunkAPI.LuaROOT = previousRoot;
        Directory.Delete(root, recursive: true);
    }

    void Write(string name, byte[] bytes)
    {
        var path = Path.Combine(root, name);
        // WriteAllBytes does not create folders, and names such as "a/b/c.lua" need them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    void Write(string name, string text) => Write(name, System.Text.Encoding.UTF8.GetBytes(text));

    [Theory]
    [InlineData("a.b.c", "return 1")]
    [InlineData("a/b.LUA", "return 2")]
    [InlineData("a/b/c.lua", "return 1")]
    public void Names_are_normalised_before_loading(string name, string text)
    {
        // The two files differ in text, so the loaded text tells which one a name reached: "a.b.c"
        // must become a/b/c.lua, while in "a/b.LUA" the ending is an extension and not a further
        // path part.
        Write("a/b/c.lua", "return 1");
        Write("a/b.lua", "return 2");
        using var s = new LuaScripts();
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(ChunkAPI.LoadBytes(s.L, name)!));
    }

    [Fact]
    public void A_byte_order_mark_is_dropped_and_short_files_stay()
    {
        Write("bom.lua", [0xEF, 0xBB, 0xBF, (byte)'x']);
        // These are the first two of the three mark bytes, too few to be a mark, so they must come
        // back unchanged.
        Write("two.lua", [0xEF, 0xBB]);
        Write("empty.lua", []);
        using var s = new LuaScripts();
        Assert.Equal("x"u8.ToArray(), ChunkAPI.LoadBytes(s.L, "bom"));
        Assert.Equal(new byte[] { 0xEF, 0xBB }, ChunkAPI.LoadBytes(s.L, "two"));
        Assert.Empty(ChunkAPI.LoadBytes(s.L, "empty")!);
        Assert.Equal(root, ChunkAPI.GetFilePath(""));
    }

    [Fact]
    public void Package_paths_separate_configuration_from_scripts()
    {
        Assert.Equal("lua/config/config%name", ChunkAPI.PackagedAssetPath("config/name"));
        // The configuration folder is chosen by the leading text "config", not by a whole path
        // part, so "configuration" goes there too. In each name the slashes become "%", which
        // leaves one flat file name.
        Assert.Equal("lua/config/configuration", ChunkAPI.PackagedAssetPath("configuration"));
        Assert.Equal("lua/script/framework%ui%window", ChunkAPI.PackagedAssetPath("framework/ui/window"));
    }

    [Fact]
    public void A_packaged_chunk_is_deciphered_then_decompressed()
    {
        var source = System.Text.Encoding.UTF8.GetBytes("return 'packed'");
        var packed = CLZF2.DllCompress(source);
        // Encrypt works in place on the compressed bytes. FromPackage has to undo the two steps in
        // reverse, deciphering first, because the decompressor cannot read ciphered data.
        CLZF2.Encrypt(packed, packed.Length);
        Assert.Equal(source, ChunkAPI.FromPackage(packed));
    }

    [Fact]
    public void DoFile_leaves_the_results_and_passes_the_chunk_its_name()
    {
        Write("mod.lua", "return {name = ...}");
        using var s = new LuaScripts();
        // The return value is the number of results left on the stack. The chunk stores its "..."
        // argument in the table, which shows that it was given "mod".
        Assert.Equal(1, ChunkAPI.DoFile(s.L, "mod"));
        Assert.Equal("mod", TableAPI.GetString(s.L, -1, "name", null));
        lua_settop(s.L, 0);
        // A missing file is no error here: it gives zero results and leaves the stack empty.
        Assert.Equal(0, ChunkAPI.DoFile(s.L, "missing"));
        Assert.Equal(0, lua_gettop(s.L));
    }

    [Fact]
    public void Failing_chunks_throw_from_the_program_and_raise_in_scripts()
    {
        Write("broken.lua", "return +");
        Write("failing.lua", "error('at run')");
        using var s = new LuaScripts();
        // "broken" fails when compiled and "failing" when run; both must surface as a LuaException
        // and leave nothing on the stack.
        Assert.Throws<LuaException>(() => ChunkAPI.DoFile(s.L, "broken"));
        Assert.Contains("at run", Assert.Throws<LuaException>(() => ChunkAPI.DoFile(s.L, "failing")).Message);
        Assert.Equal(0, lua_gettop(s.L));
        Assert.Contains("at run", s.Error("dofile('failing')"));
        Assert.Contains("no such chunk", s.Error("loadfile('missing')"));
        // select('#') counts values, so "0" means that dofile returned nothing at all; a returned
        // nil would count as 1.
        Assert.Equal("0", s.Run("return select('#', dofile('missing'))"));
    }

    [Fact]
    public void Require_finds_scripts_by_slash_names_and_built_ins_by_both_names()
    {
        Write("game/voice.lua", "return {loaded = true}");
        using var s = new LuaScripts();
        Assert.Equal("true", s.Run("return tostring(require('game/voice').loaded)"));
        // Tables without __eq compare by identity, so this holds only if both names give the same
        // module table.
        Assert.Equal("true", s.Run("return tostring(require('libsystem') == require('libsystem.cs'))"));
    }

    [Fact]
    public void lsetmetatable_takes_a_table_or_nil_and_refuses_anything_else()
    {
        using var s = new LuaScripts();
        Assert.Equal("true nil", s.Run("local t = setmetatable({}, {}) local r = lsetmetatable(t, nil) return tostring(r == t) .. ' ' .. tostring(getmetatable(t))"));
        Assert.Contains("bad argument", s.Error("lsetmetatable({}, 5)"));
        // A left-out second argument is refused, although an explicit nil is accepted and removes
        // the metatable.
        Assert.Contains("bad argument", s.Error("lsetmetatable({})"));
        Assert.Equal("table", s.Run("return type(lgetmetatable('OstraEngine.Vector3'))"));
    }

    [Fact]
    public void RefChunk_raises_a_failing_chunk_and_stores_nothing()
    {
        using var s = new LuaScripts();
        Assert.Throws<LuaException>(() => ChunkAPI.RefChunk(s.L, "return +"));
        // With a key given, the result would be stored in the registry under that key; the check
        // below shows that a failed run leaves the key unset.
        Assert.Throws<LuaException>(() => ChunkAPI.RefChunk(s.L, "failed_key", "error('no')"));
        Assert.Equal(0, lua_gettop(s.L));
        Assert.Equal("nil", s.Run("return tostring(debug.getregistry().failed_key)"));
        // Of several results the last one is kept, so the reference yields 'last' and not 1.
        var reference = ChunkAPI.RefChunk(s.L, "return 1, 'last'");
        LuaExt.GetRef(s.L, reference);
        Assert.Equal("last", LuaExt.ToString(s.L, -1));
    }
}
