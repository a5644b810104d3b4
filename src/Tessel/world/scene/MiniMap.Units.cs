/*
 * Decides which objects have a mark on the mini map, then creates, orders and places those marks.
 * UpdateUnit only records a decision; ApplyQueued later turns it into Enter or Exit, which move
 * units between the pool and m_Units. Enter picks a new unit's place in that list by layer and
 * then by x + z. m_Center, set when the local player enters, decides the camp flags and must exist
 * before Enter positions a mark. A mark with an indicator sprite is pinned to the area's edge
 * while its position lies outside.
 */
using OstraEngine;
using Tessel;
using Tessel.UGUI;
using World.Control;
using Vec2 = System.Numerics.Vector2;

namespace World.View;

// The unit marks: icons with camp flags, turning icons, and indicators pinned to the area's edge. Decisions are
// queued in two sets and applied once per frame.
public partial class MiniMap
{
    /// <summary>One mark on the map.</summary>
    public sealed class MapUnit
    {
        private string m_SpritePath = "";
        public UISprite? mark;
        public IEntity? ent;
        public bool directional;
        public string itorSprite = "";
        public bool itorDirectional;
        private bool m_Indicating;
        internal Vector2 itorSize;

        public string spritePath => m_SpritePath;

        public bool indicating
        {
            get => m_Indicating;
            set
            {
                // UpdateUnitPos assigns this each time it runs, so an unchanged state returns
                // early instead of setting the sprite again.
                if (m_Indicating == value)
                    return;
                m_Indicating = value;
                if (mark is null)
                    return;
                if (value)
                {
                    mark.SetSprite(itorSprite);
                    if (mark.Transform is RectTransform rt)
                        rt.SizeDelta = itorSize;
                }
                else
                {
                    mark.SetSprite(m_SpritePath);
                    mark.SetNativeSize();
                }
            }
        }

        public void Set(IEntity entity, string path, string? indicator)
        {
            ent = entity;
            if (mark is not null)
            {
                mark.SetSprite(path);
                mark.SetNativeSize();
            }
            directional = path.EndsWith("_d", StringComparison.Ordinal);
            // Without an indicator the old itorDirectional stays, but it is not read because
            // UpdateUnitPos first asks for a non-empty itorSprite.
            if (!string.IsNullOrEmpty(indicator))
                itorDirectional = indicator.EndsWith("_d", StringComparison.Ordinal);
            itorSprite = indicator ?? "";
            m_SpritePath = path;
            m_Indicating = false;
        }

        public void Unset()
        {
            mark = null;
            ent = null;
        }

        internal void Release()
        {
            Unset();
            m_Indicating = false;
            itorSprite = "";
        }
    }

    /// <summary>Decides whether the object's mark is shown and queues the change for the next frame.</summary>
    public void UpdateUnit(IObj obj)
    {
        var player = StageCtrl.P;
        if (player is null || obj is not IEntity entity)
            return;
        var shown = IsShown(obj, entity, player);
        if (shown)
        {
            // Taking the object out of the other set keeps it in at most one, so the latest
            // decision wins.
            m_UnitsToEnter.Add(obj);
            m_UnitsToExit.Remove(obj);
        }
        else
        {
            m_UnitsToExit.Add(obj);
            m_UnitsToEnter.Remove(obj);
        }
    }

    private static bool IsShown(IObj obj, IEntity entity, IObj player)
    {
        if (string.IsNullOrEmpty(entity.Data?.GetExtend(ICO_KEY)))
            return false;
        // Only units without an indicator need a visible view inside the grid and must not be a
        // hidden role of another camp; with an indicator these checks are skipped.
        if (string.IsNullOrEmpty(entity.Data!.GetExtend(ITOR_KEY)))
        {
            var view = obj.view;
            if (view is null || !view.IsVisible() || StageCtrl.Instance?.Objs is not { } grid || !grid.IsObjInside(obj))
                return false;
            if (obj is Role role && role.camp != player.camp && (role.stealth || !role.visible))
                return false;
        }
        // A vehicle has a mark only while DriverObjId is below 1, with or without an indicator.
        return obj is not Vehicle vehicle || vehicle.DriverObjId < 1;
    }

    private void ApplyQueued()
    {
        if (m_UnitsToEnter.Count == 0 && m_UnitsToExit.Count == 0)
            return;
        foreach (var obj in m_UnitsToEnter)
            Enter(obj);
        // Exit removes from m_UnitsToEnter, so it must not run until the loop over that set has
        // ended.
        foreach (var obj in m_UnitsToExit)
            Exit(obj, false);
        m_UnitsToEnter.Clear();
        m_UnitsToExit.Clear();
    }

    /// <summary>Creates or refreshes the object's mark; the local player becomes the centre unit.</summary>
    public void Enter(IObj? obj)
    {
        if (obj is not IEntity entity)
            return;
        var icon = entity.Data?.GetExtend(ICO_KEY);
        // An exact type test: a class derived from Player does not become the centre.
        if (obj.GetType() == typeof(Player))
            m_Center = entity;
        // A player without an icon is only the centre.
        if (string.IsNullOrEmpty(icon))
            return;

        var highest = 0;
        var c = -1;
        var sum = entity.coord.x + entity.coord.z;
        // Finds the last unit the new one must follow: lower layers come first, then larger x + z
        // within the same layer. With (layer, sum) entries (1, 9), (2, 30), (2, 10), an entity (2,
        // 20) gets c = 1 and goes in at index 2. When it belongs in front, c stays -1.
        for (var i = 0; i < m_Units.Count; i++)
        {
            var other = m_Units[i].ent!;
            highest = System.Math.Max(highest, other.layer);
            if (entity.layer < highest)
                break;
            if (entity.layer == highest)
            {
                if (sum < other.coord.x + other.coord.z)
                    c = i;
            }
            else
            {
                c = i;
            }
        }

        var unit = Find(obj);
        if (unit is null)
        {
            unit = m_UnitPool.Get();
            unit.itorSize = m_ItorSize;
            if (c + 1 >= m_Units.Count)
                m_Units.Add(unit);
            else
                m_Units.Insert(c + 1, unit);
        }

        if (icon.Contains(COM_FLAG, StringComparison.Ordinal))
        {
            // The centre's own camp is tested first; otherwise an offensive unit gets the harm
            // flag unless its camp is 0, and the rest get the no-harm flag.
            var flag = m_Center is IObj centre && obj.camp == centre.camp ? HELP_FLAG
                : entity.offensive && obj.camp != 0 ? HARM_FLAG : NO_HARM_FLAG;
            icon = icon.Replace(COM_FLAG, flag, StringComparison.Ordinal);
        }
        var indicator = entity.Data!.GetExtend(ITOR_KEY);
        unit.Set(entity, icon, indicator);
        if (unit.mark is { } mark)
        {
            // Later siblings draw over earlier ones, so plain marks are layered by the place found
            // above and indicator marks go on top.
            if (string.IsNullOrEmpty(indicator))
                mark.Transform.SetSiblingIndex(c + 2);
            else
                mark.Transform.SetAsLastSibling();
        }
        if (m_Center is not null)
            UpdateUnitPos(unit);
    }

    private MapUnit? Find(IPosition obj)
    {
        foreach (var unit in m_Units)
            if (ReferenceEquals(unit.ent, obj))
                return unit;
        return null;
    }

    /// <summary>Removes the object's mark; with ignoreItor a mark with an indicator stays.</summary>
    public void Exit(IPosition obj, bool ignoreItor)
    {
        if (ReferenceEquals(obj, m_Center))
            return;
        // Dropping a queued entry keeps a leaving object from getting a mark at the next frame.
        if (!ignoreItor && obj is IObj o)
            m_UnitsToEnter.Remove(o);
        var unit = Find(obj);
        if (unit is null || (ignoreItor && unit.itorSprite.Length > 0))
            return;
        m_Units.Remove(unit);
        m_UnitPool.Release(unit);
    }

    private void UpdateUnitPos(MapUnit unit)
    {
        if (unit.ent is not { } ent || unit.mark is not { } mark || mark.Transform is not RectTransform rt)
            return;
        var p = CalcUnitPos(ent.pos);
        var vp = new Vec2(p.X, p.Y);
        if (unit.itorSprite.Length > 0 && !m_Area.Contains(vp))
        {
            // Cuts the line from the map's origin to the mark at the area's edge: with an area
            // from -100 to 100 on both axes and a mark at (200, 100), the far end is (100, 50).
            // Without two points the mark is placed like a plain one.
            var clip = Intersection2D.Clip(new Segment2(Vec2.Zero, vp), m_Area);
            if (clip.Count == 2)
            {
                unit.indicating = true;
                rt.AnchoredPosition = new Vector2(clip.Point1.X, clip.Point1.Y);
                // Turns an upward sprite towards the unit: straight right gives -90 degrees.
                if (unit.itorDirectional)
                    rt.LocalEulerAngles = new Vector3(0f, 0f, Vector2.SignedAngle(Vector2.Up, p));
                else
                    rt.LocalRotation = Quaternion.Identity;
                return;
            }
        }
        unit.indicating = false;
        rt.AnchoredPosition = p;
        if (unit.directional)
            SetUnitForward(rt, ent.forward);
        else
            rt.LocalRotation = Quaternion.Identity;
    }
}
