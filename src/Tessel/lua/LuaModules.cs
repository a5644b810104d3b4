using OstraEngine.Lua;

namespace Tessel;

/// <summary>The built-in modules of the host, in their order; each answers to "libname" and "libname.cs" with one table.</summary>
static class LuaModules
{
    public static void Register(LuaEnv env)
    {
        Add(env, LibOstra.LIB_NAME, LibOstra.OpenLib);
        Add(env, LibAsset.LIB_NAME, LibAsset.OpenLib);
        Add(env, LibUGUI.LIB_NAME, LibUGUI.OpenLib);
        Add(env, "libsystem", LibSystem.OpenLib);
        Add(env, "libnetwork", LibNetwork.OpenLib);
        Add(env, "libtool", LibTool.OpenLib);
        Add(env, "libcsharpio", LibCSharpIO.OpenLib);
        Add(env, LibGame.LIB_NAME, LibGame.OpenLib);
        Add(env, "libvoice", LibGVoice.OpenLib);
        Add(env, "libqvsdk", LibQVSdk.OpenLib);
    }

    static void Add(LuaEnv env, string name, LuaCFunction opener) => env.AddBuiltin(opener, name, name + ".cs");
}
