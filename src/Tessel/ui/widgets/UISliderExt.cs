using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// A slider shown as a bar of several layers: layer colours, a graphic for the layer below, a layer label, and either a
/// follow bar that trails decreases or, without one, a bar that glides to each new value in half a second.
/// </summary>
public class UISliderExt : Slider
{
    public Graphic? m_PrevLayer;
    public RectTransform? m_FollowRect;
    private Image? m_FollowImage;
    public int totalLayer = 1;
    public Color[] m_LayerColors = [Color.White];
    public UILabel? lbLayer;
    private int m_Layer;
    private Graphic? m_CurrLayer;
    private float m_PrevValue;
    private float m_CurrValue;
    private float m_Tween = -1f;

    public float value
    {
        get => m_CurrValue;
        set
        {
            if (m_FollowRect is { } follow && follow)
            {
                // A running trail restarts from where it stands; the value is stored before the redraw, so that the
                // trail then runs from there to the new value, also when the bar itself does not move.
                if (m_Tween >= 0f)
                {
                    m_PrevValue = Mathf.Lerp(m_PrevValue, m_CurrValue, m_Tween);
                    m_Tween = 0f;
                }
                m_CurrValue = value;
                SetVisualValue(value);
                return;
            }
            if (m_Tween > 0f)
                m_PrevValue = Mathf.Lerp(m_PrevValue, m_CurrValue, m_Tween);
            m_Tween = 0f;
            m_CurrValue = value;
        }
    }

    /// <summary>The engine slider's own value: where the main bar stands within its layer.</summary>
    public float m_OriginValue
    {
        get => base.Value;
        set => base.Value = value;
    }

    public int layer => m_Layer;

    public int axis => SliderDirection is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    public bool reverseValue => SliderDirection is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Shows a value at once, with no glide or trail.</summary>
    public void InitValue(float v)
    {
        m_CurrValue = v;
        m_PrevValue = v;
        m_Tween = -1f;
        SetVisualValue(v);
        if (m_FollowRect is { } follow && follow)
            SetFollowValue(v);
    }

    public Color GetColorForLayer(int layer) =>
        m_LayerColors.Length == 0 ? Color.White : m_LayerColors[((layer % m_LayerColors.Length) + m_LayerColors.Length) % m_LayerColors.Length];

    /// <summary>The layer of a value, and in <paramref name="valueOut"/> its place within the layer mapped onto the whole range.</summary>
    public int CalcVisualValue(float value, out float valueOut)
    {
        var range = MaxValue - MinValue;
        var span = totalLayer > 0 ? range / totalLayer : range;
        if (span == 0f)
        {
            valueOut = MinValue;
            return 0;
        }
        var found = (int)MathF.Floor((value - MinValue) / span);
        valueOut = MinValue + (range * ((value - MinValue - (span * found)) / span));
        return found;
    }

    /// <summary>Draws the main bar, the layer colours and the label for a value.</summary>
    public void SetVisualValue(float v)
    {
        m_Layer = CalcVisualValue(v, out var shown);
        if (m_PrevLayer is { } prev && prev)
            prev.Color = m_Layer <= 0 ? new Color(0f, 0f, 0f, 0f) : GetColorForLayer(m_Layer - 1);
        if (m_CurrLayer is { } curr && curr)
            curr.Color = GetColorForLayer(m_Layer >= totalLayer ? totalLayer - 1 : m_Layer);
        m_OriginValue = shown;
        if (lbLayer is { } label && label)
            label.SetFormatArgs(v > MinValue ? Math.Min(m_Layer + 1, totalLayer) : 0);
    }

    /// <summary>Draws the follow bar for a value; without one the main bar is drawn instead.</summary>
    public void SetFollowValue(float v)
    {
        if (m_FollowRect is not { } follow || !follow)
        {
            SetVisualValue(v);
            return;
        }
        CalcVisualValue(v, out var shown);
        var t = MaxValue == MinValue ? 0f : Mathf.InverseLerp(MinValue, MaxValue, shown);
        UIProgress.FillBar(m_FollowImage, follow, axis, reverseValue, t);
    }

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(OnValueChangedExt);
        m_PrevValue = m_CurrValue = base.Value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetVisualValue(m_CurrValue);
    }

    protected override void Start()
    {
        base.Start();
        if (FillRect is { } fill && fill)
            m_CurrLayer = fill.GetComponent<Graphic>();
        if (m_FollowRect is { } follow && follow)
            m_FollowImage = follow.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (m_Tween < 0f)
            return;
        m_Tween = MathF.Min(1f, m_Tween + (2f * Time.DeltaTime));
        SetFollowValue(Mathf.Lerp(m_PrevValue, m_CurrValue, m_Tween));
        if (m_Tween >= 1f)
        {
            m_PrevValue = m_CurrValue;
            m_Tween = -1f;
        }
    }

    private void OnValueChangedExt(float changed)
    {
        if (m_FollowRect is not { } follow || !follow)
            return;
        if (m_PrevValue > m_CurrValue)
        {
            if (m_Tween >= 0f)
                m_PrevValue = Mathf.Lerp(m_PrevValue, m_CurrValue, m_Tween);
            m_Tween = 0f;
        }
        else
        {
            m_PrevValue = m_CurrValue;
            m_Tween = -1f;
            SetFollowValue(m_CurrValue);
        }
    }
}
