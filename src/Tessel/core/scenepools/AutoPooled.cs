using OstraEngine;

/// <summary>
/// Gives its object back the right way, a set time after it starts and at once when it is disabled: to the global
/// pool, to the scene pool, or destroyed when no pool made it.
/// </summary>
public class AutoPooled : MonoBehavior
{
    private float m_Delay;

    /// <summary>Seconds after the start (and after each reuse) before the object goes back; 0 or less: never.</summary>
    public float delay
    {
        get => m_Delay;
        set => m_Delay = value;
    }

    public void Recycle(float delay) => Recycle(SceneObject, delay);

    /// <summary>The global manager is asked first, then the scene manager; an object neither made is destroyed.</summary>
    public static void Recycle(SceneObject obj, float delay)
    {
        switch (ObjectPoolManager.GetPoolStatus(obj))
        {
            case PoolStatus.Pooled:
                ObjectPoolManager.DestroyPooled(obj, delay);
                return;
            case PoolStatus.Recycled:
                return;
        }
        switch (ObjectPoolManager.GetPoolStatusScenely(obj))
        {
            case PoolStatus.Pooled:
                ObjectPoolManager.DestroyPooledScenely(obj, delay);
                break;
            case PoolStatus.None:
                Destroy(obj, delay);
                break;
        }
    }

    protected override void Start()
    {
        if (m_Delay > 0)
            Recycle(m_Delay);
    }

    protected override void OnDisable()
    {
        if (!Application.IsQuitting && AssetsMgr.A is { isQuiting: false })
            Recycle(0);
    }
}
