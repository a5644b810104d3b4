namespace Tessel.Data;

/// <summary>
/// LZF compression. The data is a sequence of runs: a control byte below 32 is followed by that many plus one
/// literal bytes; any other control byte is a back-reference whose top three bits give the length minus two (7
/// meaning "add the next byte"), and whose low five bits with the following byte give the distance minus one.
/// </summary>
internal static class Lzf
{
    private const int HashBits = 14;
    private const int MaxLiteral = 32;
    private const int MaxDistance = 1 << 13;
    private const int MaxMatch = 7 + 255 + 2;
    private const int MinMatch = 3;

    /// <summary>The most that LZF data can grow to: a three-byte back-reference yields 264 bytes.</summary>
    public static long MaxExpansion(int compressedLength) => (long)compressedLength * (MaxMatch / 3);

    /// <summary>The most that compressing can grow the input: one control byte per 32 literals.</summary>
    public static int MaxCompressed(int length) => length + (length + MaxLiteral - 1) / MaxLiteral;

    /// <summary>Compresses into output; 0 when it does not fit.</summary>
    public static int Compress(ReadOnlySpan<byte> input, Span<byte> output)
    {
        if (input.Length == 0)
            return 0;
        Span<int> table = new int[1 << HashBits];
        table.Fill(-1);
        var op = 0;
        var literalStart = 0;
        var ip = 0;
        while (ip < input.Length)
        {
            var match = ip + MinMatch <= input.Length ? FindMatch(input, ip, table) : -1;
            if (match < 0)
            {
                ip++;
                if (ip - literalStart == MaxLiteral && !FlushLiterals(input, ref literalStart, ip, output, ref op))
                    return 0;
                continue;
            }
            if (!FlushLiterals(input, ref literalStart, ip, output, ref op))
                return 0;
            var length = MatchLength(input, match, ip);
            if (!WriteReference(output, ref op, length, ip - match - 1))
                return 0;
            ip += length;
            literalStart = ip;
        }
        return FlushLiterals(input, ref literalStart, ip, output, ref op) ? op : 0;
    }

    /// <summary>Decompresses into output; 0 when it does not fit or the input is not LZF data.</summary>
    public static int Decompress(ReadOnlySpan<byte> input, Span<byte> output)
    {
        var ip = 0;
        var op = 0;
        while (ip < input.Length)
        {
            int control = input[ip++];
            if (control < MaxLiteral)
            {
                var count = control + 1;
                if (ip + count > input.Length || op + count > output.Length)
                    return 0;
                input.Slice(ip, count).CopyTo(output[op..]);
                ip += count;
                op += count;
                continue;
            }
            var length = control >> 5;
            if (length == 7)
            {
                if (ip >= input.Length)
                    return 0;
                length += input[ip++];
            }
            if (ip >= input.Length)
                return 0;
            var from = op - (((control & 0x1f) << 8) + input[ip++] + 1);
            length += 2;
            if (from < 0 || op + length > output.Length)
                return 0;
            // Byte by byte: a reference may overlap the bytes it produces.
            for (var i = 0; i < length; i++)
                output[op++] = output[from++];
        }
        return op;
    }

    private static int FindMatch(ReadOnlySpan<byte> input, int ip, Span<int> table)
    {
        var key = (uint)((input[ip] << 16) | (input[ip + 1] << 8) | input[ip + 2]);
        var hash = (int)(unchecked(key * 2654435761u) >> (32 - HashBits));
        var candidate = table[hash];
        table[hash] = ip;
        if (candidate < 0 || ip - candidate > MaxDistance)
            return -1;
        return input[candidate] == input[ip] && input[candidate + 1] == input[ip + 1] && input[candidate + 2] == input[ip + 2]
            ? candidate
            : -1;
    }

    private static int MatchLength(ReadOnlySpan<byte> input, int match, int ip)
    {
        var limit = Math.Min(MaxMatch, input.Length - ip);
        var length = MinMatch;
        while (length < limit && input[match + length] == input[ip + length])
            length++;
        return length;
    }

    private static bool FlushLiterals(ReadOnlySpan<byte> input, ref int start, int end, Span<byte> output, ref int op)
    {
        var count = end - start;
        if (count == 0)
            return true;
        if (op + 1 + count > output.Length)
            return false;
        output[op++] = (byte)(count - 1);
        input.Slice(start, count).CopyTo(output[op..]);
        op += count;
        start = end;
        return true;
    }

    private static bool WriteReference(Span<byte> output, ref int op, int length, int distance)
    {
        var code = length - 2;
        var size = code < 7 ? 2 : 3;
        if (op + size > output.Length)
            return false;
        if (code < 7)
        {
            output[op++] = (byte)((code << 5) | (distance >> 8));
        }
        else
        {
            output[op++] = (byte)((7 << 5) | (distance >> 8));
            output[op++] = (byte)(code - 7);
        }
        output[op++] = (byte)distance;
        return true;
    }
}
