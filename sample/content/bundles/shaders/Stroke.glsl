// Text with a stroke around its glyphs. The stroke mesh effect enlarges each glyph quad by "_StrokeWidth" canvas
// units and keeps the glyph's own texture rectangle in the tangent (min u, min v, max u, max v): inside it the glyph
// is read as usual; around it, the glyph's coverage within the stroke width, sampled on a ring, is drawn in
// "_StrokeColor" under the glyph. Clipped like every canvas graphic.
#pragma ostra name UI/Stroke
#pragma ostra default _StrokeColor 0 0 0 1
#pragma ostra default _StrokeWidth 1
#include "Ostra/CanvasGraphic.glsl"
uniform vec4 _StrokeColor;
uniform float _StrokeWidth;

#ifdef FRAGMENT
// The glyph's coverage at a point, none outside its own rectangle of the texture (kept in the tangent).
float coverage(vec2 at)
{
    bool bounded = tangent.z > tangent.x && tangent.w > tangent.y;
    if (bounded && (at.x < tangent.x || at.y < tangent.y || at.x > tangent.z || at.y > tangent.w))
        return 0.0;
    return texture(_MainTex, at).a;
}

void main()
{
    ostra_ClipToCanvasRect();
    // One canvas unit in texture space, from the change of the coordinates across the quad.
    vec2 perUnitX = dFdx(uv) / max(length(dFdx(canvasPosition)), 1e-5);
    vec2 perUnitY = dFdy(uv) / max(length(dFdy(canvasPosition)), 1e-5);
    float glyph = coverage(uv);
    float ring = glyph;
    for (int i = 0; i < 12; i++)
    {
        float a = float(i) * 0.5235988;
        vec2 offset = (perUnitX * cos(a) + perUnitY * sin(a)) * _StrokeWidth;
        ring = max(ring, coverage(uv + offset));
        ring = max(ring, coverage(uv + offset * 0.5));
    }
    vec4 stroke = vec4(_StrokeColor.rgb, _StrokeColor.a * ring * colour.a);
    vec4 face = vec4(colour.rgb, colour.a * glyph);
    float alpha = face.a + stroke.a * (1.0 - face.a);
    vec3 rgb = alpha > 0.0 ? (face.rgb * face.a + stroke.rgb * stroke.a * (1.0 - face.a)) / alpha : vec3(0.0);
    ostra_Target = vec4(rgb, alpha);
}
#endif
