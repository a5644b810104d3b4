using Sample.Art;
using Tessel.Packer;

namespace Tessel.Tests.World;

/// <summary>The sample's content with its generated art, packed into a temporary folder, for tests that run it.</summary>
internal static class SamplePacking
{
    /// <summary>Packs the sample into a new temporary folder whose name starts with <paramref name="prefix"/>.</summary>
    public static string Pack(string prefix)
    {
        var folder = Directory.CreateTempSubdirectory(prefix).FullName;
        var content = Path.Combine(folder, "content");
        SampleContent.Write(Path.Combine(Root(), "sample", "content"), content);
        var output = Path.Combine(folder, "out");
        new ContentPacker(content, output, cipherSetup: 24842).Pack();
        return output;
    }

    public static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The repository's root, found above the test's folder.</summary>
    public static string Root()
    {
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        while (at is not null && !File.Exists(Path.Combine(at.FullName, "Tessel.slnx")))
            at = at.Parent;
        return at?.FullName ?? throw new InvalidOperationException("the repository's root is not above the test's folder");
    }
}
