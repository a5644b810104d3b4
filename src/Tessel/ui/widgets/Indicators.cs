using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Maps world points into a UI rect, as the indicators see them.</summary>
internal static class WorldToUI
{
    /// <summary>
    /// The world point's place in <paramref name="parent"/>'s local space through the two cameras. A point behind the
    /// world camera is mirrored, so that it maps to the opposite side of the screen.
    /// </summary>
    public static bool Project(Camera worldCamera, Camera? uiCamera, RectTransform parent, Vector3 worldPoint, out Vector2 local)
    {
        var s = worldCamera.WorldToScreenPoint(worldPoint);
        if (s.Z < 0f)
            s = -s;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(s.X, s.Y), uiCamera, out local);
    }
}

/// Shows an arrow on the border of its parent's area while its world target lies outside it, pointing towards the
/// target, and fades out once the target is inside.
/// </summary>
public class UIIndicatTarget : Behaviour, ILateTick
{
    public Camera? gameCamera;
    public Transform? target;
    public SceneObject? m_Root;
    public RectTransform? m_Arrow;
    private Camera? m_UICam;
    private Rect screenBox;
    private Vector2 screenCtr;
    private CanvasGroup? cvGroup;
    private RectTransform? m_Rect;

    public virtual string name => SceneObject.Name;

    public virtual bool ignoreTimeScale => true;

    public RectTransform rectTransform => m_Rect ??= (RectTransform)this.Transform;

    public void Stop()
    {
        Enabled = false;
        m_Root?.SetActive(false);
    }

    public void Resume() => Enabled = true;

    /// <summary>The target's place in the parent rect (z 0); zero when a camera or the target is missing, or the mapping fails.</summary>
    public Vector3 GetAnchoredPos()
    {
        if (gameCamera is not { } camera || !camera || m_UICam is not { } ui || !ui || target is not { } t || !t || Transform.Parent is not RectTransform parent)
            return Vector3.Zero;
        return WorldToUI.Project(camera, ui, parent, t.Position, out var local) ? new Vector3(local.X, local.Y, 0f) : Vector3.Zero;
    }

    public virtual void LateTick(float deltaTime)
    {
        var p3 = GetAnchoredPos();
        var p = new Vector2(p3.X, p3.Y);
        var group = cvGroup;
        if (!Contains(screenBox, p))
        {
            if (m_Root is { } root && !root.ActiveSelf)
                root.SetActive(true);
            if (LeavingPoint(screenBox, screenCtr, p, out var exit, out var direction))
            {
                var size = rectTransform.SizeDelta;
                exit = VectorTools.Round(exit, 10f);
                exit.X = Math.Clamp(exit.X, screenBox.XMin + (size.X / 2f), MathF.Max(screenBox.XMin + (size.X / 2f), screenBox.XMax - (size.X / 2f)));
                exit.Y = Math.Clamp(exit.Y, screenBox.YMin + (size.Y / 2f), MathF.Max(screenBox.YMin + (size.Y / 2f), screenBox.YMax - (size.Y / 2f)));
                rectTransform.AnchoredPosition = exit;
                if (m_Arrow is { } arrow && arrow)
                    arrow.Rotation = Quaternion.FromToRotation(Vector3.Up, new Vector3(direction.X, direction.Y, 0f));
            }
            if (group is not null && group.Alpha < 1f)
                group.Alpha = Mathf.Clamp01(group.Alpha + (deltaTime * 3f));
        }
        else if (group is not null && group.Alpha > 0f)
        {
            group.Alpha = Mathf.Clamp01(group.Alpha - (deltaTime * 3f));
            if (group.Alpha <= 0f)
                m_Root?.SetActive(false);
        }
    }

    protected override void Start()
    {
        m_UICam = GoTools.FindCameraForLayer(SceneObject);
        if (Transform.Parent is RectTransform parent)
        {
            var area = parent.Rect;
            screenBox = area;
            screenCtr = area.Center;
        }
        var p = GetAnchoredPos();
        cvGroup = GoTools.NeedComponent<CanvasGroup>(SceneObject);
        cvGroup.Alpha = Contains(screenBox, new Vector2(p.X, p.Y)) ? 0f : 1f;
        m_Root?.SetActive(false);
    }

    protected override void OnEnable() => TickManager.Add(this);

    protected override void OnDisable() => TickManager.Remove(this);

    private static bool Contains(Rect box, Vector2 p) => p.X >= box.XMin && p.X <= box.XMax && p.Y >= box.YMin && p.Y <= box.YMax;

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along <paramref name="towards"/> (the point itself is the direction)
    /// leaves the box; false when it misses it or only touches it in one point.
    /// </summary>
    internal static bool LeavingPoint(Rect box, Vector2 origin, Vector2 towards, out Vector2 exit, out Vector2 direction)
    {
        exit = default;
        direction = towards.Normalized;
        if (direction == Vector2.Zero)
            return false;
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        if (!Slab(origin.X, direction.X, box.XMin, box.XMax, ref enter, ref leave) || !Slab(origin.Y, direction.Y, box.YMin, box.YMax, ref enter, ref leave))
            return false;
        if (leave < 0f || leave <= enter)
            return false;
        exit = origin + (direction * leave);
        return true;
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(direction) < 1e-9f)
            return origin >= min && origin <= max;
        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        enter = MathF.Max(enter, t1);
        leave = MathF.Min(leave, t2);
        return enter <= leave;
    }
}

/// <summary>
/// Shows a marker on the border of a box while its world target lies outside it, turned towards the target, with its
/// icon kept upright. Inert until it is given a target.
/// </summary>
public class BentWorldUIIndicator : Behaviour, ILateTick
{
    public RectTransform? m_RectBorder;
    public RectTransform? m_RectCtrl;
    public SceneObject? m_ObjCtrlRender;
    public Transform? m_TnsIcon;
    private Vector2 m_BorderOffset;
    private readonly float[] m_fBorders = new float[4];
    private Camera? m_TarCam;
    public Camera? m_SelfCam;
    private Transform? m_Target;

    public virtual string name => SceneObject.Name;

    public virtual bool ignoreTimeScale => true;

    /// <summary>Top, right, bottom and left edges of the border box.</summary>
    public IReadOnlyList<float> borders => m_fBorders;

    public void ProcessingBorder()
    {
        if (m_RectBorder is not { } border || !border)
            return;
        m_BorderOffset = border.AnchoredPosition;
        var half = border.Rect.Size / 2f;
        m_fBorders[0] = m_BorderOffset.Y + half.Y;
        m_fBorders[1] = m_BorderOffset.X + half.X;
        m_fBorders[2] = m_BorderOffset.Y - half.Y;
        m_fBorders[3] = m_BorderOffset.X - half.X;
    }

    /// <summary>Points at the target through the camera (by default the one that renders it); none switches the indicator off.</summary>
    public void SetTarget(Transform? target, Camera? camera)
    {
        ProcessingBorder();
        m_Target = target;
        Enabled = target is not null;
        if (target is null)
            return;
        m_TarCam = camera ?? GoTools.FindCameraForLayer(target.SceneObject);
        m_SelfCam ??= GoTools.FindCameraForLayer(SceneObject);
        TickManager.Add(this);
        LateTick(0f);
    }

    public bool IsInBorder(Vector2 p) => m_fBorders[2] < p.Y && p.Y < m_fBorders[0] && m_fBorders[3] < p.X && p.X < m_fBorders[1];

    /// <summary>Where the line from the origin towards the point meets the border.</summary>
    public Vector2 GenerateIndicatorPos(Vector2 p)
    {
        float top = m_fBorders[0], right = m_fBorders[1], bottom = m_fBorders[2], left = m_fBorders[3];
        if (p.X == 0f)
            return new Vector2(0f, p.Y > 0f ? top : bottom);
        var a = p.X > 0f ? right : left;
        var b = a * p.Y / p.X;
        if (bottom < b && b < top)
            return new Vector2(a, b);
        b = p.Y > 0f ? top : bottom;
        a = b / (p.Y / p.X);
        return new Vector2(a, b);
    }

    public virtual Vector2 GetTargetAnchoredPos()
    {
        if (m_TarCam is not { } camera || m_Target is not { } target || Transform.Parent is not RectTransform parent)
            return Vector2.Zero;
        return WorldToUI.Project(camera, m_SelfCam, parent, target.Position, out var local) ? local : Vector2.Zero;
    }

    public virtual void LateTick(float deltaTime)
    {
        if (m_SelfCam is not { } self || !self || m_TarCam is not { } camera || !camera || m_Target is not { } target || !target)
            return;
        var p = GetTargetAnchoredPos();
        if (!IsInBorder(p))
        {
            if (m_ObjCtrlRender is { } shown && !shown.ActiveSelf)
                shown.SetActive(true);
            var q = GenerateIndicatorPos(p);
            if (m_RectCtrl is { } ctrl && ctrl)
                ctrl.AnchoredPosition = q;
            var turn = BorderAngle(q);
            if (m_ObjCtrlRender is { } render)
                render.Transform.LocalRotation = Quaternion.Euler(0f, 0f, turn);
            if (m_TnsIcon is { } icon && icon)
                icon.LocalRotation = Quaternion.Euler(0f, 0f, -turn);
        }
        else if (m_ObjCtrlRender is { } hidden && hidden.ActiveSelf)
        {
            hidden.SetActive(false);
        }
    }

    /// <summary>The turn in degrees from pointing down to pointing at <paramref name="q"/>, 0 to 360.</summary>
    public static float BorderAngle(Vector2 q)
    {
        var a = Vector2.Angle(new Vector2(0f, -1f), q.Normalized);
        return q.X < 0f ? 360f - a : a;
    }

    protected override void OnEnable()
    {
        if (m_Target is not null)
            TickManager.Add(this);
    }

    protected override void OnDisable() => TickManager.Remove(this);
}
