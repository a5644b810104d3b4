namespace OstraEngine;

/// <summary>
/// Triangles in sub-meshes over one set of vertex channels: positions, normals, tangents, colours, two texture
/// coordinate sets and, for skinning, bone weights with the bind poses of the bones. Channels other than positions
/// may be empty; a channel that is set has one entry per vertex. The device uploads a mesh again after it changes.
/// </summary>
public sealed class Mesh : EngineObject, ITriangleSource
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Color[] colors = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];
    private int[][] subMeshes = [[]];

    // The arrays that SetDynamic took from the spare ones; only these go back when their size changes or the mesh is emptied.
    private object? dynamicVertices, dynamicColors, dynamicUv, dynamicIndices;

    public Mesh() => LiveObjects.DeviceResourceMade();

    public Mesh(string name)
        : this() => Name = name;

    /// <summary>Rises on every change, so that a device knows when its copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>The device's own data for this mesh; only the device reads it.</summary>
    internal object? DeviceData { get; set; }

    public int VertexCount => vertices.Length;

    IReadOnlyList<Vector3> ITriangleSource.Vertices => vertices;

    IReadOnlyList<int> ITriangleSource.Triangles => Triangles;

    /// <summary>Setting fewer positions than before drops every other channel and the triangles, as they would point past the end.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            var shrunk = value.Length < vertices.Length;
            vertices = (Vector3[])value.Clone();
            if (shrunk)
                DropChannelsAndTriangles();
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set => normals = Checked(value);
    }

    public Vector4[] Tangents
    {
        get => (Vector4[])tangents.Clone();
        set => tangents = Checked(value);
    }

    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set => colors = Checked(value);
    }

    /// <summary>The first texture coordinate set.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set => uv = Checked(value);
    }

    /// <summary>The second texture coordinate set, used for atlases and light maps.</summary>
    public Vector2[] Uv2
    {
        get => (Vector2[])uv2.Clone();
        set => uv2 = Checked(value);
    }

    public BoneWeight[] BoneWeights
    {
        get => (BoneWeight[])boneWeights.Clone();
        set => boneWeights = Checked(value);
    }

    /// <summary>Per bone, the inverse of its world matrix at the pose the mesh was modelled in, relative to the mesh.</summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])bindPoses.Clone();
        set
        {
            bindPoses = (Matrix4x4[])value.Clone();
            Changed();
        }
    }

    public Bounds Bounds { get; set; }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            var resized = new int[value][];
            for (var i = 0; i < value; i++)
                resized[i] = i < subMeshes.Length ? subMeshes[i] : [];
            subMeshes = resized;
            Changed();
        }
    }

    /// <summary>All triangles of all sub-meshes, in order; setting it leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            var all = new List<int>();
            foreach (var subMesh in subMeshes)
                all.AddRange(subMesh);
            return [.. all];
        }
        set
        {
            subMeshes = [CheckedIndices(value)];
            Changed();
        }
    }

    internal bool IsSkinned => boneWeights.Length > 0 && bindPoses.Length > 0;

    // The device reads the channels without copies.
    internal ReadOnlySpan<Vector3> VertexSpan => vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => normals;
    internal ReadOnlySpan<Vector4> TangentSpan => tangents;
    internal ReadOnlySpan<Color> ColorSpan => colors;
    internal ReadOnlySpan<Vector2> UvSpan => uv;
    internal ReadOnlySpan<Vector2> Uv2Span => uv2;
    internal ReadOnlySpan<BoneWeight> BoneWeightSpan => boneWeights;
    internal ReadOnlySpan<Matrix4x4> BindPoseSpan => bindPoses;

    internal ReadOnlySpan<int> SubMeshSpan(int index) => subMeshes[index];

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[CheckedSubMesh(subMesh)].Clone();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        subMeshes[CheckedSubMesh(subMesh)] = CheckedIndices(triangles);
        Changed();
    }

    /// <summary>
    /// Rewrites a mesh that is rebuilt every frame, such as particles or a trail, from spans: the arrays are kept when the
    /// counts stay, and when they change they are swapped for spare ones of the new length, which meshes rebuilt this
    /// way give back; so a trail that grows and shrinks through the same sizes allocates nothing. Channels passed
    /// empty are cleared; one sub-mesh remains.
    /// </summary>
    public void SetDynamic(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Color> vertexColors, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<int> indices)
    {
        if (vertexColors.Length != 0 && vertexColors.Length != positions.Length || uvs.Length != 0 && uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh \"{Name}\": every channel needs one entry a vertex.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh \"{Name}\": {indices.Length} indices do not make whole triangles.");
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"Mesh \"{Name}\": index {index} is outside its {positions.Length} vertices.");
        }
        Refill(ref vertices, ref dynamicVertices, positions);
        Refill(ref colors, ref dynamicColors, vertexColors);
        Refill(ref uv, ref dynamicUv, uvs);
        normals = normals.Length == vertices.Length ? normals : [];
        tangents = tangents.Length == vertices.Length ? tangents : [];
        uv2 = uv2.Length == vertices.Length ? uv2 : [];
        if (subMeshes.Length != 1)
            subMeshes = [[]];
        Refill(ref subMeshes[0], ref dynamicIndices, indices);
        Changed();
    }

    private static void Refill<T>(ref T[] channel, ref object? taken, ReadOnlySpan<T> values)
    {
        if (channel.Length != values.Length)
        {
            if (ReferenceEquals(channel, taken))
                SpareArrays<T>.Give(channel);
            channel = SpareArrays<T>.Take(values.Length);
            taken = channel;
        }
        values.CopyTo(channel);
    }

    private static void GiveBack<T>(T[] channel, ref object? taken)
    {
        if (ReferenceEquals(channel, taken))
            SpareArrays<T>.Give(channel);
        taken = null;
    }

    /// <summary>The number of indices of sub-mesh <paramref name="subMesh"/>.</summary>
    public int GetIndexCount(int subMesh) => subMeshes[CheckedSubMesh(subMesh)].Length;

    /// <summary>Empties every channel and every sub-mesh.</summary>
    public void Clear()
    {
        GiveBack(vertices, ref dynamicVertices);
        GiveBack(colors, ref dynamicColors);
        GiveBack(uv, ref dynamicUv);
        GiveBack(subMeshes[0], ref dynamicIndices);
        vertices = [];
        DropChannelsAndTriangles();
        bindPoses = [];
        Bounds = default;
        Changed();
    }

    /// <summary>A box of <paramref name="size"/> round the origin, with a face of four vertices each side.</summary>
    public static Mesh Box(Vector3 size, string name)
    {
        var half = size * 0.5f;
        var vertices = new Vector3[24];
        var triangles = new int[36];
        ReadOnlySpan<Vector3> normals = [Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back];
        for (var face = 0; face < 6; face++)
        {
            var n = normals[face];
            var u = Vector3.AnyPerpendicular(n);
            var v = Vector3.Cross(n, u);
            for (var corner = 0; corner < 4; corner++)
            {
                var p = n + (u * (corner is 1 or 2 ? 1f : -1f)) + (v * (corner >= 2 ? 1f : -1f));
                vertices[(face * 4) + corner] = Vector3.Scale(p, half);
            }
            var first = face * 4;
            // Clockwise seen from outside, along the normal.
            var a = vertices[first];
            var clockwise = Vector3.Dot(Vector3.Cross(vertices[first + 1] - a, vertices[first + 2] - a), n) > 0f;
            ReadOnlySpan<int> order = clockwise ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
            for (var i = 0; i < 6; i++)
                triangles[(face * 6) + i] = first + order[i];
        }
        var mesh = new Mesh(name) { Vertices = vertices, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The box around all positions.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var vertex in vertices)
        {
            min = Vector3.Min(min, vertex);
            max = Vector3.Max(max, vertex);
        }
        var bounds = default(Bounds);
        bounds.SetMinMax(min, max);
        Bounds = bounds;
    }

    /// <summary>
    /// Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles. Triangles
    /// are clockwise when seen from their front, so the normal of (a, b, c) is (b - a) x (c - a) in a left-handed frame.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        foreach (var subMesh in subMeshes)
        {
            for (var i = 0; i + 2 < subMesh.Length; i += 3)
            {
                int a = subMesh[i], b = subMesh[i + 1], c = subMesh[i + 2];
                var normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sums[a] += normal;
                sums[b] += normal;
                sums[c] += normal;
            }
        }
        for (var i = 0; i < sums.Length; i++)
            sums[i] = sums[i].Normalized;
        normals = sums;
        Changed();
    }

    /// <summary>
    /// Combines <paramref name="parts"/> into this mesh, replacing what it held. Each part's transform is applied when
    /// <paramref name="useMatrices"/>; its sub-mesh becomes one sub-mesh of the result unless <paramref name="mergeSubMeshes"/>.
    /// A channel that some parts lack is filled with defaults for them. Bind poses are appended in part order, duplicates kept.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        var combined = new MeshCombination();
        foreach (var part in parts)
            combined.Add(part, useMatrices);
        combined.WriteTo(this, mergeSubMeshes);
    }

    internal void Changed() => Version++;

    /// <summary>
    /// Sizes the position, normal, tangent, colour and both texture channels to <paramref name="vertexCount"/> and one
    /// sub-mesh to <paramref name="indexCount"/>, keeping each array whose size stays, for a caller that then writes
    /// them whole and calls <see cref="Changed"/>; a mesh rebuilt every frame at a steady size allocates nothing.
    /// </summary>
    internal (Vector3[] Positions, Vector3[] Normals, Vector4[] Tangents, Color[] Colors, Vector2[] Uv, Vector2[] Uv2, int[] Indices)
        WritableChannels(int vertexCount, int indexCount)
    {
        Resize(ref vertices, vertexCount);
        Resize(ref normals, vertexCount);
        Resize(ref tangents, vertexCount);
        Resize(ref colors, vertexCount);
        Resize(ref uv, vertexCount);
        Resize(ref uv2, vertexCount);
        boneWeights = [];
        bindPoses = [];
        if (subMeshes.Length != 1)
            subMeshes = [[]];
        Resize(ref subMeshes[0], indexCount);
        return (vertices, normals, tangents, colors, uv, uv2, subMeshes[0]);
    }

    private static void Resize<T>(ref T[] channel, int count)
    {
        if (channel.Length != count)
            channel = count == 0 ? [] : new T[count];
    }

    internal void SetAll(Vector3[] positions, Vector3[] normalChannel, Vector4[] tangentChannel, Color[] colorChannel, Vector2[] uvChannel,
        Vector2[] uv2Channel, BoneWeight[] weights, Matrix4x4[] poses, int[][] triangles)
    {
        (vertices, normals, tangents, colors, uv, uv2, boneWeights, bindPoses, subMeshes) =
            (positions, normalChannel, tangentChannel, colorChannel, uvChannel, uv2Channel, weights, poses, triangles);
        Changed();
    }

    internal override EngineObject CloneInto(Transform? parent)
    {
        var copy = new Mesh(Name);
        copy.SetAll((Vector3[])vertices.Clone(), (Vector3[])normals.Clone(), (Vector4[])tangents.Clone(), (Color[])colors.Clone(),
            (Vector2[])uv.Clone(), (Vector2[])uv2.Clone(), (BoneWeight[])boneWeights.Clone(), (Matrix4x4[])bindPoses.Clone(),
            [.. subMeshes.Select(s => (int[])s.Clone())]);
        copy.Bounds = Bounds;
        return copy;
    }

    internal override void DestroyNow()
    {
        EngineDevices.Current.Graphics.Release(this);
        LiveObjects.DeviceResourceDestroyed();
        base.DestroyNow();
    }

    private T[] Checked<T>(T[] channel)
    {
        if (channel.Length != 0 && channel.Length != vertices.Length)
            throw new ArgumentException($"Mesh \"{Name}\": a channel of {channel.Length} entries does not fit {vertices.Length} vertices.");
        Changed();
        return (T[])channel.Clone();
    }

    private int[] CheckedIndices(int[] indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh \"{Name}\": {indices.Length} indices do not make whole triangles.");
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh \"{Name}\": index {index} is outside its {vertices.Length} vertices.");
        }
        return (int[])indices.Clone();
    }

    private int CheckedSubMesh(int subMesh) =>
        (uint)subMesh < (uint)subMeshes.Length ? subMesh
            : throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh \"{Name}\" has {subMeshes.Length} sub-meshes.");

    private void DropChannelsAndTriangles()
    {
        normals = [];
        tangents = [];
        colors = [];
        uv = [];
        uv2 = [];
        boneWeights = [];
        if (subMeshes.Length == 1)
            subMeshes[0] = [];
        else
            subMeshes = [[]];
    }
}

/// <summary>One part of a mesh combination: a mesh, which of its sub-meshes, and where it goes.</summary>
public record struct CombineInstance(Mesh Mesh, int SubMeshIndex, Matrix4x4 Transform);
