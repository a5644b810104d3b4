// A canvas picture clipped to the ellipse inside its mask's rectangle, so that the minimap's layers stay within its
// round frame. Without a mask it draws like every canvas graphic.
#pragma ostra name UI/MiniMapRound
#include "Ostra/CanvasGraphic.glsl"
#include "RoundClip.inc.glsl"

#ifdef FRAGMENT
void main()
{
    clipToEllipse();
    ostra_Target = texture(_MainTex, uv) * colour;
}
#endif
