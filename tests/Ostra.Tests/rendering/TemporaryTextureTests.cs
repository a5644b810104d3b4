/*
 * Checks the pool behind Graphics.GetTemporary and ReleaseTemporary: what counts as a match, how
 * long an idle texture is kept, and what a reset destroys. A texture is either lent or free, and
 * FreeCount counts the free ones. Assert.True and Assert.False on a texture ask whether it still
 * exists, not whether the reference is null.
 */
namespace OstraEngine.Tests;

public sealed class TemporaryTextureTests : EngineTest
{
    [Fact]
    public void A_texture_given_back_is_lent_again_for_its_own_size_and_samples_only_and_once()
    {
        var first = Graphics.GetTemporary(32, 16, 4);
        Graphics.ReleaseTemporary(first);
        Graphics.ReleaseTemporary(first);

        // The free texture is 32 by 16 with 4 samples. Leaving out the samples or swapping width
        // and height is a different request and gets another texture.
        Assert.NotSame(first, Graphics.GetTemporary(32, 16));
        Assert.NotSame(first, Graphics.GetTemporary(16, 32, 4));
        Assert.Same(first, Graphics.GetTemporary(32, 16, 4));
        // Given back twice, it is still lent to one borrower only.
        Assert.NotSame(first, Graphics.GetTemporary(32, 16, 4));
    }

    [Fact]
    public void Textures_not_asked_for_within_the_kept_frames_are_destroyed_and_those_asked_for_stay()
    {
        // A drawing camera lets the pool look at its textures each frame, with nobody asking for one.
        _ = new SceneObject("Camera").AddComponent<Camera>();
        var used = Graphics.GetTemporary(8, 8);
        var unused = Graphics.GetTemporary(16, 16);
        var lent = Graphics.GetTemporary(24, 24);
        Graphics.ReleaseTemporary(used);
        Graphics.ReleaseTemporary(unused);

        for (var frame = 0; frame < Graphics.UnusedFramesKept; frame++)
        {
            Step();
            // Borrowing it each frame restarts its idle time, while the 16 by 16 one goes on
            // ageing.
            Assert.Same(used, Graphics.GetTemporary(8, 8));
            Graphics.ReleaseTemporary(used);
        }
        // After exactly UnusedFramesKept steps the idle texture is still there; the next step
        // destroys it.
        Assert.True(unused);
        Step();

        Assert.False(unused);
        Assert.True(used);
        Assert.True(lent);
        // Only the 8 by 8 one is free. The lent texture survives but isn't counted, as the pool
        // doesn't age what is still borrowed.
        Assert.Equal(1, Graphics.FreeCount);
    }

    [Fact]
    public void Resizing_the_window_every_frame_leaves_only_the_last_size_in_the_pool()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // The image effect makes the camera draw into a texture first, which it receives as its
        // source.
        camera.SceneObject.AddComponent<Copy>();
        var drawnInto = new List<RenderTexture>();
        camera.SceneObject.GetComponent<Copy>()!.Sources = drawnInto;

        for (var size = 0; size < 50; size++)
        {
            Devices.Window.SetResolution(200 + size, 100 + size, false);
            Step();
            // Each frame leaves a texture of a new size, so at most those of the kept frames and
            // the current one can be waiting.
            Assert.InRange(Graphics.FreeCount, 1, Graphics.UnusedFramesKept + 1);
        }
        // Steps on at the last size, 200 + 49 by 100 + 49, until the older sizes have expired.
        Step(Graphics.UnusedFramesKept + 1);

        Assert.Equal(1, Graphics.FreeCount);
        var last = drawnInto[^1];
        Assert.Equal((249, 149), (last.Width, last.Height));
        Assert.True(last);
        Assert.All(drawnInto.Where(t => t.Width != 249), texture => Assert.False(texture));
    }

    [Fact]
    public void Resetting_the_engine_destroys_the_textures_given_back_and_those_still_lent()
    {
        var given = Graphics.GetTemporary(8, 8);
        var lent = Graphics.GetTemporary(8, 8);
        // Reading pixels gives the texture device data, so that the null check after the reset
        // proves it was released.
        new Texture2D(8, 8).ReadPixels(given);
        Graphics.ReleaseTemporary(given);
        Assert.NotNull(given.DeviceData);

        Engine.Reset();

        Assert.False(given);
        Assert.False(lent);
        Assert.Null(given.DeviceData);
        Assert.Equal(0, Graphics.FreeCount);
        // Neither comes back from the pool, and giving a destroyed one back is ignored.
        Graphics.ReleaseTemporary(lent);
        Assert.Equal(0, Graphics.FreeCount);
        Assert.NotSame(given, Graphics.GetTemporary(8, 8));
    }

    private sealed class Copy : Behaviour, IImageEffect
    {
        public List<RenderTexture> Sources { get; set; } = [];

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Pooled textures return frame after frame; each is noted once, so the last entry is
            // the newest texture to appear.
            if (!Sources.Contains(source))
                Sources.Add(source);
            Graphics.Blit(source, destination);
        }
    }
}
