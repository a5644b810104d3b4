// One pass of the fog mask's blur: a 3 x 3 tent filter whose samples lie "_Offset" texels of the source apart.
// Drawn by copies from one render texture into the next, each pass at half the size.
#pragma ostra name Fog/FogBlur
#pragma ostra queue 3000
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _Offset 1
#include "PictureVertex.inc.glsl"
#include "Filters.inc.glsl"
uniform sampler2D _MainTex;
uniform float _Offset;

#ifdef FRAGMENT
void main()
{
    ostra_Target = tentBlur(_MainTex, uv, _Offset / vec2(textureSize(_MainTex, 0)), 1);
}
#endif
