using OstraEngine;
using Tessel.Json;

namespace World.View;

/// <summary>The level a layout block is given in the stage.</summary>
public enum BlockLevel
{
    Obstacle = -1,
    Block = 0,
    Melee = 1,
    Range1 = 2,
    Range2 = 3,
    Range3 = 4,
    Range4 = 5,
    Range5 = 6,
    SIGHT = 98,
    MAX = 99,
}

public enum PathMode
{
    Loopback = 0,
    Inverse = 1,
}

// The records of a stage layout. Each writes its object of the layout description, whose lengths are millimetres.
public partial class StageEdit
{
    /// <summary>A ground point as {"x", "y"} in millimetres, not rounded.</summary>
    public static JsonMap Vector2Json(Vector2 v) => new()
    {
        { "x", new JsonNumber(Millimetres(v.X)) },
        { "y", new JsonNumber(Millimetres(v.Y)) },
    };

    // The metres as the editor shows them (the float's own decimal digits) times 1000, so 0.0004 gives 0.4 and
    // not the binary neighbour 0.39999998989...
    private static double Millimetres(float metres) =>
        float.IsFinite(metres) && MathF.Abs(metres) < 1e20f ? (double)((decimal)metres * 1000m) : metres * 1000.0;

    /// <summary>
    /// The whole layout description: its template and size, then every record list in declared order, reed beds last.
    /// Beds that cannot export (no layout start) are left out with their warning.
    /// </summary>
    public JsonMap ToJsonObj()
    {
        static JsonList List<T>(IEnumerable<T> records, Func<T, JsonMap?> write)
        {
            var list = new JsonList();
            foreach (var r in records)
                if (write(r) is { } obj)
                    list.Add(obj);
            return list;
        }

        var beds = new List<ReedEdit>();
        SceneObject.GetComponentsInChildren(beds);
        return new JsonMap
        {
            { "templateId", new JsonNumber(m_TemplateId) },
            { "size", Vector2Json(m_Size) },
            { "blocks", List(m_Blocks, b => b.ToJsonObj()) },
            { "walls", List(m_Walls, w => w.ToJsonObj()) },
            { "npcs", List(m_Npcs, n => n.ToJsonObj()) },
            { "ents", List(m_Ents, e => e.ToJsonObj()) },
            { "spawners", List(m_Spawners, s => s.ToJsonObj()) },
            { "patrolPaths", List(m_PatrolPaths, p => p.ToJsonObj()) },
            { "exits", List(m_Exits, e => e.ToJsonObj()) },
            { "reedbeds", List(beds, r => r.ToJsonObj()) },
        };
    }

    /// <summary>A solid rectangle of cells.</summary>
    public struct Box
    {
        public Vector2 start;
        public Vector2 size;
        public BlockLevel blockLevel;

        public Box(Vector2 start, Vector2 size, BlockLevel blockLevel)
        {
            this.start = start;
            this.size = size;
            this.blockLevel = blockLevel;
        }

        public readonly JsonMap ToJsonObj() => new() { { "start", Vector2Json(start) }, { "size", Vector2Json(size) } };
    }

    public struct Wall
    {
        public Vector2 start;
        public Vector2 end;
        public BlockLevel blockLevel;

        public Wall(Vector2 start, Vector2 end, BlockLevel blockLevel)
        {
            this.start = start;
            this.end = end;
            this.blockLevel = blockLevel;
        }

        public readonly JsonMap ToJsonObj() => new() { { "start", Vector2Json(start) }, { "end", Vector2Json(end) } };
    }

    public struct Npc
    {
        public Vector2 coord;
        public int angle;
        public int id;

        public readonly JsonMap ToJsonObj() => new()
        {
            { "start", Vector2Json(coord) },
            { "angle", new JsonNumber(angle) },
            { "id", new JsonNumber(id) },
        };
    }

    /// <summary>A circle (param.y 0 or less: radius param.x) or a box (full size param) around coord.</summary>
    public struct Area
    {
        public Vector2 coord;
        public Vector2 param;

        public Area(Vector2 coord, Vector2 param)
        {
            this.coord = coord;
            this.param = param;
        }

        public readonly JsonMap ToJsonObj() => new() { { "coord", Vector2Json(coord) }, { "param", Vector2Json(param) } };
    }

    public struct Entrance
    {
        public Vector2 coord;
        public Vector2 param;
        public int angle;

        public static implicit operator Area(Entrance e) => new(e.coord, e.param);

        public readonly JsonMap ToJsonObj() => new()
        {
            { "coord", Vector2Json(coord) },
            { "param", Vector2Json(param) },
            { "angle", new JsonNumber(angle) },
        };
    }

    public struct Spwaner
    {
        public Area source;
        public Area destina;
        public int id;
        public int nInit;
        public int nMin;

        public readonly JsonMap ToJsonObj() => new()
        {
            { "source", source.ToJsonObj() },
            { "destina", destina.ToJsonObj() },
            { "id", new JsonNumber(id) },
            { "nInit", new JsonNumber(nInit) },
            { "nMin", new JsonNumber(nMin) },
        };
    }

    public struct PatrolPath
    {
        public int id;
        public PathMode mode;
        public List<Vector2> points;

        public readonly JsonMap ToJsonObj()
        {
            var list = new JsonList();
            if (points is not null)
                foreach (var p in points)
                    list.Add(Vector2Json(p));
            return new JsonMap { { "id", new JsonNumber(id) }, { "mode", new JsonNumber((int)mode) }, { "points", list } };
        }
    }
}
