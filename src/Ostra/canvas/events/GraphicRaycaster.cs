namespace OstraEngine;

/// <summary>
/// Finds the graphics of its canvas under a screen point: raycast targets that are drawn or culled, inside their
/// rectangle and masks, whose canvas groups let rays through. Results come front first. Nested canvases are hit in
/// sibling order with the rest of the tree, disabled ones not at all.
/// </summary>
public class GraphicRaycaster : Behaviour
{
    private readonly List<(Graphic Graphic, Vector3 World)> hits = [];
    private Canvas? canvas;
    private HitKey lastKey;
    private bool hitsKnown;

    // What the hits under a point depend on: when none of it changed, the last hits stand.
    private readonly record struct HitKey(Vector2 Point, Camera? Camera, int CameraTree, int CanvasTree, int Structure, int Screen);

    public Canvas? Canvas => canvas ??= GetComponent<Canvas>();

    public virtual Camera? EventCamera => Canvas?.EventCamera;

    protected override void OnEnable() => EventSystem.AddRaycaster(this);

    protected override void OnDisable() => EventSystem.RemoveRaycaster(this);

    /// <summary>Appends the graphics under the pointer to <paramref name="results"/>, front first.</summary>
    public virtual void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var own = Canvas;
        if (own is null || !own.IsActiveAndEnabled)
            return;
        var camera = EventCamera;
        var point = eventData.Position;
        var key = new HitKey(point, camera, camera is null ? 0 : camera.Transform.TreeVersion, own.Transform.TreeVersion,
            CanvasRegistry.StructureVersion, (Screen.Width * 65536) + Screen.Height);
        if (!hitsKnown || key != lastKey)
        {
            FindHits(own, point, camera);
            lastKey = key;
            hitsKnown = true;
        }
        for (var i = 0; i < hits.Count; i++)
        {
            var (graphic, world) = hits[i];
            var distance = camera is null ? 0f : Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);
            results.Add(new RaycastResult
            {
                GameObject = graphic.SceneObject,
                Module = this,
                Distance = distance,
                Depth = graphic.Depth,
                SortingOrder = own.SortingOrder,
                Index = results.Count,
                WorldPosition = world,
                ScreenPosition = point,
            });
        }
    }

    private void FindHits(Canvas own, Vector2 point, Camera? camera)
    {
        var graphics = CanvasRegistry.Graphics;
        hits.Clear();
        for (var i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            if (!graphic.RaycastTarget || graphic.Depth < 0)
                continue;
            // The cheap test first: most graphics are not under the pointer.
            if (!RectTransformUtility.ScreenPointToLocalAndWorld(graphic.RectTransform, point, camera, out var local, out var world)
                || !graphic.RectTransform.Rect.Contains(local))
                continue;
            if (!ReferenceEquals(graphic.Canvas?.RootCanvas, own) || !CanvasGroup.AllowsRaycasts(graphic.Transform) || !graphic.Raycast(point, camera))
                continue;
            if (!InsideDisabledCanvas(graphic.Transform, own.Transform))
                hits.Add((graphic, world));
        }
        hits.Sort(static (a, b) => b.Graphic.Depth.CompareTo(a.Graphic.Depth));
    }

    private static bool InsideDisabledCanvas(Transform node, Transform root)
    {
        for (var at = node; at is not null && !ReferenceEquals(at, root); at = at.Parent)
        {
            if (at.GetComponent<Canvas>() is { Enabled: false })
                return true;
        }
        return false;
    }
}
