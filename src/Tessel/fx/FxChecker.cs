using OstraEngine;

namespace FX;

/// <summary>
/// A development aid on effect templates: counts the largest numbers of its effect's parts that are active at once.
/// In the game it removes itself when it starts.
/// </summary>
public class FxChecker : MonoBehavior
{
    [NonSerialized]
    public FxCtrl? m_Ctrl;

    public int nMesh;
    public int nParticle;
    public int nSmoothTrail;
    public int nOstraTrail;

    protected override void Awake() => m_Ctrl = GetComponent<FxCtrl>();

    protected override void Start() => Destroy(this);

    protected override void Update()
    {
        if (!m_Ctrl)
            return;
        CountBatches(m_Ctrl!.Meshes, ref nMesh);
        CountBatches(m_Ctrl.Particles, ref nParticle);
        CountBatches(m_Ctrl.OstraTrails, ref nOstraTrail);
    }

    /// <summary>Counts the live components whose object is active in the scene; max takes the count when it is larger.</summary>
    public static void CountBatches<T>(IReadOnlyList<T> list, ref int max)
        where T : Component
    {
        var count = 0;
        for (var i = 0; i < list.Count; i++)
            if (list[i] && list[i].SceneObject.ActiveInHierarchy)
                count++;
        if (count > max)
            max = count;
    }
}
