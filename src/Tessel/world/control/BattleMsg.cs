using System.Globalization;
using clientlib.net;
using Tessel.NetEngine;

namespace World.Control;

/// <summary>
/// One kind of battle message: a message type and its body. On the wire the body follows a 64-bit battle time in ms.
/// </summary>
public class BattleMsg
{
    /// <summary>The time stamp of the last battle message read.</summary>
    public static long m_RemoteTime;

    /// <summary>The server-minus-local offset of the last battle message read.</summary>
    public static long m_Delay;

    static BattleMsg() => StaticState.Register(typeof(BattleMsg), ForgetRemoteTime);

    /// <summary>Forgets the server time of the last received message and its offset; a battle starts without them.</summary>
    public static void ForgetRemoteTime() => (m_RemoteTime, m_Delay) = (0, 0);

    public readonly int id;
    public readonly IFullMsg nmObj;

    public BattleMsg(int id, IFullMsg nmObj)
    {
        this.id = id;
        this.nmObj = nmObj;
    }

    /// <summary>Writes the stamp and the body, clears the body and sends; without a connection the message is dropped.</summary>
    public void Send(TcpClientHandler? cli, long timestamp) => Send(cli, id, timestamp);

    /// <summary>The same under another message type.</summary>
    public void Send(TcpClientHandler? cli, int type, long timestamp)
    {
        if (cli == null || !cli || type <= 0)
        {
            nmObj.Clear();
            return;
        }
        var msg = NetMsg.createMsg(type);
        try
        {
            msg.writeU64(timestamp);
            nmObj.Write(msg);
        }
        catch
        {
            NetMsg.Release(msg);
            throw;
        }
        finally
        {
            nmObj.Clear();
        }
        Log("--> {0}: {1}", type, nmObj);
        cli.Send(msg);
    }

    /// <summary>
    /// Reads and applies a message of this kind; false for another type. The body is cleared whether or not the
    /// read succeeds; a failing read throws to the dispatch.
    /// </summary>
    public bool TryRead(INetMsg msg)
    {
        if (msg.type != id)
            return false;
        try
        {
            m_RemoteTime = msg.readU64();
            nmObj.Read(msg);
        }
        finally
        {
            nmObj.Clear();
        }
        var d = m_RemoteTime - StageSync.timestamp;
        StageSync.delay = d - m_Delay;
        m_Delay = d;
        return true;
    }

    /// <summary>A debug line, only while the sync's debug switch is on.</summary>
    public static void Log(string format, params object?[] args)
    {
        var sync = StageCtrl.S;
        if (sync == null || !sync.debug)
            return;
        LogMgr.D("[{0}|{1}]{2}", StageSync.timestamp, m_RemoteTime, string.Format(CultureInfo.InvariantCulture, format, args));
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}={1}", id, nmObj);
}
