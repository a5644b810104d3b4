// The fog of war on the minimap: the blurred visibility mask in "_MainTex" (see FogMask.inc.glsl) turned into a veil of
// the vertex colour, clear where the side sees and as opaque as the colour's alpha elsewhere; clipped like every canvas
// graphic.
#pragma ostra name Fog/FogMiniMap
#include "Ostra/CanvasGraphic.glsl"
#include "FogMask.inc.glsl"

#ifdef FRAGMENT
void main()
{
    ostra_ClipToCanvasRect();
    ostra_Target = vec4(colour.rgb, colour.a * fogCover(texture(_MainTex, uv).g));
}
#endif
