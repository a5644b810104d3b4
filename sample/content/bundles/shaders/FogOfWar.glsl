// The fog plane laid over the stage. "_MainTex" is the blurred visibility mask: G is what the side sees now, B what
// it saw before, blended by "_MixValue" (0 the old mask, 1 the new), and R what it saw at some earlier time. Seen land
// stays clear; land never seen is covered in "_FogColor", its alpha being how dark the fog is; land explored but out
// of sight lies under a lighter veil of "_ExploredFade" times that alpha.
#pragma ostra name Fog/FogOfWar
#pragma ostra queue 3000
#pragma ostra blend 5 10
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _FogColor 0 0 0 0.8
#pragma ostra default _MixValue 1
#pragma ostra default _ExploredFade 0.55
uniform sampler2D _MainTex;
uniform vec4 _FogColor;
uniform float _MixValue;
uniform float _ExploredFade;

#ifdef VERTEX
out vec2 uv;
void main()
{
    uv = ostra_Uv;
    gl_Position = ostra_ClipPosition(ostra_WorldPosition());
}
#endif

#ifdef FRAGMENT
in vec2 uv;
void main()
{
    // Beyond the mask's edge the outer ring repeats the edge texels, which are always out of sight.
    vec4 mask = texture(_MainTex, clamp(uv, 0.0, 1.0));
    float seen = mix(mask.b, mask.g, clamp(_MixValue, 0.0, 1.0));
    float explored = smoothstep(0.15, 0.85, max(mask.r, max(mask.g, mask.b)));
    float fog = (1.0 - smoothstep(0.15, 0.85, seen)) * mix(1.0, _ExploredFade, explored);
    ostra_Target = vec4(_FogColor.rgb, _FogColor.a * fog);
}
#endif
