using System.Runtime.InteropServices;

namespace OstraEngine;

/// <summary>
/// Writing the batch meshes: each batch of graphics goes into a mesh that keeps its arrays between builds. A mesh
/// that holds the graphics beginning its batch as in the last build takes only the positions of those that merely
/// moved; room left over holds empty triangles.
/// </summary>
internal sealed partial class CanvasBatches
{
    // What a batch mesh holds of one graphic: when the same graphics with the same counts fill a batch again, only the
    // vertices of those that moved or were built again are written.
    private struct Written
    {
        public Graphic Graphic;
        public int Version;
        public float Alpha;
        public int VertexCount;
        public int IndexCount;
    }

    private List<Written> written = [];
    private List<Written> writtenBefore = [];
    private int builds;

    /// <summary>The vertices of the last build whose every channel was written, not their positions alone.</summary>
    public int WrittenWhole { get; private set; }

    private void MakeBatches()
    {
        builds++;
        WrittenWhole = 0;
        (written, writtenBefore) = (writtenBefore, written);
        written.Clear();
        batchCount = 0;
        var start = 0;
        while (start < entries.Count)
        {
            var end = start + 1;
            while (end < entries.Count && entries[end].Key == entries[start].Key)
                end++;
            WriteBatch(start, end);
            start = end;
        }
        // Batches past the count are not drawn; they keep their arrays for when the canvas needs them again.
    }

    private void WriteBatch(int start, int end)
    {
        if (batchCount == batches.Count)
            batches.Add(new Batch { Mesh = new Mesh("Canvas batch"), Block = new MaterialPropertyBlock() });
        if (entries[start].Particles is { } renderer)
        {
            var drawn = batches[batchCount];
            drawn.Mesh.Clear();
            drawn.Particles = renderer;
            drawn.WrittenIn = -1;
            drawn.WrittenCount = 0;
            batches[batchCount++] = drawn;
            return;
        }
        var vertexCount = 0;
        var indexCount = 0;
        for (var i = start; i < end; i++)
        {
            vertexCount += entries[i].VertexCount;
            indexCount += entries[i].IndexCount;
        }
        TakeFittingMesh(start, end, vertexCount, indexCount);
        var batch = batches[batchCount];
        var mesh = batch.Mesh;
        // A mesh written in the last build that keeps its arrays holds the graphics that begin the batch as they were,
        // when they are the same graphics of the same sizes in the same order: of those, the ones that only moved get
        // their positions, the ones built again or faded everything; the rest are written whole.
        var vertexRoom = Room(mesh.VertexCount, vertexCount, 1);
        var indexRoom = Room(mesh.GetIndexCount(0), indexCount, 3);
        var kept = vertexRoom == mesh.VertexCount && indexRoom == mesh.GetIndexCount(0) ? HeldAtStart(batch, start, end) : 0;
        var heldFrom = batch.WrittenStart;
        var same = kept == end - start && batch.WrittenCount == kept;
        var (meshPositions, normals, tangents, colors, uv, uv2, triangles) = mesh.WritableChannels(vertexRoom, indexRoom);
        var all = CollectionsMarshal.AsSpan(entries);
        var placed = CollectionsMarshal.AsSpan(positions);
        var before = CollectionsMarshal.AsSpan(writtenBefore);
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        var v = 0;
        var t = 0;
        batch.WrittenStart = written.Count;
        for (var i = start; i < end; i++)
        {
            ref readonly var entry = ref all[i];
            var graphic = entry.Graphic;
            placed.Slice(entry.VertexStart, entry.VertexCount).CopyTo(meshPositions.AsSpan(v));
            min = Vector3.Min(min, new Vector3(entry.Bounds.XMin, entry.Bounds.YMin, entry.ZMin));
            max = Vector3.Max(max, new Vector3(entry.Bounds.XMax, entry.Bounds.YMax, entry.ZMax));
            if (i - start >= kept || before[heldFrom + i - start].Version != graphic.Version || before[heldFrom + i - start].Alpha != entry.Alpha)
            {
                WriteChannels(in entry, v, t, normals, tangents, colors, uv, uv2, triangles);
                WrittenWhole += entry.VertexCount;
            }
            written.Add(new Written { Graphic = graphic, Version = graphic.Version, Alpha = entry.Alpha, VertexCount = entry.VertexCount, IndexCount = entry.IndexCount });
            v += entry.VertexCount;
            t += entry.IndexCount;
        }
        // The room left over repeats the first vertex, and its triangles have no area; a mesh that holds the same
        // graphics keeps its room as it was, as no triangle reaches it.
        if (!same)
        {
            ref readonly var first = ref CollectionsMarshal.AsSpan(all[start].Graphic.BuiltMesh.Vertices)[0];
            var firstPosition = meshPositions[0];
            for (; v < meshPositions.Length; v++)
            {
                meshPositions[v] = firstPosition;
                colors[v] = default;
                uv[v] = first.Uv0;
                uv2[v] = first.Uv1;
                normals[v] = first.Normal;
                tangents[v] = first.Tangent;
            }
            triangles.AsSpan(t).Clear();
        }
        batch.WrittenCount = end - start;
        batch.WrittenIn = builds;
        mesh.Changed();
        var bounds = default(Bounds);
        bounds.SetMinMax(min, max);
        mesh.Bounds = bounds;
        var key = keys[entries[start].Key];
        batch.Particles = null;
        batch.Material = key.Material!;
        batch.Block.Clear();
        batch.Block.SetTexture(CanvasShader.MainTexId, key.Texture!);
        if (key.Clip >= 0)
        {
            var clip = clips[key.Clip];
            batch.Block.SetVector(CanvasShader.ClipRectId, new Vector4(clip.XMin, clip.YMin, clip.XMax, clip.YMax));
            batch.Block.SetFloat(CanvasShader.ClipOnId, 1f);
        }
        batches[batchCount] = batch;
        batchCount++;
    }

    // Every channel of one graphic but its positions, at vertex v and index t of the batch mesh.
    private static void WriteChannels(in Entry entry, int v, int t, Vector3[] normals, Vector4[] tangents, Color[] colors,
        Vector2[] uv, Vector2[] uv2, int[] triangles)
    {
        var mesh = entry.Graphic.BuiltMesh;
        foreach (var index in CollectionsMarshal.AsSpan(mesh.Indices))
            triangles[t++] = index + v;
        var fade = entry.Alpha < 1f;
        foreach (ref readonly var vertex in CollectionsMarshal.AsSpan(mesh.Vertices))
        {
            var color = vertex.Color;
            if (fade)
                color.A = (byte)MathF.Round(color.A * entry.Alpha);
            colors[v] = color;
            uv[v] = vertex.Uv0;
            uv2[v] = vertex.Uv1;
            normals[v] = vertex.Normal;
            tangents[v] = vertex.Tangent;
            v++;
        }
    }

    private bool HoldsSame(in Batch batch, int start, int end) => batch.WrittenCount == end - start && HeldAtStart(batch, start, end) == end - start;

    // How many of the graphics from start on the batch mesh holds in their places, as written in the last build.
    private int HeldAtStart(in Batch batch, int start, int end)
    {
        if (batch.WrittenIn != builds - 1)
            return 0;
        var before = CollectionsMarshal.AsSpan(writtenBefore).Slice(batch.WrittenStart, batch.WrittenCount);
        var all = CollectionsMarshal.AsSpan(entries).Slice(start, Math.Min(end - start, before.Length));
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var held = ref before[i];
            if (!ReferenceEquals(held.Graphic, all[i].Graphic) || held.VertexCount != all[i].VertexCount || held.IndexCount != all[i].IndexCount)
                return i;
        }
        return all.Length;
    }

    // When the batches shift, as one comes or goes before the others, the mesh in this place may hold other graphics,
    // or be the wrong size, while a place not yet written holds these graphics, or one of the right size: the two
    // swap places.
    private void TakeFittingMesh(int start, int end, int vertexCount, int indexCount)
    {
        if (HoldsSame(batches[batchCount], start, end))
            return;
        for (var i = batchCount + 1; i < batches.Count; i++)
        {
            if (!HoldsSame(batches[i], start, end))
                continue;
            (batches[batchCount], batches[i]) = (batches[i], batches[batchCount]);
            return;
        }
        if (Fits(batches[batchCount].Mesh, vertexCount, indexCount))
            return;
        for (var i = batchCount + 1; i < batches.Count; i++)
        {
            if (!Fits(batches[i].Mesh, vertexCount, indexCount))
                continue;
            (batches[batchCount], batches[i]) = (batches[i], batches[batchCount]);
            return;
        }
    }

    private static bool Fits(Mesh mesh, int vertexCount, int indexCount) =>
        Room(mesh.VertexCount, vertexCount, 1) == mesh.VertexCount && Room(mesh.GetIndexCount(0), indexCount, 3) == mesh.GetIndexCount(0);

    /// <summary>
    /// The size of a batch mesh's arrays for <paramref name="needed"/> entries: the size it has while that fits and
    /// fills more than a quarter of it, else a power of two times <paramref name="unit"/>. Counts that change from
    /// frame to frame, as floating numbers come and go, thus keep the same arrays.
    /// </summary>
    private static int Room(int current, int needed, int unit)
    {
        if (needed <= current && needed * 4 > current)
            return current;
        var units = Math.Max(16, (needed + unit - 1) / unit);
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)units) * unit;
    }
}
