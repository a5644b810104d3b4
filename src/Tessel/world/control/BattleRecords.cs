using clientlib.net;

namespace World.Control;

/// <summary>The status of an action record.</summary>
public enum ObjAction
{
    NONE = 0,
    Stand = 1,
    Move = 2,
    Sneak = 3,
    SneakMove = 4,
    Urinate = 5,
    Reload = 6,
    Locate = 7,
    StartCast = 10,
    CancelCast = 11,
    CastSuccess = 12,
    HitTarget = 13,
    NewTarget = 14,
    NullTar = 15,
    StopCast = 16,
    Sync = 19,
    Pick = 20,
    Gahter = 21,
    Open = 22,
    Trigger = 23,
    Func = 24,
    RIDE = 25,
}

/// <summary>The trailing data of an action record.</summary>
public enum AffixType
{
    None = 0,
    PosData = 1,
    TarData = 2,
    TarArray = 3,
}

/// <summary>A record of the battle stream that reads and writes its own fields.</summary>
public interface IMsgObj
{
    void Read(INetMsg msg);

    void Write(INetMsg msg);
}

/// <summary>The body of one battle message.</summary>
public interface IFullMsg : IMsgObj
{
    bool IsDirty { get; }

    void Clear();
}

/// <summary>A battle message that cannot be read to its end: cut short, or holding what no record can be.</summary>
public sealed class BattleMsgException : Exception
{
    public BattleMsgException(string message)
        : base(message)
    {
    }
}

/// <summary>A target of the stream: an object id, or 0 for a bare position.</summary>
public struct NWTarget : IMsgObj
{
    public NWVector vector;
    public int param;

    public void Read(INetMsg msg)
    {
        vector.Read(msg);
        param = msg.readU32();
    }

    public readonly void Write(INetMsg msg) => throw new NotSupportedException("a target is never written");
}

/// <summary>An object's new health.</summary>
public struct NWHpChange : IMsgObj
{
    public int id;
    public int hp;

    public void Read(INetMsg msg)
    {
        id = msg.readU32();
        hp = msg.readU32();
    }

    public readonly void Write(INetMsg msg) => throw new NotSupportedException("a health change is never written");
}

/// <summary>A buff on an object until a logic frame; 0 means no end.</summary>
public struct NWBuffChange : IMsgObj
{
    public int id;
    public int buffId;
    public int disappear;

    public void Read(INetMsg msg)
    {
        id = msg.readU32();
        buffId = msg.readU32();
        disappear = StageCtrl.Timestamp2Frame(msg.readU64());
    }

    public readonly void Write(INetMsg msg) => throw new NotSupportedException("a buff change is never written");
}

/// <summary>How an object's death is shown.</summary>
public struct NWDeadDisplay : IMsgObj
{
    public int id;
    public int type;
    public int value;

    public void Read(INetMsg msg)
    {
        id = msg.readU32();
        type = msg.readU32();
        value = msg.readU32();
    }

    public readonly void Write(INetMsg msg) => throw new NotSupportedException("a death display is never written");
}

/// <summary>Readers of counted lists of records, and the check that a read stayed inside its message.</summary>
public static class NWMsgExt
{
    /// <summary>Reads a count, then that many new records into the list.</summary>
    public static void ReadN<T>(List<T> list, INetMsg msg)
        where T : struct, IMsgObj
    {
        var n = ReadCount(msg);
        for (var i = 0; i < n; i++)
        {
            var record = default(T);
            record.Read(msg);
            CheckRead(msg);
            list.Add(record);
        }
    }

    /// <summary>Reads a count, then one record per step into the given value; walk it to the end before reading on.</summary>
    public static IEnumerable<T> ReadN<T>(T record, INetMsg msg)
        where T : struct, IMsgObj
    {
        var n = ReadCount(msg);
        for (var i = 0; i < n; i++)
        {
            record.Read(msg);
            CheckRead(msg);
            yield return record;
        }
    }

    /// <summary>
    /// Reads the count of a list. A count read past the body's end, below 0, or above the bytes left (every entry
    /// takes at least one) fails: a message cut just before a list would otherwise read as one with empty lists.
    /// </summary>
    public static int ReadCount(INetMsg msg)
    {
        var n = msg.readU32();
        CheckRead(msg);
        if (n < 0)
            throw new BattleMsgException($"battle message {msg.type} holds a list of {n} entries");
        if (msg is NetMsg received && n > received.readSize - received.posession)
            throw new BattleMsgException($"battle message {received.type} is cut short: a list of {n} entries in {received.readSize - received.posession} bytes left");
        return n;
    }

    /// <summary>
    /// Fails when a received message has been read past its body: the zeros found there are no data, and nothing
    /// read from them may be applied.
    /// </summary>
    public static void CheckRead(INetMsg msg)
    {
        if (msg is NetMsg received && received.posession > received.readSize)
            throw new BattleMsgException($"battle message {received.type} is cut short: read {received.posession} of {received.readSize} bytes");
    }
}
