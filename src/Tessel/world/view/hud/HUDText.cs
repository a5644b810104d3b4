/*
 * Shows short-lived labels over a unit. Add takes a label from the pool, places it at random near
 * the anchor and lists it in m_Actives; Tick ages the list and gives expired labels back. The
 * component's enabled state follows that list: the first label enables it, which registers the
 * tick and the follower, and the last one to expire disables it, which undoes both. Label pools
 * belong to each instance, while entries and number strings are shared by all of them.
 */
using System.Globalization;
using OstraEngine;
using Tessel;
using Tessel.UGUI;

namespace World.View;

/// <summary>
/// The floating numbers and texts of one unit: short-lived labels that burst out of the unit's body point on screen,
/// drawn from a pool and animated by the stage's curves.
/// </summary>
public class HUDText : MonoBehavior, ITickable
{
    public const int NUM_STRINGS = 1000;
    private const float DRIFT_SPEED = 30f;

    /// <summary>One live number or text.</summary>
    public sealed class Entity
    {
        public ILabel? label;
        public float duration;
        public float time;
        public AnimationCurve? alphaCurve;
        public AnimationCurve? scaleCurve;

        /// <summary>
        /// Applies the curves for the present age and only then advances it, so a call with delta 0
        /// sets the starting look without ageing the label. A duration of 0 counts as finished,
        /// which avoids a division by zero.
        /// </summary>
        public void Update(float delta)
        {
            if (label == null)
                return;
            var t = duration > 0f ? time / duration : 1f;
            var color = label.color;
            color.A = alphaCurve?.Evaluate(t) ?? 1f;
            label.color = color;
            var scale = scaleCurve?.Evaluate(t) ?? 1f;
            var rect = label.rectTransform;
            rect.LocalScale = new Vector3(scale, scale, scale);
            var pos = rect.AnchoredPosition;
            // Labels drift straight away from the anchor: at (30, 40) with delta 0.1 the step is
            // (0.6, 0.8) * 30 * 0.1 = (1.8, 2.4). At the exact centre there is no direction, so
            // the label stays.
            if (pos != Vector2.Zero)
                rect.AnchoredPosition = pos + pos.Normalized * DRIFT_SPEED * delta;
            time += delta;
        }
    }

    private static readonly string?[] _PositiveNums = new string?[NUM_STRINGS];
    private static readonly string?[] _NegativeNums = new string?[NUM_STRINGS];
    private static readonly Pool<Entity> EntityPool = new(null, static e =>
    {
        e.label = null;
        e.alphaCurve = null;
        e.scaleCurve = null;
    });
    private static readonly Action<SceneObject> OnGetLabel = static go => SetCulled(go, false);
    private static readonly Action<SceneObject> OnReleaseLabel = static go => SetCulled(go, true);

    public Transform? m_Root;
    public SceneObject? m_Label;
    public float m_Duration = 0.3f;
    public float m_OriginalOffset = 50f;
    protected List<Entity> m_Actives = new();
    protected ObjPool<SceneObject>? m_Pool;

    public int activeCount => m_Actives.Count;

    string ITickBase.name => SceneObject.Name;

    bool ITickBase.ignoreTimeScale => true;

    // One list for every label taken from or given back to a pool, so that a number coming or going allocates nothing.
    private static readonly List<Graphic> _Graphics = [];

    private static void SetCulled(SceneObject go, bool culled)
    {
        // Inactive children are included. The list is shared and cleared afterwards, so it keeps
        // no graphics referenced between calls.
        go.GetComponentsInChildren(_Graphics, true);
        foreach (var graphic in _Graphics)
            graphic.Cull = culled;
        _Graphics.Clear();
    }

    /// <summary>The text of a number; those under 1000 in size are made once and shared.</summary>
    public static string GetNumString(int num)
    {
        // Both tables are indexed by size: 5 uses slot 5 of the positive one, -5 slot 5 of the
        // negative one, and 0 slot 0 of the negative one.
        var cache = num < 1 ? _NegativeNums : _PositiveNums;
        // Math.Abs throws for int.MinValue, so that value is swapped for one that is surely beyond
        // the cache; the text is still made from num itself.
        var abs = num == int.MinValue ? int.MaxValue : System.Math.Abs(num);
        if (abs >= NUM_STRINGS)
            return num.ToString(CultureInfo.InvariantCulture);
        return cache[abs] ??= num.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        m_Actives = new List<Entity>();
        if (m_Label)
        {
            m_Pool = new ObjPool<SceneObject>(m_Label!, OnGetLabel, OnReleaseLabel);
            // The template stays hidden; labels taken from the pool are made visible by
            // OnGetLabel.
            SetCulled(m_Label!, true);
        }
        Enabled = false;
    }

    protected override void OnEnable()
    {
        TickManager.Add(this);
        SetFollowEnabled(true);
    }

    protected override void OnDisable()
    {
        // Returns labels still alive when something else disables the component; when Tick
        // disables it, the list is already empty.
        foreach (var entry in m_Actives)
            Release(entry);
        m_Actives.Clear();
        TickManager.Remove(this);
        SetFollowEnabled(false);
    }

    private void SetFollowEnabled(bool enabled)
    {
        var follow = SceneObject.GetComponent<UIFollowTarget>();
        if (follow)
            follow!.Enabled = enabled;
    }

    public void Follow(Transform target)
    {
        UIFollowTarget.Follow(SceneObject, target, null);
        // With no labels showing, following stays off until OnEnable switches it on for the first
        // one.
        SetFollowEnabled(Enabled && m_Actives.Count > 0);
    }

    public void Add(int num, Color color) => NewEntity(GetNumString(num), color, "Hud Number Scale");

    public void Add(string text, Color color) => NewEntity(text, color, "Hud Text Scale");

    private void NewEntity(string text, Color color, string scaleCurve)
    {
        if (m_Pool == null || !m_Label)
            return;
        var go = m_Pool.Get();
        GoTools.Attach(go, m_Label!.Transform.Parent, false);
        var label = go.GetComponent<ILabel>();
        if (label == null)
        {
            // A template without an ILabel cannot show text, so the object goes straight back and
            // nothing is listed.
            m_Pool.Release(go);
            return;
        }
        var entry = EntityPool.Get();
        entry.label = label;
        entry.time = 0f;
        entry.duration = m_Duration;
        if (m_Actives.Count == 0)
            Enabled = true;
        m_Actives.Add(entry);
        var curves = StageView.curveL;
        // Missing curves leave null here, and Update then uses 1 for alpha and scale.
        entry.alphaCurve = curves?.GetCurve("Hud Number Alpha");
        entry.scaleCurve = curves?.GetCurve(scaleCurve);
        label.text = text;
        label.color = color;
        label.rectTransform.AnchoredPosition = OstraEngine.Random.InsideUnitCircle * m_OriginalOffset;
        // Sets alpha and scale at once, because a pooled label still carries the values of its
        // last use.
        entry.Update(0f);
    }

    private void Release(Entity entry)
    {
        // A label that was destroyed meanwhile is not pooled again, but its entry is.
        if (entry.label is Component c && c && m_Pool != null)
            m_Pool.Release(c.SceneObject);
        EntityPool.Release(entry);
    }

    public void Tick(float deltaTime)
    {
        for (var i = 0; i < m_Actives.Count; i++)
        {
            var entry = m_Actives[i];
            if (entry.time > m_Duration)
            {
                Release(entry);
                // Stepping the index back lets the entry that slides into this slot be updated in
                // the same tick.
                m_Actives.RemoveAt(i--);
                if (m_Actives.Count == 0)
                    Enabled = false;
                continue;
            }
            entry.Update(deltaTime);
        }
    }
}
