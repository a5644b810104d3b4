using OstraEngine;

namespace Tessel.Benchmarks.Client;

/// <summary>
/// The silent sound device, pulled on a thread of its own as a desktop's audio thread pulls the mixer, so that the
/// mixing, which no desktop does on the main thread, stays out of the main thread's figure. It mixes as much as the
/// engine's clock asks for, as the silent device does.
/// </summary>
internal sealed class AudioThreadSound : ISoundDevice
{
    private readonly SilentSound device;
    private readonly Lock gate = new();
    private readonly Thread thread;
    private volatile bool running = true;
    private Exception? failure;

    public AudioThreadSound(IClock clock)
    {
        device = new SilentSound(clock);
        thread = new Thread(Pull) { IsBackground = true, Name = "bench audio" };
        thread.Start();
    }

    public int SampleRate => device.SampleRate;

    public int Channels => device.Channels;

    public bool OpenOutput(int sampleRate, int channels, MixCallback mix)
    {
        lock (gate)
            return device.OpenOutput(sampleRate, channels, mix);
    }

    public void CloseOutput()
    {
        lock (gate)
            device.CloseOutput();
    }

    public bool OpenCapture(int sampleRate, CaptureCallback onSamples)
    {
        lock (gate)
            return device.OpenCapture(sampleRate, onSamples);
    }

    public void CloseCapture()
    {
        lock (gate)
            device.CloseCapture();
    }

    /// <summary>A failure of the mixer on the audio thread is thrown here, on the main thread, as the desktop device does.</summary>
    public void Update()
    {
        if (Interlocked.Exchange(ref failure, null) is { } error)
            throw new InvalidOperationException("The sound callback failed: " + error.Message, error);
    }

    public void Dispose()
    {
        running = false;
        thread.Join();
        device.Dispose();
    }

    private void Pull()
    {
        while (running)
        {
            try
            {
                lock (gate)
                    device.Update();
            }
            catch (Exception error)
            {
                failure = error;
            }
            Thread.Sleep(5);
        }
    }
}
