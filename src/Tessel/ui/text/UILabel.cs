using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>
/// The framework's text widget: the engine text with localisation through one table shared by all labels, a format
/// for numbers and argument lists, omission of text that does not fit, rich-text links that can be hit, and tweens.
/// </summary>
public partial class UILabel : Text, ITweenable, ILabel
{
    public const string OMIT_STR = "...";

    protected static readonly StringBuilder LinkBuilder = new();
    protected static readonly UIVertex[] m_TempVerts = new UIVertex[4];
    private static Localization? _Localization;

    static UILabel() => StaticState.Register(typeof(UILabel), static () => _Localization = null);

    protected readonly List<LinkData> m_Links = [];
    private string? m_Lang;
    public bool omit;
    private string? m_OmitText;
    public bool m_Localized;
    public bool m_bNoBreakSpace;
    public string m_RawText = "";
    public string textFormat = "{0}";
    protected string? m_GenText;
    private string? m_SpacedFrom;
    private string? m_Spaced;

    [GeneratedRegex("<link=(.+?)>(.*?)</link>")]
    private static partial Regex LinkPattern();

    protected static Regex LinkRegex => LinkPattern();

    /// <summary>The one language table of all labels; null until the scripts install one.</summary>
    public static Localization? LOC
    {
        get => _Localization;
        set => _Localization = value;
    }

    public event TextChanged? onTextChanged;

    event TextChanged ILabel.onTextChanged
    {
        add => onTextChanged += value;
        remove => onTextChanged -= value;
    }

    /// <summary>The cut text while the stored one does not fit; else the stored text.</summary>
    public override string TextValue
    {
        get => string.IsNullOrEmpty(m_OmitText) ? base.TextValue : m_OmitText;
        set
        {
            if ((value ?? "") == base.TextValue)
                return;
            base.TextValue = value!;
            UpdateOmit();
            onTextChanged?.Invoke(m_RawText);
        }
    }

    public string text
    {
        get => TextValue;
        set => TextValue = value;
    }

    public string rawText => m_RawText;

    public bool localized
    {
        get => m_Localized;
        set => m_Localized = value;
    }

    public bool omited => !string.IsNullOrEmpty(m_OmitText);

    public RectTransform rectTransform => RectTransform;

    public Color color
    {
        get => Color;
        set => Color = value;
    }

    /// <summary>The links of the current text, in text order.</summary>
    public IReadOnlyList<LinkData> links => m_Links;

    /// <summary>The text laid out: the shown text with each link's markup replaced by its text.</summary>
    public string? genText => m_GenText;

    public override float PreferredHeight => string.IsNullOrEmpty(TextValue) ? 0f : base.PreferredHeight;

    public void SetFormatArgs(params object?[] args) => TextValue = string.Format(CultureInfo.InvariantCulture, textFormat, args);

    public void UpdateNumber(float value) => TextValue = string.Format(CultureInfo.InvariantCulture, textFormat, value);

    protected override void OnEnable()
    {
        base.OnEnable();
        InitText();
    }

    public override void OnCanvasHierarchyChanged()
    {
        if (IsActiveAndEnabled)
            InitText();
        base.OnCanvasHierarchyChanged();
    }

    public override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        UpdateOmit();
    }

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        GenLinkData();
    }

    /// <summary>Translates the raw text once per change of the table's current language.</summary>
    protected void InitText()
    {
        if (!m_Localized || LOC is null)
            return;
        var lang = LOC.currentLang;
        if (m_Lang == lang)
            return;
        m_Lang = lang;
        UpdateLoc();
        UpdateOmit();
    }

    protected void UpdateLoc()
    {
        var found = LOC?.Get(m_RawText);
        if (!string.IsNullOrEmpty(found))
        {
            base.TextValue = found;
            return;
        }
        base.TextValue = m_RawText;
        LogMgr.W("本地化获取失败：Lang = {0}, Key = {1} @ {2}", LOC?.currentLang, m_RawText, TransTools.GetHierarchy(RectTransform, null));
    }

    /// <summary>
    /// Cuts the stored text to the rectangle: by width to the longest prefix that fits beside "...", else by height to
    /// whole lines. A changed cut marks the mesh dirty again, so the laid-out text shows it.
    /// </summary>
    protected void UpdateOmit()
    {
        var before = m_OmitText;
        m_OmitText = null;
        if (omit)
            m_OmitText = Omitted(base.TextValue);
        if (!string.Equals(before, m_OmitText, StringComparison.Ordinal))
            SetVerticesDirty();
    }

    private string? Omitted(string stored)
    {
        var rect = RectTransform.Rect;
        var scale = PixelsPerUnit;
        var generator = CachedTextGeneratorForLayout;
        var flat = GetGenerationSettings(Vector2.Zero);
        if (generator.GetPreferredWidth(stored, flat) / scale > rect.Width)
        {
            var available = rect.Width - (generator.GetPreferredWidth(OMIT_STR, flat) / scale);
            var n = LongestFittingPrefix(stored, flat.RichText, prefix => generator.GetPreferredWidth(prefix, flat) / scale <= available);
            return n > 0 ? stored[..n] + OMIT_STR : OMIT_STR;
        }
        var wrapped = GetGenerationSettings(new Vector2(GetPixelAdjustedRect().Width, 0f));
        if (generator.GetPreferredHeight(stored, wrapped) / scale <= rect.Height)
            return null;
        var candidate = stored;
        while (generator.GetPreferredHeight(candidate, wrapped) / scale > rect.Height)
        {
            var feed = candidate.LastIndexOf('\n');
            if (feed < 0)
                break;
            candidate = candidate[..feed];
        }
        return candidate;
    }

    /// <summary>
    /// The length of the longest prefix, from 1 to one short of the whole text, that fits; 0 when none does. The answer
    /// is the one that trying every length from the longest down would give, found with a logarithmic number of
    /// measurements: a prefix is at least as wide as any shorter one, except that a prefix which ends inside markup
    /// shows the markup's start as typed, while a longer one that closes the tag hides it. So the search runs over the
    /// cuts outside markup, where widths only grow, and then inside the one piece of markup that follows the cut found,
    /// where they grow too; the cuts inside later markup are no narrower than the cut outside it that did not fit.
    /// </summary>
    internal static int LongestFittingPrefix(string text, bool rich, Func<string, bool> fits)
    {
        bool Fits(int n) => n == 0 || fits(text[..n]);

        var high = text.Length - 1;
        if (high < 1)
            return 0;
        var (low, top) = (0, high);
        while (low < top)
        {
            var middle = (low + top + 1) / 2;
            if (Fits(OutsideMarkup(text, rich, middle)))
                low = middle;
            else
                top = middle - 1;
        }
        var best = OutsideMarkup(text, rich, low);
        // The cuts inside the markup that opens at the cut found: each shows one more character of it as typed.
        if (!rich || best >= high || text[best] != '<')
            return best;
        var close = text.IndexOf('>', best + 1);
        if (close < 0)
            return best;
        (low, top) = (best, Math.Min(close, high));
        while (low < top)
        {
            var middle = (low + top + 1) / 2;
            if (Fits(middle))
                low = middle;
            else
                top = middle - 1;
        }
        return low;
    }

    // The cut at or before n that ends outside markup: a prefix ends inside markup when, after its last '>', it holds
    // a '<' whose '>' comes only later in the text; the cut then moves back to just before that '<'.
    private static int OutsideMarkup(string text, bool rich, int n)
    {
        if (!rich || n == 0)
            return n;
        var from = text.LastIndexOf('>', n - 1) + 1;
        var open = text.IndexOf('<', from, n - from);
        return open >= 0 && text.IndexOf('>', n) >= 0 ? open : n;
    }

    /// <summary>Rebuilds the links of the shown text and the text laid out, with each link's position in it.</summary>
    protected void GenLinkData()
    {
        m_Links.Clear();
        var shown = TextValue;
        m_GenText = shown;
        if (!SupportRichText || !shown.Contains("<link=", StringComparison.Ordinal))
            return;
        var match = LinkRegex.Match(shown);
        if (!match.Success)
            return;
        LinkBuilder.Clear();
        var end = 0;
        var removed = 0;
        for (; match.Success; match = match.NextMatch())
        {
            var linkText = match.Groups[2].Value;
            m_Links.Add(new LinkData
            {
                linkId = match.Groups[1].Value,
                linkText = linkText,
                index = match.Index - removed,
                len = linkText.Length,
            });
            removed += match.Length - linkText.Length;
            LinkBuilder.Append(shown, end, match.Index - end).Append(linkText);
            end = match.Index + match.Length;
        }
        LinkBuilder.Append(shown, end, shown.Length - end);
        m_GenText = LinkBuilder.ToString();
    }

    /// <summary>
    /// The string the generator lays out: the generated text, with no-break spaces when asked. The same string comes
    /// back while the text stays, so the generator sees that nothing changed.
    /// </summary>
    protected string LaidOutText()
    {
        var laid = m_GenText ?? TextValue;
        if (!m_bNoBreakSpace)
            return laid;
        if (!ReferenceEquals(laid, m_SpacedFrom))
        {
            m_SpacedFrom = laid;
            m_Spaced = laid.Replace(' ', '\u00A0');
        }
        return m_Spaced!;
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        mesh.Clear();
        var generator = CachedTextGenerator;
        DisableFontTextureRebuiltCallback = true;
        try
        {
            generator.PopulateWithErrors(LaidOutText(), GetGenerationSettings(RectTransform.Rect.Size), SceneObject);
        }
        finally
        {
            DisableFontTextureRebuiltCallback = false;
        }
        FillQuads(mesh, generator);
        GenLinkBounds(mesh);
    }

    // Every character of the laid-out string has four vertices, so character k begins at vertex 4k; the end quad is dropped.
    protected void FillQuads(VertexHelper mesh, TextGenerator generator)
    {
        var units = 1f / PixelsPerUnit;
        var verts = generator.Verts;
        var count = Math.Max(0, verts.Count - 4);
        for (var i = 0; i < count; i++)
        {
            var vertex = verts[i];
            vertex.Position *= units;
            m_TempVerts[i & 3] = vertex;
            if ((i & 3) == 3)
                AddQuad(mesh);
        }
    }

    private static void AddQuad(VertexHelper mesh)
    {
        var start = mesh.CurrentVertCount;
        for (var i = 0; i < 4; i++)
            mesh.AddVert(m_TempVerts[i]);
        mesh.AddTriangle(start, start + 1, start + 2);
        mesh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>One box per line that each link's characters occupy; a link past the mesh's end gets none.</summary>
    protected void GenLinkBounds(VertexHelper mesh)
    {
        var count = mesh.CurrentVertCount;
        var vertex = default(UIVertex);
        foreach (var link in m_Links)
        {
            var start = link.index * 4;
            if (start >= count)
                break;
            var end = Math.Min(count, (link.index + link.len) * 4);
            mesh.PopulateUIVertex(ref vertex, start);
            var min = (Vector2)vertex.Position;
            var max = min;
            for (var v = start + 1; v < end; v++)
            {
                mesh.PopulateUIVertex(ref vertex, v);
                var p = (Vector2)vertex.Position;
                if (p.X < min.X)
                {
                    link.boxes.Add(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
                    min = max = p;
                }
                else
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
            link.boxes.Add(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
        }
    }

    /// <summary>The link under a screen point, or <see cref="LinkInfo.Empty"/>.</summary>
    public LinkInfo FindLink(Vector3 screenPos, Camera? camera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, new Vector2(screenPos.X, screenPos.Y), camera, out var local))
            return LinkInfo.Empty;
        foreach (var link in m_Links)
        {
            foreach (var box in link.boxes)
            {
                if (local.X >= box.X && local.X < box.X + box.Width && local.Y >= box.Y && local.Y < box.Y + box.Height)
                    return new LinkInfo(link.linkId, link.linkText);
            }
        }
        return LinkInfo.Empty;
    }

    public virtual TqTweener? Tween(object? from, object? to, float duration)
    {
        TqTweener? made = null;
        switch (to)
        {
            case string s:
                if (from is not null)
                    TextValue = (string)from;
                made = TqTween.TweenString(this, s, duration);
                break;
            case Color c:
                if (from is Color start)
                    Color = start;
                made = TqTween.TweenColor(this, c, duration);
                break;
            case float a:
                if (from is float alpha)
                {
                    var tint = Color;
                    tint.A = alpha;
                    Color = tint;
                }
                made = TqTween.TweenAlpha(this, a, duration);
                break;
        }
        return made?.SetTag(this);
    }
}
