using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Keeps a world object (a model shown in the UI) under a UI rect, <see cref="depthOfView"/> units in front of the game
/// camera, easing towards it once unless told to keep easing, and hides the object's children while the rect is off
/// screen when asked. Runs on the after-frame tick.
/// </summary>
public class FollowUITarget : Behaviour, ILateTick
{
    public RectTransform? target;
    public float depthOfView = 10f;
    public Camera? gameCamera;
    public Camera? uiCamera;
    public bool disableIfInvisible;
    public bool alwaysSmooth;
    public float m_SmoothTime;
    public float m_Smooth;
    public Transform? m_Trans;
    public CanvasScaler? cvScaler;
    public bool mIsVisible;

    public string name => SceneObject.Name;

    public bool ignoreTimeScale => true;

    /// <summary>Writing follows the new rect from now on.</summary>
    public RectTransform? followTarget
    {
        get => target;
        set
        {
            target = value;
            Init();
        }
    }

    /// <summary>Writing restarts the easing.</summary>
    public float smoothTime
    {
        get => m_SmoothTime;
        set
        {
            m_SmoothTime = value;
            m_Smooth = 0f;
        }
    }

    private Transform Trans
    {
        get
        {
            if (!m_Trans)
                m_Trans = Transform;
            return m_Trans!;
        }
    }

    public void SetVisible(bool val)
    {
        mIsVisible = val;
        var trans = Trans;
        for (var i = 0; i < trans.ChildCount; i++)
            trans.GetChild(i).SceneObject.SetActive(val);
    }

    /// <summary>Finds the cameras of the rect and of this object and follows at once; without a rect the follower disables itself.</summary>
    public void Init()
    {
        if (target is null || !target)
        {
            Enabled = false;
            return;
        }
        uiCamera = GoTools.FindCameraForLayer(target.SceneObject);
        gameCamera = GoTools.FindCameraForLayer(SceneObject);
        cvScaler = target.GetComponentInParent<CanvasScaler>();
        m_Smooth = 0f;
        if (Enabled)
            LateTick(0f);
        else
            Enabled = true;
    }

    protected override void Start()
    {
        if (gameCamera is null || !gameCamera)
            Init();
    }

    protected override void OnEnable()
    {
        LateTick(0f);
        TickManager.Add(this);
    }

    protected override void OnDisable() => TickManager.Remove(this);

    public void LateTick(float deltaTime)
    {
        if (target is null || !target || !target.SceneObject.ActiveInHierarchy || gameCamera is null || !gameCamera)
            return;
        if (uiCamera is null || !uiCamera)
            return;
        var v = uiCamera.WorldToViewportPoint(target.Position);
        var pixelsPerUnit = cvScaler ? cvScaler!.ReferencePixelsPerUnit : 100f;
        var depth = depthOfView + target.AnchoredPosition3D.Z / pixelsPerUnit;
        var visible = !disableIfInvisible || (depth > 0f && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f);
        if (visible != mIsVisible)
            SetVisible(visible);
        if (visible)
            MoveTowards(gameCamera.ViewportToWorldPoint(new Vector3(v.X, v.Y, depth)));
        OnUpdate(visible);
    }

    /// <summary>Called at the end of every tick with the visibility.</summary>
    protected virtual void OnUpdate(bool isVisible)
    {
    }

    private void MoveTowards(Vector3 point)
    {
        var trans = Trans;
        if (m_SmoothTime <= 0f)
        {
            trans.Position = point;
            return;
        }
        if (trans.Position == point)
        {
            // Arrived: from now on the follower snaps, unless it keeps easing.
            trans.Position = point;
            if (!alwaysSmooth)
                m_SmoothTime = 0f;
            m_Smooth = 0f;
            return;
        }
        trans.Position = Vector3.Lerp(trans.Position, point, m_Smooth / m_SmoothTime);
        m_Smooth += Time.DeltaTime;
    }
}
