/*
 * Connects scene objects to the fog of war from both sides, driven by TickManager while they are
 * enabled. FogOfWarExplorer makes its field data in Awake, hands it to FogOfWarEffect from Tick
 * and takes it out again when disabled or destroyed. FogOfWarStalker reads the result back: it
 * polls the effect in LateTick and switches its children when the answer changes.
 */
using OstraEngine;
using Tessel;

/// <summary>
/// A vision source of the fog of war: keeps its field data registered with the effect and re-registers it only
/// when it moves to another texel or its radius changes.
/// </summary>
public class FogOfWarExplorer : MonoBehavior, ITickable
{
    protected float m_Radius = 5f;
    protected Vector3 m_OriginPosition;
    protected FOWMapPos m_FowMapPos;
    protected FOWFieldData? m_FieldData;
    protected bool m_IsInitialized;

    public string name => SceneObject.Name;

    public bool ignoreTimeScale => false;

    public FOWFieldData? fieldData => m_FieldData;

    public float radius { get => m_Radius; set => m_Radius = value; }

    protected override void Awake() => m_FieldData = new FOWFieldData(cachedTransform.Position, GetRadius());

    protected override void OnEnable() => TickManager.Add(this);

    protected override void OnDisable()
    {
        if (m_FieldData is not null)
            FogOfWarEffect.ReleaseFOWFieldData(m_FieldData);
        TickManager.Remove(this);
        // Enabled again in place, the explorer registers at its first tick.
        m_IsInitialized = false;
    }

    protected override void OnDestroy()
    {
        if (m_FieldData is not null)
            FogOfWarEffect.ReleaseFOWFieldData(m_FieldData);
        m_FieldData = null;
    }

    public virtual float GetRadius() => m_Radius;

    public virtual Vector3 GetPos() => cachedTransform.Position;

    public virtual void Tick(float deltaTime)
    {
        if (!FogOfWarEffect.IsEffecting())
        {
            // Forgets the registration while the effect is not running, so the first tick after it
            // comes back registers again.
            m_IsInitialized = false;
            return;
        }
        var data = m_FieldData ??= new FOWFieldData();
        var r = GetRadius();
        // Checked before m_IsInitialized is set, so a source that starts without a radius makes
        // its first registration once it has one.
        if (r <= 0f)
            return;
        var position = GetPos();
        var changed = false;
        if (!m_IsInitialized)
        {
            m_IsInitialized = true;
            changed = true;
        }
        if (data.radius != r)
        {
            data.radius = r;
            changed = true;
        }
        if (position != m_OriginPosition)
        {
            m_OriginPosition = position;
            var cell = FogOfWarEffect.WorldPositionToFOW(position);
            // Steps inside one texel would give the same mask and are not sent. With one-unit
            // texels starting at 12, moving from 12.2 to 12.9 sends nothing, while 13.1 does.
            if (cell != m_FowMapPos)
            {
                m_FowMapPos = cell;
                data.position = position;
                FogOfWarEffect.UpdateFOWFieldData(data);
                return;
            }
        }
        if (changed)
            FogOfWarEffect.UpdateFOWFieldData(data);
    }
}

/// <summary>An object that the fog may hide: asks every 0.3 s whether its position is seen.</summary>
public class FogOfWarStalker : MonoBehavior, ILateTick
{
    public const float REQUEST_DURA = 0.3f;

    protected float m_RequestTime;
    protected bool m_Visible = true;

    public string name => SceneObject.Name;

    public bool ignoreTimeScale => false;

    public bool visible => m_Visible;

    protected override void OnEnable()
    {
        m_Visible = FogOfWarEffect.IsVisibleInMap(cachedTransform.Position);
        // Called without comparing, because the children may be in either state when the object is
        // enabled.
        SetVisible(m_Visible);
        TickManager.Add(this);
    }

    protected override void OnDisable() => TickManager.Remove(this);

    public void LateTick(float deltaTime)
    {
        m_RequestTime += deltaTime;
        // At 16 ms a tick, the 19th tick (0.304 s) is the first to ask.
        if (m_RequestTime <= REQUEST_DURA)
            return;
        m_RequestTime = 0f;
        var seen = FogOfWarEffect.IsVisibleInMap(cachedTransform.Position);
        if (seen == m_Visible)
            return;
        m_Visible = seen;
        SetVisible(seen);
    }

    /// <summary>
    /// Switches the children and not this object itself, which would run OnDisable and end the
    /// polling that has to show them again.
    /// </summary>
    public virtual void SetVisible(bool visible)
    {
        foreach (var child in cachedTransform)
            child.SceneObject.SetActive(visible);
    }
}
