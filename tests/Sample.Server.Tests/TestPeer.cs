/*
 * Plays the client side of the battle protocol over a real TCP connection, so tests can talk to a
 * running server. Connect does the handshake and takes the starting counter from the answer; Send
 * then frames each body with that counter and raises it by one. Receive strips one frame, and
 * Expect, Gets and Enter are built on it. Bodies they pass over are gone for later calls, so the
 * order of the calls matters.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using clientlib.net;

namespace Sample.Server.Tests;

/// <summary>A client of the battle stream over loopback, speaking the protocol as the game does.</summary>
public sealed class TestPeer : IDisposable
{
    private readonly TcpClient client = new() { NoDelay = true };
    private readonly NetworkStream stream;
    private byte counter;

    private TestPeer(IPEndPoint server)
    {
        client.Connect(server);
        stream = client.GetStream();
        stream.ReadTimeout = 5000;
    }

    public static TestPeer Connect(IPEndPoint server, bool goodHandshake = true)
    {
        var peer = new TestPeer(server);
        var hands = new byte[12] { 1, 2, 4, 8, 16, 32, 64, 128, 255, 0, 15, 0 };
        ToolLib.putHands(hands, hands.Length);
        // One bit is flipped after putHands has run, so only the last byte is wrong. No answer is
        // awaited then, and the counter stays 0.
        if (!goodHandshake)
            hands[11] ^= 1;
        peer.stream.Write(hands);
        if (goodHandshake)
        {
            var answer = new byte[4];
            peer.stream.ReadExactly(answer);
            peer.counter = answer[2];
        }
        return peer;
    }

    public void SendRaw(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    public void Send(BodyWriter body) => SendRaw(Frames.Frame(body.ToBody(), counter++));

    /// <summary>The next body that arrives, or null when the server hung up.</summary>
    public BodyReader? Receive()
    {
        var head = new byte[Frames.HeadSize];
        try
        {
            stream.ReadExactly(head);
        }
        catch (EndOfStreamException)
        {
            // A stream that ends inside the head also lands here; one that ends inside the body
            // throws from the second read instead. A read timeout is not caught, which Gets relies
            // on.
            return null;
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            return null;
        }
        Assert.Equal(1, head[0]);
        // The length is big-endian in bytes 2 to 5 of the head: 0, 0, 1, 4 means 260 bytes.
        var body = new byte[BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(2))];
        stream.ReadExactly(body);
        return new BodyReader(body, body.Length);
    }

    /// <summary>Bodies until one of <paramref name="type"/> arrives (its type already read); others are passed over.</summary>
    public BodyReader Expect(int type)
    {
        while (true)
        {
            var body = Receive() ?? throw new Xunit.Sdk.XunitException($"the server hung up while message {type} was awaited");
            if (body.U32() == type)
                return body;
        }
    }

    /// <summary>Whether anything of <paramref name="type"/> arrives within <paramref name="milliseconds"/>.</summary>
    public bool Gets(int type, int milliseconds)
    {
        stream.ReadTimeout = milliseconds;
        try
        {
            while (true)
            {
                var body = Receive();
                if (body is null)
                    return false;
                if (body.U32() == type)
                    return true;
            }
        }
        catch (IOException)
        {
            return false;
        }
        finally
        {
            stream.ReadTimeout = 5000;
        }
    }

    /// <summary>Enters the battle and reads the answer: the own id and the pet's.</summary>
    public (int Id, int Pet) Enter(string name)
    {
        Send(new BodyWriter(MessageIds.Enter).String(name));
        var entered = Expect(MessageIds.Entered);
        var id = entered.U32();
        // The reader moves on with each read, so the seven fields between the two ids are read in
        // order and dropped.
        entered.U32();
        entered.U64();
        entered.U32();
        entered.U32();
        entered.U32();
        entered.U32();
        entered.U32();
        return (id, entered.U32());
    }

    public void Dispose() => client.Dispose();
}
