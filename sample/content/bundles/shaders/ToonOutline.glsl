// The characters' toon look of Toon.glsl with a dark edge along the silhouette, for the outlined setting.
#pragma ostra name Character/Toon Outline
#define TOON_OUTLINE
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
uniform sampler2D _ShadowMap;
uniform mat4 _ShadowMatrix;
uniform float _ShadowStrength;
uniform float _ShadowSoftness;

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

bool shadowed(vec2 at, float depth)
{
    return depth > dot(texture(_ShadowMap, at), vec4(1.0, 1.0 / 255.0, 1.0 / 65025.0, 1.0 / 16581375.0));
}

float lightReaching(vec3 normal)
{
    if (_ShadowStrength <= 0.0)
        return 1.0;
    vec4 place = _ShadowMatrix * vec4(worldPosition, 1.0);
    if (any(lessThan(place.xyz, vec3(0.0))) || any(greaterThan(place.xyz, vec3(1.0))))
        return 1.0;
    float depth = place.z - (0.002 + 0.004 * (1.0 - max(dot(normal, normalize(ostra_LightDirection)), 0.0)));
    if (_ShadowSoftness <= 0.0)
        return shadowed(place.xy, depth) ? 1.0 - _ShadowStrength : 1.0;
    // Soft: the share of nine samples around the point, _ShadowSoftness texels apart, that lie in shadow.
    vec2 spacing = _ShadowSoftness / vec2(textureSize(_ShadowMap, 0));
    float dark = 0.0;
    for (int x = -1; x <= 1; x++)
    {
        for (int y = -1; y <= 1; y++)
            dark += shadowed(place.xy + vec2(x, y) * spacing, depth) ? 1.0 : 0.0;
    }
    return 1.0 - _ShadowStrength * dark / 9.0;
}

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
    float light = smoothstep(0.0, 0.08, dot(normal, toLight)) * lightReaching(normal);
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
    ostra_Target = vec4(ostra_ApplyFog(lit, worldPosition), 1.0);
}
#endif
