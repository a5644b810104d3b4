/*
 * Turns the bytes of a wave file into an AudioClip of float samples and back, all in memory. Read
 * checks the header, walks the chunks in file order, remembers what the format chunk says and
 * hands the body of the first data chunk to Decode, so chunks after it are not looked at. Write
 * goes the other way with a fixed 44-byte header and 16-bit samples, so finer samples lose
 * precision in a round trip. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace OstraEngine;

/// <summary>Reads and writes sound in the RIFF wave format: integer samples of 8, 16, 24 or 32 bits, or 32-bit floats.</summary>
public static class WavFile
{
    /// <exception cref="InvalidDataException">The bytes are not a wave file this reader understands.</exception>
    public static AudioClip Read(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a wave file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at + 4, 4));
            // The sum is done in long because a size near the int limit would overflow and slip
            // past the check; a size of 2 GB or more reads as negative.
            if (size < 0 || at + 8 + (long)size > bytes.Length)
                throw new InvalidDataException($"{name}: a chunk runs past the end of the file");
            var body = bytes.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    throw new InvalidDataException($"{name}: the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // In the extensible format the real code is the first two bytes of the sub-format
                // at offset 24, hence at least 26 bytes.
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0)
                    throw new InvalidDataException($"{name}: the samples come before their format");
                return Decode(name, body, format, channels, rate, bits);
            }
            // Chunks are padded to an even length that their size leaves out: a body of 5 bytes
            // moves on by 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: the file holds no samples");
    }

    /// <summary>The clip as 16-bit integer samples.</summary>
    public static byte[] Write(AudioClip clip)
    {
        var data = clip.Data;
        var bytes = new byte[44 + data.Length * 2];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out its own eight bytes of id and size.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data.Length * 2);
        // Clamping keeps louder samples from wrapping around in the cast; -1 becomes -32767, which
        // Read gives back as about -0.99997.
        for (var i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)(Math.Clamp(data[i], -1f, 1f) * 32767f));
        return bytes;
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> body, int format, int channels, int rate, int bits)
    {
        var width = bits / 8;
        var isFloat = format == 3 && bits == 32;
        // Refusing a width of zero here also protects the division below.
        if ((format != 1 && !isFloat) || width is < 1 or > 4)
            throw new InvalidDataException($"{name}: format {format} with {bits} bits a sample is not supported");
        // Rounds down, so a partial last frame is dropped: 10 bytes of 16-bit stereo make 2
        // frames.
        var frames = body.Length / (width * channels);
        var clip = new AudioClip(name, frames, channels, rate);
        var data = clip.Data;
        for (var i = 0; i < data.Length; i++)
        {
            var sample = body.Slice(i * width, width);
            // Eight-bit samples are unsigned around 128. The 24-bit ones are built in the top of
            // an int, so that the shift back extends the sign: FF FF FF gives -1, not 16777215.
            data[i] = (width, isFloat) switch
            {
                (4, true) => BinaryPrimitives.ReadSingleLittleEndian(sample),
                (1, _) => (sample[0] - 128) / 128f,
                (2, _) => BinaryPrimitives.ReadInt16LittleEndian(sample) / 32768f,
                (3, _) => ((sample[0] << 8 | sample[1] << 16 | sample[2] << 24) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(sample) / 2147483648f,
            };
        }
        return clip;
    }
}
