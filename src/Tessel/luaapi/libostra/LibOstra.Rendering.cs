/*
 * Lets Lua scripts set renderer materials and material properties, compute camera culling masks
 * and convert screen fractions to pixels. Culling masks are plain integers passed in and returned,
 * so no camera changes here. Property changes go through a block that MaterialPropertyTool opens
 * and closes around a walk over the script's table.
 */
using System.Globalization;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

public static partial class LibOstra
{
    /// <summary>
    /// Limits the array that a script can make SetMaterials allocate.
    /// </summary>
    const int MaxMaterials = 256;

    static int CameraForLayer(IntPtr L)
    {
        var obj = LuaIndexTo.ToSceneObject(L, 1);
        if (obj == null)
            return 0;
        PushOrNil(L, GoTools.FindCameraForLayer(obj));
        return 1;
    }

    static int SetMaterials(IntPtr L)
    {
        var renderer = LuaIndexTo.ToComponent<Renderer>(L, 1);
        var count = LuaIndexChk.ChkInteger(L, 2);
        if (count < 0)
            return 0;
        if (count > MaxMaterials)
            throw LuaExt.L_ArgError(L, 2, string.Format(CultureInfo.InvariantCulture, "at most {0} materials", MaxMaterials));
        var materials = new Material?[count];
        // Materials start at argument 3, so a count of 2 reads arguments 3 and 4. Anything that is
        // no material leaves a null slot.
        for (var i = 0; i < count; i++)
            materials[i] = LuaExt.ToUserData(L, i + 3) as Material;
        if (!renderer)
            return 0;
        // ClsMaterials disables the renderer, so setting materials has to enable it again.
        renderer!.Enabled = true;
        renderer.SharedMaterials = materials;
        return 0;
    }

    static int ClsMaterials(IntPtr L)
    {
        var renderer = LuaIndexTo.ToComponent<Renderer>(L, 1);
        if (!renderer)
            return 0;
        renderer!.Enabled = false;
        // Leaves one empty slot, which drops the references to the former materials.
        renderer.SharedMaterials = [null];
        return 0;
    }

    static int AddCullingMask(IntPtr L)
    {
        var mask = LuaIndexChk.ChkInteger(L, 1);
        var top = lua_gettop(L);
        // Each layer name is applied to the result of the one before, so one call can add several
        // layers.
        for (var i = 2; i <= top; i++)
            mask = LayerTools.AddCullingMask(mask, LuaIndexTo.ToLuaString(L, i) ?? "");
        lua_pushinteger(L, mask);
        return 1;
    }

    static int DelCullingMask(IntPtr L)
    {
        var mask = LuaIndexChk.ChkInteger(L, 1);
        var top = lua_gettop(L);
        for (var i = 2; i <= top; i++)
            mask = LayerTools.DelCullingMask(mask, LuaIndexTo.ToLuaString(L, i) ?? "");
        lua_pushinteger(L, mask);
        return 1;
    }

    static int HasCullingMask(IntPtr L)
    {
        var mask = LuaIndexChk.ChkInteger(L, 1);
        lua_pushboolean(L, LayerTools.HasCullingMask(mask, LuaIndexChk.ChkString(L, 2)) ? 1 : 0);
        return 1;
    }

    static int SetMaterialProperty(IntPtr L)
    {
        var renderer = LuaIndexTo.ToComponent<Renderer>(L, 1);
        if (!renderer || lua_type(L, 2) != LUA_TTABLE)
            return 0;
        var block = MaterialPropertyTool.Begin(renderer!);
        // Finish must follow Begin even when a value cannot be converted and the walk throws.
        try
        {
            var env = LuaEnv.From(L);
            var top = lua_gettop(L);
            lua_pushnil(L);
            while (env.Next(L, 2))
            {
                // Convert a copy of the key: reading the key itself as a string would confuse the walk.
                lua_pushvalue(L, -2);
                var name = LuaIndexTo.ToLuaString(L, -1);
                // Pops the copy so that the value is on top again, where SetProperty expects it.
                lua_settop(L, -2);
                if (name != null)
                    SetProperty(L, block, name);
                // Drops the value and leaves the key, from which the next step continues.
                lua_settop(L, top + 1);
            }
        }
        finally
        {
            MaterialPropertyTool.Finish();
        }
        return 0;
    }

    /// <summary>
    /// Chooses the setter by the type of the value on top of the stack. Strings are read as
    /// colours, even those that look like numbers, and a value of any other type or class is
    /// skipped.
    /// </summary>
    static void SetProperty(IntPtr L, MaterialPropertyBlock block, string name)
    {
        switch (lua_type(L, -1))
        {
            case LUA_TNUMBER:
                block.SetFloat(name, (float)lua_tonumber(L, -1));
                break;
            case LUA_TSTRING:
                block.SetColor(name, OstraEngine_Color.ToColor(L, -1));
                break;
            case LUA_TTABLE when LuaExt.IsClass(L, -1, "OstraEngine.Color"):
                block.SetColor(name, OstraEngine_Color.ToColor(L, -1));
                break;
            case LUA_TTABLE when LuaExt.IsClass(L, -1, "OstraEngine.Vector4"):
                block.SetVector(name, OstraEngine_Vector4.ToVector4(L, -1));
                break;
        }
    }

    static int GetScreenCoord(IntPtr L)
    {
        var fraction = OstraEngine_Vector2.ToVector2(L, 1);
        // On a 1920 by 1080 screen, (0.5, 0.25) becomes (960, 270).
        OstraEngine_Vector2.PushX(L, new Vector2(fraction.X * Screen.Width, fraction.Y * Screen.Height));
        return 1;
    }
}
