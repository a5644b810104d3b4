using System.Runtime.CompilerServices;

namespace OstraEngine;

/// <summary>
/// Numbers places on the ground, by their position rounded to the millimetre: an open-addressed table of keys, made
/// once per graph and read by its queries.
/// </summary>
internal sealed class NavPlaces
{
    private readonly long[] keys;
    private readonly int[] values;
    private readonly int mask;

    public int Count { get; private set; }

    public NavPlaces(int capacity)
    {
        var size = 16;
        while (size < capacity * 2)
            size *= 2;
        keys = new long[size];
        values = new int[size];
        Array.Fill(values, -1);
        mask = size - 1;
    }

    public static long Key(Vector3 p) => Key((int)MathF.Round(p.X * 1000f), (int)MathF.Round(p.Z * 1000f));

    public static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The number of the place, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Find(long key)
    {
        for (var slot = Slot(key); values[slot] >= 0; slot = (slot + 1) & mask)
        {
            if (keys[slot] == key)
                return values[slot];
        }
        return -1;
    }

    /// <summary>The number of the place, numbering it next when it is new.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Add(long key)
    {
        var slot = Slot(key);
        for (; values[slot] >= 0; slot = (slot + 1) & mask)
        {
            if (keys[slot] == key)
                return values[slot];
        }
        if (Count * 2 >= keys.Length)
            throw new InvalidOperationException("The table of places is full.");
        keys[slot] = key;
        values[slot] = Count;
        return Count++;
    }

    private int Slot(long key) => (int)((ulong)(key * -7046029254386353131L) >> 40) & mask;
}
