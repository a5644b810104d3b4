namespace OstraEngine;

/// <summary>
/// Writes a file so that a reader, or a crash, finds the old file or the new one and never a part of one: the bytes
/// go to the name + ".tmp" beside it, which then moves over the file. Its folder is made when missing.
/// </summary>
public static class WholeFile
{
    /// <summary>Writes through <paramref name="write"/>; on Unix the file gets <paramref name="unixMode"/> from its creation on.</summary>
    public static void Write(string path, Action<Stream> write, UnixFileMode? unixMode = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        var mode = OperatingSystem.IsWindows() ? null : unixMode;
        if (mode is { } created)
            options.UnixCreateMode = created;
        using (var stream = new FileStream(temporary, options))
            write(stream);
        // A temporary left behind by an earlier write keeps the mode it was made with.
        if (mode is { } kept)
            File.SetUnixFileMode(temporary, kept);
        File.Move(temporary, path, overwrite: true);
    }

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>Writes the text as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
