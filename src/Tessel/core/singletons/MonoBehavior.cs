using OstraEngine;

/// <summary>The client's component base: a behaviour with its transform cached.</summary>
public class MonoBehavior : Behaviour
{
    protected Transform? m_Trans;

    /// <summary>The component's transform, fetched again when the cached one is gone.</summary>
    public Transform cachedTransform
    {
        get
        {
            if (!m_Trans)
                m_Trans = Transform;
            return m_Trans!;
        }
    }
}
