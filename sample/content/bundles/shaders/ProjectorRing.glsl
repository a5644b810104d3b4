// A picture laid on the ground from above, as the rings under units are: the projector's "_Projector" matrix gives
// where each point lies in its picture, and only the side facing the projector, inside the picture, takes it.
#pragma ostra name Projector/Ring
#pragma ostra queue 3000
#pragma ostra blend 5 10
#pragma ostra zwrite off
#pragma ostra default _Color 1 1 1 1
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform mat4 _Projector;

#ifdef VERTEX
out vec4 picture;
out vec3 normal;
void main()
{
    vec4 world = ostra_WorldPosition();
    picture = _Projector * world;
    normal = ostra_WorldNormal();
    gl_Position = ostra_ClipPosition(world);
}
#endif

#ifdef FRAGMENT
in vec4 picture;
in vec3 normal;
void main()
{
    vec3 place = picture.xyz / picture.w;
    if (any(lessThan(place, vec3(0.0))) || any(greaterThan(place, vec3(1.0))) || normal.y < 0.2)
        discard;
    vec4 texel = texture(_MainTex, place.xy);
    ostra_Target = vec4(_Color.rgb * texel.rgb, _Color.a * texel.a);
}
#endif
