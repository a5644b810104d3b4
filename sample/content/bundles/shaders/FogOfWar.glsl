// The fog plane laid over the stage. "_MainTex" is the blurred visibility mask (see FogMask.inc.glsl), its masks of
// now and before blended by "_MixValue" (0 the old mask, 1 the new). Seen land stays clear; land out of sight is covered
// in "_FogColor", its alpha being how dark the fog is.
#pragma ostra name Fog/FogOfWar
#pragma ostra queue 3000
#pragma ostra blend 5 10
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _FogColor 0 0 0 0.8
#pragma ostra default _MixValue 1
#include "PictureVertex.inc.glsl"
#include "FogMask.inc.glsl"
uniform sampler2D _MainTex;
uniform vec4 _FogColor;
uniform float _MixValue;

#ifdef FRAGMENT
void main()
{
    // Beyond the mask's edge the outer ring repeats the edge texels, which are always out of sight.
    vec4 mask = texture(_MainTex, clamp(uv, 0.0, 1.0));
    float seen = mix(mask.b, mask.g, clamp(_MixValue, 0.0, 1.0));
    ostra_Target = vec4(_FogColor.rgb, _FogColor.a * fogCover(seen));
}
#endif
