using OstraEngine;

/// <summary>Small vector operations: ground-plane angles, rounding, validity checks and component replacement.</summary>
public static partial class VectorTools
{
    /// <summary>The angle of (x, z) in degrees: +z is 0, +x is 90.</summary>
    public static float HorizontalAngle(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;

    /// <summary>Each component rounded to steps of 1/precision, halves going to the even neighbour.</summary>
    public static Vector2 Round(Vector2 v, float precision) =>
        new(Round(v.X, precision), Round(v.Y, precision));

    public static Vector3 Round(Vector3 v, float precision) =>
        new(Round(v.X, precision), Round(v.Y, precision), Round(v.Z, precision));

    private static float Round(float value, float precision) =>
        MathF.Round(value * precision, MidpointRounding.ToEven) / precision;

    public static bool IsNaNOrInfinity(Vector2 v) => !float.IsFinite(v.X) || !float.IsFinite(v.Y);

    public static bool IsNaNOrInfinity(Vector3 v) => !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z);

    public static bool IsNaNOrInfinity(Quaternion q) =>
        !float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W);

    public static Vector2 SetX(Vector2 v, float x) => new(x, v.Y);

    public static Vector2 SetY(Vector2 v, float y) => new(v.X, y);

    public static Vector3 SetX(Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 SetY(Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 SetZ(Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>The camera's ray through a viewport point (0..1 each way), cast against physics.</summary>
    public static bool ViewportRaycast(Camera camera, Vector2 viewportPoint, float maxDistance, int layerMask, out RaycastHit hit) =>
        Physics.Raycast(camera.ViewportPointToRay(new Vector3(viewportPoint.X, viewportPoint.Y, 0f)), out hit, maxDistance, layerMask);

    public static RaycastHit[] ViewportRaycast(Camera camera, Vector2 viewportPoint, float maxDistance, int layerMask) =>
        Physics.RaycastAll(camera.ViewportPointToRay(new Vector3(viewportPoint.X, viewportPoint.Y, 0f)), maxDistance, layerMask);

    /// <summary>The camera's ray through a screen point in pixels, cast against physics.</summary>
    public static bool ScreenRaycast(Camera camera, Vector2 screenPoint, float maxDistance, int layerMask, out RaycastHit hit) =>
        Physics.Raycast(camera.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0f)), out hit, maxDistance, layerMask);

    public static RaycastHit[] ScreenRaycastAll(Camera camera, Vector2 screenPoint, float maxDistance, int layerMask) =>
        Physics.RaycastAll(camera.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0f)), maxDistance, layerMask);
}
