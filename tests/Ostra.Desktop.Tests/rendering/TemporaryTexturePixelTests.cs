/*
 * Watches the device's count of live textures to check that pooled temporary textures are reused
 * or freed. The first test changes the camera's size each frame, with an image effect attached,
 * and then lets the unused textures age out. The second resets the engine while one temporary
 * texture is back in the pool and another is still lent.
 */
namespace OstraEngine.Desktop.Tests;

public sealed class TemporaryTexturePixelTests(GlDisplay display) : GlSceneTest(display)
{
    private readonly GlGraphics device = display.Graphics;

    [Fact]
    public void A_camera_whose_size_changes_every_frame_does_not_grow_the_textures_on_the_device()
    {
        Square("Square", 3f, 4f, Unlit(Color.Green));
        Camera.SceneObject.AddComponent<Copy>();
        // One frame is drawn before counting, so that the textures a steady view needs are already
        // included.
        _ = Frame();
        var settled = device.LiveTextureCount;

        for (var step = 1; step <= 40; step++)
        {
            // The size grows from 0.3175 at step 1 to 1 at step 40, so no step repeats an earlier
            // size.
            Camera.Rect = new Rect(0f, 0f, 0.3f + (step * 0.0175f), 0.3f + (step * 0.0175f));
            _ = Frame();
            Assert.InRange(device.LiveTextureCount, settled, settled + Graphics.UnusedFramesKept + 1);
        }
        // Runs one frame more than the pool keeps unused textures, at an unchanged size.
        for (var frame = 0; frame <= Graphics.UnusedFramesKept; frame++)
            _ = Frame();

        Assert.Equal(settled, device.LiveTextureCount);
        // The texture made for the last size draws as the first one did.
        Camera.Rect = new Rect(0f, 0f, 1f, 1f);
        var (r, g, b, _) = Centre(Frame());
        Assert.Equal((0, 255, 0), (r, g, b));
    }

    [Fact]
    public void Resetting_the_engine_frees_the_pooled_textures_on_the_device_once()
    {
        var before = device.LiveTextureCount;
        var given = Graphics.GetTemporary(8, 8, 4);
        var lent = Graphics.GetTemporary(8, 4);
        Graphics.Blit(Texture2D.Solid(new Color32(200, 100, 50, 255), "source"), given);
        Graphics.Blit(given, lent);
        Graphics.ReleaseTemporary(given);
        var made = device.LiveTextureCount;

        RenderSystem.Reset();
        // Handing the texture back after the first reset, then resetting again, must not free it a
        // second time.
        Graphics.ReleaseTemporary(lent);
        RenderSystem.Reset();

        // The two pooled textures and the copied source; the source is not the pool's and stays.
        Assert.Equal(before + 3, made);
        Assert.Equal(made - 2, device.LiveTextureCount);
        Assert.Null(given.DeviceData);
        Assert.Null(lent.DeviceData);
    }

    private sealed class Copy : Behaviour, IImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    }
}
