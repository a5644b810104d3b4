/*
 * Builds the raw bytes that bundle tests write to disk. Text and Wave make the content of single
 * entries, and Zip packs named entries into one archive.
 */
using System.IO.Compression;
using System.Text;

namespace OstraEngine.Tests;

/// <summary>Writes bundle files by hand for the tests: a zip of a manifest and entries, nothing of the packer.</summary>
internal static class BundleFiles
{
    public static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var output = new MemoryStream();
        // The archive's central directory is written when it is disposed, so this block must end
        // before ToArray reads the stream.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                stream.Write(bytes);
            }
        }
        return output.ToArray();
    }

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A wave file of 16-bit mono samples at 8000 Hz.</summary>
    public static byte[] Wave(params short[] samples)
    {
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write("RIFF"u8);
        // The RIFF size counts what follows it: 36 header bytes and 2 per sample. Three samples
        // give 42, in a file of 50 bytes.
        writer.Write(36 + (samples.Length * 2));
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(8000);
        // Bytes per second: 8000 samples of 2 bytes each.
        writer.Write(16000);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        foreach (var sample in samples)
            writer.Write(sample);
        writer.Flush();
        return output.ToArray();
    }
}
