using System.Text;

namespace OstraEngine;

/// <summary>A file's bytes as an asset; <see cref="Bytes"/> gives a fresh copy each time, so callers may change it.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] bytes;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        this.bytes = bytes;
    }

    public byte[] Bytes => (byte[])bytes.Clone();

    /// <summary>The bytes as UTF-8 text, without a byte order mark.</summary>
    public string Text => new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsSpan(3) : bytes);

    public int Length => bytes.Length;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public override string ToString() => Text;
}
