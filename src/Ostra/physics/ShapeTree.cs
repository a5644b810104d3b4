namespace OstraEngine;

/// <summary>
/// A tree of boxes over the shapes of one collider, so that rays, overlaps and contacts against a large mesh visit only
/// the triangles near them. Each node's box holds its shapes; a leaf holds at most <see cref="LeafSize"/> of them.
/// </summary>
internal sealed class ShapeTree
{
    /// <summary>Colliders with more shapes than this get a tree; fewer are walked whole, which is faster.</summary>
    public const int MinShapes = 16;

    private const int LeafSize = 4;

    // Deep enough for any tree this builds: leaves of four, split in halves, stay far below it for a mesh's triangles.
    private const int MaxDepth = 64;

    private struct Node
    {
        public Bounds Box;

        // Children at Left and Left + 1, or for a leaf (Count > 0) the shapes Order[First .. First + Count].
        public int Left;
        public int First;
        public int Count;
    }

    private Node[] nodes = [];
    private int nodeCount;
    private int[] order = [];
    private Vector3[] centres = [];
    private Bounds[] boxes = [];
    private int sortAxis;
    private readonly Comparer<int> byCentre;

    public ShapeTree() => byCentre = Comparer<int>.Create((a, b) => centres[a][sortAxis].CompareTo(centres[b][sortAxis]));

    /// <summary>Builds the tree again over the first <paramref name="count"/> shapes.</summary>
    public void Build(Shape[] shapes, int count)
    {
        if (order.Length < count)
        {
            order = new int[count];
            centres = new Vector3[count];
            boxes = new Bounds[count];
            nodes = new Node[2 * count];
        }
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
            boxes[i] = shapes[i].Bounds;
            centres[i] = boxes[i].Center;
        }
        nodeCount = 1;
        Split(0, 0, count, 0);
    }

    private void Split(int node, int first, int count, int depth)
    {
        var box = boxes[order[first]];
        var min = centres[order[first]];
        var max = min;
        for (var i = first + 1; i < first + count; i++)
        {
            box.Encapsulate(boxes[order[i]]);
            min = Vector3.Min(min, centres[order[i]]);
            max = Vector3.Max(max, centres[order[i]]);
        }
        nodes[node].Box = box;
        var spread = max - min;
        if (count <= LeafSize || depth >= MaxDepth - 2 || spread.SqrMagnitude == 0f)
        {
            nodes[node].First = first;
            nodes[node].Count = count;
            return;
        }
        // Halve along the axis where the centres spread most.
        sortAxis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        Array.Sort(order, first, count, byCentre);
        var half = count / 2;
        var left = nodeCount;
        nodeCount += 2;
        nodes[node].Left = left;
        nodes[node].Count = 0;
        Split(left, first, half, depth + 1);
        Split(left + 1, first + half, count - half, depth + 1);
    }

    /// <summary>The nearest hit of a ray among the shapes, within <paramref name="maxDistance"/>; -1 when none.</summary>
    public int Raycast(Shape[] shapes, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var visitor = new NearestHit(shapes, new Ray(origin, direction), direction, maxDistance);
        Walk(ref visitor);
        (distance, normal) = (visitor.Distance, visitor.Normal);
        return visitor.Best;
    }

    /// <summary>Whether any of the shapes touches <paramref name="shape"/>.</summary>
    public bool Overlaps(Shape[] shapes, in Shape shape)
    {
        var visitor = new Touching(shapes, boxes, shape, shape.Bounds);
        Walk(ref visitor);
        return visitor.Found;
    }

    /// <summary>Adds the indices of the shapes whose boxes meet <paramref name="box"/>.</summary>
    public void Query(in Bounds box, List<int> into)
    {
        var visitor = new Meeting(boxes, box, into);
        Walk(ref visitor);
    }

    /// <summary>The point of the shapes nearest to <paramref name="position"/>, skipping boxes farther than the best so far.</summary>
    public Vector3 ClosestPoint(Shape[] shapes, Vector3 position)
    {
        var visitor = new Nearest(shapes, position) { Best = position };
        Walk(ref visitor);
        return visitor.Best;
    }

    // What a walk looks for: which nodes it enters, and what it makes of each shape of a leaf it enters; a visit that
    // gives true ends the walk.
    private interface IVisitor
    {
        bool Enters(in Bounds box);

        bool Visit(int shape);
    }

    private void Walk<T>(ref T visitor)
        where T : struct, IVisitor
    {
        Span<int> stack = stackalloc int[MaxDepth];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (!visitor.Enters(node.Box))
                continue;
            if (node.Count == 0)
            {
                stack[top++] = node.Left;
                stack[top++] = node.Left + 1;
                continue;
            }
            for (var i = node.First; i < node.First + node.Count; i++)
            {
                if (visitor.Visit(order[i]))
                    return;
            }
        }
    }

    private struct NearestHit(Shape[] shapes, Ray ray, Vector3 direction, float maxDistance) : IVisitor
    {
        public float Distance = maxDistance;
        public Vector3 Normal;
        public int Best = -1;

        public readonly bool Enters(in Bounds box) => box.IntersectRay(ray, out var entry) && entry <= Distance;

        public bool Visit(int shape)
        {
            if (shapes[shape].Raycast(ray.Origin, direction, Distance, out var d, out var n))
                (Best, Distance, Normal) = (shape, d, n);
            return false;
        }
    }

    private struct Touching(Shape[] shapes, Bounds[] boxes, Shape shape, Bounds box) : IVisitor
    {
        public bool Found;

        public readonly bool Enters(in Bounds node) => node.Intersects(box);

        public bool Visit(int index) => Found = boxes[index].Intersects(box) && Shape.Distance(shapes[index], shape) <= 0f;
    }

    private readonly struct Meeting(Bounds[] boxes, Bounds box, List<int> into) : IVisitor
    {
        public bool Enters(in Bounds node) => node.Intersects(box);

        public bool Visit(int index)
        {
            if (boxes[index].Intersects(box))
                into.Add(index);
            return false;
        }
    }

    private struct Nearest(Shape[] shapes, Vector3 position) : IVisitor
    {
        public Vector3 Best;
        private float bestDistance = float.MaxValue;

        public readonly bool Enters(in Bounds box) => box.SqrDistance(position) < bestDistance;

        public bool Visit(int index)
        {
            var q = shapes[index].ClosestPoint(position);
            var d = (q - position).SqrMagnitude;
            if (d < bestDistance)
                (Best, bestDistance) = (q, d);
            return false;
        }
    }
}
