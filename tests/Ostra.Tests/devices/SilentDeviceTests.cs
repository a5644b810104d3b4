namespace OstraEngine.Tests;

public sealed class SilentDeviceTests
{
    [Fact]
    public void Silent_sound_pulls_whole_blocks_as_the_clock_passes()
    {
        var clock = new ManualClock();
        var sound = new SilentSound(clock);
        var blocks = new List<int>();
        Assert.True(sound.OpenOutput(48000, 2, samples => blocks.Add(samples.Length)));

        // 0.05 s at 48 kHz is 2400 frames: two whole blocks of 1024, with 352 frames carried over.
        clock.Advance(0.05);
        sound.Update();
        // Lengths count samples, not frames: 1024 frames of 2 channels are 2048.
        Assert.Equal([2048, 2048], blocks);

        // No time has passed since the last Update, so no block is due.
        sound.Update();
        Assert.Equal(2, blocks.Count);

        // By 0.1 s, 4800 frames are due: four blocks in all.
        clock.Advance(0.05);
        sound.Update();
        Assert.Equal(4, blocks.Count);

        sound.CloseOutput();
        clock.Advance(1);
        sound.Update();
        Assert.Equal(4, blocks.Count);
    }

    [Fact]
    public void Silent_capture_delivers_silence_on_the_same_timing()
    {
        // Starts at 10 to show that time counts from the opening of the capture; counted from
        // zero, 159 blocks would be due.
        var clock = new ManualClock(10);
        var sound = new SilentSound(clock);
        var received = new List<float>();
        sound.OpenCapture(16000, samples => received.AddRange(samples.ToArray()));

        clock.Advance(0.2);
        sound.Update();

        // 0.2 s at 16 kHz is 3200 frames: three blocks.
        Assert.Equal(3 * 1024, received.Count);
        Assert.All(received, sample => Assert.Equal(0f, sample));
    }

    [Fact]
    public void Silent_graphics_keeps_the_cleared_colour_of_the_last_ended_frame()
    {
        var graphics = new SilentGraphics();
        Assert.Same(FrameImage.Empty, graphics.ReadLastFrame());

        graphics.BeginFrame(4, 3);
        graphics.Clear(1f, 0.5f, 0f, 0.2f);
        graphics.EndFrame();
        // Begun and cleared but never ended, so the image read below must still be the first
        // frame's.
        graphics.BeginFrame(4, 3);
        graphics.Clear(0f, 0f, 1f, 1f);

        // 0.5 x 255 = 127.5 and 0.2 x 255 = 51: the frame still being drawn is not the last one.
        var last = graphics.ReadLastFrame();
        Assert.Equal((4, 3), (last.Width, last.Height));
        Assert.Equal(((byte)255, (byte)128, (byte)0, (byte)51), last.PixelAt(3, 2));
    }

    [Fact]
    public void A_manual_clock_jumps_to_the_deadline_it_is_asked_to_wait_for()
    {
        var clock = new ManualClock(1);
        clock.WaitUntil(2.5);
        Assert.Equal(2.5, clock.Now);

        // A deadline already past leaves the clock where it is; time does not run backwards.
        clock.WaitUntil(2);
        Assert.Equal(2.5, clock.Now);
    }

    [Fact]
    public void Quality_levels_run_from_0_to_the_desktop_level_6()
    {
        var names = QualitySettings.Names;

        Assert.Equal(7, names.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetQualityLevel(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetQualityLevel(-1));
    }
}
