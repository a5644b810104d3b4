/*
 * Gives Lua scripts a table of file and folder functions. Each one reads its path arguments from
 * the Lua stack, makes a .NET file call and pushes the outcome; the int it returns is the number
 * of pushed values, so 0 reaches the script as nil. Report carries the common path for calls that
 * answer only true or false, and IsFileFailure decides which exceptions become a log line. Any
 * other exception leaves the function.
 */
using System.Text;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>The Lua module "libcsharpio": files and folders, every failure an error line and a false or empty result.</summary>
public static class LibCSharpIO
{
    public const string LIB_NAME = "libcsharpio.cs";

    /// <summary>
    /// Encoding.UTF8 would put a byte order mark at the start of each written file; this instance
    /// writes only the text.
    /// </summary>
    static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    static readonly LuaMethod[] Functions =
    [
        new("ReadAllText", ReadAllText), new("WriteAllText", WriteAllText), new("DeleteFile", DeleteFile),
        new("DeleteDir", DeleteDir), new("MoveFile", MoveFile), new("CreateDir", CreateDir),
    ];

    public static int OpenLib(IntPtr L)
    {
        lua_createtable(L, 0, Functions.Length);
        // The null name makes the functions go into the table created above, which stays on the
        // stack as the one return value.
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    static int ReadAllText(IntPtr L)
    {
        var path = LuaIndexChk.ChkString(L, 1);
        // A missing file returns nothing and logs nothing. One that vanishes after this test is
        // still covered, since FileNotFoundException is an IOException.
        if (!File.Exists(path))
            return 0;
        try
        {
            LuaExt.PushString(L, File.ReadAllText(path, Encoding.UTF8));
            return 1;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            LogMgr.E("{0}: {1}", failure.Message, path);
            return 0;
        }
    }

    static int WriteAllText(IntPtr L)
    {
        var path = LuaIndexChk.ChkString(L, 1);
        var text = LuaIndexChk.ChkString(L, 2);
        // An existing file is replaced whole. A missing parent folder is not created: it raises an
        // IOException, so the script gets false.
        return Report(L, () => File.WriteAllText(path, text, Utf8WithoutMark), failure => LogMgr.E("{0}: {1}", failure.Message, path));
    }

    static int DeleteFile(IntPtr L)
    {
        var path = LuaIndexChk.ChkString(L, 1);
        // File.Delete does not throw for a file that is absent, so that case also answers true; a
        // missing folder in the path answers false.
        return Report(L, () => File.Delete(path), failure => LogMgr.E("{0}: {1}", failure.Message, path));
    }

    static int DeleteDir(IntPtr L)
    {
        var path = LuaIndexChk.ChkString(L, 1);
        // Unlike DeleteFile, an absent target throws here and answers false.
        return Report(L, () => Directory.Delete(path, recursive: true), failure => LogMgr.E("DeleteDir {0}:{1}", path, failure.Message));
    }

    /// <summary>Moves a file; a missing source is nothing to move. With overwrite the destination is replaced in one
    /// step, so a failed move keeps it, and a move onto itself changes nothing.</summary>
    static int MoveFile(IntPtr L)
    {
        var source = LuaIndexChk.ChkString(L, 1);
        var destination = LuaIndexChk.ChkString(L, 2);
        var overwrite = LuaIndexOpt.OptBoolean(L, 3, false);
        if (!File.Exists(source))
        {
            lua_pushboolean(L, 1);
            return 1;
        }
        try
        {
            if (File.Exists(destination))
            {
                // A refused overwrite returns no value and no log line, so the script can tell nil
                // (refused) from false (failed).
                if (!overwrite)
                    return 0;
                // Full paths are compared so that "a/../b.txt" and "b.txt" count as the same file.
                // The comparison is case-sensitive.
                if (Path.GetFullPath(source) == Path.GetFullPath(destination))
                {
                    lua_pushboolean(L, 1);
                    return 1;
                }
            }
            else
            {
                // GetDirectoryName gives null for a root path, hence the fallback.
                SystemTools.NeedDirectory(Path.GetDirectoryName(destination) ?? "");
            }
            File.Move(source, destination, overwrite);
            lua_pushboolean(L, 1);
        }
        catch (Exception failure) when (IsFileFailure(failure))
        {
            LogMgr.E("MoveFile {0} -> {1}:{2}", source, destination, failure.Message);
            lua_pushboolean(L, 0);
        }
        return 1;
    }

    static int CreateDir(IntPtr L)
    {
        var path = LuaIndexChk.ChkString(L, 1);
        try
        {
            // The script gets no value either way; a failure shows only in the log.
            SystemTools.NeedDirectory(path);
        }
        catch (Exception failure) when (IsFileFailure(failure))
        {
            LogMgr.E("{0}: {1}", failure.Message, path);
        }
        return 0;
    }

    static int Report(IntPtr L, Action action, Action<Exception> log)
    {
        try
        {
            // The push comes after the action, so a throwing action leaves only the false from the
            // catch on the stack.
            action();
            lua_pushboolean(L, 1);
        }
        catch (Exception failure) when (IsFileFailure(failure))
        {
            log(failure);
            lua_pushboolean(L, 0);
        }
        return 1;
    }

    static bool IsFileFailure(Exception failure) =>
        failure is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
