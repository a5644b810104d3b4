namespace OstraEngine;

/// <summary>
/// Sets the scale factor of the root canvas on its object each frame: constant, or from the screen's size against a
/// reference resolution, matching its width (0), its height (1) or a blend of the two in log space.
/// </summary>
public class CanvasScaler : Behaviour
{
    private Canvas? canvas;

    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight,
        Expand,
        Shrink,
    }

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactor { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    protected override void OnEnable()
    {
        canvas = GetComponent<Canvas>();
        CanvasRegistry.AddScaler(this);
        Handle();
    }

    protected override void OnDisable()
    {
        CanvasRegistry.RemoveScaler(this);
        if (canvas is not null)
            canvas.ScaleFactor = 1f;
    }

    /// <summary>Works out and applies the scale; subclasses may override it to scale otherwise.</summary>
    protected internal virtual void Handle()
    {
        if (canvas is null || !canvas.IsRootCanvas)
            return;
        if (canvas.RenderMode == RenderMode.WorldSpace)
        {
            HandleWorldCanvas();
            return;
        }
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
            canvas.ScaleFactor = ScaleFactor;
        }
        else
        {
            HandleScaleWithScreenSize();
        }
    }

    /// <summary>The step for a world-space canvas: by default its scale is left as it is.</summary>
    protected virtual void HandleWorldCanvas()
    {
    }

    /// <summary>Scales the canvas from the screen's size against the reference resolution.</summary>
    protected void HandleScaleWithScreenSize()
    {
        if (canvas is null)
            return;
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
        canvas.ScaleFactor = ScreenScale(new Vector2(Screen.Width, Screen.Height));
    }

    /// <summary>The scale for a screen of <paramref name="screen"/> pixels.</summary>
    public float ScreenScale(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
            return 1f;
        var byWidth = screen.X / ReferenceResolution.X;
        var byHeight = screen.Y / ReferenceResolution.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(byWidth, byHeight),
            ScreenMatchMode.Shrink => MathF.Max(byWidth, byHeight),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), Mathf.Clamp01(MatchWidthOrHeight))),
        };
    }
}
