using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>The Lua module "libostra": scene objects, transforms, components, materials, sounds, delayed calls,
/// routines, scenes and the log. It keeps no state: every function works on the objects its arguments name.</summary>
public static partial class LibOstra
{
    public const string LIB_NAME = "libostra.cs";

    static readonly LuaMethod[] Functions =
    [
        new("AppQuit", AppQuit), new("Log", Log), new("IsObject", IsObject), new("IsActive", IsActive),
        new("IsEnable", IsEnable), new("Recycle", Recycle), new("Destroy", Destroy), new("Find", Find),
        new("FindByName", FindByName), new("AddChild", AddChild), new("AddCom", AddCom), new("NewChild", NewChild),
        new("SetLayer", SetLayer), new("SendMessage", SendMessage), new("SetActive", SetActive), new("ReActive", ReActive),
        new("SetEnable", SetEnable), new("SetParent", SetParent), new("SetSibling", SetSibling), new("SetPos", SetPos),
        new("GetPos", GetPos), new("SetEuler", SetEuler), new("GetEuler", GetEuler), new("SetScale", SetScale),
        new("GetScale", GetScale), new("LookAt", LookAt), new("CameraForLayer", CameraForLayer), new("FaceCamera", FaceCamera),
        new("SetMaterials", SetMaterials), new("ClsMaterials", ClsMaterials), new("AddCullingMask", AddCullingMask),
        new("DelCullingMask", DelCullingMask), new("HasCullingMask", HasCullingMask), new("SetMaterialProperty", SetMaterialProperty),
        new("PlayAudio", PlayAudio), new("StopAudio", StopAudio), new("SetAudioParams", SetAudioParams),
        new("GetAudioVolume", GetAudioVolume), new("SetAudioVolume", SetAudioVolume), new("GetAudioMute", GetAudioMute),
        new("SetAudioMute", SetAudioMute), new("GetAudioPause", GetAudioPause), new("SetAudioPause", SetAudioPause),
        new("Invoke", Invoke), new("InvokeRepeating", InvokeRepeating), new("CancelInvoke", CancelInvoke),
        new("StartCoroutine", StartCoroutine), new("StopAllCoroutine", StopAllCoroutine), new("GetScreenCoord", GetScreenCoord),
        new("Raycast", Raycast), new("IsLevelLoaded", IsLevelLoaded), new("LoadLevel", LoadLevel), new("ActiveLevel", ActiveLevel),
        new("UnloadLevel", UnloadLevel), new("NewLevel", NewLevel), new("GC", GC),
    ];

    public static int OpenLib(IntPtr L)
    {
        lua_createtable(L, 0, Functions.Length);
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    /// <summary>The parent's own object for an empty path; a scene-wide path lookup without a parent; else the
    /// path below the parent.</summary>
    public static SceneObject? FindGO(Transform? parent, string? path)
    {
        if (string.IsNullOrEmpty(path))
            return parent ? parent!.SceneObject : null;
        if (!parent)
            return GoTools.Seek(path);
        var found = parent!.Find(path);
        return found ? found!.SceneObject : null;
    }

    /// <summary>The parent's child at the index, or none when out of range.</summary>
    public static SceneObject? FindGO(Transform? parent, int index) =>
        parent && index >= 0 && index < parent!.ChildCount ? parent.GetChild(index).SceneObject : null;

    /// <summary>Argument 1 as the parent object; argument 2 as the child: a template path loaded through the asset
    /// manager, or an object.</summary>
    public static void ApplyParentAndChild(IntPtr L, out SceneObject? parent, out SceneObject? child)
    {
        parent = LuaIndexTo.ToSceneObject(L, 1);
        if (lua_type(L, 2) == LUA_TSTRING)
        {
            var path = ToStringOrNull(L, 2);
            child = AssetsMgr.A?.Load<SceneObject>(path, warnIfMissing: true);
            if (AssetsMgr.A == null)
                LogMgr.W("the template {0} cannot be loaded: there is no asset manager", path);
        }
        else
        {
            child = LuaIndexTo.ToSceneObject(L, 2);
        }
    }

    static Transform? ToTransform(IntPtr L, int index) => LuaIndexTo.ToComponent<Transform>(L, index);

    static int PushNothing(IntPtr L) => 0;

    static void PushOrNil(IntPtr L, EngineObject? value) => LuaIndexPush.PushX(L, value);

    static int PushXYZ(IntPtr L, Vector3 v)
    {
        LuaExt.PushNumber(L, v.X);
        LuaExt.PushNumber(L, v.Y);
        LuaExt.PushNumber(L, v.Z);
        return 3;
    }
}
