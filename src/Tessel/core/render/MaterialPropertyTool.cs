using OstraEngine;

// TODO: the material tools' own version (shared property values, keyword and copy helpers) replaces this file; only
// the shared block that libostra writes through is here.

/// <summary>One shared property block: filled from a renderer, changed, and written back to it.</summary>
public static class MaterialPropertyTool
{
    static readonly MaterialPropertyBlock s_Block = new();
    static Renderer? s_Renderer;

    /// <summary>The shared block, cleared and filled from the renderer, which is remembered; unchanged for none.</summary>
    public static MaterialPropertyBlock Begin(Renderer? renderer)
    {
        if (!renderer)
            return s_Block;
        s_Block.Clear();
        renderer!.GetPropertyBlock(s_Block);
        s_Renderer = renderer;
        return s_Block;
    }

    /// <summary>Writes the block back to the remembered renderer when it still exists, then clears and forgets.</summary>
    public static void Finish()
    {
        if (s_Renderer)
            s_Renderer!.SetPropertyBlock(s_Block);
        s_Block.Clear();
        s_Renderer = null;
    }
}
