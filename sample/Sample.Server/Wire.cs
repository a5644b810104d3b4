using System.Buffers.Binary;
using System.Text;
using clientlib.net;

namespace Sample.Server;

/// <summary>Reads the fields of a frame body in order. A read past the end throws <see cref="InvalidDataException"/>.</summary>
public sealed class BodyReader(byte[] body, int length)
{
    public int Position { get; set; }

    public int Length => length;

    public bool AtEnd => Position >= length;

    public int U32()
    {
        var at = Position;
        var value = ToolLib.getU32(body, ref at, length);
        Position = at;
        return value;
    }

    public long U64()
    {
        var at = Position;
        var value = ToolLib.getU64(body, ref at, length);
        Position = at;
        return value;
    }

    public string String()
    {
        var count = U32();
        if (count < 0 || count > length - Position)
            throw new InvalidDataException("a string runs past the body");
        var text = Encoding.UTF8.GetString(body, Position, count);
        Position += count;
        return text;
    }

    /// <summary>The bytes from <paramref name="from"/> up to the current place, as they came.</summary>
    public ReadOnlySpan<byte> Since(int from) => body.AsSpan(from, Position - from);
}

/// <summary>Builds a frame body: the message type, then fields, coded as docs/protocol.md says.</summary>
public sealed class BodyWriter
{
    private readonly MemoryStream bytes = new();

    public BodyWriter(int type) => U32(type);

    public BodyWriter U32(int value)
    {
        var rest = unchecked((uint)value);
        do
        {
            var group = (byte)(rest & 0x7F);
            rest >>= 7;
            bytes.WriteByte(rest != 0 ? (byte)(group | 0x80) : group);
        }
        while (rest != 0);
        return this;
    }

    public BodyWriter U64(long value) => U32(unchecked((int)(value >> 32))).U32(unchecked((int)value));

    public BodyWriter String(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        U32(utf8.Length);
        bytes.Write(utf8);
        return this;
    }

    public BodyWriter Raw(ReadOnlySpan<byte> raw)
    {
        bytes.Write(raw);
        return this;
    }

    /// <summary>A position with a facing: x and z in millimetres, the yaw in whole degrees (negative for none).</summary>
    public BodyWriter Vector(Point at, int yaw) => U32(Mm(at.X)).U32(Mm(at.Z)).U32(yaw);

    public static int Mm(float metres) => (int)(metres * 1000f);

    public byte[] ToBody() => bytes.ToArray();
}

/// <summary>The frame head and the handshake of docs/protocol.md.</summary>
public static class Frames
{
    public const int HeadSize = 6;
    public const int HandshakeSize = 12;

    /// <summary>The largest body this server takes from a client; the protocol allows 16 MiB, no client sends near it.</summary>
    public const int MaxBody = 1 << 20;

    public static byte[] Frame(byte[] body, byte counter)
    {
        var frame = new byte[HeadSize + body.Length];
        frame[0] = ToolLib.FRAME_VERSION;
        frame[1] = counter;
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(2), body.Length);
        body.CopyTo(frame, HeadSize);
        return frame;
    }

    /// <summary>The body length of a head, or -1 for a head this server does not accept.</summary>
    public static int BodyLength(ReadOnlySpan<byte> head)
    {
        if (head[0] != ToolLib.FRAME_VERSION)
            return -1;
        var length = BinaryPrimitives.ReadInt32BigEndian(head[2..]);
        return length is >= 1 and <= MaxBody ? length : -1;
    }
}

/// <summary>A place on the ground plane, in metres.</summary>
public readonly record struct Point(float X, float Z)
{
    public static Point FromMm(int x, int z) => new(x * 0.001f, z * 0.001f);

    public float DistanceTo(Point other) => MathF.Sqrt(((X - other.X) * (X - other.X)) + ((Z - other.Z) * (Z - other.Z)));

    /// <summary>The facing toward <paramref name="other"/> in whole degrees, 0 along +z and 90 along +x.</summary>
    public int YawTo(Point other)
    {
        var degrees = MathF.Atan2(other.X - X, other.Z - Z) * 180f / MathF.PI;
        return (int)MathF.Round(degrees < 0 ? degrees + 360 : degrees) % 360;
    }
}
