// Canvas graphics blurred: a 5 x 5 tent filter over the texture, "_BlurSize" texels apart, times the vertex colour;
// clipped like every canvas graphic.
#pragma ostra name UI/Blur
#pragma ostra default _BlurSize 1.5
#include "Ostra/CanvasGraphic.glsl"
#include "Filters.inc.glsl"
uniform float _BlurSize;

#ifdef FRAGMENT
void main()
{
    ostra_ClipToCanvasRect();
    ostra_Target = tentBlur(_MainTex, uv, _BlurSize / vec2(textureSize(_MainTex, 0)), 2) * colour;
}
#endif
