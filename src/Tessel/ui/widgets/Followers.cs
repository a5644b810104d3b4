using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Carries whether a followed point has left the screen (true) or come back (false).</summary>
public class FollowTargetEvent : UIEvent<bool>
{
}

/// <summary>
/// Keeps a UI element over a world transform or a fixed world point, after the frame's updates, and tells when the
/// point leaves the screen; with <see cref="disableIfInvisible"/> it hides the element meanwhile.
/// </summary>
public class UIFollowTarget : Behaviour, ILateTick
{
    public Transform? target;
    public Vector3 targetPos;
    public Vector3 m_TargetOffset;
    public Camera? gameCamera;
    public Camera? uiCamera;
    public bool disableIfInvisible;
    public FollowTargetEvent onLeaveScreen = new();
    private RectTransform? m_Rect;
    public RectTransform? cvRect;
    protected bool mInsideScreen;
    protected bool mIsVisible;

    public virtual string name => SceneObject.Name;

    public virtual bool ignoreTimeScale => true;

    public RectTransform rectTransform => m_Rect ??= (RectTransform)this.Transform;

    public static UIFollowTarget Follow(SceneObject obj, Transform target, Camera? camera)
    {
        var follow = GoTools.NeedComponent<UIFollowTarget>(obj);
        follow.SetFollow(target, camera);
        return follow;
    }

    public static UIFollowTarget Follow(SceneObject obj, Vector3 worldPoint, Camera? camera)
    {
        var follow = GoTools.NeedComponent<UIFollowTarget>(obj);
        follow.SetFollow(worldPoint, camera);
        return follow;
    }

    public void SetFollow(Vector3 worldPoint, Camera? camera)
    {
        gameCamera = camera;
        target = null;
        targetPos = worldPoint;
        Init();
    }

    /// <summary>Follows the transform; without a camera the previous one is kept.</summary>
    public void SetFollow(Transform target, Camera? camera)
    {
        this.target = target;
        if (camera is not null)
            gameCamera = camera;
        Init();
    }

    public virtual Vector3 GetTargetPos() => (target is { } t && t ? t.Position : targetPos) + m_TargetOffset;

    /// <summary>Called at the end of every tick with whether the element is shown.</summary>
    public virtual void OnUpdate(bool visible)
    {
    }

    public virtual void LateTick(float deltaTime)
    {
        if (gameCamera is not { } camera || !camera)
            return;
        var s = camera.WorldToScreenPoint(GetTargetPos());
        bool show;
        if (uiCamera is { } ui && ui)
        {
            var inside = s.Z > 0f && camera.PixelRect.Contains(new Vector2(s.X, s.Y));
            if (inside != mInsideScreen)
                SetInside(inside);
            show = !disableIfInvisible || inside;
            if (show != mIsVisible)
                SetVisible(show);
            if (show)
            {
                if (s.Z < 0f)
                    s = -s;
                if (cvRect is { } parent && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(s.X, s.Y), ui, out var local))
                    rectTransform.AnchoredPosition = local;
            }
        }
        else
        {
            // On an overlay canvas screen pixels are world units.
            if (!mIsVisible)
                SetVisible(true);
            Transform.Position = new Vector3(s.X, s.Y, 0f);
            show = true;
        }
        OnUpdate(show);
    }

    protected void SetInside(bool inside)
    {
        mInsideScreen = inside;
        onLeaveScreen.Invoke(!inside);
    }

    protected void SetVisible(bool visible)
    {
        mIsVisible = visible;
        SceneObject.SetActive(visible);
    }

    /// <summary>Finds the cameras and the rect to place in; without a game camera or a canvas the follower switches off.</summary>
    protected void Init()
    {
        if (target is { } t && t && gameCamera is null)
            gameCamera = GoTools.FindCameraForLayer(t.SceneObject);
        if (gameCamera is not null && GetComponentInParent<Canvas>() is { } canvas)
        {
            uiCamera = canvas.WorldCamera ?? GoTools.FindCameraForLayer(SceneObject);
            cvRect = Transform.Parent as RectTransform;
            Enabled = true;
            LateTick(0f);
            return;
        }
        Enabled = false;
    }

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        LateTick(0f);
        TickManager.Add(this);
    }

    protected override void OnDisable() => TickManager.Remove(this);
}

/// <summary>A follower of the bent-world camera; it follows as any other.</summary>
public class BentWorldUIFollow : UIFollowTarget
{
}

