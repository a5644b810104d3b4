/*
 * Reads the scripts' description of a stage object from a Lua table into plain records.
 * L_OBJData.InitFromLua is the way in: it hands the "View" table to L_OBJView and the "Init" table
 * inside "Data" to L_OBJInit, and reads attributes, skills, weapons and group itself. The filled
 * records are then turned into runtime data by the two casts on L_OBJInit and by L_OBJView.ToData.
 * A record can be read into again, so its collections are cleared and refilled in place.
 * Timestamp2Frame is shared by all reads and must be set beforehand if end times are to become
 * frames.
 */
using System.Collections.Generic;
using OstraEngine.Lua;

namespace World;

/// <summary>
/// The scripts' description of one stage object: its class, view, identity and body, attributes, actions, weapons
/// and reed group. Each record keeps its own identity and view parts, so nothing of one object carries over to the
/// next.
/// </summary>
public class L_OBJData : IDataFromLua
{
    public string? klass;
    /// <summary>
    /// Null until the first InitFromLua creates it; the same goes for View.
    /// </summary>
    public L_OBJInit? Init { get; set; }
    public L_OBJView? View { get; set; }
    /// <summary>
    /// Filled from "Attr" directly under "Data". The set in Init.Attr comes from the "Attr" inside
    /// "Init", and the two are not merged here.
    /// </summary>
    public readonly CFG_Attr Attr = new();
    public readonly List<int> actionIds = new();
    public int majorId;
    public int minorId;
    public int group;

    public void InitFromLua(IntPtr L, int index)
    {
        index = DataUtil.Abs(L, index);
        // Created on the first read only; later reads refill the same two records, so a reference
        // taken earlier sees the new values.
        Init ??= new L_OBJInit();
        View ??= new L_OBJView();
        Attr.Clear();
        actionIds.Clear();
        klass = DataUtil.Str(L, index, "class");
        LuaExt.GetField(L, index, "View");
        if (LuaExt.IsTable(L, -1))
            View.InitFromLua(L, -1);
        LuaExt.Pop(L, 1);
        LuaExt.GetField(L, index, "Data");
        // ReadData gets the absolute position, because its own pushes would make -1 name a
        // different value.
        if (LuaExt.IsTable(L, -1))
            ReadData(L, LuaExt.GetTop(L));
        LuaExt.Pop(L, 1);
    }

    private void ReadData(IntPtr L, int data)
    {
        LuaExt.GetField(L, data, "Init");
        if (LuaExt.IsTable(L, -1))
            Init!.InitFromLua(L, -1);
        LuaExt.Pop(L, 1);
        LuaExt.GetField(L, data, "Attr");
        // No table check is needed here, since Lua2Attr returns at once for anything else and Attr
        // was already cleared by InitFromLua.
        L_OBJInit.Lua2Attr(L, -1, Attr);
        LuaExt.Pop(L, 1);
        DataUtil.ForEach(L, data, "Skills", (l, i) => actionIds.Add(DataUtil.ToInt(l, i, 0)));
        LuaExt.GetField(L, data, "Weapons");
        if (LuaExt.IsTable(L, -1))
        {
            majorId = DataUtil.Int(L, -1, "majorId", 0);
            minorId = DataUtil.Int(L, -1, "minorId", 0);
        }
        LuaExt.Pop(L, 1);
        // A "Data" table that names no group gives -1, which keeps it apart from a group numbered
        // 0.
        group = DataUtil.Int(L, data, "group", -1);
    }
}

/// <summary>The identity, placement and body of an object's description.</summary>
public class L_OBJInit : IDataFromLua
{
    /// <summary>Turns a server timestamp in milliseconds into a stage frame; set by the stage controller.</summary>
    // The stage controller installs its conversion when it wakes; until then the value stays as given.
    public static Func<long, int>? Timestamp2Frame;

    /// <summary>
    /// Gives StaticState a callback that drops the installed converter. As a static constructor it
    /// runs before the first use of the class, so the callback is registered before a converter can
    /// be set.
    /// </summary>
    static L_OBJInit() => StaticState.Register(typeof(L_OBJInit), static () => Timestamp2Frame = null);

    public int id;
    public int dat;
    public int camp;
    public long master;
    public Vector pos;
    public int status;
    /// <summary>
    /// -1 is also what a read gives when the scripts send no "disappear" stamp.
    /// </summary>
    public int disappear = -1;
    public Vector size;
    public Vector forward = Vector.forward;
    public bool obstacle;
    public int blockLevel;
    public int layer;
    public bool offensive;
    public readonly List<OperData> opers = new();
    public int state;
    public Vector tarCoord;
    public float tarAngle;
    public bool stealth;
    public int deathType;
    public int deathValue;
    public bool belongtoself;
    // An empty set until the first read, so that a description without "Init" still gives its object attributes.
    public CFG_Attr? Attr { get; set; } = new();

    public void InitFromLua(IntPtr L, int index)
    {
        index = DataUtil.Abs(L, index);
        id = DataUtil.Int(L, index, "id", 0);
        dat = DataUtil.Int(L, index, "dat", 0);
        camp = DataUtil.Int(L, index, "camp", 0);
        master = Long(L, index, "master");
        status = DataUtil.Int(L, index, "status", 0);
        pos = Vec(L, index, "coord");
        LuaExt.GetField(L, index, "Opers");
        // Cleared here because Lua2Opers returns without touching the list when "Opers" is
        // missing, which would leave the operations of the previous read in place.
        opers.Clear();
        Lua2Opers(L, -1, opers);
        LuaExt.Pop(L, 1);
        obstacle = DataUtil.Bool(L, index, "obstacle", false);
        blockLevel = DataUtil.Int(L, index, "blockLevel", 0);
        // The angle is in degrees, measured from the z axis towards the x axis: 0 faces (0, 0, 1)
        // and 90 faces (1, 0, 0). A missing angle counts as 0.
        var angle = DataUtil.Num(L, index, "angle", 0) * Math.Deg2Rad;
        forward = new Vector(MathF.Sin(angle), 0, MathF.Cos(angle));
        layer = DataUtil.Int(L, index, "layer", 0);
        offensive = DataUtil.Bool(L, index, "offensive", false);
        size = Vec(L, index, "size");
        stealth = DataUtil.Bool(L, index, "stealth", false);
        state = DataUtil.Int(L, index, "state", 0);
        tarAngle = DataUtil.Num(L, index, "tarAngle", 0);
        tarCoord = Vec(L, index, "tarCoord");
        disappear = Disappear(Long(L, index, "disappear", -1));
        // The setter is public and accepts null, so the set may have to be made anew. An existing
        // one must be emptied, as Lua2Attr only overwrites the attributes it finds.
        if (Attr == null)
            Attr = new CFG_Attr();
        else
            Attr.Clear();
        LuaExt.GetField(L, index, "Attr");
        Lua2Attr(L, -1, Attr);
        LuaExt.Pop(L, 1);
        LuaExt.GetField(L, index, "Death");
        if (LuaExt.IsTable(L, -1))
        {
            deathType = DataUtil.Int(L, -1, "type", 0);
            deathValue = DataUtil.Int(L, -1, "value", 0);
        }
        LuaExt.Pop(L, 1);
        belongtoself = DataUtil.Bool(L, index, "BelongtoSelf", false);
    }

    /// <summary>
    /// Zero and negative stamps are no point in time and must not reach the converter, so they pass
    /// through as they are: the default of -1 stays -1.
    /// </summary>
    private static int Disappear(long stamp)
    {
        if (stamp <= 0)
            return (int)stamp;
        return Timestamp2Frame != null ? Timestamp2Frame(stamp) : (int)stamp;
    }

    /// <summary>
    /// Accepts a 64-bit integer value or a plain number, whose fraction is cut off; anything else
    /// gives the default. The 64-bit form is tried first because a double holds whole numbers
    /// exactly only up to 2^53, too few for every long.
    /// </summary>
    private static long Long(IntPtr L, int index, string key, long def = 0)
    {
        LuaExt.GetField(L, index, key);
        var value = LuaExt.IsLong(L, -1) ? LuaExt.ToLong(L, -1)
            : LuaExt.Type(L, -1) == LuaTypes.LUA_TNUMBER ? (long)LuaExt.ToNumber(L, -1) : def;
        LuaExt.Pop(L, 1);
        return value;
    }

    private static Vector Vec(IntPtr L, int index, string key)
    {
        LuaExt.GetField(L, index, key);
        var v = OstraEngine_Vector3.ToVector3(L, -1);
        LuaExt.Pop(L, 1);
        return new Vector(v.X, v.Y, v.Z);
    }

    /// <summary>Every entry of the table sets the attribute its key names; the set is not cleared first.</summary>
    public static void Lua2Attr(IntPtr L, int index, CFG_Attr attrs)
    {
        if (!LuaExt.IsTable(L, index))
            return;
        var table = DataUtil.Abs(L, index);
        // Starting from nil makes Next return the first pair. Each round leaves the key at -2 and
        // the value at -1.
        LuaExt.PushNil(L);
        while (LuaExt.Next(L, table))
        {
            // The key's type is tested before it is read as text, because Lua's own string
            // conversion rewrites a numeric key in place, and that confuses the walk. Names that
            // Name2Attr does not know are passed over.
            if (LuaExt.Type(L, -2) == LuaTypes.LUA_TSTRING && LuaExt.Type(L, -1) == LuaTypes.LUA_TNUMBER
                && CFG_Attr.Name2Attr(LuaIndexTo.ToLuaString(L, -2)!, out var attr))
            {
                attrs[attr] = (float)LuaExt.ToNumber(L, -1);
            }
            // Pops the value only, since Next needs the key to find the following pair. The last
            // call takes the key away and pushes nothing, so the stack ends level.
            LuaExt.Pop(L, 1);
        }
    }

    /// <summary>
    /// A table replaces the list's content; anything else leaves it alone. Lua promises no order
    /// for this walk, so the order of the operations must not carry meaning.
    /// </summary>
    public static void Lua2Opers(IntPtr L, int index, List<OperData> opers)
    {
        if (!LuaExt.IsTable(L, index))
            return;
        opers.Clear();
        var table = DataUtil.Abs(L, index);
        LuaExt.PushNil(L);
        while (LuaExt.Next(L, table))
        {
            if (LuaExt.IsTable(L, -1))
                opers.Add(new OperData(DataUtil.Int(L, -1, "type", 0), DataUtil.Int(L, -1, "level", 0)));
            LuaExt.Pop(L, 1);
        }
    }

    public static explicit operator BaseData(L_OBJInit init) => new()
    {
        id = init.id,
        dat = init.dat,
        camp = init.camp,
        master = init.master,
        pos = init.pos,
        status = init.status,
    };

    /// <summary>
    /// Together with the BaseData cast this covers only part of the record. State, tarCoord,
    /// tarAngle, stealth, disappear, opers, belongtoself and Attr are in neither, so they have to
    /// be taken from the record itself.
    /// </summary>
    public static explicit operator EntityData(L_OBJInit init) => new()
    {
        size = init.size,
        forward = init.forward,
        obstacle = init.obstacle,
        blockLevel = init.blockLevel,
        layer = init.layer,
        offensive = init.offensive,
        deadType = init.deathType,
        deadValue = init.deathValue,
    };
}

/// <summary>How an object looks: template, model or character look, bundles, dresses, affixes and effect names.</summary>
public class L_OBJView : IDataFromLua
{
    public string? template;
    public string? model;
    public int bodyMat;
    public int gender;
    /// <summary>
    /// A field rather than an automatic property, because InitFromLua passes it as an out argument.
    /// The getter below returns a copy of the struct, so changing that copy does not change the
    /// view.
    /// </summary>
    private L_OBJImage m_ObjImage;
    public List<string> Bundles { get; set; } = new();
    public List<string> Dresses { get; set; } = new();
    public List<StrNumPair> Affixes { get; set; } = new();
    /// <summary>
    /// Holds the entries of "Fxes" whose value is a number; those with a text value go to the Fxes
    /// dictionary.
    /// </summary>
    public List<StrNumPair> Numbers { get; set; } = new();
    public Dictionary<string, string> Fxes { get; set; } = new();

    public L_OBJImage objImage => m_ObjImage;

    /// <summary>The template key is read as "prefab", then as "template".</summary>
    public void InitFromLua(IntPtr L, int index)
    {
        index = DataUtil.Abs(L, index);
        model = null;
        Bundles.Clear();
        Dresses.Clear();
        Affixes.Clear();
        Fxes.Clear();
        Numbers.Clear();
        template = DataUtil.Str(L, index, "prefab") ?? DataUtil.Str(L, index, "template");
        bodyMat = DataUtil.Int(L, index, "bodyMat", 0);
        gender = DataUtil.Int(L, index, "gender", 0);
        LuaToBundles(L, index, Bundles);
        ReadFxes(L, index);
        DataUtil.ForEach(L, index, "Affixes", (l, entry) =>
        {
            // The scripts count from 1 and the record from 0, so index 1 is stored as 0, and a
            // missing index becomes -1.
            if (LuaExt.IsTable(l, entry))
                Affixes.Add(new StrNumPair(DataUtil.Str(l, entry, "path")!, DataUtil.Int(l, entry, "index", 0) - 1));
        });
        ToModelData(L, index, out model, Dresses, out m_ObjImage);
    }

    private void ReadFxes(IntPtr L, int index)
    {
        LuaExt.GetField(L, index, "Fxes");
        if (LuaExt.IsTable(L, -1))
        {
            var table = LuaExt.GetTop(L);
            LuaExt.PushNil(L);
            while (LuaExt.Next(L, table))
            {
                // Only named entries count, and the value's type decides where they go. A value
                // that is neither number nor text is dropped.
                if (LuaExt.Type(L, -2) == LuaTypes.LUA_TSTRING)
                {
                    var key = LuaIndexTo.ToLuaString(L, -2)!;
                    var type = LuaExt.Type(L, -1);
                    if (type == LuaTypes.LUA_TNUMBER)
                        Numbers.Add(new StrNumPair(key, (float)LuaExt.ToNumber(L, -1)));
                    else if (type == LuaTypes.LUA_TSTRING)
                        Fxes[key] = LuaIndexTo.ToLuaString(L, -1)!;
                }
                LuaExt.Pop(L, 1);
            }
        }
        LuaExt.Pop(L, 1);
    }

    /// <summary>Effect bundles as "FX/{name}/", then sound banks as "FMOD/{name}/"; empty names are skipped.</summary>
    public static void LuaToBundles(IntPtr L, int index, ICollection<string> bundles)
    {
        // Names are added to whatever the collection already holds, so a caller that reads again
        // has to clear it first, as InitFromLua does.
        index = DataUtil.Abs(L, index);
        foreach (var name in DataUtil.Strs(L, index, "FxBundles"))
        {
            if (name.Length > 0)
                bundles.Add($"FX/{name}/");
        }
        foreach (var name in DataUtil.Strs(L, index, "SfxBanks"))
        {
            if (name.Length > 0)
                bundles.Add($"FMOD/{name}/");
        }
    }

    /// <summary>A string "model" names the model; a table is a character look with its dresses.</summary>
    public static void ToModelData(IntPtr L, int index, out string? model, ICollection<string> dresses, out L_OBJImage image)
    {
        index = DataUtil.Abs(L, index);
        // Both results are reset first, so at most one of them is filled: a text leaves the image
        // at its default and a table leaves the model null.
        image = default;
        model = null;
        LuaExt.GetField(L, index, "model");
        if (LuaExt.IsTable(L, -1))
        {
            image.InitFromLua(L, -1);
            foreach (var dress in DataUtil.Strs(L, LuaExt.GetTop(L), "Dresses"))
                dresses.Add(dress);
        }
        else if (LuaExt.Type(L, -1) == LuaTypes.LUA_TSTRING)
        {
            model = LuaIndexTo.ToLuaString(L, -1);
        }
        LuaExt.Pop(L, 1);
    }

    /// <summary>
    /// Passes on this view's own lists and dictionary without copying them here. InitFromLua
    /// empties these same collections, so check how ObjData holds them before reading into a view
    /// that has already been handed over.
    /// </summary>
    public ObjData ToData() => new(bodyMat, gender, Bundles, Fxes, Numbers);
}

/// <summary>A character's look: skin, face, hair and its colour, and which parts the dresses cover.</summary>
public struct L_OBJImage : IDataFromLua
{
    public string? skin;
    public string? face;
    public string? hair;
    public OstraEngine.Color haircolor;
    public DressType dress;

    public void InitFromLua(IntPtr L, int index)
    {
        index = DataUtil.Abs(L, index);
        skin = DataUtil.Str(L, index, "skin");
        face = DataUtil.Str(L, index, "face");
        // Unlike skin and face, a missing hair keeps the struct's earlier value. ToModelData
        // starts from a default struct, so there it ends up null.
        hair = DataUtil.Str(L, index, "hair") ?? hair;
        LuaExt.GetField(L, index, "haircolor");
        // A missing colour likewise leaves the field as it was, and ToColor is not called on nil.
        if (!LuaExt.IsNoneOrNil(L, -1))
            haircolor = OstraEngine_Color.ToColor(L, -1);
        LuaExt.Pop(L, 1);
        dress = (DressType)DataUtil.Int(L, index, "dress", 0);
    }
}

/// <summary>The body parts that a character's dresses cover.</summary>
[Flags]
public enum DressType
{
    /// <summary>
    /// Each part has a bit of its own, so one number from the scripts can name several: 5 is Head
    /// and Legs.
    /// </summary>
    Head = 1,
    Body = 2,
    Legs = 4,
    Feet = 8,
}
