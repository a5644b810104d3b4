using OstraEngine;

namespace FX
{
    /// <summary>Scrolls the main texture of a renderer at a constant speed, from where it was when last enabled.</summary>
    public class FxUVAimLine : MonoBehavior
    {
        public Transform? target;
        public Vector2 scrollSpeed = new(0f, 1f);
        public bool ignoreTimescale;

        [NonSerialized]
        public float m_Time;

        [NonSerialized]
        public Renderer? m_Rdr;

        protected override void OnEnable()
        {
            m_Time = 0f;
            if (!target)
                target = cachedTransform;
            m_Rdr = target!.SceneObject.GetComponent<Renderer>();
        }

        protected override void Update()
        {
            if (m_Rdr && m_Rdr!.Material is { } material)
                material.MainTextureOffset = scrollSpeed * m_Time;
            m_Time += ignoreTimescale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
    }
}

/// <summary>
/// Plays a sprite sheet of columns and rows by stepping the main texture's offset; the texture's wrapping turns the
/// growing offset into the column, and a repeating texture shows the sheet again from its start.
/// </summary>
public class FxUVdh : Behaviour
{
    public int scrollSpeed = 5;
    public int countX = 4;
    public int countY = 4;
    public float offsetX;
    public float offsetY;
    public Vector2 singleTexSize;
    public float time;

    protected override void Start()
    {
        singleTexSize = new Vector2(1f / countX, 1f / countY);
        if (SceneObject.GetComponent<Renderer>() is { Material: { } material })
            material.MainTextureScale = singleTexSize;
        time = 0f;
    }

    protected override void Update()
    {
        var d = Time.DeltaTime;
        if (d <= 0f)
            return;
        var a = MathF.Floor(time * scrollSpeed);
        offsetX = a / countX;
        offsetY = -(a - (a % countX)) / countY / countX;
        if (SceneObject.GetComponent<Renderer>() is { Material: { } material })
            material.SetTextureOffset("_MainTex", new Vector2(offsetX, offsetY));
        time += d;
    }
}

/// <summary>Marks a node whose shader the content links by name; it has no behaviour of its own.</summary>
public class FxShaderLinker : Behaviour
{
}
