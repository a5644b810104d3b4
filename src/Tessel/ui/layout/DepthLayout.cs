using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Pushes its object back in z by its distance from an anchor, every frame.</summary>
public class DepthLayout : Behaviour
{
    public Transform? anchor;
    public float factor;
    private RectTransform? m_Rect;

    public RectTransform rectTransform => m_Rect ??= (RectTransform)this.Transform;

    protected override void Update()
    {
        if (anchor is not { } a || !a)
            return;
        var p = Transform.Position;
        var at = a.Position;
        var d = new Vector2(p.X - at.X, p.Y - at.Y).Magnitude;
        Transform.Position = new Vector3(p.X, p.Y, at.Z + (d * factor));
    }
}
