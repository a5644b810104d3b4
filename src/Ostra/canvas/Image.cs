/*
 * Turns a sprite and a fill setting into a mesh in the graphic's local space. Property setters
 * only mark the image dirty; the canvas update later calls OnPopulateMesh, which picks a builder
 * by image type. The simple, sliced, tiled and linear builders emit their pieces through AddQuad,
 * while the radial one adds its own triangle fan. Texture rectangles travel as a Vector4 whose X
 * and Y are the lower left corner and whose Z and W are the upper right. The layout properties are
 * worked out from the active sprite each time they are read.
 */
namespace OstraEngine;

/// <summary>
/// Draws a sprite, or plain colour without one: stretched (simple), with its border kept (sliced), repeated (tiled),
/// or partly, by a fill amount from the left or bottom edge or around a corner or the centre (filled). It draws its override sprite
/// when one is set, else its own; reading the override gives only what was set.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum ImageType
    {
        Simple,
        Sliced,
        Tiled,
        Filled,
    }

    public enum FillMethods
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    private Sprite? sprite;
    private Sprite? overrideSprite;
    private ImageType type;
    private FillMethods fillMethod = FillMethods.Radial360;
    private float fillAmount = 1f;
    private bool fillClockwise = true;
    private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value))
                return;
            sprite = value;
            // A new sprite can change the preferred size, the mesh and the texture, so layout,
            // vertices and material are all marked.
            SetAllDirty();
        }
    }

    /// <summary>Drawn in place of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite
    {
        get => overrideSprite;
        set
        {
            if (ReferenceEquals(overrideSprite, value))
                return;
            overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>The sprite drawn: the override when set, else the sprite.</summary>
    public Sprite? ActiveSprite => overrideSprite ? overrideSprite : sprite ? sprite : null;

    public ImageType Type
    {
        get => type;
        set => SetAndDirty(ref type, value);
    }

    public FillMethods FillMethod
    {
        get => fillMethod;
        set => SetAndDirty(ref fillMethod, value);
    }

    public float FillAmount
    {
        get => fillAmount;
        // Clamping comes before the comparison, so setting 1.5 on a full image changes nothing and
        // causes no rebuild.
        set => SetAndDirty(ref fillAmount, Mathf.Clamp01(value));
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => SetAndDirty(ref fillClockwise, value);
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => SetAndDirty(ref preserveAspect, value);
    }

    /// <summary>
    /// A missing or destroyed texture falls back to white, which leaves the vertex colour alone
    /// visible.
    /// </summary>
    public override Texture MainTexture => ActiveSprite?.Texture is { IsDestroyed: false } texture ? texture : CanvasShader.WhiteTexture;

    public bool HasBorder => ActiveSprite is { } s && s.Border.SqrMagnitude > 0f;

    /// <summary>
    /// Sprite pixels per canvas unit. A sprite at 200 on a canvas at 100 gives 2, so 64 pixels
    /// cover 32 units. Either side counts as 100 when it is absent.
    /// </summary>
    public float PixelsPerUnit => (ActiveSprite?.PixelsPerUnit ?? 100f) / (Canvas?.ReferencePixelsPerUnit ?? 100f);

    /// <summary>Sets the rectangle to the sprite's size in pixels.</summary>
    public virtual void SetNativeSize()
    {
        if (ActiveSprite is not { } s)
            return;
        var size = s.Rect.Size / PixelsPerUnit;
        // With both anchors at one point, SizeDelta is the size itself rather than an amount added
        // to the span between the anchors.
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = size;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        mesh.Clear();
        if (ActiveSprite is null)
        {
            // Without a sprite only the filled type keeps its shape, using the whole texture
            // range; the others become a plain rectangle.
            if (type == ImageType.Filled)
                FilledMesh(mesh, new Vector4(0f, 0f, 1f, 1f));
            else
                base.OnPopulateMesh(mesh);
            return;
        }
        switch (type)
        {
            // A sliced image whose sprite has no border falls through to the simple mesh, which
            // also honours PreserveAspect; the nine-part mesh does not.
            case ImageType.Sliced when HasBorder:
                SlicedMesh(mesh);
                break;
            case ImageType.Tiled:
                TiledMesh(mesh);
                break;
            case ImageType.Filled:
                FilledMesh(mesh, ActiveSprite.OuterUv);
                break;
            default:
                SimpleMesh(mesh);
                break;
        }
    }

    private Rect DrawingRect()
    {
        var r = GetPixelAdjustedRect();
        // The height checks also keep the two ratios below from dividing by zero.
        if (!preserveAspect || ActiveSprite is not { } s || s.Rect.Height <= 0f || r.Height <= 0f)
            return r;
        var spriteRatio = s.Rect.Width / s.Rect.Height;
        var rectRatio = r.Width / r.Height;
        // The sprite is relatively wider, so the width is kept. A 200 by 100 sprite in a 100 by
        // 100 rectangle becomes 50 high, and a pivot of 0.5 moves it up by 25, half the spare
        // height.
        if (spriteRatio > rectRatio)
        {
            var height = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + ((r.Height - height) * RectTransform.Pivot.Y), r.Width, height);
        }
        // Here the height is kept and the pivot shares out the spare width: a 50 by 100 sprite in
        // the same square becomes 50 wide.
        var width = r.Height * spriteRatio;
        return new Rect(r.X + ((r.Width - width) * RectTransform.Pivot.X), r.Y, width, r.Height);
    }

    private void SimpleMesh(VertexHelper mesh)
    {
        var r = DrawingRect();
        AddQuad(mesh, r.Min, r.Max, ActiveSprite!.OuterUv);
    }

    private void SlicedMesh(VertexHelper mesh)
    {
        var s = ActiveSprite!;
        var r = GetPixelAdjustedRect();
        // Border holds left, bottom, right and top in X, Y, Z and W. It is converted from sprite
        // pixels to canvas units before being fitted to the rectangle.
        var border = s.Border / PixelsPerUnit;
        border = ShrinkBorder(border, r.Size);
        var outer = s.OuterUv;
        var inner = s.InnerUv;
        // Four cut lines on each axis bound the nine cells. Positions and texture coordinates
        // share an index, so corners keep their size while the edges and middle stretch.
        Span<float> xs = [r.XMin, r.XMin + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y, r.YMax - border.W, r.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // Skips cells without area, such as the right column of a sprite with no right
                // border.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                    continue;
                AddQuad(mesh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]));
            }
        }
    }

    // Borders wider than the rectangle shrink in proportion, so the two sides meet in the middle.
    private static Vector4 ShrinkBorder(Vector4 border, Vector2 size)
    {
        // The sum is taken before either side changes, so both shrink by the same factor: borders
        // of 30 and 10 in a width of 20 become 15 and 5.
        var across = border.X + border.Z;
        if (across > size.X && across > 0f)
        {
            border.X *= size.X / across;
            border.Z *= size.X / across;
        }
        var up = border.Y + border.W;
        if (up > size.Y && up > 0f)
        {
            border.Y *= size.Y / up;
            border.W *= size.Y / up;
        }
        return border;
    }

    private void TiledMesh(VertexHelper mesh)
    {
        var s = ActiveSprite!;
        var r = GetPixelAdjustedRect();
        var uv = s.InnerUv;
        // Only the part inside the borders repeats. At one pixel per unit, a 64 pixel sprite with
        // borders of 8 on both sides gives tiles 48 wide.
        var tile = (s.Rect.Size - new Vector2(s.Border.X + s.Border.Z, s.Border.Y + s.Border.W)) / PixelsPerUnit;
        // With nothing between the borders the loops below would not advance, so the sprite is
        // stretched instead.
        if (tile.X <= 0f || tile.Y <= 0f)
        {
            SimpleMesh(mesh);
            return;
        }
        // Too many tiles would make a mesh beyond what one draw can index; cap the count and stretch instead.
        const int maxTiles = 16000;
        // Counted as long so that multiplying the two for a huge rectangle with tiny tiles does
        // not overflow an int.
        var columns = (long)MathF.Ceiling(r.Width / tile.X);
        var rows = (long)MathF.Ceiling(r.Height / tile.Y);
        if (columns * rows > maxTiles)
        {
            // Each side grows by the square root of the excess: 400 by 160 tiles make 64000, four
            // times the cap, so tiles double in size and 200 by 80 remain.
            var scale = MathF.Sqrt(columns * rows / (float)maxTiles);
            tile *= scale;
        }
        for (var y = r.YMin; y < r.YMax; y += tile.Y)
        {
            var top = MathF.Min(y + tile.Y, r.YMax);
            for (var x = r.XMin; x < r.XMax; x += tile.X)
            {
                var right = MathF.Min(x + tile.X, r.XMax);
                // The last tile in a row or column is cut, not squeezed. With tiles 40 wide in a
                // width of 100, the third runs from 80 to 100 and takes half of the texture's
                // width.
                var partUv = new Vector4(uv.X, uv.Y, uv.X + ((uv.Z - uv.X) * (right - x) / tile.X), uv.Y + ((uv.W - uv.Y) * (top - y) / tile.Y));
                AddQuad(mesh, new Vector2(x, y), new Vector2(right, top), partUv);
            }
        }
    }

    private void FilledMesh(VertexHelper mesh, Vector4 uv)
    {
        // An empty fill leaves the mesh without vertices.
        if (fillAmount <= 0f)
            return;
        var r = DrawingRect();
        switch (fillMethod)
        {
            case FillMethods.Horizontal:
            case FillMethods.Vertical:
                LinearFill(mesh, r, uv);
                break;
            default:
                RadialFill(mesh, r, uv);
                break;
        }
    }

    private void LinearFill(VertexHelper mesh, Rect r, Vector4 uv)
    {
        Vector2 min = r.Min, max = r.Max;
        if (fillMethod == FillMethods.Horizontal)
        {
            // Rectangle and texture are cut by the same fraction, so the sprite is uncovered
            // rather than squashed: 200 wide at 0.25 draws the left 50 with the left quarter of
            // the texture.
            max.X = min.X + (r.Width * fillAmount);
            uv.Z = uv.X + ((uv.Z - uv.X) * fillAmount);
        }
        else
        {
            max.Y = min.Y + (r.Height * fillAmount);
            uv.W = uv.Y + ((uv.W - uv.Y) * fillAmount);
        }
        AddQuad(mesh, min, max, uv);
    }

    // A fan of triangles from the centre (or a corner, or an edge's middle) sweeping the filled angle.
    private void RadialFill(VertexHelper mesh, Rect r, Vector4 uv)
    {
        var (centre, startAngle, sweep) = RadialShape(r);
        var filled = sweep * fillAmount;
        // Angles grow counter-clockwise, so a clockwise fill subtracts. Radial90 at half fill runs
        // clockwise from 90 down to 45 degrees.
        var direction = fillClockwise ? -1f : 1f;
        // No step exceeds 10 degrees: a filled angle of 22.5 gives 3 steps of 7.5. At least one
        // step keeps the division below valid.
        var steps = Math.Max(1, (int)MathF.Ceiling(filled / 10f));
        Color32 c = Color;
        // The fan's indices count from here, whatever the mesh already holds.
        var centreIndex = mesh.CurrentVertCount;
        mesh.AddVert(new Vector3(centre.X, centre.Y, 0f), c, UvAt(centre, r, uv));
        for (var i = 0; i <= steps; i++)
        {
            var angle = (startAngle + (direction * filled * i / steps)) * Mathf.Deg2Rad;
            var point = PointOnRect(r, centre, new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            mesh.AddVert(new Vector3(point.X, point.Y, 0f), c, UvAt(point, r, uv));
            // Rim point i sits at centreIndex + 1 + i, so this joins the centre, the previous
            // point and the current one. The first point has no predecessor.
            if (i > 0)
                mesh.AddTriangle(centreIndex, centreIndex + i, centreIndex + i + 1);
        }
    }

    // A quarter turns about the lower left corner, a half about the bottom edge's middle, a whole turn about the
    // centre from straight down.
    private (Vector2 Centre, float Start, float Sweep) RadialShape(Rect r) => fillMethod switch
    {
        FillMethods.Radial90 => (r.Min, fillClockwise ? 90f : 0f, 90f),
        FillMethods.Radial180 => (new Vector2(r.Center.X, r.YMin), fillClockwise ? 180f : 0f, 180f),
        _ => (r.Center, 270f, 360f),
    };

    /// <summary>
    /// Follows the direction to the nearest edge it meets. From the centre of a 100 by 60 rectangle
    /// along (0.8, 0.6), the right edge is 62.5 away and the top 50, so the point lies on the top
    /// edge, 40 right and 30 up.
    /// </summary>
    private static Vector2 PointOnRect(Rect r, Vector2 from, Vector2 direction)
    {
        var t = float.MaxValue;
        // The small threshold ignores an axis the ray barely moves along; the cosine of 90
        // degrees, for one, is not exactly zero in floating point.
        if (direction.X > 1e-6f)
            t = MathF.Min(t, (r.XMax - from.X) / direction.X);
        else if (direction.X < -1e-6f)
            t = MathF.Min(t, (r.XMin - from.X) / direction.X);
        if (direction.Y > 1e-6f)
            t = MathF.Min(t, (r.YMax - from.Y) / direction.Y);
        else if (direction.Y < -1e-6f)
            t = MathF.Min(t, (r.YMin - from.Y) / direction.Y);
        if (t == float.MaxValue)
            t = 0f;
        var point = from + (direction * t);
        // Clamping removes rounding errors that would put the point just outside the rectangle.
        return new Vector2(Math.Clamp(point.X, r.XMin, r.XMax), Math.Clamp(point.Y, r.YMin, r.YMax));
    }

    /// <summary>
    /// Maps a point's relative place in the rectangle to the same place in the texture range, so a
    /// radial fill shows the sprite undistorted. A side of zero length maps to the low edge instead
    /// of dividing by zero.
    /// </summary>
    private static Vector2 UvAt(Vector2 point, Rect r, Vector4 uv)
    {
        var nx = r.Width > 0f ? (point.X - r.XMin) / r.Width : 0f;
        var ny = r.Height > 0f ? (point.Y - r.YMin) / r.Height : 0f;
        return new Vector2(uv.X + ((uv.Z - uv.X) * nx), uv.Y + ((uv.W - uv.Y) * ny));
    }

    private void AddQuad(VertexHelper mesh, Vector2 min, Vector2 max, Vector4 uv)
    {
        Color32 c = Color;
        // Builders add many quads to one mesh, so the indices are offset by the vertices already
        // there. Corners go lower left, upper left, upper right, lower right.
        var start = mesh.CurrentVertCount;
        mesh.AddVert(new Vector3(min.X, min.Y, 0f), c, new Vector2(uv.X, uv.Y));
        mesh.AddVert(new Vector3(min.X, max.Y, 0f), c, new Vector2(uv.X, uv.W));
        mesh.AddVert(new Vector3(max.X, max.Y, 0f), c, new Vector2(uv.Z, uv.W));
        mesh.AddVert(new Vector3(max.X, min.Y, 0f), c, new Vector2(uv.Z, uv.Y));
        mesh.AddTriangle(start, start + 1, start + 2);
        mesh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// Writes the field and queues a mesh rebuild only when the value differs, so assigning the
    /// same setting every frame costs nothing more than the comparison.
    /// </summary>
    private void SetAndDirty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>
    /// Nothing is prepared in advance, because the size properties below compute their values on
    /// reading.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => 0f;

    /// <summary>
    /// Sliced and tiled images ask only for room for their borders, as their middle can take any
    /// size. A 64 pixel sprite with borders of 8 prefers 16 when sliced and 64 when simple, at one
    /// pixel per unit; without a sprite it is 0.
    /// </summary>
    public virtual float PreferredWidth => ActiveSprite is { } s ? (type is ImageType.Sliced or ImageType.Tiled ? (s.Border.X + s.Border.Z) : s.Rect.Width) / PixelsPerUnit : 0f;

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => ActiveSprite is { } s ? (type is ImageType.Sliced or ImageType.Tiled ? (s.Border.Y + s.Border.W) : s.Rect.Height) / PixelsPerUnit : 0f;

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;
}
