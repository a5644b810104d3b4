/*
 * Turns the scripts' Lua tables into the records that battles run on: actions, hurt data, buffs,
 * missiles, sub-skills and their effects. The methods that take an id have DataUtil.LuaLoadConfig
 * put a value on top of the Lua stack, read it and pop it. The CreateFromLua methods read a table
 * that stays where it is, and reach a nested table by pushing the field, reading it and popping
 * it. A sub-skill is put together from the readers of targets, missiles and effects. Nothing is
 * kept here between calls, but the Lua stack is shared, so a push without its pop would shift
 * later reads.
 */
using System.Collections.Generic;
using OstraEngine.Lua;

namespace World;

/// <summary>Builds actions and hurt data from the scripts' configuration tables.</summary>
public static class L_Action
{
    /// <summary>The action of an id from "load_action"; null when the loader gives no table.</summary>
    public static IAction? CreateAction(int id)
    {
        // With a zero handle there is no stack to pop from, so that exit pops nothing. Past it the
        // value has to be popped even when CreateFromLua rejects it.
        var L = DataUtil.LuaLoadConfig("load_action", id, 0);
        if (L == IntPtr.Zero)
            return null;
        var action = CreateFromLua(L, -1);
        LuaExt.Pop(L, 1);
        return action;
    }

    /// <summary>A skill when "tarSet" is 0 or more, else an interaction or an opening; null when not a table.</summary>
    public static IAction? CreateFromLua(IntPtr L, int index)
    {
        if (!LuaExt.IsTable(L, index))
            return null;
        // A negative index counts from the top of the stack, so -1 would name the newest field as
        // soon as one is pushed. The absolute index keeps pointing at the action's table.
        index = DataUtil.Abs(L, index);
        // The id comes from the table, not from the number that was asked for, and is 0 when the
        // table has none.
        var id = DataUtil.Int(L, index, "id", 0);
        var name = DataUtil.Str(L, index, "name") ?? "";
        // These fields are common to skills, interactions and openings, so they are read before
        // the kind is settled.
        var form = new CFG_Action.FormAct
        {
            ready = DataUtil.Int(L, index, "ready", 0),
            cast = DataUtil.Int(L, index, "cast", 0),
            post = DataUtil.Int(L, index, "post", 0),
            minRange = DataUtil.Num(L, index, "minRange", 0),
            maxRange = DataUtil.Num(L, index, "maxRange", 0),
            startFx = new FxView(DataUtil.Str(L, index, "fxC"), DataUtil.Str(L, index, "fxCT"), DataUtil.Str(L, index, "sfxC")),
            successFx = new FxView(DataUtil.Str(L, index, "fxCed"), DataUtil.Str(L, index, "fxCTed"), DataUtil.Str(L, index, "sfxCed")),
            action = DataUtil.Str(L, index, "action"),
            mode = DataUtil.Enum(L, index, "mode", ACTMode.NONE),
            oper = DataUtil.Enum(L, index, "oper", ACTOper.OneShot),
        };
        var advanced = ReadAdvanced(L, index, name, id);
        // A table without "tarSet" reads as -1 and so becomes an interaction, while 0 already
        // makes a skill.
        var tarSet = DataUtil.Int(L, index, "tarSet", -1);
        return tarSet < 0 ? Interaction(L, index, id, name, form, advanced) : Skill(L, index, id, name, tarSet, form, advanced);
    }

    /// <summary>
    /// Adds what a skill does not have. A missing "type" counts as SKILL and ends in CFG_Interact;
    /// OPEN gives CFG_Opening, which is built without a damage value.
    /// </summary>
    private static IAction Interaction(IntPtr L, int index, int id, string name, CFG_Action.FormAct form,
        List<CFG_Action.Advanced>? advanced)
    {
        var interact = new CFG_Interact.Form(DataUtil.Int(L, index, "delay", 0), DataUtil.Str(L, index, "fxH"),
            DataUtil.Str(L, index, "sfxH"));
        var type = DataUtil.Enum(L, index, "type", ACTType.SKILL);
        if (type == ACTType.OPEN)
            return new CFG_Opening(id, name, form, interact, advanced);
        return new CFG_Interact(id, name, DataUtil.Int(L, index, "damage", 0), type, form, interact, advanced);
    }

    /// <summary>
    /// Adds what an interaction does not have. Sub-skills stay plain ids in SubIds here;
    /// L_SubSk.Creator builds one from its id and the finished skill.
    /// </summary>
    private static CFG_Skill Skill(IntPtr L, int index, int id, string name, int tarSet, CFG_Action.FormAct form,
        List<CFG_Action.Advanced>? advanced)
    {
        var subIds = DataUtil.Ints(L, index, "SubIDs");
        var acts = DataUtil.Strs(L, index, "acts").ToArray();
        // GetField pushes a value even for a missing key, namely nil, so the pop below is
        // unconditional. L_Target answers nil with a default record, so Target is not null.
        LuaExt.GetField(L, index, "Target");
        var target = L_Target.CreateFromLua(L, -1);
        LuaExt.Pop(L, 1);
        var skill = new CFG_Skill.FormSkill
        {
            blockLevel = DataUtil.Int(L, index, "blockLevel", 0),
            cost = DataUtil.Int(L, index, "cost", 0),
            cooldown = DataUtil.Int(L, index, "cooldown", 0),
            delay = DataUtil.Int(L, index, "delay", 0),
            hurt = DataUtil.Int(L, index, "hurt", 0),
            alertRange = DataUtil.Int(L, index, "alertRange", 0),
            SubIds = subIds,
            acts = acts,
        };
        // There are two tarSet values: this one from the skill's own table, and another that
        // L_Target reads inside "Target".
        var aim = new CFG_Skill.FormTarget
        {
            allowNullTar = DataUtil.Bool(L, index, "allowNullTar", false),
            tarSet = tarSet,
            tarType = DataUtil.Enum(L, index, "tarType", TARType.None),
            Target = target,
        };
        return new CFG_Skill(id, name, ACTType.SKILL, DataUtil.Int(L, index, "combo", 0), form, skill, aim, advanced);
    }

    // Charge times arrive in milliseconds and become frames; the percent conditions arrive per mille.
    private static List<CFG_Action.Advanced>? ReadAdvanced(IntPtr L, int index, string name, int id)
    {
        // The length is looked up first so that a missing or empty list gives null. A list whose
        // entries are all rejected below still gives an empty list, so both results can occur.
        LuaExt.GetField(L, index, "ChargeIDs");
        var length = LuaExt.IsTable(L, -1) ? LuaExt.ObjLen(L, -1) : 0;
        LuaExt.Pop(L, 1);
        if (length <= 0)
            return null;
        var list = new List<CFG_Action.Advanced>();
        DataUtil.ForEach(L, index, "ChargeIDs", (l, entry) =>
        {
            if (!LuaExt.IsTable(l, entry))
                return;
            // The configured number is kept for the warning, because cond holds only NONE by then.
            var raw = DataUtil.Int(l, entry, "cond", 0);
            var cond = DataUtil.Enum(l, entry, "cond", AdvancedCond.NONE);
            // The return leaves the callback for this entry alone; the entries after it are still
            // read.
            if (cond == AdvancedCond.NONE)
            {
                LogMgr.W("错误的技能触发条件：{0}@{1}#{2}", raw, name, id);
                return;
            }
            var value = DataUtil.Num(l, entry, "value", 0);
            // Charge times use 30 frames a second and round to the nearest frame: 60 ms is 1.8
            // frames, plus 0.5 is 2.3, cut to 2. A per mille value of 250 becomes 0.25. Other
            // conditions keep their number.
            value = cond switch
            {
                AdvancedCond.Charge => (int)(value * 0.001f * 30 + 0.5f),
                AdvancedCond.onHpPercent or AdvancedCond.inHpPercent => value * 0.001f,
                _ => value,
            };
            list.Add(new CFG_Action.Advanced(cond, value, DataUtil.Int(l, entry, "skill", 0)));
        });
        return list;
    }

    /// <summary>
    /// The hurt data of an id from "load_hurt". "sfx" and "force" are read from the "Fx" table when it holds them,
    /// else from the hurt table.
    /// </summary>
    public static HurtData? CreateHurt(int id)
    {
        var L = DataUtil.LuaLoadConfig("load_hurt", id, 0);
        if (L == IntPtr.Zero)
            return null;
        // Stays null unless the loaded value is a table. Both cases run on to the last pop, so a
        // malformed entry also leaves the stack as it was.
        HurtData? hurt = null;
        if (LuaExt.IsTable(L, -1))
        {
            var index = LuaExt.GetTop(L);
            LuaExt.GetField(L, index, "Fx");
            // 0 stands for no "Fx" table, which is unambiguous because absolute positions on a Lua
            // stack start at 1.
            var fx = LuaExt.IsTable(L, -1) ? LuaExt.GetTop(L) : 0;
            var fxes = fx != 0 ? FxList(L, fx) : new List<string>();
            var sfx = (fx != 0 ? DataUtil.Str(L, fx, "sfx") : null) ?? DataUtil.Str(L, index, "sfx");
            // HasNumber is asked first so that a force of 0 inside "Fx" counts as set: with 0
            // there and 50 in the hurt table, the result is 0.
            var force = fx != 0 && HasNumber(L, fx, "force") ? DataUtil.Num(L, fx, "force", 0) : DataUtil.Num(L, index, "force", 0);
            // The "Fx" table must stay on the stack until this point, since fx is only a position
            // and names nothing once the table is popped.
            LuaExt.Pop(L, 1);
            // The record keeps the id that was asked for, and a tenth of the configured force: 45
            // is stored as 4.5.
            hurt = new HurtData(id, sfx, fxes, force / 10);
        }
        LuaExt.Pop(L, 1);
        return hurt;
    }

    // The effects by body material are the list part of "Fx"; its "sfx" and "force" keys are none of them.
    private static List<string> FxList(IntPtr L, int fx)
    {
        var count = LuaExt.ObjLen(L, fx);
        var list = new List<string>(count);
        // Lua lists start at 1, so the count itself is the last position to read.
        for (var i = 1; i <= count; i++)
        {
            LuaExt.RawGetI(L, fx, i);
            var text = LuaIndexTo.ToLuaString(L, -1);
            if (text != null)
                list.Add(text);
            LuaExt.Pop(L, 1);
        }
        return list;
    }

    /// <summary>
    /// Tells a stored 0 from an absent key, which a default of 0 from DataUtil.Num would hide. The
    /// Lua type itself must be number, so a text such as "5" does not count.
    /// </summary>
    private static bool HasNumber(IntPtr L, int index, string key)
    {
        LuaExt.GetField(L, index, key);
        var has = LuaExt.Type(L, -1) == LuaTypes.LUA_TNUMBER;
        LuaExt.Pop(L, 1);
        return has;
    }
}

/// <summary>Reads the target description of a skill or sub-skill.</summary>
public static class L_Target
{
    /// <summary>A missing or malformed description gives the record with all its defaults.</summary>
    public static CFG_Target CreateFromLua(IntPtr L, int index)
    {
        if (!LuaExt.IsTable(L, index))
            return new CFG_Target(RangeType.None, 0, 0, TARFilter.Nearest, Array.Empty<int>());
        index = DataUtil.Abs(L, index);
        return new CFG_Target(DataUtil.Enum(L, index, "rangeType", RangeType.None), DataUtil.Int(L, index, "tarSet", 0),
            DataUtil.Int(L, index, "tarLimit", 0), DataUtil.Enum(L, index, "tarFilter", TARFilter.Nearest),
            DataUtil.Ints(L, index, "Params"));
    }
}

/// <summary>Reads buffs.</summary>
public static class L_Buff
{
    public static SimpleBuff? Creator(int id)
    {
        var L = DataUtil.LuaLoadConfig("load_buff", id, 0);
        if (L == IntPtr.Zero)
            return null;
        var buff = CreateFromLua(L, -1);
        LuaExt.Pop(L, 1);
        return buff;
    }

    public static SimpleBuff? CreateFromLua(IntPtr L, int index)
    {
        if (!LuaExt.IsTable(L, index))
            return null;
        index = DataUtil.Abs(L, index);
        // As with actions, the id is the table's own and falls back to 0.
        var buff = new SimpleBuff(DataUtil.Int(L, index, "id", 0), DataUtil.Str(L, index, "fx"));
        buff.Funcs.AddRange(DataUtil.Strs(L, index, "Funcs"));
        return buff;
    }
}

/// <summary>Reads missiles.</summary>
public static class L_Bullet
{
    /// <summary>
    /// Null also stands for "no missile": L_SubSk passes it on when a sub-skill has no "Missile"
    /// table, so code that uses the bullet has to allow for it.
    /// </summary>
    public static CFG_Bullet? CreateFromLua(IntPtr L, int index)
    {
        if (!LuaExt.IsTable(L, index))
            return null;
        index = DataUtil.Abs(L, index);
        return new CFG_Bullet(new CFG_Bullet.Form
        {
            Params = DataUtil.Ints(L, index, "Params"),
            mode = DataUtil.Enum(L, index, "mode", BulletMode.Normal),
            sizeA = DataUtil.Num(L, index, "sizeA", 0),
            sizeB = DataUtil.Num(L, index, "sizeB", 0),
            speed = DataUtil.Int(L, index, "speed", 0),
            tarLimit = DataUtil.Int(L, index, "tarLimit", 0),
            fx = DataUtil.Str(L, index, "fx"),
            sfx = DataUtil.Str(L, index, "sfx"),
        });
    }
}

/// <summary>Reads the effects of a sub-skill by their word.</summary>
public static class L_Effect
{
    /// <summary>
    /// Null comes back for a value that is no table, for a missing word or "Params" table, and for
    /// an unknown word. L_SubSk leaves such an entry out and goes on with the next.
    /// </summary>
    public static CFG_Effect? CreateFromLua(CFG_SubSk? Sub, IntPtr L, int index)
    {
        if (!LuaExt.IsTable(L, index))
            return null;
        index = DataUtil.Abs(L, index);
        var id = DataUtil.Int(L, index, "id", 0);
        var func = DataUtil.Str(L, index, "func");
        // "Params" has to be a table even for "directDamage", which uses none of its numbers.
        LuaExt.GetField(L, index, "Params");
        var isTable = LuaExt.IsTable(L, -1);
        LuaExt.Pop(L, 1);
        if (func == null || !isTable)
            return null;
        var numbers = DataUtil.Ints(L, index, "Params");
        // Lets a short list pass by reading missing numbers as 0: with Params {50}, At(0) is 50
        // and At(1) is 0.
        int At(int i) => i < numbers.Length ? numbers[i] : 0;
        return func switch
        {
            "damage" => new DamageEffect(Sub, id, func, At(0), At(1)),
            "directDamage" => new DirectDamage(Sub, id, func),
            "reload" => new ReloadEffect(Sub, id, func, (ReloadEffect.Mode)At(0), At(1)),
            _ => null,
        };
    }
}

/// <summary>Reads sub-skills with their target, missile and effects.</summary>
public static class L_SubSk
{
    public static CFG_SubSk? Creator(int id, CFG_Skill Skill)
    {
        var L = DataUtil.LuaLoadConfig("load_subsk", id, 0);
        if (L == IntPtr.Zero)
            return null;
        var sub = CreateFromLua(Skill, L, -1);
        LuaExt.Pop(L, 1);
        return sub;
    }

    public static CFG_SubSk? CreateFromLua(CFG_Skill Skill, IntPtr L, int index)
    {
        if (!LuaExt.IsTable(L, index))
            return null;
        index = DataUtil.Abs(L, index);
        var form = new CFG_SubSk.Form
        {
            tarType = DataUtil.Enum(L, index, "tarType", TARType.None),
            delay = DataUtil.Int(L, index, "delay", 0),
            cost = DataUtil.Int(L, index, "cost", 0),
            live = DataUtil.Bool(L, index, "live", false),
            fxH = DataUtil.Str(L, index, "fxH"),
            sfxH = DataUtil.Str(L, index, "sfxH"),
            freq = DataUtil.Int(L, index, "freq", 0),
            interval = DataUtil.Int(L, index, "interval", 0),
            holdFx = new FxView(DataUtil.Str(L, index, "fxG"), DataUtil.Str(L, index, "fxGT"), DataUtil.Str(L, index, "sfxG")),
        };
        LuaExt.GetField(L, index, "Target");
        var target = L_Target.CreateFromLua(L, -1);
        LuaExt.Pop(L, 1);
        LuaExt.GetField(L, index, "Missile");
        var bullet = L_Bullet.CreateFromLua(L, -1);
        LuaExt.Pop(L, 1);
        // The sub-skill has to exist before its effects are read, because each effect is built
        // with a reference to it. Target and missile come earlier since the constructor takes
        // them.
        var sub = new CFG_SubSk(Skill, DataUtil.Int(L, index, "id", 0), form, target, bullet);
        DataUtil.ForEach(L, index, "Effs", (l, entry) =>
        {
            var effect = L_Effect.CreateFromLua(sub, l, entry);
            if (effect != null)
                sub.AddEffect(effect);
        });
        return sub;
    }
}
