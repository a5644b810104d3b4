using OstraEngine;
using Tessel.Asset;

namespace Tessel.UGUI;

/// <summary>Swaps an image's sprite with the selection state of the widget on its object.</summary>
public class SpriteTransition : MonoBehavior, IStateTransition
{
    public string m_Normal = "";
    public string m_Highlighted = "";
    public string m_Pressed = "";
    public string m_Disabled = "";
    private readonly Sprite?[] m_StateSprites = new Sprite?[4];
    public SelectingState curState;

    public string? GetStateSprite(SelectingState state) => state switch
    {
        SelectingState.Normal => m_Normal,
        SelectingState.Highlighted => m_Highlighted,
        SelectingState.Pressed => m_Pressed,
        SelectingState.Disabled => m_Disabled,
        _ => null,
    };

    /// <summary>Stores a state's sprite path; a changed path drops that state's sprite, and the current state shows at once.</summary>
    public void SetStateSprite(SelectingState state, string path)
    {
        if (state is < SelectingState.Normal or > SelectingState.Disabled)
            return;
        if (GetStateSprite(state) != path)
        {
            switch (state)
            {
                case SelectingState.Normal:
                    m_Normal = path;
                    break;
                case SelectingState.Highlighted:
                    m_Highlighted = path;
                    break;
                case SelectingState.Pressed:
                    m_Pressed = path;
                    break;
                default:
                    m_Disabled = path;
                    break;
            }
            m_StateSprites[(int)state] = null;
        }
        if (state == curState)
            OnStateTransition(state, false);
    }

    public Sprite? GetSprite(SelectingState state)
    {
        var index = (int)state;
        if (m_StateSprites[index] is { } cached && cached)
            return cached;
        var path = GetStateSprite(state);
        if (string.IsNullOrEmpty(path))
            path = m_Normal;
        var sprite = UISprite.LoadSprite(StripAtlasRoot(path), this);
        m_StateSprites[index] = sprite;
        return sprite;
    }

    /// <summary>
    /// The path without the atlas folder in front. Templates write it with the folder and scripts without, so it is
    /// stripped only when the path starts with it, in any case.
    /// </summary>
    public static string StripAtlasRoot(string path)
    {
        var root = UGUITools.settings?.atlasRoot ?? "atlas/";
        return root.Length > 0 && path.StartsWith(root, StringComparison.OrdinalIgnoreCase) ? path[root.Length..] : path;
    }

    public void OnStateTransition(SelectingState state, bool instant)
    {
        curState = state;
        foreach (var component in SceneObject.GetComponents<IStateTransTarget>())
        {
            if (component.targetGraphic is Image image)
            {
                image.OverrideSprite = GetSprite(state);
                return;
            }
        }
    }
}

/// <summary>Loads one sprite or texture by asset path into the image on its object each time it is enabled.</summary>
public class SpriteLoader : MonoBehavior
{
    public bool nativeSizeOnLoaded;
    public string assetPath = "";

    protected override void OnEnable()
    {
        if (AssetsMgr.A is not { } assets || string.IsNullOrEmpty(assetPath))
            return;
        if (GetComponent<Image>() is not null)
            assets.LoadAsync(typeof(Sprite), assetPath, LoadMethod.Cache, OnSpriteLoaded, null);
        else if (GetComponent<RawImage>() is not null)
            assets.LoadAsync(typeof(Texture), assetPath, LoadMethod.Cache, OnTextureLoaded, null);
    }

    private void OnSpriteLoaded(string path, object? asset, object? param)
    {
        if (!this || asset is not Sprite sprite || GetComponent<Image>() is not { } image)
            return;
        image.OverrideSprite = sprite;
        if (nativeSizeOnLoaded)
            image.SetNativeSize();
    }

    private void OnTextureLoaded(string path, object? asset, object? param)
    {
        if (!this || asset is not Texture texture || GetComponent<RawImage>() is not { } image)
            return;
        image.Texture = texture;
        if (nativeSizeOnLoaded)
            image.RectTransform.SizeDelta = new Vector2(texture.Width, texture.Height);
    }

    protected override void OnDestroy() => AssetsMgr.A?.Unload(assetPath);
}

/// <summary>
/// Lines up the glyphs of each text line at the line's highest top or lowest bottom, for the characters from the start
/// index to the end index (0: to the end). Characters count as the text's glyph quads do, line feeds and tags included.
/// </summary>
public class TextAlign : BaseMeshEffect
{
    public enum Anchor
    {
        Top = 0,
        Bottom = 1,
    }

    public Anchor m_Anchor;
    public uint m_StartIndex;
    public uint m_EndIndex;

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled || Graphic is not Text text || mesh.CurrentVertCount == 0)
            return;
        var laid = text is UILabel label ? label.genText ?? text.TextValue : text.TextValue;
        var count = mesh.CurrentVertCount;
        // Quads come top left, top right, bottom right, bottom left: the top corner is 4i, the bottom one 4i + 3.
        var corner = m_Anchor == Anchor.Top ? 0 : 3;
        var vertex = default(UIVertex);
        for (var start = 0; start <= laid.Length;)
        {
            var feed = laid.IndexOf('\n', start);
            var end = feed < 0 ? laid.Length : feed;
            if (end > start && ((end - 1) * 4) + 3 < count)
                AlignLine(mesh, start, end, corner, ref vertex);
            start = end + 1;
        }
    }

    private void AlignLine(VertexHelper mesh, int start, int end, int corner, ref UIVertex vertex)
    {
        var reference = m_Anchor == Anchor.Top ? float.MinValue : float.MaxValue;
        for (var i = start; i < end; i++)
        {
            mesh.PopulateUIVertex(ref vertex, (i * 4) + corner);
            reference = m_Anchor == Anchor.Top ? MathF.Max(reference, vertex.Position.Y) : MathF.Min(reference, vertex.Position.Y);
        }
        for (var i = start; i < end; i++)
        {
            if (i < m_StartIndex || (m_EndIndex != 0 && i > m_EndIndex))
                continue;
            mesh.PopulateUIVertex(ref vertex, (i * 4) + corner);
            var shift = reference - vertex.Position.Y;
            for (var k = 0; k < 4; k++)
            {
                mesh.PopulateUIVertex(ref vertex, (i * 4) + k);
                vertex.Position.Y += shift;
                mesh.SetUIVertex(vertex, (i * 4) + k);
            }
        }
    }
}
