namespace OstraEngine.Desktop;

/// <summary>Writes pictures of frames as PNG files.</summary>
public static class PngFile
{
    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>, replacing the file only once it is whole.</summary>
    public static void Save(FrameImage image, string path)
    {
        if (image.Width == 0 || image.Height == 0)
            throw new InvalidOperationException("There is no frame to save yet.");
        WholeFile.WriteAllBytes(path, image.EncodeToPng());
    }
}
