/*
 * Turns the quad tags of a label into child images in two passes. GenQuadImages, run when the
 * vertices are marked dirty, gives each tag a pooled image and records which vertex to place it
 * by. OnPopulateMesh then moves the images onto their squares and flattens the squares. Both
 * passes rely on entry k of m_ImgIndex and of m_ImgPool belonging to the same tag, so the lists
 * must keep tag order.
 */
using System.Text.RegularExpressions;
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// A label that lays its quad tags out as empty squares and puts a pooled child image over each, with the sprite,
/// size, pivot and colour its tag names. Quads are read from the laid-out text, so earlier tags do not shift them.
/// </summary>
public partial class UIMixedText : UILabel
{
    private static readonly char[] SplitArr = ['=', ' '];

    private readonly List<int> m_ImgIndex = [];
    private readonly List<Image> m_ImgPool = [];
#pragma warning disable CS0169, IDE0051 // part of the label's state, but nothing reads it
    private Text? m_SubText;
#pragma warning restore CS0169, IDE0051

    /// <summary>
    /// The lazy group stops at the first "/&gt;", so neighbouring tags stay separate: "&lt;quad
    /// name=a size=24/&gt;" captures "name=a size=24".
    /// </summary>
    [GeneratedRegex("<quad (.+?)/>")]
    private static partial Regex ImgPattern();

    protected static Regex ImgRegex => ImgPattern();

    public IReadOnlyList<Image> images => m_ImgPool;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        GenQuadImages();
    }

    public void GenQuadImages()
    {
        m_ImgIndex.Clear();
        // Images the engine no longer counts as alive must go before the pool is reused.
        m_ImgPool.RemoveAll(static image => !image);
        // Child images are adopted only while the pool is empty, so none is added twice.
        if (m_ImgPool.Count == 0)
        {
            foreach (var child in Transform)
            {
                if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetComponent<Image>() is { } found)
                    m_ImgPool.Add(found);
            }
        }
        var used = 0;
        var laid = m_GenText ?? TextValue;
        for (var match = ImgRegex.Match(laid); match.Success; match = match.NextMatch())
        {
            var image = used < m_ImgPool.Count ? m_ImgPool[used] : NewImage();
            Configure(image, match.Groups[1].Value);
            // Counts four vertices per character and keeps the last: a tag at character 5 owns
            // vertices 20 to 23, so 23 is stored.
            m_ImgIndex.Add((match.Index * 4) + 3);
            used++;
        }
        // Surplus images are disabled, not destroyed, so a later text with more tags can reuse
        // them.
        for (var i = used; i < m_ImgPool.Count; i++)
            m_ImgPool[i].Enabled = false;
    }

    private void Configure(Image image, string attributes)
    {
        // Starting from defaults keeps a reused image from inheriting its former tag's values.
        float size = FontSize, px = 0.5f, py = 0.5f;
        var color = Color.White;
        Sprite? sprite = null;
        var parts = attributes.Split(SplitArr, StringSplitOptions.RemoveEmptyEntries);
        // Reads the parts in pairs, a name and then its value; an odd last part is ignored.
        for (var i = 0; i + 1 < parts.Length; i += 2)
        {
            var value = parts[i + 1];
            switch (parts[i])
            {
                case "name":
                    sprite = UISprite.LoadSprite(value, this);
                    break;
                case "size":
                    size = Number(value);
                    break;
                case "px":
                    px = Number(value);
                    break;
                case "py":
                    py = Number(value);
                    break;
                case "color":
                    ColorUtility.TryParseHtmlString(value, out color);
                    break;
            }
        }
        image.Sprite = sprite;
        image.Color = color;
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.RectTransform.Pivot = new Vector2(px, py);
        image.Enabled = true;
    }

    /// <summary>
    /// The invariant culture reads "0.5" alike under every locale; unreadable text gives 0.
    /// </summary>
    private static float Number(string text) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : 0f;

    private Image NewImage()
    {
        var obj = new SceneObject("QuadImage") { Layer = SceneObject.Layer };
        var image = obj.AddComponent<Image>();
        var rect = image.RectTransform;
        rect.SetParent(RectTransform, false);
        rect.LocalPosition = Vector3.Zero;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = Vector3.One;
        // OnPopulateMesh measures from this same top centre, so the two must change together.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Type = Image.ImageType.Simple;
        m_ImgPool.Add(image);
        return image;
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        base.OnPopulateMesh(mesh);
        var count = mesh.CurrentVertCount;
        var vertex = default(UIVertex);
        for (var k = 0; k < m_ImgIndex.Count && k < m_ImgPool.Count; k++)
        {
            var a = m_ImgIndex[k];
            if (a >= count)
                continue;
            mesh.PopulateUIVertex(ref vertex, a);
            var image = m_ImgPool[k];
            var half = image.RectTransform.SizeDelta / 2f;
            // The anchored position is against the top centre of the label; the vertex is against its pivot.
            var top = new Vector2(RectTransform.Rect.Center.X, RectTransform.Rect.YMax);
            // With size 20 and a centred pivot, adding 10 on both axes puts the image's lower left
            // corner on the vertex.
            image.RectTransform.AnchoredPosition = new Vector2(vertex.Position.X, vertex.Position.Y) - top + half;
            // Three corners now share one position, so the square's triangles have no area and
            // nothing shows beneath the image.
            for (var c = a - 3; c < a; c++)
                mesh.SetUIVertex(UIVertex.Simple, c);
        }
    }
}
