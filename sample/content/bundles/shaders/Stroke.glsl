// Text with a stroke around its glyphs. The stroke mesh effect enlarges each glyph quad by "_StrokeWidth" canvas
// units and keeps the glyph's own texture rectangle in the tangent (min u, min v, max u, max v): inside it the glyph
// is read as usual; around it, the glyph's coverage within the stroke width, sampled on a ring, is drawn in
// "_StrokeColor" under the glyph. Clipped like every canvas graphic.
#pragma ostra name UI/Stroke
#pragma ostra queue 3000
#pragma ostra blend 5 10
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _Color 1 1 1 1
#pragma ostra default _StrokeColor 0 0 0 1
#pragma ostra default _StrokeWidth 1
uniform vec4 _Color;
uniform vec4 _StrokeColor;
uniform float _StrokeWidth;
uniform sampler2D _MainTex;
uniform vec4 _ClipRect;
uniform float _ClipOn;

#ifdef VERTEX
out vec2 uv;
out vec4 colour;
out vec4 glyphRect;
out vec2 canvasPosition;
void main()
{
    uv = ostra_Uv;
    colour = ostra_Color * _Color;
    glyphRect = ostra_Tangent;
    canvasPosition = ostra_Position.xy;
    gl_Position = ostra_ClipPosition(ostra_WorldPosition());
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec4 colour;
in vec4 glyphRect;
in vec2 canvasPosition;

// The glyph's coverage at a texture point; nothing outside the glyph's own rectangle, where other glyphs lie. A mesh
// that the stroke effect did not enlarge carries no rectangle and is read everywhere.
float coverage(vec2 at)
{
    bool bounded = glyphRect.z > glyphRect.x && glyphRect.w > glyphRect.y;
    if (bounded && (at.x < glyphRect.x || at.y < glyphRect.y || at.x > glyphRect.z || at.y > glyphRect.w))
        return 0.0;
    return texture(_MainTex, at).a;
}

void main()
{
    if (_ClipOn > 0.5 && (canvasPosition.x < _ClipRect.x || canvasPosition.y < _ClipRect.y
        || canvasPosition.x >= _ClipRect.z || canvasPosition.y >= _ClipRect.w))
        discard;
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
