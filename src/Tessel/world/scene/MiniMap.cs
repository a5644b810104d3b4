using OstraEngine;
using Tessel;
using Tessel.UGUI;

namespace World.View;

/// <summary>
/// The battle window's map widget: the chosen layout painted at five pixels per unit, its prepared background
/// picture and the fog mask laid over it, and the map turned so that the camera's view points up. Small, it keeps the
/// local player at its centre at the scene's scale; large, it stands in the middle of its parent and shows the whole
/// layout, its centre at the widget's, with the player's own mark where the player is. The map is painted once per
/// battle; each frame only rectangles and turns change.
/// </summary>
public partial class MiniMap : MonoSingleton<MiniMap>
{
    public const int MAP_TEX_SIZE = 1024;
    public const int PIXEL_PER_UNIT = 5;
    public const string ICO_KEY = "mapIco";
    public const string ITOR_KEY = "mapItor";
    public const string COM_FLAG = "_c_";
    public const string HELP_FLAG = "_g_";
    public const string HARM_FLAG = "_r_";
    public const string NO_HARM_FLAG = "_o_";

    private Pool<MapUnit> m_UnitPool = null!;
    private UITexture? m_Lay = null;
    private UITexture? m_Map = null;
    private UITexture? m_Mask = null;
    private UISprite? m_Mark = null;
    private RectTransform? m_Self = null;
    private float m_MapScale = 1f;
    private Color m_EmptyColor = new(232f / 255f, 232f / 255f, 212f / 255f, 0.75f);
    private Color m_BlockColor = Color.Black;
    private Color m_OutsideColor = new(0f, 0f, 0f, 0f);
    private float m_MiniSize = 160f;
    private float m_FullSize = 600f;
    private RectOffset m_ItorAreaPadding = new();
    private Vector2 m_ItorSize = new(24f, 24f);
    private ObjPool<UISprite>? m_MarkPool;
    private readonly List<MapUnit> m_Units = new();
    private readonly HashSet<IObj> m_UnitsToEnter = new();
    private readonly HashSet<IObj> m_UnitsToExit = new();
    private IEntity? m_Center;
    private Transform? m_CamTrans;
    private Quaternion m_UnitRot = Quaternion.Identity;
    private Texture2D? m_MapTex;
    private Color32[] m_Pixels = [];
    private Vector m_MapCenter;
    private int m_SW;
    private int m_SH;
    private Color m_Empty;
    private Color m_Outside;
    private Color m_Block;
    private AAB2 m_Area;
    private Vector2 m_MapSize;
    private Vector2 m_MiniPos;
    private bool m_Large;

    public Texture2D? mapTex => m_MapTex;
    public int marginX => m_SW;
    public int marginY => m_SH;
    public IEntity? center => m_Center;
    public IReadOnlyList<MapUnit> units => m_Units;
    public Quaternion unitRot => m_UnitRot;
    public AAB2 area => m_Area;
    public float mapScale { get => m_MapScale; set => m_MapScale = value; }
    public bool large => m_Large;

    /// <summary>
    /// UI units per map unit as shown: the small map's scale, or the one at which the whole layout, turned any way, fits
    /// the large widget.
    /// </summary>
    public float viewScale => wholeLayout && rect is { } r ? r.Rect.Width / m_MapSize.Magnitude : m_MapScale;

    /// <summary>
    /// The logic point shown at the widget's centre: the centre unit on the small map (and on a large one without a
    /// layout), the layout's centre on the large one.
    /// </summary>
    public Vector viewCenter => wholeLayout ? m_MapCenter : m_Center?.pos ?? Vector.zero;

    private bool wholeLayout => m_Large && m_MapSize.Magnitude > 0f;
    public Vector2 itorSize { get => m_ItorSize; set => m_ItorSize = value; }

    private RectTransform? rect => cachedTransform as RectTransform;

    protected override void Awaking()
    {
        // A record takes its sprite from the mark pool and gives it back when it is released.
        m_UnitPool = new Pool<MapUnit>(u => u.mark = m_MarkPool?.Get(), u =>
        {
            if (u.mark is { } mark)
                m_MarkPool?.Release(mark);
            u.Release();
        });
        if (m_Mark)
        {
            var parent = m_Mark.Transform.Parent;
            m_MarkPool = new ObjPool<UISprite>(m_Mark,
                s =>
                {
                    s.SceneObject.SetActive(true);
                    GoTools.Attach(s, parent, false);
                },
                s =>
                {
                    s.SceneObject.SetActive(false);
                    s.Transform.SetAsLastSibling();
                });
            m_Mark.SceneObject.SetActive(false);
        }
        if (rect is { } r)
        {
            m_MiniSize = r.Rect.Width;
            m_MiniPos = r.AnchoredPosition;
        }
    }

    protected override void OnEnable()
    {
        m_MapTex = new Texture2D(MAP_TEX_SIZE, MAP_TEX_SIZE)
        {
            Name = "MiniMap",
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        m_Pixels = new Color32[MAP_TEX_SIZE * MAP_TEX_SIZE];
        if (m_Map)
            m_Map.Texture = m_MapTex;
        if (m_Mask)
            m_Mask.Texture = new RenderTexture(128, 128, 0) { Name = "MiniMapMask" };
        UpdateArea(m_MiniSize, m_MiniSize);
    }

    protected override void OnDisable()
    {
        FogOfWarEffect.Instance?.UnregFogUpdated(OnFogTexUpdated);
        if (m_Lay)
            m_Lay.Texture = null;
        if (m_Mask && m_Mask.Texture is RenderTexture rt)
        {
            m_Mask.Texture = null;
            Destroy(rt);
        }
        if (m_MapTex)
            Destroy(m_MapTex);
        m_MapTex = null;
    }

    /// <summary>Paints the layout: free ground, blocks, walls, and the outside colour around the map.</summary>
    public void InitMap(StageEdit edit)
    {
        Enabled = true;
        if (m_MapTex is null)
            OnEnable();
        var size = edit.size;
        m_MapSize = size;
        m_MapCenter = new Vector((size.X - 1f) / 2f, 0f, (size.Y - 1f) / 2f);
        var w = PIXEL_PER_UNIT * (int)size.X;
        var h = PIXEL_PER_UNIT * (int)size.Y;
        m_SW = (MAP_TEX_SIZE - w) / 2;
        m_SH = (MAP_TEX_SIZE - h) / 2;
        m_Empty = m_EmptyColor;
        m_Outside = m_OutsideColor;
        m_Block = m_BlockColor;
        if (m_Lay)
            m_Lay.Texture = null;
        if (StageMapTexture.Instance is { } background)
        {
            background.Init(edit);
            if (m_Lay)
                m_Lay.SetTexture(!string.IsNullOrEmpty(edit.miniMap) ? edit.miniMap : background.miniMap);
            m_Empty.A = 0f;
            m_Block.A = 0f;
        }

        var outside = (Color32)m_Outside;
        Array.Fill(m_Pixels, outside);
        Fill(m_SW, m_SH, m_SW + w + 1, m_SH + h + 1, m_Empty);
        // A block covers the pixels it overlaps, at least one: walls thinner than a unit still show.
        foreach (var box in edit.ForEachBlock())
        {
            var x0 = m_SW + (int)MathF.Floor(PIXEL_PER_UNIT * box.start.X);
            var y0 = m_SH + (int)MathF.Floor(PIXEL_PER_UNIT * box.start.Y);
            var x1 = m_SW + (int)MathF.Ceiling(PIXEL_PER_UNIT * (box.start.X + box.size.X));
            var y1 = m_SH + (int)MathF.Ceiling(PIXEL_PER_UNIT * (box.start.Y + box.size.Y));
            if (box.size.X > 0f && box.size.Y > 0f)
                Fill(x0, y0, System.Math.Max(x1, x0 + 1), System.Math.Max(y1, y0 + 1), m_Block);
        }
        foreach (var wall in edit.ForEachWall())
        {
            int x1 = PIXEL_PER_UNIT * (int)wall.start.X, x2 = PIXEL_PER_UNIT * (int)wall.end.X;
            int y1 = PIXEL_PER_UNIT * (int)wall.start.Y, y2 = PIXEL_PER_UNIT * (int)wall.end.Y;
            float fy1 = PIXEL_PER_UNIT * wall.start.Y, fy2 = PIXEL_PER_UNIT * wall.end.Y;
            float fx1 = PIXEL_PER_UNIT * wall.start.X, fx2 = PIXEL_PER_UNIT * wall.end.X;
            if (x1 == x2)
                Fill(m_SW + x1 - 1, m_SH + (int)MathF.Min(fy1, fy2), m_SW + x1 + 1, m_SH + (int)MathF.Max(fy1, fy2), m_Block);
            else if (y1 == y2)
                Fill(m_SW + (int)MathF.Min(fx1, fx2), m_SH + y1 - 1, m_SW + (int)MathF.Max(fx1, fx2), m_SH + y1 + 1, m_Block);
        }
        Upload();
    }

    // Sets the pixels from (x0, y0) up to but excluding (x1, y1), clipped to the texture.
    private void Fill(int x0, int y0, int x1, int y1, Color color)
    {
        var c = (Color32)color;
        x0 = System.Math.Max(0, x0);
        y0 = System.Math.Max(0, y0);
        x1 = System.Math.Min(MAP_TEX_SIZE, x1);
        y1 = System.Math.Min(MAP_TEX_SIZE, y1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                m_Pixels[y * MAP_TEX_SIZE + x] = c;
    }

    private void Upload()
    {
        if (m_MapTex is null)
            return;
        m_MapTex.SetPixels32(m_Pixels);
        m_MapTex.Apply();
    }

    /// <summary>The painted colour of a texture pixel.</summary>
    public Color32 GetPixel(int x, int y) => m_Pixels.Length > 0 ? m_Pixels[y * MAP_TEX_SIZE + x] : default;

    public void SetMask(Texture maskTex)
    {
        if (m_Mask && m_Mask.Texture is null)
            m_Mask.Texture = maskTex;
        EnableMask(Control.StageCtrl.enableFOW && Control.StageCtrl.showFogOfWar);
        FogOfWarEffect.Instance?.RegFogUpdated(OnFogTexUpdated);
    }

    public void EnableMask(bool enabled)
    {
        if (m_Mask)
            m_Mask.Enabled = enabled;
    }

    public void UpdateReedbed(ReedObj obj)
    {
        if (StageView.M is not { } edit)
            return;
        var shown = obj.status == 1;
        edit.DrawMiniReed(obj.group, (reed, x, y) =>
        {
            var x0 = m_SW + PIXEL_PER_UNIT * x;
            var y0 = m_SH + PIXEL_PER_UNIT * y;
            Fill(x0, y0, x0 + PIXEL_PER_UNIT, y0 + PIXEL_PER_UNIT, shown ? reed.color : m_Empty);
        });
        Upload();
    }

    public void Clear()
    {
        m_Center = null;
        foreach (var unit in m_Units)
            m_UnitPool.Release(unit);
        m_Units.Clear();
        m_UnitsToEnter.Clear();
        m_UnitsToExit.Clear();
        Enabled = false;
    }

    public void ToggleMapScale()
    {
        if (rect is not { } r)
            return;
        var current = (int)r.Rect.Width;
        float width;
        bool small;
        if (Mathf.Approximately(current, m_FullSize))
            (width, small) = (m_MiniSize, true);
        else
            (width, small) = (m_FullSize, false);
        // The widget keeps its shape (its height follows its width) and its pivot: it goes back to its own place, or to
        // the middle of its parent.
        var was = r.Rect;
        var height = was.Width > 0f ? was.Height * width / was.Width : width;
        r.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        r.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        if (small)
            r.AnchoredPosition = m_MiniPos;
        else if (r.Parent is RectTransform parent)
        {
            // Reading the anchored position first places the rect, so that its local position is current.
            var anchored = r.AnchoredPosition;
            var centre = (Vector2)r.LocalPosition + Vector2.Scale(new Vector2(0.5f, 0.5f) - r.Pivot, new Vector2(width, height));
            r.AnchoredPosition = anchored + parent.Rect.Center - centre;
        }
        m_Large = !small;
        if (m_Mask)
            m_Mask.SceneObject.SetActive(small);
        TransTools.SetEnable(SceneObject, typeof(RectMask), small);
        UpdateArea(width, width);
    }

    public void OnFogTexUpdated(Texture tex, Material? mat)
    {
        if (m_Mask && m_Mask.Texture is RenderTexture rt)
            Graphics.Blit(tex, rt, mat);
    }

    protected override void Update()
    {
        ApplyQueued();
        if (m_Center is null)
            return;
        UpdateSharedRot();
        var scale = viewScale;
        if (m_Map)
            UpdateMapUV(m_Map, scale / PIXEL_PER_UNIT * MAP_TEX_SIZE, scale / PIXEL_PER_UNIT * MAP_TEX_SIZE, 0f, 0f, scale);
        if (m_Lay && StageMapTexture.Instance is { } background)
        {
            var s = background.size;
            var offset = background.offset;
            UpdateMapUV(m_Lay, s.Z * scale, s.W * scale, offset.X, offset.Y, scale);
        }
        if (m_Mask && StageView.Instance is { } view)
        {
            var e = 2f * view.fogOfWarExtend;
            UpdateMapUV(m_Mask, (Map.size.x + e) * scale, (Map.size.z + e) * scale, 0f, 0f, scale);
        }
        var angle = new Vector3(0f, 0f, CalcForward(Vector.forward));
        if (m_Map)
            m_Map.Transform.LocalEulerAngles = angle;
        if (m_Lay)
            m_Lay.Transform.LocalEulerAngles = angle;
        if (m_Mask)
            m_Mask.Transform.LocalEulerAngles = angle;
        foreach (var unit in m_Units)
            UpdateUnitPos(unit);
        if (m_Self)
            m_Self.AnchoredPosition = CalcUnitPos(m_Center.pos);
    }

    private void UpdateSharedRot()
    {
        if (!m_CamTrans && Camera.Main is { } cam)
            m_CamTrans = cam.Transform;
        if (!m_CamTrans)
            return;
        var f = m_CamTrans.Forward;
        f.Y = 0f;
        var fwd = StageView.FwdWorld2Local(f.Normalized);
        m_UnitRot = Quaternion.FromToRotation(new Vector3(fwd.x, fwd.y, fwd.z), Vector3.Forward);
    }

    private void UpdateMapUV(UITexture image, float mapWidth, float mapHeight, float xOff, float yOff, float scale)
    {
        if (m_Center is null || image.Transform is not RectTransform rt)
            return;
        var size = rt.Rect;
        var d = m_MapCenter - viewCenter;
        var fx = (d.x - xOff) * scale;
        var fy = (d.z - yOff) * scale;
        image.UvRect = new Rect(0.5f - fx / mapWidth - size.Width / mapWidth * 0.5f,
            0.5f - fy / mapHeight - size.Height / mapHeight * 0.5f, size.Width / mapWidth, size.Height / mapHeight);
    }

    /// <summary>A logic position relative to the point at the widget's centre, turned and scaled into the widget.</summary>
    public Vector2 CalcUnitPos(Vector p)
    {
        var c = viewCenter;
        var r = m_UnitRot * new Vector3(p.x - c.x, p.y - c.y, p.z - c.z);
        return new Vector2(r.X, r.Z) * viewScale;
    }

    public float CalcForward(Vector v)
    {
        var r = m_UnitRot * new Vector3(v.x, v.y, v.z);
        return Vector3.SignedAngle(r, Vector3.Forward, Vector3.Up);
    }

    public void SetUnitForward(Transform t, Vector forward) => t.LocalEulerAngles = new Vector3(0f, 0f, CalcForward(forward));

    public void UpdateArea(float width, float height)
    {
        var p = m_ItorAreaPadding;
        m_Area = new AAB2(new System.Numerics.Vector2(-width / 2f + p.Left, -height / 2f + p.Bottom),
            new System.Numerics.Vector2(width / 2f - p.Right, height / 2f - p.Top));
    }
}
