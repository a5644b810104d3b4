/*
 * Plays and records audio through two independent SDL streams, each opened with a static callback
 * and a handle that leads back to this object. When SDL wants output, the callback has the mixer
 * fill a reused float buffer and queues it on the stream; when recorded samples arrive, they are
 * read into another buffer and handed to the capture callback. The owner's thread opens and closes
 * the streams and has to call Update regularly, or failures inside the callbacks stay unseen.
 * Dispose stops both streams before it frees the handle the callbacks depend on.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace OstraEngine.Desktop;

/// <summary>
/// Sound out and in through SDL. SDL asks for output from its own audio thread, and the mixing callback runs there;
/// a callback's exception is kept and thrown on the main thread at the next <see cref="Update"/>.
/// </summary>
public sealed unsafe class SdlSound : ISoundDevice
{
    /// <summary>
    /// Passed to SDL as the callbacks' user pointer. It also keeps this object from being
    /// collected, so an instance that is not disposed stays in memory.
    /// </summary>
    private readonly GCHandle self;
    private SDL_AudioStream* output;
    private SDL_AudioStream* capture;
    private MixCallback? mix;
    private CaptureCallback? onCapture;
    private float[] mixBuffer = [];
    private float[] captureBuffer = [];
    /// <summary>
    /// The first failure since the last Update; later ones are dropped until it has been taken.
    /// </summary>
    private Exception? failure;
    private bool disposed;

    /// <exception cref="DeviceUnavailableException">The system has no sound driver SDL can use.</exception>
    public SdlSound()
    {
        // Comes before the handle is allocated, so a throw here leaves no handle to free.
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            throw new DeviceUnavailableException($"no sound device ({SDL_GetError()})");
        self = GCHandle.Alloc(this);
    }

    public int SampleRate { get; private set; }

    public int Channels { get; private set; }

    /// <summary>
    /// Replaces any output already open. False means that no device could be opened; the rate and
    /// channel count then stay 0, as CloseOutput left them.
    /// </summary>
    public bool OpenOutput(int sampleRate, int channels, MixCallback mix)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        CloseOutput();
        var format = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = channels, freq = sampleRate };
        this.mix = mix;
        output = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, &OnOutput, GCHandle.ToIntPtr(self));
        if (output == null)
        {
            this.mix = null;
            return false;
        }

        (SampleRate, Channels) = (sampleRate, channels);
        // SDL opens the device paused, so the callback, sample rate and channel count are all in
        // place before the first request for sound.
        SDL_ResumeAudioStreamDevice(output);
        return true;
    }

    /// <summary>
    /// Destroying the stream also closes the device opened with it. That happens before the mixer
    /// is cleared, and calling this with nothing open only resets the values.
    /// </summary>
    public void CloseOutput()
    {
        if (output != null)
            SDL_DestroyAudioStream(output);
        output = null;
        (mix, SampleRate, Channels) = (null, 0, 0);
    }

    /// <summary>
    /// Records one channel at the given rate, replacing any capture already open; false when no
    /// recording device could be opened.
    /// </summary>
    public bool OpenCapture(int sampleRate, CaptureCallback onSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        CloseCapture();
        var format = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = sampleRate };
        onCapture = onSamples;
        capture = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_RECORDING, &format, &OnCapture, GCHandle.ToIntPtr(self));
        if (capture == null)
        {
            onCapture = null;
            return false;
        }

        SDL_ResumeAudioStreamDevice(capture);
        return true;
    }

    public void CloseCapture()
    {
        if (capture != null)
            SDL_DestroyAudioStream(capture);
        capture = null;
        onCapture = null;
    }

    public void Update()
    {
        // Taking and clearing in one atomic step means that each kept failure is thrown once, even
        // if a callback is storing another at that moment. The original exception stays available
        // as the inner one.
        var error = Interlocked.Exchange(ref failure, null);
        if (error != null)
            throw new InvalidOperationException("The sound callback failed: " + error.Message, error);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // Both streams must be gone before the handle is freed, because a callback that ran later
        // would look up this object through a dead handle.
        CloseOutput();
        CloseCapture();
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        self.Free();
    }

    /// <summary>
    /// Called from native code, which a managed exception must not enter: it would end the process.
    /// So whatever is thrown is caught and stored.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnOutput(IntPtr user, SDL_AudioStream* stream, int additional, int total)
    {
        var sound = (SdlSound)GCHandle.FromIntPtr(user).Target!;
        try
        {
            sound.FillOutput(stream, additional);
        }
        catch (Exception error)
        {
            sound.failure ??= error;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCapture(IntPtr user, SDL_AudioStream* stream, int additional, int total)
    {
        var sound = (SdlSound)GCHandle.FromIntPtr(user).Target!;
        try
        {
            sound.DrainCapture(stream);
        }
        catch (Exception error)
        {
            sound.failure ??= error;
        }
    }

    /// <summary>
    /// Produces just what SDL asked for: 4096 bytes are 1024 floats, which for two channels is 512
    /// samples each.
    /// </summary>
    private void FillOutput(SDL_AudioStream* stream, int bytes)
    {
        var callback = mix;
        if (callback == null || bytes <= 0)
            return;
        var count = bytes / sizeof(float);
        if (mixBuffer.Length < count)
            mixBuffer = new float[count];
        var samples = mixBuffer.AsSpan(0, count);
        // The buffer still holds the previous mix, so clearing it makes whatever the mixer leaves
        // unwritten silent.
        samples.Clear();
        callback(samples);
        fixed (float* data = samples)
            SDL_PutAudioStreamData(stream, (IntPtr)data, count * sizeof(float));
    }

    /// <summary>
    /// Takes all the samples waiting in the stream. The span handed over is reused by the next
    /// call, so the receiver must copy what it wants to keep.
    /// </summary>
    private void DrainCapture(SDL_AudioStream* stream)
    {
        var callback = onCapture;
        if (callback == null)
            return;
        var available = SDL_GetAudioStreamAvailable(stream) / sizeof(float);
        if (available <= 0)
            return;
        if (captureBuffer.Length < available)
            captureBuffer = new float[available];
        int read;
        fixed (float* data = captureBuffer)
            read = SDL_GetAudioStreamData(stream, (IntPtr)data, available * sizeof(float));
        // A negative result is SDL's failure value and 0 means no data; neither reaches the
        // receiver.
        if (read > 0)
            callback(captureBuffer.AsSpan(0, read / sizeof(float)));
    }
}
