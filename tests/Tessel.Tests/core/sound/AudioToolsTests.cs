/*
 * Checks the conversion of clip samples to 8-bit and 16-bit data and back, then the audio
 * manager's handling of recordings, mixer parameters and looping clips. The conversion tests use
 * small hand-made clips whose expected numbers can be worked out; the manager tests put an
 * AudioManager or AudioSource on a new object.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Sound;

public class AudioToolsTests : ClientTest
{
    /// <summary>
    /// Samples are interleaved and a clip's length counts frames, so six samples over two channels
    /// make three frames.
    /// </summary>
    static AudioClip Clip(int channels, params float[] samples)
    {
        var clip = new AudioClip("clip", samples.Length / channels, channels, 8000);
        clip.SetData(samples, 0);
        return clip;
    }

    [Fact]
    public void Eight_bit_samples_round_trip_to_eight_bit_precision_negatives_included()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.003f, -0.9f };
        var copy = new AudioClip("copy", samples.Length, 1, 8000);

        var bytes = AudioTools.GetBytes(Clip(1, samples), 0, 0);
        AudioTools.SetBytes(copy, bytes);

        // Each sample is multiplied by 127, cut towards zero and stored as a signed byte: 0.5
        // gives 63.5, so 63, and -0.5 gives -63, stored as 256 - 63 = 193.
        Assert.Equal(new byte[] { 0, 63, 193, 127, 129, 0, 142 }, bytes);
        var back = new float[samples.Length];
        copy.GetData(back, 0);
        // Cutting loses less than one step, hence the tolerance of 1/127.
        for (var i = 0; i < samples.Length; i++)
            Assert.InRange(back[i] - samples[i], -1f / 127f, 1f / 127f);
    }

    [Fact]
    public void Sixteen_bit_samples_cover_every_channel_of_the_frames_asked_for()
    {
        var clip = Clip(2, 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f);

        Assert.Equal(new short[] { 3276, -3276, 6553, -6553, 9830, -9830 }, AudioTools.GetBuffer(clip, 0, 0));
        // Offset and count are in frames, so this is the second left and right pair; a count of 0,
        // as above, means up to the end.
        Assert.Equal(new short[] { 6553, -6553 }, AudioTools.GetBuffer(clip, 1, 1));
        AudioTools.SetBuffer(clip, [32767, -32767]);
        // SetBuffer wrote one frame from the start and left the second as it was.
        Assert.Equal(new short[] { 32767, -32767, 6553, -6553 }, AudioTools.GetBuffer(clip, 0, 2));
    }

    [Fact]
    public void A_recording_shorter_than_a_second_gives_nothing()
    {
        var manager = new SceneObject("audio").AddComponent<AudioManager>();

        // The first call starts a recording and the second ends it; both return null, here because
        // far less than a second was recorded.
        Assert.Null(manager.Recording());
        Assert.NotNull(AudioManager.s_RecordingClip);
        Assert.Null(manager.Recording());
        Assert.Null(AudioManager.s_RecordingClip);
    }

    [Fact]
    public void Mixer_parameters_that_do_not_exist_warn_and_read_as_zero()
    {
        LogMgr.logLevel = LogMgr.LogLevel.I;
        var manager = new SceneObject("audio").AddComponent<AudioManager>();

        manager.SetParam("MusicVolume", -10f);

        Assert.Equal(0f, manager.GetParam("MusicVolume"));
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("设置AudioMixer参数'MusicVolume'失败。", StringComparison.Ordinal));
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("获取AudioMixer参数'MusicVolume'失败。", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clip_already_looping_on_the_source_is_not_restarted()
    {
        var source = new SceneObject("music").AddComponent<AudioSource>();
        var clip = Clip(1, new float[8000]);
        source.Loop = true;
        AudioManager.OnClipLoaded("music", clip, source);
        Step(3);
        var time = source.Time;

        AudioManager.OnClipLoaded("music", clip, source);

        Assert.True(source.IsPlaying);
        Assert.True(time > 0f);
        // The clip lasts 8000 / 8000 = 1 second and has moved on from 0 in the steps; a restart
        // would have set the time back.
        Assert.Equal(time, source.Time);
    }
}
