using System.Net;
using System.Net.Sockets;

namespace Tessel.Tests.net;

/// <summary>A server on loopback that speaks the wire by hand, so tests can make it behave well or badly.</summary>
internal sealed class TestPeer : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public TestPeer() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Socket? Socket { get; private set; }

    /// <summary>Accepts the client and reads its 12 handshake bytes, checking the XOR in the last one.</summary>
    public byte[] AcceptHandshake()
    {
        Socket = listener.AcceptSocket();
        Socket.NoDelay = true;
        Socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        var hands = ReadExactly(12);
        byte check = 0;
        for (var i = 0; i < 11; i++)
            check ^= hands[i];
        Assert.Equal(check, hands[11]);
        return hands;
    }

    /// <summary>Accepts, checks the handshake and answers it with the given sign in byte 2.</summary>
    public void AcceptAndAnswer(byte sign = 0x5A)
    {
        AcceptHandshake();
        Send([0xEE, 0xEE, sign, 0xEE]);
    }

    public void Send(byte[] bytes) => Socket!.Send(bytes);

    public byte[] ReadExactly(int count)
    {
        var bytes = new byte[count];
        var got = 0;
        while (got < count)
        {
            var n = Socket!.Receive(bytes, got, count - got, SocketFlags.None);
            if (n == 0)
                throw new IOException($"the client closed after {got} of {count} bytes");
            got += n;
        }
        return bytes;
    }

    /// <summary>Reads one frame from the client: its 6 head bytes and its body.</summary>
    public (byte[] Head, byte[] Body) ReadFrame()
    {
        var head = ReadExactly(6);
        var length = (head[2] << 24) | (head[3] << 16) | (head[4] << 8) | head[5];
        return (head, ReadExactly(length));
    }

    /// <summary>Whether the client has closed its end: a read gives 0 bytes.</summary>
    public bool SeesClose()
    {
        var one = new byte[1];
        try
        {
            return Socket!.Receive(one) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    /// <summary>A frame as a server sends it: version 1, any byte, the length big-endian, the body.</summary>
    public static byte[] Frame(params byte[] body) =>
        [1, 0x33, (byte)(body.Length >> 24), (byte)(body.Length >> 16), (byte)(body.Length >> 8), (byte)body.Length, .. body];

    /// <summary>A body of message type 9 with one small number (below 128, one byte each).</summary>
    public static byte[] Numbered(int sequence) => [9, (byte)(sequence & 0x7F), (byte)(sequence >> 7)];

    public void Dispose()
    {
        Socket?.Dispose();
        listener.Stop();
    }
}
