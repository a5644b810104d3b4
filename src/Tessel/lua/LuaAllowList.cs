using OstraEngine;
using OstraEngine.Lua;

namespace Tessel;

/// <summary>The classes that scripts reach through <c>Native</c>: the engine's components, scene and value types, the assets that loose files give (texts, pictures, sounds), the
/// pointer data that widgets hand to their windows with drags and drops, the client's components, its UI framework with its
/// widgets and tweens, the client's services that the scripts use, and the digests.</summary>
static class LuaAllowList
{
    static readonly Type[] Listed =
    [
        typeof(EngineObject), typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(Transform),
        typeof(Time), typeof(Application), typeof(SceneManager), typeof(Scene), typeof(TextAsset),
        typeof(Texture2D), typeof(AudioClip),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Bounds),
        typeof(BaseEventData), typeof(PointerEventData),
        typeof(LogMgr), typeof(GTime), typeof(LuaScriptMgr), typeof(Asset.GameSettings), typeof(Platform.NotifyMgr),
        typeof(Platform.SDKManager), typeof(clientlib.net.NetMsg), typeof(NetEngine.NetworkMgr), typeof(NetEngine.TcpClientHandler),
        typeof(CMD5),
    ];

    static readonly Lazy<Type[]> Found = new(FindComponentsAndUI);

    public static void Fill()
    {
        NativeTypes.Allow(Listed);
        NativeTypes.Allow(Found.Value);
    }

    /// <summary>Every public component class of the engine and of the client, and every public class of the UI
    /// framework's namespaces, widgets' callback fields and statics included.</summary>
    static Type[] FindComponentsAndUI()
    {
        var found = new List<Type>();
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(LuaAllowList).Assembly })
        {
            foreach (var type in assembly.GetExportedTypes())
            {
                if (type.IsGenericTypeDefinition || type.IsInterface)
                    continue;
                if (typeof(Component).IsAssignableFrom(type) || IsUINamespace(type.Namespace))
                    found.Add(type);
            }
        }
        return [.. found];
    }

    static bool IsUINamespace(string? name) => name is "Tessel.UGUI" or "Tessel.Tween";
}
