using OstraEngine;

namespace Vrt.FogOfWar;

/// <summary>
/// The model behind the fog of war: the fogged area's geometry, the visibility mask, the obstacle data and the
/// calculator. One computation at a time runs on the thread pool under <see cref="m_Lock"/>, which release also
/// takes; it works on copies of the sources, so the main thread may change its own list meanwhile.
/// </summary>
public class FOWMap
{
    private readonly int m_Width;
    private readonly int m_Height;
    private IFOWMapData? m_MapData;
    private FOWMaskTexture? m_MaskTexture;
    private WaitCallback? m_FOVCalculator;
    private readonly Vector3 m_BeginPosition;
    private readonly float m_DeltaX;
    private readonly float m_DeltaZ;
    private readonly float m_InvDeltaX;
    private readonly float m_InvDeltaZ;
    private readonly int m_TexWidth;
    private readonly int m_TexHeight;
    private FogOfWarEffect.FogMaskType m_FogMask;
    private MaskCalcluatorBase? m_CalculaterBase;
    private readonly object m_Lock = new();
    private volatile bool m_Pending;
    private volatile bool m_Released;

    // The copies of the sources that the last computation read, kept for the next one once it is done.
    private readonly List<FOWFieldData> m_Copies = new();
    private readonly List<FOWFieldData> m_Spare = new();

    public FOWMap(Vector3 begin, float xSize, float zSize, int texWidth, int texHeight, float heightRange, int zoom = 1)
    {
        m_BeginPosition = begin;
        m_TexWidth = texWidth;
        m_TexHeight = texHeight;
        m_DeltaX = xSize / texWidth;
        m_DeltaZ = zSize / texHeight;
        m_InvDeltaX = 1f / m_DeltaX;
        m_InvDeltaZ = 1f / m_DeltaZ;
        deltaXSq = m_DeltaX * m_DeltaX;
        deltaZSq = m_DeltaZ * m_DeltaZ;
        this.zoom = Math.Max(1, zoom);
        this.heightRange = heightRange;
        m_Width = this.zoom * texWidth;
        m_Height = this.zoom * texHeight;
        m_MaskTexture = new FOWMaskTexture(m_Width, m_Height);
        m_FOVCalculator = CalculateFOV;
    }

    public float deltaXSq { get; }
    public float deltaZSq { get; }
    public int zoom { get; }
    public float heightRange { get; }
    public int width => m_Width;
    public int height => m_Height;
    public int texWidth => m_TexWidth;
    public int texHeight => m_TexHeight;
    public Vector3 beginPosition => m_BeginPosition;
    public float deltaX => m_DeltaX;
    public float deltaZ => m_DeltaZ;
    public float invDeltaX => m_InvDeltaX;
    public float invDeltaZ => m_InvDeltaZ;
    public IFOWMapData? mapData => m_MapData;
    public FOWMaskTexture? mask => m_MaskTexture;

    /// <summary>True while a queued or running computation has not been uploaded or ended with nothing marked.</summary>
    public bool IsIdle() => !m_Pending && m_MaskTexture is { } m && m.IsIdle();

    public FogOfWarEffect.FogMaskType fogMask
    {
        get => m_FogMask;
        set
        {
            if (m_CalculaterBase is not null && m_FogMask == value)
                return;
            m_FogMask = value;
            m_CalculaterBase?.Release();
            m_CalculaterBase = value switch
            {
                FogOfWarEffect.FogMaskType.AccurateFOV => new FOVAccurate(),
                FogOfWarEffect.FogMaskType.BasicFOV => new FOVSimple(),
                FogOfWarEffect.FogMaskType.Circular => new CircularMask(),
                FogOfWarEffect.FogMaskType.CustomFOV => new StageFOVCalc(),
                _ => null,
            };
        }
    }

    public void SetMapData(IFOWMapData? data) => m_MapData = data;

    public void GenerateMapData(float range) =>
        m_MapData?.GenerateMapData(m_BeginPosition.X, m_BeginPosition.Y, m_DeltaX, m_DeltaZ, range);

    /// <summary>Queues one computation of the given sources; their positions and radii are copied now.</summary>
    public void SetVisible(List<FOWFieldData> fieldDatas)
    {
        if (m_Released || m_FOVCalculator is null)
            return;
        // While a computation runs it reads the kept copies, so a computation queued meanwhile gets copies of its own.
        var copies = m_Pending ? new List<FOWFieldData>(fieldDatas.Count) : m_Copies;
        copies.Clear();
        for (var i = 0; i < fieldDatas.Count; i++)
        {
            if (fieldDatas[i] is not { } f)
                continue;
            if (!ReferenceEquals(copies, m_Copies))
            {
                copies.Add(new FOWFieldData(f.position, f.radius));
                continue;
            }
            if (m_Spare.Count <= copies.Count)
                m_Spare.Add(new FOWFieldData());
            var copy = m_Spare[copies.Count];
            copy.position = f.position;
            copy.radius = f.radius;
            copies.Add(copy);
        }
        m_Pending = true;
        ThreadPool.QueueUserWorkItem(m_FOVCalculator, copies);
    }

    /// <summary>Runs the computation on the calling thread; the thread-pool entry and the benchmark use it.</summary>
    public void CalculateFOV(object? state)
    {
        try
        {
            if (state is not List<FOWFieldData> fields)
                return;
            lock (m_Lock)
            {
                if (m_Released || m_MaskTexture is null || m_CalculaterBase is null)
                    return;
                for (var i = 0; i < fields.Count; i++)
                    m_CalculaterBase.Calculate(fields[i], this);
                m_MaskTexture.MarkAsUpdated();
            }
        }
        catch (Exception e)
        {
            LogMgr.E("Fog of war computation failed: {0}", e);
            // The cells written before the failure are dropped; the last mask stays and the next computation may start.
            lock (m_Lock)
                m_MaskTexture?.DiscardUpdate();
        }
        finally
        {
            m_Pending = false;
        }
    }

    public bool RefreshFOWTexture() => m_MaskTexture is { } m && m.RefreshTexture();

    public Texture2D? GetFOWTexture() => m_MaskTexture?.texture;

    public bool IsVisibleInMap(int x, int z) => m_MaskTexture is { } m && m.IsVisible(x, z);

    public int ToIndex(int x, int y) => x + y * m_Width;

    public bool Contains(int x, int y) => x >= 0 && x < m_Width && y >= 0 && y < m_Height;

    public void ClampPoint(ref FOWMapPos cell)
    {
        cell.x = Math.Clamp(cell.x, 0, m_Width - 1);
        cell.y = Math.Clamp(cell.y, 0, m_Height - 1);
    }

    /// <summary>Whether a fine cell blocks sight for a source in another.</summary>
    public bool IsObstacle(int x, int y, int centX, int centY) => m_MapData is { } d && d.IsObstacle(x, y, centX, centY);

    public void SetAsVisible(int x, int y, byte coverage) => m_MaskTexture?.SetAsVisible(x, y, coverage);

    public void Release()
    {
        // The lock object stays: a computation still queued takes it and then finds the map released.
        lock (m_Lock)
        {
            m_Released = true;
            m_MaskTexture?.Release();
            m_MaskTexture = null;
            m_MapData = null;
            m_CalculaterBase?.Release();
            m_CalculaterBase = null;
            m_FOVCalculator = null;
        }
    }
}
