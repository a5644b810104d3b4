namespace clientlib.net;

/// <summary>
/// The tool library's networking calls: the handshake transform, the frame head and the integer coding.
/// Every peer must produce and accept exactly these bytes; docs/protocol.md describes them for outside readers.
/// </summary>
public static class ToolLib
{
    /// <summary>The version that this library writes into every frame head and accepts on reading.</summary>
    public const byte FRAME_VERSION = 1;

    /// <summary>Head bytes after the first two: the body length, big-endian.</summary>
    public const int LEN_BYTES = 4;

    /// <summary>The largest body that a frame may announce, 16 MiB.</summary>
    public const int MAX_BODY = 16 * 1024 * 1024;

    public const int VERSION = 1;

    /// <summary>Makes the last of <paramref name="count"/> bytes the XOR of the others. Returns the count.</summary>
    public static int putHands(byte[] buffer, int count)
    {
        byte check = 0;
        for (var i = 0; i < count - 1; i++)
            check ^= buffer[i];
        buffer[count - 1] = check;
        return count;
    }

    /// <summary>Whether a handshake carries its check byte in its last place; what a server tests.</summary>
    public static bool checkHands(ReadOnlySpan<byte> hands)
    {
        byte check = 0;
        for (var i = 0; i < hands.Length - 1; i++)
            check ^= hands[i];
        return hands.Length > 1 && hands[^1] == check;
    }

    /// <summary>
    /// Reads the first two head bytes. Returns the frame version, or 0 for a head that is not ours;
    /// <paramref name="more"/> is then the number of head bytes that still follow.
    /// </summary>
    public static byte readHead(byte[] head, out int more)
    {
        if (head[0] != FRAME_VERSION)
        {
            more = 0;
            return 0;
        }
        more = LEN_BYTES;
        return FRAME_VERSION;
    }

    /// <summary>The body length from the bytes that <see cref="readHead"/> announced. It is not range-checked here.</summary>
    public static int readLen(byte[] head, byte ver) =>
        (head[0] << 24) | (head[1] << 16) | (head[2] << 8) | head[3];

    /// <summary>
    /// Writes the 6-byte head in front of a body that starts at offset 6 and returns where the frame starts (0).
    /// Byte 1 is (sign + counter) mod 256, which receivers ignore.
    /// </summary>
    public static int putHead(byte[] buffer, byte sign, int length, int counter)
    {
        buffer[0] = FRAME_VERSION;
        buffer[1] = unchecked((byte)(sign + counter));
        buffer[2] = (byte)(length >> 24);
        buffer[3] = (byte)(length >> 16);
        buffer[4] = (byte)(length >> 8);
        buffer[5] = (byte)length;
        return 0;
    }

    /// <summary>Writes the 32-bit pattern in groups of 7 bits, lowest first; the top bit marks that another byte follows.</summary>
    public static void putU32(byte[] buffer, ref int position, int value, int capacity)
    {
        var rest = unchecked((uint)value);
        var at = position;
        do
        {
            if (at >= capacity)
                throw NetMsgErrors.OutOfBuffer();
            var group = (byte)(rest & 0x7F);
            rest >>= 7;
            buffer[at++] = rest != 0 ? (byte)(group | 0x80) : group;
        }
        while (rest != 0);
        position = at;
    }

    /// <summary>Reads what <see cref="putU32"/> wrote. A number that runs past the limit or past 5 bytes fails.</summary>
    public static int getU32(byte[] buffer, ref int position, int limit)
    {
        uint value = 0;
        var at = position;
        for (var shift = 0; ; shift += 7)
        {
            if (at >= limit)
                throw NetMsgErrors.OutOfBuffer();
            var b = buffer[at++];
            if (shift == 28 && b > 0x0F)
                throw NetMsgErrors.BadInteger();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }
        position = at;
        return unchecked((int)value);
    }

    /// <summary>A 64-bit value as two 32-bit numbers, the high half first.</summary>
    public static void putU64(byte[] buffer, ref int position, long value, int capacity)
    {
        var at = position;
        putU32(buffer, ref at, unchecked((int)(value >> 32)), capacity);
        putU32(buffer, ref at, unchecked((int)value), capacity);
        position = at;
    }

    public static long getU64(byte[] buffer, ref int position, int limit)
    {
        var at = position;
        var high = unchecked((uint)getU32(buffer, ref at, limit));
        var low = unchecked((uint)getU32(buffer, ref at, limit));
        position = at;
        return unchecked((long)(((ulong)high << 32) | low));
    }

    public static int getVer() => VERSION;
}

/// <summary>The failures of the message codec, with the texts that logs and scripts show.</summary>
public static class NetMsgErrors
{
    public const string OUT_OF_BUFFER = "out of buffer!";
    public const string BAD_TYPE = "msg type mast > 0!";
    public const string BAD_INTEGER = "bad integer!";

    public static InvalidDataException OutOfBuffer() => new(OUT_OF_BUFFER);

    public static InvalidDataException BadInteger() => new(BAD_INTEGER);
}
