using OstraEngine;

namespace Tessel.UGUI;

/// <summary>An image that shows a whole texture, or the part of it that its UV rectangle picks.</summary>
// TODO: the cached asynchronous loads of the widget library; only what the minimap shows is here.
public class UITexture : MaskableGraphic
{
    private Texture? m_Texture;
    private Rect m_UVRect = new(0f, 0f, 1f, 1f);
    private string? m_Path;

    public Texture? texture
    {
        get => m_Texture;
        set
        {
            if (ReferenceEquals(m_Texture, value))
                return;
            m_Texture = value;
            SetMaterialDirty();
        }
    }

    public Rect uvRect
    {
        get => m_UVRect;
        set
        {
            if (m_UVRect == value)
                return;
            m_UVRect = value;
            SetVerticesDirty();
        }
    }

    public string? path => m_Path;

    public override Texture MainTexture => m_Texture is { IsDestroyed: false } t ? t : base.MainTexture;

    /// <summary>Loads the texture of that asset path into the image; the latest request wins.</summary>
    public void SetTexture(string? texturePath)
    {
        m_Path = texturePath;
        if (string.IsNullOrEmpty(texturePath) || AssetsMgr.A is not { } assets)
            return;
        assets.LoadAsync(typeof(Texture), texturePath, Asset.LoadMethod.Default, (p, asset, _) =>
        {
            if (this && p == m_Path && asset is Texture t)
                texture = t;
        }, null);
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        mesh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        var uv = m_UVRect;
        mesh.AddVert(new Vector3(r.XMin, r.YMin, 0f), c, new Vector2(uv.XMin, uv.YMin));
        mesh.AddVert(new Vector3(r.XMin, r.YMax, 0f), c, new Vector2(uv.XMin, uv.YMax));
        mesh.AddVert(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(uv.XMax, uv.YMax));
        mesh.AddVert(new Vector3(r.XMax, r.YMin, 0f), c, new Vector2(uv.XMax, uv.YMin));
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(2, 3, 0);
    }
}
