// Afterimages of a body: its texture in one colour whose alpha the trail fades along its gradient, brighter at the
// silhouette so that overlapping snapshots still read as shapes.
#pragma ostra name FX/TrailShadow
#pragma ostra queue 3000
#pragma ostra blend 5 10
#pragma ostra zwrite off
#pragma ostra default _Color 0.4 0.7 1 0.6
uniform vec4 _Color;
uniform sampler2D _MainTex;
#include "Filters.inc.glsl"

#ifdef VERTEX
out vec2 uv;
out vec3 normal;
out vec3 worldPosition;
void main()
{
    vec4 world = ostra_WorldPosition();
    uv = ostra_Uv;
    normal = ostra_WorldNormal();
    worldPosition = world.xyz;
    gl_Position = ostra_ClipPosition(world);
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec3 normal;
in vec3 worldPosition;
void main()
{
    vec3 toEye = normalize(ostra_CameraPosition - worldPosition);
    float rim = 1.0 - clamp(dot(normalize(normal), toEye), 0.0, 1.0);
    float shade = brightness(texture(_MainTex, uv).rgb);
    vec3 colour = _Color.rgb * (0.6 + 0.4 * shade) + vec3(rim * rim * 0.5);
    ostra_Target = vec4(colour, _Color.a * (0.5 + 0.5 * rim));
}
#endif
