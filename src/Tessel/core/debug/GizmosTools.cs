using OstraEngine;

/// <summary>Circles and rectangles of debug lines, in the local space of a position and rotation.</summary>
public static class GizmosTools
{
    /// <summary>73 points 5 degrees apart joined by lines, every other one left out when dotted, and a closing line.</summary>
    public static void DrawCircle(Vector3 position, Quaternion rotation, float radius, Color color, bool dotted)
    {
        var (matrix, previousColor) = (Gizmos.Matrix, Gizmos.Color);
        Gizmos.Matrix = Matrix4x4.TRS(position, rotation, Vector3.One);
        Gizmos.Color = color;
        var first = Point(0, radius);
        var last = first;
        for (var step = 1; step <= 72; step++)
        {
            var point = Point(step, radius);
            if (!dotted || step % 2 == 0)
                Gizmos.DrawLine(last, point);
            last = point;
        }
        Gizmos.DrawLine(first, last);
        (Gizmos.Matrix, Gizmos.Color) = (matrix, previousColor);
    }

    public static void DrawRect(Vector3 position, Quaternion rotation, float width, float length, Color color)
    {
        var (matrix, previousColor) = (Gizmos.Matrix, Gizmos.Color);
        Gizmos.Matrix = Matrix4x4.TRS(position, rotation, Vector3.One);
        Gizmos.Color = color;
        var (x, z) = (width / 2f, length / 2f);
        var corners = new[] { new Vector3(-x, 0f, -z), new Vector3(x, 0f, -z), new Vector3(x, 0f, z), new Vector3(-x, 0f, z) };
        for (var i = 0; i < 4; i++)
            Gizmos.DrawLine(corners[i], corners[(i + 1) % 4]);
        (Gizmos.Matrix, Gizmos.Color) = (matrix, previousColor);
    }

    private static Vector3 Point(int step, float radius)
    {
        var angle = step * 5f * Mathf.Deg2Rad;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }
}

/// <summary>A singleton component with nothing in it; the content tools look for it.</summary>
public sealed class SyncSceneView : MonoSingleton<SyncSceneView>
{
}
