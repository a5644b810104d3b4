// Text mixed with images from a sprite atlas: image quads carry their atlas coordinates in the second texture
// coordinate and are drawn from "_AtlasTex" with the vertex alpha; glyphs have none there and are drawn from the font's
// texture with the vertex colour. Clipped like every canvas graphic.
#pragma ostra name UI/ImageText
#pragma ostra queue 3000
#pragma ostra blend 5 10
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _Color 1 1 1 1
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform sampler2D _AtlasTex;
uniform vec4 _ClipRect;
uniform float _ClipOn;

#ifdef VERTEX
out vec2 uv;
out vec2 atlasUv;
out vec4 colour;
out vec2 canvasPosition;
void main()
{
    uv = ostra_Uv;
    atlasUv = ostra_Uv2;
    colour = ostra_Color * _Color;
    canvasPosition = ostra_Position.xy;
    gl_Position = ostra_ClipPosition(ostra_WorldPosition());
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec2 atlasUv;
in vec4 colour;
in vec2 canvasPosition;
void main()
{
    if (_ClipOn > 0.5 && (canvasPosition.x < _ClipRect.x || canvasPosition.y < _ClipRect.y
        || canvasPosition.x >= _ClipRect.z || canvasPosition.y >= _ClipRect.w))
        discard;
    bool image = atlasUv.x > 0.0 || atlasUv.y > 0.0;
    ostra_Target = image ? texture(_AtlasTex, atlasUv) * vec4(1.0, 1.0, 1.0, colour.a) : texture(_MainTex, uv) * colour;
}
#endif
