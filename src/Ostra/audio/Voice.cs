namespace OstraEngine;

/// <summary>
/// One clip sounding in the mixer. The main thread sets its fields; the mixing thread reads them and moves the cursor.
/// A voice in world space is placed by <see cref="Position"/> and fades out between its two distances from the listener.
/// </summary>
internal sealed class Voice
{
    public AudioClip Clip = null!;
    public MixerGroup Group = null!;
    public double Cursor;
    public bool Loop;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Spatial;
    public Vector3 Position;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;

    /// <summary>The gain the main thread computed for the listener's place this frame, left and right.</summary>
    public float GainLeft = 1f;
    public float GainRight = 1f;

    /// <summary>Paused by its owner, as opposed to held by its group.</summary>
    public bool Paused;

    /// <summary>Set by the mixer when a clip that does not loop has played to its end.</summary>
    public volatile bool Finished;

    public float SecondsPlayed => (float)(Cursor / Clip.Frequency);

    /// <summary>Sets the voice up to play the clip from its start, everything else as a new voice has it.</summary>
    public void Start(AudioClip clip, MixerGroup group, bool loop, float volume)
    {
        Clip = clip;
        Group = group;
        Cursor = 0;
        Loop = loop;
        Volume = volume;
        Pitch = 1f;
        Spatial = false;
        Position = default;
        MinDistance = 1f;
        MaxDistance = 500f;
        GainLeft = GainRight = 1f;
        Paused = false;
        Finished = false;
    }

    /// <summary>Works out the stereo gains for a listener at <paramref name="listener"/>, facing with its right along <paramref name="right"/>.</summary>
    public void Place(Vector3 listener, Vector3 right)
    {
        var gain = Volume;
        if (!Spatial)
        {
            GainLeft = GainRight = gain;
            return;
        }
        var offset = Position - listener;
        var distance = offset.Magnitude;
        gain *= Attenuation(distance, MinDistance, MaxDistance);
        // Equal-power panning by how far to the right the sound lies.
        var pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) : 0f;
        var angle = (pan + 1f) * MathF.PI / 4f;
        GainLeft = gain * MathF.Cos(angle) * MathF.Sqrt(2f);
        GainRight = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
    }

    /// <summary>Full volume up to the near distance, falling linearly to silence at the far one.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (distance <= min)
            return 1f;
        if (distance >= max || max <= min)
            return 0f;
        return 1f - (distance - min) / (max - min);
    }

    /// <summary>Adds this voice into <paramref name="output"/> at the mixer's rate, moving the cursor.</summary>
    public void MixInto(Span<float> output, int channels, int rate, float groupGain)
    {
        var data = Clip.Data;
        var clipChannels = Clip.Channels;
        var frames = Clip.Samples;
        if (frames == 0)
        {
            Finished = !Loop;
            return;
        }
        var step = Clip.Frequency / (double)rate * Pitch;
        var left = GainLeft * groupGain;
        var right = GainRight * groupGain;
        for (var i = 0; i + channels <= output.Length; i += channels)
        {
            if (Cursor >= frames)
            {
                if (!Loop)
                {
                    Finished = true;
                    return;
                }
                Cursor %= frames;
            }
            var frame = (int)Cursor;
            var next = frame + 1 < frames ? frame + 1 : (Loop ? 0 : frame);
            var blend = (float)(Cursor - frame);
            var first = data[frame * clipChannels];
            var second = clipChannels > 1 ? data[frame * clipChannels + 1] : first;
            var firstNext = data[next * clipChannels];
            var secondNext = clipChannels > 1 ? data[next * clipChannels + 1] : firstNext;
            var l = first + (firstNext - first) * blend;
            var r = second + (secondNext - second) * blend;
            if (channels == 1)
            {
                output[i] += (l * left + r * right) * 0.5f;
            }
            else
            {
                output[i] += l * left;
                output[i + 1] += r * right;
            }
            Cursor += step;
        }
    }

    /// <summary>Moves the cursor by a stretch of time without sound, as when there is no device to mix for.</summary>
    public void Skip(float seconds)
    {
        if (Clip.Samples == 0)
        {
            Finished = !Loop;
            return;
        }
        Cursor += seconds * Clip.Frequency * Pitch;
        if (Cursor < Clip.Samples)
            return;
        if (Loop)
            Cursor %= Clip.Samples;
        else
            Finished = true;
    }
}
