namespace OstraEngine;

/// <summary>
/// A sound device with no speaker or microphone. It still pulls its mixing callback, and delivers silence to its
/// capture callback, in blocks as real time passes on the engine's clock, so mixing runs as it would on a desktop.
/// </summary>
public sealed class SilentSound(IClock clock) : ISoundDevice
{
    /// <summary>Sample frames in each pulled block, as a desktop stream asks for them.</summary>
    public const int BlockFrames = 1024;

    private MixCallback? mix;
    private CaptureCallback? capture;
    private int captureRate;
    private float[] mixBuffer = [];
    private float[] captureBuffer = [];
    private double outputStart;
    private long outputFramesPulled;
    private double captureStart;
    private long captureFramesDelivered;

    public int SampleRate { get; private set; }

    public int Channels { get; private set; }

    public bool OpenOutput(int sampleRate, int channels, MixCallback mix)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        (SampleRate, Channels, this.mix) = (sampleRate, channels, mix);
        mixBuffer = new float[BlockFrames * channels];
        outputStart = clock.Now;
        outputFramesPulled = 0;
        return true;
    }

    public void CloseOutput() => (mix, SampleRate, Channels) = (null, 0, 0);

    public bool OpenCapture(int sampleRate, CaptureCallback onSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        (captureRate, capture) = (sampleRate, onSamples);
        captureBuffer = new float[BlockFrames];
        captureStart = clock.Now;
        captureFramesDelivered = 0;
        return true;
    }

    public void CloseCapture() => capture = null;

    /// <summary>Pulls every whole block whose time has come since the stream opened.</summary>
    public void Update()
    {
        var now = clock.Now;
        if (mix != null)
        {
            var due = (long)((now - outputStart) * SampleRate);
            while (mix != null && outputFramesPulled + BlockFrames <= due)
            {
                Array.Clear(mixBuffer);
                mix(mixBuffer);
                outputFramesPulled += BlockFrames;
            }
        }

        if (capture != null)
        {
            var due = (long)((now - captureStart) * captureRate);
            while (capture != null && captureFramesDelivered + BlockFrames <= due)
            {
                capture(captureBuffer);
                captureFramesDelivered += BlockFrames;
            }
        }
    }

    public void Dispose()
    {
        CloseOutput();
        CloseCapture();
    }
}
