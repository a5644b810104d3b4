// The whole screen faded towards grey: the camera's picture blended with its brightness by "_GrayFactor", 0 leaving
// the colours and 1 showing grey only. Drawn by a camera's image effect over its full picture.
#pragma ostra name UI/ScreenGray
#pragma ostra queue 3000
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _GrayFactor 0
#include "PictureVertex.inc.glsl"
#include "Filters.inc.glsl"
uniform sampler2D _MainTex;
uniform float _GrayFactor;

#ifdef FRAGMENT
void main()
{
    vec4 picture = texture(_MainTex, uv);
    ostra_Target = vec4(mix(picture.rgb, vec3(brightness(picture.rgb)), clamp(_GrayFactor, 0.0, 1.0)), picture.a);
}
#endif
