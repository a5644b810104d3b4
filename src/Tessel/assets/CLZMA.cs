using System.Buffers.Binary;
using System.Security.Cryptography;
using SharpCompress.Compressors.LZMA;

/// <summary>
/// The LZMA codec of the resource packages, in the LZMA-alone layout: 5 property bytes (lc 3, lp 0, pb 2, an 8 MiB
/// dictionary), the plain size in 8 bytes, then the stream without an end marker. <c>xz --format=lzma</c> reads it.
/// </summary>
public static class CLZMA
{
    public const int dictionary = 1 << 23;
    public const int posStateBits = 2;
    public const int litContextBits = 3;
    public const int litPosBits = 0;
    public const int algorithm = 2;
    public const int numFastBytes = 128;
    public const string mf = "bt4";
    public const bool eos = false;
    public const bool stdInMode = false;

    private const int Block = 64 * 1024;

    // What the range coder writes when it closes a stream.
    private const int ClosingBytes = 5;

    /// <summary>Compresses the rest of the stream into memory (null or empty path, and the bytes are returned) or a file.</summary>
    public static byte[]? Compress(Stream? input, string? outPath, ICodeProgress? progress)
    {
        if (input == null)
            return null;
        using (input)
        {
            var length = input.Length - input.Position;
            using var body = new MemoryStream();
            using (var encoder = LzmaStream.Create(new LzmaEncoderProperties(eos, dictionary, numFastBytes), false, new NonClosing(body)))
            {
                var block = new byte[Block];
                long read = 0;
                int count;
                while ((count = input.Read(block, 0, block.Length)) > 0)
                {
                    encoder.Write(block, 0, count);
                    read += count;
                    progress?.SetProgress(read, body.Length);
                }
                WriteHeader(encoder.Properties, length, out var header);
                body.Flush();
                encoder.Dispose();
                return Emit(header, body, outPath);
            }
        }
    }

    public static byte[]? Compress(byte[]? input, string? outPath, ICodeProgress? progress) =>
        input == null ? null : Compress(new MemoryStream(input, writable: false), outPath, progress);

    /// <summary>
    /// Decodes one entry from the input into the output, reading at most <paramref name="inSize"/> bytes of the input
    /// after its header; returns the output's length. Neither stream is closed.
    /// </summary>
    public static long Decompress(Stream? input, long inSize, Stream? output, ICodeProgress? progress) =>
        Decompress(input, inSize, output, progress, null, null);

    /// <summary>As the public form, reusing a decoder and feeding every decoded byte to a digest when given.</summary>
    internal static long Decompress(Stream? input, long inSize, Stream? output, ICodeProgress? progress, Decoder? decoder, IncrementalHash? digest)
    {
        if (input == null || output == null)
            return 0;
        var properties = new byte[5];
        if (ReadFully(input, properties) < 5)
            throw new InvalidDataException("input .lzma is too short");
        var sizeBytes = new byte[8];
        if (ReadFully(input, sizeBytes) < 8)
            throw new InvalidDataException("Can't Read 1");
        // All one bits: the size is not given, and the stream ends with an end marker.
        var plainSize = BitConverter.ToInt64(sizeBytes);
        if (plainSize < -1)
            throw new InvalidDataException($"the plain size {plainSize} is negative");
        var counted = new Counting(output, plainSize, progress, digest);
        var limited = new Window(input, Math.Max(0, inSize - 13));
        if (plainSize != 0)
        {
            // No distance reaches back further than the output so far, so a smaller file needs no larger window.
            if (plainSize > 0 && plainSize < BinaryPrimitives.ReadUInt32LittleEndian(properties.AsSpan(1)))
                BinaryPrimitives.WriteUInt32LittleEndian(properties.AsSpan(1), (uint)Math.Max(plainSize, 4096));
            decoder ??= new Decoder();
            try
            {
                decoder.SetDecoderProperties(properties);
                decoder.Code(limited, counted, limited.Length, plainSize, null);
            }
            catch (Exception e) when (e is not (IOException or UnauthorizedAccessException or ObjectDisposedException or InvalidDataException))
            {
                // The codec's own failures (its bare "Data Error" among them, of a type of its own) mean bytes that no
                // encoder wrote.
                throw new InvalidDataException($"the compressed data is damaged ({e.Message})", e);
            }
        }
        output.Flush();
        if (plainSize >= 0 && counted.Written != plainSize)
            throw new InvalidDataException($"the entry ends after {counted.Written} of {plainSize} bytes");
        // A whole stream is read to its last byte; an empty one is not decoded, so only the coder's closing bytes follow.
        if (limited.Left > (plainSize == 0 ? ClosingBytes : 0))
            throw new InvalidDataException($"{limited.Left} bytes follow the end of the compressed data");
        return output.Length;
    }

    /// <summary>
    /// Decodes a whole stream into memory (returned) or a file; the input is closed. A file is written as its name +
    /// ".tmp" and moved into place when whole, so damaged data leaves the file as it was.
    /// </summary>
    public static byte[]? Decompress(Stream? input, string? outPath, ICodeProgress? progress)
    {
        if (input == null)
            return null;
        using (input)
        {
            if (string.IsNullOrEmpty(outPath))
            {
                using var memory = new MemoryStream();
                Decompress(input, input.Length - input.Position, memory, progress);
                return memory.ToArray();
            }
            var temporary = outPath + ".tmp";
            try
            {
                using (var file = new FileStream(temporary, FileMode.Create, FileAccess.ReadWrite))
                    Decompress(input, input.Length - input.Position, file, progress);
                File.Move(temporary, outPath, overwrite: true);
            }
            catch
            {
                DeleteQuietly(temporary);
                throw;
            }
            return null;
        }
    }

    public static byte[]? Decompress(byte[]? input, string? outPath, ICodeProgress? progress) =>
        input == null ? null : Decompress(new MemoryStream(input, writable: false), outPath, progress);

    // The failure that led here is the one to report; one of cleaning up after it is only logged.
    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogMgr.W("{0}: {1}", path, e.Message);
        }
    }

    private static void WriteHeader(byte[] properties, long length, out byte[] header)
    {
        header = new byte[13];
        properties.AsSpan(0, 5).CopyTo(header);
        BitConverter.TryWriteBytes(header.AsSpan(5), length);
    }

    private static byte[]? Emit(byte[] header, MemoryStream body, string? outPath)
    {
        if (string.IsNullOrEmpty(outPath))
        {
            var bytes = new byte[header.Length + body.Length];
            header.CopyTo(bytes, 0);
            body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(bytes.AsSpan(header.Length));
            return bytes;
        }
        using var file = new FileStream(outPath, FileMode.Create, FileAccess.ReadWrite);
        file.Write(header);
        file.Write(body.GetBuffer(), 0, (int)body.Length);
        return null;
    }

    private static int ReadFully(Stream input, byte[] buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var count = input.Read(buffer, read, buffer.Length - read);
            if (count <= 0)
                break;
            read += count;
        }
        return read;
    }

    // Keeps the encoder's disposal from closing the memory that holds its output.
    private sealed class NonClosing(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);
    }

    // The entry's compressed bytes and no more, so the decoder cannot read into the next entry.
    private sealed class Window(Stream inner, long length) : Stream
    {
        private long left = length;
        public long Left => left;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length { get; } = length;
        public override long Position { get => Length - left; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override int Read(Span<byte> buffer)
        {
            if (buffer.Length == 0)
                return 0;
            // The decoder would read an end as bytes of all one bits and decode on from them, as far as the plain size
            // says; a whole stream never asks for more than it holds.
            var count = left <= 0 ? 0 : inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            if (count == 0)
                throw new InvalidDataException("the compressed data is cut");
            left -= count;
            return count;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    // Reports (bytes produced, plain size) after each block the decoder writes, and hands the block to the digest.
    private sealed class Counting(Stream inner, long expected, ICodeProgress? progress, IncrementalHash? digest) : Stream
    {
        public long Written { get; private set; }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Written;
        public override long Position { get => Written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            digest?.AppendData(buffer);
            Written += buffer.Length;
            progress?.SetProgress(Written, expected);
        }
    }
}
