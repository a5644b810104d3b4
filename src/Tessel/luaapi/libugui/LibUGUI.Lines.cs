using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using Tessel.Asset;
using Tessel.Lines;
using static OstraEngine.Lua.LuaNative;

// Lines drawn by the scripts: a 2-D line kept on a UI object, 3-D lines in the world built from points and shapes,
// and their removal.
public static partial class LibUGUI
{
    static int DrawLine(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj)
            return 0;
        if (lua_type(L, 2) != LUA_TTABLE)
            throw LuaExt.TypeError(L, 2, "table");
        var canvasLine = GoTools.NeedComponent<CanvasLine>(obj);
        var line = canvasLine.line;
        if (line is null)
        {
            line = new DrawnLine(obj.Name, new List<Vector2>(), 1f);
            canvasLine.SetLine(line, null, null);
        }
        line.points2.Clear();
        LuaExt.PushNil(L);
        while (LuaExt.Next(L, 2))
        {
            line.points2.Add(OstraEngine_Vector2.ToVector2(L, -1));
            LuaExt.Pop(L, 1);
        }
        canvasLine.Refresh();
        return 0;
    }

    static int DrawLine3D(IntPtr L)
    {
        var name = LuaIndexChk.ChkString(L, 1);
        if (lua_type(L, 2) != LUA_TTABLE)
            throw LuaExt.TypeError(L, 2, "table");
        var points = new List<Vector3>();
        LuaExt.PushNil(L);
        while (LuaExt.Next(L, 2))
        {
            points.Add(OstraEngine_Vector3.ToVector3(L, -1));
            LuaExt.Pop(L, 1);
        }
        var autoDraw = LuaIndexOpt.OptSingle(L, 3, -1f);

        DrawnLine line;
        if (lua_type(L, 4) != LUA_TTABLE)
        {
            line = new DrawnLine(name, points, 1f);
        }
        else
        {
            var capacity = (int)TableAPI.GetNumber(L, 4, "nPoint", 0);
            line = new DrawnLine(name, capacity != 0 ? new List<Vector3>(System.Math.Max(0, capacity)) : points, TableAPI.GetNumber(L, 4, "width", 0f));
            // A line of a given capacity starts with that many points for the shape to fill.
            for (var i = 0; i < capacity; i++)
                line.points3.Add(Vector3.Zero);
            ApplyLineOptions(L, 4, line);
            MakeShape(L, 4, line, points);
        }

        if (autoDraw < 0f)
            line.Draw3D();
        else
            line.AutoDraw3D(autoDraw);
        LuaIndexPush.PushAnyObject(L, line);
        lua_createtable(L, line.points3.Count, 0);
        for (var i = 0; i < line.points3.Count; i++)
        {
            OstraEngine_Vector3.PushX(L, line.points3[i]);
            lua_rawseti(L, -2, i + 1);
        }
        return 2;
    }

    static void ApplyLineOptions(IntPtr L, int options, DrawnLine line)
    {
        if (TableEnum<LineKind>(L, options, "lineType") is { } kind)
            line.lineType = kind;
        line.joins = TableEnum<LineJoin>(L, options, "joins") ?? LineJoin.None;
        LuaExt.GetField(L, options, "color");
        line.color = lua_type(L, -1) <= LUA_TNIL ? Color.White : OstraEngine_Color.ToColor(L, -1);
        LuaExt.Pop(L, 1);
        line.textureScale = TableAPI.GetNumber(L, options, "textureScale", 0f);

        LuaExt.GetField(L, options, "camera");
        if (lua_type(L, -1) > LUA_TNIL && LuaIndexTo.ToSceneObject(L, -1) is { } cam && cam.GetComponent<Camera>() is { } camera)
            DrawnLines.camera3D = camera;
        LuaExt.Pop(L, 1);

        if (NonEmpty(L, options, "matLib") is { } matLib && NonEmpty(L, options, "matName") is { } matName
            && ObjectLibrary.Load(matLib, matName) is Material material)
        {
            line.material = material;
            line.texture = material.MainTexture;
        }
        if (NonEmpty(L, options, "texLib") is { } texLib && NonEmpty(L, options, "texName") is { } texName)
            line.texture = ObjectLibrary.Load(texLib, texName) as Texture;
    }

    static void MakeShape(IntPtr L, int options, DrawnLine line, List<Vector3> points)
    {
        var make = TableAPI.GetString(L, options, "make", null) ?? "spline";
        var index = (int)TableAPI.GetNumber(L, options, "index", 0);
        var segments = (int)TableAPI.GetNumber(L, options, "segments", line.segmentCount);
        switch (make)
        {
            case "rect":
                if (points.Count == 2)
                    LineShapes.MakeRect(line, points[0], points[1], index);
                else
                    LogMgr.E("MakeRect needs exactly 2 points in the curve points array");
                break;
            case "rounded":
                if (points.Count == 2)
                    LineShapes.MakeRoundedRect(line, points[0], points[1], TableAPI.GetNumber(L, options, "cornerRadius", 1f),
                        (int)TableAPI.GetNumber(L, options, "cornerSegments", 1), index);
                else
                    LogMgr.E("MakeRoundedRect needs exactly 2 points in the curve points array");
                break;
            case "ellipse":
                var xRadius = TableAPI.GetNumber(L, options, "xRadius", 1f);
                LineShapes.MakeEllipse(line, TableVector3(L, options, "origin", Vector3.Zero), TableVector3(L, options, "upVector", Vector3.Up),
                    xRadius, TableAPI.GetNumber(L, options, "yRadius", xRadius), TableAPI.GetNumber(L, options, "startDegrees", 0f),
                    TableAPI.GetNumber(L, options, "endDegrees", 360f), segments, TableAPI.GetNumber(L, options, "pointRotation", 0f), index);
                break;
            case "spline":
                LineShapes.MakeSpline(line, points, segments, index, TableAPI.GetBoolean(L, options, "loop", false));
                break;
            case "curve":
                if (points.Count == 4)
                    LineShapes.MakeCurve(line, points[0], points[1], points[2], points[3], segments);
                else
                    LogMgr.E("MakeCurve needs exactly 4 points in the curve points array");
                break;
        }
    }

    static string? NonEmpty(IntPtr L, int index, string key) => TableAPI.GetString(L, index, key, null) is { Length: > 0 } text ? text : null;

    static Vector3 TableVector3(IntPtr L, int index, string key, Vector3 def)
    {
        LuaExt.GetField(L, index, key);
        var value = lua_type(L, -1) == LUA_TTABLE ? OstraEngine_Vector3.ToVector3(L, -1) : def;
        LuaExt.Pop(L, 1);
        return value;
    }

    /// <summary>An enumeration field by number, table or name; null when it is missing or names no member.</summary>
    static T? TableEnum<T>(IntPtr L, int index, string key)
        where T : struct, Enum
    {
        LuaExt.GetField(L, index, key);
        var value = LuaIndexOpt.OptEnumValue(L, -1, typeof(T), null);
        LuaExt.Pop(L, 1);
        return value is T member && Enum.IsDefined(member) ? member : null;
    }

    static int DestroyLine(IntPtr L)
    {
        switch (lua_type(L, 1))
        {
            case LUA_TSTRING:
            case LUA_TNUMBER:
                DrawnLines.DestroyLine(LuaExt.ToString(L, 1)!);
                break;
            case LUA_TUSERDATA:
                if (LuaExt.ToUserData(L, 1) is DrawnLine line)
                {
                    line.Destroy();
                    LuaEnv.From(L).Translator.Release(L, 1);
                }
                break;
        }
        return 0;
    }
}
