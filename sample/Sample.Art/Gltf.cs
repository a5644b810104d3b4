/*
 * Holds a scene as plain lists that refer to each other by position, and turns it into the bytes
 * of one binary glTF file. Callers fill a Model through its Add methods and lists, then ToGlb
 * passes it to a new GlbWriter. The writer first appends meshes, matrices, images and key frames
 * to one shared buffer, collecting index numbers as it goes. It then writes the JSON that cites
 * those numbers, and last joins the JSON and the buffer behind a short header. Descriptions of
 * buffer views and accessors are queued as callbacks while data is appended, and run near the end
 * of the JSON.
 */
using System.Buffers.Binary;
using System.Numerics;

using System.Text.Json;

namespace Sample.Art;

/// <summary>A node of a model: its name, its placement relative to its parent, and what it carries.</summary>
public sealed class ModelNode(string name)
{
    public string Name { get; } = name;
    public Vector3 Translation { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    /// <summary>
    /// Position in the model's mesh list; a negative value means no mesh, and the property is then
    /// left out of the JSON. Skin below works the same way.
    /// </summary>
    public int Mesh { get; set; } = -1;
    public int Skin { get; set; } = -1;
    /// <summary>
    /// Positions in Model.Nodes, filled by AddNode when this node is named as the parent.
    /// </summary>
    public List<int> Children { get; } = [];
}

/// <summary>A skin: the joints by node index, and the nodes' inverse bind matrices in the same order.</summary>
public sealed record ModelSkin(int Skeleton, IReadOnlyList<int> Joints, IReadOnlyList<Matrix4x4> InverseBindMatrices);

/// <summary>One animated channel: a node's translation, rotation or scale at the given times.</summary>
public sealed record Channel(int Node, string Path, float[] Times, Vector4[] Values);

/// <summary>A named clip of channels.</summary>
public sealed record ModelAnimation(string Name, IReadOnlyList<Channel> Channels);

/// <summary>A material: a base colour, an optional embedded image, and whether both faces are drawn.</summary>
public sealed record ModelMaterial(string Name, Vector4 Color, int Image = -1, bool DoubleSided = false, bool Blend = false);

/// <summary>A whole model, written as one binary glTF file.</summary>
public sealed class Model
{
    /// <summary>
    /// A node's position here is its identity: Roots, Children, skin joints and animation channels
    /// all hold it. Append only, since removing or reordering nodes would make those numbers point
    /// at other nodes.
    /// </summary>
    public List<ModelNode> Nodes { get; } = [];
    public List<int> Roots { get; } = [];
    /// <summary>
    /// Material is a position in Materials; a negative value writes the mesh without one.
    /// </summary>
    public List<(string Name, MeshData Data, int Material)> Meshes { get; } = [];
    public List<ModelMaterial> Materials { get; } = [];
    public List<(string Name, byte[] Png)> Images { get; } = [];
    public List<ModelSkin> Skins { get; } = [];
    public List<ModelAnimation> Animations { get; } = [];

    /// <summary>
    /// Returns the new node's index, which later calls can pass as parent. A parent has to be added
    /// before its children: the first node gets 0 and goes into Roots, and a second one added with
    /// parent 0 gets 1 and makes Nodes[0].Children hold 1.
    /// </summary>
    public int AddNode(ModelNode node, int parent = -1)
    {
        Nodes.Add(node);
        var index = Nodes.Count - 1;
        if (parent < 0)
            Roots.Add(index);
        else
            Nodes[parent].Children.Add(index);
        return index;
    }

    public int AddMesh(string name, MeshData data, int material)
    {
        Meshes.Add((name, data, material));
        return Meshes.Count - 1;
    }

    public int AddMaterial(ModelMaterial material)
    {
        Materials.Add(material);
        return Materials.Count - 1;
    }

    /// <summary>
    /// Gives the first match in the order of adding, or -1 when no node has the name. The
    /// comparison is exact, including case.
    /// </summary>
    public int IndexOf(string name) => Nodes.FindIndex(n => n.Name == name);

    /// <summary>
    /// Gives every material without a picture the picture <paramref name="png"/>: the figures' colours lie in their
    /// vertices, but the views carry each renderer's own texture over when they change its material.
    /// </summary>
    public Model Textured(string name, byte[] png)
    {
        // All is also true for an empty list, so a model without materials gets no unused image. A
        // second call changes nothing either, unless a material without a picture was added in
        // between.
        if (Materials.All(m => m.Image >= 0))
            return this;
        Images.Add((name, png));
        for (var i = 0; i < Materials.Count; i++)
        {
            // The materials are immutable records, so each one is replaced in its slot by a copy.
            // Its index stays the same, and the meshes that refer to it stay valid. The image just
            // added is the last in the list.
            if (Materials[i].Image < 0)
                Materials[i] = Materials[i] with { Image = Images.Count - 1 };
        }
        return this;
    }

    /// <summary>The model as binary glTF: the same model always gives the same bytes.</summary>
    public byte[] ToGlb() => new GlbWriter(this).Write();
}

/// <summary>Lays the model's data out in one buffer and describes it in the glTF JSON.</summary>
internal sealed class GlbWriter(Model model)
{
    /// <summary>
    /// Component type codes of the glTF standard, written as they are into each accessor.
    /// </summary>
    private const int Float = 5126, UnsignedShort = 5123, UnsignedInt = 5125;
    /// <summary>
    /// The one binary buffer of the file. View appends to it, and byte offsets in the JSON count
    /// from its start.
    /// </summary>
    private readonly MemoryStream bin = new();
    /// <summary>
    /// One callback per buffer view. The position in this list is the index by which accessors and
    /// images cite the view, so entries must run in the order they were added.
    /// </summary>
    private readonly List<Action<Utf8JsonWriter>> views = [];
    /// <summary>
    /// The same scheme for accessors: the position is the number that meshes, skins and animations
    /// write.
    /// </summary>
    private readonly List<Action<Utf8JsonWriter>> accessors = [];

    /// <summary>
    /// Call once per instance, because the buffer and both queues keep growing and are not cleared;
    /// ToGlb creates a new writer each time.
    /// </summary>
    public byte[] Write()
    {
        var json = new MemoryStream();
        using (var w = new Utf8JsonWriter(json))
        {
            // ToList makes each of these queries run here, once and in order. Their side effects
            // fill the buffer and the queues, and a lazy query would put that off until after its
            // numbers are needed. The order of the four statements also fixes the layout of the
            // binary data.
            var meshAccessors = model.Meshes.Select(m => WriteMesh(m.Data)).ToList();
            var skinAccessors = model.Skins.Select(s => Accessor(Matrices(s.InverseBindMatrices), Float, s.InverseBindMatrices.Count, "MAT4")).ToList();
            var imageViews = model.Images.Select(i => View(i.Png, null)).ToList();
            // Each channel yields two accessors: times with their range, and values. Min and Max
            // throw on an empty array, so a channel needs at least one key, and Times and Values
            // pair up by position. Rotations keep all four components, other paths drop W: two
            // rotation keys give 32 bytes of VEC4, two translation keys 24 bytes of VEC3.
            var animationAccessors = model.Animations.Select(a => a.Channels.Select(c => (
                Input: Accessor(Floats(c.Times), Float, c.Times.Length, "SCALAR", [c.Times.Min()], [c.Times.Max()]),
                Output: Accessor(Floats(c.Values.SelectMany(v => c.Path == "rotation" ? new[] { v.X, v.Y, v.Z, v.W } : [v.X, v.Y, v.Z])),
                    Float, c.Values.Length, c.Path == "rotation" ? "VEC4" : "VEC3"))).ToList()).ToList();

            w.WriteStartObject();
            w.WriteStartObject("asset");
            w.WriteString("version", "2.0");
            w.WriteString("generator", "Sample.Art");
            w.WriteEndObject();
            // Points at the single scene written next, whose nodes are the model's roots; children
            // are reached through their parents.
            w.WriteNumber("scene", 0);
            w.WriteStartArray("scenes");
            w.WriteStartObject();
            WriteInts(w, "nodes", model.Roots);
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("nodes");
            foreach (var node in model.Nodes)
                WriteNode(w, node);
            w.WriteEndArray();

            if (model.Meshes.Count > 0)
            {
                w.WriteStartArray("meshes");
                for (var i = 0; i < model.Meshes.Count; i++)
                {
                    var (name, data, material) = model.Meshes[i];
                    var a = meshAccessors[i];
                    w.WriteStartObject();
                    w.WriteString("name", name);
                    w.WriteStartArray("primitives");
                    w.WriteStartObject();
                    w.WriteStartObject("attributes");
                    w.WriteNumber("POSITION", a.Position);
                    w.WriteNumber("NORMAL", a.Normal);
                    w.WriteNumber("COLOR_0", a.Color);
                    w.WriteNumber("TEXCOORD_0", a.Uv);
                    // WriteMesh sets joints and weights together or leaves both at -1, so testing
                    // one of them is enough.
                    if (a.Joints >= 0)
                    {
                        w.WriteNumber("JOINTS_0", a.Joints);
                        w.WriteNumber("WEIGHTS_0", a.Weights);
                    }
                    w.WriteEndObject();
                    w.WriteNumber("indices", a.Indices);
                    if (material >= 0)
                        w.WriteNumber("material", material);
                    // Mode 4 is a triangle list in glTF, so the indices are read in threes.
                    w.WriteNumber("mode", 4);
                    w.WriteEndObject();
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }

            if (model.Materials.Count > 0)
            {
                w.WriteStartArray("materials");
                foreach (var m in model.Materials)
                {
                    w.WriteStartObject();
                    w.WriteString("name", m.Name);
                    w.WriteStartObject("pbrMetallicRoughness");
                    WriteFloats(w, "baseColorFactor", [m.Color.X, m.Color.Y, m.Color.Z, m.Color.W]);
                    if (m.Image >= 0)
                    {
                        // glTF expects a texture index here, not an image index. The image number
                        // serves for both because the textures array below holds one texture per
                        // image, in the same order.
                        w.WriteStartObject("baseColorTexture");
                        w.WriteNumber("index", m.Image);
                        w.WriteEndObject();
                    }
                    // glTF takes a missing metallicFactor as 1, so the zero has to be written out
                    // for a surface that is not metallic.
                    w.WriteNumber("metallicFactor", 0);
                    w.WriteNumber("roughnessFactor", 1);
                    w.WriteEndObject();
                    if (m.DoubleSided)
                        w.WriteBoolean("doubleSided", true);
                    if (m.Blend)
                        w.WriteString("alphaMode", "BLEND");
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }

            if (model.Images.Count > 0)
            {
                // One sampler, with linear filtering and repeat wrapping, is shared by all
                // textures, which cite it as sampler 0.
                w.WriteStartArray("samplers");
                w.WriteStartObject();
                w.WriteNumber("magFilter", 9729);
                w.WriteNumber("minFilter", 9987);
                w.WriteNumber("wrapS", 10497);
                w.WriteNumber("wrapT", 10497);
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteStartArray("images");
                for (var i = 0; i < model.Images.Count; i++)
                {
                    w.WriteStartObject();
                    w.WriteString("name", model.Images[i].Name);
                    // An image cites its buffer view directly, with no accessor between, since a
                    // PNG is an opaque run of bytes.
                    w.WriteNumber("bufferView", imageViews[i]);
                    w.WriteString("mimeType", "image/png");
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("textures");
                for (var i = 0; i < model.Images.Count; i++)
                {
                    w.WriteStartObject();
                    w.WriteNumber("sampler", 0);
                    w.WriteNumber("source", i);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }

            if (model.Skins.Count > 0)
            {
                w.WriteStartArray("skins");
                for (var i = 0; i < model.Skins.Count; i++)
                {
                    w.WriteStartObject();
                    // Matrix k belongs to joint k, so InverseBindMatrices and Joints must have the
                    // same length and order.
                    w.WriteNumber("inverseBindMatrices", skinAccessors[i]);
                    w.WriteNumber("skeleton", model.Skins[i].Skeleton);
                    WriteInts(w, "joints", model.Skins[i].Joints);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }

            if (model.Animations.Count > 0)
            {
                w.WriteStartArray("animations");
                for (var i = 0; i < model.Animations.Count; i++)
                {
                    var animation = model.Animations[i];
                    w.WriteStartObject();
                    w.WriteString("name", animation.Name);
                    w.WriteStartArray("channels");
                    for (var c = 0; c < animation.Channels.Count; c++)
                    {
                        w.WriteStartObject();
                        // Counts within this animation's own samplers array, not the texture
                        // samplers above. The array below has one sampler per channel in the same
                        // order, so channel c uses sampler c.
                        w.WriteNumber("sampler", c);
                        w.WriteStartObject("target");
                        w.WriteNumber("node", animation.Channels[c].Node);
                        w.WriteString("path", animation.Channels[c].Path);
                        w.WriteEndObject();
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteStartArray("samplers");
                    foreach (var (input, output) in animationAccessors[i])
                    {
                        w.WriteStartObject();
                        w.WriteNumber("input", input);
                        w.WriteNumber("output", output);
                        w.WriteString("interpolation", "LINEAR");
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }

            // The queued callbacks run here, after every data block has been appended, so both
            // lists are complete.
            w.WriteStartArray("accessors");
            foreach (var accessor in accessors)
                accessor(w);
            w.WriteEndArray();
            w.WriteStartArray("bufferViews");
            foreach (var view in views)
                view(w);
            w.WriteEndArray();
            w.WriteStartArray("buffers");
            w.WriteStartObject();
            // The length before padding: with 10 bytes of data this says 10, while the chunk that
            // Glb writes is 12 long.
            w.WriteNumber("byteLength", bin.Length);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Must stay after the using block, since disposing the JSON writer flushes its last
        // buffered text into the stream.
        return Glb(json.ToArray(), bin.ToArray());
    }

    /// <summary>
    /// Builds the container: a 12-byte header, then a JSON chunk and a binary chunk, each with 8
    /// bytes of length and type in front.
    /// </summary>
    private static byte[] Glb(byte[] json, byte[] data)
    {
        // Rounds up to a multiple of four, as glTF asks of chunks: 13 becomes 16, and 16 stays 16.
        var jsonLength = (json.Length + 3) & ~3;
        var binLength = (data.Length + 3) & ~3;
        var total = 12 + 8 + jsonLength + 8 + binLength;
        var glb = new byte[total];
        var span = glb.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)total);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 0x4E4F534A);
        json.CopyTo(span[20..]);
        // JSON is padded with spaces, which parsers skip; zero bytes would make the text invalid.
        // The binary chunk needs no such step, as the new array is already zero.
        span.Slice(20 + json.Length, jsonLength - json.Length).Fill((byte)' ');
        // Start of the binary chunk. With a padded JSON length of 16 it is 36, and the data begins
        // at 44.
        var at = 20 + jsonLength;
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)binLength);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 4)..], 0x004E4942);
        data.CopyTo(span[(at + 8)..]);
        return glb;
    }

    /// <summary>
    /// Appends one mesh and returns its accessor numbers. The vertex count comes from Positions
    /// alone, so Normals, Colors and Uvs, and Bones for a skinned mesh, need one entry per
    /// position.
    /// </summary>
    private (int Position, int Normal, int Color, int Uv, int Joints, int Weights, int Indices) WriteMesh(MeshData data)
    {
        var count = data.Positions.Count;
        // Folds the points into a bounding box, which glTF requires for positions. The extreme
        // starting values give way to the first point: (1, 2, 3) and (-1, 5, 0) give min (-1, 2,
        // 0) and max (1, 5, 3).
        var min = data.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = data.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        var position = Accessor(Floats(data.Positions.SelectMany(p => new[] { p.X, p.Y, p.Z })), Float, count, "VEC3",
            [min.X, min.Y, min.Z], [max.X, max.Y, max.Z], 34962);
        var normal = Accessor(Floats(data.Normals.SelectMany(p => new[] { p.X, p.Y, p.Z })), Float, count, "VEC3", target: 34962);
        var color = Accessor(Floats(data.Colors.SelectMany(p => new[] { p.X, p.Y, p.Z, p.W })), Float, count, "VEC4", target: 34962);
        var uv = Accessor(Floats(data.Uvs.SelectMany(p => new[] { p.X, p.Y })), Float, count, "VEC2", target: 34962);
        int joints = -1, weights = -1;
        if (data.Skinned)
        {
            // Four 16-bit joint slots per vertex, of which only the first is filled; vertex 2
            // starts at byte 16. The number is a position in the skin's Joints list, not a node
            // index, and must fit 0 to 65535.
            var jointBytes = new byte[count * 8];
            for (var i = 0; i < count; i++)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(jointBytes.AsSpan(i * 8), (ushort)data.Bones[i]);
            }
            joints = Accessor(jointBytes, UnsignedShort, count, "VEC4", target: 34962);
            // All the weight goes to the first slot, so each vertex follows exactly one bone and
            // the weights sum to 1.
            weights = Accessor(Floats(data.Bones.SelectMany(_ => new[] { 1f, 0f, 0f, 0f })), Float, count, "VEC4", target: 34962);
        }
        var indexBytes = new byte[data.Indices.Count * 4];
        for (var i = 0; i < data.Indices.Count; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(indexBytes.AsSpan(i * 4), (uint)data.Indices[i]);
        // Target 34963 marks index data, where the vertex attributes above use 34962.
        var indices = Accessor(indexBytes, UnsignedInt, data.Indices.Count, "SCALAR", target: 34963);
        return (position, normal, color, uv, joints, weights, indices);
    }

    /// <summary>
    /// Appends a block to the buffer and returns its view index. Zero bytes first bring the start
    /// to a multiple of four, which the 2-byte and 4-byte components need: after 10 bytes, two are
    /// added and the block starts at 12. Blocks such as PNGs can have any length, so the next start
    /// can't be assumed aligned.
    /// </summary>
    private int View(byte[] bytes, int? target)
    {
        while (bin.Length % 4 != 0)
            bin.WriteByte(0);
        // Taken after the padding and before the write, and kept for the callback, because the
        // buffer will have grown by the time that runs.
        var offset = bin.Length;
        bin.Write(bytes);
        views.Add(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("buffer", 0);
            w.WriteNumber("byteOffset", offset);
            w.WriteNumber("byteLength", bytes.Length);
            if (target is { } t)
                w.WriteNumber("target", t);
            w.WriteEndObject();
        });
        return views.Count - 1;
    }

    /// <summary>
    /// Gives the bytes a view of their own, so the accessor needs no byte offset. The count is in
    /// elements, not floats or bytes, and must fit the data: three VEC3 positions are 36 bytes with
    /// a count of 3.
    /// </summary>
    private int Accessor(byte[] bytes, int componentType, int count, string type, float[]? min = null, float[]? max = null, int? target = null)
    {
        var view = View(bytes, target);
        accessors.Add(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("bufferView", view);
            w.WriteNumber("componentType", componentType);
            w.WriteNumber("count", count);
            w.WriteString("type", type);
            // The range is written only when both ends are given, as for positions and key times.
            if (min is not null && max is not null)
            {
                WriteFloats(w, "min", min);
                WriteFloats(w, "max", max);
            }
            w.WriteEndObject();
        });
        return accessors.Count - 1;
    }

    /// <summary>
    /// Leaves out values equal to the glTF defaults, which readers fill in themselves, so an
    /// unmoved node without mesh, skin or children is just a name.
    /// </summary>
    private static void WriteNode(Utf8JsonWriter w, ModelNode node)
    {
        w.WriteStartObject();
        w.WriteString("name", node.Name);
        if (node.Translation != Vector3.Zero)
            WriteFloats(w, "translation", [node.Translation.X, node.Translation.Y, node.Translation.Z]);
        if (node.Rotation != Quaternion.Identity)
            WriteFloats(w, "rotation", [node.Rotation.X, node.Rotation.Y, node.Rotation.Z, node.Rotation.W]);
        if (node.Scale != Vector3.One)
            WriteFloats(w, "scale", [node.Scale.X, node.Scale.Y, node.Scale.Z]);
        if (node.Mesh >= 0)
            w.WriteNumber("mesh", node.Mesh);
        if (node.Skin >= 0)
            w.WriteNumber("skin", node.Skin);
        if (node.Children.Count > 0)
            WriteInts(w, "children", node.Children);
        w.WriteEndObject();
    }

    private static void WriteInts(Utf8JsonWriter w, string name, IEnumerable<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
            w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Rounds to six decimals to keep the JSON short, so 0.12345678 becomes 0.123457. The JSON
    /// writer throws on NaN and infinity. Vertex data does not pass through here and keeps full
    /// precision.
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter w, string name, float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
            w.WriteNumberValue(MathF.Round(v, 6));
        w.WriteEndArray();
    }

    /// <summary>
    /// Copies the sequence into a list first, so it is enumerated once and its length is known. The
    /// byte order is fixed as little-endian, as glTF demands, whatever the machine.
    /// </summary>
    private static byte[] Floats(IEnumerable<float> values)
    {
        var list = values.ToList();
        var bytes = new byte[list.Count * 4];
        for (var i = 0; i < list.Count; i++)
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), list[i]);
        return bytes;
    }

    private static byte[] Matrices(IReadOnlyList<Matrix4x4> matrices)
    {
        // glTF matrices are column-major; System.Numerics keeps row vectors, so its rows are glTF's columns.
        var values = new List<float>();
        foreach (var m in matrices)
        {
            // Sixteen floats, 64 bytes, per matrix. The translation in M41 to M43 lands at places
            // 12 to 14, where a column-major reader looks for it.
            values.AddRange([m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44]);
        }
        return Floats(values);
    }

}
