using System.Net.Sockets;

namespace clientlib.net;

public delegate void ConnectedHnadler(NetClient client);

public delegate void DisconnectedHnadler(NetClient client);

public interface INetClient
{
    bool send(NetMsg message);

    bool Connected { get; }
}

/// <summary>
/// One logical connection to a server. It owns at most one current <see cref="NetSession"/>, makes a new one for
/// every connect, and puts the messages of the current session into the queue that its owner drains.
/// </summary>
public class NetClient : INetClient
{
    public ConnectedHnadler? onConnected;
    public DisconnectedHnadler? onDisconnected;
    private NetSession? _nowSession;
    private readonly Queue<INetMsg> _receiveQueue;
    public Action<string>? errLogger;

    // A flood grows the queue's array, and a queue never gives it back by itself. At the end of each window of
    // TRIM_WINDOW seconds it is cut to what the busier of that window and the one before held at once, plus a spare
    // quarter (at least QUEUE_SPARE), as the message pool is; steady traffic holds the same each window, so nothing
    // is cut and grown again. Windows go by the engine's clock, not by drains, which a caller may make at any pace.
    private const double TRIM_WINDOW = 5;
    private const int QUEUE_SPARE = 64;
    private double _windowStart = double.NegativeInfinity;
    private int _queuePeak;
    private int _lastQueuePeak;
    private string? mErr;

    public NetClient(Queue<INetMsg> receiveQueue, ConnectedHnadler? onConnected, DisconnectedHnadler? onDisconnected)
        : this(receiveQueue, onConnected, onDisconnected, null)
    {
    }

    public NetClient(Queue<INetMsg> receiveQueue, ConnectedHnadler? onConnected, DisconnectedHnadler? onDisconnected, Action<string>? logger)
    {
        _receiveQueue = receiveQueue;
        this.onConnected = onConnected;
        this.onDisconnected = onDisconnected;
        errLogger = logger;
    }

    private NetSession? current => Volatile.Read(ref _nowSession);

    internal NetSession? session => current;

    public virtual bool Connected => current is { isConnected: true, isHands: true };

    public bool connecting => current?.connecting == true;

    /// <summary>The current session got its handshake answer, whether or not it is still connected.</summary>
    public bool handshaken => current?.isHands == true;

    public int latency => current?.latency ?? 0;

    /// <summary>The last error text; setting it trims it, keeps it and hands it to the logger.</summary>
    public string? error
    {
        get => Volatile.Read(ref mErr);
        set
        {
            var text = value?.Trim();
            Volatile.Write(ref mErr, text);
            if (text != null)
                errLogger?.Invoke(text);
        }
    }

    public void onError(Exception e) => error = e.Message;

    /// <summary>
    /// Replaces the current session with a new one and starts it. The earlier session's messages still queued are
    /// dropped in the same step, so nothing of it reaches the owner afterwards.
    /// </summary>
    public void Connect(string host, int port, AddressFamily family)
    {
        if (string.IsNullOrEmpty(host) || port <= 0)
            return;
        var session = new NetSession();
        session.onException = e => OnSessionError(session, e);
        NetSession? old;
        lock (_receiveQueue)
        {
            old = _nowSession;
            Volatile.Write(ref _nowSession, session);
            // Cleared under the same lock that a session's failure is written under, so a late failure of the old
            // session lands either before this (and is cleared) or after it (and is ignored), never on the new one.
            Volatile.Write(ref mErr, null);
            DropQueuedLocked();
        }
        old?.Free();
        session.Connect(host, port, OnHandsDone, OnSessionRead, family);
    }

    /// <summary>Closes and drops the current session, then tells of the disconnection, also without a session.</summary>
    public void Close()
    {
        NetSession? old;
        lock (_receiveQueue)
        {
            old = _nowSession;
            Volatile.Write(ref _nowSession, null);
        }
        old?.Free();
        onDisconnected?.Invoke(this);
    }

    public virtual bool send(NetMsg message) => current?.send(message) ?? false;

    /// <summary>
    /// Hands the messages queued at the time of the call, in order, to the unpacker and then back to the pool;
    /// messages that arrive meanwhile wait for the next call, so a flood cannot hold the caller. The queue's lock
    /// is held only to take each message, never while the unpacker runs.
    /// </summary>
    public void UnpackMsgs(Action<NetMsg> unpacker)
    {
        int count;
        lock (_receiveQueue)
        {
            count = _receiveQueue.Count;
            TrimQueueWhenDue(count);
        }
        for (var i = 0; i < count; i++)
        {
            INetMsg? next;
            lock (_receiveQueue)
            {
                if (!_receiveQueue.TryDequeue(out next))
                    return;
            }
            var message = (NetMsg)next;
            try
            {
                unpacker(message);
            }
            finally
            {
                NetMsg.Release(message);
            }
        }
    }

    private void TrimQueueWhenDue(int queued)
    {
        _queuePeak = Math.Max(_queuePeak, queued);
        var now = OstraEngine.EngineDevices.Current.Clock.Now;
        // A clock that went back (a new one) starts a new window.
        if (now < _windowStart)
            _windowStart = now;
        if (now - _windowStart < TRIM_WINDOW)
            return;
        var need = Math.Max(_queuePeak, _lastQueuePeak);
        var keep = need + Math.Max(QUEUE_SPARE, need / 4);
        if (_receiveQueue.Capacity > 2 * keep && _receiveQueue.Count <= keep)
            _receiveQueue.TrimExcess(keep);
        _lastQueuePeak = _queuePeak;
        _queuePeak = 0;
        _windowStart = now;
    }

    /// <summary>Gives every queued message back to the pool unread.</summary>
    public void DropQueued()
    {
        lock (_receiveQueue)
            DropQueuedLocked();
    }

    public override string ToString() => $"{typeof(NetClient).FullName}|{(Connected ? "Connected" : "Unconnected")}";

    private void DropQueuedLocked()
    {
        while (_receiveQueue.TryDequeue(out var stale))
            NetMsg.Release((NetMsg)stale);
    }

    private void OnSessionError(NetSession session, Exception e) => SetSessionError(session, e.Message);

    /// <summary>Records a session's failure as the client's error, only while that session is still the current one.</summary>
    private void SetSessionError(NetSession session, string message)
    {
        var text = message.Trim();
        lock (_receiveQueue)
        {
            if (session != _nowSession)
                return;
            Volatile.Write(ref mErr, text);
        }
        errLogger?.Invoke(text);
    }

    private void OnHandsDone(NetSession session)
    {
        if (session != current)
        {
            session.Free();
            return;
        }
        if (!session.isConnected || !session.isHands)
            return;
        session.BeginReadMsg();
        onConnected?.Invoke(this);
    }

    private void OnSessionRead(NetSession session)
    {
        // A finished session's held message goes back to the pool on its read path; only the one notice is left.
        if (session.isFree)
        {
            if (session.MarkCloseReported())
                OnSessionClosed(session);
            return;
        }
        var message = session.msg;
        if (message == null)
            return;
        if (session != current)
        {
            session.Free();
            session.ReleaseReadMsg();
            return;
        }
        message.deserialization();
        // Before the message is queued, so that whoever drains it also sees the latency it brought.
        if (message.type == NetSession.HEART_BEAT_MSG && NetSession.HEART_BEAT_MSG > 0)
            MeasureLatency(session);
        lock (_receiveQueue)
        {
            if (session != _nowSession)
            {
                session.ReleaseReadMsg();
                return;
            }
            _receiveQueue.Enqueue(message);
            session.msg = null;
        }
    }

    /// <summary>A heartbeat's round trip; before any heartbeat has gone out there is nothing to measure.</summary>
    private static void MeasureLatency(NetSession session)
    {
        var sent = session.sendTicks;
        if (sent == 0)
            return;
        session.latency = (int)((NetSession.Clock() - sent) / TimeSpan.TicksPerMillisecond);
    }

    private void OnSessionClosed(NetSession session)
    {
        if (session != current)
            return;
        if (session.LastErr is { } failure)
            SetSessionError(session, $"{failure.GetType().FullName}: {failure.Message}");
        onDisconnected?.Invoke(this);
    }
}
