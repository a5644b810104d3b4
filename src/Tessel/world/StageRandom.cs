namespace World;

/// <summary>
/// The battle's seeded pseudo-random sequence: a 32-bit permuted congruential generator, fixed here so that a
/// seed gives the same draws on every runtime and on the server.
/// </summary>
public sealed class StageRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    private ulong state;

    public StageRandom(int seed)
    {
        state = 0UL;
        NextUInt();
        state += (ulong)(uint)seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        var old = state;
        state = unchecked(old * Multiplier + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << (-rotation & 31));
    }

    /// <summary>A number in [0, max); 0 when max is 0.</summary>
    public int NextInt(int max)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        return (int)(((ulong)NextUInt() * (uint)max) >> 32);
    }
}
