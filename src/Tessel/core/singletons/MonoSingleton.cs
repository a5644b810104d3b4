using OstraEngine;

/// <summary>
/// Base of components that exist once. The first instance to wake registers itself as <see cref="Instance"/>; a
/// later one logs an error and removes its whole scene object. Nothing is created on demand.
/// </summary>
public abstract class MonoSingleton<T> : MonoBehavior
    where T : MonoSingleton<T>
{
    private static T? s_Instance;

    /// <summary>The registered instance, or null while none is registered or it has been destroyed.</summary>
    public static T? Instance
    {
        get => s_Instance ? s_Instance : null;
        set
        {
            s_Instance = value;
            if (value is not null)
                StaticState.Register(typeof(MonoSingleton<T>), static () => s_Instance = null);
        }
    }

    /// <summary>Called once the instance is registered, so it may already use <see cref="Instance"/>.</summary>
    protected virtual void Awaking()
    {
    }

    /// <summary>Called when the registered instance is destroyed, before it is unregistered.</summary>
    protected virtual void Destroying()
    {
    }

    protected override void Awake()
    {
        if (Instance)
        {
            LogMgr.E(string.Format(System.Globalization.CultureInfo.InvariantCulture, "出现重复的单例脚本<{0}>，我帮你删掉了！",
                typeof(T).FullName));
            Destroy(SceneObject);
            return;
        }
        Instance = (T)this;
        Awaking();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_Instance, this))
            return;
        Destroying();
        s_Instance = null;
    }
}
