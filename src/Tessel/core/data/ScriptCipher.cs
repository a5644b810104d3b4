namespace Tessel.Data;

/// <summary>
/// The cipher of packaged scripts: a keystream drawn from the set-up value, XOR-ed over the bytes, so enciphering
/// and deciphering are one operation and the length never changes. Each call starts the stream afresh, so
/// transforming one array leaves nothing behind for the next.
/// </summary>
internal static class ScriptCipher
{
    private static volatile int s_Setup;

    static ScriptCipher() => StaticState.Register(typeof(ScriptCipher), static () => s_Setup = 0);

    public static void SetUp(int value) => s_Setup = value;

    public static void Transform(Span<byte> bytes)
    {
        var state = unchecked((uint)s_Setup ^ 0x9E3779B9u);
        if (state == 0)
            state = 0x6D2B79F5u;
        for (var i = 0; i < bytes.Length; i++)
        {
            if ((i & 3) == 0)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
            }
            bytes[i] ^= (byte)(state >> ((i & 3) * 8));
        }
    }
}
