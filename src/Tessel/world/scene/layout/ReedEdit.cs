using System.Collections;
using OstraEngine;
using Tessel;
using Tessel.Json;
using Vec2 = System.Numerics.Vector2;

namespace World.View;

/// <summary>
/// A convex patch of reeds below a stage layout, the view of its group's reed object: shown, it fills each covered
/// cell with a reed and joins the navigation mesh; when its object goes, the reeds burn ring by ring.
/// </summary>
public class ReedEdit : ConvexPolygonBuildTag, IObjView
{
    public enum Type
    {
        None = 0,
        Grass = 1,
    }

    private string m_AssetPath = "";
    private string m_DeadFxPath = "fx/burn/burn_reed_dead";
    private int m_GroupId;
    private Type m_Type = Type.Grass;
    private Color m_Color = new(0f, 1f, 0f, 1f);
    private ReedObj? m_Obj;
    private bool m_HasLoaded;
    private bool m_Loading;
    // Between a showing and the next burning; reeds that arrive after a burning are placed hidden.
    private bool m_Shown;
    private IReadOnlyList<Mesh> m_Combined = [];
    private Routine? m_Burning;

    public int group { get => m_GroupId; set => m_GroupId = value; }
    public Type type => m_Type;
    public Color color => m_Color;
    public string assetPath { get => m_AssetPath; set => m_AssetPath = value ?? ""; }
    public bool hasLoaded => m_HasLoaded;
    public IObj? obj => m_Obj;

    protected override void Start()
    {
    }

    protected override void OnDisable()
    {
        // Deactivation ends the bed's routines; a fire it ended must not block the next one.
        if (m_Burning is not null)
            StopRoutine(m_Burning);
        m_Burning = null;
    }

    protected override void OnDestroy()
    {
        if (GetComponent<MeshFilter>() is { SharedMesh: { } mesh })
            Destroy(mesh);
        // The reeds' combined meshes belong to the bed alone.
        foreach (var combined in m_Combined)
            if (combined)
                Destroy(combined);
        m_Combined = [];
    }

    /// <summary>The corners on the ground, placed by the object's local position; rotation and scale are ignored.</summary>
    public Polygon2 ToPolygon(Vector3 offset)
    {
        var origin = cachedTransform.LocalPosition + offset;
        var corners = new Vec2[m_Points.Length];
        for (var i = 0; i < corners.Length; i++)
            corners[i] = new Vec2(origin.X + m_Points[i].X, origin.Z + m_Points[i].Z);
        return new Polygon2(corners);
    }

    private StageEdit? Layout() => SceneObject.GetComponentInParent<StageEdit>(true);

    /// <summary>Calls the handler with every layout cell whose centre the polygon covers.</summary>
    public void HandlerGrids(StageEdit edit, Action<ReedEdit, int, int> handler)
    {
        var polygon = ToPolygon(new Vector3(-0.5f, 0f, -0.5f));
        Bounds(polygon, out var min, out var max);
        for (var x = (int)MathF.Round(min.X, MidpointRounding.ToEven); x < max.X; x++)
            for (var y = (int)MathF.Round(min.Y, MidpointRounding.ToEven); y < max.Y; y++)
                if (x >= 0 && y >= 0 && x < edit.size.X && y < edit.size.Y && polygon.Contains(new Vec2(x, y)))
                    handler(this, x, y);
    }

    private static void Bounds(Polygon2 polygon, out Vec2 min, out Vec2 max)
    {
        min = new Vec2(float.MaxValue);
        max = new Vec2(float.MinValue);
        foreach (var v in polygon.Vertices)
        {
            min = Vec2.Min(min, v);
            max = Vec2.Max(max, v);
        }
    }

    /// <summary>The reed bed's record of the layout description, its cells merged into boxes.</summary>
    public JsonMap? ToJsonObj()
    {
        var edit = Layout();
        if (edit is null || !edit.start)
        {
            LogMgr.W("场景未配置完成，忽略芦苇丛导出。");
            return null;
        }
        var polygon = ToPolygon(Vector3.Zero);
        Bounds(polygon, out var min, out var max);
        var boxes = new JsonList();
        int openX = 0, openY = 0, openW = 0, openH = 0;
        for (var x = (int)MathF.Round(min.X, MidpointRounding.ToEven); x < max.X; x++)
        {
            int first = 0, count = 0;
            for (var y = (int)MathF.Round(min.Y, MidpointRounding.ToEven); y < max.Y; y++)
            {
                if (x < 0 || y < 0 || x >= edit.size.X || y >= edit.size.Y || !polygon.Contains(new Vec2(x, y)))
                    continue;
                if (count == 0)
                    first = y;
                count++;
            }
            if (count > 0 && openW > 0 && first == openY && count == openH)
            {
                openW++;
                continue;
            }
            WriteBox(boxes, openX, openY, openW, openH);
            (openX, openY, openW, openH) = count > 0 ? (x, first, 1, count) : (0, 0, 0, 0);
        }
        WriteBox(boxes, openX, openY, openW, openH);
        return new JsonMap
        {
            { "group", new JsonNumber(m_GroupId) },
            { "type", new JsonNumber((int)m_Type) },
            { "Boxes", boxes },
        };
    }

    private static void WriteBox(JsonList boxes, int x, int y, int w, int h)
    {
        if (w > 0 && h > 0)
            boxes.Add(new StageEdit.Box(new Vector2(x, y), new Vector2(w, h), BlockLevel.Block).ToJsonObj());
    }

    /// <summary>Shows the reeds, placing them the first time, and registers the navigation source.</summary>
    public void LoadView()
    {
        m_Shown = true;
        // A fire still running would hide the regrown reeds again.
        if (m_Burning is not null)
        {
            StopRoutine(m_Burning);
            m_Burning = null;
        }
        var t = cachedTransform;
        if (t.ChildCount > 0)
        {
            foreach (var child in t)
                child.SceneObject.SetActive(true);
            return;
        }
        var edit = Layout();
        if (edit is not null && edit.start && !m_HasLoaded && !m_Loading && AssetsMgr.A is { } assets)
        {
            m_Loading = true;
            assets.LoadAsync(typeof(SceneObject), m_AssetPath, Tessel.Asset.LoadMethod.Cache, OnReedLoaded, edit);
        }
        var filter = GenerateMesh();
        var source = new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.Mesh,
            Area = m_Area,
            SourceObject = filter.SharedMesh,
            Transform = filter.Transform.LocalToWorldMatrix,
        };
        if (StageView.Instance is { } view && view.IsNewNavMeshBuild(this))
            view.AddNavMeshBuild(this, source);
    }

    private void OnReedLoaded(string path, object? asset, object? param)
    {
        m_Loading = false;
        m_HasLoaded = true;
        if (!this || asset is not SceneObject template || param is not StageEdit edit)
            return;
        var origin = cachedTransform.LocalPosition;
        HandlerGrids(edit, (_, x, y) =>
        {
            var reed = GoTools.NewChild(SceneObject, template);
            var r = OstraEngine.Random.InsideUnitCircle;
            reed.Transform.LocalPosition = new Vector3(x - origin.X + 0.5f + r.X / 4f, 0f, y - origin.Z + 0.5f + r.Y / 4f);
            reed.Transform.LocalRotation = Quaternion.Euler(0f, OstraEngine.Random.Range(0, 360), 0f);
        });
        m_Combined = StaticBatching.Combine(SceneObject);
        if (!m_Shown)
            foreach (var child in cachedTransform)
                child.SceneObject.SetActive(false);
    }

    public bool IsNull() => !EngineObject.IsAlive(this);

    public bool IsLoaded() => cachedTransform.ChildCount > 0;

    public bool IsVisible() => !IsNull();

    public void Subscribe(IObj o) => m_Obj = o as ReedObj;

    public void Unsubscribe() => m_Obj = null;

    public void AsChildOfView(IObjView? view)
    {
    }

    public void AsParentOfView(IObjView? view)
    {
    }

    public void UnloadView()
    {
        m_Shown = false;
        // A bed that was never shown or is burnt already has no object to burn from.
        // A fire already running goes on; a second one would outlive the next showing's stop.
        if (m_Obj is not null && cachedTransform.ChildCount > 0 && m_Burning is null)
            m_Burning = StartRoutine(Burning(StageView.Local2World(m_Obj.coord)));
        StageView.Instance?.RemoveNavMeshBuild(this);
    }

    public void Destruct(float delay) => Destroy(SceneObject, delay);

    private IEnumerator Burning(Vector3 center)
    {
        var burn = Yields.Seconds(1f);
        var spread = Yields.Seconds(0.2f);
        var radius = 0f;
        var loaded = new Tessel.Asset.LoadedBundle();
        if (AssetsMgr.A is { } assets)
            yield return assets.Loader.LoadingAsset(typeof(SceneObject), m_DeadFxPath, loaded, Tessel.Asset.LoadMethod.Cache);
        var fx = loaded.asset as SceneObject;
        var t = cachedTransform;
        var n = 0;
        foreach (var child in t)
            if (child.SceneObject.ActiveSelf)
                n++;
        var burning = new List<SceneObject>();
        while (n > 0)
        {
            radius += 1f;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                var reed = t.GetChild(i).SceneObject;
                if (!reed || !reed.ActiveSelf || Vector3.Distance(reed.Transform.Position, center) >= radius)
                    continue;
                burning.Add(reed);
                if (fx && GoTools.AddChild(reed, fx, true) is { } flame)
                    flame.Transform.SetParent(FX.FxTool.FxRoot, true);
            }
            yield return burn;
            n -= burning.Count;
            foreach (var reed in burning)
                reed.SetActive(false);
            burning.Clear();
            yield return spread;
        }
        m_Burning = null;
    }
}
