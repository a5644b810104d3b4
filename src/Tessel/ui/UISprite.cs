using OstraEngine;

namespace Tessel.UGUI;

/// <summary>An image whose sprite is named by a path: the atlas's name, a slash, and the sprite's name.</summary>
// TODO: the redirection through the UI settings' atlas table and their atlas root; atlases load by their name here.
public class UISprite : Image
{
    private static readonly Dictionary<string, SpriteAtlas> s_Atlases = new(StringComparer.Ordinal);
    private string? m_SpritePath;

    static UISprite() => StaticState.Register(typeof(UISprite), static () => s_Atlases.Clear());

    public string? spritePath => m_SpritePath;

    /// <summary>The sprite of a path, from its atlas, loaded and cached by name; null when either is missing.</summary>
    public static Sprite? LoadSprite(string? path, Component? context)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var slash = path.LastIndexOf('/');
        var atlasName = slash < 0 ? "" : path[..slash];
        var spriteName = slash < 0 ? path : path[(slash + 1)..];
        if (!s_Atlases.TryGetValue(atlasName, out var atlas) || !atlas)
        {
            atlas = AssetsMgr.A?.Load<SpriteAtlas>(atlasName, false);
            if (atlas is null)
            {
                LogMgr.W("{0}: Load Atlas[{1}] fail!", context ? TransTools.GetHierarchy(context!, null) : "", atlasName);
                return null;
            }
            s_Atlases[atlasName] = atlas;
        }
        return atlas.GetSprite(spriteName);
    }

    public void SetSprite(string? path)
    {
        m_SpritePath = path;
        Sprite = LoadSprite(path, this);
    }
}
