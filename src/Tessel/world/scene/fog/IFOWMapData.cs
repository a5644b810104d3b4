using OstraEngine;

namespace Vrt.FogOfWar;

/// <summary>The obstacle data of a fog map, asked in fine cells from the pool thread.</summary>
public interface IFOWMapData
{
    bool isPregeneration { get; }

    void GenerateMapData(float beginx, float beginy, float deltax, float deltay, float heightRange);

    byte this[int i, int j] { get; }

    /// <summary>Whether cell (i, j) blocks sight for a source in cell (centX, centY).</summary>
    bool IsObstacle(int i, int j, int centX, int centY);
}

/// <summary>
/// An obstacle grid probed from the scene's colliders, one cell per texel. The calculators ask in fine cells, so a
/// cell is looked up in the texel that holds it.
/// </summary>
public class FOWMapData : IFOWMapData
{
    private readonly byte[,] m_MapData;
    private readonly int m_Width;
    private readonly int m_Height;
    private readonly int m_Zoom;

    public FOWMapData(int width, int height, int zoom = 1)
    {
        m_Width = Math.Max(0, width);
        m_Height = Math.Max(0, height);
        m_Zoom = Math.Max(1, zoom);
        m_MapData = new byte[m_Width, m_Height];
    }

    public bool isPregeneration => false;

    /// <summary>The probe of texel (i, j).</summary>
    public byte this[int i, int j] => i >= 0 && j >= 0 && i < m_Width && j < m_Height ? m_MapData[i, j] : (byte)0;

    public bool IsObstacle(int i, int j, int centX, int centY) => i >= 0 && j >= 0 && this[i / m_Zoom, j / m_Zoom] != 0;

    public void GenerateMapData(float beginx, float beginy, float deltax, float deltay, float heightRange)
    {
        for (var i = 0; i < m_Width; i++)
            for (var j = 0; j < m_Height; j++)
                m_MapData[i, j] = FOWUtils.IsObstacle(beginx, beginy, deltax, deltay, heightRange, i, j) ? (byte)1 : (byte)0;
    }
}

/// <summary>An obstacle grid kept on a scene object, filled the same way as <see cref="FOWMapData"/>.</summary>
public class FOWPregenerationMapData : Behaviour, IFOWMapData
{
    public int width;
    public int height;
    private byte[] m_MapData = [];

    public bool isPregeneration => false;

    public byte this[int i, int j] =>
        i >= 0 && j >= 0 && i < width && j < height && i + width * j < m_MapData.Length ? m_MapData[i + width * j] : (byte)0;

    public bool IsObstacle(int i, int j, int centX, int centY) => this[i, j] != 0;

    public void GenerateMapData(float beginx, float beginy, float deltax, float deltay, float heightRange)
    {
        m_MapData = new byte[Math.Max(0, width) * Math.Max(0, height)];
        for (var i = 0; i < width; i++)
            for (var j = 0; j < height; j++)
                m_MapData[i + width * j] = FOWUtils.IsObstacle(beginx, beginy, deltax, deltay, heightRange, i, j) ? (byte)1 : (byte)0;
    }
}

public static class FOWUtils
{
    /// <summary>Probes straight down over the cell's centre; the cell blocks sight when anything is hit.</summary>
    public static bool IsObstacle(float beginx, float beginy, float deltax, float deltay, float heightRange, int x, int y)
    {
        var origin = new Vector3(beginx + x * deltax + deltax * 0.5f, beginy + heightRange, beginy + y * deltay + deltay * 0.5f);
        return Physics.Raycast(origin, Vector3.Down, heightRange);
    }

    /// <summary>
    /// Draws the cell grid of a fog map as gizmo lines on the plane y = <paramref name="height"/>: the lines
    /// between the cells in grey, and a red cross over every cell the obstacle data marks.
    /// </summary>
    public static void DrawFogOfWarGizmos(float beginx, float beginz, float deltax, float deltaz, int width, int heightCells,
        float height, IFOWMapData? data)
    {
        if (width <= 0 || heightCells <= 0)
            return;
        var previous = Gizmos.Color;
        Gizmos.Color = new Color(0.6f, 0.6f, 0.6f, 1f);
        var (endx, endz) = (beginx + width * deltax, beginz + heightCells * deltaz);
        for (var i = 0; i <= width; i++)
        {
            var x = beginx + i * deltax;
            Gizmos.DrawLine(new Vector3(x, height, beginz), new Vector3(x, height, endz));
        }
        for (var j = 0; j <= heightCells; j++)
        {
            var z = beginz + j * deltaz;
            Gizmos.DrawLine(new Vector3(beginx, height, z), new Vector3(endx, height, z));
        }
        if (data != null)
        {
            Gizmos.Color = Color.Red;
            for (var i = 0; i < width; i++)
                for (var j = 0; j < heightCells; j++)
                {
                    if (data[i, j] == 0)
                        continue;
                    var (x0, z0) = (beginx + i * deltax, beginz + j * deltaz);
                    Gizmos.DrawLine(new Vector3(x0, height, z0), new Vector3(x0 + deltax, height, z0 + deltaz));
                    Gizmos.DrawLine(new Vector3(x0 + deltax, height, z0), new Vector3(x0, height, z0 + deltaz));
                }
        }
        Gizmos.Color = previous;
    }
}
