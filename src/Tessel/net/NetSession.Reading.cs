using System.Net.Sockets;

namespace clientlib.net;

public sealed partial class NetSession
{
    private readonly SocketAsyncEventArgs _readArgs = new();
    private byte[] _readTarget = [];
    private bool _readRequested;

    /// <summary>
    /// The frame reader: the handshake answer, then head, length and body for every frame. It only asks for reads;
    /// <see cref="PumpReads"/> issues them, so reads that complete at once loop instead of nesting.
    /// </summary>
    private void DoRead(bool completed)
    {
        if (_isFree)
            return;
        if (!completed)
            _nowAction = _isHands ? READ_WAIT : READ_CON;
        var head = _headBuf.array;
        switch (_nowAction)
        {
            case READ_CON:
                _nowAction = READ_HANDS;
                AsyncRead(head, 0, HANDS_ANSWER_SIZE);
                break;
            case READ_HANDS:
                sign = head[2];
                _isHands = true;
                _connectFunc?.Invoke(this);
                break;
            case READ_WAIT:
                _nowAction = READ_HEAD;
                AsyncRead(head, 0, 2);
                break;
            case READ_HEAD:
                ver = ToolLib.readHead(head, out var more);
                if (ver == 0 || more < 1 || more > _headBuf.capacity)
                    throw new InvalidDataException(ERR_VERSION);
                _nowAction = READ_LEN;
                AsyncRead(head, 0, more);
                break;
            case READ_LEN:
                var length = ToolLib.readLen(head, ver);
                if (length < 1 || length > ToolLib.MAX_BODY)
                    throw new InvalidDataException(ERR_LENGTH);
                msg = NetMsg.createReadMsg(length);
                _nowAction = READ_BODY;
                AsyncRead(msg.buffer.array, 0, length);
                break;
            case READ_BODY:
                _readFunc?.Invoke(this);
                DoRead(false);
                break;
        }
    }

    private void AsyncRead(byte[] target, int from, int to)
    {
        if (_isFree)
            return;
        _readTarget = target;
        _readSize = from;
        _waitReadSize = to;
        _readRequested = true;
    }

    /// <summary>Issues the requested reads until one is pending or the session ends.</summary>
    private void PumpReads()
    {
        while (true)
        {
            if (!_readRequested || _isFree)
            {
                if (_isFree)
                    ReleaseReadMsg();
                return;
            }
            _readRequested = false;
            var socket = _tcp;
            bool pending;
            try
            {
                if (socket == null)
                    throw new ObjectDisposedException(nameof(NetSession));
                _readArgs.SetBuffer(_readTarget, _readSize, _waitReadSize - _readSize);
                pending = socket.ReceiveAsync(_readArgs);
            }
            catch (Exception e)
            {
                OnException(e);
                ReleaseReadMsg();
                return;
            }
            if (pending)
                return;
            ReadDone();
        }
    }

    private void OnReadCompleted()
    {
        ReadDone();
        PumpReads();
    }

    /// <summary>Counts what a read brought; asks for the rest, or moves the frame reader on once the stretch is full.</summary>
    private void ReadDone()
    {
        try
        {
            if (_isFree)
                return;
            if (_readArgs.SocketError != SocketError.Success)
                throw new SocketException((int)_readArgs.SocketError);
            var count = _readArgs.BytesTransferred;
            if (count == 0)
                throw new IOException(ERR_DISCONNECTED);
            _readSize += count;
            if (_readSize < _waitReadSize)
            {
                _readRequested = true;
                return;
            }
            if (_readSize > _waitReadSize)
                Console.WriteLine($"out read wait:{_waitReadSize},read:{_readSize}");
            DoRead(true);
        }
        catch (Exception e)
        {
            _readRequested = false;
            OnException(e);
        }
    }
}
