using System.Net.Sockets;

namespace clientlib.net;

public sealed partial class NetSession
{
    /// <summary>One frame waiting to be written: a serialised message, or raw bytes such as the handshake.</summary>
    private readonly record struct Outgoing(NetMsg? Msg, byte[] Bytes, int Offset, int Count);

    private readonly SocketAsyncEventArgs _writeArgs = new();
    private readonly Queue<Outgoing> _sendQueue = new();
    private Outgoing _writing;
    private int _written;
    private bool _isWriting;
    private bool _sendClosed;

    /// <summary>
    /// Serialises the message and queues its frame. Frames go to the socket one at a time, each whole, in the order
    /// of the calls. False, with the message still the caller's, when there is no handshaken connection.
    /// </summary>
    public bool send(NetMsg? message)
    {
        if (message == null || !isConnected || !_isHands)
            return false;
        message.serialization(sign);
        var buf = message.buffer;
        return Enqueue(new Outgoing(message, buf.array, buf.position, buf.limit - buf.position));
    }

    public bool send(byte[] bytes, int offset, int count)
    {
        if (bytes == null || !isConnected || !_isHands)
            return false;
        return Enqueue(new Outgoing(null, bytes, offset, count));
    }

    private bool Enqueue(Outgoing item)
    {
        lock (_sendQueue)
        {
            if (_sendClosed)
            {
                ReleaseSent(item);
                return true;
            }
            if (_isWriting)
            {
                _sendQueue.Enqueue(item);
                return true;
            }
            _isWriting = true;
            _writing = item;
            _written = 0;
        }
        PumpWrites();
        return true;
    }

    private void PumpWrites()
    {
        while (true)
        {
            var socket = _tcp;
            bool pending;
            try
            {
                if (socket == null || Volatile.Read(ref _ending) != 0)
                    throw new ObjectDisposedException(nameof(NetSession));
                _writeArgs.SetBuffer(_writing.Bytes, _writing.Offset + _written, _writing.Count - _written);
                pending = socket.SendAsync(_writeArgs);
            }
            catch (Exception e)
            {
                OnException(e);
                CloseWrites();
                return;
            }
            if (pending || !WriteDone())
                return;
        }
    }

    private void OnWriteCompleted()
    {
        if (WriteDone())
            PumpWrites();
    }

    /// <summary>Finishes a completed write; true when another write is to be issued.</summary>
    private bool WriteDone()
    {
        if (_writeArgs.SocketError != SocketError.Success || _writeArgs.BytesTransferred <= 0)
        {
            OnException(_writeArgs.SocketError != SocketError.Success
                ? new SocketException((int)_writeArgs.SocketError)
                : new IOException(ERR_DISCONNECTED));
            CloseWrites();
            return false;
        }
        _written += _writeArgs.BytesTransferred;
        if (_written < _writing.Count)
            return true;
        if (_writing.Msg?.type == HEART_BEAT_MSG && HEART_BEAT_MSG > 0)
            sendTicks = Clock();
        ReleaseSent(_writing);
        lock (_sendQueue)
        {
            if (Volatile.Read(ref _ending) != 0)
            {
                DrainWritesLocked();
                return false;
            }
            if (!_sendQueue.TryDequeue(out _writing))
            {
                _isWriting = false;
                return false;
            }
            _written = 0;
            return true;
        }
    }

    /// <summary>After a failure: the frame in hand and every queued one go back to the pool, and later sends are dropped.</summary>
    private void CloseWrites()
    {
        lock (_sendQueue)
        {
            ReleaseSent(_writing);
            DrainWritesLocked();
        }
    }

    private void DrainWritesLocked()
    {
        _writing = default;
        _isWriting = false;
        _sendClosed = true;
        while (_sendQueue.TryDequeue(out var item))
            ReleaseSent(item);
    }

    private static void ReleaseSent(Outgoing item)
    {
        if (item.Msg != null)
            NetMsg.Release(item.Msg);
    }
}
