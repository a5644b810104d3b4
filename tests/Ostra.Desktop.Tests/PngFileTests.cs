/*
 * Checks that PngFile writes a frame to disk faithfully and refuses an empty one. Each test works
 * in its own temporary folder, which Dispose deletes, and the result is decoded with SkiaSharp
 * instead of the engine's own code.
 */
using SkiaSharp;

namespace OstraEngine.Desktop.Tests;

public sealed class PngFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ostra-png-").FullName;

    [Fact]
    public void A_saved_frame_reads_back_pixel_for_pixel_with_the_top_row_first()
    {
        // Two by two: red, green on the top row; blue, half-transparent white below.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128];
        // The "shots" folder does not exist yet, so Save has to create it.
        var path = Path.Combine(folder, "shots", "frame.png");

        PngFile.Save(new FrameImage(2, 2, rgba), path);

        using var picture = SKBitmap.Decode(path);
        Assert.Equal((2, 2), (picture.Width, picture.Height));
        Assert.Equal(new SKColor(255, 0, 0, 255), picture.GetPixel(0, 0));
        Assert.Equal(new SKColor(0, 255, 0, 255), picture.GetPixel(1, 0));
        Assert.Equal(new SKColor(0, 0, 255, 255), picture.GetPixel(0, 1));
        // The colour must stay at full 255 beside alpha 128; channels saved already multiplied by
        // alpha would come back near 128.
        Assert.Equal(new SKColor(255, 255, 255, 128), picture.GetPixel(1, 1));
        // The picture must be alone in its folder, so a leftover temporary file would fail the
        // test.
        Assert.Equal(["frame.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_before_any_frame_is_an_error_and_writes_nothing()
    {
        var path = Path.Combine(folder, "none.png");

        Assert.Throws<InvalidOperationException>(() => PngFile.Save(FrameImage.Empty, path));
        Assert.Empty(Directory.GetFiles(folder));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
