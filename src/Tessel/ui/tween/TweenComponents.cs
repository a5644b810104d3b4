using OstraEngine;

namespace Tessel.Tween;

/// <summary>Tweens the anchored position of its rect, or the local position of a plain transform.</summary>
public class TweenPosition : BaseTweener, ITweenable<Vector3>
{
    /// <summary>Takes a 3-D or 2-D end (z = 0); a <paramref name="from"/> only fixes the start, so the object jumps there when the tween starts.</summary>
    public override TqTweener? Tween(object? from, object? to, float duration) =>
        TweenBoxed(TweenValueCast.ToVector3(to), TweenValueCast.ToVector3(from), duration, Tween);

    public TqTweener Tween(Vector3 to, float duration) =>
        (Transform is RectTransform rect ? TqTween.TweenAnchorPos(rect, to, duration) : TqTween.TweenLocalPosition(Transform, to, duration))
        .SetTag(this);

    /// <summary>Writes <paramref name="from"/> first; a rect keeps its anchored z.</summary>
    public TqTweener Tween(Vector3 from, Vector3 to, float duration)
    {
        if (Transform is RectTransform rect)
            rect.AnchoredPosition = new Vector2(from.X, from.Y);
        else
            Transform.LocalPosition = from;
        return Tween(to, duration);
    }
}

/// <summary>Tweens the world position of its object.</summary>
public class TweenPositionW : BaseTweener, ITweenable<Vector3>
{
    public override TqTweener? Tween(object? from, object? to, float duration) =>
        TweenBoxed(to as Vector3?, TweenValueCast.ToVector3(from), duration, Tween);

    public TqTweener Tween(Vector3 to, float duration) => TqTween.TweenPosition(Transform, to, duration).SetTag(this);

    public TqTweener Tween(Vector3 from, Vector3 to, float duration) => TqTween.TweenPosition(Transform, from, to, duration).SetTag(this);
}

/// <summary>Tweens the local rotation of its object towards Euler angles, the short way round.</summary>
public class TweenRotation : BaseTweener, ITweenable<Vector3>
{
    public override TqTweener? Tween(object? from, object? to, float duration) =>
        TweenBoxed(to as Vector3?, from as Vector3?, duration, Tween, start => Transform.LocalRotation = Quaternion.Euler(start));

    public TqTweener Tween(Vector3 to, float duration) =>
        TqTween.TweenLocalRotation(Transform, to, duration, RotateMode.Fast).SetTag(this);

    public TqTweener Tween(Vector3 from, Vector3 to, float duration) =>
        TqTween.TweenLocalRotation(Transform, from, to, duration, RotateMode.Fast).SetTag(this);
}

/// <summary>Tweens the local Euler angles of its object number by number, without a shortest path.</summary>
public class TweenEulerAngles : BaseTweener, ITweenable<Vector3>
{
    /// <summary>A <paramref name="from"/> is kept as given, so −90 starts at −90.</summary>
    public override TqTweener? Tween(object? from, object? to, float duration) =>
        TweenBoxed(to as Vector3?, from as Vector3?, duration, Tween, start => Transform.LocalRotation = Quaternion.Euler(start));

    public TqTweener Tween(Vector3 to, float duration) =>
        TqTween.Tween(this, () => Transform.LocalEulerAngles, a => Transform.LocalEulerAngles = a, to, duration).SetTag(this);

    /// <summary>Starts from the angles read back from the rotation made of <paramref name="from"/>, which lie in 0 to 360.</summary>
    public TqTweener Tween(Vector3 from, Vector3 to, float duration)
    {
        Transform.LocalRotation = Quaternion.Euler(from);
        return Tween(to, duration);
    }
}

/// <summary>Tweens the local scale of its object.</summary>
public class TweenScaling : BaseTweener, ITweenable<Vector3>
{
    public override TqTweener? Tween(object? from, object? to, float duration) =>
        TweenBoxed(to as Vector3?, from as Vector3?, duration, Tween, start => Transform.LocalScale = start);

    public TqTweener Tween(Vector3 to, float duration) => TqTween.TweenScaling(Transform, to, duration).SetTag(this);

    public TqTweener Tween(Vector3 from, Vector3 to, float duration) => TqTween.TweenScaling(Transform, from, to, duration).SetTag(this);
}

/// <summary>Tweens the size of its rect; gives no tween on a plain transform.</summary>
public class TweenSize : BaseTweener, ITweenable<Vector2>
{
    public override TqTweener? Tween(object? from, object? to, float duration) =>
        TweenBoxed(to as Vector2?, from as Vector2?, duration, Tween, SetSize);

    public TqTweener? Tween(Vector2 to, float duration) =>
        Transform is RectTransform rect ? TqTween.TweenSize(rect, to, duration).SetTag(this) : null;

    public TqTweener? Tween(Vector2 from, Vector2 to, float duration) =>
        Transform is RectTransform rect ? TqTween.TweenSize(rect, from, to, duration).SetTag(this) : null;

    private void SetSize(Vector2 size)
    {
        var rect = (RectTransform)Transform;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }
}

/// <summary>Tweens the alpha of the canvas group on its object; gives no tween without one.</summary>
public class TweenAlpha : BaseTweener, ITweenable<float>
{
    /// <summary>Takes any number; a colour is not an alpha here.</summary>
    public override TqTweener? Tween(object? from, object? to, float duration) =>
        TweenBoxed(AlphaOf(to), AlphaOf(from), duration, Tween, start => GetComponent<CanvasGroup>()!.Alpha = start);

    public TqTweener? Tween(float to, float duration) =>
        GetComponent<CanvasGroup>() is { } group ? TqTween.TweenAlpha(group, to, duration).SetTag(this) : null;

    public TqTweener? Tween(float from, float to, float duration) =>
        GetComponent<CanvasGroup>() is { } group ? TqTween.TweenAlpha(group, from, to, duration).SetTag(this) : null;

    private static float? AlphaOf(object? value) => value is Color ? null : TweenValueCast.ToFloat(value);
}

/// <summary>
/// Moves its object to another transform that may itself move: the destination is read anew on every step, so the
/// object arrives where the destination is at the end.
/// </summary>
public class TweenTransform : BaseTweener
{
    private Vector3 m_From;
    private Transform? m_To;
    private float m_Time;
    private float m_Dura;

    /// <summary>Needs a live transform as <paramref name="to"/>; a 3-D <paramref name="from"/> is written first.</summary>
    public override TqTweener? Tween(object? from, object? to, float duration)
    {
        m_To = to as Transform;
        if (m_To is null || !m_To)
            return null;
        var made = TqTween.Tween(this, () => m_Time, Step, duration, duration);
        m_Time = 0f;
        m_Dura = duration;
        if (from is Vector3 start)
        {
            m_From = start;
            Transform.Position = start;
        }
        else
        {
            m_From = Transform.Position;
        }
        return made.SetTag(this);
    }

    /// <summary>Stops moving once the destination is gone; a tween of no duration jumps to it.</summary>
    private void Step(float time)
    {
        m_Time = time;
        if (m_To is null || !m_To)
            return;
        Transform.Position = m_Dura > 0f ? Vector3.Lerp(m_From, m_To.Position, time / m_Dura) : m_To.Position;
    }
}
