/*
 * Draws sprites in text by rewriting the string before layout and patching the mesh after it. On
 * each fill OnPopulateMesh has ReplaceSpriteTags queue every tag in ImgQue and shorten the text,
 * lets the generator lay that out, and has FillWithImages walk vertices and queue together.
 * GenLinkBounds runs last, as it needs the finished mesh and the shifted links. ImgQue and
 * m_TempVerts are static, so fills must run one at a time.
 */
using System.Text.RegularExpressions;
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// A label that shows sprites inside its text: each sprite tag becomes one placeholder character on whose glyph quad the
/// sprite of that name from the label's atlas is drawn, through one material per atlas. A label without an atlas treats
/// its tags as sprites the atlas lacks. Links after a tag keep pointing at their own characters.
/// </summary>
public partial class UIImageTextMixed : UILabel
{
    private const string PLACEHOLDER = "图";

    private static readonly Dictionary<SpriteAtlas, Material> AtlasMats = [];
    private static readonly List<ImageInfo> ImgQue = [];

    public string m_AtlasPath = "";
    private SpriteAtlas? m_Atlas;

    static UIImageTextMixed() => StaticState.Register(typeof(UIImageTextMixed), static () => AtlasMats.Clear());

    public struct ImageInfo
    {
        public float width;
        public float height;
        public Vector4 uv;
        public int index;
        public int len;
    }

    [GeneratedRegex("<sprite=(.+?) />")]
    private static partial Regex ImgPattern();

    protected static Regex ImgRegex => ImgPattern();

    public SpriteAtlas? atlas
    {
        get
        {
            // Only the part after the last slash names the atlas: "ui/icons" gives "icons", and a
            // path without a slash is used whole because -1 + 1 is 0.
            if (m_Atlas is null && !string.IsNullOrEmpty(m_AtlasPath) && AssetsMgr.A is not null)
                m_Atlas = UISprite.LoadAtlas(m_AtlasPath[(m_AtlasPath.LastIndexOf('/') + 1)..], this);
            return m_Atlas;
        }
    }

    public static Material? GetMaterial(SpriteAtlas? atlas)
    {
        if (atlas is null)
            return null;
        // A destroyed material fails the second test and is replaced under the same key, hence the
        // indexer below instead of Add, which would throw.
        if (AtlasMats.TryGetValue(atlas, out var known) && known)
            return known;
        var material = new Material(Shader.Find("UI/ImageText")) { Name = "ImageText " + atlas.Name };
        material.SetTexture("_AtlasTex", atlas.Texture);
        AtlasMats[atlas] = material;
        return material;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (GetMaterial(atlas) is { } material)
            Material = material;
    }

    /// <summary>The sprite tags of the laid-out text, each turned into one placeholder; the links that follow move with them.</summary>
    private string ReplaceSpriteTags(string laid)
    {
        if (!SupportRichText)
            return laid;
        var match = ImgRegex.Match(laid);
        if (!match.Success)
            return laid;
        // Read once: an atlas that does not load is tried again on the next fill, not on every tag.
        var source = atlas;
        var texture = source?.Texture;
        for (; match.Success; match = match.NextMatch())
        {
            var info = new ImageInfo { index = match.Index, len = match.Length };
            // A tag without a sprite is still queued, with zero size and uv, because the final
            // Replace makes a placeholder of every tag and the queue must match them one to one.
            if (source?.GetSprite(match.Groups[1].Value) is { } sprite && texture is not null)
            {
                var r = sprite.Rect;
                info.width = r.Width;
                info.height = r.Height;
                // Fractions of the texture: a sprite from x 64 to 128 in a texture 256 wide gets X
                // 0.25 and Z 0.5.
                info.uv = new Vector4(r.XMin / texture.Width, r.YMin / texture.Height, r.XMax / texture.Width, r.YMax / texture.Height);
            }
            ImgQue.Add(info);
        }
        var removed = 0;
        for (var i = 0; i < ImgQue.Count; i++)
        {
            var info = ImgQue[i];
            // Moves the tag to its place in the shortened text. In "a<sprite=x />b<sprite=y />"
            // the tags start at 1 and 14 and are 12 long; the first removes 11 characters, so the
            // second lands at 3. Going left to right keeps tag and link positions in the same
            // partly shortened text.
            info.index -= removed;
            ShiftLinksAfter(info.index, info.len - 1);
            removed += info.len - 1;
            info.len = 1;
            ImgQue[i] = info;
        }
        return ImgRegex.Replace(laid, PLACEHOLDER);
    }

    private void ShiftLinksAfter(int at, int by)
    {
        foreach (var link in m_Links)
        {
            // A link that starts at the tag itself stays, since the placeholder takes over that
            // position.
            if (link.index > at)
                link.index -= by;
        }
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        mesh.Clear();
        var laid = ReplaceSpriteTags(m_GenText ?? TextValue);
        var generator = CachedTextGenerator;
        DisableFontTextureRebuiltCallback = true;
        try
        {
            generator.Populate(laid, GetGenerationSettings(RectTransform.Rect.Size));
            FillWithImages(mesh, generator);
        }
        finally
        {
            // Runs after an exception too, so that no queued tag reaches the next label's fill.
            DisableFontTextureRebuiltCallback = false;
            ImgQue.Clear();
        }
        GenLinkBounds(mesh);
    }

    private void FillWithImages(VertexHelper mesh, TextGenerator generator)
    {
        var units = 1f / PixelsPerUnit;
        var verts = generator.Verts;
        var count = Math.Max(0, verts.Count - 4);
        var next = 0;
        for (var v = 0; v < count;)
        {
            // The queue is in text order, so one cursor is enough: index 3 matches when v reaches
            // 12. The last test keeps the four reads below inside the kept vertices.
            if (next < ImgQue.Count && v / 4 == ImgQue[next].index && v + 3 < count)
            {
                var info = ImgQue[next++];
                for (var k = 0; k < 4; k++)
                    m_TempVerts[k] = verts[v + k];
                FitImage(info);
                for (var k = 0; k < 4; k++)
                    m_TempVerts[k].Position *= units;
                // Corners run top left, top right, bottom right, bottom left, so the first two
                // take the upper edge W and the others the lower edge Y.
                m_TempVerts[0].Uv1 = new Vector2(info.uv.X, info.uv.W);
                m_TempVerts[1].Uv1 = new Vector2(info.uv.Z, info.uv.W);
                m_TempVerts[2].Uv1 = new Vector2(info.uv.Z, info.uv.Y);
                m_TempVerts[3].Uv1 = new Vector2(info.uv.X, info.uv.Y);
                AddTempQuad(mesh);
                // Skips whole quads, which keeps v a multiple of 4 as the v & 3 slots below
                // require.
                v += 4 * info.len;
                continue;
            }
            var vertex = verts[v];
            vertex.Position *= units;
            m_TempVerts[v & 3] = vertex;
            if ((v & 3) == 3)
                AddTempQuad(mesh);
            v++;
        }
    }

    // Fits the picture into the glyph's square, keeping its aspect and centring it.
    private static void FitImage(ImageInfo info)
    {
        // Leaves the quad of a missing sprite alone and avoids dividing by zero.
        if (info.width <= 0f || info.height <= 0f)
            return;
        var size = m_TempVerts[1].Position - m_TempVerts[3].Position;
        var aspect = info.width / info.height;
        if (aspect > 1f)
        {
            // A wide picture keeps the full width: with aspect 2 and height 20, d is 5, so top and
            // bottom each move in by 5 and leave 10.
            var d = (size.Y - (size.Y / aspect)) * 0.5f;
            m_TempVerts[0].Position.Y -= d;
            m_TempVerts[1].Position.Y -= d;
            m_TempVerts[2].Position.Y += d;
            m_TempVerts[3].Position.Y += d;
        }
        else if (aspect < 1f)
        {
            var d = (size.X - (size.X * aspect)) * 0.5f;
            m_TempVerts[0].Position.X += d;
            m_TempVerts[3].Position.X += d;
            m_TempVerts[1].Position.X -= d;
            m_TempVerts[2].Position.X -= d;
        }
    }

    private static void AddTempQuad(VertexHelper mesh)
    {
        // Taken before the vertices are added, so the two triangles index this quad's own corners.
        var start = mesh.CurrentVertCount;
        for (var i = 0; i < 4; i++)
            mesh.AddVert(m_TempVerts[i]);
        mesh.AddTriangle(start, start + 1, start + 2);
        mesh.AddTriangle(start + 2, start + 3, start);
    }
}
