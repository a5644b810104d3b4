using OstraEngine;

namespace Tessel.UGUI;

/// <summary>An asset that holds one sprite atlas.</summary>
public sealed class UIAtlas : EngineObject
{
    public SpriteAtlas? m_Atlas;

    public SpriteAtlas? atlas => m_Atlas;
}
