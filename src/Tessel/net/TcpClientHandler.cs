using System.Collections;
using System.Net;
using System.Net.Sockets;
using clientlib.net;
using OstraEngine;

namespace Tessel.NetEngine;

public delegate void TcpClientEvent(TcpClientHandler handler);

public delegate void TcpClientMsgEvent(TcpClientHandler handler, NetMsg msg, bool read);

/// <summary>
/// One named TCP connection: connects with a time-out, drains the received messages on the main thread each frame,
/// offers each to the extension handlers in their order and then to the scripts' callback.
/// </summary>
public class TcpClientHandler : MonoBehavior
{
    private NetClient m_NC = null!;
    private Queue<INetMsg> m_Msgs = null!;
    private Routine? m_Coro;
    private IPAddress? m_BaseIp;
    public bool autoRecieve = true;
    public TcpClientMsgEvent? doRecieving;
    private TcpClientMsgEvent? m_Callback;
    public TcpClientEvent? onConnected;
    public TcpClientEvent? onDisconnected;

    // In the order of registration; a removal keeps the order of the rest.
    private readonly List<KeyValuePair<string, NetMsgHandler>> m_ExtHandler = [];
    private string m_Name = "";
    private Action<NetMsg> UnapckNetMsgs = null!;

    // Set by Disconnect, so that a routine still looking up or connecting ends too.
    private bool m_Disconnecting;

    // From a connect until its onConnected: the new connection's messages wait in the queue, since the drain
    // runs before the routine in a frame and would hand them over ahead of the announcement.
    private bool m_Unannounced;

    public bool IsConnected => m_NC.Connected;

    public string? Error => m_NC.error;

    public int latency => m_NC.latency;

    public bool supportIPv6 => !string.IsNullOrEmpty(NetworkMgr.Inst?.knownHost);

    internal NetClient client => m_NC;

    protected override void Awake()
    {
        m_Msgs = new Queue<INetMsg>();
        m_NC = new NetClient(m_Msgs, null, null, LogClientError);
        UnapckNetMsgs = Dispatch;
        autoRecieve = true;
    }

    protected override void Start() => m_Name = SceneObject.Name;

    protected override void Update()
    {
        if (autoRecieve)
            RecieveAll(doRecieving);
    }

    protected override void OnDestroy() => m_NC.Close();

    /// <summary>Starts the connect routine over again, unless a socket connect is under way.</summary>
    public void Connect(string host, int port, float timeout)
    {
        if (m_NC.connecting)
            return;
        if (m_Coro != null)
            StopRoutine(m_Coro);
        m_Disconnecting = false;
        m_Unannounced = true;
        m_Coro = StartRoutine(ConnectRoutine(host, port, timeout));
    }

    public void Disconnect()
    {
        m_Disconnecting = true;
        m_NC.Close();
    }

    /// <summary>Sends over the connection; without one, the message goes back to the pool. Nothing is reported.</summary>
    public void Send(NetMsg msg)
    {
        if (!m_NC.Connected || !m_NC.send(msg))
            NetMsg.Release(msg);
    }

    /// <summary>Registers the handler under the name unless the name is taken; returns the given handler either way.</summary>
    public NetMsgHandler AddExtHandler(string name, NetMsgHandler handler)
    {
        if (IndexOf(name) < 0)
            m_ExtHandler.Add(new KeyValuePair<string, NetMsgHandler>(name, handler));
        return handler;
    }

    public void DelExtHandler(string name)
    {
        var at = IndexOf(name);
        if (at >= 0)
            m_ExtHandler.RemoveAt(at);
    }

    /// <summary>Drains the queue now, with the given callback or else <see cref="doRecieving"/>.</summary>
    public void RecieveAll(TcpClientMsgEvent? callback = null)
    {
        if (m_Unannounced)
            return;
        m_Callback = callback ?? doRecieving;
        m_NC.UnpackMsgs(UnapckNetMsgs);
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < m_ExtHandler.Count; i++)
        {
            if (m_ExtHandler[i].Key == name)
                return i;
        }
        return -1;
    }

    /// <summary>One message: the first extension handler that tracks its type, then the callback, taken or not.</summary>
    private void Dispatch(NetMsg msg)
    {
        try
        {
            var read = false;
            for (var i = 0; i < m_ExtHandler.Count && !read; i++)
                read = m_ExtHandler[i].Value.TryHandle(this, msg);
            m_Callback?.Invoke(this, msg, read);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void LogClientError(string text) => LogMgr.W("{0}:{1}", m_Name, text);

    private IEnumerator ConnectRoutine(string host, int port, float timeout)
    {
        var family = AddressFamily.InterNetwork;
        if (supportIPv6 && IPAddress.TryParse(host, out var literal))
        {
            var knownHost = NetworkMgr.Inst!.knownHost;
            LogMgr.D("GetAddressFamily: {0}", knownHost);
            m_BaseIp = null;
            var lookup = Dns.GetHostAddressesAsync(knownHost);
            while (!lookup.IsCompleted)
            {
                if (m_Disconnecting)
                    break;
                yield return null;
            }
            if (!m_Disconnecting)
            {
                m_BaseIp = lookup.IsCompletedSuccessfully && lookup.Result.Length > 0 ? lookup.Result[0] : null;
                if (m_BaseIp != null)
                {
                    family = m_BaseIp.AddressFamily;
                    if (family == AddressFamily.InterNetworkV6)
                    {
                        var synthesised = SynthesizeIPv6(m_BaseIp, literal);
                        LogMgr.D("Convert ip address: {0} -> {1}", host, synthesised);
                        host = synthesised.ToString();
                    }
                }
                else
                {
                    LogMgr.W("GetAddressFamily Failure, ignore ...");
                }
            }
        }

        if (!m_Disconnecting)
        {
            LogMgr.D("Connect -> {0}:{1} (timeout:{2})", host, port, timeout);
            m_NC.Connect(host, port, family);
            var deadline = Time.RealtimeSinceStartup + timeout;
            while (true)
            {
                if (deadline < Time.RealtimeSinceStartup || m_NC.error != null || m_Disconnecting)
                {
                    // A server that answered and closed within one frame did connect: its messages are its
                    // scripts' to read, after the announcement and before the disconnection.
                    if (!m_Disconnecting && m_NC.handshaken)
                    {
                        Announce();
                        RecieveAll(doRecieving);
                    }
                    m_NC.Close();
                    break;
                }
                if (m_NC.Connected)
                {
                    // Messages of an earlier session were dropped when this one began; the new server's first
                    // messages, already queued, stay and are drained after the announcement.
                    Announce();
                    while (m_NC.Connected)
                        yield return null;
                    // What the peer sent before it closed, arrived since this frame's drain, is read before its end.
                    if (!m_Disconnecting && autoRecieve)
                        RecieveAll(doRecieving);
                    break;
                }
                yield return null;
            }
        }
        m_Coro = null;
        if (m_Unannounced)
        {
            // Nothing of a connection that was never announced reaches the scripts.
            m_NC.DropQueued();
            m_Unannounced = false;
        }
        onDisconnected?.Invoke(this);
    }

    private void Announce()
    {
        NetworkMgr.Log("Connected");
        m_Unannounced = false;
        onConnected?.Invoke(this);
    }

    /// <summary>The known host's IPv6 address with its last 4 bytes replaced by the IPv4 address's first 4.</summary>
    public static IPAddress SynthesizeIPv6(IPAddress baseIp, IPAddress ipv4)
    {
        var bytes = baseIp.GetAddressBytes();
        var v4 = ipv4.GetAddressBytes();
        Array.Copy(v4, 0, bytes, 12, 4);
        return new IPAddress(bytes);
    }
}
