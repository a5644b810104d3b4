/*
 * Assembles a skinned body from parts picked by a bit mask and takes it apart at death. Combined
 * serves the whole body with mask -1, and for a waist cut the upper half here and the
 * complementary lower half on a duplicate. ShowBroken instead hides joints and throws separate
 * piece meshes. m_Bones, m_Rdrs and m_LowerPart record what a death changed: InitAction uses them
 * to decide whether the body must be made whole, and OnRecycle clears them.
 */
using System.Globalization;
using FX;
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>
/// The death of a body that can come apart: up to five parts fly off as loose pieces, or a waist cut splits the
/// body into an upper half that stays and a lower half that falls as a second ragdoll. The body is one skinned mesh
/// combined from parts at run time; each combination is built once per battle scene.
/// </summary>
public class BodyBroken : SpecialDeath, IInitRender, ISkinProperty
{
    /// <summary>
    /// Splits m_BrokenJoints: indices 0 to 4 belong to the parts that can fly off, those from 5 on
    /// to the affixes.
    /// </summary>
    public const int BROKEN_NUM = 5;

    /// <summary>A body part of the combined skin: its mesh and the names of its bones.</summary>
    [Serializable]
    public struct BodyPart
    {
        public Mesh? mesh;
        public string[] bones;

        public BodyPart(SkinnedMeshRenderer smr)
        {
            mesh = smr.SharedMesh;
            // A missing bone is kept as an empty name, because the mesh refers to its bones by
            // index and a skipped entry would shift those after it.
            var list = new List<string>();
            foreach (var bone in smr.Bones)
                list.Add(bone ? bone!.SceneObject.Name : "");
            bones = [.. list];
        }
    }

    public string m_UniqueName = "";
    public AnimatorController? m_Controller;
    public Material[] m_Mats = [];
    public List<SceneObject?> m_BrokenJoints = new();
    public MeshFilter?[] m_Skins = [];
    public MeshFilter?[] m_Affixes = [];
    public List<BodyPart> m_Parts = new();
    /// <summary>
    /// Bit i puts m_Parts[i] into the upper half; the complement of the mask selects the lower
    /// half.
    /// </summary>
    public int m_UpperMask;
    /// <summary>
    /// Bones that still belong to this body after a cut. An empty set means no restriction, see
    /// HasBone.
    /// </summary>
    protected readonly HashSet<Transform> m_Bones = new();
    /// <summary>
    /// Renderers that a death added to the body, the freed pieces and the lower half; GetSkins
    /// reports them with the combined skin.
    /// </summary>
    protected readonly List<Renderer> m_Rdrs = new();
    protected SkinnedMeshRenderer? m_CombinedSkin;
    protected SceneObject? m_LowerPart;

    public string uniqueName => m_UniqueName;

    public AnimatorController? controller => m_Controller;

    public Material[] mats => m_Mats;

    public SceneObject? lowerPart => m_LowerPart ? m_LowerPart : null;

    public IReadOnlyCollection<Transform> bones => m_Bones;

    public void AddPart(SkinnedMeshRenderer smr) => m_Parts.Add(new BodyPart(smr));

    public void AddBrokenJoints(Transform joint) => m_BrokenJoints.Add(joint.SceneObject);

    public void PushSkins(MeshFilter[] skins) => m_Skins = skins;

    public void PushAffixes(MeshFilter[] affixes) => m_Affixes = affixes;

    protected override void Awake()
    {
        base.Awake();
        m_CombinedSkin = SceneObject.GetComponent<SkinnedMeshRenderer>();
    }

    /// <summary>
    /// Brings pieces and joints to their resting state. InitAction calls it again for a unit that
    /// lives again, so it must stay repeatable.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        foreach (var piece in m_Skins)
            ResetPiece(piece);
        foreach (var piece in m_Affixes)
            ResetPiece(piece);
        foreach (var joint in m_BrokenJoints)
        {
            if (joint)
                joint!.Transform.LocalScale = Vector3.One;
        }
    }

    private static void ResetPiece(MeshFilter? piece)
    {
        if (!piece)
            return;
        // Pieces rest at their parent's origin and stay inactive until FreePiece releases them.
        piece!.Transform.LocalPosition = Vector3.Zero;
        piece.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        piece.SceneObject.SetActive(false);
    }

    public override bool HasBone(Transform bone) => base.HasBone(bone) && (m_Bones.Count == 0 || m_Bones.Contains(bone));

    /// <summary>The name under which a combination of parts is cached.</summary>
    public static string CombinedName(string uniqueName, int mask) =>
        mask == -1 ? uniqueName : uniqueName + mask.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives this body's renderer the mesh for a mask, from the scene's cache or newly built.
    /// Returns null when the object has no skinned renderer; null materials fall back to m_Mats.
    /// </summary>
    public SkinnedMeshRenderer? Combined(Material[]? materials, int mask)
    {
        var skin = m_CombinedSkin;
        if (!skin)
            return null;
        // The mask is part of the key: "hero" with mask 3 is cached as "hero3", with -1 as "hero".
        // Materials are not part of it, as they are passed to Finish on both paths.
        var name = CombinedName(m_UniqueName, mask);
        skin!.Enabled = true;
        var assets = StageView.Assets;
        var cached = assets?.GetCombined(name);
        var combiner = SkinnedMeshCombiner.Instance;
        if (!cached)
        {
            skin.SharedMesh = null;
            combiner.Begin(skin);
            for (var i = 0; i < m_Parts.Count; i++)
            {
                var part = m_Parts[i];
                // Mask 5, binary 101, takes parts 0 and 2, while -1 has each bit set and takes
                // all. Beyond 32 parts the bits repeat, so part 32 goes with part 0.
                if ((mask & (1 << (i % 32))) == 0 || !part.mesh)
                    continue;
                combiner.AddMesh(part.mesh!, null, (string[]?)null);
                combiner.AddBones(part.bones);
            }
            combiner.Finish(null, materials ?? m_Mats, name);
            assets?.CacheCombined(name, skin.SharedMesh);
        }
        else
        {
            skin.SharedMesh = cached;
            // A cached mesh brings no bones of this skeleton, so they are collected anew. Order
            // and filter must match the building branch, or the mesh's bone indices would point to
            // wrong bones.
            combiner.Begin(skin);
            for (var i = 0; i < m_Parts.Count; i++)
            {
                var part = m_Parts[i];
                if ((mask & (1 << (i % 32))) != 0 && part.mesh)
                    combiner.AddBones(part.bones);
            }
            combiner.Finish(null, materials ?? m_Mats, name);
        }
        // Only a partial body restricts its bones; mask -1 leaves the set as it is, so InitAction
        // clears it beforehand.
        if (mask != -1)
        {
            m_Bones.Clear();
            foreach (var bone in skin.Bones)
            {
                if (bone)
                    m_Bones.Add(bone!);
            }
        }
        return skin;
    }

    public void InitRender()
    {
        var skin = Combined(m_Mats, -1);
        if (SceneObject.GetComponent<Animator>() is { } animator && animator)
            animator.Controller = m_Controller;
        // Loose pieces take over the skin's material and colour so that they match the body they
        // come from.
        var mat = skin ? skin!.SharedMaterial : null;
        var color = mat ? mat!.GetColor(ShaderIDs.Color) : Color.White;
        foreach (var piece in m_Skins)
            InitMeshRender(piece, mat, color);
        foreach (var piece in m_Affixes)
            InitMeshRender(piece, mat, color);
    }

    private static void InitMeshRender(MeshFilter? piece, Material? mat, Color color)
    {
        if (!piece || piece!.SceneObject.GetComponent<MeshRenderer>() is not { } rdr || !rdr)
            return;
        var block = MaterialPropertyTool.Begin(rdr);
        // The piece's own texture is read from its old material, so this has to happen before
        // SharedMaterial is replaced below.
        MatTools.TryCopyTexture(block, ShaderIDs.MainTex, rdr.SharedMaterial);
        block.SetColor(ShaderIDs.Color, color);
        MaterialPropertyTool.Finish();
        rdr.SharedMaterial = mat;
    }

    public void GetSkins(List<Component> list)
    {
        if (m_CombinedSkin)
            list.Add(m_CombinedSkin!);
        foreach (var rdr in m_Rdrs)
        {
            if (rdr)
                list.Add(rdr);
        }
    }

    public void HideAffixes()
    {
        for (var i = BROKEN_NUM; i < m_BrokenJoints.Count; i++)
        {
            if (m_BrokenJoints[i] is { } joint && joint)
                HideBone(joint.Transform);
        }
    }

    /// <summary>
    /// Hides the worn affixes and throws their loose copies in random directions. Without a source
    /// they are only hidden.
    /// </summary>
    public void DropAffixes(DisplayValue display, bool addBone)
    {
        HideAffixes();
        if (display.source == null)
            return;
        foreach (var piece in m_Affixes)
        {
            if (!piece)
                continue;
            // After a waist cut HasBone accepts only listed bones, so the dropped pieces must be
            // listed too. Adding them to an empty set would make HasBone refuse the body's other
            // bones.
            if (addBone)
                m_Bones.Add(piece!.Transform);
            FreePiece(piece!, OstraEngine.Random.OnUnitSphere);
        }
    }

    private void FreePiece(MeshFilter piece, Vector3 impulse)
    {
        piece.SceneObject.SetActive(true);
        if (piece.SceneObject.GetComponent<MeshRenderer>() is { } rdr && rdr)
            m_Rdrs.Add(rdr);
        if (piece.SceneObject.GetComponent<Collider>() is { } col && col)
            col.Enabled = true;
        if (piece.SceneObject.GetComponent<Rigidbody>() is { } body && body)
        {
            // A kinematic body ignores forces, so this has to be switched off before the impulse.
            body.IsKinematic = false;
            body.AddForce(impulse, ForceMode.Impulse);
        }
    }

    /// <summary>A body that came apart at a death is made whole again for a unit that lives again.</summary>
    public override void InitAction(IEntity entity)
    {
        base.InitAction(entity);
        // None of the three records is set, so no death has taken this body apart and the rebuild
        // is skipped.
        if (!m_LowerPart && m_Bones.Count == 0 && m_Rdrs.Count == 0)
            return;
        ReturnLowerPart();
        m_Bones.Clear();
        m_Rdrs.Clear();
        Start();
        Combined(m_Mats, -1);
    }

    private void ReturnLowerPart()
    {
        if (m_LowerPart)
            GoTools.DestroyPooledScenely(m_LowerPart, 0f);
        m_LowerPart = null;
    }

    /// <summary>
    /// The display value is a bit mask of the parts to break: 5 hides joints 0 and 2 and frees
    /// skins 0 and 2. A value below 1 breaks none and only the affixes drop.
    /// </summary>
    public override void ShowBroken(IEntity entity, DisplayValue display)
    {
        if (display.value >= 1)
        {
            display.overrideFx = true;
            var source = display.source;
            string? partFx = null;
            Vector3 first = Vector3.Zero, other = Vector3.Zero;
            if (source != null)
            {
                var bodyMat = entity.Data.bodyMat;
                partFx = GetHurtFx("BodyBrokenPart", bodyMat);
                if (GetHurtFx("BodyBroken", bodyMat) is { Length: > 0 } deadFx)
                    FxTool.PlayFx(source, entity, deadFx, null);
                // Pieces fly away from the source. With d = (3, 0, 0) and force 2, piece 0 gets a
                // lifted, normalized impulse of about (1.9, 0.63, 0), while the others get d * f =
                // (6, 0, 0), which grows with the distance.
                var d = StageView.Local2World(entity.coord) - StageView.Local2World(source.coord);
                var f = display.hurt?.force ?? 1f;
                first = (d + Vector3.Up).Normalized * f;
                other = d * f;
            }
            for (var i = 0; i < m_Skins.Length; i++)
            {
                var piece = m_Skins[i];
                if (!piece || (display.value & (1 << (i % 32))) == 0)
                    continue;
                if (i < m_BrokenJoints.Count && m_BrokenJoints[i] is { } joint && joint)
                    HideBone(joint.Transform);
                // Without a source there is no direction to throw in: the joint is hidden, but no
                // loose piece appears.
                if (source == null)
                    continue;
                FreePiece(piece!, i == 0 ? first : other);
                if (!string.IsNullOrEmpty(partFx) && piece!.Transform.ChildCount > 0)
                {
                    // The effect is attached to the piece's first child, so a piece without
                    // children plays none.
                    var anchor = new FxAnchor { anchor = piece.Transform.GetChild(0), offset = Vector3.Zero, forward = false };
                    FxTool.PlayFx(entity, entity, partFx, anchor, null);
                }
            }
        }
        DropAffixes(display, false);
    }

    public override void ShowDeath(IEntity entity, DisplayValue display)
    {
        // Three cases: other types only drop the affixes, type 2 without a waist cut is left to
        // the base class, and the waist cut is handled below.
        if (display.type != 2)
        {
            DropAffixes(display, false);
            return;
        }
        display.overrideFx = true;
        if (display.value != (int)DeadType.WaistCut)
        {
            base.ShowDeath(entity, display);
            DropAffixes(display, false);
            return;
        }
        var skin = m_CombinedSkin;
        if (!skin)
            return;
        var block = MaterialPropertyTool.Begin(skin);
        // The main texture may sit in the renderer's property block and not in the material, so it
        // is fetched here and handed to the lower half.
        var mainTex = block.GetTexture(ShaderIDs.MainTex);
        MaterialPropertyTool.Finish();
        var materials = skin!.SharedMaterials;
        var upperMats = Array.ConvertAll(materials, m => m!);
        Combined(upperMats, m_UpperMask);
        m_Force = Vector3.Up * display.force;
        // The affixes drop after this call, so the body has not yet thrown its pieces when it is
        // duplicated.
        CutLowerHalf(entity, display, upperMats, mainTex);
        if (display.source is { } source && GetHurtFx(nameof(DeadType.WaistCut), entity.Data.bodyMat) is { Length: > 0 } fx)
            FxTool.PlayFx(source, entity, fx, null);
        DropAffixes(display, true);
    }

    private void CutLowerHalf(IEntity entity, DisplayValue display, Material[] materials, Texture? mainTex)
    {
        // A body cut once more before it was made whole keeps one lower half, not two.
        ReturnLowerPart();
        var parent = Transform.Parent;
        var lower = ObjectPoolManager.DupChildScenely(parent ? parent!.SceneObject : null, SceneObject, -1);
        if (!lower)
            return;
        // Moves the copy up beside this body's parent, so that it no longer moves along with that
        // parent.
        GoTools.Attach(lower!, parent ? parent!.Parent : null, true);
        // Recorded before the checks that follow, so ReturnLowerPart can give the copy back even
        // when one of them ends the method.
        m_LowerPart = lower;
        var lowerBody = lower!.GetComponent<BodyBroken>();
        if (!lowerBody)
            return;
        // The complement shares no part with the upper half: with an upper mask of 3, parts 0 and
        // 1 stay above and those from 2 to 31 go below.
        var lowerSkin = lowerBody!.Combined(materials, ~lowerBody.m_UpperMask);
        if (lowerSkin)
        {
            var block = MaterialPropertyTool.Begin(lowerSkin);
            if (mainTex)
                block.SetTexture(ShaderIDs.MainTex, mainTex);
            MaterialPropertyTool.Finish();
            Creator.InitObjSkin(lowerSkin, m_CombinedSkin ? m_CombinedSkin!.SharedMaterial : null, 1f);
            // Listed with this body and not with the copy, so GetSkins of the dead unit covers
            // both halves.
            m_Rdrs.Add(lowerSkin!);
        }
        // A valid display lets the lower half fall as a ragdoll; otherwise it takes a dead pose
        // and is set 0.1 in front of this body.
        if (display.valid)
        {
            lowerBody.ShowRagdoll(entity, display.source, display.force);
        }
        else
        {
            ObjCtrl.ShowDeadPose(entity, lower.GetComponent<Animator>(), 1);
            lower.Transform.Position = Transform.Position + Transform.Forward * 0.1f;
        }
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        m_Bones.Clear();
        m_Rdrs.Clear();
        // The lower half hangs outside this body's hierarchy, so recycling the body would not take
        // it along.
        ReturnLowerPart();
    }
}
