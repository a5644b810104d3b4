namespace OstraEngine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes on either side of it.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;

    /// <summary>The slope arriving at the key, in value per unit of time. Infinity makes the segment a step.</summary>
    public float InTangent;

    /// <summary>The slope leaving the key, in value per unit of time. Infinity makes the segment a step.</summary>
    public float OutTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>What a curve does with a time before its first key or after its last.</summary>
public enum WrapMode
{
    /// <summary>Holds the value of the end key.</summary>
    Clamp = 0,

    /// <summary>Starts again from the first key.</summary>
    Loop = 2,

    /// <summary>Runs back and forth between the end keys.</summary>
    PingPong = 4,
}
