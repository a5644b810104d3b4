namespace OstraEngine;

/// <summary>Fills <paramref name="samples"/> with interleaved output, -1 to 1, channel by channel.</summary>
public delegate void MixCallback(Span<float> samples);

/// <summary>Receives interleaved captured samples, -1 to 1.</summary>
public delegate void CaptureCallback(ReadOnlySpan<float> samples);

/// <summary>
/// Sound out and in. The device pulls its mixing callback in blocks as the stream plays, from a thread of its own
/// on the desktop, so the callback must not touch scene objects.
/// </summary>
public interface ISoundDevice : IDisposable
{
    /// <summary>The open output stream's samples per second, 0 while none is open.</summary>
    int SampleRate { get; }

    /// <summary>The open output stream's channel count, 0 while none is open.</summary>
    int Channels { get; }

    /// <summary>Opens the output stream; false when there is no output to play to.</summary>
    bool OpenOutput(int sampleRate, int channels, MixCallback mix);

    void CloseOutput();

    /// <summary>Opens a mono capture stream; false when there is no input to record from.</summary>
    bool OpenCapture(int sampleRate, CaptureCallback onSamples);

    void CloseCapture();

    /// <summary>Called once a frame; devices that keep time by the engine's clock pull their callbacks here.</summary>
    void Update();
}
