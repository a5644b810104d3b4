namespace Sample.Art;

/// <summary>The sample's content as a fresh checkout makes it: the hand-written files, with every generated file made anew.</summary>
public static class SampleContent
{
    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="target"/> without the generated folders, whose files may be
    /// left from an earlier run, and writes the art there from its sources.
    /// </summary>
    public static void Write(string source, string target)
    {
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (Catalog.Folders.Any(generated => relative.StartsWith(Path.Combine("bundles", generated) + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, relative))!);
            File.Copy(file, Path.Combine(target, relative));
        }
        foreach (var (path, bytes) in Catalog.Files())
        {
            var full = Path.Combine(target, "bundles", path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
    }
}
