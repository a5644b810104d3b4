using OstraEngine;

namespace com.velmora.sdk;

/// <summary>Keeps the SDK's plugin object, on which its request components live.</summary>
public static class QVComponentFactory
{
    public const string PLUGIN_OBJECT_NAME = "OstraVelmoraSDKPlugin";

    public enum IfNotExist
    {
        AddNew = 0,
        ReturnNull = 1,
    }

    private static SceneObject? s_Plugin;

    static QVComponentFactory() => StaticState.Register(typeof(QVComponentFactory), static () => s_Plugin = null);

    /// <summary>
    /// The plugin object, made when missing. It is kept across scene loads, so that requests in flight (logins, paid
    /// receipts) still report when the scene changes.
    /// </summary>
    public static SceneObject PluginObject
    {
        get
        {
            if (!s_Plugin)
            {
                s_Plugin = new SceneObject(PLUGIN_OBJECT_NAME);
                EngineObject.KeepAcrossLoads(s_Plugin);
            }
            return s_Plugin!;
        }
    }

    public static T AddComponent<T>()
        where T : Component => PluginObject.AddComponent<T>();

    public static T? GetComponent<T>(IfNotExist ifNotExist)
        where T : Component
    {
        var existing = PluginObject.GetComponent<T>();
        if (existing)
            return existing;
        return ifNotExist == IfNotExist.AddNew ? PluginObject.AddComponent<T>() : null;
    }
}
