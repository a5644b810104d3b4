/*
 * Canvas elements add and remove themselves here, and the first to arrive installs the two engine
 * systems that drive everything else. Each layout phase runs the debug GUI, then UpdateCanvases,
 * then refreshes the canvas drawing data that the drawing phase submits. Graphics marked dirty
 * wait in a list until the last step of that update, so many changes to one graphic cost one
 * build. The static lists belong to one engine run, and Reset empties them for the next.
 */
namespace OstraEngine;

/// <summary>
/// The canvas toolkit's bookkeeping: the active rect transforms, enabled graphics, canvases and scalers, and the
/// graphics waiting to be built. Its layout system runs in the canvas-layout phase: scalers, screen fitting, parent
/// changes, layout, then mesh builds. Its drawing system moves itself to the end of the drawing phase, so canvases
/// draw after the cameras.
/// </summary>
internal static class CanvasRegistry
{
    /// <summary>
    /// The list is given a reference to a slot stored on the element itself. MarkGraphicDirty
    /// relies on this for graphics, reading a negative slot as not registered.
    /// </summary>
    private static readonly SlottedList<RectTransform> rects = new(static r => ref r.RegistrySlot);
    private static readonly SlottedList<Graphic> graphics = new(static g => ref g.RegistrySlot);
    private static readonly SlottedList<Canvas> canvases = new(static c => ref c.RegistrySlot);
    private static readonly List<CanvasScaler> scalers = [];
    private static readonly List<Graphic> dirtyGraphics = [];
    /// <summary>
    /// The batch being built, kept apart from dirtyGraphics so that a graphic marked during a build
    /// waits for the next pass instead of changing the list being walked.
    /// </summary>
    private static readonly List<Graphic> rebuilding = [];
    private static readonly List<RectTransform> moved = [];
    private static readonly LayoutSystem layoutSystem = new();
    private static readonly DrawSystem drawSystem = new();
    private static bool installed;
    /// <summary>
    /// The value of Transform.ParentChanges at the last pass that handled it; -1 makes the first
    /// pass walk the rects.
    /// </summary>
    private static int adoptedParentChanges = -1;

    static CanvasRegistry() => Engine.AddResetStep(Reset);

    /// <summary>Increases whenever something that every canvas's batches depend on changed.</summary>
    public static int StructureVersion { get; private set; }

    /// <summary>Draw calls made for canvases in the last frame.</summary>
    public static int LastDrawCount { get; internal set; }

    public static IReadOnlyList<Canvas> Canvases => canvases.Items;

    public static IReadOnlyList<Graphic> Graphics => graphics.Items;

    public static void MarkStructureChanged() => StructureVersion++;

    public static void AddRect(RectTransform rect)
    {
        Install();
        rects.Add(rect);
    }

    public static void RemoveRect(RectTransform rect) => rects.Remove(rect);

    public static void AddGraphic(Graphic graphic)
    {
        Install();
        graphics.Add(graphic);
    }

    public static void RemoveGraphic(Graphic graphic)
    {
        graphics.Remove(graphic);
        MarkStructureChanged();
    }

    public static void AddCanvas(Canvas canvas)
    {
        Install();
        canvases.Add(canvas);
        MarkStructureChanged();
    }

    public static void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        MarkStructureChanged();
    }

    public static void AddScaler(CanvasScaler scaler)
    {
        if (!scalers.Contains(scaler))
            scalers.Add(scaler);
        Install();
    }

    public static void RemoveScaler(CanvasScaler scaler) => scalers.Remove(scaler);

    public static void MarkGraphicDirty(Graphic graphic)
    {
        // A graphic that is neither registered nor active is not queued. Its own dirty flags stay
        // set, and OnEnable registers it and marks everything again.
        if (graphic.RegistrySlot < 0 && !graphic.IsActiveAndEnabled)
            return;
        // Keeps one entry per graphic, at the cost of a linear search through those already
        // waiting.
        if (!dirtyGraphics.Contains(graphic))
            dirtyGraphics.Add(graphic);
    }

    /// <summary>Runs the canvas update: what the layout phase does, outside the frame too.</summary>
    public static void UpdateCanvases()
    {
        // The order matters: scale and screen size come before layout, and layout can resize
        // rects, which marks their graphics dirty through OnRectTransformDimensionsChange.
        // Building meshes last lets those changes show in the same frame.
        for (var i = 0; i < scalers.Count; i++)
            scalers[i].Handle();
        var canvasList = canvases.Items;
        for (var i = 0; i < canvasList.Count; i++)
            canvasList[i].FitScreen();
        AdoptParentChanges();
        LayoutRebuilder.RunPending();
        BuildDirtyGraphics();
    }

    private static void AdoptParentChanges()
    {
        // One counter comparison spares the walk over every rect in frames where no parent
        // changed.
        if (adoptedParentChanges == Transform.ParentChanges)
            return;
        adoptedParentChanges = Transform.ParentChanges;
        var rectList = rects.Items;
        for (var i = 0; i < rectList.Count; i++)
        {
            var rect = rectList[i];
            if (rect.SyncParent())
                rect.Place(notifyAlways: true);
            // Notices are collected first and sent after the walk, because a handler may add or
            // remove rects and so disturb the list being read.
            if (rect.TakeParentNotice())
                moved.Add(rect);
        }
        for (var i = 0; i < moved.Count; i++)
        {
            // An earlier handler in this loop may have destroyed the object.
            if (moved[i])
                CanvasHierarchy.Notify(moved[i], parentChanged: true);
        }
        moved.Clear();
    }

    private static void BuildDirtyGraphics()
    {
        if (dirtyGraphics.Count == 0)
            return;
        rebuilding.AddRange(dirtyGraphics);
        dirtyGraphics.Clear();
        for (var i = 0; i < rebuilding.Count; i++)
        {
            var graphic = rebuilding[i];
            // The graphic may have been destroyed or disabled since it was marked; enabling it
            // again queues it anew.
            if (!graphic || !graphic.IsActiveAndEnabled)
                continue;
            try
            {
                // An exception is logged against its graphic, and the rest of the batch is still
                // built.
                graphic.Rebuild();
            }
            catch (Exception e)
            {
                Log.Exception(e, graphic);
            }
        }
        rebuilding.Clear();
    }

    internal static void EnsureInstalled() => Install();

    private static void Install()
    {
        if (installed)
            return;
        // The flag keeps later registrations from adding the systems a second time; only Reset
        // clears it.
        installed = true;
        Engine.AddSystem(EnginePhase.CanvasLayout, layoutSystem);
        Engine.AddSystem(EnginePhase.Drawing, drawSystem);
    }

    /// <summary>
    /// Clearing the installed flag lets the next registration add the systems again.
    /// StructureVersion is left counting, so a version remembered from before the reset does not
    /// come round again.
    /// </summary>
    private static void Reset()
    {
        rects.Clear();
        graphics.Clear();
        canvases.Clear();
        scalers.Clear();
        dirtyGraphics.Clear();
        moved.Clear();
        installed = false;
        adoptedParentChanges = -1;
        LastDrawCount = 0;
        LayoutRebuilder.Reset();
        Graphic.ResetStatics();
        CanvasShader.Reset();
        ColorFades.Reset();
    }

    private sealed class LayoutSystem : IEngineSystem
    {
        public void Update()
        {
            // Runs before the update so that controls placed by the handlers are laid out and
            // built in this same frame.
            DebugGui.RunPass();
            UpdateCanvases();
            CanvasDrawing.RefreshAll();
            // Removing and adding again puts the drawing system after every camera added since.
            Engine.RemoveSystem(EnginePhase.Drawing, drawSystem);
            Engine.AddSystem(EnginePhase.Drawing, drawSystem);
        }
    }

    private sealed class DrawSystem : IEngineSystem
    {
        public void Update() => CanvasDrawing.DrawAll(EngineDevices.Current.Graphics);
    }
}
