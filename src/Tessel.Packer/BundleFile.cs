using System.IO.Compression;
using OstraEngine;

namespace Tessel.Packer;

/// <summary>Writes a bundle's zip file so that the same manifest and files give the same bytes.</summary>
public static class BundleFile
{
    // Zip times have no time zone and start in 1980; one fixed time keeps the bytes from depending on the clock.
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The zip of the manifest, then the files sorted by entry name.</summary>
    public static byte[] Write(BundleManifest manifest, IReadOnlyDictionary<string, byte[]> files)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleManifest.EntryName, manifest.ToJson());
            foreach (var name in files.Keys.Order(StringComparer.Ordinal))
                Add(zip, name, files[name]);
        }
        return output.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
