using System.Runtime.InteropServices;

namespace OstraEngine;

/// <summary>
/// The draws of one root canvas. When what the canvas's tree holds changed (its <see cref="Transform.ShapeVersion"/>),
/// it is walked for the graphics to draw, in order; while it holds the same, the list of the last walk stands, and a
/// tree that merely moved only places its masks' clipping again. Only when that list, a graphic's build, a
/// graphic's placement or a mask's clipping changed are the draws made again. Then graphics that
/// share material, texture and clipping merge into one draw, moving an element earlier only past elements that it
/// does not overlap. A particle renderer in the tree draws at its place among the graphics, between the draws before
/// and after it, and no draw merges across it.
/// </summary>
internal sealed partial class CanvasBatches : IDisposable
{
    private struct Entry
    {
        // One of the two: a graphic's mesh, or a particle renderer drawn as it stands.
        public Graphic Graphic;
        public ParticleSystemRenderer? Particles;
        public float Alpha;
        public int Clip;
        public int Key;
        public int Depth;
        public int VertexStart;
        public int VertexCount;
        public int IndexCount;
        public Rect Bounds;
        public float ZMin;
        public float ZMax;
    }

    public struct Batch
    {
        public Mesh Mesh;
        public Material Material;
        public MaterialPropertyBlock Block;

        /// <summary>Set for the draw of a particle renderer, which then stands for the mesh and material.</summary>
        public ParticleSystemRenderer? Particles;

        // The graphics the mesh holds: a range of the written list of the build numbered WrittenIn.
        internal int WrittenStart;
        internal int WrittenCount;
        internal int WrittenIn;
    }

    private const int GridSize = 16;

    // One element in one cell of the depth search's grid, and the cell's element before it.
    private readonly record struct CellLink(int Item, int Next);

    /// <summary>
    /// What a walk found below one rect: its ranges of the walk's entries and of the graphics in drawing order. While
    /// the rect's <see cref="Transform.ShapeVersion"/> and the alpha it inherits stay, the next walk takes the ranges
    /// as they are instead of walking below it. A tree with a mask in it is always walked, for its clipping.
    /// </summary>
    internal struct Walked
    {
        public CanvasBatches? By;
        public int In;
        public int Shape;
        public float Alpha;
        public bool Masks;
        public int EntryStart;
        public int EntryCount;
        public int OrderStart;
        public int OrderCount;
    }

    // What the depth search reads of an entry, packed close together: it looks at every earlier entry of each.
    private struct DepthItem
    {
        public Rect Bounds;
        public int Key;
        public int Depth;
    }

    private readonly record struct Key(Material? Material, Texture? Texture, int Clip, Renderer? Renderer = null);

    // Particles move every frame: they count as covering the whole canvas.
    private static readonly Rect everywhere = Rect.MinMaxRect(-1e30f, -1e30f, 1e30f, 1e30f);

    private List<Entry> entries = [];
    private List<Entry> sorted = [];
    private readonly List<ulong> drawOrder = [];
    private readonly List<Entry> previous = [];
    private readonly List<Rect> clips = [];
    private readonly List<Rect> builtClips = [];
    private readonly List<(RectMask Mask, int Outer)> clipMasks = [];
    private List<Entry> gathered = [];
    private List<Entry> gatheredBefore = [];
    // The graphics in drawing order, culled ones too; none for a particle renderer, which takes a place in the order.
    // Held in a struct, so that adding one is a plain store, with no check of the array's element type.
    private readonly record struct Ordered(Graphic? Graphic);

    private List<Ordered> ordered = [];
    private List<Ordered> orderedBefore = [];
    private readonly List<Key> keys = [];
    private readonly List<Batch> batches = [];
    private readonly List<ParticleSystemRenderer> particles = [];
    private readonly List<DepthItem> depthItems = [];
    private readonly int[] cellFirst = new int[GridSize * GridSize];
    private readonly List<CellLink> cellLinks = [];
    private readonly List<Vector3> positions = [];
    private int builtStructure = -1;
    private int builtTree = -1;
    private int gatheredShape = -1;
    private int gatheredStructure = -1;
    private int batchCount;

    public int Count => batchCount;

    public Batch this[int index] => batches[index];

    /// <summary>The walks of the canvas's tree so far.</summary>
    public int Walks { get; private set; }

    /// <summary>Walks the canvas when what it holds changed, and builds the draws again when anything drawn changed.</summary>
    public void Refresh(Canvas canvas)
    {
        // A still tree with nothing rebuilt looks as last drawn: no walk at all.
        var root = canvas.Transform;
        var tree = root.TreeVersion;
        if (builtStructure == CanvasRegistry.StructureVersion && builtTree == tree)
            return;
        builtTree = tree;
        if (gatheredShape == root.ShapeVersion && gatheredStructure == CanvasRegistry.StructureVersion)
            Regather(canvas);
        else
            Gather(canvas);
        if (builtStructure == CanvasRegistry.StructureVersion && SameAsBefore())
            return;
        builtStructure = CanvasRegistry.StructureVersion;
        // Kept in the order walked: building sorts and thins the entries.
        previous.Clear();
        previous.AddRange(entries);
        builtClips.Clear();
        builtClips.AddRange(clips);
        Build(canvas);
    }

    private bool SameAsBefore()
    {
        // A mask can move while what it clips stands still, as a window sliding over a picture: the clipping counts too.
        if (entries.Count != previous.Count || !SameBytes(CollectionsMarshal.AsSpan(clips), CollectionsMarshal.AsSpan(builtClips)))
            return false;
        for (var i = 0; i < entries.Count; i++)
        {
            var now = entries[i];
            var before = previous[i];
            if (now.Particles is not null)
            {
                if (!ReferenceEquals(now.Particles, before.Particles))
                    return false;
                continue;
            }
            var graphic = now.Graphic;
            if (!ReferenceEquals(graphic, before.Graphic) || now.Alpha != before.Alpha || now.Clip != before.Clip
                || graphic.Version != graphic.BatchedVersion || !SameMatrix(graphic.Transform.LocalToWorldMatrix, graphic.BatchedMatrix))
                return false;
        }
        return true;
    }

    private static bool SameMatrix(Matrix4x4 a, Matrix4x4 b) =>
        SameBytes(MemoryMarshal.CreateReadOnlySpan(ref a, 1), MemoryMarshal.CreateReadOnlySpan(ref b, 1));

    private static bool SameBytes<T>(ReadOnlySpan<T> a, ReadOnlySpan<T> b)
        where T : struct => MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b));

    // The graphics of the last walk, in its order: only the clipping of its masks may have moved since.
    private void Regather(Canvas canvas)
    {
        entries.Clear();
        entries.AddRange(gathered);
        var toCanvas = canvas.Transform.WorldToLocalMatrix;
        for (var i = 0; i < clipMasks.Count; i++)
            clips[i] = ClipOf(clipMasks[i].Mask, toCanvas, clipMasks[i].Outer);
    }

    // Walks the tree in order. Below the root, a rect whose tree holds what it held in the last walk gives the entries
    // that walk found there, unless something every canvas depends on changed since.
    private void Gather(Canvas canvas)
    {
        var reuse = gatheredStructure == CanvasRegistry.StructureVersion;
        Walks++;
        gatheredShape = canvas.Transform.ShapeVersion;
        gatheredStructure = CanvasRegistry.StructureVersion;
        (gathered, gatheredBefore) = (gatheredBefore, gathered);
        (ordered, orderedBefore) = (orderedBefore, ordered);
        entries.Clear();
        ordered.Clear();
        clips.Clear();
        clipMasks.Clear();
        foreach (var renderer in particles)
        {
            if (ReferenceEquals(renderer.DrawingCanvas, canvas))
                renderer.DrawingCanvas = null;
        }
        particles.Clear();
        var root = canvas.Transform;
        Walk(canvas, root, 1f, -1, root.WorldToLocalMatrix, reuse);
        gathered.Clear();
        gathered.AddRange(entries);
    }

    private void Walk(Canvas canvas, Transform node, float alpha, int clip, in Matrix4x4 toCanvas, bool reuse)
    {
        var owner = node.SceneObject;
        if (!owner.ActiveInHierarchy)
            return;
        var rect = node as RectTransform;
        if (rect is not null)
        {
            ref readonly var walked = ref rect.Walked;
            if (reuse && ReferenceEquals(walked.By, this) && walked.In == Walks - 1 && walked.Shape == node.ShapeVersion
                && walked.Alpha == alpha && !walked.Masks)
            {
                TakeWalked(canvas, rect, clip);
                return;
            }
            rect.Track();
        }
        var inherited = alpha;
        var entryStart = entries.Count;
        var orderStart = ordered.Count;
        var clipStart = clips.Count;
        // One pass over the components: a type test per component is cheaper than a search per type.
        Canvas? nested = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        Graphic? graphic = null;
        ParticleSystemRenderer? particleRenderer = null;
        foreach (var component in CollectionsMarshal.AsSpan(owner.ComponentList))
        {
            switch (component)
            {
                case Graphic g:
                    graphic ??= g;
                    break;
                case Canvas c:
                    nested ??= c;
                    break;
                case CanvasGroup cg:
                    group ??= cg;
                    break;
                case RectMask m:
                    mask ??= m;
                    break;
                case ParticleSystemRenderer p:
                    particleRenderer ??= p;
                    break;
            }
        }
        if (!ReferenceEquals(node, canvas.Transform) && nested is { Enabled: false })
            return;
        if (group is { IsActiveAndEnabled: true })
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (mask is { IsActiveAndEnabled: true })
            clip = AddClip(mask, toCanvas, clip);
        if (graphic is { IsActiveAndEnabled: true })
        {
            graphic.Depth = ordered.Count;
            var drawnAlpha = alpha * graphic.RendererAlpha;
            if (!graphic.Cull && drawnAlpha > 0f)
                entries.Add(new Entry { Graphic = graphic, Alpha = drawnAlpha, Clip = clip });
            ordered.Add(new Ordered(graphic));
        }
        // Kept whether enabled or not, as enabling a renderer changes nothing that makes the canvas walk again.
        if (particleRenderer is not null)
        {
            particleRenderer.DrawingCanvas = canvas;
            particles.Add(particleRenderer);
            entries.Add(new Entry { Particles = particleRenderer, Clip = -1, Bounds = everywhere });
            ordered.Add(default);
        }
        foreach (var child in CollectionsMarshal.AsSpan(node.ChildList))
            Walk(canvas, child, alpha, clip, toCanvas, reuse);
        if (rect is not null)
        {
            rect.Walked = new Walked
            {
                By = this,
                In = Walks,
                Shape = node.ShapeVersion,
                Alpha = inherited,
                Masks = clips.Count != clipStart,
                EntryStart = entryStart,
                EntryCount = entries.Count - entryStart,
                OrderStart = orderStart,
                OrderCount = ordered.Count - orderStart,
            };
        }
    }

    // The entries of the last walk below the rect, at their new places: the tree has no mask, so all take the clip around it.
    private void TakeWalked(Canvas canvas, RectTransform rect, int clip)
    {
        ref var walked = ref rect.Walked;
        var entryStart = entries.Count;
        entries.AddRange(CollectionsMarshal.AsSpan(gatheredBefore).Slice(walked.EntryStart, walked.EntryCount));
        foreach (ref var entry in CollectionsMarshal.AsSpan(entries).Slice(entryStart))
        {
            if (entry.Particles is { } renderer)
            {
                renderer.DrawingCanvas = canvas;
                particles.Add(renderer);
            }
            else
            {
                entry.Clip = clip;
            }
        }
        var orderStart = ordered.Count;
        ordered.AddRange(CollectionsMarshal.AsSpan(orderedBefore).Slice(walked.OrderStart, walked.OrderCount));
        var all = CollectionsMarshal.AsSpan(ordered);
        for (var i = orderStart; i < all.Length; i++)
            all[i].Graphic?.Depth = i;
        walked.In = Walks;
        walked.EntryStart = entryStart;
        walked.OrderStart = orderStart;
    }

    private int AddClip(RectMask mask, Matrix4x4 toCanvas, int outer)
    {
        clips.Add(ClipOf(mask, toCanvas, outer));
        clipMasks.Add((mask, outer));
        return clips.Count - 1;
    }

    // The mask's rectangle in the canvas, inside the clipping of the mask around it.
    private Rect ClipOf(RectMask mask, Matrix4x4 toCanvas, int outer)
    {
        var rect = mask.RectTransform.Rect;
        var matrix = toCanvas * mask.Transform.LocalToWorldMatrix;
        var a = matrix.MultiplyPoint3x4(new Vector3(rect.XMin + mask.Padding.X, rect.YMin + mask.Padding.Y, 0f));
        var b = matrix.MultiplyPoint3x4(new Vector3(rect.XMax - mask.Padding.X, rect.YMax - mask.Padding.Y, 0f));
        var clip = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        if (outer >= 0)
        {
            var o = clips[outer];
            clip = Rect.MinMaxRect(MathF.Max(clip.XMin, o.XMin), MathF.Max(clip.YMin, o.YMin),
                MathF.Min(clip.XMax, o.XMax), MathF.Min(clip.YMax, o.YMax));
        }
        return clip;
    }

    private void Build(Canvas canvas)
    {
        positions.Clear();
        keys.Clear();
        var toCanvas = canvas.Transform.WorldToLocalMatrix;
        foreach (ref var entry in CollectionsMarshal.AsSpan(entries))
        {
            if (entry.Particles is { } renderer)
            {
                entry.Key = KeyOf(new Key(null, null, -1, renderer));
                continue;
            }
            var graphic = entry.Graphic;
            var matrix = graphic.Transform.LocalToWorldMatrix;
            graphic.BatchedMatrix = matrix;
            graphic.BatchedVersion = graphic.Version;
            entry.Key = KeyOf(new Key(graphic.MaterialForRendering, graphic.MainTexture, entry.Clip));
            PlaceMesh(ref entry, toCanvas * matrix);
        }
        RemoveClippedAway();
        AssignDepths();
        SortForDrawing();
        MakeBatches();
    }

    // By depth, then draw key, then walk order, which the entries are in: the three packed into one number each, so
    // that the sort compares numbers and moves them, not whole entries.
    private void SortForDrawing()
    {
        const int bits = 21;
        const ulong mask = (1UL << bits) - 1;
        var all = CollectionsMarshal.AsSpan(entries);
        CollectionsMarshal.SetCount(drawOrder, all.Length);
        var order = CollectionsMarshal.AsSpan(drawOrder);
        for (var i = 0; i < all.Length; i++)
            order[i] = ((ulong)(uint)all[i].Depth << (2 * bits)) | ((ulong)(uint)all[i].Key << bits) | (uint)i;
        order.Sort();
        sorted.Clear();
        foreach (var packed in order)
            sorted.Add(all[(int)(packed & mask)]);
        (entries, sorted) = (sorted, entries);
    }

    // Keys are told apart by the objects themselves: comparing them through their own equality costs a call each.
    private int KeyOf(Key key)
    {
        var all = CollectionsMarshal.AsSpan(keys);
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var known = ref all[i];
            if (ReferenceEquals(known.Material, key.Material) && ReferenceEquals(known.Texture, key.Texture) && known.Clip == key.Clip
                && ReferenceEquals(known.Renderer, key.Renderer))
                return i;
        }
        keys.Add(key);
        return keys.Count - 1;
    }

    // Only the positions are placed in the canvas here: the other channels are read from the graphic's own mesh when a
    // batch is written, and not at all when the batch mesh holds them already.
    private void PlaceMesh(ref Entry entry, Matrix4x4 matrix)
    {
        var mesh = entry.Graphic.BuiltMesh;
        var source = CollectionsMarshal.AsSpan(mesh.Vertices);
        entry.VertexStart = positions.Count;
        entry.VertexCount = source.Length;
        entry.IndexCount = mesh.CurrentIndexCount;
        CollectionsMarshal.SetCount(positions, entry.VertexStart + source.Length);
        var into = CollectionsMarshal.AsSpan(positions).Slice(entry.VertexStart);
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (var i = 0; i < source.Length; i++)
        {
            var position = matrix.MultiplyPoint3x4(source[i].Position);
            into[i] = position;
            min = Vector3.Min(min, position);
            max = Vector3.Max(max, position);
        }
        entry.Bounds = source.Length == 0 ? default : Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        entry.ZMin = min.Z;
        entry.ZMax = max.Z;
    }

    private void RemoveClippedAway()
    {
        var all = CollectionsMarshal.AsSpan(entries);
        var kept = 0;
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var entry = ref all[i];
            if (entry.Particles is null && (entry.IndexCount == 0 || (entry.Clip >= 0 && !Overlap(entry.Bounds, clips[entry.Clip]))))
                continue;
            all[kept++] = entry;
        }
        CollectionsMarshal.SetCount(entries, kept);
    }

    // An element must draw after every earlier element it overlaps; over one of another draw it goes a level up. Only
    // the earlier elements that share a cell of a grid over the canvas's elements can overlap it, and an earlier one
    // that could not raise the depth found so far is passed over without the overlap test.
    private void AssignDepths()
    {
        var all = CollectionsMarshal.AsSpan(entries);
        if (all.Length == 0)
            return;
        CollectionsMarshal.SetCount(depthItems, all.Length);
        var items = CollectionsMarshal.AsSpan(depthItems);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var bounds = ref all[i].Bounds;
            if (all[i].Particles is not null)
                continue;
            xMin = MathF.Min(xMin, bounds.XMin);
            yMin = MathF.Min(yMin, bounds.YMin);
            xMax = MathF.Max(xMax, bounds.XMax);
            yMax = MathF.Max(yMax, bounds.YMax);
        }
        var cellsX = xMax > xMin ? GridSize / (xMax - xMin) : 0f;
        var cellsY = yMax > yMin ? GridSize / (yMax - yMin) : 0f;
        Array.Fill(cellFirst, -1);
        cellLinks.Clear();
        for (var i = 0; i < all.Length; i++)
        {
            ref var item = ref items[i];
            item.Bounds = all[i].Bounds;
            item.Key = all[i].Key;
            var x0 = Cell(item.Bounds.XMin, xMin, cellsX);
            var x1 = Cell(item.Bounds.XMax, xMin, cellsX);
            var y0 = Cell(item.Bounds.YMin, yMin, cellsY);
            var y1 = Cell(item.Bounds.YMax, yMin, cellsY);
            var depth = 0;
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = (y * GridSize) + x;
                    for (var link = cellFirst[cell]; link >= 0; link = cellLinks[link].Next)
                    {
                        ref readonly var earlier = ref items[cellLinks[link].Item];
                        var reached = earlier.Depth + (earlier.Key == item.Key ? 0 : 1);
                        if (reached > depth && Overlap(item.Bounds, earlier.Bounds))
                            depth = reached;
                    }
                    cellLinks.Add(new CellLink(i, cellFirst[cell]));
                    cellFirst[cell] = cellLinks.Count - 1;
                }
            }
            item.Depth = depth;
            all[i].Depth = depth;
        }
    }

    private static int Cell(float at, float origin, float cellsPerUnit) =>
        Math.Clamp((int)((at - origin) * cellsPerUnit), 0, GridSize - 1);

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    public void Dispose()
    {
        foreach (var renderer in particles)
        {
            if (renderer.DrawingCanvas?.Batches == this)
                renderer.DrawingCanvas = null;
        }
        particles.Clear();
        foreach (var batch in batches)
            EngineObject.Destroy(batch.Mesh);
        batches.Clear();
        batchCount = 0;
    }
}
