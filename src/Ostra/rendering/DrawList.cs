namespace OstraEngine;

/// <summary>One entry of a <see cref="DrawList"/>: a sub-mesh of a renderer with the material of its slot.</summary>
public struct DrawItem
{
    public Renderer Renderer;
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public int Queue;
    public bool Transparent;

    /// <summary>Depth of the renderer's bounds centre in front of the camera.</summary>
    public float Distance;

    public Matrix4x4 Model;
    internal int BoneStart;
    internal int BoneCount;
    internal int Sequence;
}

/// <summary>
/// What one camera draws, in order: the enabled renderers of its culling mask whose bounds meet its frustum, opaque
/// queues first front to back, then transparent ones back to front; within a queue a higher sorting order draws later.
/// Skinned renderers' bone matrices are gathered into one buffer. Built the same way with or without a window; building
/// it again reuses its buffers, so a frame allocates nothing once they have grown.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[64];

    // The order of each item, read off it once. The sort compares these and moves only them with the items' indices,
    // leaving the large items where they were added; reading the list goes through the sorted indices.
    private ItemOrder[] orders = new ItemOrder[64];
    private int[] sorted = new int[64];
    private Matrix4x4[] bones = new Matrix4x4[256];
    private int boneCount;
    private readonly Vector4[] planes = new Vector4[6];

    // Numbers the passes of every list, so that a combined mesh is drawn once in each, by the first of its parts met.
    private static int s_Passes;

    public int Count { get; private set; }

    public ref readonly DrawItem this[int index] => ref items[sorted[index]];

    internal ReadOnlySpan<Matrix4x4> BonesOf(in DrawItem item) => bones.AsSpan(item.BoneStart, item.BoneCount);

    public void Build(Camera camera)
    {
        Clear();
        var pass = ++s_Passes;
        SetFrustum(camera.CullingMatrix);
        var cameraPosition = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var mask = camera.CullingMask;
        var invisible = Layers.NameToLayer(Renderer.InvisibleLayer);
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var layer = renderer.SceneObject.Layer;
            if ((mask & (1 << layer)) == 0 || layer == invisible || renderer.ShadowCastingMode == ShadowCastingMode.ShadowsOnly || renderer.DrawnByCanvas)
                continue;
            renderer.PrepareFor(camera);
            if (!Drawn(renderer, pass, out var mesh, out var model, out var bounds))
                continue;
            if (!InFrustum(bounds))
                continue;
            renderer.SeenThisFrame = true;
            Add(renderer, mesh, model, Vector3.Dot(bounds.Center - cameraPosition, forward));
        }
        Sort();
    }

    // What a renderer draws in a pass: its own mesh, or once for all its parts the combined mesh it belongs to.
    private static bool Drawn(Renderer renderer, int pass, out Mesh mesh, out Matrix4x4 model, out Bounds bounds)
    {
        mesh = null!;
        model = default;
        bounds = default;
        if (renderer.Batch is { } batch)
        {
            if (!batch.TakeFor(pass))
                return false;
            mesh = batch.Mesh;
            model = batch.Model;
            bounds = batch.Bounds;
            return mesh.GetIndexCount(0) > 0;
        }
        if (renderer.DrawnMesh is not { IsDestroyed: false, VertexCount: > 0 } own)
            return false;
        mesh = own;
        model = renderer.ModelMatrix;
        bounds = renderer.Bounds;
        return true;
    }

    private void Sort()
    {
        EnsureOrder();
        for (var i = 0; i < Count; i++)
        {
            ref readonly var item = ref items[i];
            orders[i] = new ItemOrder(item.Queue, item.Renderer.SortingOrder, item.Transparent ? -item.Distance : item.Distance, item.Sequence);
            sorted[i] = i;
        }
        orders.AsSpan(0, Count).Sort(sorted.AsSpan(0, Count));
    }

    private void EnsureOrder()
    {
        if (orders.Length < items.Length)
        {
            orders = new ItemOrder[items.Length];
            sorted = new int[items.Length];
        }
    }

    /// <summary>
    /// What casts the main light's shadows inside <paramref name="lightCulling"/>: the renderers of the light's mask that
    /// cast shadows, shadows-only ones included. A material that is fully transparent casts none.
    /// </summary>
    public void BuildShadowCasters(Matrix4x4 lightCulling, int mask)
    {
        Clear();
        var pass = ++s_Passes;
        SetFrustum(lightCulling);
        var invisible = Layers.NameToLayer(Renderer.InvisibleLayer);
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var layer = renderer.SceneObject.Layer;
            if ((mask & (1 << layer)) == 0 || layer == invisible || renderer.ShadowCastingMode == ShadowCastingMode.Off)
                continue;
            if (!Drawn(renderer, pass, out var mesh, out var model, out var bounds) || !InFrustum(bounds))
                continue;
            Add(renderer, mesh, model, 0f);
        }
        var kept = 0;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var item = ref items[i];
            if (CastsShadow(item))
                items[kept++] = item;
        }
        Array.Clear(items, kept, Count - kept);
        Count = kept;
        EnsureOrder();
        for (var i = 0; i < Count; i++)
            sorted[i] = i;
    }

    /// <summary>True when <paramref name="bounds"/> reaches inside the clip space of <paramref name="clip"/>.</summary>
    internal static bool Meets(Matrix4x4 clip, Bounds bounds)
    {
        Vector4 r0 = clip.GetRow(0), r1 = clip.GetRow(1), r2 = clip.GetRow(2), r3 = clip.GetRow(3);
        return Inside(r3 + r0, bounds) && Inside(r3 - r0, bounds) && Inside(r3 + r1, bounds) && Inside(r3 - r1, bounds)
            && Inside(r3 + r2, bounds) && Inside(r3 - r2, bounds);
    }

    private static bool Inside(Vector4 p, Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        var reach = (MathF.Abs(p.X) * e.X) + (MathF.Abs(p.Y) * e.Y) + (MathF.Abs(p.Z) * e.Z);
        return (p.X * c.X) + (p.Y * c.Y) + (p.Z * c.Z) + p.W + reach >= 0f;
    }

    private static bool CastsShadow(in DrawItem item)
    {
        var alpha = item.Renderer.Block is { } block && block.Values.TryGet(Material.ColorId, out var own)
            ? own.Vector.W
            : item.Material.HasProperty(Material.ColorId) ? item.Material.Color.A : 1f;
        return alpha > 0f;
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        boneCount = 0;
    }

    private void Add(Renderer renderer, Mesh mesh, Matrix4x4 model, float distance)
    {
        var boneStart = boneCount;
        var bonesUsed = renderer.BoneCount;
        if (bonesUsed > 0)
        {
            EnsureBones(boneCount + bonesUsed);
            renderer.WriteBones(bones.AsSpan(boneStart, bonesUsed));
            boneCount += bonesUsed;
        }
        var slots = Math.Min(mesh.SubMeshCount, renderer.MaterialCount);
        for (var subMesh = 0; subMesh < slots; subMesh++)
        {
            var material = renderer.MaterialAt(subMesh);
            if (material is null || material.IsDestroyed || mesh.GetIndexCount(subMesh) == 0)
                continue;
            if (Count == items.Length)
                Array.Resize(ref items, items.Length * 2);
            items[Count] = new DrawItem
            {
                Renderer = renderer,
                Mesh = mesh,
                SubMesh = subMesh,
                Material = material,
                Queue = material.SortingQueue,
                Transparent = material.SortingQueue > Material.LastOpaqueQueue,
                Distance = distance,
                Model = model,
                BoneStart = boneStart,
                BoneCount = bonesUsed,
                Sequence = Count,
            };
            Count++;
        }
    }

    private void EnsureBones(int needed)
    {
        if (needed > bones.Length)
            Array.Resize(ref bones, Math.Max(needed, bones.Length * 2));
    }

    // The planes of clip space -w..w on each axis, read off the rows of projection times view.
    private void SetFrustum(Matrix4x4 m)
    {
        Vector4 r0 = m.GetRow(0), r1 = m.GetRow(1), r2 = m.GetRow(2), r3 = m.GetRow(3);
        planes[0] = r3 + r0;
        planes[1] = r3 - r0;
        planes[2] = r3 + r1;
        planes[3] = r3 - r1;
        planes[4] = r3 + r2;
        planes[5] = r3 - r2;
    }

    private bool InFrustum(Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        foreach (var p in planes)
        {
            if (!Inside(p, bounds))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Queue, then sorting order, then distance (front to back, or back to front when transparent: the distance is
    /// then negated), then the order added.
    /// </summary>
    private readonly record struct ItemOrder(int Queue, int Sorting, float Distance, int Sequence) : IComparable<ItemOrder>
    {
        public int CompareTo(ItemOrder other)
        {
            if (Queue != other.Queue)
                return Queue.CompareTo(other.Queue);
            if (Sorting != other.Sorting)
                return Sorting.CompareTo(other.Sorting);
            if (Distance != other.Distance)
                return Distance.CompareTo(other.Distance);
            return Sequence.CompareTo(other.Sequence);
        }
    }
}
