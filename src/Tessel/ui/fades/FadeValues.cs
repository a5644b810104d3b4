using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>Fades the alpha of the target's canvas group, or of its graphic when it has no group.</summary>
public class FadeAlpha : FadeTemplate<float>
{
    public override TqTweener? AnimateFade(bool forward)
    {
        var to = forward ? m_Destina : m_Source;
        if (target.GetComponent<CanvasGroup>() is { } group)
        {
            FX.FxUICtrl.TellAlphaChange(target, group.Alpha, to);
            return TqTween.TweenAlpha(group, to, duration);
        }
        if (target.GetComponent<Graphic>() is { } graphic)
        {
            FX.FxUICtrl.TellAlphaChange(target, graphic.Color.A, to);
            return TqTween.TweenAlpha(graphic, to, duration);
        }
        LogMgr.W("FadeAlpha: {0} has neither a CanvasGroup nor a Graphic", target.Name);
        return null;
    }

    public override void Restart()
    {
        if (target.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = m_Source;
        }
        else if (target.GetComponent<Graphic>() is { } graphic)
        {
            var colour = graphic.Color;
            colour.A = m_Source;
            graphic.Color = colour;
        }
    }

    /// <summary>Takes the group's alpha, or the graphic's when there is one.</summary>
    public override void Apply()
    {
        if (target.GetComponent<CanvasGroup>() is { } group)
            m_Source = group.Alpha;
        if (target.GetComponent<Graphic>() is { } graphic)
            m_Source = graphic.Color.A;
        m_Destina = m_Source;
    }
}

/// <summary>Fades the colour of the target's graphic.</summary>
public class FadeColor : FadeTemplate<Color>
{
    public override TqTweener? AnimateFade(bool forward) =>
        Graphic() is { } graphic ? TqTween.TweenColor(graphic, forward ? m_Destina : m_Source, duration) : null;

    public override void Restart()
    {
        if (target.GetComponent<Graphic>() is { } graphic)
            graphic.Color = m_Source;
    }

    public override void Apply()
    {
        if (Graphic() is { } graphic)
            m_Source = m_Destina = graphic.Color;
    }

    private Graphic? Graphic()
    {
        var graphic = target.GetComponent<Graphic>();
        if (graphic == null)
            LogMgr.W("FadeColor: {0} has no Graphic", target.Name);
        return graphic;
    }
}

/// <summary>
/// The base of the fades of a rect's size. The values read back as two-float sizes, so that the restart of the tween and
/// the tween itself speak of the same value; (0, 0) without a rect transform.
/// </summary>
public abstract class FadeRectSize<T> : FadeTemplate<T>
{
    public override object? source => Size(m_Source);

    public override object? destina => Size(m_Destina);

    public override TqTweener? AnimateFade(bool forward)
    {
        if (Rect(warn: true) is not { } rect)
            return null;
        var to = (Vector2)(forward ? destina : source)!;
        return TqTween.TweenSize(rect, to, duration);
    }

    public override void Restart()
    {
        if (Rect(warn: false) is { } rect)
            rect.SizeDelta = (Vector2)source!;
    }

    public override void Apply()
    {
        if (Rect(warn: true) is { } rect)
            m_Source = m_Destina = Capture(rect.SizeDelta);
    }

    /// <summary>The full size that the stored value stands for.</summary>
    protected abstract Vector2 SizeOf(RectTransform rect, T value);

    /// <summary>The stored value that a full size gives.</summary>
    protected abstract T Capture(Vector2 size);

    private Vector2 Size(T value) => Rect(warn: false) is { } rect ? SizeOf(rect, value) : Vector2.Zero;

    private RectTransform? Rect(bool warn)
    {
        var rect = target.Transform as RectTransform;
        if (rect == null && warn)
            LogMgr.W("{0}: {1} has no RectTransform", GetType().Name, target.Name);
        return rect;
    }
}

/// <summary>Fades the height of the target's size, keeping its width.</summary>
public class FadeHeight : FadeRectSize<float>
{
    protected override Vector2 SizeOf(RectTransform rect, float value) => new(rect.SizeDelta.X, value);

    protected override float Capture(Vector2 size) => size.Y;
}

/// <summary>Fades the width of the target's size, keeping its height.</summary>
public class FadeWidth : FadeRectSize<float>
{
    protected override Vector2 SizeOf(RectTransform rect, float value) => new(value, rect.SizeDelta.Y);

    protected override float Capture(Vector2 size) => size.X;
}

/// <summary>Fades the target's size.</summary>
public class FadeSize : FadeRectSize<Vector2>
{
    protected override Vector2 SizeOf(RectTransform rect, Vector2 value) => value;

    protected override Vector2 Capture(Vector2 size) => size;
}
