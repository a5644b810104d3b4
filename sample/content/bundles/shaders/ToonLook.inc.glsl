// The characters' toon look, shared by Toon.glsl and ToonOutline.glsl: two bands of light with a soft step, the main
// light's shadow, skin and hair blended into the base texture, and by keyword a hard specular spot (TOON_SPECULAR), a fake
// point light from above the camera (TOON_SIMULATE_POINTLIT) and a dissolve in a screen grid by alpha, without blending
// (TOON_TRANSPARENT); a material that blends by source alpha fades by the albedo's alpha. A shader that defines
// TOON_OUTLINE before including it darkens the silhouette's edge.
// "_AlphaTex" is black where the skin texture "_SkinTex" shows; "_HairUV" is the rectangle (x, y, width, height) of the
// hair in the texture, tinted by "_HairColor". A light map or light probes, where the renderer has them, take the ambient
// light's place.
#pragma ostra keywords TOON_SPECULAR TOON_TRANSPARENT TOON_SIMULATE_POINTLIT
#pragma ostra default _Color 1 1 1 1
#pragma ostra default _HairColor 1 1 1 1
#pragma ostra default _Specular 0.6
#pragma ostra default _Shininess 0.3
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform sampler2D _AlphaTex;
uniform sampler2D _SkinTex;
uniform sampler2D _SpecTex;
uniform sampler2D _AlphaGridTex;
uniform vec4 _HairUV;
uniform vec4 _HairColor;
uniform float _Specular;
uniform float _Shininess;
#include "Ostra/MainLightShadow.glsl"

#ifdef VERTEX
out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
out vec4 colour;
out vec2 lightmapUv;
void main()
{
    vec4 world = ostra_WorldPosition();
    worldPosition = world.xyz;
    worldNormal = ostra_WorldNormal();
    uv = ostra_Uv;
    colour = ostra_Color;
    lightmapUv = ostra_LightmapUv();
    gl_Position = ostra_ClipPosition(world);
}
#endif

#ifdef FRAGMENT
in vec3 worldPosition;
in vec3 worldNormal;
in vec2 uv;
in vec4 colour;
in vec2 lightmapUv;

// A 4 x 4 ordered grid of thresholds over the screen, shifted by the grid texture where one is set.
float gridThreshold()
{
    ivec2 cell = ivec2(gl_FragCoord.xy) % 4;
    int index = cell.x + cell.y * 4;
    float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
    float grid = texture(_AlphaGridTex, gl_FragCoord.xy / vec2(textureSize(_AlphaGridTex, 0)) / 4.0).r;
    return fract((bayer[index] + 0.5) / 16.0 + grid);
}

void main()
{
    vec4 albedo = texture(_MainTex, uv);
    float skin = 1.0 - texture(_AlphaTex, uv).r;
    albedo.rgb = mix(albedo.rgb, texture(_SkinTex, uv).rgb, skin);
    vec2 inHair = (uv - _HairUV.xy) / max(_HairUV.zw, vec2(1e-6));
    if (_HairUV.z > 0.0 && _HairUV.w > 0.0 && all(greaterThanEqual(inHair, vec2(0.0))) && all(lessThanEqual(inHair, vec2(1.0))))
        albedo.rgb *= _HairColor.rgb;
    albedo *= _Color * colour;
#ifdef TOON_TRANSPARENT
    if (albedo.a <= gridThreshold())
        discard;
#endif
    vec3 normal = normalize(worldNormal);
    vec3 toLight = normalize(ostra_LightDirection);
    float light = smoothstep(0.0, 0.08, dot(normal, toLight)) * ostra_LightReaching(worldPosition, normal);
    float band = 0.45 + 0.55 * light;
    vec3 lit = albedo.rgb * (ostra_AmbientLight(lightmapUv) + ostra_LightColor.rgb * band);
    vec3 toEye = normalize(ostra_CameraPosition - worldPosition);
#ifdef TOON_SIMULATE_POINTLIT
    vec3 toLamp = normalize(ostra_CameraPosition + vec3(0.0, 3.0, 0.0) - worldPosition);
    lit += albedo.rgb * 0.35 * smoothstep(0.2, 0.3, dot(normal, toLamp));
#endif
#ifdef TOON_SPECULAR
    float spot = pow(max(dot(normal, normalize(toLight + toEye)), 0.0), 4.0 + _Shininess * 124.0);
    lit += ostra_LightColor.rgb * _Specular * texture(_SpecTex, uv).r * step(0.5, spot) * light;
#endif
#ifdef TOON_OUTLINE
    float edge = 1.0 - abs(dot(normal, toEye));
    lit *= 1.0 - 0.8 * smoothstep(0.62, 0.72, edge);
#endif
    // The alpha goes out with the colour: an opaque material ignores it, a fading one blends by it.
    ostra_Target = vec4(ostra_ApplyFog(lit, worldPosition), albedo.a);
}
#endif
