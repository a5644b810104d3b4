namespace OstraEngine;

/// <summary>
/// A line through points in the rect's local space, drawn as one quad per segment of the given thickness. Points are
/// in units from the rect's lower left corner.
/// </summary>
public class Polyline : MaskableGraphic
{
    private readonly List<Vector2> points = [];
    private float thickness = 2f;

    public float Thickness
    {
        get => thickness;
        set
        {
            thickness = MathF.Max(0f, value);
            SetVerticesDirty();
        }
    }

    public IReadOnlyList<Vector2> Points => points;

    public void SetPoints(IEnumerable<Vector2> line)
    {
        points.Clear();
        points.AddRange(line);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        mesh.Clear();
        if (points.Count < 2)
            return;
        var rect = RectTransform.Rect;
        Color32 c = Color;
        var half = thickness / 2f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = rect.Position + points[i - 1];
            var b = rect.Position + points[i];
            var along = b - a;
            if (along.SqrMagnitude == 0f)
                continue;
            var side = new Vector2(-along.Y, along.X).Normalized * half;
            var start = mesh.CurrentVertCount;
            mesh.AddVert((Vector3)(a - side), c, new Vector2(0f, 0f));
            mesh.AddVert((Vector3)(a + side), c, new Vector2(0f, 1f));
            mesh.AddVert((Vector3)(b + side), c, new Vector2(1f, 1f));
            mesh.AddVert((Vector3)(b - side), c, new Vector2(1f, 0f));
            mesh.AddTriangle(start, start + 1, start + 2);
            mesh.AddTriangle(start + 2, start + 3, start);
        }
    }
}

/// <summary>
/// A flat polygon in its object's local x-y plane, for hit tests: whether a world point, or a screen point seen
/// through a camera, falls inside it. The polygon may be concave; its edges are counted by the even-odd rule.
/// </summary>
public class PolygonCollider2D : Behaviour
{
    private Vector2[] points = [];

    public Vector2 Offset { get; set; }

    public Vector2[] Points
    {
        get => points;
        set => points = value ?? [];
    }

    /// <summary>Whether the world point, put into the object's local plane, is inside the polygon.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint.X, worldPoint.Y, Transform.Position.Z));
        return Contains(new Vector2(local.X, local.Y) - Offset);
    }

    private bool Contains(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
