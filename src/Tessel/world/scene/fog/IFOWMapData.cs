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

/// <summary>An obstacle grid probed from the scene's colliders, one cell per texel.</summary>
public class FOWMapData : IFOWMapData
{
    private readonly byte[,] m_MapData;
    private readonly int m_Width;
    private readonly int m_Height;

    public FOWMapData(int width, int height)
    {
        m_Width = Math.Max(0, width);
        m_Height = Math.Max(0, height);
        m_MapData = new byte[m_Width, m_Height];
    }

    public bool isPregeneration => false;

    public byte this[int i, int j] => i >= 0 && j >= 0 && i < m_Width && j < m_Height ? m_MapData[i, j] : (byte)0;

    public bool IsObstacle(int i, int j, int centX, int centY) => this[i, j] != 0;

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
}
