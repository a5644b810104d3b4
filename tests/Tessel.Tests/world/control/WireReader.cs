namespace Tessel.Tests.World.Control;

/// <summary>Reads what the client sent, field by field, the way a peer decodes the wire.</summary>
internal sealed class WireReader
{
    private readonly byte[] bytes;
    private int at;

    public WireReader(byte[] bytes) => this.bytes = bytes;

    public bool AtEnd => at == bytes.Length;

    public int U32()
    {
        uint value = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = bytes[at++];
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return unchecked((int)value);
        }
    }

    public long U64() => ((long)U32() << 32) | (uint)U32();

    /// <summary>A position as (x mm, z mm, yaw).</summary>
    public (int x, int z, int yaw) Pos() => (U32(), U32(), U32());
}
