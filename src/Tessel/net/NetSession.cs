using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace clientlib.net;

public delegate void NetCallback(NetSession session);

/// <summary>
/// One socket of a <see cref="NetClient"/>: connects, sends the handshake, reads frames into pooled messages and
/// writes serialised ones in the order they were sent. A session is used once; once finished it stays finished,
/// raises no further notice, and every message it held has gone back to the pool.
/// </summary>
public sealed partial class NetSession
{
    /// <summary>The heartbeat's message type, whose round trip gives <see cref="latency"/>.</summary>
    public static int HEART_BEAT_MSG;

    static NetSession() => StaticState.Register(typeof(NetSession), static () => (HEART_BEAT_MSG, Clock) = (0, SystemClock));

    public const int READ_CON = 0;
    public const int READ_HANDS = 1;
    public const int READ_WAIT = 2;
    public const int READ_HEAD = 3;
    public const int READ_LEN = 4;
    public const int READ_BODY = 5;

    public const int HANDS_SIZE = 12;
    public const int HANDS_ANSWER_SIZE = 4;

    public const string ERR_FREE = "netSession is free!";
    public const string ERR_ADDRESS = "error host or port!";
    public const string ERR_DISCONNECTED = "disconnected!";
    public const string ERR_VERSION = "error msg ver!";
    public const string ERR_LENGTH = "error msg len!";

    /// <summary>The local clock in 100-ns ticks; tests may set another.</summary>
    private static readonly Func<long> SystemClock = () => (long)(Stopwatch.GetTimestamp() * (10_000_000.0 / Stopwatch.Frequency));
    internal static Func<long> Clock = SystemClock;

    private byte ver;
    public byte sign;
    public NetMsg? msg;
    private Socket? _tcp;
    private readonly IoBuffer _headBuf = new(32);
    private NetCallback? _connectFunc;
    private NetCallback? _readFunc;
    private volatile bool _isFree;
    private Exception? _lastErr;
    private int _waitReadSize;
    private int _readSize;
    private int _nowAction;
    private volatile bool _isHands;
    public Action<Exception>? onException;
    private long _sendTicks;
    private int _latency;
    private volatile bool _connecting;

    // Set once by the first failure or by Free: from then on no callback is raised.
    private int _ending;
    private int _closeReported;

    public bool isFree => _isFree;

    public bool isHands => _isHands;

    public bool isConnected => !_isFree && _tcp is { Connected: true };

    public bool connecting => _connecting;

    public Exception? LastErr => _lastErr;

    public long sendTicks
    {
        get => Interlocked.Read(ref _sendTicks);
        internal set => Interlocked.Exchange(ref _sendTicks, value);
    }

    public int latency
    {
        get => Volatile.Read(ref _latency);
        internal set => Volatile.Write(ref _latency, value);
    }

    public NetSession()
    {
        _readArgs.Completed += (_, _) => OnSocketThread(OnReadCompleted);
        _writeArgs.Completed += (_, _) => OnSocketThread(OnWriteCompleted);
    }

    /// <summary>
    /// Runs a completion on the socket's thread, where an escaping exception would end the process: it is logged and
    /// ends this session instead.
    /// </summary>
    private void OnSocketThread(Action completion)
    {
        try
        {
            completion();
        }
        catch (Exception e)
        {
            LogMgr.E("[NW] a socket completion failed: {0}", e);
            try
            {
                OnException(e);
            }
            catch (Exception again)
            {
                LogMgr.E("[NW] ending the session failed: {0}", again);
            }
        }
    }

    /// <summary>Starts connecting; the handshake follows on its own and ends in the connect callback.</summary>
    public void Connect(string host, int port, NetCallback connectCallback, NetCallback readCallback, AddressFamily family)
    {
        if (_isFree || Volatile.Read(ref _ending) != 0)
            throw new InvalidOperationException(ERR_FREE);
        if (string.IsNullOrEmpty(host) || port <= 0)
            throw new ArgumentException(ERR_ADDRESS);
        _connectFunc = connectCallback;
        _readFunc = readCallback;
        _tcp?.Close();
        var args = new SocketAsyncEventArgs
        {
            RemoteEndPoint = IPAddress.TryParse(host, out var address) ? new IPEndPoint(address, port) : new DnsEndPoint(host, port),
        };
        args.Completed += (_, completed) => OnSocketThread(() => OnConnectCompleted(completed));
        // Set before starting: a connect that completes at once clears it again.
        _connecting = true;
        try
        {
            _tcp = new Socket(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            if (!_tcp.ConnectAsync(args))
                OnConnectCompleted(args);
        }
        catch (Exception e)
        {
            _connecting = false;
            OnException(e);
        }
    }

    /// <summary>Starts reading frames once the handshake is done.</summary>
    public void BeginReadMsg()
    {
        if (_isFree)
        {
            OnException(new InvalidOperationException(ERR_FREE));
            return;
        }
        DoRead(false);
    }

    /// <summary>Closes the socket and finishes the session without any callback.</summary>
    public void Free()
    {
        Interlocked.Exchange(ref _ending, 1);
        _isFree = true;
        _tcp?.Close();
    }

    /// <summary>Takes the message being read, if any, and gives it back to the pool; exactly one caller gets it.</summary>
    internal void ReleaseReadMsg()
    {
        var held = Interlocked.Exchange(ref msg, null);
        if (held != null)
            NetMsg.Release(held);
    }

    /// <summary>True for the one caller that may report this session's end.</summary>
    internal bool MarkCloseReported() => Interlocked.Exchange(ref _closeReported, 1) == 0;

    /// <summary>Looks the host up at once and gives the text of its first address, or none.</summary>
    public static string? RefreshAddressFamily(string host)
    {
        var addresses = Dns.GetHostAddresses(host);
        return addresses.Length == 0 ? null : addresses[0].ToString();
    }

    private void OnConnectCompleted(SocketAsyncEventArgs args)
    {
        _connecting = false;
        if (_isFree)
            return;
        try
        {
            if (args.SocketError != SocketError.Success)
                throw new SocketException((int)args.SocketError);
            SendHandshake();
            DoRead(false);
        }
        catch (Exception e)
        {
            OnException(e);
        }
        PumpReads();
    }

    private void SendHandshake()
    {
        var hands = new byte[HANDS_SIZE];
        for (var i = 0; i < HANDS_SIZE; i++)
            hands[i] = (byte)Random.Shared.Next();
        ToolLib.putHands(hands, HANDS_SIZE);
        Enqueue(new Outgoing(null, hands, 0, HANDS_SIZE));
    }

    /// <summary>
    /// The failure path: the first failure of a session records itself, tells the owner, closes the socket and
    /// runs the read callback once to report the disconnection. Later failures, and failures after Free, do nothing.
    /// </summary>
    private void OnException(Exception e)
    {
        if (Interlocked.Exchange(ref _ending, 1) != 0)
            return;
        _lastErr = e;
        try
        {
            onException?.Invoke(e);
        }
        finally
        {
            OnClosed();
        }
    }

    private void OnClosed()
    {
        _isFree = true;
        _tcp?.Close();
        _readFunc?.Invoke(this);
    }
}
