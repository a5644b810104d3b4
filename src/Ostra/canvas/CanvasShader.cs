namespace OstraEngine;

/// <summary>
/// The shader of canvas graphics: texture times vertex colour, blended, clipped to a rectangle of canvas space
/// when <c>_ClipOn</c> is set. The second texture coordinate and the tangent are passed on for effects that read them.
/// </summary>
internal static class CanvasShader
{
    public const string Name = "Ostra/CanvasClip";

    private const string Source = """
        #include "Ostra/CanvasGraphic.glsl"

        #ifdef FRAGMENT
        void main()
        {
            ostra_ClipToCanvasRect();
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
