/*
 * Reads a weapon's skills, form, durability, bundles and attributes from a Lua table into a
 * CFG_Weapon. Loader fetches the table by slot id, hands it to LoadFromLua and then takes it off
 * the Lua stack again. LoadFromLua can also be called with a table that is already on the stack,
 * and leaves it there.
 */
using System.Collections.Generic;
using OstraEngine.Lua;

namespace World;

/// <summary>Fills weapons from the scripts' configuration tables.</summary>
public static class L_Weapon
{
    /// <summary>Refills the weapon of its slot id from "load_weapon" when the loader gives a table.</summary>
    public static void Loader(CFG_Weapon Weapon)
    {
        var L = DataUtil.LuaLoadConfig("load_weapon", Weapon.id, 0);
        if (L == IntPtr.Zero)
            return;
        // A result that is not a table leaves the weapon as it was, but it still occupies a stack
        // slot, so the pop below runs in both cases.
        if (LuaExt.IsTable(L, -1))
            LoadFromLua(Weapon, L, -1);
        LuaExt.Pop(L, 1);
    }

    public static void LoadFromLua(CFG_Weapon Weapon, IntPtr L, int index)
    {
        // A relative index such as -1 would point at something else once GetField pushes "Attr",
        // so it is made absolute first.
        index = DataUtil.Abs(L, index);
        Weapon.Skills.AddRange(DataUtil.Ints(L, index, "Skills"));
        Weapon.Passive.AddRange(DataUtil.Ints(L, index, "Passive"));
        var cfg = new CFG_Weapon.FormCfg
        {
            id = DataUtil.Int(L, index, "pos", 0),
            dat = DataUtil.Int(L, index, "dat", 0),
            hand = DataUtil.Int(L, index, "index", 1) - 1,
            prepare = DataUtil.Int(L, index, "prepare", 0),
            model = DataUtil.Str(L, index, "model"),
        };
        var dura = new CFG_Weapon.FormDura
        {
            dura = DataUtil.Int(L, index, "dura", 0),
            maxDura = DataUtil.Int(L, index, "maxDura", 0),
            ammo = DataUtil.Int(L, index, "ammo", 0),
            maxAmmo = DataUtil.Int(L, index, "maxAmmo", 0),
        };
        Weapon.SetData(cfg, dura, DataUtil.Int(L, index, "reload", 0));
        var bundles = new List<string>();
        L_OBJView.LuaToBundles(L, index, bundles);
        Weapon.SetBundles(bundles);
        LuaExt.GetField(L, index, "Attr");
        L_OBJInit.Lua2Attr(L, -1, Weapon.attrs);
        LuaExt.Pop(L, 1);
    }
}
