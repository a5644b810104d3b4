using OstraEngine;

namespace Tessel.Tween;

/// <summary>
/// The client's tweens: each factory makes one tween of the engine's tweening library for a common property, wrapped in
/// a new handle. A tween plays once and starts by itself, with the library's default ease (OutQuad) and the per-frame
/// update on scaled time until the caller changes them. A property tween's target is the object it animates. The
/// from-to forms write <c>from</c> first where noted, then fix the tween's start value to it.
/// </summary>
public static partial class TqTween
{
    /// <summary>Hooks the tweening library into the frame; called once, when the UI manager starts.</summary>
    public static void Init() => Tweens.Init();

    /// <summary>Kills every tween whose tag or target is <paramref name="tarOrTag"/>, completing each first when asked; returns how many.</summary>
    public static int Stop(object? tarOrTag, bool complete) => Tweens.Kill(tarOrTag, complete);

    public static TqTweener TweenAlpha(CanvasGroup group, float to, float duration) =>
        Wrap(Tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration), group);

    /// <summary>Writes the alpha <paramref name="from"/> first.</summary>
    public static TqTweener TweenAlpha(CanvasGroup group, float from, float to, float duration)
    {
        group.Alpha = from;
        return Wrap(Tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration).ChangeStartValue(from), group);
    }

    public static TqTweener TweenAlpha(Graphic graphic, float to, float duration) =>
        Wrap(Tweens.To(() => graphic.Color.A, a => SetAlpha(graphic, a), to, duration), graphic);

    /// <summary>Writes the colour with its alpha replaced by <paramref name="from"/> first.</summary>
    public static TqTweener TweenAlpha(Graphic graphic, float from, float to, float duration)
    {
        SetAlpha(graphic, from);
        return Wrap(Tweens.To(() => graphic.Color.A, a => SetAlpha(graphic, a), to, duration).ChangeStartValue(from), graphic);
    }

    public static TqTweener TweenColor(Graphic graphic, Color to, float duration) =>
        Wrap(Tweens.To(() => graphic.Color, c => graphic.Color = c, to, duration), graphic);

    public static TqTweener TweenColor(Graphic graphic, Color from, Color to, float duration)
    {
        graphic.Color = from;
        return Wrap(Tweens.To(() => graphic.Color, c => graphic.Color = c, to, duration).ChangeStartValue(from), graphic);
    }

    /// <summary>Tweens the material's colour property <paramref name="property"/>.</summary>
    public static TqTweener TweenColor(Material material, Color to, string property, float duration)
    {
        var id = Shader.PropertyToID(property);
        return Wrap(Tweens.To(() => material.GetColor(id), c => material.SetColor(id, c), to, duration), material);
    }

    /// <summary>Only fixes the start value: the material keeps its colour until the tween starts.</summary>
    public static TqTweener TweenColor(Material material, Color from, Color to, string property, float duration)
    {
        var id = Shader.PropertyToID(property);
        return Wrap(Tweens.To(() => material.GetColor(id), c => material.SetColor(id, c), to, duration).ChangeStartValue(from),
            material);
    }

    public static TqTweener TweenFill(Image image, float to, float duration) =>
        Wrap(Tweens.To(() => image.FillAmount, f => image.FillAmount = f, to, duration), image);

    public static TqTweener TweenFill(Image image, float from, float to, float duration)
    {
        image.FillAmount = from;
        return Wrap(Tweens.To(() => image.FillAmount, f => image.FillAmount = f, to, duration).ChangeStartValue(from), image);
    }

    /// <summary>Types the text <paramref name="to"/> in over the old one, with rich text kept whole.</summary>
    public static TqTweener TweenString(Text text, string to, float duration) =>
        Wrap(Tweens.Text(() => text.TextValue, s => text.TextValue = s, to, duration, richText: true), text);

    public static TqTweener TweenString(Text text, string from, string to, float duration)
    {
        text.TextValue = from;
        return Wrap(Tweens.Text(() => text.TextValue, s => text.TextValue = s, to, duration, richText: true).ChangeStartValue(from),
            text);
    }

    public static TqTweener TweenSize(RectTransform rect, Vector2 to, float duration) =>
        Wrap(Tweens.To(() => rect.SizeDelta, s => rect.SizeDelta = s, to, duration), rect);

    public static TqTweener TweenSize(RectTransform rect, Vector2 from, Vector2 to, float duration)
    {
        rect.SizeDelta = from;
        return Wrap(Tweens.To(() => rect.SizeDelta, s => rect.SizeDelta = s, to, duration).ChangeStartValue(from), rect);
    }

    /// <summary>Tweens the main texture offset; the from form only fixes the start value.</summary>
    public static TqTweener TweenOffset(Material material, Vector2 to, float duration) =>
        Wrap(Tweens.To(() => material.MainTextureOffset, o => material.MainTextureOffset = o, to, duration), material);

    public static TqTweener TweenOffset(Material material, Vector2 from, Vector2 to, float duration) =>
        Wrap(Tweens.To(() => material.MainTextureOffset, o => material.MainTextureOffset = o, to, duration).ChangeStartValue(from),
            material);

    /// <summary>Tweens the main texture scale; the from form only fixes the start value.</summary>
    public static TqTweener TweenTilling(Material material, Vector2 to, float duration) =>
        Wrap(Tweens.To(() => material.MainTextureScale, s => material.MainTextureScale = s, to, duration), material);

    public static TqTweener TweenTilling(Material material, Vector2 from, Vector2 to, float duration) =>
        Wrap(Tweens.To(() => material.MainTextureScale, s => material.MainTextureScale = s, to, duration).ChangeStartValue(from),
            material);

    public static TqTweener TweenAnchorPos(RectTransform rect, Vector3 to, float duration) =>
        Wrap(Tweens.To(() => rect.AnchoredPosition3D, p => rect.AnchoredPosition3D = p, to, duration), rect);

    public static TqTweener TweenAnchorPos(RectTransform rect, Vector3 from, Vector3 to, float duration)
    {
        rect.AnchoredPosition3D = from;
        return Wrap(Tweens.To(() => rect.AnchoredPosition3D, p => rect.AnchoredPosition3D = p, to, duration).ChangeStartValue(from),
            rect);
    }

    public static TqTweener TweenPosition(Transform transform, Vector3 to, float duration) =>
        Wrap(Tweens.To(() => transform.Position, p => transform.Position = p, to, duration), transform);

    public static TqTweener TweenPosition(Transform transform, Vector3 from, Vector3 to, float duration)
    {
        transform.Position = from;
        return Wrap(Tweens.To(() => transform.Position, p => transform.Position = p, to, duration).ChangeStartValue(from), transform);
    }

    public static TqTweener TweenLocalPosition(Transform transform, Vector3 to, float duration) =>
        Wrap(Tweens.To(() => transform.LocalPosition, p => transform.LocalPosition = p, to, duration), transform);

    public static TqTweener TweenLocalPosition(Transform transform, Vector3 from, Vector3 to, float duration)
    {
        transform.LocalPosition = from;
        return Wrap(Tweens.To(() => transform.LocalPosition, p => transform.LocalPosition = p, to, duration).ChangeStartValue(from),
            transform);
    }

    /// <summary>Turns the world rotation towards the Euler angles <paramref name="to"/> as <paramref name="mode"/> says.</summary>
    public static TqTweener TweenRotation(Transform transform, Vector3 to, float duration, RotateMode mode) =>
        Wrap(Tweens.Rotate(() => transform.Rotation, r => transform.Rotation = r, to, duration, mode), transform);

    public static TqTweener TweenRotation(Transform transform, Vector3 from, Vector3 to, float duration, RotateMode mode)
    {
        transform.Rotation = Quaternion.Euler(from);
        return Wrap(Tweens.Rotate(() => transform.Rotation, r => transform.Rotation = r, to, duration, mode).ChangeStartValue(from),
            transform);
    }

    public static TqTweener TweenLocalRotation(Transform transform, Vector3 to, float duration, RotateMode mode) =>
        Wrap(Tweens.Rotate(() => transform.LocalRotation, r => transform.LocalRotation = r, to, duration, mode), transform);

    public static TqTweener TweenLocalRotation(Transform transform, Vector3 from, Vector3 to, float duration, RotateMode mode)
    {
        transform.LocalRotation = Quaternion.Euler(from);
        return Wrap(Tweens.Rotate(() => transform.LocalRotation, r => transform.LocalRotation = r, to, duration, mode)
            .ChangeStartValue(from), transform);
    }

    public static TqTweener TweenScaling(Transform transform, Vector3 to, float duration) =>
        Wrap(Tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, to, duration), transform);

    public static TqTweener TweenScaling(Transform transform, Vector3 from, Vector3 to, float duration)
    {
        transform.LocalScale = from;
        return Wrap(Tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, to, duration).ChangeStartValue(from), transform);
    }

    /// <summary>Shakes the camera's position, one strength on every axis, 90 degrees of randomness, fading out.</summary>
    public static TqTweener ShakePosition(Camera camera, float duration, float strength, int vibrato)
    {
        var transform = camera.Transform;
        return Wrap(Tweens.Shake(() => transform.LocalPosition, p => transform.LocalPosition = p, duration,
            new Vector3(strength, strength, strength), vibrato, randomness: 90f, fadeOut: true), camera);
    }

    /// <summary>A tween of any float: the start is read through the getter when the tween starts.</summary>
    public static TqTweener Tween(object? target, Func<float> getter, Action<float> setter, float to, float duration) =>
        new(Tweens.To(getter, setter, to, duration), target);

    public static TqTweener Tween(object? target, Func<int> getter, Action<int> setter, int to, float duration) =>
        new(Tweens.To(getter, setter, to, duration), target);

    public static TqTweener Tween(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new(Tweens.To(getter, setter, to, duration), target);

    public static TqTweener Tween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new(Tweens.To(getter, setter, to, duration), target);

    public static TqTweener Tween(object? target, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new(Tweens.To(getter, setter, to, duration), target);

    /// <summary>A sequence that plays the handles' tweens one after another; the handles keep their tweens, which the sequence now owns.</summary>
    public static TqTweener MakeSequence(TqTweener?[]? tweens)
    {
        var sequence = Tweens.Sequence();
        if (tweens != null)
            foreach (var handle in tweens)
                if (handle?.tween is { } tween)
                    sequence.Append(tween);
        return new TqTweener(sequence);
    }

    private static void SetAlpha(Graphic graphic, float alpha)
    {
        var colour = graphic.Color;
        colour.A = alpha;
        graphic.Color = colour;
    }

    private static TqTweener Wrap(OstraEngine.Tween tween, object target)
    {
        tween.Target = target;
        return new TqTweener(tween);
    }
}
