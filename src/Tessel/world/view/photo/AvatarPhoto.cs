/*
 * Produces a portrait sprite for a character's look and caches it in an atlas. Photograph starts a
 * routine that waits its turn, searches the cache and otherwise stages head and hair under the
 * gender's root, raises m_PhotoFlag and waits until the camera's render callback has filled
 * m_TempTex. UpdateAtlas then copies the capture into a cell and makes the sprite. m_TakingPhoto
 * has two roles: it keeps other requests off the stage, and LoadModelAndTexture clears it to
 * report a failure.
 */
using System.Collections;
using OstraEngine;
using Tessel.Asset;

namespace World.View;

/// <summary>
/// Takes portraits of player characters for the UI: stages the head and hair models before the photo camera,
/// captures one frame, shrinks it into a cell of a shared atlas and gives an image a sprite of that cell. Each look
/// is photographed once; when the atlas is full the least recently requested portrait gives up its cell.
/// </summary>
public class AvatarPhoto : MonoSingleton<AvatarPhoto>
{
    /// <summary>One cached portrait.</summary>
    public sealed class Avatar
    {
        public string headModel = "";
        public string hairModel = "";
        public string face = "";
        public string hair = "";
        public Color haircolor;
        public Texture2D? texture;
        public Sprite? sprite;
        /// <summary>
        /// Real time of the latest request for this portrait; the smallest value in the list marks
        /// the one to evict.
        /// </summary>
        public float lastLoad;

        // The hair colour is not part of the look: two looks that differ only in it share a portrait.
        public bool IsEquals(string head, string hairModelPath, L_OBJImage look) =>
            string.Equals(headModel, head, StringComparison.Ordinal) &&
            string.Equals(hairModel, hairModelPath, StringComparison.Ordinal) &&
            string.Equals(face, look.face ?? "", StringComparison.Ordinal) &&
            string.Equals(hair, look.hair ?? "", StringComparison.Ordinal);
    }

    public Camera? m_PhotoCam;
    public SceneObject?[] m_Roots = [];
    public int m_TextureSize = 1024;
    public int m_AvatarSize = 128;
    public int m_Padding = 1;
    public int m_PixelPerUnit = 100;
    /// <summary>
    /// An entry's position in this list is also its cell number in the atlas, so entries must not
    /// be removed or reordered.
    /// </summary>
    protected readonly List<Avatar> m_Avatars = new();
    protected readonly LoadedBundle m_Loaded = new();
    protected bool m_TakingPhoto;
    /// <summary>
    /// Raised by the routine to ask for one capture and lowered by OnCameraRendered once m_TempTex
    /// is ready.
    /// </summary>
    protected bool m_PhotoFlag;
    protected Texture2D? m_TempTex;
    protected Texture2D? m_Texture;

    public Texture2D? atlas => m_Texture;

    public IReadOnlyList<Avatar> avatars => m_Avatars;

    private int CellSize => m_AvatarSize + m_Padding;

    /// <summary>
    /// Only whole cells count: with the defaults 1024 / 129 = 7, so the atlas holds 49 portraits
    /// and 121 pixels along two edges stay unused.
    /// </summary>
    private int CellsPerRow => m_TextureSize / CellSize;

    public int Capacity => CellsPerRow * CellsPerRow;

    protected override void Awaking()
    {
        m_Texture = new Texture2D(m_TextureSize, m_TextureSize)
        {
            Name = "HumanAvatars",
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        m_Texture.SetPixels32(new Color32[m_TextureSize * m_TextureSize]);
        m_Texture.Apply();
        if (m_PhotoCam)
        {
            // A scene cannot describe a render texture, so a photo camera without one gets its own here: twice the
            // portrait's side, so that shrinking the capture smooths its edges.
            m_PhotoCam!.TargetTexture ??= new RenderTexture(m_AvatarSize * 2, m_AvatarSize * 2) { Name = "AvatarPhoto" };
            m_PhotoCam.Rendered += OnCameraRendered;
        }
    }

    protected override void Destroying()
    {
        if (m_PhotoCam)
            m_PhotoCam!.Rendered -= OnCameraRendered;
    }

    /// <summary>
    /// Returns before the portrait need be ready; the image gets its sprite when the routine ends,
    /// and keeps what it shows if the request fails.
    /// </summary>
    public static void Photograph(int gender, string headModel, string hairModel, L_OBJImage look, Image? image)
    {
        if (Instance is { } photographer)
            photographer.StartRoutine(photographer.ItorPhotograph(gender, headModel, hairModel, look, image));
    }

    private void OnCameraRendered(Camera cam)
    {
        // The camera raises this event for its renders in general, so without a pending request
        // nothing is captured.
        if (!m_PhotoFlag || cam.TargetTexture is not { } target)
            return;
        var capture = new Texture2D(target.Width, target.Height);
        capture.ReadPixels(target);
        capture.ResizeBilinear(m_AvatarSize, m_AvatarSize);
        capture.Apply();
        // The capture is stored before the flag falls, because the waiting routine reads m_TempTex
        // as soon as it sees the flag down.
        m_TempTex = capture;
        m_PhotoFlag = false;
    }

    protected IEnumerator ItorPhotograph(int gender, string headModel, string hairModel, L_OBJImage look, Image? image)
    {
        // Waiting comes before the cache search, so a look that another request is just
        // photographing is found afterwards instead of being taken twice.
        while (m_TakingPhoto)
            yield return null;
        var avatar = Find(headModel, hairModel, look);
        if (avatar == null)
        {
            // Gender counts from 1, so 1 uses m_Roots[0]. A gender out of range or an empty slot
            // ends the request before the stage is claimed, leaving nothing to release.
            var root = gender >= 1 && gender <= m_Roots.Length ? m_Roots[gender - 1] : null;
            if (!root)
                yield break;
            m_TakingPhoto = true;
            yield return LoadModelAndTexture(root!, headModel, string.Format(System.Globalization.CultureInfo.InvariantCulture, "face/{0}/{0}", look.face));
            // A flag that is down here means the load failed; the head may already be staged, so
            // the root is emptied before giving up.
            if (!m_TakingPhoto)
            {
                ClearRoot(root!);
                yield break;
            }
            yield return LoadModelAndTexture(root!, hairModel, string.Format(System.Globalization.CultureInfo.InvariantCulture, "haircolor/{0}/{0}", look.hair));
            if (!m_TakingPhoto)
            {
                ClearRoot(root!);
                yield break;
            }
            // Raised only after both models are staged, since the next render is the one captured.
            m_PhotoFlag = true;
            while (m_PhotoFlag)
                yield return null;
            ClearRoot(root!);
            avatar = new Avatar
            {
                headModel = headModel,
                hairModel = hairModel,
                face = look.face ?? "",
                hair = look.hair ?? "",
                haircolor = look.haircolor,
                texture = m_TempTex,
            };
            // The new entry's lastLoad is still 0 here. No yield lies between this call and the
            // line that sets it, so no other request can evict the entry first.
            UpdateAtlas(avatar);
            m_TakingPhoto = false;
        }
        avatar.lastLoad = Time.RealtimeSinceStartup;
        if (image)
            image!.OverrideSprite = avatar.sprite;
    }

    private Avatar? Find(string headModel, string hairModel, L_OBJImage look)
    {
        foreach (var avatar in m_Avatars)
        {
            if (avatar.IsEquals(headModel, hairModel, look))
                return avatar;
        }
        return null;
    }

    // A failed request clears what it staged at once, so that the next capture shows only its own models.
    private static void ClearRoot(SceneObject root)
    {
        var trans = root.Transform;
        // Runs from the last child to the first, so removing one does not shift those still to be
        // visited.
        for (var i = trans.ChildCount - 1; i >= 0; i--)
            Destroy(trans.GetChild(i).SceneObject);
    }

    /// <summary>
    /// A missing loader or model is a failure and clears m_TakingPhoto. A missing renderer,
    /// material or texture is not: the routine ends or skips that step and the portrait is still
    /// taken.
    /// </summary>
    protected IEnumerator LoadModelAndTexture(SceneObject root, string modelPath, string texturePath)
    {
        var loader = AssetsMgr.A?.Loader;
        if (loader == null)
        {
            m_TakingPhoto = false;
            yield break;
        }
        // An asset already at hand is used without waiting. Otherwise it arrives through m_Loaded,
        // which both loads share, so its content is taken out right after the wait.
        if (!loader.TryLoad(typeof(SceneObject), modelPath, out var modelAsset))
        {
            yield return loader.LoadingAsset(typeof(SceneObject), modelPath, m_Loaded, LoadMethod.Cache);
            modelAsset = m_Loaded.asset as EngineObject;
        }
        if (modelAsset is not SceneObject model || !model)
        {
            m_TakingPhoto = false;
            yield break;
        }
        var staged = GoTools.AddChild(root, model, false);
        var rdr = staged ? staged!.GetComponentInChildren<Renderer>(true) : null;
        if (!rdr)
            yield break;
        rdr!.SceneObject.Layer = SceneObject.Layer;
        if (!loader.TryLoad(typeof(Texture2D), texturePath, out var texAsset))
        {
            yield return loader.LoadingAsset(typeof(Texture2D), texturePath, m_Loaded, LoadMethod.Cache);
            texAsset = m_Loaded.asset as EngineObject;
        }
        // Checked again because the staged model may have been destroyed while the texture was
        // loading.
        if (!rdr)
            yield break;
        // Without the set's raw material the renderer keeps the material it has.
        if (AssetCacher.HumanUIMats.Get(MaterialSet.Blend.Norm, MaterialSet.Variant.Toon) is { } mat && mat)
            rdr.SharedMaterial = mat;
        if (texAsset is Texture2D tex && tex)
        {
            // The texture goes into the renderer's property block, so the shared material is not
            // changed for its other users.
            var block = MaterialPropertyTool.Begin(rdr);
            block.SetTexture(ShaderIDs.MainTex, tex);
            MaterialPropertyTool.Finish();
        }
    }

    public void UpdateAtlas(Avatar avatar)
    {
        int index;
        if (m_Avatars.Count >= Capacity)
        {
            // Looks for the smallest lastLoad; on a tie the lowest index wins. The newcomer takes
            // over that list slot and thereby its cell.
            index = 0;
            var oldest = float.MaxValue;
            for (var i = 0; i < m_Avatars.Count; i++)
            {
                if (m_Avatars[i].lastLoad < oldest)
                {
                    oldest = m_Avatars[i].lastLoad;
                    index = i;
                }
            }
            var evicted = m_Avatars[index];
            if (evicted.texture)
                Destroy(evicted.texture);
            if (evicted.sprite)
                Destroy(evicted.sprite);
            m_Avatars[index] = avatar;
        }
        else
        {
            index = m_Avatars.Count;
            m_Avatars.Add(avatar);
        }
        var cell = CellSize;
        // Cells fill one column after another: with 7 per row and cells of 129, index 9 lands at x
        // = 129 * 1 and y = 129 * 2 = 258.
        var x = cell * (index / CellsPerRow);
        var y = cell * (index % CellsPerRow);
        var tex = avatar.texture;
        if (!tex || m_Texture == null)
            return;
        for (var py = 0; py < tex!.Height; py++)
        {
            for (var px = 0; px < tex.Width; px++)
                m_Texture.SetPixel(x + px, y + py, tex.GetPixel(px, py));
        }
        m_Texture.Apply();
        // The rectangle covers the capture without the padding, which keeps bilinear filtering
        // from mixing in the neighbouring portrait.
        avatar.sprite = Sprite.Create(m_Texture, new Rect(x, y, tex.Width, tex.Height), Vector2.Zero, m_PixelPerUnit);
    }
}
