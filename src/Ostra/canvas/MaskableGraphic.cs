/*
 * Limits pointer hits on a graphic to the rect masks above it, and draws a texture as a single
 * quad. Raycast climbs the parents and stops at the first mask that rejects the point or at an
 * enabled root canvas. RawImage's setters store a value and mark the material or the vertices
 * dirty; MainTexture and OnPopulateMesh read those fields.
 */
namespace OstraEngine;

/// <summary>A graphic that rect masks above it clip; the base of images, raw images and texts.</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Outside every enabled rect mask above it, the pointer passes through.</summary>
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        for (var node = Transform.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask && !mask.IsRaycastLocationValid(screenPoint, eventCamera))
                return false;
            // Tested after the mask, so a mask on the root canvas's own object still counts, while
            // those above it don't.
            if (node.GetComponent<Canvas>() is { Enabled: true } canvas && canvas.IsRootCanvas)
                break;
        }
        return true;
    }
}

/// <summary>Draws a texture, or a part of it given by a rectangle of texture coordinates.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? texture;
    private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value))
                return;
            texture = value;
            SetMaterialDirty();
        }
    }

    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value)
                return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// A null or destroyed texture falls back to white.
    /// </summary>
    public override Texture MainTexture => texture is { IsDestroyed: false } t ? t : CanvasShader.WhiteTexture;

    public void SetNativeSize()
    {
        if (texture is null)
            return;
        // With both anchors at one point their span is zero, so the size delta is the whole size:
        // a 256 by 128 texture with a UvRect 0.5 wide and 1 high gives 128 by 128.
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        mesh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        mesh.AddVert(new Vector3(r.XMin, r.YMin, 0f), c, new Vector2(uvRect.XMin, uvRect.YMin));
        mesh.AddVert(new Vector3(r.XMin, r.YMax, 0f), c, new Vector2(uvRect.XMin, uvRect.YMax));
        mesh.AddVert(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(uvRect.XMax, uvRect.YMax));
        mesh.AddVert(new Vector3(r.XMax, r.YMin, 0f), c, new Vector2(uvRect.XMax, uvRect.YMin));
        // The indices rely on the Clear above and on the corners' order, clockwise from the lower
        // left; both triangles share the diagonal 0 to 2.
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(2, 3, 0);
    }
}
