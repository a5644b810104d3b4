using OstraEngine;

/// <summary>
/// A camera controller that orbits a target with a one-finger drag and zooms with a two-finger pinch, used to look at a
/// model. A drag, a pinch and every frame of a distance tween place the camera in the same frame.
/// </summary>
public sealed class MouseOrbit : MonoBehavior
{
    public Transform? target;
    public bool allowRotate = true;
    public bool allowZoom = true;
    public float distanceMin = 5f;
    public float distanceMax = 30f;
    public float fovMin = 25f;
    public float fovMax = 60f;
    public float distance = 20f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit;
    public float yMaxLimit = 90f;
    public float x;
    public float y;
    public Vector2 oldPosition1;
    public Vector2 oldPosition2;
    public float distFrom;
    public float distTo;
    public float duration;
    public float passDelta;
    public bool shouldUpdate;

    [NonSerialized]
    private Camera? m_Cam;

    [NonSerialized]
    private bool m_HasOrigin;

    [NonSerialized]
    private Vector3 m_OriginPos;

    [NonSerialized]
    private Quaternion m_OriginRot;

    [NonSerialized]
    private float m_OriginFov;

    public void Set(Transform trans)
    {
        target = trans;
        var angles = cachedTransform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }

    /// <summary>Starts a tween of the distance from <paramref name="from"/> to <paramref name="to"/> over <paramref name="dura"/> seconds.</summary>
    public void Auto(float from, float to, float dura)
    {
        distFrom = from;
        distTo = to;
        duration = dura;
        passDelta = 0f;
        distance = from;
        shouldUpdate = true;
        Place();
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>True when the fingers spread apart.</summary>
    public bool isEnlarge(Vector2 oP1, Vector2 oP2, Vector2 nP1, Vector2 nP2) => Vector2.Distance(nP1, nP2) > Vector2.Distance(oP1, oP2);

    protected override void Awake() => m_Cam = SceneObject.GetComponent<Camera>();

    protected override void Start()
    {
        if (SceneObject.GetComponent<Rigidbody>() is { } body)
            body.FreezeRotation = true;
    }

    protected override void OnEnable()
    {
        if (!target)
            return;
        var transform = cachedTransform;
        (m_OriginPos, m_OriginRot, m_OriginFov, m_HasOrigin) = (transform.LocalPosition, transform.LocalRotation, m_Cam ? m_Cam!.FieldOfView : 0f, true);
        var angles = transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        distance = Vector3.Distance(transform.Position, target!.Position);
    }

    protected override void OnDisable()
    {
        if (!m_HasOrigin)
            return;
        var transform = cachedTransform;
        transform.LocalPosition = m_OriginPos;
        transform.LocalRotation = m_OriginRot;
        if (m_Cam)
            m_Cam!.FieldOfView = m_OriginFov;
    }

    protected override void Update()
    {
        if (duration > 0f)
        {
            distance = Mathf.Lerp(distFrom, distTo, passDelta / duration);
            passDelta += Time.DeltaTime;
            if (passDelta >= duration)
                duration = 0f;
            shouldUpdate = true;
            Place();
            return;
        }
        if (!Rotate())
            return;
        Zoom();
        Place();
    }

    /// <summary>One-finger drag: false when the touch is in the bottom 100 pixels, which ends the frame's orbit step.</summary>
    private bool Rotate()
    {
        if (!allowRotate || Input.TouchCount != 1 || Input.GetTouch(0).Phase != TouchPhase.Moved)
            return true;
        if (Input.GetTouch(0).Position.Y < 100f)
            return false;
        var ax = Input.GetAxis("Mouse X");
        var ay = Input.GetAxis("Mouse Y");
        x += xSpeed * (MathF.Abs(ax) > 5f || MathF.Abs(ay) > 3f ? 0f : ax) * 0.02f;
        y -= ay * ySpeed * 0.02f;
        shouldUpdate = true;
        return true;
    }

    private void Zoom()
    {
        if (!allowZoom || Input.TouchCount <= 1)
            return;
        var (first, second) = (Input.GetTouch(0), Input.GetTouch(1));
        if (first.Phase != TouchPhase.Moved && second.Phase != TouchPhase.Moved)
            return;
        if (isEnlarge(oldPosition1, oldPosition2, first.Position, second.Position))
        {
            if (distance > distanceMin)
                distance -= 0.5f;
        }
        else if (distance < distanceMax)
        {
            distance += 0.5f;
        }
        oldPosition1 = first.Position;
        oldPosition2 = second.Position;
        shouldUpdate = true;
    }

    private void Place()
    {
        if (!target || !shouldUpdate)
            return;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Quaternion.Euler(y, x, 0f);
        var transform = cachedTransform;
        transform.Rotation = rotation;
        transform.Position = rotation * new Vector3(0f, 0f, -distance) + target!.Position;
        shouldUpdate = false;
    }
}
