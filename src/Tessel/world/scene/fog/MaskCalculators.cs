/*
 * Works out which cells of a fog map one vision source sees and marks them on the map. Calculate
 * chooses the path by the kind of obstacle data; CircularMask fills a disc, while the
 * FOVCalculator classes share a flood from the source and differ in RayCast, the shape of the
 * shadow behind an obstacle. A shadow is made by settling cells without marking them, since the
 * flood passes over settled cells. The queue and the stamps are kept from one source to the next,
 * so one calculator must not serve two calculations at the same time.
 */
using OstraEngine;

namespace Vrt.FogOfWar;

/// <summary>Marks the fine cells that one vision source sees. Runs on the fog map's pool thread.</summary>
public abstract class MaskCalcluatorBase
{
    public void Calculate(FOWFieldData field, FOWMap map)
    {
        if (map.mapData is { isPregeneration: true })
            UsePregenerationDataCalculate(field, map);
        else
            RealtimeCalculate(field, map);
    }

    protected virtual void UsePregenerationDataCalculate(FOWFieldData field, FOWMap map)
    {
    }

    public abstract void RealtimeCalculate(FOWFieldData field, FOWMap map);

    public abstract void Release();

    protected static void SourceCell(FOWFieldData field, FOWMap map, out int centX, out int centZ)
    {
        // Floor keeps a source left of or below the map at a negative cell, where a cast would
        // pull -0.3 to cell 0. The result may lie outside the map.
        centX = (int)MathF.Floor((field.position.X - map.beginPosition.X) * map.invDeltaX);
        centZ = (int)MathF.Floor((field.position.Z - map.beginPosition.Z) * map.invDeltaZ);
    }
}

/// <summary>A plain disc around the source; obstacles are ignored.</summary>
public class CircularMask : MaskCalcluatorBase
{
    public override void RealtimeCalculate(FOWFieldData field, FOWMap map)
    {
        SourceCell(field, map, out var centX, out var centZ);
        var r = (int)(field.radius * map.invDeltaX);
        var rz = (int)(field.radius * map.invDeltaZ);
        var rsq = r * r;
        // The ends are exclusive, so width and height themselves are not used as indices.
        var iEnd = Math.Min(map.width, centX + r);
        var jEnd = Math.Min(map.height, centZ + rz);
        for (var i = Math.Max(0, centX - r); i < iEnd; i++)
            for (var j = Math.Max(0, centZ - rz); j < jEnd; j++)
            {
                var dx = i - centX;
                var dz = j - centZ;
                if (dx * dx + dz * dz <= rsq)
                    map.SetAsVisible(i, j, 15);
            }
    }

    public override void Release()
    {
    }
}

/// <summary>
/// Floods the disc from the source and cuts shadows behind obstacles. Obstacles go to the front of the queue,
/// so their shadows are settled before the flood reaches the cells behind them.
/// </summary>
public abstract class FOVCalculator : MaskCalcluatorBase
{
    protected Deque? m_PosList = new();
    // Settled cells: a cell is settled when its stamp equals the current source's stamp.
    protected int[]? m_Arrives = [];
    /// <summary>
    /// Raised for each source, which makes all older stamps stale without clearing the array.
    /// </summary>
    private int m_Stamp;

    public override void RealtimeCalculate(FOWFieldData field, FOWMap map)
    {
        if (m_PosList is null || m_Arrives is null)
            return;
        var rsq = field.radiusSquare;
        BeginSource(map);
        SourceCell(field, map, out var centX, out var centZ);
        // Queued even when it lies off the map, so that a source just beyond the edge can still
        // light its neighbours inside. Settling needs the Contains test, because it indexes the
        // stamp array.
        m_PosList.PushBack(new FOWMapPos(centX, centZ));
        if (map.Contains(centX, centZ))
        {
            Settle(map, centX, centZ);
            map.SetAsVisible(centX, centZ, 15);
        }
        while (m_PosList.Count > 0)
        {
            var cell = m_PosList.PopFront();
            if (map.Contains(cell.x, cell.y) && map.IsObstacle(cell.x, cell.y, centX, centZ))
            {
                // An obstacle with both sides blocked is shown and casts no shadow of its own: the
                // flood stops at it, and the ends of the wall, where a side is open, cast the
                // shadows. Neither case reaches the neighbours below, so sight does not spread
                // through obstacles.
                if (PreRayCast(map, cell, centX, centZ))
                {
                    Settle(map, cell.x, cell.y);
                    map.SetAsVisible(cell.x, cell.y, 15);
                }
                else
                {
                    RayCast(map, cell, centX, centZ, field);
                }
                continue;
            }
            SetVisibleAtPosition(map, cell.x - 1, cell.y, centX, centZ, rsq);
            SetVisibleAtPosition(map, cell.x, cell.y - 1, centX, centZ, rsq);
            SetVisibleAtPosition(map, cell.x + 1, cell.y, centX, centZ, rsq);
            SetVisibleAtPosition(map, cell.x, cell.y + 1, centX, centZ, rsq);
        }
    }

    /// <summary>
    /// Has to settle the cells hidden behind the obstacle before it returns; the flood goes on
    /// right after. A cell that is already settled keeps its state.
    /// </summary>
    public abstract void RayCast(FOWMap map, FOWMapPos cell, int centX, int centZ, FOWFieldData field);

    private void BeginSource(FOWMap map)
    {
        m_PosList!.Clear();
        var cells = map.width * map.height;
        if (m_Arrives!.Length != cells)
        {
            m_Arrives = new int[cells];
            m_Stamp = 0;
        }
        // Stamps restart at 1, because 0 is what a new or cleared array holds and would make each
        // cell look settled.
        if (++m_Stamp == int.MaxValue)
        {
            Array.Clear(m_Arrives);
            m_Stamp = 1;
        }
    }

    protected bool IsSettled(FOWMap map, int x, int y) => m_Arrives![map.ToIndex(x, y)] == m_Stamp;

    protected void Settle(FOWMap map, int x, int y) => m_Arrives![map.ToIndex(x, y)] = m_Stamp;

    /// <summary>True when the obstacle is part of a wall running across the line of sight.</summary>
    public bool PreRayCast(FOWMap map, FOWMapPos cell, int centX, int centZ)
    {
        // The slope of the line of sight picks the two neighbours that lie across it, in sectors
        // split at about 22.5 and 67.5 degrees. Offset (5, 0) checks the cells above and below;
        // offset (4, 4) has slope 1 and checks (x + 1, y - 1) and (x - 1, y + 1). In the source's
        // column the float division gives infinity, which falls into the steep case. Neighbours
        // off the map count as blocked.
        var k = (cell.y - centZ) / (float)(cell.x - centX);
        int ax, ay, bx, by;
        if (k >= -2.414f && k < -0.414f)
            (ax, ay, bx, by) = (cell.x + 1, cell.y + 1, cell.x - 1, cell.y - 1);
        else if (k < -2.414f || k >= 2.414f)
            (ax, ay, bx, by) = (cell.x + 1, cell.y, cell.x - 1, cell.y);
        else if (k >= 0.414f && k < 2.414f)
            (ax, ay, bx, by) = (cell.x + 1, cell.y - 1, cell.x - 1, cell.y + 1);
        else
            (ax, ay, bx, by) = (cell.x, cell.y + 1, cell.x, cell.y - 1);
        return !IsVisible(map, ax, ay, centX, centZ) && !IsVisible(map, bx, by, centX, centZ);
    }

    /// <summary>
    /// Tests for an open cell inside the map; it says nothing about whether the cell has been
    /// marked as seen.
    /// </summary>
    public bool IsVisible(FOWMap map, int x, int y, int centX, int centY) =>
        map.Contains(x, y) && !map.IsObstacle(x, y, centX, centY);

    /// <summary>
    /// Compares in world units, so cells need not be square. With cells of 0.5, an offset of 6 and
    /// 8 cells is 3 and 4 units, and 9 + 16 = 25 just fits a radius of 5.
    /// </summary>
    public bool IsInRange(FOWMap map, int x, int z, int centX, int centZ, float radiusSq)
    {
        float dx = x - centX;
        float dz = z - centZ;
        return dx * dx * map.deltaXSq + dz * dz * map.deltaZSq <= radiusSq;
    }

    public void SetVisibleAtPosition(FOWMap map, int x, int z, int centX, int centZ, float radiusSq)
    {
        if (!map.Contains(x, z) || !IsInRange(map, x, z, centX, centZ, radiusSq) || IsSettled(map, x, z))
            return;
        Settle(map, x, z);
        var cell = new FOWMapPos(x, z);
        if (map.IsObstacle(x, z, centX, centZ))
            m_PosList!.PushFront(cell);
        else
            m_PosList!.PushBack(cell);
        var coverage = 15;
        // Rim cells get part of the coverage bits, depending on which outward neighbour is out of
        // range. Leaving the range towards +x keeps 5, towards +z masks with 243, and both
        // together leave 1. Cells in the source's own row or column keep 15.
        if (x != centX && z != centZ)
        {
            var sx = x > centX ? 1 : -1;
            if (!IsInRange(map, x + sx, z, centX, centZ, radiusSq))
                coverage = sx > 0 ? 5 : 10;
            var sz = z > centZ ? 1 : -1;
            if (!IsInRange(map, x, z + sz, centX, centZ, radiusSq))
                coverage &= sz > 0 ? 243 : 252;
        }
        map.SetAsVisible(x, z, (byte)coverage);
    }

    public void SetInvisibleAtPosition(FOWMap map, int x, int z)
    {
        if (!map.Contains(x, z) || IsSettled(map, x, z))
            return;
        Settle(map, x, z);
    }

    /// <summary>Hides a Bresenham line, walked from its end of smaller major coordinate, until it leaves the range.</summary>
    public void SetInvisibleLine(FOWMap map, int beginx, int beginy, int endx, int endy, int centX, int centZ, float rsq)
    {
        var steep = Math.Abs(endy - beginy) > Math.Abs(endx - beginx);
        if (steep)
        {
            (beginx, beginy) = (beginy, beginx);
            (endx, endy) = (endy, endx);
        }
        if (beginx > endx)
        {
            (beginx, endx) = (endx, beginx);
            (beginy, endy) = (endy, beginy);
        }
        var dx = endx - beginx;
        var dy = Math.Abs(endy - beginy);
        // Each column takes dy off the error, and a negative error moves y one step. From (0, 0)
        // to (5, 2) it starts at 2 and visits (0, 0), (1, 0), (2, 1), (3, 1), (4, 2) and (5, 2).
        var error = dx / 2;
        var ystep = beginy < endy ? 1 : -1;
        var y = beginy;
        var first = true;
        for (var x = beginx; x <= endx; x++)
        {
            var (cx, cz) = steep ? (y, x) : (x, y);
            if (first)
                first = false;
            else if (!IsInRange(map, cx, cz, centX, centZ, rsq))
                return;
            SetInvisibleAtPosition(map, cx, cz);
            error -= dy;
            if (error < 0)
            {
                y += ystep;
                error += dx;
            }
        }
    }

    public override void Release()
    {
        m_PosList = null;
        m_Arrives = null;
    }

    /// <summary>A double-ended queue of cells over one growing ring buffer.</summary>
    public sealed class Deque
    {
        /// <summary>
        /// The length has to stay a power of two, because indices wrap with a mask: stepping back
        /// from head 0 gives -1 &amp; 255 = 255.
        /// </summary>
        private FOWMapPos[] m_Items = new FOWMapPos[256];
        private int m_Head;

        public int Count { get; private set; }

        public void Clear()
        {
            m_Head = 0;
            Count = 0;
        }

        public void PushBack(FOWMapPos cell)
        {
            Grow();
            m_Items[(m_Head + Count) & (m_Items.Length - 1)] = cell;
            Count++;
        }

        public void PushFront(FOWMapPos cell)
        {
            Grow();
            m_Head = (m_Head - 1) & (m_Items.Length - 1);
            m_Items[m_Head] = cell;
            Count++;
        }

        /// <summary>
        /// Does not test for an empty queue; the caller checks Count first.
        /// </summary>
        public FOWMapPos PopFront()
        {
            var cell = m_Items[m_Head];
            m_Head = (m_Head + 1) & (m_Items.Length - 1);
            Count--;
            return cell;
        }

        private void Grow()
        {
            if (Count < m_Items.Length)
                return;
            // Copies in queue order, so the wrapped part is straightened out and the head can
            // restart at 0.
            var items = new FOWMapPos[m_Items.Length * 2];
            for (var i = 0; i < Count; i++)
                items[i] = m_Items[(m_Head + i) & (m_Items.Length - 1)];
            m_Items = items;
            m_Head = 0;
        }
    }
}

/// <summary>One shadow line per obstacle cell, straight away from the source.</summary>
public class FOVSimple : FOVCalculator
{
    public override void RayCast(FOWMap map, FOWMapPos cell, int centX, int centZ, FOWFieldData field)
    {
        var r = field.radius * map.invDeltaX;
        var vx = (float)(cell.x - centX);
        var vz = (float)(cell.y - centZ);
        var length = MathF.Sqrt(vx * vx + vz * vz);
        if (r - length <= 0f)
            return;
        // Stretches the offset to the radius: offset (3, 4) has length 5, so with r = 10 the scale
        // is 1 and the line ends at offset (6, 8).
        var scale = (r - length) / length;
        SetInvisibleLine(map, cell.x, cell.y, cell.x + (int)(vx * scale), cell.y + (int)(vz * scale), centX, centZ,
            field.radiusSquare);
    }
}

/// <summary>Two shadow lines along the obstacle cell's silhouette.</summary>
public class FOVAccurate : FOVCalculator
{
    public override void RayCast(FOWMap map, FOWMapPos cell, int centX, int centZ, FOWFieldData field)
    {
        GetCornersPos(cell.x - centX, cell.y - centZ, out var c1, out var c2);
        RaycastLine(map, cell, centX, centZ, c1, field);
        RaycastLine(map, cell, centX, centZ, c2, field);
    }

    /// <summary>
    /// Takes the cell's offset from the source and returns the two points that bound its outline as
    /// seen from there. On an axis these are the ends of the near face: (0, 4) gives (-0.5, 3.5)
    /// and (0.5, 3.5). Elsewhere they are opposite corners: (3, 2) gives (2.5, 2.5) and (3.5, 1.5).
    /// </summary>
    public static void GetCornersPos(int x, int z, out Vector2 c1, out Vector2 c2)
    {
        if (x == 0)
        {
            var h = z >= 0 ? z - 0.5f : z + 0.5f;
            c1 = new Vector2(-0.5f, h);
            c2 = new Vector2(0.5f, h);
        }
        else if (z == 0)
        {
            var h = x >= 0 ? x - 0.5f : x + 0.5f;
            c1 = new Vector2(h, -0.5f);
            c2 = new Vector2(h, 0.5f);
        }
        else if ((x > 0) == (z > 0))
        {
            c1 = new Vector2(x - 0.5f, z + 0.5f);
            c2 = new Vector2(x + 0.5f, z - 0.5f);
        }
        else
        {
            c1 = new Vector2(x - 0.5f, z - 0.5f);
            c2 = new Vector2(x + 0.5f, z + 0.5f);
        }
    }

    /// <summary>
    /// Scaling by 10 before the cast keeps the half cells, so corner (2.5, 1.5) aims at offset (25,
    /// 15).
    /// </summary>
    private void RaycastLine(FOWMap map, FOWMapPos cell, int centX, int centZ, Vector2 corner, FOWFieldData field) =>
        SetInvisibleLine(map, cell.x, cell.y, centX + (int)(10f * corner.X), centZ + (int)(10f * corner.Y), centX, centZ,
            field.radiusSquare);
}

/// <summary>A shadow wedge per obstacle cell, between the slopes of its two edge points seen from the source.</summary>
public class StageFOVCalc : FOVCalculator
{
    public override void RayCast(FOWMap map, FOWMapPos cell, int centX, int centZ, FOWFieldData field)
    {
        var x = cell.x;
        var y = cell.y;
        var dx = x - centX;
        var dz = y - centZ;
        float ax, ay, bx, by, k;
        if (dx == 0)
        {
            var h = dz >= 0 ? 0.5f : -0.5f;
            (ax, ay, bx, by, k) = (centX - 0.5f, y + h, centX + 0.5f, y + h, 0f);
        }
        else if (dz == 0)
        {
            var h = dx >= 0 ? 0.5f : -0.5f;
            (ax, ay, bx, by, k) = (x + h, centZ - 0.5f, x + h, centZ + 0.5f, 0f);
        }
        else
        {
            if (dx * dz >= 1)
                (ax, ay, bx, by) = (x - 0.5f, y + 0.5f, x + 0.5f, y - 0.5f);
            else
                (ax, ay, bx, by) = (x - 0.5f, y - 0.5f, x + 0.5f, y + 0.5f);
            k = dz / (float)dx;
        }
        var sa = (ay - centZ) / (ax - centX);
        var sb = (by - centZ) / (bx - centX);
        var min = MathF.Min(sa, sb);
        var max = MathF.Max(sa, sb);

        var r = (int)(field.radius * map.invDeltaX);
        // The box begins at the obstacle's own row and column and runs away from the source to the
        // radius, so cells in front of the obstacle are not visited.
        var lo = new FOWMapPos(dx > 0 ? x : centX - r, dz > 0 ? y : centZ - r);
        var hi = new FOWMapPos(dx < 0 ? x : centX + r, dz < 0 ? y : centZ + r);
        map.ClampPoint(ref lo);
        map.ClampPoint(ref hi);

        // Offset (3, 2) gives slopes 1 and about 0.43 with k about 0.67, and the shadow lies
        // between them. In the source's column the edge points stand on either side of it, so the
        // shadow lies outside the pair: offset (0, 4) gives -9 and 9, and steeper cells are
        // hidden.
        var inside = dx != 0 && min < k && k < max;
        for (var i = lo.x; i <= hi.x; i++)
        {
            var run = (float)(i - centX);
            for (var j = lo.y; j <= hi.y; j++)
            {
                // In the source's own column run is 0 and the division gives infinity for the rows
                // behind the obstacle, which passes as steeper than either limit.
                var slope = (j - centZ) / run;
                if (inside ? slope > min && slope < max : slope < min || slope > max)
                    SetInvisibleAtPosition(map, i, j);
            }
        }
    }
}
