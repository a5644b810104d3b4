namespace clientlib.net;

/// <summary>
/// The pooled typed message. A message being written keeps bytes 0 to 5 for the frame head and its type at
/// offset 6; a received one holds its body from offset 0. A message belongs to the pool or to one holder.
/// </summary>
public partial class NetMsg : INetMsg
{
    public const int HEAD_SIZE = 6;

    /// <summary>The send counter of all connections; it starts anywhere from 0 to 255.</summary>
    public static int sendNum = Random.Shared.Next(256);

    public int msgSize;
    private int _type;
    private IoBuffer? _buffer;

    public virtual int type
    {
        get => _type;
        set => _type = value;
    }

    public int readSize => msgSize;

    /// <summary>The position as a 16-bit number, the reserved head bytes included.</summary>
    public short writeSize => unchecked((short)Buffer.position);

    public int limit => Buffer.limit;

    public int posession => Buffer.position;

    public IoBuffer buffer => Buffer;

    internal int capacity => _buffer?.capacity ?? 0;

    private IoBuffer Buffer => _buffer ?? throw new InvalidOperationException("the message has no buffer");

    /// <summary>A message from the pool for writing: at least <paramref name="size"/> bytes, the type already written.</summary>
    public static NetMsg createMsg(int type, int size = IoBuffer.BLOCK_SIZE)
    {
        if (type <= 0)
            throw new ArgumentException(NetMsgErrors.BAD_TYPE);
        var msg = Get(size);
        msg._type = type;
        msg.initWrite(size);
        return msg;
    }

    /// <summary>A message from the pool for a received body of <paramref name="size"/> bytes.</summary>
    public static NetMsg createReadMsg(int size)
    {
        var msg = Get(size);
        msg.initRead(size);
        return msg;
    }

    public static int getVer() => ToolLib.getVer();

    public static int putHead(byte[] buf, byte sign, int len, int flag) => ToolLib.putHead(buf, sign, len, flag);

    /// <summary>Rounds the size up to whole 1024-byte blocks and keeps the buffer when it is large enough.</summary>
    public void init(int size)
    {
        var rounded = size <= 0 ? 0 : (int)(((long)size + IoBuffer.BLOCK_SIZE - 1) / IoBuffer.BLOCK_SIZE * IoBuffer.BLOCK_SIZE);
        if (_buffer != null && _buffer.capacity >= rounded)
            _buffer.Initialize(rounded);
        else
            _buffer = new IoBuffer(rounded);
    }

    /// <summary>
    /// Prepares for a received body. The bytes between the body's end and the rounded limit are zeroed, so reads
    /// there find nothing of an earlier message.
    /// </summary>
    public void initRead(int size)
    {
        init(size);
        msgSize = size;
        _type = 0;
        var buf = Buffer;
        Array.Clear(buf.array, Math.Min(size, buf.limit), buf.limit - Math.Min(size, buf.limit));
    }

    public void initWrite(int size)
    {
        if (_type <= 0)
            throw new ArgumentException(NetMsgErrors.BAD_TYPE);
        init(size < 1 ? IoBuffer.BLOCK_SIZE : size);
        Buffer.position = HEAD_SIZE;
        Buffer.writeU32(_type);
    }

    /// <summary>Rewinds to the type so the message can be filled again; a type above 0 replaces the old one.</summary>
    public void reset(int type)
    {
        if (type > 0)
            _type = type;
        Buffer.position = HEAD_SIZE;
        Buffer.writeU32(_type);
    }

    /// <summary>Closes the body and writes the frame head; the frame is then the bytes from the position to the limit.</summary>
    public void serialization(byte sign)
    {
        var buf = Buffer;
        buf.flip();
        var start = putHead(buf.array, sign, buf.limit - HEAD_SIZE, sendNum);
        sendNum++;
        if (start > 0 && start <= buf.limit)
            buf.position = start;
    }

    public void deserialization()
    {
        Buffer.flip();
        _type = Buffer.readU32();
    }

    public virtual byte read() => Buffer.read();

    public virtual int readU32() => Buffer.readU32();

    public virtual long readU64() => Buffer.readU64();

    public virtual int[] readU32s()
    {
        var count = ReadCount();
        if (count == 0)
            return [];
        var items = new int[count];
        for (var i = 0; i < count; i++)
            items[i] = Buffer.readU32();
        return items;
    }

    public virtual long[] readU64s()
    {
        var count = ReadCount();
        if (count == 0)
            return [];
        var items = new long[count];
        for (var i = 0; i < count; i++)
            items[i] = Buffer.readU64();
        return items;
    }

    public virtual float readFloat() => Buffer.readFloat();

    public virtual double readDouble() => Buffer.readDouble();

    public virtual string readString() => Buffer.readString();

    public virtual T readParser<T>() where T : INetMsgParser, new()
    {
        var record = new T();
        record.parseMsg(this);
        return record;
    }

    public virtual T[] readParsers<T>() where T : INetMsgParser, new()
    {
        var start = Buffer.position;
        var count = Buffer.readU32();
        if (count < 0)
        {
            Buffer.position = start;
            throw NetMsgErrors.OutOfBuffer();
        }
        var items = CheckedArray<T>(count, start);
        for (var i = 0; i < count; i++)
            items[i] = readParser<T>();
        return items;
    }

    public virtual INetMsg write(byte value)
    {
        Buffer.write(value);
        return this;
    }

    public INetMsg write(byte[] bytes, int offset, int length)
    {
        Buffer.write(bytes, offset, length);
        return this;
    }

    public virtual INetMsg writeU32(int value)
    {
        Buffer.writeU32(value);
        return this;
    }

    public virtual INetMsg writeU64(long value)
    {
        Buffer.writeU64(value);
        return this;
    }

    public virtual INetMsg writeString(string? value)
    {
        Buffer.writeString(value);
        return this;
    }

    public virtual INetMsg writeFuller(INetMsgFuller record)
    {
        record.fullMsg(this);
        return this;
    }

    public virtual INetMsg writeFuller(INetMsgFuller[]? records)
    {
        if (records == null || records.Length == 0)
            return writeU32(0);
        writeU32(records.Length);
        foreach (var record in records)
            record.fullMsg(this);
        return this;
    }

    public override string ToString() => $"NetMsg(type {_type}, {Buffer.position}/{Buffer.limit})";

    /// <summary>An array count: 0 or less is empty; more than the bytes left fails before anything is allocated.</summary>
    private int ReadCount()
    {
        var start = Buffer.position;
        var count = Buffer.readU32();
        if (count <= 0)
            return 0;
        if (count > Buffer.remaining)
        {
            Buffer.position = start;
            throw NetMsgErrors.OutOfBuffer();
        }
        return count;
    }

    private T[] CheckedArray<T>(int count, int start)
    {
        if (count > Buffer.remaining)
        {
            Buffer.position = start;
            throw NetMsgErrors.OutOfBuffer();
        }
        return count == 0 ? [] : new T[count];
    }
}
