using SkiaSharp;

namespace OstraEngine.Desktop;

/// <summary>Writes pictures of frames as PNG files.</summary>
public static class PngFile
{
    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>, replacing the file only once it is whole.</summary>
    public static void Save(FrameImage image, string path)
    {
        if (image.Width == 0 || image.Height == 0)
            throw new InvalidOperationException("There is no frame to save yet.");
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap();
        unsafe
        {
            fixed (byte* pixels = image.Rgba)
            {
                if (!bitmap.InstallPixels(info, (IntPtr)pixels, info.RowBytes))
                    throw new InvalidOperationException("The frame could not be handed to the PNG encoder.");
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
                    ?? throw new InvalidOperationException("The PNG encoder refused the frame.");
                var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
                Directory.CreateDirectory(folder);
                var partial = path + ".tmp";
                using (var file = File.Create(partial))
                    data.SaveTo(file);
                File.Move(partial, path, overwrite: true);
            }
        }
    }
}
