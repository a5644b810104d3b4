namespace OstraEngine;

/// <summary>
/// A shader with the values and keywords to draw it with, and the queue it is drawn in. A material without a shader,
/// or whose shader failed, draws with the fallback. Blend factors come from "_SrcBlend" and "_DstBlend" when set,
/// else from the shader; source alpha and one minus source alpha (5 and 10) make a material draw as transparent
/// whatever its queue says.
/// </summary>
public sealed class Material : EngineObject
{
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    /// <summary>Queues above this one are drawn back to front.</summary>
    public const int LastOpaqueQueue = 2500;

    internal static readonly int SrcBlendId = Shader.PropertyToID("_SrcBlend");
    internal static readonly int DstBlendId = Shader.PropertyToID("_DstBlend");
    internal static readonly int ZWriteId = Shader.PropertyToID("_ZWrite");
    internal static readonly int CullId = Shader.PropertyToID("_Cull");
    internal static readonly int ColorId = Shader.PropertyToID("_Color");
    internal static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    // The "{texture}_ST" vector of each texture property: scale in x and y, offset in z and w.
    private static readonly Dictionary<string, int> s_TilingIds = new(StringComparer.Ordinal);

    private readonly SortedSet<string> keywords = new(StringComparer.Ordinal);
    private Shader? shader;
    private int renderQueue = -1;

    public Material(Shader? shader)
    {
        this.shader = shader;
        Name = shader?.Name ?? "";
    }

    /// <summary>A copy with the same shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        Name = source.Name;
        renderQueue = source.renderQueue;
        Values.CopyFrom(source.Values);
        foreach (var keyword in source.keywords)
            keywords.Add(keyword);
        KeywordKey = source.KeywordKey;
    }

    /// <summary>Swapping the shader keeps the values and keywords; the queue follows the new shader unless it was set.</summary>
    public Shader? Shader
    {
        get => shader;
        set => shader = value;
    }

    /// <summary>The queue that was set, else the shader's.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader?.RenderQueue ?? GeometryQueue;
        set => renderQueue = value;
    }

    public ShaderValues Values { get; } = new();

    /// <summary>The enabled keywords joined by spaces in order; one compiled program per distinct key.</summary>
    public string KeywordKey { get; private set; } = "";

    public string[] ShaderKeywords
    {
        get => [.. keywords];
        set
        {
            keywords.Clear();
            foreach (var keyword in value)
                keywords.Add(keyword);
            KeywordKey = string.Join(' ', keywords);
        }
    }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    /// <summary>Where the texture property starts, in texture units; shaders read it from "{name}_ST".zw.</summary>
    public Vector2 GetTextureOffset(string name)
    {
        var st = Tiling(name);
        return new Vector2(st.Z, st.W);
    }

    /// <summary>How often the texture property repeats; shaders read it from "{name}_ST".xy.</summary>
    public Vector2 GetTextureScale(string name)
    {
        var st = Tiling(name);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = Tiling(name);
        Values.Set(TilingId(name), new ShaderValue(new Vector4(st.X, st.Y, offset.X, offset.Y)));
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = Tiling(name);
        Values.Set(TilingId(name), new ShaderValue(new Vector4(scale.X, scale.Y, st.Z, st.W)));
    }

    private Vector4 Tiling(string name) =>
        Read(TilingId(name), out var v) && v.Kind == ShaderPropertyKind.Vector ? v.Vector : new Vector4(1f, 1f, 0f, 0f);

    private static int TilingId(string name)
    {
        if (!s_TilingIds.TryGetValue(name, out var id))
            s_TilingIds[name] = id = Shader.PropertyToID(name + "_ST");
        return id;
    }

    internal BlendFactor SourceBlend => Values.TryGet(SrcBlendId, out var v) ? (BlendFactor)(int)v.Float : shader?.SourceBlend ?? BlendFactor.One;

    internal BlendFactor DestinationBlend => Values.TryGet(DstBlendId, out var v) ? (BlendFactor)(int)v.Float : shader?.DestinationBlend ?? BlendFactor.Zero;

    internal bool DepthWrite => Values.TryGet(ZWriteId, out var v) ? v.Float != 0f : shader?.DepthWrite ?? true;

    internal CullMode Cull => Values.TryGet(CullId, out var v) ? (CullMode)(int)v.Float : shader?.Cull ?? CullMode.Back;

    /// <summary>Drawn back to front after the opaque queues: by its queue, or by blending with source alpha alone.</summary>
    public bool IsTransparent => RenderQueue > LastOpaqueQueue || (SourceBlend == BlendFactor.SrcAlpha && DestinationBlend == BlendFactor.OneMinusSrcAlpha);

    /// <summary>The queue it is sorted in: a blended material in an opaque queue moves to the transparent one.</summary>
    internal int SortingQueue => RenderQueue <= LastOpaqueQueue && IsTransparent ? TransparentQueue : RenderQueue;

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
            KeywordKey = string.Join(' ', keywords);
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
            KeywordKey = string.Join(' ', keywords);
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>True when the shader declares the property or the material holds a value for it.</summary>
    public bool HasProperty(int id) => (shader is not null && shader.HasProperty(id)) || Values.Contains(id);

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public void SetFloat(int id, float value) => Values.Set(id, new ShaderValue(value));

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetInt(int id, int value) => SetFloat(id, value);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetColor(int id, Color value) => Values.Set(id, new ShaderValue((Vector4)value));

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Values.Set(id, new ShaderValue(value));

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => Values.Set(id, new ShaderValue(value));

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value) => Values.Set(id, new ShaderValue(value));

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    /// <summary>The value set, else the shader's default, else 0.</summary>
    public float GetFloat(int id) => Read(id, out var v) && v.Kind == ShaderPropertyKind.Float ? v.Float : 0f;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public int GetInt(int id) => (int)GetFloat(id);

    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));

    /// <summary>The colour set, else the shader's default, else (0, 0, 0, 0).</summary>
    public Color GetColor(int id) => GetVector(id);

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => Read(id, out var v) && v.Kind == ShaderPropertyKind.Vector ? v.Vector : Vector4.Zero;

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Matrix4x4 GetMatrix(int id) => Values.GetMatrix(id);

    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => Values.GetTexture(id);

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    /// <summary>Takes the values and keywords of <paramref name="source"/>; shader and queue stay.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        Values.CopyFrom(source.Values);
        ShaderKeywords = source.ShaderKeywords;
    }

    internal override EngineObject CloneInto(Transform? parent) => new Material(this);

    private bool Read(int id, out ShaderValue value) =>
        Values.TryGet(id, out value) || (shader is not null && shader.Defaults.TryGetValue(id, out value));
}
