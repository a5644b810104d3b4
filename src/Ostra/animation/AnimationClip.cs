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

/// <summary>Values at times, blended linearly between keys (rotations along the short arc) and held before and after.</summary>
public sealed class Keys<T> where T : struct
{
    private readonly List<float> m_Times = [];
    private readonly List<T> m_Values = [];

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
        var index = m_Times.Count;
        while (index > 0 && m_Times[index - 1] > time)
            index--;
        m_Times.Insert(index, time);
        m_Values.Insert(index, value);
        m_Arcs = null;
        m_Constant = null;
    }

    public T Sample(float time)
    {
        var times = CollectionsMarshal.AsSpan(m_Times);
        var values = CollectionsMarshal.AsSpan(m_Values);
        var count = times.Length;
        if (count == 1 || (m_Constant ??= AllSame(values)) || time <= times[0])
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
        if (typeof(T) == typeof(Quaternion))
            return (T)(object)(m_Arcs ??= Arcs())[high - 1].At(t);
        return (T)(object)Vector3.LerpUnclamped((Vector3)(object)values[high - 1], (Vector3)(object)values[high], t);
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
