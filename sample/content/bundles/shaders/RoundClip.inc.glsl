// The minimap's round frame, for canvas graphics (after "Ostra/CanvasGraphic.glsl").
#ifdef FRAGMENT
// Discards what lies outside the ellipse inside the rectangle "_ClipRect" while "_ClipOn" is set.
void clipToEllipse()
{
    if (_ClipOn > 0.5)
    {
        vec2 radius = max((_ClipRect.zw - _ClipRect.xy) * 0.5, vec2(1.0));
        vec2 d = (canvasPosition - (_ClipRect.xy + _ClipRect.zw) * 0.5) / radius;
        if (dot(d, d) > 1.0)
            discard;
    }
}
#endif
