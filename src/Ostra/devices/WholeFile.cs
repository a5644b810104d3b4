namespace OstraEngine;

/// <summary>
/// Writes a file so that a reader, or a crash, finds the old file or the new one and never a part of one: the bytes
/// go to the name + ".tmp" beside it, which then moves over the file. Its folder is made when missing.
/// </summary>
public static class WholeFile
{
    /// <summary>
    /// Writes through <paramref name="write"/>; on Unix the file gets <paramref name="unixMode"/> from its creation on.
    /// A write that fails (a full or read-only disk) leaves the old file and no temporary, and raises an
    /// <see cref="IOException"/> of one line that names the file.
    /// </summary>
    public static void Write(string path, Action<Stream> write, UnixFileMode? unixMode = null)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveTemporary(temporary);
            throw new IOException($"{path} cannot be written: {e.Message}", e);
        }
    }

    private static void RemoveTemporary(string temporary)
    {
        try
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one to report; a temporary that cannot go either is named with it.
            Log.Warning($"{temporary} is left behind: {e.Message}");
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>Writes the text as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
