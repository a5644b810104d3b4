using System.Collections.Generic;
using OstraEngine;
using Vec2 = System.Numerics.Vector2;

namespace World;

/// <summary>
/// A patch of tall grass made of convex ground polygons: a sneaking role inside may hide, and area skills hit (and
/// burn) the whole-metre cells it covers.
/// </summary>
public class Reedbed
{
    private static readonly Vector s_Cell = new(1, 1, 1);

    public int id { get; set; }
    private readonly List<Polygon2> m_Polygons = new();

    public Reedbed(int id)
    {
        this.id = id;
    }

    public void AddArea(Polygon2 polygon) => m_Polygons.Add(polygon);

    /// <summary>Whether the object's pivot, rounded to whole metres, lies in one of the polygons.</summary>
    public bool Contains(IObj obj)
    {
        var c = obj.coord;
        var p = new Vec2((int)(c.x + 0.5f), (int)(c.z + 0.5f));
        for (var i = 0; i < m_Polygons.Count; i++)
        {
            if (m_Polygons[i].Contains(p))
                return true;
        }
        return false;
    }

    /// <summary>Appends every whole-metre cell of the reed bed that the shape overlaps; true when cells holds any.</summary>
    public bool Intersect(Shape2D shape, List<Vector> cells)
    {
        var mapSize = Map.size;
        for (var i = 0; i < m_Polygons.Count; i++)
        {
            var polygon = m_Polygons[i];
            Math.GetBound(polygon, out var xMin, out var xMax, out var zMin, out var zMax);
            for (var x = (int)(xMin + 0.5f); x < xMax; x++)
            {
                for (var z = (int)(zMin + 0.5f); z < zMax; z++)
                {
                    if (x < 0 || z < 0 || x >= mapSize.x || z >= mapSize.z)
                        continue;
                    if (!polygon.Contains(new Vec2(x, z)))
                        continue;
                    var cell = new Vector(x, 0, z);
                    if (shape.Overlap(new Shape2D(cell, s_Cell)))
                        cells.Add(cell);
                }
            }
        }
        return cells.Count > 0;
    }
}

/// <summary>The stage's marker of a reed patch: never removed by the null test and never a target.</summary>
public class ReedObj : XObject
{
    public int group { get; set; }

    public void InitReedbed(int group) => this.group = group;

    public override bool IsAlive(bool remote) => true;

    public override bool IsNull() => false;

    public override bool IsSelectable(IObj by) => false;
}

/// <summary>A static obstacle volume of the stage layout; its id is 0, so it stays for the whole battle.</summary>
public class BlockObj : IVolume
{
    public Vector point { get; set; }
    public Vector forward { get; set; }
    public Vector size { get; set; }
    public int blockLevel { get; set; }

    public BlockObj(Vector point, Vector size, Vector forward, int block)
    {
        this.point = point;
        this.size = size;
        this.forward = forward;
        blockLevel = block;
    }

    public int vid => 0;
}
