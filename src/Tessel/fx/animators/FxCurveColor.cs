using OstraEngine;

namespace FX;

/// <summary>Fades a colour property of every material of its renderer along a curve, after a delay.</summary>
public class FxCurveColor : FxTiming
{
    public string propertyName = "_Color";
    public Color fromColor;
    public Color toColor;
    public AnimationCurve ColorCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float delay;

    protected override void Start() => Reset();

    /// <summary>Rewinds the clock to minus the delay and writes the start colour.</summary>
    public override void Reset()
    {
        time = -delay;
        Paint(fromColor);
    }

    protected override void Update()
    {
        var d = deltaTime;
        if (d <= 0f)
            return;
        if (time >= 0f)
            Paint(Color.Lerp(fromColor, toColor, Math.Clamp(ColorCurve.Evaluate(time), 0f, 1f)));
        time += d;
    }

    // The renderer is looked up every frame; its material copies only when it, or its first material, changed.
    [NonSerialized]
    private Renderer? m_Rdr;

    [NonSerialized]
    private Material?[] m_Materials = [];

    private void Paint(Color c)
    {
        var rdr = SceneObject.GetComponent<Renderer>();
        if (!rdr)
            return;
        if (!ReferenceEquals(rdr, m_Rdr) || (m_Materials.Length > 0 && !ReferenceEquals(m_Materials[0], rdr!.SharedMaterial)))
            (m_Rdr, m_Materials) = (rdr, rdr!.Materials);
        foreach (var material in m_Materials)
            material?.SetColor(propertyName, c);
    }
}
