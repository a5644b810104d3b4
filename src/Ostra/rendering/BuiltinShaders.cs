namespace OstraEngine;

/// <summary>
/// The engine's own shaders: "Ostra/Lit" (the main light, ambient light and distance fog over a colour, a texture and
/// vertex colours), "Ostra/Unlit", "Ostra/Canvas" (blended, for the canvas toolkit) and "Ostra/Fallback", the glaring
/// magenta drawn for a shader that is missing or failed.
/// </summary>
internal static class BuiltinShaders
{
    public const string LitName = "Ostra/Lit";
    public const string UnlitName = "Ostra/Unlit";
    public const string CanvasName = "Ostra/Canvas";
    public const string FallbackName = "Ostra/Fallback";

    private const string Lit = """
        #pragma ostra default _Color 1 1 1 1
        uniform vec4 _Color;
        uniform sampler2D _MainTex;

        #ifdef VERTEX
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 colour;
        void main()
        {
            vec4 world = ostra_WorldPosition();
            worldPosition = world.xyz;
            worldNormal = ostra_WorldNormal();
            uv = ostra_Uv;
            colour = ostra_Color;
            gl_Position = ostra_ClipPosition(world);
        }
        #endif

        #ifdef FRAGMENT
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 colour;
        void main()
        {
            vec4 albedo = texture(_MainTex, uv) * _Color * colour;
            float diffuse = max(dot(normalize(worldNormal), normalize(ostra_LightDirection)), 0.0);
            vec3 lit = albedo.rgb * (ostra_Ambient.rgb + ostra_LightColor.rgb * diffuse);
            ostra_Target = vec4(ostra_ApplyFog(lit, worldPosition), albedo.a);
        }
        #endif
        """;

    private const string Unlit = """
        #pragma ostra default _Color 1 1 1 1
        uniform vec4 _Color;
        uniform sampler2D _MainTex;

        #ifdef VERTEX
        out vec2 uv;
        out vec4 colour;
        void main()
        {
            uv = ostra_Uv;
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

    private const string Canvas = """
        #pragma ostra queue 3000
        #pragma ostra blend 5 10
        #pragma ostra zwrite off
        #pragma ostra cull off
        #pragma ostra default _Color 1 1 1 1
        uniform vec4 _Color;
        uniform sampler2D _MainTex;

        #ifdef VERTEX
        out vec2 uv;
        out vec4 colour;
        void main()
        {
            uv = ostra_Uv;
            colour = ostra_Color * _Color;
            gl_Position = ostra_ClipPosition(ostra_WorldPosition());
        }
        #endif

        #ifdef FRAGMENT
        in vec2 uv;
        in vec4 colour;
        void main()
        {
            ostra_Target = texture(_MainTex, uv) * colour;
        }
        #endif
        """;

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

    public static Shader? Create(string name) => name switch
    {
        LitName => new Shader(name, Lit),
        UnlitName => new Shader(name, Unlit),
        CanvasName => new Shader(name, Canvas),
        FallbackName => new Shader(name, Fallback),
        _ => null,
    };
}
