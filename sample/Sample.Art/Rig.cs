using System.Numerics;

namespace Sample.Art;

/// <summary>A pose of a rig: a turn per joint in degrees (x, then y, then z) and a shift of the root.</summary>
public sealed class Pose
{
    private readonly Dictionary<string, Vector3> turns = new(StringComparer.Ordinal);

    public Vector3 RootShift { get; set; }

    public Pose Turn(string joint, float x, float y = 0, float z = 0)
    {
        turns[joint] = turns.GetValueOrDefault(joint) + new Vector3(x, y, z);
        return this;
    }

    public Vector3 TurnOf(string joint) => turns.GetValueOrDefault(joint);
}

/// <summary>
/// A skeleton of joints placed by their positions in the rest pose, unturned, so that each joint's inverse bind matrix is
/// only the opposite of its place. Clips are poses sampled over time; every joint gets a translation, rotation and
/// scale key at every sample, so a clip always puts every bone back to its full size.
/// </summary>
public sealed class Rig
{
    private readonly List<(string Name, string? Parent, Vector3 At)> joints = [];

    public void Joint(string name, string? parent, Vector3 at) => joints.Add((name, parent, at));

    public Vector3 At(string name) => joints.First(j => j.Name == name).At;

    public int IndexOf(string name) => joints.FindIndex(j => j.Name == name);

    /// <summary>Adds the joints as nodes and returns the skin over them.</summary>
    public (ModelSkin Skin, int[] Nodes) AddTo(Model model)
    {
        var nodes = new int[joints.Count];
        for (var i = 0; i < joints.Count; i++)
        {
            var (name, parent, at) = joints[i];
            var parentIndex = parent is null ? -1 : IndexOf(parent);
            var local = parentIndex < 0 ? at : at - joints[parentIndex].At;
            nodes[i] = model.AddNode(new ModelNode(name) { Translation = local }, parentIndex < 0 ? -1 : nodes[parentIndex]);
        }
        var skin = new ModelSkin(nodes[0], nodes, [.. joints.Select(j => Matrix4x4.CreateTranslation(-j.At))]);
        return (skin, nodes);
    }

    /// <summary>A clip of <paramref name="length"/> seconds sampled 20 times a second from <paramref name="pose"/>(time).</summary>
    public ModelAnimation Clip(string name, float length, int[] nodes, Func<float, Pose> pose)
    {
        var samples = Math.Max(2, (int)MathF.Round(length * 20) + 1);
        var times = Enumerable.Range(0, samples).Select(i => length * i / (samples - 1)).ToArray();
        var poses = times.Select(pose).ToArray();
        var channels = new List<Channel>();
        for (var j = 0; j < joints.Count; j++)
        {
            var (jointName, parent, at) = joints[j];
            var local = parent is null ? at : at - At(parent);
            channels.Add(new Channel(nodes[j], "translation", times,
                [.. poses.Select(p => new Vector4(local + (parent is null ? p.RootShift : Vector3.Zero), 0))]));
            channels.Add(new Channel(nodes[j], "rotation", times, [.. poses.Select(p => Rotation(p.TurnOf(jointName)))]));
            channels.Add(new Channel(nodes[j], "scale", times, [.. poses.Select(_ => new Vector4(1, 1, 1, 0))]));
        }
        return new ModelAnimation(name, channels);
    }

    private static Vector4 Rotation(Vector3 degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z);
        q = Quaternion.Normalize(q);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
