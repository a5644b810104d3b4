namespace OstraEngine;

/// <summary>Conversions between screen points and canvas rectangles, with a camera or, for overlay canvases, without one.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in <paramref name="rect"/>'s local space, on its plane. Without a camera the screen point is
    /// taken as a world point, as overlay canvases are placed in screen pixels.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = rect.InverseTransformPoint(world);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        if (camera is null)
        {
            // Along the view axis onto the rectangle's plane.
            var plane = new Plane(rect.Rotation * Vector3.Back, rect.Position);
            var ray = new Ray(new Vector3(screenPoint.X, screenPoint.Y, -100000f), Vector3.Forward);
            if (plane.Raycast(ray, out var distance))
            {
                worldPoint = ray.GetPoint(distance);
                return true;
            }
            worldPoint = new Vector3(screenPoint.X, screenPoint.Y, 0f);
            return true;
        }
        var cameraRay = camera.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0f));
        var rectPlane = new Plane(rect.Rotation * Vector3.Back, rect.Position);
        if (!rectPlane.Raycast(cameraRay, out var along))
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        worldPoint = cameraRay.GetPoint(along);
        return true;
    }

    /// <summary>
    /// Where the pointer's ray meets the rectangle's plane, in its local space and in the world: the ray is taken
    /// into local space with one matrix and met with the plane z = 0 there.
    /// </summary>
    internal static bool ScreenPointToLocalAndWorld(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local, out Vector3 world)
    {
        Ray ray = camera is null
            ? new Ray(new Vector3(screenPoint.X, screenPoint.Y, -100000f), Vector3.Forward)
            : camera.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0f));
        var toLocal = rect.WorldToLocalMatrix;
        var origin = toLocal.MultiplyPoint3x4(ray.Origin);
        var direction = toLocal.MultiplyPoint3x4(ray.Origin + ray.Direction) - origin;
        local = default;
        world = default;
        if (MathF.Abs(direction.Z) < 1e-9f)
            return false;
        var t = -origin.Z / direction.Z;
        if (camera is not null && t < 0f)
            return false;
        local = new Vector2(origin.X + (direction.X * t), origin.Y + (direction.Y * t));
        world = ray.Origin + (ray.Direction * t);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point of a world point; without a camera the world point's x and y.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) =>
        camera is null ? new Vector2(worldPoint.X, worldPoint.Y) : camera.WorldToScreenPoint(worldPoint);

    /// <summary>
    /// The box around <paramref name="child"/>'s rectangle and those of its active descendants, in
    /// <paramref name="root"/>'s local space; an empty box at the origin when there is none.
    /// </summary>
    public static Bounds CalculateRelativeRectTransformBounds(Transform root, Transform child)
    {
        var rects = child.GetComponentsInChildren<RectTransform>();
        if (rects.Length == 0)
            return default;
        var toRoot = root.WorldToLocalMatrix;
        Span<Vector3> corners = stackalloc Vector3[4];
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        foreach (var rect in rects)
        {
            rect.GetWorldCorners(corners);
            for (var i = 0; i < 4; i++)
            {
                var p = toRoot.MultiplyPoint3x4(corners[i]);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var bounds = default(Bounds);
        bounds.SetMinMax(min, max);
        return bounds;
    }
}
