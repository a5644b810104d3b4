/*
 * Merges the part models of a human view into its single skinned mesh once their loads finish,
 * then sets its materials, hair and action. LoadObjCombineView captures the request in a pooled
 * ViewCombiner and starts the loads as one group, which ends in AssembleStageView for a view with
 * an object behind it and in AssembleFreeView for one without. The stage path maps the parts onto
 * one shared SkinAtlas and first asks MayApply, which checks the serial kept per view; the free
 * path gives each part its own material. Both use SkinnedMeshCombiner.Instance, so one assembly
 * must reach Finish before another begins.
 */
using System.Runtime.CompilerServices;
using OstraEngine;
using Tessel.Asset;
using World.View;
using static OstraEngine.Lua.LuaNative;

namespace World.Control;

// Dressed views: a human view whose body is merged from part models at run time. The latest request of a view wins;
// the fallback look of a first appearance shows only until the request it stands in for has applied.
public static partial class Creator
{
    /// <summary>The state of one dressed-view load, pooled.</summary>
    public sealed class ViewCombiner : Tessel.Poolable<ViewCombiner>
    {
        public L_OBJImage objImage;
        public List<string> Dresses = new();
        public IRenderView? view;
        public Action<IRenderView>? onViewLoaded;
        public float timestamp;
        /// <summary>
        /// Compared with the serial in the view's DressState when the loads finish; a fallback
        /// carries the serial of the request it stands in for.
        /// </summary>
        public long serial;
        public bool fallback;

        public ViewCombiner Init(IRenderView target, L_OBJImage image, IEnumerable<string> dresses, Action<IRenderView>? onLoaded)
        {
            view = target;
            objImage = image;
            // The paths are copied because the assembly runs later, and LoadFallback clears and
            // refills the collection the caller passed in.
            Dresses = new List<string>();
            foreach (var dress in dresses)
                Dresses.Add(dress.ToString());
            onViewLoaded = onLoaded;
            timestamp = Time.RealtimeSinceStartup;
            // Marks the view as loading; AssembleStageView sets this back to 0 once a request is
            // allowed to apply.
            target.loadingTimestamp = timestamp;
            return this;
        }

        protected override void OnRelease()
        {
            // A pooled instance must not keep the view or the callback's captured objects alive
            // while it waits for reuse.
            Dresses.Clear();
            view = null;
            onViewLoaded = null;
        }
    }

    private sealed class DressState
    {
        /// <summary>
        /// Serial of the newest request for this view; a combiner with another serial is outdated.
        /// </summary>
        public long serial;
        /// <summary>
        /// Set when the request itself passes MayApply, which is before its mesh is built; from
        /// then on its fallback is refused.
        /// </summary>
        public bool applied;
    }

    /// <summary>
    /// Keys are held weakly, so an entry does not keep its view alive and needs no explicit
    /// removal.
    /// </summary>
    private static readonly ConditionalWeakTable<IRenderView, DressState> s_Dressing = new();
    /// <summary>
    /// One counter for all views, raised before use, so the first request gets 1 and no two
    /// requests share a number.
    /// </summary>
    private static long s_DressSerial;

    /// <summary>
    /// The path and loaded arguments are ignored: the assembly asks AssetsMgr again for each path
    /// in the combiner's Dresses.
    /// </summary>
    public static readonly DelegateObjectLoaded OnSkinLoadV2 = (path, loaded, param) => AssembleStageView(param as ViewCombiner);

    public static readonly DelegateObjectLoaded OnSkinLoaded = (path, loaded, param) => AssembleFreeView(param as ViewCombiner);

    /// <summary>
    /// The atlas is chosen by the first character of the skin name: skin "21" gives "Skin_2",
    /// loaded from "atlas/Skin_2/Skin_2". The name must not be null or empty, which both users
    /// check beforehand.
    /// </summary>
    private static string AtlasName(L_OBJImage image) => "Skin_" + image.skin![0];

    /// <summary>Starts the loads of one dressed view; the callback runs once they have all finished.</summary>
    public static void LoadObjCombineView(IRenderView? view, ICollection<string> models, L_OBJImage objImage, Action<IRenderView>? onViewLoaded)
    {
        // Without a view or a loader nothing starts, and the callback is not called.
        var loader = AssetsMgr.A?.Loader;
        if (view == null || loader == null)
            return;
        var obj = view.obj;
        var combiner = ViewCombiner.Get().Init(view, objImage, models, onViewLoaded);
        var state = s_Dressing.GetOrCreateValue(view);
        // From here on, older loads still running for this view fail the serial test in MayApply.
        combiner.serial = state.serial = ++s_DressSerial;
        state.applied = false;
        // Loads started before EndMultitasking belong to this group, so anything the assembly
        // needs must be requested between the two calls.
        loader.BeginMultitasking(obj != null ? OnSkinLoadV2 : OnSkinLoaded, combiner, null);
        foreach (var path in models)
            AssetsMgr.A!.LoadAsync(typeof(SceneObject), path, LoadMethod.Cache, null, null);
        if (obj != null)
        {
            PreloadBundle(obj);
            if (!string.IsNullOrEmpty(objImage.skin))
                AssetsMgr.A!.LoadAsync(null, "atlas/" + AtlasName(objImage) + "/", LoadMethod.Cache, null, null);
        }
        else
        {
            // These are the folders from which AssembleFreeView and TintHair later take their
            // textures; LoadBundle skips an empty name.
            LoadBundle("Skin/", objImage.skin);
            LoadBundle("Face/", objImage.face);
            LoadBundle("HairColor/", objImage.hair);
        }
        var group = loader.EndMultitasking();
        // No group counts as no download; otherwise one flag among the group's load types decides.
        var downloading = group != null && (group.loadType & AsyncLoadingTask.LoadType.Download) != 0;
        // Comes last because LoadFallback replaces the contents of models, which the loops above
        // still needed.
        if (downloading && obj != null && !view.IsVisible())
            LoadFallback(view, obj, models, onViewLoaded, combiner.serial);
    }

    private static void LoadBundle(string folder, string? name)
    {
        if (!string.IsNullOrEmpty(name))
            AssetsMgr.A!.LoadAsync(null, folder + name + "/", LoadMethod.Cache, null, null);
    }

    // A first appearance that must wait for a download shows the dresses the scripts already have meanwhile.
    private static void LoadFallback(IRenderView view, IObj obj, ICollection<string> models, Action<IRenderView>? onViewLoaded, long serial)
    {
        var L = DataUtil.LuaLoadConfig("get_obj", obj.id, 0);
        if (L == IntPtr.Zero)
            return;
        // One below the current height, so that the settop at the end also drops the object
        // itself: with the object at slot 5, top is 4.
        var top = lua_gettop(L) - 1;
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            LuaExt.GetField(L, -1, "get_view_dresses");
            if (lua_type(L, -1) == LUA_TFUNCTION)
            {
                var handler = CallAPI.BeginPCall(L);
                LuaExt.PushValue(L, handler - 1);
                LuaExt.PushBoolean(L, true);
                // Two arguments and one result; when the call fails, no fallback is loaded and the
                // view waits for its own request.
                if (CallAPI.ExecPCall(L, 2, 1, handler))
                {
                    // Reuses the caller's collection, which must therefore be modifiable and holds
                    // the fallback's paths afterwards. The waiting request has its own copy.
                    models.Clear();
                    L_OBJView.ToModelData(L, -1, out _, models, out var image);
                    var combiner = ViewCombiner.Get().Init(view, image, models, onViewLoaded);
                    // Takes the request's serial instead of a new one, so a newer request outdates
                    // both together and the request itself stays valid.
                    combiner.serial = serial;
                    combiner.fallback = true;
                    var loader = AssetsMgr.A!.Loader;
                    loader.BeginMultitasking(OnSkinLoadV2, combiner, null);
                    foreach (var path in models)
                        AssetsMgr.A.LoadAsync(typeof(SceneObject), path, LoadMethod.Cache, null, null);
                    loader.EndMultitasking();
                }
            }
        }
        lua_settop(L, top);
    }

    // Only the latest request applies, and its fallback only until the request itself has.
    private static bool MayApply(ViewCombiner combiner)
    {
        var view = combiner.view;
        // If a view is asked for twice, with serials 7 and 8, the state holds 8 and the load with
        // 7 is refused whenever it finishes. A view that is gone or was never registered is
        // refused too.
        if (view == null || view.IsNull() || !s_Dressing.TryGetValue(view, out var state) || state.serial != combiner.serial)
            return false;
        if (combiner.fallback)
            return !state.applied;
        state.applied = true;
        return true;
    }

    /// <summary>
    /// Builds the mesh of a view on the stage. Leaving early keeps the view's present look, and the
    /// finally returns the combiner to the pool on every path, so nothing may hold on to it
    /// afterwards.
    /// </summary>
    private static void AssembleStageView(ViewCombiner? combiner)
    {
        if (combiner == null)
            return;
        try
        {
            // Enabled is tested first, so that a disabled stage does not mark the request as
            // applied.
            if (!StageView.Enabled || !MayApply(combiner))
                return;
            var view = combiner.view!;
            if (view.obj is not { } owner)
                return;
            view.loadingTimestamp = 0;
            var image = combiner.objImage;
            if (string.IsNullOrEmpty(image.skin) || view.skin is not SkinnedMeshRenderer skin || !skin)
            {
                LogMgr.W("{0} 没有皮肤，跳过换装", view);
                return;
            }
            var atlasObject = AssetsMgr.A?.Load(typeof(SceneObject), "atlas/" + AtlasName(image) + "/" + AtlasName(image), true) as SceneObject;
            var atlas = atlasObject ? atlasObject!.GetComponent<SkinAtlas>() : null;
            if (!atlas)
            {
                LogMgr.W("{0} 缺少皮肤图集{1}，跳过换装", view, AtlasName(image));
                return;
            }
            var combiner2 = SkinnedMeshCombiner.Instance;
            combiner2.Begin(skin);
            var hairFound = false;
            var hairRect = default(Rect);
            // The lists are static scratch space and may still hold the rectangles of the previous
            // assembly.
            s_Uvs.Clear();
            s_Uv2s.Clear();
            foreach (var path in combiner.Dresses)
            {
                // A part that cannot be loaded or has no skin or mesh is left out, and the rest
                // are still merged.
                if (AssetsMgr.A?.Load(typeof(SceneObject), path, true) is not SceneObject part || !part
                    || PartSkin(part) is not { } partSkin || partSkin.SharedMesh is not { } mesh)
                    continue;
                var kind = PartOf(path);
                var name = part.Name;
                // Part names starting with 'C' are looked up by skin and kind instead: with skin
                // "21", a part under "body/" becomes "21_body". Head and hair keep their own
                // lookups.
                if (kind != "head" && kind != "hair" && name.StartsWith('C'))
                    name = image.skin + "_" + kind;
                atlas!.FindSkinUV(kind == "hair" ? image.hair ?? "" : name, out var uv, out var subhair);
                // Only the head's rectangle can serve as the hair area, and only when the atlas
                // reports hair inside it.
                if (kind == "head" && subhair)
                {
                    hairRect = uv;
                    hairFound = true;
                }
                // The second rectangle is the skin layer: the face for a head, the skin's entry of
                // that kind for other parts.
                atlas.FindSkinUV(kind == "head" ? image.face ?? "" : image.skin + "_" + kind, out var uv2, out _);
                // Only added parts give rectangles, so that each mesh is matched with its own.
                s_Uvs.Add(uv);
                s_Uv2s.Add(uv2);
                combiner2.AddMesh(mesh, null, Bones(partSkin));
            }
            // Entry i of both arrays belongs to the i-th added mesh, so the rectangles go in after
            // the last AddMesh and before Finish.
            combiner2.AddUV([.. s_Uvs], [.. s_Uv2s]);
            var set = ObjViewExt.IsPlayerView(view) ? StageView.Assets?.SelfMats : StageView.Assets?.HumanMats;
            combiner2.Finish(set?.Get(MaterialSet.Blend.Norm, MaterialSet.Variant.Toon), null, null);
            // Must precede the IsDress test below, which is to see the new dress.
            view.SetDress(image.dress);
            var block = MaterialPropertyTool.Begin(skin);
            // Removes what the previous dress left, such as a hair area that no branch below sets
            // again.
            block.Clear();
            block.SetTexture(ShaderIDs.MainTex, atlas!.skinTex);
            block.SetTexture(ShaderIDs.SkinTex, atlas.skinTex);
            if (!view.IsDress(DressType.Head))
            {
                block.SetVector(ShaderIDs.HairUV, Vector4.Zero);
            }
            else if (hairFound)
            {
                // Passes the rectangle's corner and its midpoint: X 0.5, Y 0, width and height
                // 0.25 give (0.5, 0, 0.625, 0.125).
                block.SetVector(ShaderIDs.HairUV, new Vector4(hairRect.X, hairRect.Y,
                    hairRect.X + hairRect.Width * 0.5f, hairRect.Y + hairRect.Height * 0.5f));
                block.SetColor(ShaderIDs.HairColor, image.haircolor);
            }
            MaterialPropertyTool.Finish();
            InitObjSkin(view, skin, set);
            if (view is IUnitView unit)
            {
                unit.root = skin.SceneObject;
                var driver = skin.SceneObject.GetComponent<ObjAnim>();
                if (driver)
                {
                    // Hands the unit's running action to the new body; null when the scripts have
                    // none.
                    var action = UnitAction(owner.id);
                    unit.SetAction(driver!, action);
                    if (ObjViewExt.IsPlayerView(view))
                        StageCtrl.V?.SetAction(driver!, action);
                }
            }
        }
        finally
        {
            ViewCombiner.Release(combiner);
        }
    }

    /// <summary>
    /// Builds the mesh of a view without an object behind it. A view that is gone or has no skinned
    /// renderer ends the work before the callback.
    /// </summary>
    private static void AssembleFreeView(ViewCombiner? combiner)
    {
        if (combiner == null)
            return;
        try
        {
            var view = combiner.view;
            if (view == null || view.IsNull())
                return;
            if (view.skin is not SkinnedMeshRenderer target || !target)
                return;
            var image = combiner.objImage;
            var meshes = SkinnedMeshCombiner.Instance;
            meshes.Begin(target);
            string? bodyName = null;
            string? hairMat = null;
            var hairInHead = false;
            foreach (var path in combiner.Dresses)
            {
                if (AssetsMgr.A?.Load(typeof(SceneObject), path, true) is not SceneObject part || !part
                    || PartSkin(part) is not { } partSkin || partSkin.SharedMesh is not { } mesh)
                    continue;
                // Each part gets its own copy, because the textures set below differ from part to
                // part.
                var material = target.SharedMaterial ? new Material(target.SharedMaterial!) : new Material((Shader?)null);
                Texture? skinTex = null;
                if (material.HasProperty(ShaderIDs.SkinTex))
                    skinTex = material.GetTexture(ShaderIDs.SkinTex);
                else
                    LogMgr.W("{0} doesn't have a texture property '_SkinTex'", target);
                var kind = PartOf(path);
                if (kind == "body")
                    bodyName = path[(path.LastIndexOf('/') + 1)..];
                // A skin texture already on the copied material is kept. Otherwise the part's
                // texture is looked up, for example "Skin/21/body", and fills the main texture if
                // that is free, else the skin texture.
                if (!skinTex)
                {
                    var texPath = kind == "head" ? "Face/" + image.face + "/" + image.face : "Skin/" + image.skin + "/" + kind;
                    if (AssetsMgr.A?.Load(typeof(Texture2D), texPath, false) is Texture2D found && found)
                    {
                        if (!material.MainTexture)
                            material.MainTexture = found;
                        else
                            material.SetTexture(ShaderIDs.SkinTex, found);
                    }
                }
                if (kind == "hair")
                {
                    hairMat = material.Name;
                }
                else if (kind == "head" && hairMat == null && material.Name.EndsWith("_H", StringComparison.Ordinal))
                {
                    hairMat = material.Name;
                    hairInHead = true;
                }
                meshes.AddMesh(mesh, material, Bones(partSkin));
            }
            meshes.Finish(null, null, null);
            view.SetDress(combiner.objImage.dress);
            if (view.skin is { } skin && skin)
            {
                InitSkinOverUI(skin, AssetCacher.HumanUIMats.Get(MaterialSet.Blend.Norm, MaterialSet.Variant.Toon), 1);
                // Follows InitSkinOverUI, which copies the role material's properties and would
                // overwrite the hair settings.
                TintHair(skin, hairMat, hairInHead, image);
                if (view is EntityView entity && bodyName != null && entity.SceneObject.GetComponent<SwayBoneCtrl>() is { } sway && sway)
                    sway.BodyList.SetEnable(bodyName);
                if (view is IUnitView unit)
                {
                    unit.root = skin.SceneObject;
                    var driver = skin.SceneObject.GetComponent<ObjAnim>();
                    if (driver)
                        unit.SetAction(driver!, null);
                }
            }
            combiner.onViewLoaded?.Invoke(view);
        }
        finally
        {
            ViewCombiner.Release(combiner);
        }
    }

    private static readonly List<Rect> s_Uvs = new();
    private static readonly List<Rect> s_Uv2s = new();

    /// <summary>
    /// Turns a renderer the engine regards as missing into a real null, because the callers' "is
    /// not { }" patterns test only the reference.
    /// </summary>
    private static SkinnedMeshRenderer? PartSkin(SceneObject part)
    {
        var found = part.GetComponentInChildren<SkinnedMeshRenderer>();
        return found ? found : null;
    }

    private static Transform[] Bones(SkinnedMeshRenderer part)
    {
        var bones = new List<Transform>();
        foreach (var bone in part.Bones)
        {
            if (bone)
                bones.Add(bone!);
        }
        return [.. bones];
    }

    // The hair of a free-standing view: drawn inside the head texture and tinted, or its own material with the
    // hair-colour texture.
    private static void TintHair(Renderer skin, string? hairMat, bool hairInHead, L_OBJImage image)
    {
        // Tinting needs both a material recognised as hair and a hair name in the image; otherwise
        // the keyword is switched off on each material.
        var withHair = hairMat != null && !string.IsNullOrEmpty(image.hair);
        foreach (var material in skin.Materials)
        {
            if (material == null)
                continue;
            // Compares by prefix, so a material with something appended to the name still matches.
            if (!withHair || !material.Name.StartsWith(hairMat!, StringComparison.Ordinal))
            {
                MatTools.SetKeyword(material, "ADD_HAIR_COLOR", false);
                continue;
            }
            if (hairInHead)
            {
                MatTools.SetKeyword(material, "ADD_HAIR_COLOR", true);
                material.SetColor(ShaderIDs.HairColor, image.haircolor);
                // The same corner and midpoint form as on the stage, here for a whole texture: (0,
                // 0, 1, 1) gives (0, 0, 0.5, 0.5).
                material.SetVector(ShaderIDs.HairUV, new Vector4(0, 0, 0.5f, 0.5f));
            }
            else
            {
                material.MainTexture = AssetsMgr.A?.Load(typeof(Texture2D), "HairColor/" + image.hair + "/" + image.hair, true) as Texture2D;
                MatTools.SetKeyword(material, "ADD_HAIR_COLOR", false);
            }
        }
    }

    private static string PartOf(string path)
    {
        // The first folder names the kind: "Head/f1/f1" gives "head". A path without a slash is
        // used whole.
        var slash = path.IndexOf('/');
        return (slash < 0 ? path : path[..slash]).ToLowerInvariant();
    }

    // The unit's current action as the scripts keep it, or null.
    private static NWObjAction? UnitAction(int id)
    {
        var L = DataUtil.LuaLoadConfig("get_obj", id, 0);
        if (L == IntPtr.Zero)
            return null;
        var top = lua_gettop(L) - 1;
        NWObjAction? action = null;
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            LuaExt.GetField(L, -1, "get_action");
            if (lua_type(L, -1) == LUA_TFUNCTION)
            {
                var handler = CallAPI.BeginPCall(L);
                LuaExt.PushValue(L, handler - 1);
                // The result is read only after a successful call that returned a table; in other
                // cases the action stays null.
                if (CallAPI.ExecPCall(L, 1, 1, handler) && lua_type(L, -1) == LUA_TTABLE)
                {
                    action = new NWObjAction();
                    action.InitFromLua(L, -1);
                }
            }
        }
        lua_settop(L, top);
        return action;
    }

    /// <summary>Gives every material of the renderer the shader and settings of <paramref name="roleMat"/>, keeping its textures.</summary>
    public static void InitSkinOverUI(Renderer skin, Material? roleMat, float matAlpha)
    {
        skin.Enabled = true;
        skin.LightProbeUsage = LightProbeUsage.Off;
        // Without a role material only the renderer settings above change.
        if (!roleMat)
            return;
        foreach (var material in skin.Materials)
        {
            if (material == null)
                continue;
            // Both textures are read before the copy below, which would replace them with those of
            // the role material.
            var main = material.GetTexture(ShaderIDs.MainTex);
            var skinTex = material.GetTexture(ShaderIDs.SkinTex);
            material.Shader = roleMat!.Shader;
            material.CopyPropertiesFromMaterial(roleMat);
            material.SetTexture(ShaderIDs.MainTex, main);
            material.SetTexture(ShaderIDs.SkinTex, skinTex);
            var color = material.GetColor(ShaderIDs.Color);
            color.A = matAlpha;
            material.SetColor(ShaderIDs.Color, color);
            // Blending is on only when there is a skin texture and it is a different object from
            // the main texture.
            MatTools.SetKeyword(material, "BLEND_SKIN_TEX", skinTex && !ReferenceEquals(skinTex, main));
        }
    }
}
