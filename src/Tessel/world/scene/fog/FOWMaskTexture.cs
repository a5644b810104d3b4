using OstraEngine;

namespace Vrt.FogOfWar;

/// <summary>
/// The visibility mask of the fine grid. The calculators write coverage into a byte cache on the pool thread;
/// publishing folds it into a colour per cell (R seen at some computation so far, G seen now, B seen before) in a back
/// buffer, which is then swapped in whole, so the main thread's uploads and queries never see a half-written mask.
/// Every cell starts red: not seen now nor before, and R already full, so R stays 1 throughout.
/// </summary>
public class FOWMaskTexture
{
    public enum UpdateMark
    {
        None = 0,
        Changed = 1,
        EndUpdate = 2,
    }

    private static readonly Color32 Start = new(255, 0, 0, 255);

    private Texture2D? m_MaskTexture;
    private byte[]? m_MaskCache;
    private volatile Color32[]? m_ColorBuffer;
    private Color32[]? m_BackBuffer;
    private volatile UpdateMark m_UpdateMark;
    private readonly int m_Width;
    private readonly int m_Height;

    public FOWMaskTexture(int width, int height)
    {
        m_Width = width;
        m_Height = height;
        m_MaskCache = new byte[width * height];
        m_ColorBuffer = new Color32[width * height];
        m_BackBuffer = new Color32[width * height];
        Array.Fill(m_ColorBuffer, Start);
        m_MaskTexture = new Texture2D(width, height)
        {
            Name = "FOWMask",
            WrapMode = TextureWrapMode.Clamp,
        };
        m_MaskTexture.SetPixels32(m_ColorBuffer);
        m_MaskTexture.Apply();
    }

    public int width => m_Width;

    public int height => m_Height;

    public Texture2D? texture => m_MaskTexture;

    public UpdateMark mark => m_UpdateMark;

    public bool IsDirty() => m_UpdateMark == UpdateMark.EndUpdate;

    public bool IsIdle() => m_UpdateMark == UpdateMark.None;

    /// <summary>Pool thread: the coverage of one cell in the running computation.</summary>
    public void SetAsVisible(int x, int y, byte coverage)
    {
        var cache = m_MaskCache;
        if (cache is null || x < 0 || y < 0 || x >= m_Width || y >= m_Height)
            return;
        cache[x + y * m_Width] = coverage;
        m_UpdateMark = UpdateMark.Changed;
    }

    /// <summary>Pool thread: publishes the running computation when it wrote any cell.</summary>
    public void MarkAsUpdated()
    {
        var cache = m_MaskCache;
        var front = m_ColorBuffer;
        var back = m_BackBuffer;
        if (m_UpdateMark != UpdateMark.Changed || cache is null || front is null || back is null)
            return;
        for (var i = 0; i < cache.Length; i++)
        {
            var c = front[i];
            var r = Math.Min(255, c.R + c.G);
            back[i] = new Color32((byte)r, cache[i] != 0 ? (byte)255 : (byte)0, c.G, c.A);
            cache[i] = 0;
        }
        m_BackBuffer = front;
        m_ColorBuffer = back;
        m_UpdateMark = UpdateMark.EndUpdate;
    }

    /// <summary>Pool thread: forgets the cells of a computation that could not finish, leaving the published mask.</summary>
    public void DiscardUpdate()
    {
        if (m_UpdateMark != UpdateMark.Changed)
            return;
        if (m_MaskCache is { } cache)
            Array.Clear(cache);
        m_UpdateMark = UpdateMark.None;
    }

    /// <summary>Main thread: uploads a published mask; false when none is waiting.</summary>
    public bool RefreshTexture()
    {
        if (m_UpdateMark != UpdateMark.EndUpdate || m_MaskTexture is null || m_ColorBuffer is null)
            return false;
        m_MaskTexture.SetPixels32(m_ColorBuffer);
        m_MaskTexture.Apply();
        m_UpdateMark = UpdateMark.None;
        return true;
    }

    /// <summary>Whether the cell was seen in the latest published computation.</summary>
    public bool IsVisible(int x, int y)
    {
        var buffer = m_ColorBuffer;
        if (buffer is null || x < 0 || y < 0 || x >= m_Width || y >= m_Height)
            return false;
        return buffer[x + y * m_Width].G > 127;
    }

    /// <summary>The published colour of a cell; for tests and tools.</summary>
    public Color32 GetColor(int x, int y) => m_ColorBuffer is { } b ? b[x + y * m_Width] : default;

    public void Release()
    {
        if (m_MaskTexture)
            EngineObject.Destroy(m_MaskTexture);
        m_MaskTexture = null;
        m_MaskCache = null;
        m_ColorBuffer = null;
        m_BackBuffer = null;
    }
}
