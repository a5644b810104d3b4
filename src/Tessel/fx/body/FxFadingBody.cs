using OstraEngine;

namespace FX;

/// <summary>
/// Fades the holder's body out through a fade shader, hides it, shows it again and fades it back in, restoring its
/// skin at the end. The times count from the delay: fading out from 0, fading in from <see cref="postBegin"/>.
/// </summary>
public class FxFadingBody : FxTiming
{
    public float delay;
    public float duration = 0.5f;
    public float fadeOut = 0.25f;
    public float fadeIn = 0.25f;
    public Shader? fadeShader;
    public Color fadeColor;

    /// <summary>Pass time at which the fade-in starts.</summary>
    [NonSerialized]
    public float postBegin;

    [NonSerialized]
    public ISkinView? view;

    // Whether the fade-in has shown the body again in this run.
    [NonSerialized]
    private bool m_FadeInBegun;

    public float passTime => time - delay;

    /// <summary>The renderers worked on; none means the view's own body.</summary>
    protected virtual List<Renderer>? m_Target => null;

    /// <summary>The effect instance this component belongs to.</summary>
    protected IFxCtrl? Effect => GetComponentInParent<FxInst>(true);

    /// <summary>Finds the view to work on.</summary>
    protected virtual void Prepare() => view = Effect?.holder?.view as ISkinView;

    protected void SetAlpha(float alpha) =>
        view?.ChangeColor(new Color(fadeColor.R, fadeColor.G, fadeColor.B, alpha), m_Target);

    /// <summary>A step of the fade-out, t from 0 to 1.</summary>
    protected virtual void PrepFade(float t)
    {
        if (t <= 0f)
            view!.ChangeShader(fadeShader, m_Target);
        SetAlpha(0.5f + ((0f - 0.5f) * t));
        if (t >= 1f)
            view!.HideView(0f);
    }

    /// <summary>A step of the fade-in, t from 0 to 1.</summary>
    protected virtual void PostFade(float t)
    {
        if (t <= 0f)
            view!.ShowView(0f);
        SetAlpha(0.5f * t);
        if (t >= 1f)
            view!.ResetSkin(null);
    }

    protected override void Update()
    {
        if (view is null || view.IsNull())
        {
            Prepare();
            time = 0f;
            postBegin = duration - fadeIn;
            m_FadeInBegun = false;
            return;
        }
        var d = deltaTime;
        if (d <= 0f)
            return;
        var prev = time;
        time += d;
        var p = time - delay;
        var pp = prev - delay;
        if (time > delay + duration)
        {
            if (pp < duration)
            {
                BeginFadeIn();
                PostFade(1f);
            }
            Enabled = false;
            return;
        }
        if (time <= delay)
            return;
        if (prev <= delay)
        {
            m_FadeInBegun = false;
            PrepFade(0f);
        }
        if (p <= fadeOut)
        {
            PrepFade(Fraction(p, fadeOut));
        }
        else if (pp <= fadeOut)
        {
            PrepFade(1f);
        }
        else if (p >= postBegin)
        {
            BeginFadeIn();
            PostFade(Fraction(p - postBegin, fadeIn));
        }
    }

    // The body is shown again once per run, when the fade-in begins, also when it begins straight after the fade-out.
    private void BeginFadeIn()
    {
        if (m_FadeInBegun)
            return;
        m_FadeInBegun = true;
        PostFade(0f);
    }

    private static float Fraction(float part, float whole) => whole > 0f ? Math.Clamp(part / whole, 0f, 1f) : 1f;

    protected override void OnDestroy() => OnRecycle();

    /// <summary>Gives the body back as it was, when the effect returns to its pool or the component is destroyed.</summary>
    public override void OnRecycle()
    {
        if (view is not null && !view.IsNull())
        {
            view.ShowView(0f);
            view.ResetSkin(m_Target);
        }
        view = null;
    }
}
