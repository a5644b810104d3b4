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

    public int Count => m_Times.Count;

    public float LastTime => m_Times.Count == 0 ? 0f : m_Times[^1];

    public void Add(float time, T value)
    {
        var index = m_Times.Count;
        while (index > 0 && m_Times[index - 1] > time)
            index--;
        m_Times.Insert(index, time);
        m_Values.Insert(index, value);
    }

    public T Sample(float time)
    {
        var times = CollectionsMarshal.AsSpan(m_Times);
        var values = CollectionsMarshal.AsSpan(m_Values);
        var count = times.Length;
        if (count == 1 || time <= times[0])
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
        return Blend(values[high - 1], values[high], t);
    }

    private static T Blend(T a, T b, float t)
    {
        if (typeof(T) == typeof(Vector3))
            return (T)(object)Vector3.LerpUnclamped((Vector3)(object)a, (Vector3)(object)b, t);
        return (T)(object)Quaternion.Slerp((Quaternion)(object)a, (Quaternion)(object)b, t);
    }
}
