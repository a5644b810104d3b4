/*
 * Draws named polylines or loose segments as world-space line renderers, and builds the guide
 * lines of one unit from them. The caller fills a line's public point list and then calls Draw,
 * which makes renderers as needed and copies the points in; changing the list alone changes
 * nothing on screen. A unit's guide works in the same two steps: Update recomputes points and
 * active flags from the entity, and Draw passes on the active lines. After Uninit its other calls
 * do nothing.
 */
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>
/// A named line of the debug overlay: continuous through all its points, or discrete segments from consecutive
/// pairs; drawn with line renderers under its own scene object.
/// </summary>
public sealed class DebugLine
{
    private readonly SceneObject m_Object;
    private readonly List<LineRenderer> m_Segments = new();
    private readonly float m_Width;
    private readonly Color m_Color;
    private readonly bool m_Discrete;
    private readonly Material? m_Material;

    public readonly List<Vector3> points = new();

    public DebugLine(string name, float width, Color color, bool discrete, Material? material, Transform? parent, int capacity = 0)
    {
        m_Object = new SceneObject(name);
        if (parent)
            m_Object.Transform.SetParent(parent, true);
        m_Width = width;
        m_Color = color;
        m_Discrete = discrete;
        m_Material = material;
        points.Capacity = capacity;
    }

    public string name => m_Object.Name;

    public Transform transform => m_Object.Transform;

    public bool active => m_Object && m_Object.ActiveSelf;

    public int segmentCount => m_Segments.Count;

    public void SetActive(bool value)
    {
        if (m_Object)
            m_Object.SetActive(value);
    }

    /// <summary>Puts the points into the renderers.</summary>
    public void Draw()
    {
        if (!m_Object)
            return;
        // A discrete line needs one renderer per pair, so 5 points give 2 segments and the last
        // point is left out; a continuous line needs a single renderer, and none below 2 points.
        var needed = m_Discrete ? points.Count / 2 : points.Count > 1 ? 1 : 0;
        while (m_Segments.Count < needed)
        {
            var child = new SceneObject("segment");
            child.Transform.SetParent(m_Object.Transform, false);
            var r = child.AddComponent<LineRenderer>();
            // Points are read as world coordinates, so the parent's position does not shift them;
            // parenting only groups the objects.
            r.UseWorldSpace = true;
            r.StartWidth = r.EndWidth = m_Width;
            r.WidthInPixels = true;
            r.StartColor = r.EndColor = m_Color;
            if (m_Material)
                r.SharedMaterial = m_Material;
            m_Segments.Add(r);
        }
        for (var i = 0; i < m_Segments.Count; i++)
        {
            var r = m_Segments[i];
            // Renderers are kept for reuse when the list shrinks, so surplus ones must be switched
            // off here or their old segments would stay on screen.
            r.SceneObject.SetActive(i < needed);
            if (i >= needed)
                continue;
            if (m_Discrete)
            {
                r.PositionCount = 2;
                r.SetPosition(0, points[2 * i]);
                r.SetPosition(1, points[2 * i + 1]);
            }
            else
            {
                r.SetPositions(points.ToArray());
            }
        }
    }

    public void DestroyAfter(float seconds) => EngineObject.Destroy(m_Object, seconds);

    public void Destroy() => EngineObject.Destroy(m_Object);
}

public partial class Debugger
{
    /// <summary>A unit's guide lines: its outline with a facing tick, its alert circle and its sight sector.</summary>
    public sealed class EntityLine
    {
        private IEntity? m_Entity;
        private DebugLine? m_Size;
        private DebugLine? m_Alert;
        private DebugLine? m_Sight;
        private readonly bool m_Circular;

        public EntityLine(IEntity entity, Transform? root)
        {
            m_Entity = entity;
            var id = (entity as IObj)?.id ?? 0;
            var s = entity.size;
            // Equal x and z sizes select the round outline; the choice is made once and fixes the
            // shape for the life of the guide.
            m_Circular = s.x == s.z;
            // The capacities match what Update adds: 31 arc points, the centre and the tick's end
            // make 33, while a box takes 5 corner points and 2 for the tick, 7 in all.
            m_Size = new DebugLine("OBJ#" + id, 1f, Color.White, false, lineMat, root, m_Circular ? CIRCLE_POINTS : RECT_POINTS);
            // Entities that are not an IObj, or have camp 0, get an outline only.
            if (entity is not IObj { camp: not 0 })
                return;
            // The day attributes alone decide whether the alert and sight lines exist; Update
            // later picks day or night values for their size.
            if (entity.GetAttr(ATTR.dayAlert) > 0f)
                m_Alert = new DebugLine("ALERT#" + id, 1f, Color.White, false, lineMat, root, ALERT_POINTS);
            if (entity.GetAttr(ATTR.daySightRad) > 0f && entity.GetAttr(ATTR.daySightAngle) > 0f)
                m_Sight = new DebugLine("SIGHT#" + id, 1f, Color.White, false, lineMat, root, ALERT_POINTS);
        }

        public IEntity? entity => m_Entity;
        public DebugLine? outline => m_Size;
        public DebugLine? alert => m_Alert;
        public DebugLine? sight => m_Sight;

        public void Update()
        {
            if (m_Entity is not IObj obj || m_Size is null)
                return;
            var visible = obj.IsAlive(false) && !obj.IsNull() && obj.view is { } view && view.IsVisible();
            var p = obj.coord;
            var f = m_Entity.forward;
            // The negated angle -r is the facing in the terms of Circle, where 0 degrees is +Z and
            // 90 is +X.
            var r = SignedYaw(f);
            var c = StageView.Local2World(p) + new Vector3(0f, 0.01f, 0f);
            m_Size.SetActive(visible);
            m_Size.points.Clear();
            if (m_Circular)
            {
                var radius = ObjectExt.GetRadius(obj);
                // The arc starts and ends at the facing direction, so the two points after it run
                // from the rim to the centre and back out to 0.5 beyond the rim.
                m_Size.points.AddRange(Circle(c, radius, 30, -r, 0f, 360f));
                m_Size.points.Add(c);
                m_Size.points.Add(StageView.Local2World(p + f * (radius + 0.5f)));
            }
            else
            {
                var h = m_Entity.size * 0.5f;
                // A zero width would fold the box into a line, so it is drawn 0.2 wide.
                if (h.x == 0f)
                    h.x = 0.1f;
                var q = Quaternion.FromToRotation(Vector3.Forward, new Vector3(f.x, f.y, f.z));
                Vector Corner(float x, float z)
                {
                    var o = q * new Vector3(x, 0f, z);
                    return p + new Vector(o.X, o.Y, o.Z);
                }
                var first = StageView.Local2World(Corner(-h.x, h.z));
                // The first corner is repeated to close the box; the path then goes along the
                // front edge to its middle and 0.5 beyond it as the facing tick.
                m_Size.points.AddRange([first, StageView.Local2World(Corner(h.x, h.z)), StageView.Local2World(Corner(h.x, -h.z)),
                    StageView.Local2World(Corner(-h.x, -h.z)), first, StageView.Local2World(p + f * h.z),
                    StageView.Local2World(p + f * (h.z + 0.5f))]);
            }
            var night = DayNightView.Instance is { dayNight: DayNightView.EDayNight.Night };
            if (m_Alert is not null)
            {
                m_Alert.SetActive(visible);
                m_Alert.points.Clear();
                if (visible)
                {
                    var radius = obj is Human ? StageCtrl.clientVision : m_Entity.GetAttr(night ? ATTR.nightAlert : ATTR.dayAlert);
                    m_Alert.points.AddRange(Circle(c, radius, 32, 0f, 0f, 360f));
                }
            }
            if (m_Sight is not null)
            {
                m_Sight.SetActive(visible);
                m_Sight.points.Clear();
                if (visible)
                {
                    var radius = m_Entity.GetAttr(night ? ATTR.nightSightRad : ATTR.daySightRad);
                    var angle = m_Entity.GetAttr(night ? ATTR.nightSightAngle : ATTR.daySightAngle);
                    var a = angle / 2f;
                    m_Sight.points.Add(c);
                    // Starting half the angle before the facing centres the arc on it: with r =
                    // -90 and angle 90 it runs from 45 to 135 degrees. The centre before and after
                    // the arc closes the sector.
                    m_Sight.points.AddRange(Circle(c, radius, 30, -a - r, 0f, angle));
                    m_Sight.points.Add(c);
                }
            }
        }

        public void Draw()
        {
            if (m_Size is { active: true })
                m_Size.Draw();
            if (m_Alert is { active: true })
                m_Alert.Draw();
            if (m_Sight is { active: true })
                m_Sight.Draw();
        }

        public void SetVisible(bool value)
        {
            m_Size?.SetActive(value);
            m_Alert?.SetActive(value);
            m_Sight?.SetActive(value);
        }

        public void Uninit()
        {
            m_Size?.Destroy();
            m_Alert?.Destroy();
            m_Sight?.Destroy();
            m_Size = m_Alert = m_Sight = null;
            m_Entity = null;
        }
    }
}
