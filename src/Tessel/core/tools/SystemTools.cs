/// <summary>Text forms, "/"-separated paths and folders.</summary>
public static class SystemTools
{
    /// <summary>The object's text form; "" for null.</summary>
    public static string ToString(object? obj) => obj?.ToString() ?? "";

    /// <summary>The part before the last "/"; "" for a null or empty path or one without "/".</summary>
    public static string GetDirPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "";
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>The part before the last "." anywhere in the path, a folder's dot included; the path itself without one.</summary>
    public static string TrimPathExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[..dot];
    }

    /// <summary>Makes sure the folder exists, with its missing parents; nothing for "" or ".".</summary>
    public static void NeedDirectory(string path)
    {
        if (path.Length == 0 || path == "." || Directory.Exists(path))
            return;
        var parent = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(parent))
            NeedDirectory(parent);
        Directory.CreateDirectory(path);
    }

    /// <summary>
    /// Copies every file of the folder that matches the pattern, overwriting, and the same for each sub-folder.
    /// A file for whose full path <paramref name="filter"/> returns true is left out.
    /// </summary>
    public static void CopyDirectory(string sourceDir, string targetDir, string pattern, Func<string, bool>? filter)
    {
        Directory.CreateDirectory(targetDir);
        foreach (var file in Directory.GetFiles(sourceDir, pattern))
        {
            if (filter != null && filter(Path.GetFullPath(file)))
                continue;
            File.Copy(file, Path.Combine(targetDir, Path.GetFileName(file)), overwrite: true);
        }
        foreach (var folder in Directory.GetDirectories(sourceDir))
            CopyDirectory(folder, Path.Combine(targetDir, Path.GetFileName(folder)), pattern, filter);
    }
}
