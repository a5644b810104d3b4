using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>
/// The base of the fades of a renderer's material: the tween works on the renderer's own material instance, while
/// <see cref="Fading.Apply"/> reads the shared material.
/// </summary>
public abstract class FadeMaterial<T> : FadeTemplate<T>
{
    public override TqTweener? AnimateFade(bool forward) =>
        Instance(warn: true) is { } material ? Animate(material, forward ? m_Destina : m_Source) : null;

    public override void Restart()
    {
        if (Instance(warn: false) is { } material)
            Write(material, m_Source);
    }

    public override void Apply()
    {
        if (Renderer(warn: true)?.SharedMaterial is { } shared)
            m_Source = m_Destina = Read(shared);
    }

    protected abstract TqTweener Animate(Material material, T to);

    protected abstract T Read(Material material);

    protected abstract void Write(Material material, T value);

    private Material? Instance(bool warn) => Renderer(warn) is { SharedMaterial: not null } renderer ? renderer.Material : null;

    private Renderer? Renderer(bool warn)
    {
        var renderer = target.GetComponent<Renderer>();
        if ((renderer == null || renderer.SharedMaterial == null) && warn)
            LogMgr.W("{0}: {1} has no Renderer with a Material", GetType().Name, target.Name);
        return renderer;
    }
}

/// <summary>Fades the main texture offset of the target's material.</summary>
public class FadeOffset : FadeMaterial<Vector2>
{
    protected override TqTweener Animate(Material material, Vector2 to) => TqTween.TweenOffset(material, to, duration);

    protected override Vector2 Read(Material material) => material.MainTextureOffset;

    protected override void Write(Material material, Vector2 value) => material.MainTextureOffset = value;
}

/// <summary>Fades the main texture scale of the target's material.</summary>
public class FadeTilling : FadeMaterial<Vector2>
{
    protected override TqTweener Animate(Material material, Vector2 to) => TqTween.TweenTilling(material, to, duration);

    protected override Vector2 Read(Material material) => material.MainTextureScale;

    protected override void Write(Material material, Vector2 value) => material.MainTextureScale = value;
}

/// <summary>Fades a colour property of the target's material, "_TintColor" unless told otherwise.</summary>
public class FadeTintColor : FadeMaterial<Color>
{
    public string m_Tint = "_TintColor";

    protected override TqTweener Animate(Material material, Color to) => TqTween.TweenColor(material, to, m_Tint, duration);

    protected override Color Read(Material material) => material.GetColor(m_Tint);

    protected override void Write(Material material, Color value) => material.SetColor(m_Tint, value);
}
