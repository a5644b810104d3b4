namespace OstraEngine;

/// <summary>Where a root canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels divided by the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>On a plane in front of a camera, filling its view, drawn with it.</summary>
    ScreenSpaceCamera,

    /// <summary>Placed in the world like any object, drawn by the main camera or the canvas's camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of canvas elements, or a nested canvas inside one. Root canvases draw in the order of their
/// sorting order (camera and world ones with their camera, overlay ones last); nested ones are drawn and hit in sibling
/// order with the rest of their root's tree. A disabled canvas and everything below it is neither drawn nor hit.
/// </summary>
public sealed class Canvas : Behaviour
{
    // How far in front of its camera a camera canvas stands; its scale keeps it the size of the screen at any distance.
    private const float PlaneDistance = 100f;

    private RenderMode renderMode;
    private Camera? worldCamera;
    private float scaleFactor = 1f;
    private int sortingOrder;
    private bool overrideSorting;
    private float referencePixelsPerUnit = 100f;

    // Its place in the canvas registry: bookkeeping of this object alone, never copied to a clone.
    [NonSerialized]
    internal int RegistrySlot = -1;
    internal readonly CanvasBatches Batches = new();

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            CanvasRegistry.MarkStructureChanged();
        }
    }

    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>Screen pixels per canvas unit of a screen-space root canvas.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.ScaleFactor;
        set
        {
            var clamped = MathF.Max(value, 0.0001f);
            if (clamped == scaleFactor)
                return;
            scaleFactor = clamped;
            CanvasRegistry.MarkStructureChanged();
        }
    }

    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set => referencePixelsPerUnit = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            CanvasRegistry.MarkStructureChanged();
        }
    }

    /// <summary>Kept for nested canvases that read it; nested canvases draw in sibling order either way.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>True when no enabled canvas stands above this one.</summary>
    public bool IsRootCanvas => Transform.Parent is not { } parent || NearestOf(parent) is null;

    /// <summary>The topmost enabled canvas of this one's tree; itself when it is a root.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var node = Transform.Parent; node is not null; node = node.Parent)
            {
                if (node.SceneObject.ActiveInHierarchy && node.GetComponent<Canvas>() is { Enabled: true } above)
                    root = above;
            }
            return root;
        }
    }

    /// <summary>The camera events and drawing use: none for an overlay canvas.</summary>
    public Camera? EventCamera => RootCanvas.renderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => RootCanvas.worldCamera,
        _ => RootCanvas.worldCamera ?? Camera.Main,
    };

    public RectTransform RectTransform => CanvasElement.RectOf(this);

    /// <summary>The nearest enabled canvas on <paramref name="node"/> or above it.</summary>
    public static Canvas? NearestOf(Transform node)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at.GetComponent<Canvas>() is { Enabled: true } canvas)
                return canvas;
        }
        return null;
    }

    /// <summary>The draw calls the canvases made in the last frame.</summary>
    public static int DrawCallsLastFrame => CanvasRegistry.LastDrawCount;

    /// <summary>Runs the layout and the mesh builds that are due, as the frame does before drawing.</summary>
    public static void ForceUpdateCanvases() => CanvasRegistry.UpdateCanvases();

    protected override void OnEnable()
    {
        _ = RectTransform;
        CanvasRegistry.AddCanvas(this);
        CanvasHierarchy.Notify(Transform);
    }

    protected override void OnDisable()
    {
        CanvasRegistry.RemoveCanvas(this);
        CanvasHierarchy.Notify(Transform);
    }

    protected override void OnDestroy() => Batches.Dispose();

    /// <summary>Sizes and places a screen-space root canvas to cover the screen.</summary>
    internal void FitScreen()
    {
        if (!IsRootCanvas || renderMode == RenderMode.WorldSpace)
            return;
        var rect = RectTransform;
        var factor = scaleFactor;
        var width = Screen.Width;
        var height = Screen.Height;
        var camera = renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SetRootSize(new Vector2(width / factor, height / factor));
        if (camera is null)
        {
            PlaceIfChanged(rect, new Vector3(width / 2f, height / 2f, 0f), Quaternion.Identity, new Vector3(factor, factor, factor));
            return;
        }
        var pixels = camera.PixelRect;
        rect.SetRootSize(new Vector2(pixels.Width / factor, pixels.Height / factor));
        var cameraTransform = camera.Transform;
        var worldHeight = camera.Orthographic ? camera.OrthographicSize * 2f : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var unit = pixels.Height > 0 ? worldHeight / pixels.Height * factor : 1f;
        PlaceIfChanged(rect, cameraTransform.Position + (cameraTransform.Forward * PlaneDistance), cameraTransform.Rotation, new Vector3(unit, unit, unit));
    }

    private static void PlaceIfChanged(RectTransform rect, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (rect.Position != position)
            rect.Position = position;
        if (rect.Rotation != rotation)
            rect.Rotation = rotation;
        if (rect.LocalScale != scale)
            rect.LocalScale = scale;
    }
}
