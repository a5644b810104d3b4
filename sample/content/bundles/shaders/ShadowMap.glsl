// Darkens the ground where the shadow camera saw a caster. "ShadowMatrix" maps world positions into the shadow
// camera's clip space; its picture holds the casters' coverage in alpha over a clear background, and "_Strength" is
// how dark a full shadow is. The result multiplies what is already drawn, so lit ground keeps its colour.
#pragma ostra name Projector/ShadowMap
#pragma ostra blend 2 0
#pragma ostra zwrite off
#pragma ostra default _Strength 0.5
uniform sampler2D _ShadowTex;
uniform float _Strength;
uniform mat4 ShadowMatrix;

#ifdef VERTEX
out vec4 shadowClip;
void main()
{
    vec4 world = ostra_WorldPosition();
    shadowClip = ShadowMatrix * world;
    gl_Position = ostra_ClipPosition(world);
}
#endif

#ifdef FRAGMENT
in vec4 shadowClip;
void main()
{
    vec3 place = shadowClip.xyz / shadowClip.w * 0.5 + 0.5;
    float cover = 0.0;
    if (shadowClip.w > 0.0 && all(greaterThanEqual(place, vec3(0.0))) && all(lessThanEqual(place, vec3(1.0))))
    {
        // Soften the rim a little, so that the shadow does not end on a hard square at the picture's edge.
        vec2 rim = min(place.xy, 1.0 - place.xy);
        cover = texture(_ShadowTex, place.xy).a * clamp(min(rim.x, rim.y) * 20.0, 0.0, 1.0);
    }
    ostra_Target = vec4(vec3(1.0 - clamp(_Strength, 0.0, 1.0) * cover), 1.0);
}
#endif
