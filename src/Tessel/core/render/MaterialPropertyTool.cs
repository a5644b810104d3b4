using OstraEngine;

/// <summary>
/// One shared property block for editing a renderer's per-object overrides without copying its materials. Callers
/// bracket their edits with <see cref="Begin"/> and <see cref="Finish"/> and write only into the returned block; the
/// block is shared, so two edits must not interleave.
/// </summary>
public sealed class MaterialPropertyTool : Singleton<MaterialPropertyTool>
{
    private readonly MaterialPropertyBlock m_Props = new();
    private Renderer? m_Rdr;

    /// <summary>The block filled with the renderer's current overrides; for a missing renderer the block as it is.</summary>
    public static MaterialPropertyBlock Begin(Renderer? renderer) => Instance._Begin(renderer);

    /// <summary>Writes the block back to the renderer of <see cref="Begin"/>, then clears it.</summary>
    public static void Finish() => Instance._Finish();

    public MaterialPropertyBlock _Begin(Renderer? renderer)
    {
        if (!renderer)
            return m_Props;
        m_Rdr = renderer;
        m_Props.Clear();
        renderer!.GetPropertyBlock(m_Props);
        return m_Props;
    }

    public void _Finish()
    {
        if (m_Rdr)
            m_Rdr!.SetPropertyBlock(m_Props);
        m_Props.Clear();
        m_Rdr = null;
    }
}
