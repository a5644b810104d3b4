/*
 * Checks that SdlSound calls the mixer on another thread and carries its exceptions back to the
 * thread that calls Update. The tests wait on events set inside the callback, because SDL decides
 * when to pull.
 */
using SDL;

namespace OstraEngine.Desktop.Tests;

/// <summary>The SDL sound device on SDL's own silent driver, which pulls streams in real time without a sound card.</summary>
public sealed class SdlSoundTests : IDisposable
{
    /// <summary>
    /// Only an upper limit: the waits end as soon as the callback signals.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly SdlSound sound;

    public SdlSoundTests()
    {
        // SDL reads this hint when audio starts, so it must be set before the device is made.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DRIVER, "dummy");
        sound = new SdlSound();
    }

    [Fact]
    public void The_mixing_callback_fills_the_stream_from_the_audio_thread()
    {
        var pulled = new ManualResetEventSlim();
        var callerThread = Environment.CurrentManagedThreadId;
        var mixThread = 0;
        var samples = 0;
        Assert.True(sound.OpenOutput(48000, 2, buffer =>
        {
            buffer.Fill(0.25f);
            mixThread = Environment.CurrentManagedThreadId;
            // Adds up the samples over several pulls, so the test does not depend on the buffer
            // size SDL picks.
            if (Interlocked.Add(ref samples, buffer.Length) >= 4800)
                pulled.Set();
        }));

        Assert.True(pulled.Wait(Patience), "the stream was never pulled");
        Assert.Equal((48000, 2), (sound.SampleRate, sound.Channels));
        Assert.NotEqual(callerThread, mixThread);
        sound.Update();
    }

    [Fact]
    public void A_failing_callback_is_reported_on_the_main_thread_at_the_next_update()
    {
        var failed = new ManualResetEventSlim();
        sound.OpenOutput(44100, 1, _ =>
        {
            failed.Set();
            throw new FormatException("bad sample");
        });
        Assert.True(failed.Wait(Patience), "the stream was never pulled");
        // The error must outlive the output: it is thrown by Update only after the stream has been
        // closed.
        sound.CloseOutput();

        var error = Assert.Throws<InvalidOperationException>(sound.Update);
        Assert.IsType<FormatException>(error.InnerException);
        // Passes only if the error was dropped once reported; a second throw would fail the test.
        sound.Update();
    }

    public void Dispose() => sound.Dispose();
}
