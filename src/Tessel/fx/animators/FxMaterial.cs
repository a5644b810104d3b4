using OstraEngine;

namespace FX;

/// <summary>
/// Animates one property of the first material of the renderer on its object along a curve, on the animator clock.
/// It changes the renderer's own copy of the material, never the shared one.
/// </summary>
public abstract class FxMaterial : FxAnimate
{
    public string m_Property = "";
    public AnimationCurve m_Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NonSerialized]
    public int m_NameID;

    [NonSerialized]
    public Renderer? m_Rdr;

    /// <summary>The property a kind animates when the template names none.</summary>
    public virtual string m_DefProperty => "";

    protected override void Start()
    {
        if (string.IsNullOrEmpty(m_Property))
            m_Property = m_DefProperty;
        m_NameID = Shader.PropertyToID(m_Property);
        m_Rdr = SceneObject.GetComponent<Renderer>();
        if (!m_Rdr)
            Enabled = false;
    }

    protected override void OnUpdate(float delta)
    {
        if (!m_Rdr || m_Rdr!.Material is not { } material)
            return;
        Write(material, Math.Clamp(m_Curve.Evaluate(time), 0f, 1f));
    }

    /// <summary>Writes the value at fraction f of the way from the start value to the end value.</summary>
    protected abstract void Write(Material material, float f);
}

public class FxMaterialColor : FxMaterial
{
    public Color m_From = Color.White;
    public Color m_To = Color.Black;

    public override string m_DefProperty => "_Color";

    protected override void Write(Material material, float f) => material.SetColor(m_NameID, Color.Lerp(m_From, m_To, f));
}

public class FxMaterialFloat : FxMaterial
{
    public float m_From;
    public float m_To = 1f;

    protected override void Write(Material material, float f) => material.SetFloat(m_NameID, Mathf.Lerp(m_From, m_To, f));
}

public class FxMaterialOffset : FxMaterial
{
    public Vector2 m_From = Vector2.Zero;
    public Vector2 m_To = Vector2.One;

    public override string m_DefProperty => "_MainTex";

    protected override void Write(Material material, float f) => material.SetTextureOffset(m_Property, Vector2.Lerp(m_From, m_To, f));
}

public class FxMaterialScale : FxMaterial
{
    public Vector2 m_From = Vector2.One;
    public Vector2 m_To = Vector2.Zero;

    public override string m_DefProperty => "_MainTex";

    protected override void Write(Material material, float f) => material.SetTextureScale(m_Property, Vector2.Lerp(m_From, m_To, f));
}

public class FxMaterialVector : FxMaterial
{
    public Vector4 m_From;
    public Vector4 m_To;

    protected override void Write(Material material, float f) => material.SetVector(m_NameID, Vector4.Lerp(m_From, m_To, f));
}
