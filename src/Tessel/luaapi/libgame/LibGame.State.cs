/*
 * Writes values given by a script onto stage objects and carries each change on to what depends on
 * it, such as the fog's block grid, a role's movement and the scene view. The handlers find their
 * unit through ToWorldObj and return nothing to Lua. SyncUnitInfo takes the base record and health
 * from one flat table, while UpdateUnitData takes optional sub-tables and gives each to its own
 * reader. ReadSkills, ReadInit, ReadFxes and ReadAttrs expect their table on top of the Lua stack,
 * where SubTable leaves it. UpdateUnitData restores the stack height between them.
 */
using OstraEngine;
using OstraEngine.Lua;
using World;
using World.Control;
using World.View;
using static OstraEngine.Lua.LuaNative;

// What the server or the game logic decided about a unit, written over its state: health, target, place and facing,
// stealth, the synchronised base record and the bulk update of its actions, body, offers, attributes and gear.
public static partial class LibGame
{
    static int SetUnitHealth(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not ILiving living)
            return 0;
        // Argument 3 is the limit and argument 2 the health, each 0 when left out. The limit is in
        // place before the health change is applied.
        living.Health.SetLimit(LuaIndexOpt.OptInteger(L, 3, 0));
        SetHealthCache(living, LuaIndexOpt.OptInteger(L, 2, 0));
        return 0;
    }

    /// <summary>Stores the server's health and applies the difference to the old one as a health change.</summary>
    static void SetHealthCache(ILiving living, int cache)
    {
        // The old value has to be read before SetCache overwrites it, or the difference would be
        // 0. Going from 80 to 65 applies a change of -15.
        var old = living.Health.cache;
        living.Health.SetCache(cache);
        living.ChangeHp(new VarChange(cache - old, null, null, null));
    }

    static int SetUnitTarget(IntPtr L)
    {
        // A unit without a current target is left alone, so this call can replace a target but not
        // give a first one.
        if (ToWorldObj(L, 1) is not IActor actor || actor.Content.currTarget is not { } current)
            return 0;
        // A point target that gets another scene point is moved in place, so holders of that
        // LocateObj see the new position. Other combinations replace the target object.
        if (current is LocateObj point && LuaExt.IsClass(L, 2, OstraEngine_Vector3.Name))
        {
            var p = StageView.World2Local(OstraEngine_Vector3.ToVector3(L, 2));
            if (actor.Content.action is CFG_Skill skill)
                p = AimSkill(actor, skill, p);
            // An unmoved point ends the call without TargetUpdate, but AimSkill may already have
            // turned the caster.
            if (p == point.pos)
                return 0;
            point.pos = p;
        }
        else
        {
            var target = ToWorldObj(L, 2);
            if (ObjectExt.IsEqual(target, current))
                return 0;
            // ToWorldObj may have given null for a value that names nothing, so this can also
            // clear the target.
            actor.Content.currTarget = target;
        }
        if (actor is Player)
            actor.L.TargetUpdate(actor, actor.Content.currTarget);
        return 0;
    }

    /// <summary>A direction skill aims at its full reach; a charged one turns its caster towards the point.</summary>
    static Vector AimSkill(IActor actor, CFG_Skill skill, Vector p)
    {
        var c = actor.coord;
        if (skill.tarType == TARType.Direction)
        {
            // A point on the caster itself gives no direction, so the caster's own forward is
            // used, or +z when it has none. With the caster at the origin, a point at (0, 0, 3)
            // and a range of 8, the aim becomes (0, 0, 8).
            var d = p == c ? (actor is IEntity entity ? entity.forward : Vector.forward) : Vector.Forward(c, p);
            p = c + d * skill.Target.range;
        }
        // This runs after the range step, so a skill that is both kinds faces the extended point.
        // With p equal to c there is no direction to face.
        if (skill.oper == ACTOper.Charged && actor is ITurnable turner && p != c)
        {
            var facing = Vector.Forward(c, p);
            turner.turnForward = facing;
            turner.forward = facing;
        }
        return p;
    }

    static int SetUnitCoord(IntPtr L)
    {
        // Dead units are not placed, nor are those that have a vehicle.
        if (ToWorldObj(L, 1) is not { } unit || !unit.IsAlive(false) || unit is IEntity { vehicle: not null })
            return 0;
        // The fog's block grid is not there before the stage is initialised.
        var fog = unit is IVolume { blockLevel: CVar.FULL_BLOCK } ? StageView.fowData : null;
        var volume = unit as IVolume;
        // Must be read before the position is written, because the check further down asks whether
        // the role was moving before this call.
        var wasWalking = unit is Role { } walker && walker.IsMoveing();
        // The block is lifted while the unit still has its old position and size, and set again
        // after the move. Without this order the old cells would stay blocked. The volume is not
        // null when fog is set, since fog is only fetched for an IVolume.
        fog?.SetVolumeBlock(volume!, false);

        var pos = OstraEngine_Vector3.ToVector3(L, 2);
        // Argument 2 is already in logic space and is taken unconverted, unlike the scene point
        // given to SetUnitTarget.
        unit.pos = new Vector(pos.X, pos.Y, pos.Z);
        var oriented = unit as IVector;
        // Types above LUA_TNIL leave out both nil and a missing argument, so the facing stays as
        // it is unless one is given.
        if (oriented != null && lua_type(L, 3) > LUA_TNIL)
            oriented.forward = ReadFacing(L, 3);

        fog?.SetVolumeBlock(volume!, true);
        // A standing remote role would glide back to its old destination.
        if (unit is Role role && !role.IsLocal() && !wasWalking)
            role.StopMoving();
        PlaceEntityView(unit, oriented);
        return 0;
    }

    /// <summary>A yaw in degrees, or a logic-space Vector3 table.</summary>
    static Vector ReadFacing(IntPtr L, int index)
    {
        if (lua_type(L, index) == LUA_TNUMBER)
        {
            // The inverse of FacingAngle: a yaw of 0 gives +z and a yaw of 90 gives +x.
            var yaw = lua_tonumber(L, index) * System.Math.PI / 180.0;
            return new Vector((float)System.Math.Sin(yaw), 0f, (float)System.Math.Cos(yaw));
        }
        var v = OstraEngine_Vector3.ToVector3(L, index);
        return new Vector(v.X, v.Y, v.Z);
    }

    static void PlaceEntityView(IObj unit, IVector? oriented)
    {
        // Without a stage view or a living entity view only the logic position changes.
        if (!StageView.Instance || unit.view is not EntityView view || !view)
            return;
        var scenePos = StageView.Local2World(unit.pos);
        // An enabled agent is moved through Warp so that its own position goes along with the
        // view; otherwise the transform is set directly.
        if (view.agent is { } agent && agent && agent.Enabled)
            agent.Warp(scenePos);
        else
            view.Transform.Position = scenePos;
        if (oriented != null)
        {
            var facing = StageView.FwdLocal2World(oriented.forward);
            // A zero vector has no direction to turn the view to, so the old facing stays.
            if (facing != Vector3.Zero)
                view.Transform.Forward = facing;
        }
    }

    static int SetUnitStealth(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not Role role || !ObjectExt.IsAlive(role))
            return 0;
        var on = LuaIndexOpt.OptBoolean(L, 2, false);
        // The view is only told when the flag really changes.
        if (on != role.stealth)
        {
            role.stealth = on;
            if (role.view is EntityView view && view)
                view.UpdateStealth(on);
        }
        // Written even when the flag is unchanged, so a repeated call can renew the frame. A
        // missing timestamp is converted as 0.
        role.stealthFrame = StageCtrl.Timestamp2Frame(LuaIndexOpt.OptLong(L, 3, 0));
        return 0;
    }

    static int SyncUnitInfo(IntPtr L)
    {
        if (lua_type(L, 2) != LUA_TTABLE || ToWorldObj(L, 1) is not { } unit)
            return 0;
        if (unit is XObject obj)
        {
            // Camp and status fall back to the object's present values, so a table without them
            // changes neither.
            var data = new BaseData(obj)
            {
                camp = DataUtil.Int(L, 2, "camp", obj.camp),
                // The record made from an object leaves its status out; the object itself holds the default.
                status = DataUtil.Int(L, 2, "status", obj.status),
            };
            obj.InitBase(obj.L, data, obj.Data, false);
            // The entity record is built from the object after InitBase has run, so it starts from
            // the state InitBase left. A missing "disappear" goes through the conversion as -1.
            obj.InitEntity(new EntityData(obj), StageCtrl.Timestamp2Frame(TableLong(L, 2, "disappear", -1)));
            LuaExt.GetField(L, 2, "Opers");
            L_OBJInit.Lua2Opers(L, -1, obj.opers);
            LuaExt.Pop(L, 1);
        }
        if (unit is ILiving living)
        {
            living.Health.SetLimit((int)DataUtil.Num(L, 2, "hpLimit", -1));
            // A missing hp reads as -1 and is skipped, while 0 is a real value. Unlike in
            // SetUnitHealth, an unchanged health applies no change.
            var hp = (int)DataUtil.Num(L, 2, "hp", -1);
            if (hp >= 0 && hp != living.Health.cache)
                SetHealthCache(living, hp);
        }
        return 0;
    }

    /// <summary>A 64-bit integer field; def when it is missing or no number.</summary>
    static long TableLong(IntPtr L, int index, string key, long def)
    {
        LuaExt.GetField(L, index, key);
        // The type test comes first, so a string of digits gives def too. The value is read before
        // Pop removes it.
        var value = lua_type(L, -1) == LUA_TNUMBER ? LuaExt.ToLong(L, -1) : def;
        LuaExt.Pop(L, 1);
        return value;
    }

    static int UpdateUnitData(IntPtr L)
    {
        if (lua_type(L, 2) != LUA_TTABLE || ToWorldObj(L, 1) is not { } unit)
            return 0;
        // SubTable leaves a value on the stack even when it returns false, so this height is
        // restored after each section. Otherwise the leftovers would pile up.
        var top = LuaExt.GetTop(L);
        if (SubTable(L, "Skills") && unit is CActor actor)
            ReadSkills(L, actor);
        LuaExt.SetTop(L, top);
        if (SubTable(L, "Init"))
            ReadInit(L, unit);
        LuaExt.SetTop(L, top);
        if (SubTable(L, "Fxes") && unit is XObject withFxes)
            ReadFxes(L, withFxes);
        LuaExt.SetTop(L, top);
        // Attributes are only written to an object that already has its attribute store.
        if (SubTable(L, "Attr") && unit is XObject { currentAttrs: not null } withAttrs)
            ReadAttrs(L, withAttrs);
        LuaExt.SetTop(L, top);
        if (unit is Human human)
            ReadGear(L, human, top);
        // The model is dressed before the affixes are loaded, the same order as in UpdateUnitView.
        if (unit.view is IRenderView render && render is EngineObject renderObject && EngineObject.IsAlive(renderObject))
            LoadDresses(L, 2, render);
        if (SubTable(L, "Affixes") && unit.view is HumanView humanView && humanView)
            LoadAffixes(L, humanView);
        LuaExt.SetTop(L, top);
        return 0;
    }

    /// <summary>Pushes the sub-table of argument 2 under key; false (with nothing to rely on) when it is no table.</summary>
    static bool SubTable(IntPtr L, string key)
    {
        // Index 2 is absolute, so the lookup works whatever lies above it. The field stays on the
        // stack for the caller to read and remove.
        LuaExt.GetField(L, 2, key);
        return lua_type(L, -1) == LUA_TTABLE;
    }

    static void ReadSkills(IntPtr L, CActor actor)
    {
        // The list is replaced, not extended: an empty "Skills" table leaves the actor with no
        // action ids. A value that is no number is stored as 0.
        actor.actionIds.Clear();
        // The table's absolute index is taken before the first key is pushed, because Next moves
        // the top. The other table walks here do the same.
        var table = LuaExt.GetTop(L);
        LuaExt.PushNil(L);
        while (LuaExt.Next(L, table))
        {
            actor.actionIds.Add(DataUtil.ToInt(L, -1, 0));
            // Only the value is popped; the key has to stay on top for Next to find the following
            // pair.
            LuaExt.Pop(L, 1);
        }
    }

    static void ReadInit(IntPtr L, IObj unit)
    {
        var table = LuaExt.GetTop(L);
        if (unit is IVolume volume)
        {
            LuaExt.GetField(L, table, "size");
            // Any table will do for the size, not just a Vector3. Without one the volume keeps its
            // size.
            if (LuaExt.IsClass(L, -1, OstraEngine_Vector3.Name) || lua_type(L, -1) == LUA_TTABLE)
            {
                var size = OstraEngine_Vector3.ToVector3(L, -1);
                volume.size = new Vector(size.X, size.Y, size.Z);
            }
            LuaExt.Pop(L, 1);
        }
        if (unit is not XObject obj)
            return;
        // Fields the table leaves out keep the object's present values.
        var entity = new EntityData(obj)
        {
            obstacle = DataUtil.Bool(L, table, "obstacle", obj.obstacle),
            blockLevel = DataUtil.Int(L, table, "blockLevel", obj.blockLevel),
            layer = DataUtil.Int(L, table, "layer", obj.layer),
            offensive = DataUtil.Bool(L, table, "offensive", obj.offensive),
        };
        obj.InitEntity(entity, StageCtrl.Timestamp2Frame(TableLong(L, table, "disappear", -1)));
        LuaExt.GetField(L, table, "Opers");
        L_OBJInit.Lua2Opers(L, -1, obj.opers);
        LuaExt.Pop(L, 1);
    }

    static void ReadFxes(IntPtr L, XObject obj)
    {
        var table = LuaExt.GetTop(L);
        LuaExt.PushNil(L);
        while (LuaExt.Next(L, table))
        {
            // The key's type is tested before it is read as a string, because turning a number key
            // into a string in place would upset Next.
            if (lua_type(L, -2) == LUA_TSTRING)
            {
                var key = LuaExt.ToString(L, -2)!;
                // Numbers are stored through SetNumber; other values are turned into text and
                // stored through SetExtend.
                if (lua_type(L, -1) == LUA_TNUMBER)
                    obj.Data.SetNumber(key, (float)lua_tonumber(L, -1));
                else
                    obj.Data.SetExtend(key, LuaIndexTo.ToLuaString(L, -1));
            }
            LuaExt.Pop(L, 1);
        }
    }

    static void ReadAttrs(IntPtr L, XObject obj)
    {
        var table = LuaExt.GetTop(L);
        LuaExt.PushNil(L);
        while (LuaExt.Next(L, table))
        {
            // Pairs other than a string key with a number value are passed over without an error.
            if (lua_type(L, -2) == LUA_TSTRING && lua_type(L, -1) == LUA_TNUMBER)
                obj.SetAttr(LuaExt.ToString(L, -2)!, (float)lua_tonumber(L, -1));
            LuaExt.Pop(L, 1);
        }
    }

    static void ReadGear(IntPtr L, Human human, int top)
    {
        if (SubTable(L, "Weapons"))
            human.SetWeapon(DataUtil.Int(L, -1, "majorId", -1), DataUtil.Int(L, -1, "minorId", -1), DataUtil.Bool(L, -1, "switch", false));
        LuaExt.SetTop(L, top);
        // Ammo follows Weapons because it is written to human.Major, which SetWeapon may just have
        // changed.
        if (SubTable(L, "Ammo"))
            human.Major.Ammo.Set(DataUtil.Int(L, -1, "value", 0), DataUtil.Int(L, -1, "limit", 0));
        LuaExt.SetTop(L, top);
        if (SubTable(L, "Vehicle"))
        {
            var vehicleId = DataUtil.Int(L, -1, "VehicleId", 0);
            var status = DataUtil.Int(L, -1, "status", 0);
            IObj? changed;
            // Only status 1 boards the vehicle. Any other value, a missing one included, makes the
            // human get off.
            if (status == 1)
            {
                changed = human.L.FindById(vehicleId, false);
                if (changed is Vehicle vehicle)
                    human.Boarded(vehicle);
            }
            else
            {
                // The vehicle is fetched before GetOff, while the human still refers to it, so
                // that the minimap can be updated for it afterwards.
                changed = human.vehicle;
                human.GetOff();
            }
            if (changed != null && MiniMap.Instance is { } miniMap && miniMap)
                miniMap.UpdateUnit(changed);
        }
        LuaExt.SetTop(L, top);
    }

    /// <summary>Rebuilds the dressed model from the look table under "model" of a table; a plain model name does nothing.</summary>
    static void LoadDresses(IntPtr L, int index, IRenderView view)
    {
        var dresses = new List<string>();
        L_OBJView.ToModelData(L, index, out _, dresses, out var image);
        // Without dress parts the present model stays in place.
        if (dresses.Count > 0)
            Creator.LoadObjCombineView(view, dresses, image, null);
    }

    /// <summary>Each {index, path} of the table on top goes to hand slot index - 1.</summary>
    static void LoadAffixes(IntPtr L, HumanView view)
    {
        var table = LuaExt.GetTop(L);
        LuaExt.PushNil(L);
        while (LuaExt.Next(L, table))
        {
            // Entries without a path are skipped. Index 1 goes to slot 0, and a missing index is
            // passed on as slot -1.
            if (lua_type(L, -1) == LUA_TTABLE && DataUtil.Str(L, -1, "path") is { } path)
                view.LoadObjAffix(path, DataUtil.Int(L, -1, "index", 0) - 1);
            LuaExt.Pop(L, 1);
        }
    }
}
