namespace OstraEngine;

/// <summary>
/// The engine's own shader includes, for its shaders and content's alike:
/// <list type="bullet">
/// <item>"Ostra/MainLightShadow.glsl": the main light's shadow map (see <see cref="MainLightShadows"/>) and, in the
/// fragment stage, <c>ostra_LightReaching(worldPosition, normal)</c>, 1 in the light and less in its shadow.</item>
/// <item>"Ostra/CanvasGraphic.glsl": what every canvas graphic shares: blended in the transparent queue, <c>_Color</c>
/// times the vertex colour, the vertex stage (passing <c>uv</c>, <c>uv2</c>, <c>tangent</c>, <c>colour</c> and
/// <c>canvasPosition</c>), and in the fragment stage <c>ostra_ClipToCanvasRect()</c>, which discards what lies outside
/// the rectangle <c>_ClipRect</c> of canvas space while <c>_ClipOn</c> is set. The including shader writes the fragment
/// stage's <c>main</c>.</item>
/// </list>
/// </summary>
public static class ShaderLibrary
{
    public const string Prefix = "Ostra/";

    private const string MainLightShadow = """
        uniform sampler2D _ShadowMap;
        uniform mat4 _ShadowMatrix;
        uniform float _ShadowStrength;
        uniform float _ShadowSoftness;

        #ifdef FRAGMENT
        bool ostra_Shadowed(vec2 at, float depth)
        {
            return depth > texture(_ShadowMap, at).r;
        }

        // An unset map reads white, the farthest depth. A surface turned away from the light lies in its own shadow,
        // without a look at the map.
        float ostra_LightReaching(vec3 worldPosition, vec3 normal)
        {
            if (_ShadowStrength <= 0.0)
                return 1.0;
            float facing = dot(normal, normalize(ostra_LightDirection));
            if (facing <= 0.0)
                return 1.0 - _ShadowStrength;
            vec4 place = _ShadowMatrix * vec4(worldPosition, 1.0);
            if (any(lessThan(place.xyz, vec3(0.0))) || any(greaterThan(place.xyz, vec3(1.0))))
                return 1.0;
            float slope = 1.0 - facing;
            float depth = place.z - (0.002 + 0.004 * slope);
            if (_ShadowSoftness <= 0.0)
                return ostra_Shadowed(place.xy, depth) ? 1.0 - _ShadowStrength : 1.0;
            // Soft: the share of nine samples around the point, _ShadowSoftness texels apart, that lie in shadow.
            vec2 spacing = _ShadowSoftness / vec2(textureSize(_ShadowMap, 0));
            float dark = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                    dark += ostra_Shadowed(place.xy + vec2(x, y) * spacing, depth) ? 1.0 : 0.0;
            }
            return 1.0 - _ShadowStrength * dark / 9.0;
        }
        #endif
        """;

    private const string CanvasGraphic = """
        #pragma ostra queue 3000
        #pragma ostra blend 5 10
        #pragma ostra zwrite off
        #pragma ostra cull off
        #pragma ostra default _Color 1 1 1 1
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _ClipRect;
        uniform float _ClipOn;

        #ifdef VERTEX
        out vec2 uv;
        out vec2 uv2;
        out vec4 tangent;
        out vec4 colour;
        out vec2 canvasPosition;
        void main()
        {
            uv = ostra_Uv;
            uv2 = ostra_Uv2;
            tangent = ostra_Tangent;
            colour = ostra_Color * _Color;
            canvasPosition = ostra_Position.xy;
            gl_Position = ostra_ClipPosition(ostra_WorldPosition());
        }
        #endif

        #ifdef FRAGMENT
        in vec2 uv;
        in vec2 uv2;
        in vec4 tangent;
        in vec4 colour;
        in vec2 canvasPosition;

        void ostra_ClipToCanvasRect()
        {
            if (_ClipOn > 0.5 && (canvasPosition.x < _ClipRect.x || canvasPosition.y < _ClipRect.y
                || canvasPosition.x >= _ClipRect.z || canvasPosition.y >= _ClipRect.w))
                discard;
        }
        #endif
        """;

    /// <summary>The source of an engine include by its full name ("Ostra/CanvasGraphic.glsl"); null for one it lacks.</summary>
    public static string? Find(string name) => name switch
    {
        "Ostra/MainLightShadow.glsl" => MainLightShadow,
        "Ostra/CanvasGraphic.glsl" => CanvasGraphic,
        _ => null,
    };
}
