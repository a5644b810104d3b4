namespace OstraEngine;

/// <summary>
/// The engine's own shaders: "Ostra/Lit" (the main light, ambient or baked light and distance fog over a colour, a
/// texture and vertex colours), "Ostra/Unlit" and "Ostra/Fallback", the glaring magenta drawn for a shader that is
/// missing or failed; and for the renderer itself "Ostra/ShadowCaster" and "Ostra/Projector", the plain material of a
/// <see cref="OstraEngine.Projector"/>. The canvas's own is <see cref="CanvasShader"/>.
/// </summary>
internal static class BuiltinShaders
{
    /// <summary>
    /// Create compares these names exactly, case included, so code that asks for a shader by a
    /// literal string must change together with the constant.
    /// </summary>
    public const string LitName = "Ostra/Lit";
    public const string UnlitName = "Ostra/Unlit";
    public const string FallbackName = "Ostra/Fallback";
    public const string ShadowCasterName = "Ostra/ShadowCaster";
    public const string ProjectorName = "Ostra/Projector";

    /// <summary>
    /// Shadow scales only the main light, so a shaded surface keeps its ambient part: albedo 0.8,
    /// ambient 0.2, white light at cosine 0.5 and nothing in the way give 0.8 * (0.2 + 0.5) = 0.56
    /// before fog. The cosine is cut at 0, or faces turned away would subtract light. The normal is
    /// normalized again because interpolation across a triangle shortens it. Fog changes the colour
    /// but not the alpha.
    /// </summary>
    private const string Lit = """
        #pragma ostra default _Color 1 1 1 1
        #pragma ostra default _MainTex_ST 1 1 0 0
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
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
            uv = ostra_Uv * _MainTex_ST.xy + _MainTex_ST.zw;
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

        void main()
        {
            vec4 albedo = texture(_MainTex, uv) * _Color * colour;
            vec3 normal = normalize(worldNormal);
            float diffuse = max(dot(normal, normalize(ostra_LightDirection)), 0.0) * ostra_LightReaching(worldPosition, normal);
            vec3 lit = albedo.rgb * (ostra_AmbientLight(lightmapUv) + ostra_LightColor.rgb * diffuse);
            ostra_Target = vec4(ostra_ApplyFog(lit, worldPosition), albedo.a);
        }
        #endif
        """;

    /// <summary>
    /// Takes the same texture, tint and vertex colour product as Lit but adds neither light nor
    /// fog, so distance does not change its colour. _MainTex_ST scales by xy, then shifts by zw:
    /// with 2 2 0.5 0, uv (0.25, 0.5) becomes (1, 1).
    /// </summary>
    private const string Unlit = """
        #pragma ostra default _Color 1 1 1 1
        #pragma ostra default _MainTex_ST 1 1 0 0
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;

        #ifdef VERTEX
        out vec2 uv;
        out vec4 colour;
        void main()
        {
            uv = ostra_Uv * _MainTex_ST.xy + _MainTex_ST.zw;
            colour = ostra_Color;
            gl_Position = ostra_ClipPosition(ostra_WorldPosition());
        }
        #endif

        #ifdef FRAGMENT
        in vec2 uv;
        in vec4 colour;
        void main()
        {
            ostra_Target = texture(_MainTex, uv) * _Color * colour;
        }
        #endif
        """;

    /// <summary>
    /// Declares no uniforms and reads no texture or vertex colour, so its colour does not depend on
    /// the properties of the material it stands in for.
    /// </summary>
    private const string Fallback = """
        #ifdef VERTEX
        void main()
        {
            gl_Position = ostra_ClipPosition(ostra_WorldPosition());
        }
        #endif

        #ifdef FRAGMENT
        void main()
        {
            ostra_Target = vec4(1.0, 0.0, 1.0, 1.0);
        }
        #endif
        """;

    // Draws depths alone, into a depth texture.
    private const string ShadowCaster = """
        #ifdef VERTEX
        void main()
        {
            gl_Position = ostra_ClipPosition(ostra_WorldPosition());
        }
        #endif

        #ifdef FRAGMENT
        void main()
        {
        }
        #endif
        """;

    // A projector's picture, blended over the surface where the projector sees it and nowhere else.
    private const string Projector = """
        #pragma ostra blend 5 10
        #pragma ostra zwrite off
        #pragma ostra default _Color 1 1 1 1
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform mat4 _Projector;

        #ifdef VERTEX
        out vec4 picture;
        void main()
        {
            vec4 world = ostra_WorldPosition();
            picture = _Projector * world;
            gl_Position = ostra_ClipPosition(world);
        }
        #endif

        #ifdef FRAGMENT
        in vec4 picture;
        void main()
        {
            vec3 place = picture.xyz / picture.w;
            if (picture.w <= 0.0 || any(lessThan(place, vec3(0.0))) || any(greaterThan(place, vec3(1.0))))
                discard;
            ostra_Target = texture(_MainTex, place.xy) * _Color;
        }
        #endif
        """;

    /// <summary>
    /// Each match builds a new Shader and nothing is cached here, so a caller that wants to share
    /// one must keep it. An unknown name, such as "ostra/lit" in lower case, gives null and not the
    /// magenta shader; substituting that one is left to the caller.
    /// </summary>
    public static Shader? Create(string name) => name switch
    {
        ProjectorName => new Shader(name, Projector),
        ShadowCasterName => new Shader(name, ShadowCaster),
        LitName => new Shader(name, Lit),
        UnlitName => new Shader(name, Unlit),
        FallbackName => new Shader(name, Fallback),
        _ => null,
    };
}
