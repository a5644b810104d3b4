namespace OstraEngine;

/// <summary>
/// A text graphic: the string laid out by its generator in pixels of the canvas's scale, so glyphs are drawn at the
/// size they appear, then divided back into canvas units. The mesh holds four vertices for each character and
/// drops the generator's end quad. Setting the text stores null as empty and marks the mesh dirty, also while the
/// text is inactive.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private readonly TextGenerator generator = new();
    private readonly TextGenerator layoutGenerator = new();
    private string text = "";
    private Font? font;
    private int fontSize = 14;
    private FontStyle fontStyle;
    private float lineSpacing = 1f;
    private bool richText = true;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private bool bestFit;
    private int minSize = 10;
    private int maxSize = 40;
    private bool subscribed;

    /// <summary>While set, a rebuilt font atlas does not mark this text dirty (a fill in progress reads the atlas).</summary>
    protected bool DisableFontTextureRebuiltCallback { get; set; }

    public virtual string TextValue
    {
        get => text;
        set
        {
            var stored = value ?? "";
            if (stored == text)
                return;
            text = stored;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public Font? Font
    {
        get => font;
        set
        {
            if (ReferenceEquals(font, value))
                return;
            font = value;
            SetAllDirty();
        }
    }

    public int FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, Math.Max(0, value));
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Change(ref fontStyle, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Change(ref lineSpacing, value);
    }

    public bool SupportRichText
    {
        get => richText;
        set => Change(ref richText, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Change(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Change(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Change(ref verticalOverflow, value);
    }

    public bool ResizeTextForBestFit
    {
        get => bestFit;
        set => Change(ref bestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => minSize;
        set => Change(ref minSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => maxSize;
        set => Change(ref maxSize, value);
    }

    /// <summary>The generator of the drawn mesh; after a build it holds the characters' and lines' places.</summary>
    public TextGenerator CachedTextGenerator => generator;

    /// <summary>A second generator for measuring, so measuring does not disturb the drawn layout.</summary>
    public TextGenerator CachedTextGeneratorForLayout => layoutGenerator;

    /// <summary>Screen pixels per canvas unit: the canvas's scale factor.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null)
                return 1f;
            return canvas.RenderMode == RenderMode.WorldSpace ? 1f : canvas.ScaleFactor;
        }
    }

    public override Texture MainTexture => (font ?? Font.Default).MaterialTexture;

    /// <summary>The settings that lay the text out in a rectangle of <paramref name="extents"/> canvas units.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        var scale = PixelsPerUnit;
        return new TextGenerationSettings
        {
            Font = font ?? Font.Default,
            Color = Color,
            FontSize = fontSize,
            LineSpacing = lineSpacing,
            RichText = richText,
            ScaleFactor = scale,
            FontStyle = fontStyle,
            TextAnchor = alignment,
            ResizeTextForBestFit = bestFit,
            ResizeTextMinSize = minSize,
            ResizeTextMaxSize = maxSize,
            HorizontalOverflow = horizontalOverflow,
            VerticalOverflow = verticalOverflow,
            GenerationExtents = extents * scale,
            Pivot = RectTransform.Pivot,
        };
    }

    /// <summary>The font size the last build used: with best fit, the size that fitted.</summary>
    public int FontSizeUsedForBestFit => generator.FontSizeUsedForBestFit;

    /// <summary>Called when the font's atlas was rebuilt: glyph places changed, so the mesh is built again.</summary>
    public virtual void FontTextureChanged()
    {
        if (DisableFontTextureRebuiltCallback)
            return;
        generator.Invalidate();
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        mesh.Clear();
        var settings = GetGenerationSettings(RectTransform.Rect.Size);
        DisableFontTextureRebuiltCallback = true;
        try
        {
            generator.PopulateWithErrors(text, settings, SceneObject);
        }
        finally
        {
            DisableFontTextureRebuiltCallback = false;
        }
        var units = 1f / PixelsPerUnit;
        var verts = generator.Verts;
        var count = Math.Max(0, verts.Count - 4);
        Span<UIVertex> quad = stackalloc UIVertex[4];
        for (var i = 0; i < count; i++)
        {
            var vertex = verts[i];
            vertex.Position *= units;
            quad[i & 3] = vertex;
            if ((i & 3) == 3)
                AddTextQuad(mesh, quad);
        }
    }

    // Corners come top left, top right, bottom right, bottom left.
    private static void AddTextQuad(VertexHelper mesh, ReadOnlySpan<UIVertex> quad)
    {
        var start = mesh.CurrentVertCount;
        for (var i = 0; i < 4; i++)
            mesh.AddVert(quad[i]);
        mesh.AddTriangle(start, start + 1, start + 2);
        mesh.AddTriangle(start + 2, start + 3, start);
    }

    public override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        SetLayoutDirty();
    }

    public override void OnCanvasHierarchyChanged()
    {
        base.OnCanvasHierarchyChanged();
        SetVerticesDirty();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!subscribed)
        {
            Font.TextureRebuilt += OnFontRebuilt;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (subscribed)
        {
            Font.TextureRebuilt -= OnFontRebuilt;
            subscribed = false;
        }
    }

    private void OnFontRebuilt(Font rebuilt)
    {
        if (ReferenceEquals(rebuilt, font ?? Font.Default))
            FontTextureChanged();
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth =>
        layoutGenerator.GetPreferredWidth(text, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight =>
        layoutGenerator.GetPreferredHeight(text, GetGenerationSettings(new Vector2(GetPixelAdjustedRect().Size.X, 0f))) / PixelsPerUnit;

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;
}
