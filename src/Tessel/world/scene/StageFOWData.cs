using OstraEngine;
using Vrt.FogOfWar;

namespace World.View;

/// <summary>
/// Which stage cells block sight, and from which side: thin walls set edge bits on the cells on both sides, solid
/// sight-blocking volumes fill their cells. Sits on the battle camera beside the fog effect, which asks it in fine
/// cells from the pool thread.
/// </summary>
public class StageFOWData : Behaviour, IFOWMapData
{
    public const byte EDGE_R = 1;
    public const byte EDGE_D = 2;
    public const byte EDGE_L = 4;
    public const byte EDGE_U = 8;
    public const byte SOLID = 15;

    private byte[][] m_MapData = [];
    private Renderer? m_BlockMap = null;
    private Stage? m_Stage;
    private int m_Zoom = 1;
    private int m_Extend;

    public int width { get; private set; }
    public int height { get; private set; }

    public bool isPregeneration => false;

    public byte this[int i, int j] => Inside(i, j) ? m_MapData[i][j] : (byte)0;

    /// <summary>The fine grid's scale, given by the fog effect when it takes this data.</summary>
    public void SetFogGrid(int zoom, int extend)
    {
        m_Zoom = System.Math.Max(1, zoom);
        m_Extend = extend;
    }

    public void Init(float sizeX, float sizeZ) => Init(StageView.L, sizeX, sizeZ);

    public void Init(Stage? stage, float sizeX, float sizeZ)
    {
        m_Stage = stage;
        width = System.Math.Max(0, (int)sizeX);
        height = System.Math.Max(0, (int)sizeZ);
        if (m_BlockMap)
            m_BlockMap.Enabled = false;
        m_MapData = new byte[width][];
        for (var x = 0; x < width; x++)
            m_MapData[x] = new byte[height];
        if (stage is null)
            return;
        // Only sight blocks mark cells; clearing the others on an empty grid could only wipe earlier marks.
        foreach (var block in stage.blocks)
            if (block.blockLevel == CVar.FULL_BLOCK)
                MarkVolume(block, true);
    }

    public void BlockChanged(IVolume volume, int level) => SetVolumeBlock(volume, level == CVar.FULL_BLOCK);

    public void SetVolumeBlock(IVolume volume, bool blocked)
    {
        FogOfWarEffect.SetFieldDataDirty();
        FogOfWarEffect.SetDirty();
        MarkVolume(volume, blocked);
        if (blocked || m_Stage is null)
            return;
        // Clearing wipes whole cells and edges, so the other sight blocks that share them are marked again.
        foreach (var block in m_Stage.blocks)
            if (!ReferenceEquals(block, volume) && block.blockLevel == CVar.FULL_BLOCK)
                MarkVolume(block, true);
    }

    private void MarkVolume(IVolume volume, bool blocked)
    {
        var p = volume.point;
        var s = volume.size;
        var f = volume.forward;
        float acrossX, alongZ;
        if (MathF.Abs(f.z) < 0.000001f)
            (acrossX, alongZ) = (s.z, s.x);
        else
            (acrossX, alongZ) = (s.x, s.z);

        if (acrossX == 0f)
        {
            var d = alongZ * 0.5f;
            var xl = (int)(p.x - 0.5f);
            var xr = (int)(p.x + 0.5f);
            var last = int.MinValue;
            for (var e = -d; e <= d; e += 1f)
            {
                var row = e < 0f ? (int)MathF.Ceiling(p.z + e) : (int)MathF.Floor(p.z + e);
                if (row == last)
                    continue;
                last = row;
                Edge(xl, row, EDGE_R, blocked);
                Edge(xr, row, EDGE_L, blocked);
            }
        }
        else if (alongZ == 0f)
        {
            var e = acrossX * 0.5f;
            var zl = (int)(p.z - 0.5f);
            var zu = (int)(p.z + 0.5f);
            var last = int.MinValue;
            for (var h = -e; h <= e; h += 1f)
            {
                var column = h < 0f ? (int)MathF.Ceiling(p.x + h) : (int)MathF.Floor(p.x + h);
                if (column == last)
                    continue;
                last = column;
                Edge(column, zl, EDGE_D, blocked);
                Edge(column, zu, EDGE_U, blocked);
            }
        }
        else
        {
            var origin = StageView.Instance is { } view ? view.origin : Vector3.Zero;
            var cornerX = p.x - acrossX * 0.5f + origin.X;
            var cornerZ = p.z - alongZ * 0.5f + origin.Z;
            var nx = (int)acrossX;
            var nz = (int)alongZ;
            if (nx <= 0)
                return;
            for (var h = 0; h < nx; h++)
                for (var i = 0; i < nz; i++)
                    SetCoord((int)(cornerX + h), (int)(cornerZ + i), blocked ? SOLID : (byte)0);
        }
    }

    private void Edge(int x, int y, byte bit, bool blocked)
    {
        if (blocked)
            BitOrCoord(x, y, bit);
        else
            BitAndCoord(x, y, bit);
    }

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

    public void SetCoord(int x, int y, byte value)
    {
        if (Inside(x, y))
            m_MapData[x][y] = value;
    }

    public void BitOrCoord(int x, int y, byte bits)
    {
        if (Inside(x, y))
            m_MapData[x][y] |= bits;
    }

    /// <summary>Clears the given bits of a cell.</summary>
    public void BitAndCoord(int x, int y, byte bits)
    {
        if (Inside(x, y))
            m_MapData[x][y] &= (byte)~bits;
    }

    public bool IsObstacle(int i, int j, int centX, int centY)
    {
        var zoom = m_Zoom;
        i /= zoom;
        j /= zoom;
        centX /= zoom;
        centY /= zoom;
        if (i == centX && j == centY)
            return false;
        var x = i - m_Extend;
        var z = j - m_Extend;
        if (!Inside(x, z))
            return false;
        var v = m_MapData[x][z];
        if (v == 0)
            return false;
        if (v == SOLID)
            return true;
        var cx = centX - m_Extend;
        var cz = centY - m_Extend;
        return (cx < x && (v & EDGE_L) != 0) || (cx > x && (v & EDGE_R) != 0)
            || (cz < z && (v & EDGE_U) != 0) || (cz > z && (v & EDGE_D) != 0);
    }

    // Kept throwing on purpose: the stage's fog is built from its blocks, so a call that builds it from the scene is a fault.
    public void GenerateMapData(float beginx, float beginy, float deltax, float deltay, float heightRange) =>
        throw new NotImplementedException("The stage's fog data comes from its blocks, not from the scene.");

    /// <summary>Paints on the block-map picture: multi 0 sets, above 0 adds, below 0 subtracts.</summary>
    public void SetMaskPixel(int x, int y, Color color, int multi)
    {
        if (m_BlockMap?.SharedMaterial?.MainTexture is not Texture2D tex)
            return;
        var c = multi == 0 ? color : multi > 0 ? tex.GetPixel(x, y) + color : tex.GetPixel(x, y) - color;
        tex.SetPixel(x, y, c);
    }

    public void ApplyMaskTex()
    {
        if (m_BlockMap?.SharedMaterial?.MainTexture is Texture2D tex)
            tex.Apply();
    }
}
