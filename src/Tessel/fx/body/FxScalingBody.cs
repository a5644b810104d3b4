using OstraEngine;

namespace FX;

/// <summary>
/// A copy of the holder's model, made once the delay has passed, that grows or shrinks and changes colour along
/// curves. The copy lives while the component is enabled.
/// </summary>
public class FxScalingBody : FxTiming
{
    public Shader? scaleShader;
    public string propertyName = "_Color";

    /// <summary>The clip the copy plays; empty stops the copy's clip player.</summary>
    public string m_Action = "";
    public int m_IgnoreLayer;
    public Vector3 scaleFrom = Vector3.One;
    public Vector3 scaleTo = Vector3.One;
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Color colorFrom = Color.White;
    public Color colorTo = new(1f, 1f, 1f, 0f);
    public AnimationCurve colorCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float delay;

    [NonSerialized]
    public Transform? m_Actor;

    [NonSerialized]
    public List<Renderer> m_Rdrs = new();

    // The material copies of the renderers in m_Rdrs, fetched once when the copy is made.
    [NonSerialized]
    private readonly List<Material?[]> m_Materials = new();

    [NonSerialized]
    private int m_PropertyId;

    protected override void OnEnable()
    {
        time = 0f;
        m_PropertyId = Shader.PropertyToID(propertyName);
    }

    protected override void OnDisable()
    {
        m_Rdrs.Clear();
        m_Materials.Clear();
        if (m_Actor)
            Destroy(m_Actor!.SceneObject);
        m_Actor = null;
    }

    protected override void Update()
    {
        var prev = time;
        time += deltaTime;
        if (m_Actor)
        {
            var q = time - delay;
            m_Actor!.LocalScale = Vector3.Lerp(scaleFrom, scaleTo, Math.Clamp(scaleCurve.Evaluate(q), 0f, 1f));
            var c = Color.Lerp(colorFrom, colorTo, Math.Clamp(colorCurve.Evaluate(q), 0f, 1f));
            foreach (var materials in m_Materials)
            {
                foreach (var material in materials)
                    material?.SetColor(m_PropertyId, c);
            }
        }
        else if (prev < delay && delay <= time)
        {
            MakeCopy();
        }
    }

    private void MakeCopy()
    {
        if (GetComponentInParent<FxInst>(true)?.holder?.view is not ISkinView view)
            return;
        var copy = GoTools.NewChild(SceneObject, view.actor);
        m_Actor = copy.Transform;
        FxCtrl.DestroyFxesOn(copy);
        if (m_IgnoreLayer == 0)
        {
            foreach (var child in copy.Transform)
            {
                if (child.SceneObject.Layer != 0 || child.SceneObject.GetComponent<Renderer>() is not { } rdr)
                    continue;
                m_Rdrs.Add(rdr);
                var materials = rdr.Materials;
                foreach (var material in materials)
                {
                    if (material is not null)
                        material.Shader = scaleShader;
                }
                m_Materials.Add(materials);
            }
        }
        BodyCopies.PlayClip(copy, m_Action);
    }
}
