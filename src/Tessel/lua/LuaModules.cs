using OstraEngine.Lua;

namespace Tessel;

/// <summary>
/// The built-in modules of the host, in their order. Each answers to its registration name ("libname.cs") and, for
/// short, to the name without ".cs", with one table.
/// </summary>
static class LuaModules
{
    public static void Register(LuaEnv env)
    {
        Add(env, LibOstra.LIB_NAME, LibOstra.OpenLib);
        Add(env, LibAsset.LIB_NAME, LibAsset.OpenLib);
        Add(env, LibUGUI.LIB_NAME, LibUGUI.OpenLib);
        Add(env, LibSystem.LIB_NAME, LibSystem.OpenLib);
        Add(env, LibNetwork.LIB_NAME, LibNetwork.OpenLib);
        Add(env, LibTool.LIB_NAME, LibTool.OpenLib);
        Add(env, LibCSharpIO.LIB_NAME, LibCSharpIO.OpenLib);
        Add(env, LibGame.LIB_NAME, LibGame.OpenLib);
        Add(env, LibGVoice.LIB_NAME, LibGVoice.OpenLib);
        Add(env, LibQVSdk.LIB_NAME, LibQVSdk.OpenLib);
    }

    static void Add(LuaEnv env, string name, LuaCFunction opener) =>
        env.AddBuiltin(opener, name, name[..^".cs".Length]);
}
