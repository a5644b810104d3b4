/*
 * Turns the server's data-change block into effects on the stage. Read takes the maker and action
 * of a hit result and passes them to ReadDataChange, which the attack and hit bodies also call
 * once they have read their own fields. The block's lists come in a fixed order: health, items,
 * buffs, deaths. Health and wear are handled in two steps: the cache takes the reported value at
 * once, while the visible change follows directly or through a frame timer ending in one of the
 * static handlers. Item entries share one static pair list, so each must be finished before the
 * next is read.
 */
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

namespace World.Control;

/// <summary>
/// The hit results that the server decides and the client shows: new health, item wear, buffs and death displays.
/// Health and wear caused by an action that takes time to land are shown when it lands, through frame timers.
/// </summary>
public class NWObjStat : IFullMsg
{
    private const int DURA_KEY = 1;
    private const int AMMO_KEY = 2;

    // The pairs of one item change, kept for the scripts' table; refilled per entry.
    private static readonly List<(int key, int value)> s_Pairs = new();

    /// <summary>Brings a delayed health change to the value last reported, showing the change of its own message.</summary>
    public static readonly TimerHandler OnObjHpChange = (tm, n) =>
    {
        if (tm.whom is ILiving living)
        {
            // The amount is worked out on landing, from the cache, while the timer's value is only
            // displayed. If health stands at 100 and two hits report 80 and then 50 before the
            // first lands, that first timer applies 50 - 100 = -50 but displays -20.
            var health = living.Health;
            var change = new VarChange(health.cache - health.GetValue(), tm.param as IAction, tm.who, tm.who)
            {
                display = tm.value,
            };
            living.ChangeHp(change);
        }
        return true;
    };

    /// <summary>
    /// The timer carries the difference found when the message arrived; the weapon is looked up on
    /// the human when the timer fires.
    /// </summary>
    public static readonly TimerHandler OnMajorDuraChange = (tm, n) =>
    {
        if (tm.whom is Human human)
            ObjectExt.ChangeDura(human, human.Major, tm.value);
        return true;
    };

    /// <summary>
    /// The tool may be gone by the time the timer fires, and the wear is then dropped.
    /// </summary>
    public static readonly TimerHandler OnToolDuraChange = (tm, n) =>
    {
        if (tm.whom is Human human && human.Tool != null)
            ObjectExt.ChangeDura(human, human.Tool, tm.value);
        return true;
    };

    public bool IsDirty => false;

    public void Clear()
    {
    }

    /// <summary>The hit-result body: a stamp, the maker and the action, then the data-change block.</summary>
    public void Read(clientlib.net.INetMsg msg)
    {
        // The value is not used, but it must be read to keep the following fields aligned.
        msg.readU64();
        var makerId = msg.readU32();
        var actionId = msg.readU32();
        NWMsgExt.CheckRead(msg);
        // Maker and action may both come out null here; the changes are then applied without
        // delay, since the waiting time depends on both.
        var maker = StageCtrl.L?.FindById(makerId, true);
        ReadDataChange(msg, maker, ConfigEntry<IAction>.Load(actionId));
    }

    public void Write(clientlib.net.INetMsg msg)
    {
    }

    /// <summary>Reads the four lists of the block and applies each entry as soon as it has been read whole.</summary>
    public static void ReadDataChange(clientlib.net.INetMsg msg, IObj? maker, IAction? config)
    {
        // Each count stands directly before its own list, so every entry must consume exactly its
        // own fields or all later lists are misread.
        var n = NWMsgExt.ReadCount(msg);
        for (var i = 0; i < n; i++)
        {
            var hp = default(NWHpChange);
            hp.Read(msg);
            NWMsgExt.CheckRead(msg);
            SyncHpChange(maker, config, hp);
        }
        n = NWMsgExt.ReadCount(msg);
        for (var i = 0; i < n; i++)
            ReadItemChange(msg, maker, config);
        n = NWMsgExt.ReadCount(msg);
        for (var i = 0; i < n; i++)
        {
            var buff = default(NWBuffChange);
            buff.Read(msg);
            NWMsgExt.CheckRead(msg);
            SyncBuffChange(buff);
        }
        n = NWMsgExt.ReadCount(msg);
        for (var i = 0; i < n; i++)
        {
            var dead = default(NWDeadDisplay);
            dead.Read(msg);
            NWMsgExt.CheckRead(msg);
            SyncDeadDisplay(maker, dead);
        }
    }

    private static void SyncHpChange(IObj? maker, IAction? config, NWHpChange entry)
    {
        if (StageCtrl.L?.FindById(entry.id, true) is not ILiving living)
            return;
        var health = living.Health;
        // The old value comes from the cache, not from the health on show, so a message yields its
        // own change even while earlier hits are still in flight.
        var old = health.cache;
        health.SetCache(entry.hp);
        // Death interrupts the cast and the behaviour as soon as it is reported, even if the
        // health loss itself is shown later.
        if (entry.hp < 1)
        {
            if (living is IActor actor && actor.Content.Prepare())
                HFSM_RemoteState.CastAction(actor, actor.Content.instanly);
            if (living is IBehavior behavior)
                behavior.OnStop();
        }
        var change = entry.hp - old;
        // Only a loss with a known maker and action can wait; healing and unchanged health go
        // straight to ChangeHp.
        if (config != null && maker != null && change < 0)
        {
            var frames = config.delay;
            // A skill learns its flight speed from its sub-skills, which a hit result may be the first to ask for.
            if (config is CFG_Skill skill)
                _ = skill.Subs;
            // Flight time is added in frames, rounded to the nearest. At a frame rate of 30, a
            // distance of 7 at speed 20 gives 10.5, so 11 frames; with a delay of 5 the hit lands
            // after 16.
            if (config.speed > 0)
                frames += (int)(Vector.Distance(maker.coord, living.coord) / config.speed * CVar.FRAME_RATE + 0.5f);
            if (frames != 0)
            {
                living.NewTimer(maker, living, frames, 0, 0).SetParam(config).SetValue(change)
                    .SetEvent(OnObjHpChange, null, null);
                return;
            }
        }
        living.ChangeHp(new VarChange(change, config, maker, maker));
    }

    private static void ReadItemChange(clientlib.net.INetMsg msg, IObj? maker, IAction? config)
    {
        var ownerId = msg.readU32();
        var bag = msg.readU32();
        var pos = msg.readU32();
        var dat = msg.readU32();
        var amount = msg.readU32();
        var m = NWMsgExt.ReadCount(msg);
        // The pairs must belong to this entry alone, because UpdateItemInLua sends the whole list.
        s_Pairs.Clear();
        int dura = 0, ammo = 0;
        for (var j = 0; j < m; j++)
        {
            var key = msg.readU32();
            var value = msg.readU32();
            NWMsgExt.CheckRead(msg);
            s_Pairs.Add((key, value));
            // A key that was not sent leaves its value at 0, and a repeated key keeps the last
            // one.
            if (key == DURA_KEY)
                dura = value;
            else if (key == AMMO_KEY)
                ammo = value;
        }
        var slot = CVar.Pos2Id(bag, pos);
        // Only the local player's items reach the scripts, while weapons are synced for any owner.
        var player = StageCtrl.P;
        if (player != null && player.id == ownerId)
            UpdateItemInLua(slot, dat, amount);
        SyncItemChange(maker, config, ownerId, slot, dat, dura, ammo);
    }

    private static void UpdateItemInLua(int slot, int dat, int amount)
    {
        var tb = StageCtrl.Instance ? StageCtrl.LT : null;
        if (tb == null)
            return;
        var L = tb.PushField("update_item");
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            // The protected call of a missing function is what reports it.
            lua_settop(L, -2);
            lua_pushnil(L);
        }
        var handler = CallAPI.BeginPCall(L);
        lua_createtable(L, 0, 4);
        SetInteger(L, "pos", slot);
        SetInteger(L, "dat", dat);
        SetInteger(L, "amount", amount);
        lua_createtable(L, 0, s_Pairs.Count);
        for (var i = 0; i < s_Pairs.Count; i++)
        {
            lua_pushinteger(L, s_Pairs[i].key);
            lua_pushinteger(L, s_Pairs[i].value);
            // The inner table lies below key and value, hence -3. Pairs (1, 50) and (2, 12) become
            // RanAttr = {[1] = 50, [2] = 12}.
            lua_rawset(L, -3);
        }
        LuaExt.SetField(L, -2, "RanAttr");
        CallAPI.ExecPCall(L, 1, 0, handler);
    }

    /// <summary>
    /// Expects the table on top of the stack; once the value is pushed, the table is at -2.
    /// </summary>
    private static void SetInteger(IntPtr L, string key, int value)
    {
        lua_pushinteger(L, value);
        LuaExt.SetField(L, -2, key);
    }

    /// <summary>Applies one item change to the weapon in that slot, or reports it as it is for anything else.</summary>
    public static void SyncItemChange(IObj? maker, IAction? config, int ownerId, int slot, int dat, int dura, int ammo)
    {
        var owner = StageCtrl.L?.FindById(ownerId, true);
        if (owner == null)
            return;
        var human = owner as Human;
        var tool = human?.Tool;
        // Past this check the slot is that of the major weapon or of a tool that is not null,
        // which the code below relies on.
        if (human == null || (human.Major.id != slot && (tool == null || tool.id != slot)))
        {
            owner.L.DuraChanged(owner, new DuraChange(slot, dat, dura, ammo, 0));
            return;
        }
        if (human.Major.id == slot)
        {
            var change = ChangeOf(human.Major, dura, ammo);
            // A gain, such as refilled ammunition, shows at once; a loss waits for the action's
            // delay alone, without the flight time that health adds.
            if (config != null && change <= 0 && maker != null && config.delay != 0)
                human.NewTimer(maker, human, config.delay, 0, 0).SetParam(config).SetValue(change).SetEvent(OnMajorDuraChange, null, null);
            else
                ObjectExt.ChangeDura(human, human.Major, change);
            return;
        }
        var toolChange = ChangeOf(tool!, dura, ammo);
        // Unlike the major weapon, a tool's change waits whatever its sign.
        if (config != null && maker != null && config.delay != 0)
            human.NewTimer(maker, human, config.delay, 0, 0).SetParam(config).SetValue(toolChange).SetEvent(OnToolDuraChange, null, null);
        else
            ObjectExt.ChangeDura(human, tool!, toolChange);
    }

    // The caches take the new values; the change is that of durability, or of ammunition when durability stayed.
    private static int ChangeOf(CFG_Weapon weapon, int dura, int ammo)
    {
        // Both old values must be taken before the caches are overwritten. Durability 50 to 48
        // with ammunition 10 to 9 returns -2; with durability unchanged the same shot returns -1.
        var oldDura = weapon.Dura.cache;
        var oldAmmo = weapon.Ammo.cache;
        weapon.Dura.SetCache(dura);
        weapon.Ammo.SetCache(ammo);
        return dura != oldDura ? dura - oldDura : ammo - oldAmmo;
    }

    private static void SyncBuffChange(NWBuffChange entry)
    {
        var obj = StageCtrl.L?.FindById(entry.id, true);
        if (obj == null)
            return;
        var buff = ConfigEntry<SimpleBuff>.Load(entry.buffId);
        if (buff == null)
        {
            LogMgr.W("未知的BUFF#{0}：对象#{1}", entry.buffId, entry.id);
            return;
        }
        // An entry without an end frame gets the largest duration.
        var duration = int.MaxValue;
        if (entry.disappear != 0)
        {
            // The entry names the stage frame on which the buff ends: 1300 at frame 1200 leaves
            // 100 frames. A buff already over is dropped.
            duration = entry.disappear - obj.L.frameIndex;
            if (duration < 1)
                return;
        }
        // Execute may change the duration through the reference, so it is tested again before the
        // effect is announced.
        var unique = buff.Execute(null, obj, ref duration);
        if (duration >= 1)
            obj.L.Effecting(obj, SimpleBuff.Effecting.Apply(0, obj.id, buff, unique));
    }

    private static void SyncDeadDisplay(IObj? maker, NWDeadDisplay entry)
    {
        var obj = StageCtrl.L?.FindById(entry.id, false);
        if (obj is not XObject xobj)
            return;
        // The object records its death even when it has no view to show it.
        xobj.SetDeath(entry.type, entry.value);
        if (obj.view is View.EntityView view && view)
            view.SetDeadDisplay(maker, entry.type, entry.value);
    }
}
