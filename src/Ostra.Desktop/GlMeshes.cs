using Silk.NET.OpenGL;

namespace OstraEngine.Desktop;

/// <summary>A mesh on the device: one buffer per channel in a vertex array, and the sub-meshes' indices one after another.</summary>
internal sealed class GlMesh(GlMeshes owner)
{
    /// <summary>The device that made the objects below, and the only one that may delete them.</summary>
    public readonly GlMeshes Owner = owner;
    public uint Array;
    public uint[] Buffers = [];
    public uint Indices;
    public int Version = -1;
    public (int Offset, int Count)[] SubMeshes = [];
}

/// <summary>Uploads meshes when they are new or changed; channels a mesh lacks read the defaults set at start.</summary>
internal sealed unsafe class GlMeshes(GL gl)
{
    private const int Channels = 8;

    // Reused by every upload, so that a mesh rebuilt each frame (a canvas batch, a trail) allocates nothing here.
    private float[] skinScratch = [];
    private int[] indexScratch = [];

    /// <summary>The values of channels a mesh does not have: up normals, white colours, zero weights.</summary>
    public void SetDefaults()
    {
        gl.VertexAttrib3(1, 0f, 1f, 0f);
        gl.VertexAttrib4(2, 1f, 0f, 0f, 1f);
        gl.VertexAttrib4(3, 1f, 1f, 1f, 1f);
        gl.VertexAttrib2(4, 0f, 0f);
        gl.VertexAttrib2(5, 0f, 0f);
        gl.VertexAttrib4(6, 0f, 0f, 0f, 0f);
        gl.VertexAttrib4(7, 0f, 0f, 0f, 0f);
    }

    public GlMesh Bind(Mesh mesh)
    {
        if (mesh.DeviceData is not GlMesh device || device.Owner != this)
        {
            device = new GlMesh(this) { Array = gl.GenVertexArray(), Indices = gl.GenBuffer(), Buffers = new uint[Channels] };
            for (var i = 0; i < Channels; i++)
                device.Buffers[i] = gl.GenBuffer();
            mesh.DeviceData = device;
        }
        gl.BindVertexArray(device.Array);
        if (device.Version != mesh.Version)
            Upload(mesh, device);
        return device;
    }

    public void Release(Mesh mesh)
    {
        if (mesh.DeviceData is not GlMesh device)
            return;
        mesh.DeviceData = null;
        // Another device's context took its objects with it when it closed.
        if (device.Owner != this)
            return;
        gl.DeleteVertexArray(device.Array);
        gl.DeleteBuffers(device.Buffers);
        gl.DeleteBuffer(device.Indices);
    }

    private void Upload(Mesh mesh, GlMesh device)
    {
        Channel(device, 0, mesh.VertexSpan, 3);
        Channel(device, 1, mesh.NormalSpan, 3);
        Channel(device, 2, mesh.TangentSpan, 4);
        Channel(device, 3, mesh.ColorSpan, 4);
        Channel(device, 4, mesh.UvSpan, 2);
        Channel(device, 5, mesh.Uv2Span, 2);
        // The shader reads bone numbers and weights as two channels of four floats each.
        var weights = mesh.BoneWeightSpan;
        var skin = Scratch(ref skinScratch, weights.Length * 8);
        var indices = skin[..(weights.Length * 4)];
        var amounts = skin[(weights.Length * 4)..];
        for (var i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            (indices[i * 4], indices[(i * 4) + 1], indices[(i * 4) + 2], indices[(i * 4) + 3]) = (w.BoneIndex0, w.BoneIndex1, w.BoneIndex2, w.BoneIndex3);
            (amounts[i * 4], amounts[(i * 4) + 1], amounts[(i * 4) + 2], amounts[(i * 4) + 3]) = (w.Weight0, w.Weight1, w.Weight2, w.Weight3);
        }
        Channel(device, 6, (ReadOnlySpan<float>)indices, 4);
        Channel(device, 7, (ReadOnlySpan<float>)amounts, 4);

        // One sub-mesh goes up as it stands; several go up one after another from a scratch buffer.
        var count = mesh.SubMeshCount;
        if (device.SubMeshes.Length != count)
            device.SubMeshes = new (int, int)[count];
        ReadOnlySpan<int> all;
        if (count == 1)
        {
            all = mesh.SubMeshSpan(0);
            device.SubMeshes[0] = (0, all.Length);
        }
        else
        {
            var total = 0;
            for (var s = 0; s < count; s++)
                total += mesh.SubMeshSpan(s).Length;
            var joined = Scratch(ref indexScratch, total);
            var at = 0;
            for (var s = 0; s < count; s++)
            {
                var triangles = mesh.SubMeshSpan(s);
                device.SubMeshes[s] = (at, triangles.Length);
                triangles.CopyTo(joined[at..]);
                at += triangles.Length;
            }
            all = joined;
        }
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, device.Indices);
        fixed (int* data = all)
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(all.Length * sizeof(int)), data, BufferUsageARB.StaticDraw);
        device.Version = mesh.Version;
    }

    /// <summary>The first <paramref name="length"/> entries of a buffer kept for uploads, grown when too short.</summary>
    private static Span<T> Scratch<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        return buffer.AsSpan(0, length);
    }

    private void Channel<T>(GlMesh device, uint slot, ReadOnlySpan<T> values, int components) where T : unmanaged
    {
        if (values.Length == 0)
        {
            gl.DisableVertexAttribArray(slot);
            return;
        }
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, device.Buffers[slot]);
        fixed (T* data = values)
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(values.Length * sizeof(T)), data, BufferUsageARB.StaticDraw);
        gl.EnableVertexAttribArray(slot);
        gl.VertexAttribPointer(slot, components, VertexAttribPointerType.Float, false, 0, null);
    }
}
