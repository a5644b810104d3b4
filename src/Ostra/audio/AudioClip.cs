namespace OstraEngine;

/// <summary>
/// Sound as samples: floats from -1 to 1, interleaved by channel. A clip may be written while it plays, as a recording is;
/// the mixer reads whatever the samples hold when it gets there.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] m_Data;

    public AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = lengthSamples;
        m_Data = new float[lengthSamples * channels];
    }

    public int Channels { get; }

    /// <summary>Sample frames a second.</summary>
    public int Frequency { get; }

    /// <summary>The length in sample frames, one sample for each channel.</summary>
    public int Samples { get; }

    public float Length => Samples / (float)Frequency;

    internal float[] Data => m_Data;

    /// <summary>Copies samples into <paramref name="buffer"/> from frame <paramref name="offsetSamples"/> on, wrapping at the end.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (m_Data.Length == 0 || offsetSamples < 0)
            return false;
        var start = (offsetSamples % Samples) * Channels;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = m_Data[(start + i) % m_Data.Length];
        return true;
    }

    /// <summary>Writes samples from frame <paramref name="offsetSamples"/> on, wrapping at the end.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (m_Data.Length == 0 || offsetSamples < 0)
            return false;
        var start = (offsetSamples % Samples) * Channels;
        for (var i = 0; i < data.Length; i++)
            m_Data[(start + i) % m_Data.Length] = data[i];
        return true;
    }
}
