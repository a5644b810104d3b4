/*
 * Answers script questions by reading stage objects and pushing the answers onto the Lua stack.
 * Each handler reads its arguments by stack index and returns the number of values it pushed, so a
 * return of 0 gives the script no value at all, which is not the same as false. Most handlers turn
 * argument 1 into a stage object through ToWorldObj, then test it for the class or interface that
 * holds the wanted value. The two area queries share ReadArea, and the two place queries share
 * PushPoint and FacingAngle.
 */
using OstraEngine;
using OstraEngine.Lua;
using World;
using World.Control;
using World.View;
using static OstraEngine.Lua.LuaNative;

// The scripts' questions about the battle: focus and targets, areas, freedom to act, health, state, place and facing.
// None of these changes the simulation.
public static partial class LibGame
{
    static int GetFocusUnit(IntPtr L)
    {
        if (StageCtrl.focus is not { } focus || focus.IsNull())
            return 0;
        lua_pushinteger(L, focus.id);
        return 1;
    }

    static int GetAutoTarget(IntPtr L)
    {
        if (StageCtrl.P is null || StageCtrl.V is not { } playerView || playerView.autoTarget is not { } target)
            return 0;
        lua_pushinteger(L, target.id);
        return 1;
    }

    /// <summary>The area of arguments 1 to 4: a circle of radius a, or a box a wide along x and b deep along z.</summary>
    static bool ReadArea(IntPtr L, out Shape2D shape)
    {
        shape = default;
        if (System_Enum.ToEnumValue(L, 1, typeof(RangeType)) is not RangeType kind)
            return false;
        var plane = OstraEngine_Vector2.ToVector2(L, 2);
        // The plane's Y becomes the logic z and the height is 0, so a centre of (3, 5) is read as
        // (3, 0, 5).
        var centre = new Vector(plane.X, 0f, plane.Y);
        // Negative sizes are raised to 0, and lua_tonumber gives 0 for a missing argument, so a
        // circle can be asked for without b.
        var a = System.Math.Max(0f, (float)lua_tonumber(L, 3));
        var b = System.Math.Max(0f, (float)lua_tonumber(L, 4));
        switch (kind)
        {
            case RangeType.Circle:
                shape = new Shape2D(centre, a);
                return true;
            case RangeType.Rectangle:
                // The forward is fixed to the z axis, so a box cannot be rotated by the script.
                shape = new Shape2D(centre, Vector.forward, new Vector(a, 0f, b));
                return true;
            default:
                return false;
        }
    }

    static int IsEmptyArea(IntPtr L)
    {
        if (StageCtrl.P is not { } player || !ReadArea(L, out var shape))
            return 0;
        var empty = true;
        foreach (var obj in player.L.objs)
        {
            // The first living obstacle of another camp settles the answer. Dead objects, objects
            // that are no obstacle and those of the player's own camp leave the area empty.
            if (obj is IEntity { obstacle: true } entity && entity.IsAlive(false) && entity.camp != player.camp && shape.Overlap(entity))
            {
                empty = false;
                break;
            }
        }
        lua_pushboolean(L, empty ? 1 : 0);
        return 1;
    }

    static int FindUnitsInside(IntPtr L)
    {
        if (StageCtrl.P is not { } player || !ReadArea(L, out var shape))
            return 0;
        lua_createtable(L, 0, 0);
        var n = 0;
        foreach (var obj in player.L.objs)
        {
            // No test for camp, life or obstacle here, so an area that IsEmptyArea calls empty can
            // still list units.
            if (obj is IEntity entity && !ObjectExt.IsNull(entity) && shape.Overlap(entity))
            {
                lua_pushinteger(L, entity.id);
                // The id just pushed is on top, so the table is at -2, and rawseti pops the id
                // again. Counting only the hits keeps the list free of gaps from index 1.
                lua_rawseti(L, -2, ++n);
            }
        }
        return 1;
    }

    /// <summary>Whether the navigation mesh has a point near a scene point; the point is not converted.</summary>
    static int IsReachable(IntPtr L)
    {
        var point = OstraEngine_Vector3.ToVector3(L, 1);
        // The point found is discarded: the script learns that there is one, not where it is.
        var found = NavMesh.SamplePosition(point, out _, (float)lua_tonumber(L, 2), LuaExt.ToInteger(L, 3));
        lua_pushboolean(L, found ? 1 : 0);
        return 1;
    }

    static int IsUnitFree(IntPtr L)
    {
        // Only an actor with actionable false gives false; a missing unit or one that is no actor
        // counts as free. IsUnitActing gives no value in those cases.
        lua_pushboolean(L, ToWorldObj(L, 1) is not CActor { actionable: false } ? 1 : 0);
        return 1;
    }

    static int IsUnitActing(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not CActor actor)
            return 0;
        lua_pushboolean(L, actor.Content.idle ? 0 : 1);
        return 1;
    }

    static int IsActionCooling(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not CActor actor)
            return 0;
        lua_pushboolean(L, actor.Content.IsCooling(LuaIndexChk.ChkInteger(L, 2)) ? 1 : 0);
        return 1;
    }

    static int GetSortedUnits(IntPtr L)
    {
        var ctrl = StageCtrl.Instance;
        if (!ctrl)
            return 0;
        // Without a controller there is no result, but a controller without a list gives an empty
        // table. The ids keep the list's order.
        var sorted = ctrl!.SortedObjs;
        lua_createtable(L, sorted?.Count ?? 0, 0);
        if (sorted is not null)
        {
            for (var i = 0; i < sorted.Count; i++)
            {
                lua_pushinteger(L, sorted[i].id);
                lua_rawseti(L, -2, i + 1);
            }
        }
        return 1;
    }

    static int GetUnitHealth(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not ILiving living)
            return 0;
        var health = living.Health;
        // The value is capped at the limit, so a health of 120 with a limit of 100 is reported as
        // 100, 100.
        lua_pushinteger(L, System.Math.Min(health.GetValue(), health.GetLimit()));
        lua_pushinteger(L, health.GetLimit());
        return 2;
    }

    static int GetUnitFSMState(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not Tessel.HFSM.IFSMContext context || !context.fsm.activated)
            return 0;
        // A state id without a name in FSM_STATE is given as its digits, so the script gets a
        // string either way.
        var state = (FSM_STATE)context.fsm.GetCurrentState().id;
        LuaExt.PushString(L, Enum.IsDefined(state) ? state.ToString() : ((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 1;
    }

    static int GetUnitCoord(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not { } obj)
            return 0;
        var local = LuaIndexOpt.OptBoolean(L, 2, false);
        PushPoint(L, obj.coord, local);
        if (obj is IEntity entity)
        {
            // Angle and vector come from the same direction, so both follow the space chosen by
            // argument 2, which is the scene unless it is true.
            var direction = local ? ToVector3(entity.forward) : StageView.FwdLocal2World(entity.forward);
            lua_pushinteger(L, FacingAngle(direction));
            OstraEngine_Vector3.PushX(L, direction);
        }
        else
        {
            // An object without a facing still gets an angle and a zero vector, so a found unit
            // gives three results.
            lua_pushinteger(L, 0);
            OstraEngine_Vector3.PushX(L, Vector3.Zero);
        }
        return 3;
    }

    static int GetUnitPos(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not { } obj)
            return 0;
        PushPoint(L, obj.pos, LuaIndexOpt.OptBoolean(L, 2, false));
        // The angle is that of the logic forward, whichever space the position is given in.
        lua_pushinteger(L, obj is IEntity entity ? FacingAngle(ToVector3(entity.forward)) : 0);
        return 2;
    }

    static void PushPoint(IntPtr L, Vector point, bool local) =>
        OstraEngine_Vector3.PushX(L, local ? ToVector3(point) : StageView.Local2World(point));

    /// <summary>Degrees from +z about the up axis, positive towards +x, rounded to the nearest, halves to even.</summary>
    internal static int FacingAngle(Vector3 direction) =>
        (int)System.Math.Round(System.Math.Atan2(direction.X, direction.Z) * 180.0 / System.Math.PI, MidpointRounding.ToEven);

    static int GetDefSkill(IntPtr L)
    {
        // ReadSkills refills actionIds without touching actionIndex, so the index has to be
        // checked against the present list.
        if (ToWorldObj(L, 1) is not CActor actor || actor.actionIndex < 0 || actor.actionIndex >= actor.actionIds.Count)
            return 0;
        lua_pushinteger(L, actor.actionIds[actor.actionIndex]);
        return 1;
    }

    static int GetHumanWeaponCooldown(IntPtr L)
    {
        // The shared payload of the weapon-swap event; a missing unit or one that is no human gets the empty timings.
        LuaIndexPush.PushX(L, JsonSwapWeapon.Get(ToWorldObj(L, 1)!));
        return 1;
    }

    static int GetMovingSpeed(IntPtr L)
    {
        // A missing unit or one that cannot move has speed 0, not an empty result.
        lua_pushnumber(L, ToWorldObj(L, 1) is IMovable movable ? movable.GetMovingSpeed() : 0f);
        return 1;
    }

    static int ViewIsBind(IntPtr L)
    {
        lua_pushboolean(L, ToWorldObj(L, 1) is IEntity { vehicle: not null } ? 1 : 0);
        return 1;
    }
}
