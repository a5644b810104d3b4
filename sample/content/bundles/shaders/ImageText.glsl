// Text mixed with images from a sprite atlas: image quads carry their atlas coordinates in the second texture
// coordinate and are drawn from "_AtlasTex" with the vertex alpha; glyphs have none there and are drawn from the font's
// texture with the vertex colour. Clipped like every canvas graphic.
#pragma ostra name UI/ImageText
#include "Ostra/CanvasGraphic.glsl"
uniform sampler2D _AtlasTex;

#ifdef FRAGMENT
void main()
{
    ostra_ClipToCanvasRect();
    bool image = uv2.x > 0.0 || uv2.y > 0.0;
    ostra_Target = image ? texture(_AtlasTex, uv2) * vec4(1.0, 1.0, 1.0, colour.a) : texture(_MainTex, uv) * colour;
}
#endif
