using SkiaSharp;

namespace OstraEngine;

/// <summary>The one way pictures become PNG files' bytes, for textures and for pictures of frames alike.</summary>
internal static class PngEncoding
{
    /// <summary>Unpremultiplied RGBA pixels, rows from the top, as a PNG file's bytes.</summary>
    /// <exception cref="InvalidOperationException">The encoder refused the picture (an empty one, say).</exception>
    public static unsafe byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap();
        fixed (byte* pixels = rgba)
        {
            if (width <= 0 || height <= 0 || !bitmap.InstallPixels(info, (IntPtr)pixels, info.RowBytes))
                throw new InvalidOperationException("The picture could not be handed to the PNG encoder.");
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("The PNG encoder refused the picture.");
            return data.ToArray();
        }
    }
}
