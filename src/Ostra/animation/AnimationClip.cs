using System.Runtime.InteropServices;

namespace OstraEngine;

/// <summary>A call that a clip makes when its time passes: a method of the animated object, by name, with a whole number.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, int IntParameter = 0);

/// <summary>
/// Keyed motion of a hierarchy: tracks of position, rotation and scale, each for the transform at a path below the
/// animated object ("" is the object itself, "Hips/Spine" a descendant), and events at given times.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<TransformTrack> m_Tracks = [];
    private readonly List<AnimationEvent> m_Events = [];

    public AnimationClip(string name) => Name = name;

    /// <summary>Seconds from the first key to the last, or as set.</summary>
    public float Length { get; set; }

    /// <summary>True when the clip plays round and round in a state or player that does not say otherwise.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<TransformTrack> Tracks => m_Tracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => m_Events;

    public TransformTrack Track(string path)
    {
        foreach (var track in m_Tracks)
            if (track.Path == path)
                return track;
        var made = new TransformTrack(path);
        m_Tracks.Add(made);
        return made;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        var index = m_Events.Count;
        while (index > 0 && m_Events[index - 1].Time > animationEvent.Time)
            index--;
        m_Events.Insert(index, animationEvent);
    }

    /// <summary>Makes <see cref="Length"/> the time of the last key of any track.</summary>
    public void FitLength()
    {
        var length = 0f;
        foreach (var track in m_Tracks)
            length = MathF.Max(length, track.LastTime);
        Length = length;
    }

    /// <summary>Poses the hierarchy under <paramref name="root"/> as the clip has it at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(Transform root, float time)
    {
        foreach (var track in m_Tracks)
        {
            var target = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (target is null)
                continue;
            track.Write(target, time);
        }
    }
}

/// <summary>The keys of one transform: any of position, rotation and scale, each with its own times.</summary>
public sealed class TransformTrack(string path)
{
    public string Path { get; } = path;

    public Keys<Vector3> Position { get; } = new();

    public Keys<Quaternion> Rotation { get; } = new();

    public Keys<Vector3> Scale { get; } = new();

    public float LastTime => MathF.Max(Position.LastTime, MathF.Max(Rotation.LastTime, Scale.LastTime));

    internal void Write(Transform target, float time)
    {
        if (Position.Count > 0)
            target.LocalPosition = Position.Sample(time);
        if (Rotation.Count > 0)
            target.LocalRotation = Rotation.Sample(time);
        if (Scale.Count > 0)
            target.LocalScale = Scale.Sample(time);
    }
}

/// <summary>
/// Values at times, held before the first key and after the last. Between keys they blend linearly (rotations along the
/// short arc), or, once a key comes with tangents, along the cubic Hermite curve through the keys whose slopes are the
/// tangents (per second; rotations blended component by component and normalised).
/// </summary>
public sealed class Keys<T> where T : struct
{
    private readonly List<float> m_Times = [];
    private readonly List<T> m_Values = [];

    // The slopes into and out of each key, for cubic keys; null for linear ones.
    private List<T>? m_In;
    private List<T>? m_Out;

    // For rotations, what a slerp from each key to the next works out from the two keys alone, made on the first
    // sample after a key is added: a clip's keys are sampled in every frame, and this spares two normalisations, an
    // arc cosine and a sine of each.
    private Arc[]? m_Arcs;

    // Whether every key holds one value, found on the first sample after a key is added: most channels of a clip
    // never move (the bones' scales, the positions of all but the root), and such a channel holds its value.
    private bool? m_Constant;

    public int Count => m_Times.Count;

    public float LastTime => m_Times.Count == 0 ? 0f : m_Times[^1];

    public void Add(float time, T value)
    {
        var index = Insert(time, value);
        m_In?.Insert(index, default);
        m_Out?.Insert(index, default);
    }

    /// <summary>Adds a key of a cubic curve with its slopes, per second, into and out of it; the keys then blend as a curve.</summary>
    public void AddCubic(float time, T inTangent, T value, T outTangent)
    {
        if (m_Out is null)
        {
            m_In = [.. Enumerable.Repeat(default(T), m_Times.Count)];
            m_Out = [.. Enumerable.Repeat(default(T), m_Times.Count)];
        }
        var index = Insert(time, value);
        m_In!.Insert(index, inTangent);
        m_Out.Insert(index, outTangent);
    }

    private int Insert(float time, T value)
    {
        var index = m_Times.Count;
        while (index > 0 && m_Times[index - 1] > time)
            index--;
        m_Times.Insert(index, time);
        m_Values.Insert(index, value);
        m_Arcs = null;
        m_Constant = null;
        return index;
    }

    public T Sample(float time)
    {
        var times = CollectionsMarshal.AsSpan(m_Times);
        var values = CollectionsMarshal.AsSpan(m_Values);
        var count = times.Length;
        if (count == 1 || (m_Constant ??= AllSame(values) && (m_Out is null || (AllZero(m_In!) && AllZero(m_Out)))) || time <= times[0])
            return values[0];
        if (time >= times[count - 1])
            return values[count - 1];
        // The first key at or after the time, by halving: times[low - 1] < time <= times[high].
        int low = 1, high = count - 1;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (times[middle] < time)
                low = middle + 1;
            else
                high = middle;
        }
        var span = times[high] - times[high - 1];
        var t = span > 0f ? (time - times[high - 1]) / span : 1f;
        if (m_Out is not null)
            return Hermite(high - 1, t, span);
        if (typeof(T) == typeof(Quaternion))
            return (T)(object)(m_Arcs ??= Arcs())[high - 1].At(t);
        return (T)(object)Vector3.LerpUnclamped((Vector3)(object)values[high - 1], (Vector3)(object)values[high], t);
    }

    // p(t) = (2t^3 - 3t^2 + 1) p0 + (t^3 - 2t^2 + t) d b0 + (-2t^3 + 3t^2) p1 + (t^3 - t^2) d a1, for t from 0 to 1 across
    // an interval of d seconds from key 0 with its out slope b0 to key 1 with its in slope a1.
    private T Hermite(int first, float t, float span)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        var w0 = (2f * t3) - (3f * t2) + 1f;
        var w1 = (t3 - (2f * t2) + t) * span;
        var w2 = (-2f * t3) + (3f * t2);
        var w3 = (t3 - t2) * span;
        var p0 = m_Values[first];
        var b0 = m_Out![first];
        var p1 = m_Values[first + 1];
        var a1 = m_In![first + 1];
        if (typeof(T) == typeof(Quaternion))
        {
            Quaternion q0 = (Quaternion)(object)p0, s0 = (Quaternion)(object)b0, q1 = (Quaternion)(object)p1, s1 = (Quaternion)(object)a1;
            var q = new Quaternion(
                (w0 * q0.X) + (w1 * s0.X) + (w2 * q1.X) + (w3 * s1.X),
                (w0 * q0.Y) + (w1 * s0.Y) + (w2 * q1.Y) + (w3 * s1.Y),
                (w0 * q0.Z) + (w1 * s0.Z) + (w2 * q1.Z) + (w3 * s1.Z),
                (w0 * q0.W) + (w1 * s0.W) + (w2 * q1.W) + (w3 * s1.W));
            return (T)(object)Quaternion.Normalize(q);
        }
        Vector3 v0 = (Vector3)(object)p0, u0 = (Vector3)(object)b0, v1 = (Vector3)(object)p1, u1 = (Vector3)(object)a1;
        return (T)(object)((v0 * w0) + (u0 * w1) + (v1 * w2) + (u1 * w3));
    }

    private static bool AllZero(List<T> tangents)
    {
        foreach (var tangent in tangents)
            if (!EqualityComparer<T>.Default.Equals(tangent, default))
                return false;
        return true;
    }

    private static bool AllSame(ReadOnlySpan<T> values)
    {
        foreach (var value in values)
            if (!EqualityComparer<T>.Default.Equals(value, values[0]))
                return false;
        return true;
    }

    private Arc[] Arcs()
    {
        var values = CollectionsMarshal.AsSpan(m_Values);
        var arcs = new Arc[values.Length - 1];
        for (var i = 0; i < arcs.Length; i++)
            arcs[i] = new Arc((Quaternion)(object)values[i], (Quaternion)(object)values[i + 1]);
        return arcs;
    }

    /// <summary>
    /// <see cref="Quaternion.Slerp"/> from one key to the next with the parts that do not depend on the time worked
    /// out once, in the same steps, so that it gives the same rotations.
    /// </summary>
    private readonly struct Arc
    {
        private readonly Quaternion m_From;
        private readonly Quaternion m_To;
        private readonly float m_Theta;
        private readonly float m_Sin;
        private readonly bool m_Near;

        public Arc(Quaternion from, Quaternion to)
        {
            from = Quaternion.Normalize(from);
            to = Quaternion.Normalize(to);
            var cos = Quaternion.Dot(from, to);
            if (cos < 0f)
            {
                to = new Quaternion(-to.X, -to.Y, -to.Z, -to.W);
                cos = -cos;
            }
            m_From = from;
            m_To = to;
            m_Near = cos > 0.9995f;
            m_Theta = MathF.Acos(Mathf.Clamp(cos, -1f, 1f));
            m_Sin = MathF.Sin(m_Theta);
        }

        public Quaternion At(float t)
        {
            t = Mathf.Clamp01(t);
            if (m_Near)
                return Quaternion.LerpUnclamped(m_From, m_To, t);
            var wa = MathF.Sin((1f - t) * m_Theta) / m_Sin;
            var wb = MathF.Sin(t * m_Theta) / m_Sin;
            Quaternion a = m_From, b = m_To;
            return Quaternion.Normalize(new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
        }
    }
}
