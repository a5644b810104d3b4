using OstraEngine;
using OstraEngine.Lua;

namespace Tessel;

/// <summary>The classes that scripts reach through <c>Native</c>: the engine's scene types, the value types and the
/// client's services that the scripts use.</summary>
static class LuaAllowList
{
    public static void Fill() => NativeTypes.Allow(
        typeof(EngineObject), typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(Transform),
        typeof(Time), typeof(Application), typeof(SceneManager), typeof(Scene),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Bounds),
        typeof(LogMgr), typeof(GTime), typeof(LuaScriptMgr), typeof(LuaClock), typeof(LuaComponent), typeof(LuaTweener),
        typeof(UGUI.UIWindow), typeof(Tween.TqTweener), typeof(Asset.GameSettings), typeof(Platform.NotifyMgr), typeof(Platform.SDKManager),
        typeof(clientlib.net.NetMsg), typeof(NetEngine.NetworkMgr), typeof(NetEngine.TcpClientHandler));
    // TODO: AudioManager and the widgets' public members, once they exist.
}
