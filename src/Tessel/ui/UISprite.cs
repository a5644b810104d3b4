using OstraEngine;

namespace Tessel.UGUI;

// TODO: the sprite widget's own SetSprite (state sprites, grey-out, widget loading); only what the minimap's marks
// use is here.
public partial class UISprite
{
    private string? m_SpritePath;

    public string? spritePath => m_SpritePath;

    /// <summary>Shows the sprite of a path of atlas name, "/", sprite name; nothing when it cannot be found.</summary>
    public void SetSprite(string? path)
    {
        m_SpritePath = path;
        Sprite = LoadSprite(path, this);
    }
}
