using OstraEngine;

/// <summary>Remembers the collider on its object.</summary>
public sealed class BentWorldCollider : MonoBehavior
{
    public Collider? m_Cld;

    protected override void Start() => m_Cld = SceneObject.GetComponent<Collider>();
}
