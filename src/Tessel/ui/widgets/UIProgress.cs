using System.Collections;
using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>
/// A progress bar whose range is divided into layers: the current bar shows the value within its layer in that layer's
/// colour, a bar behind it the layer below in full, a label the layer number, a thumb the bar's end, and a fade bar
/// trails a decrease for half a second. Changes reach native listeners and the window's handler.
/// </summary>
public class UIProgress : Behaviour, IEventSender, ITweenable, ITweenable<float>, ITransformParentHandler
{
    public float minValue;
    public float maxValue = 1f;
    public int maxLayer = 1;
    public Color[] m_LayerColors = [Color.White];
    public Image? m_PrevBar;
    public Image? m_FadeBar;
    public Image? m_CurrBar;
    public RectTransform? m_Thumb;
    public Slider.Direction m_Direction;
    public UILabel? m_LayerLabel;
    public UIEvent<float> m_OnValueChanged = new();
    private int m_Layer;
    private float m_Tween = -1f;
#pragma warning disable CS0169, IDE0051 // part of the bar's state, but nothing reads it
    private float m_VisualValue;
#pragma warning restore CS0169, IDE0051
    private float m_FadeValue;
    private float m_CurrValue;
    private RectTransform? m_Rect;
    public EventData m_ValueChanged = new(TriggerType.None, UIEvent.Send);
    private UIWindow? __Wnd;
    private bool m_WndKnown;

    public UIWindow? Wnd => UIWindow.Of(this, ref __Wnd, ref m_WndKnown);

    public Slider.Direction direction
    {
        get => m_Direction;
        set
        {
            if (m_Direction == value)
                return;
            m_Direction = value;
            UpdateHandle();
            UpdateVisuals();
        }
    }

    public UIEvent<float> onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value;
    }

    public virtual float value
    {
        get => m_CurrValue;
        set => Set(value, true);
    }

    /// <summary>The layer of the value last passed through <see cref="CalcVisualValue"/>.</summary>
    public int layer => m_Layer;

    public int axis => m_Direction is Slider.Direction.LeftToRight or Slider.Direction.RightToLeft ? 0 : 1;

    public bool reverseValue => m_Direction is Slider.Direction.RightToLeft or Slider.Direction.TopToBottom;

    public RectTransform rectTransform => m_Rect ??= (RectTransform)this.Transform;

    /// <summary>Shows a value at once, without the fade and without events.</summary>
    public void InitValue(float input)
    {
        m_FadeValue = m_CurrValue = input;
        SetVisualImage(m_FadeBar, CalcVisualValue(input));
        UpdateVisuals();
        m_Tween = -1f;
    }

    public void SetLayerColor(int layer, Color color)
    {
        if (layer >= 0 && layer < m_LayerColors.Length)
            m_LayerColors[layer] = color;
    }

    public Color GetColorForLayer(int layer) =>
        m_LayerColors.Length == 0 ? Color.White : m_LayerColors[((layer % m_LayerColors.Length) + m_LayerColors.Length) % m_LayerColors.Length];

    public virtual void SetEvent(TriggerType id, UIEvent eventName, string param) =>
        EventData.Bind(id == TriggerType.None ? m_ValueChanged : null, eventName, param);

    public IEnumerator<EventData> GetEnumerator()
    {
        yield return m_ValueChanged;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual TqTweener? Tween(object? from, object? to, float duration)
    {
        if (to is not float target)
            return null;
        return from is null ? Tween(target, duration) : Tween((float)from, target, duration);
    }

    public virtual TqTweener Tween(float to, float duration) =>
        TqTween.Tween(this, () => value, v => Set(v, true), to, duration).SetTag(this);

    public virtual TqTweener Tween(float from, float to, float duration)
    {
        value = from;
        return Tween(to, duration).StartFrom(value);
    }

    /// <summary>
    /// The fraction of the value within its layer, and its layer in <see cref="layer"/>: the maximum (or more) is the
    /// full top layer, a value below the minimum an empty layer 0.
    /// </summary>
    public float CalcVisualValue(float realValue)
    {
        if (realValue >= maxValue)
        {
            m_Layer = maxLayer;
            return 1f;
        }
        if (realValue <= minValue)
        {
            m_Layer = 0;
            return 0f;
        }
        var span = Span;
        m_Layer = (int)MathF.Floor((realValue - minValue) / span);
        return (realValue - minValue - (span * m_Layer)) / span;
    }

    /// <summary>Fills the image to the visual value: by its fill amount when it is filled, else by its anchors.</summary>
    public void SetVisualImage(Image? image, float visualValue)
    {
        if (image is null || !image)
            return;
        FillBar(image, image.RectTransform, axis, reverseValue, visualValue);
    }

    /// <summary>
    /// Fills a bar to t (0 to 1): a filled image by its fill amount, with the bar's anchors whole; any other by the
    /// bar's anchors along the axis, from the far end when reversed.
    /// </summary>
    internal static void FillBar(Image? image, RectTransform bar, int axis, bool reverse, float t)
    {
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (image is { Type: Image.ImageType.Filled } filled && filled)
        {
            filled.FillAmount = t;
        }
        else if (axis == 0)
        {
            if (reverse)
                min.X = 1f - t;
            else
                max.X = t;
        }
        else
        {
            if (reverse)
                min.Y = 1f - t;
            else
                max.Y = t;
        }
        bar.AnchorMin = min;
        bar.AnchorMax = max;
    }

    public virtual void UpdateVisuals()
    {
        var visual = CalcVisualValue(m_CurrValue);
        SetVisualImage(m_CurrBar, visual);
        if (m_Thumb is { } thumb && thumb)
        {
            var size = rectTransform.SizeDelta;
            var along = visual * (axis == 0 ? size.X : size.Y) * (reverseValue ? -1f : 1f);
            thumb.AnchoredPosition = axis == 0 ? new Vector2(along, 0f) : new Vector2(0f, along);
        }
        if (m_PrevBar is { } prev && prev)
            prev.Color = m_Layer <= 0 ? new Color(0f, 0f, 0f, 0f) : GetColorForLayer(m_Layer - 1);
        if (m_CurrBar is { } curr && curr)
            curr.Color = GetColorForLayer(m_Layer >= maxLayer ? maxLayer - 1 : m_Layer);
        if (m_LayerLabel is { } label && label)
            label.SetFormatArgs(minValue < m_CurrValue ? Math.Min(m_Layer + 1, maxLayer) : 0);
    }

    public virtual void Set(float input, bool sendCallback)
    {
        var v = Math.Clamp(input, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (v == m_CurrValue)
            return;
        var previous = m_CurrValue;
        m_CurrValue = v;
        UpdateVisuals();
        if (sendCallback)
        {
            m_OnValueChanged.Invoke(m_CurrValue);
            m_ValueChanged.Send(this, Wnd, FloatToLua.Apply(m_CurrValue));
        }
        if (m_FadeBar is null || !m_FadeBar)
            return;
        // A running fade restarts from where the fade bar is now.
        if (m_Tween > 0f)
            m_FadeValue = Mathf.Lerp(m_FadeValue, previous, m_Tween);
        if (v > m_FadeValue)
        {
            m_FadeValue = v;
        }
        else
        {
            var span = Span;
            if (span > 0f && MathF.Floor((m_FadeValue - minValue) / span) > m_Layer)
                m_FadeValue = minValue + (span * (m_Layer + 1));
        }
        m_Tween = 0f;
    }

    /// <summary>Places the thumb's anchors at the start of the bar.</summary>
    public void UpdateHandle()
    {
        if (m_Thumb is not { } thumb || !thumb)
            return;
        Vector2? anchor = m_Direction switch
        {
            Slider.Direction.LeftToRight => new Vector2(0f, 0.5f),
            Slider.Direction.RightToLeft => new Vector2(1f, 0.5f),
            Slider.Direction.BottomToTop => new Vector2(0.5f, 0f),
            Slider.Direction.TopToBottom => new Vector2(0.5f, 1f),
            _ => null,
        };
        if (anchor is not { } at)
            return;
        thumb.AnchorMin = at;
        thumb.AnchorMax = at;
    }

    protected override void OnEnable() => UpdateHandle();

    protected override void Update()
    {
        if (m_Tween < 0f)
            return;
        m_Tween = MathF.Min(1f, m_Tween + (2f * Time.DeltaTime));
        SetVisualImage(m_FadeBar, CalcFadeVisual(Mathf.Lerp(m_FadeValue, m_CurrValue, m_Tween)));
        if (m_Tween >= 1f)
        {
            m_FadeValue = m_CurrValue;
            m_Tween = -1f;
        }
    }

    public virtual void OnTransformParentChanged() => m_WndKnown = false;

    private float Span => maxLayer > 0 ? (maxValue - minValue) / maxLayer : maxValue - minValue;

    // The fade bar is drawn like the others, but must not change the layer that the current bar shows.
    private float CalcFadeVisual(float shown)
    {
        var keep = m_Layer;
        var visual = CalcVisualValue(shown);
        m_Layer = keep;
        return visual;
    }
}
