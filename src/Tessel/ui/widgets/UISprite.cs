using OstraEngine;

namespace Tessel.UGUI;

// TODO: the sprite widget itself (grey-out, state sprites, native size, widget loading) comes with the sprite widgets;
// here is only the shared loading of a sprite by its path.

/// <summary>The sprite widget: an image whose sprite is named by a path of atlas name, "/", sprite name.</summary>
public partial class UISprite : Image
{
    private static readonly Dictionary<string, SpriteAtlas?> s_Atlases = new(StringComparer.Ordinal);

    static UISprite() => StaticState.Register(typeof(UISprite), static () => s_Atlases.Clear());

    /// <summary>
    /// The sprite of a path: the atlas (redirected by the settings' table, under the settings' atlas folder, loaded once
    /// by name) and the sprite of that name in it; null when either is missing.
    /// </summary>
    public static Sprite? LoadSprite(string? path, Component? context)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var cut = path.LastIndexOf('/');
        var atlasName = cut < 0 ? "" : path[..cut];
        var spriteName = path[(cut + 1)..];
        if (UGUITools.settings?.atlasRef is { } redirect)
            atlasName = redirect.GetRef(atlasName);
        return LoadAtlas(atlasName, context)?.GetSprite(spriteName);
    }

    /// <summary>The atlas of that name under the settings' atlas folder, loaded once and kept; null with a message when it fails.</summary>
    public static SpriteAtlas? LoadAtlas(string atlasName, Component? context)
    {
        if (s_Atlases.TryGetValue(atlasName, out var atlas) && atlas)
            return atlas;
        var bundlePath = ((UGUITools.settings?.atlasRoot ?? "atlas/") + atlasName).ToLowerInvariant();
        atlas = AssetsMgr.A?.Load(typeof(SpriteAtlas), bundlePath, true) as SpriteAtlas;
        if (atlas is null)
        {
            LogMgr.E("{0}: Load Atlas[{1}] fail!", context is null ? "" : TransTools.GetHierarchy(context, null), atlasName);
            return null;
        }
        s_Atlases[atlasName] = atlas;
        return atlas;
    }
}
