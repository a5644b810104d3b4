/*
 * Keeps the debug overlay's lines and the switches that control them. Start builds the map grid
 * and registers the panel callback; after that Update redraws the grid and the visible cells while
 * debug is on, and the unit guides while unitGuideLine is on. Unit guides come and go through the
 * static Init, Update and Uninit, which forward to the live instance and do nothing without one.
 * The static shape methods turn logic coordinates into world points and end in Temporary, which
 * draws one line that destroys itself. The panel changes the StageCtrl flags that these paths
 * read.
 */
using System.Globalization;
using OstraEngine;
using Tessel;
using World.Control;

namespace World.View;

/// <summary>
/// The battle's debug overlay: the map's cell grid, the visible grid cells, each registered unit's outline, alert
/// circle and sight sector, temporary shapes, logs stamped with the logic frame, and a panel of switches.
/// </summary>
public partial class Debugger : MonoSingleton<Debugger>
{
    public const int CIRCLE_POINTS = 33;
    public const int RECT_POINTS = 7;
    public const int ALERT_POINTS = 33;

    private readonly (string label, string name)[] m_WeatherFxes =
    [
        ("雨1", "mapweather_rainy1"), ("沙1", "mapweather_sandy1"), ("雪1", "mapweather_snowy1"), ("风1", "mapweather_windy1"),
    ];

    private readonly Dictionary<IEntity, EntityLine> m_Objs = new();
    private DebugLine? m_Map;
    /// <summary>
    /// The map line's transform, and null until Start has run; a guide made earlier gets no parent.
    /// </summary>
    private Transform? m_Root;
    private DebugLine? m_Grids;
    private bool m_ShowWeather;
    /// <summary>
    /// Index into m_WeatherFxes, or -1 while no preview is chosen.
    /// </summary>
    private int m_Weather = -1;

    /// <summary>The panel the overlay draws into while the debug window is open.</summary>
    public static IDebugPanel? panel { get; set; } = DebugGuiPanel.Shared;

    /// <summary>
    /// Hands StaticState a callback that puts the panel back to the shared one, since a static
    /// property outlives the instance.
    /// </summary>
    static Debugger() => StaticState.Register(typeof(Debugger), static () => panel = DebugGuiPanel.Shared);

    public DebugLine? mapGrid => m_Map;

    public IReadOnlyDictionary<IEntity, EntityLine> lines => m_Objs;

    public int weather => m_Weather;

    /// <summary>
    /// Looked up on each use; null while Creator.objL is null or the asset is not a Material, and
    /// DebugLine then leaves the renderer's material alone.
    /// </summary>
    private static Material? lineMat => Creator.objL?.Get("GroundLine", true) as Material;

    private static bool Drawing => Instance is not null && StageCtrl.debug;

    protected override void Start()
    {
        var size = Map.size;
        var offset = new Vector3(-0.5f, 0f, -0.5f);
        m_Map = new DebugLine("MAPGRID", 1f, new Color(0.5f, 0.5f, 0.5f, 1f), true, lineMat, cachedTransform);
        // Both loops include the far border, so a 10 by 20 map gets 11 + 21 = 32 lines from 64
        // points; the offset shifts the whole grid by half a world unit.
        for (var x = 0; x <= size.x; x++)
        {
            m_Map.points.Add(StageView.Local2World(new Vector(x, 0f, 0f)) + offset);
            m_Map.points.Add(StageView.Local2World(new Vector(x, 0f, size.z)) + offset);
        }
        for (var z = 0; z <= size.z; z++)
        {
            m_Map.points.Add(StageView.Local2World(new Vector(0f, 0f, z)) + offset);
            m_Map.points.Add(StageView.Local2World(new Vector(size.x, 0f, z)) + offset);
        }
        // From here on the cell lines, new unit guides and temporary shapes hang under the map
        // line's object.
        m_Root = m_Map.transform;
        m_Grids = new DebugLine("NEARBY", 3f, Color.Black, true, lineMat, m_Root);
        UIManager.Instance?.RegDrawGUI(DrawGUI);
    }

    protected override void Update()
    {
        if (StageCtrl.debug && m_Map is not null && m_Grids is not null)
        {
            m_Map.Draw();
            // Rebuilt from nothing each frame, so cells that left the visible set disappear; with
            // no stage the list stays empty and Draw hides the old segments.
            m_Grids.points.Clear();
            if (StageCtrl.Instance?.Objs is { } grid)
            {
                var g = StageCtrl.Instance.GridSize;
                foreach (var cell in grid.visibleGrids)
                {
                    // A cell index times the cell size is its lower corner: cell (2, 3) with size
                    // 4 covers x 8 to 12 and z 12 to 16.
                    float x0 = cell.X * g, z0 = cell.Y * g;
                    var a = StageView.Local2World(new Vector(x0, 0f, z0));
                    var b = StageView.Local2World(new Vector(x0 + g, 0f, z0));
                    var c = StageView.Local2World(new Vector(x0 + g, 0f, z0 + g));
                    var d = StageView.Local2World(new Vector(x0, 0f, z0 + g));
                    m_Grids.points.AddRange([a, b, b, c, c, d, d, a]);
                }
            }
            m_Grids.Draw();
        }
        if (StageCtrl.unitGuideLine)
            foreach (var line in m_Objs.Values)
                line.Draw();
    }

    protected override void Destroying()
    {
        UIManager.Instance?.UnregDrawGUI(DrawGUI);
        m_Map?.Destroy();
        m_Grids?.Destroy();
    }

    public static void Init(IEntity? entity)
    {
        if (entity is not null)
            Instance?.InitObj(entity);
    }

    public static void Uninit(IEntity? entity)
    {
        if (entity is not null)
            Instance?.UninitObj(entity);
    }

    public static void Update(IEntity? entity)
    {
        // With the guides off the points are not refreshed; they catch up at the first call after
        // switching on.
        if (entity is not null && StageCtrl.unitGuideLine)
            Instance?.UpdateObj(entity);
    }

    public void InitObj(IEntity entity)
    {
        if (m_Objs.ContainsKey(entity))
            return;
        var line = new EntityLine(entity, m_Root);
        m_Objs[entity] = line;
        line.Update();
    }

    public void UninitObj(IEntity entity)
    {
        if (m_Objs.Remove(entity, out var line))
            line.Uninit();
    }

    public void UpdateObj(IEntity entity)
    {
        if (m_Objs.TryGetValue(entity, out var line))
            line.Update();
    }

    private static DebugLine? Temporary(string name, Color color, float time, bool closed, IReadOnlyList<Vector3> points)
    {
        if (!Drawing)
            return null;
        var line = new DebugLine(name, 1f, color, false, lineMat, Instance!.m_Root);
        line.points.AddRange(points);
        // A continuous line does not close itself, so the first point is added again.
        if (closed && points.Count > 0)
            line.points.Add(points[0]);
        // One Draw is enough because the points do not change afterwards; the object then lives
        // for the given seconds.
        line.Draw();
        line.DestroyAfter(time);
        return line;
    }

    public static void DrawLine(Color color, float time, Vector from, Vector to) =>
        Temporary("_LINE", color, time, false, [StageView.Local2World(from), StageView.Local2World(to)]);

    public static void DrawCircle(Color color, float time, Vector pos, float radius) =>
        Temporary("_CIRCLE", color, time, false, Circle(StageView.Local2World(pos), radius, 29, 0f, 0f, 360f));

    public static void DrawRect(Color color, float time, Shape2D box)
    {
        // Both box kinds are reduced to a centre, two axes and half sizes; an axis-aligned box
        // from (1, 2) to (5, 4) gets extents (2, 1). Other kinds draw nothing.
        System.Numerics.Vector2 center, a0, a1, e;
        if (box.type == ShapeType.Box)
            (center, a0, a1, e) = (box.box.Center, box.box.Axis0, box.box.Axis1, box.box.Extents);
        else if (box.type == ShapeType.AAB)
            (center, a0, a1, e) = (box.aab.Center, System.Numerics.Vector2.UnitX, System.Numerics.Vector2.UnitY, (box.aab.Max - box.aab.Min) / 2f);
        else
            return;
        var corners = new List<Vector3>(4);
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var c = center + a0 * (sx * e.X) + a1 * (sy * e.Y);
            corners.Add(StageView.Local2World(new Vector(c.X, 0f, c.Y)));
        }
        Temporary("_RECT", color, time, true, corners);
    }

    public static void DrawAnnulus(Color color, float time, Vector pos, float innerRadius, float outerRadius)
    {
        DrawCircle(color, time, pos, innerRadius);
        DrawCircle(color, time, pos, outerRadius);
    }

    /// <summary>Draws a shape of the battle by its kind: a segment, a box, a circle, a sector or an annulus.</summary>
    public static void Draw(Shape2D shape, Color color, float time)
    {
        // Shapes are flat: their 2D Y becomes the logic z at height 0. A kind without a case draws
        // nothing.
        switch (shape.type)
        {
            case ShapeType.Segment:
                var s = shape.segment;
                DrawLine(color, time, new Vector(s.P0.X, 0f, s.P0.Y), new Vector(s.P1.X, 0f, s.P1.Y));
                break;
            case ShapeType.AAB:
            case ShapeType.Box:
                DrawRect(color, time, shape);
                break;
            case ShapeType.Circle:
                DrawCircle(color, time, new Vector(shape.circle.Center.X, 0f, shape.circle.Center.Y), shape.circle.Radius);
                break;
            case ShapeType.Sector:
                DrawSector(color, time, shape, shape.forward, shape.angle);
                break;
            case ShapeType.Annulus:
                var c = new Vector(shape.circle.Center.X, 0f, shape.circle.Center.Y);
                DrawAnnulus(color, time, c, shape.innerCircle.Radius, shape.circle.Radius);
                break;
        }
    }

    public static void DrawPolygon(Color color, float time, IReadOnlyList<Vector> V)
    {
        var points = new List<Vector3>(V.Count);
        foreach (var v in V)
            points.Add(StageView.Local2World(v));
        Temporary("_POLYGON", color, time, true, points);
    }

    public static void DrawSector(Color color, float time, Shape2D circle, Vector forward, float angle)
    {
        var c = circle.circle;
        var center = StageView.Local2World(new Vector(c.Center.X, 0f, c.Center.Y));
        var r = SignedYaw(forward);
        var a = angle / 2f;
        var points = new List<Vector3>(30) { center };
        // Half the angle lies on each side of the facing: with r = -90 and angle 60 the arc runs
        // from 60 to 120 degrees. Its 28 points and the centre twice fill the capacity of 30.
        points.AddRange(Circle(center, c.Radius, 27, -r - a, 0f, angle));
        points.Add(center);
        Temporary("_SECTOR", color, time, false, points);
    }

    /// <summary>The signed angle in degrees from a logic direction's scene direction to the forward axis.</summary>
    internal static float SignedYaw(Vector forward) => Vector3.SignedAngle(StageView.FwdLocal2World(forward), Vector3.Forward, Vector3.Up);

    // The points of an arc of n segments around the centre, from the start angle over the span, in degrees.
    internal static List<Vector3> Circle(Vector3 center, float radius, int segments, float start, float turn, float span)
    {
        var points = new List<Vector3>(segments + 1);
        // The bound is inclusive, so n segments give n + 1 points, and a span of 360 ends on its
        // first point, which closes the circle.
        for (var i = 0; i <= segments; i++)
        {
            // 0 degrees points to +Z and 90 to +X; start and turn are simply added.
            var deg = start + turn + span * i / segments;
            var rad = deg * MathF.PI / 180f;
            points.Add(center + new Vector3(MathF.Sin(rad) * radius, 0f, MathF.Cos(rad) * radius));
        }
        return points;
    }

    /// <summary>
    /// Puts the frame before the text while that is still a format string: frame 42 gives "[0042]".
    /// The text goes in as an argument, so its own placeholders survive for Format.
    /// </summary>
    private static string Stamp(string format) =>
        string.Format(CultureInfo.InvariantCulture, "[{0:0000}]{1}", StageView.L?.frameIndex ?? 0, format);

    public static void LogE(string format, params object?[] args) => Log.Error(Format(Stamp(format), args));

    public static void LogW(string format, params object?[] args) => Log.Warning(Format(Stamp(format), args));

    public static void LogD(string format, params object?[] args) => Log.Info(Format(Stamp(format), args));

    public static void LogI(string format, params object?[] args)
    {
        if (StageCtrl.debug)
            Log.Info(Format(Stamp(format), args));
    }

    /// <summary>
    /// Without arguments the text is returned as it is, so literal braces in it do not raise a
    /// format error.
    /// </summary>
    private static string Format(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Draws the panel into the open debug window's panel.</summary>
    public void DrawGUI()
    {
        if (panel is { } p)
            DrawGUI(p);
    }

    public void DrawGUI(IDebugPanel gui)
    {
        if (StageView.L is not { } stage)
            return;
        // Each switch returns its new state, and its effects run only when that differs from the
        // stored one, not on each pass of the panel.
        var debug = gui.Toggle("调试信息", StageCtrl.debug);
        if (debug != StageCtrl.debug)
        {
            StageCtrl.debug = debug;
            if (StageCtrl.S is { } sync)
                sync.debug = debug;
            // Update stops drawing when debug goes off but hides nothing, so the lines are
            // switched here.
            m_Map?.SetActive(debug);
            m_Grids?.SetActive(debug);
        }
        var guide = gui.Toggle("单位辅助线", StageCtrl.unitGuideLine);
        if (guide != StageCtrl.unitGuideLine)
        {
            StageCtrl.unitGuideLine = guide;
            // Hides drawn guides at once; after switching on, the next Update of each unit
            // corrects its visibility.
            foreach (var line in m_Objs.Values)
                line.SetVisible(guide);
        }
        var dayNight = gui.Toggle("昼夜系统", StageCtrl.DayNight);
        if (dayNight != StageCtrl.DayNight)
        {
            StageCtrl.DayNight = dayNight;
            DayNightView.Instance?.SetFixTime(dayNight ? -1f : 0.5f);
        }
        if (!StageCtrl.DayNight && DayNightView.Instance is { } view)
        {
            var progress = gui.Slider(view.setProgress, 0f, 1f, 100f);
            gui.Label(view.setProgress.ToString(CultureInfo.InvariantCulture));
            view.setProgress = Math.Round(progress, 1000);
        }
        var hide = gui.Toggle("隐藏屏幕外的单位", StageCtrl.hideObjOnOutScreen);
        if (hide != StageCtrl.hideObjOnOutScreen)
        {
            StageCtrl.hideObjOnOutScreen = hide;
            // Only switching the hiding off needs work here: views with a model, not under control
            // and with a loading timestamp of 0 are loaded now.
            if (!hide)
                foreach (var o in stage.ForEachObj())
                    if (o.view is EntityView ev && !ev.control && ev.loadingTimestamp == 0f && ev.model is { } model)
                        Creator.LoadObjView(ev, model);
        }
        var fow = gui.Toggle("显示战争迷雾", StageCtrl.enableFOW);
        if (fow != StageCtrl.enableFOW)
        {
            StageCtrl.enableFOW = fow;
            StageCtrl.showFogOfWar = StageCtrl.showFogOfWar;
        }
        var show = gui.Toggle("预览天气效果", m_ShowWeather);
        if (show != m_ShowWeather)
        {
            m_ShowWeather = show;
            if (!show)
            {
                WeatherView.LoadWeather(null);
                // Going back to -1 lets the same effect be chosen again later, since only a
                // changed index loads one.
                m_Weather = -1;
            }
        }
        if (!m_ShowWeather)
            return;
        var labels = new string[m_WeatherFxes.Length];
        for (var i = 0; i < labels.Length; i++)
            labels[i] = m_WeatherFxes[i].label;
        var chosen = gui.SelectionGrid(m_Weather, labels, 4);
        if (chosen != m_Weather && chosen >= 0 && chosen < m_WeatherFxes.Length)
        {
            m_Weather = chosen;
            WeatherView.LoadWeather(m_WeatherFxes[chosen].name);
        }
    }
}
