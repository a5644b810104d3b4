// The fog of war on the minimap: the blurred visibility mask in "_MainTex" (see FogMask.inc.glsl) turned into a veil of
// the vertex colour, clear where the side sees and as opaque as the colour's alpha elsewhere; clipped to the ellipse
// inside its mask's rectangle, the minimap's round frame.
#pragma ostra name Fog/FogMiniMap
#include "Ostra/CanvasGraphic.glsl"
#include "RoundClip.inc.glsl"
#include "FogMask.inc.glsl"

#ifdef FRAGMENT
void main()
{
    clipToEllipse();
    ostra_Target = vec4(colour.rgb, colour.a * fogCover(texture(_MainTex, uv).g));
}
#endif
