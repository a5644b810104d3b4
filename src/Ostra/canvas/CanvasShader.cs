namespace OstraEngine;

/// <summary>
/// The shader of canvas graphics: texture times vertex colour, blended, clipped to a rectangle of canvas space
/// when <c>_ClipOn</c> is set. The second texture coordinate and the tangent are passed on for effects that read them.
/// </summary>
internal static class CanvasShader
{
    public const string Name = "Ostra/CanvasClip";

    private const string Source = """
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
        void main()
        {
            if (_ClipOn > 0.5 && (canvasPosition.x < _ClipRect.x || canvasPosition.y < _ClipRect.y
                || canvasPosition.x >= _ClipRect.z || canvasPosition.y >= _ClipRect.w))
                discard;
            ostra_Target = texture(_MainTex, uv) * colour;
        }
        #endif
        """;

    private static Shader? shader;
    private static Texture2D? white;

    public static readonly int MainTexId = OstraEngine.Shader.PropertyToID("_MainTex");
    public static readonly int ClipRectId = OstraEngine.Shader.PropertyToID("_ClipRect");
    public static readonly int ClipOnId = OstraEngine.Shader.PropertyToID("_ClipOn");

    public static Shader Get()
    {
        if (shader is null || shader.IsDestroyed)
        {
            shader = new Shader(Name, Source);
            OstraEngine.Shader.Register(shader);
        }
        return shader;
    }

    public static Texture2D WhiteTexture => white is { IsDestroyed: false } ? white : white = Texture2D.Solid(new Color32(255, 255, 255, 255), "Canvas white");

    public static void Reset()
    {
        shader = null;
        white = null;
    }
}
