using OstraEngine;

/// <summary>
/// Clip samples to and from 16-bit and 8-bit arrays for recording and transfer. Samples are interleaved by channel;
/// the 16-bit form is sample x 32767 and the 8-bit form sample x 127 as a two's-complement byte, both truncated.
/// </summary>
public static class AudioTools
{
    /// <summary><paramref name="length"/> frames (all when 0) of every channel from frame <paramref name="offset"/>.</summary>
    public static short[] GetBuffer(AudioClip clip, int offset, int length)
    {
        var samples = Samples(clip, offset, length);
        var result = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            result[i] = (short)(samples[i] * 32767f);
        return result;
    }

    public static void SetBuffer(AudioClip clip, short[] buffer)
    {
        var samples = new float[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            samples[i] = buffer[i] / 32767f;
        clip.SetData(samples, 0);
    }

    public static byte[] GetBytes(AudioClip clip, int offset, int length)
    {
        var samples = Samples(clip, offset, length);
        var result = new byte[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            result[i] = unchecked((byte)(sbyte)(samples[i] * 127f));
        return result;
    }

    public static void SetBytes(AudioClip clip, byte[] bytes)
    {
        var samples = new float[bytes.Length];
        for (var i = 0; i < bytes.Length; i++)
            samples[i] = unchecked((sbyte)bytes[i]) / 127f;
        clip.SetData(samples, 0);
    }

    private static float[] Samples(AudioClip clip, int offset, int length)
    {
        var frames = length == 0 ? clip.Samples : length;
        var samples = new float[frames * clip.Channels];
        clip.GetData(samples, offset);
        return samples;
    }
}
