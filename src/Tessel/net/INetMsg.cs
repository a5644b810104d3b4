namespace clientlib.net;

/// <summary>A typed message: the type, then fields read and written in an order both sides know.</summary>
public interface INetMsg
{
    int type { get; }

    byte read();

    int readU32();

    long readU64();

    int[] readU32s();

    long[] readU64s();

    float readFloat();

    double readDouble();

    string readString();

    T readParser<T>() where T : INetMsgParser, new();

    T[] readParsers<T>() where T : INetMsgParser, new();

    INetMsg write(byte value);

    INetMsg writeU32(int value);

    INetMsg writeU64(long value);

    INetMsg writeString(string? value);

    INetMsg writeFuller(INetMsgFuller record);

    INetMsg writeFuller(INetMsgFuller[]? records);
}

/// <summary>A record that writes its own fields into a message.</summary>
public interface INetMsgFuller
{
    void fullMsg(INetMsg msg);
}

/// <summary>A record that reads its own fields from a message.</summary>
public interface INetMsgParser
{
    void parseMsg(INetMsg msg);
}
