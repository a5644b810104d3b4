/*
 * Tests `NetClient` over a real socket to a `TestPeer` that plays the server byte by byte. After
 * the handshake, frames the peer sends become messages in `queue`, which the test empties through
 * `UnpackMsgs` on its own thread. Tests wait with `Until` and then check the connection state, the
 * error and the notice counts. Many also compare `NetMsg.usedCount` with its value at the start,
 * to show that pooled messages are returned.
 */
using System.Net.Sockets;
using clientlib.net;

namespace Tessel.Tests.net;

[Collection(NetCollection.NAME)]
public sealed class NetClientTests : IDisposable
{
    private readonly TestPeer peer = new();
    private readonly Queue<INetMsg> queue = new();
    private readonly NetClient client;
    /// <summary>
    /// Taken when the test object is built, before the test creates messages, so later checks
    /// compare with this value and not with zero.
    /// </summary>
    private readonly int usedBefore = NetMsg.usedCount;
    private readonly List<(int Type, int A, int B)> received = [];
    private int connectedCount;
    private int disconnectedCount;

    public NetClientTests()
    {
        // The notices may come from socket threads, so the counters are raised with `Interlocked`.
        client = new NetClient(queue, _ => Interlocked.Increment(ref connectedCount), _ => Interlocked.Increment(ref disconnectedCount));
    }

    public void Dispose()
    {
        peer.Dispose();
        NetSession.HEART_BEAT_MSG = 0;
        NetSession.Clock = RealClock;
    }

    private static readonly Func<long> RealClock = NetSession.Clock;

    /// <summary>
    /// `Connect` returns before the handshake is over: the peer accepts and answers on this same
    /// thread afterwards, and only then can `Connected` become true.
    /// </summary>
    private void ConnectAndAnswer(byte sign = 0x5A)
    {
        client.Connect("127.0.0.1", peer.Port, AddressFamily.InterNetwork);
        peer.AcceptAndAnswer(sign);
        Until(() => client.Connected, "the handshake to finish");
    }

    /// <summary>
    /// Runs the condition repeatedly on the calling thread, so a condition may itself drain the
    /// queue.
    /// </summary>
    private static void Until(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TestPeer.Patience), $"timed out waiting for {what}");

    /// <summary>Drains the queue as the main thread does, reading each message's type and two numbers.</summary>
    private void Drain() => client.UnpackMsgs(msg =>
    {
        // Reads two numbers from every message, so this suits only bodies that hold at least two.
        // Tests with other bodies call `UnpackMsgs` themselves.
        var a = msg.readU32();
        var b = msg.readU32();
        received.Add((msg.type, a, b));
    });

    /// <summary>
    /// May end with more than `count` messages. The exact number is checked by `AssertNumbered`.
    /// </summary>
    private void DrainUntil(int count)
    {
        Until(() =>
        {
            Drain();
            return received.Count >= count;
        }, $"{count} messages");
    }

    /// <summary>
    /// Message `i` carries its index as two numbers below 128: 299 arrives as 43 and 2. A lost,
    /// repeated or swapped message therefore fails at its position.
    /// </summary>
    private void AssertNumbered(int count)
    {
        Assert.Equal(count, received.Count);
        for (var i = 0; i < count; i++)
            Assert.Equal((9, i & 0x7F, i >> 7), received[i]);
    }

    /// <summary>
    /// The queue is drained after the notice, because messages still waiting there count as used
    /// and the pool check would not be met.
    /// </summary>
    private void AssertEndedOnce(string error)
    {
        Until(() => Volatile.Read(ref disconnectedCount) > 0, "the disconnection notice");
        Drain();
        Assert.False(client.Connected);
        Assert.Contains(error, client.error);
        Assert.Equal(1, disconnectedCount);
        Until(() => NetMsg.usedCount == usedBefore, "every message to return to the pool");
    }

    [Fact]
    public void The_client_shakes_hands_then_takes_the_sign_from_byte_2_of_the_answer()
    {
        ConnectAndAnswer(sign: 0x40);
        NetMsg.sendNum = 3;
        var msg = NetMsg.createMsg(77);
        msg.writeU32(5);

        Assert.True(client.send(msg));

        var (head, body) = peer.ReadFrame();
        // The head is six bytes: version 01, then 43, which joins the sign 0x40 with the send
        // number 3, then the body length 2 with its high byte first. The body is the type 77 and
        // the value 5.
        Assert.Equal("014300000002", Convert.ToHexString(head));
        Assert.Equal([77, 5], body);
        Assert.Equal(1, connectedCount);
        Assert.Equal("clientlib.net.NetClient|Connected", client.ToString());
    }

    [Theory]
    [InlineData("one byte at a time")]
    [InlineData("all frames at once")]
    [InlineData("in uneven chunks")]
    public void Frames_arrive_whole_in_order_however_the_bytes_are_cut(string cut)
    {
        ConnectAndAnswer();
        const int count = 300;
        // All 300 frames form one byte stream, so a cut can fall inside a head, inside a body or
        // between frames.
        var stream = Enumerable.Range(0, count).SelectMany(i => TestPeer.Frame(TestPeer.Numbered(i))).ToArray();

        var chunks = cut switch
        {
            "one byte at a time" => stream.Chunk(1),
            "all frames at once" => [stream],
            _ => Uneven(stream),
        };
        foreach (var chunk in chunks)
            peer.Send(chunk);
        DrainUntil(count);

        AssertNumbered(count);
        Assert.True(client.Connected);
        Assert.Equal(0, disconnectedCount);
        Assert.Equal(usedBefore, NetMsg.usedCount);
    }

    private static IEnumerable<byte[]> Uneven(byte[] stream)
    {
        // The fixed seed gives the same cuts of 1 to 39 bytes in each run, so a failure can be
        // repeated.
        var random = new Random(5);
        for (var at = 0; at < stream.Length;)
        {
            var size = Math.Min(stream.Length - at, random.Next(1, 40));
            yield return stream[at..(at + size)];
            at += size;
        }
    }

    /// <summary>
    /// The first byte must be 1. The length may not be 0, negative as a signed number (FF FF FF FF)
    /// or too large: 01 00 00 01 is 16,777,217, one more than 2 to the power of 24. The whole frame
    /// sent before the bad head must still be delivered.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 1, 9 }, "error msg ver!")]
    [InlineData(new byte[] { 2, 0, 0, 0, 0, 1, 9 }, "error msg ver!")]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0 }, "error msg len!")]
    [InlineData(new byte[] { 1, 0, 0x7F, 0xFF, 0xFF, 0xFF }, "error msg len!")]
    [InlineData(new byte[] { 1, 0, 0xFF, 0xFF, 0xFF, 0xFF }, "error msg len!")]
    [InlineData(new byte[] { 1, 0, 0x01, 0x00, 0x00, 0x01 }, "error msg len!")]
    public void A_bad_head_ends_the_connection_with_its_error_and_one_notice(byte[] head, string error)
    {
        ConnectAndAnswer();
        peer.Send(TestPeer.Frame(TestPeer.Numbered(0)));

        peer.Send(head);

        AssertEndedOnce(error);
        AssertNumbered(1);
        Assert.True(peer.SeesClose());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(100)]
    public void A_peer_that_stops_mid_frame_ends_the_connection_once_and_loses_the_half_message(int bodyBytes)
    {
        ConnectAndAnswer();
        peer.Send(TestPeer.Frame(TestPeer.Numbered(0)));
        var half = TestPeer.Frame(new byte[200]);

        // Six bytes of head announce a body of 200, of which 0, 3 or 100 bytes follow. The half
        // message must give its buffer back to the pool and never reach the queue.
        peer.Send(half[..(6 + bodyBytes)]);
        Until(() =>
        {
            Drain();
            return received.Count == 1;
        }, "the whole frame");
        peer.Socket!.Shutdown(SocketShutdown.Both);

        AssertEndedOnce("disconnected!");
        AssertNumbered(1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_bytes_end_the_connection_with_one_notice(int seed)
    {
        ConnectAndAnswer();
        var noise = new byte[5000];
        new Random(seed).NextBytes(noise);
        // A valid version lets the head pass its first check, and 0x40 as the high byte makes the
        // length at least 0x40000000, so the noise cannot pass as an ordinary frame.
        noise[0] = 1;
        noise[2] = 0x40;

        peer.Send(noise);
        peer.Socket!.Shutdown(SocketShutdown.Both);

        Until(() => Volatile.Read(ref disconnectedCount) > 0, "the disconnection notice");
        Drain();
        Assert.NotNull(client.error);
        Assert.Equal(1, disconnectedCount);
        Until(() => NetMsg.usedCount == usedBefore, "every message to return to the pool");
    }

    [Fact]
    public void An_absurd_count_in_a_body_fails_that_read_and_the_connection_carries_on()
    {
        ConnectAndAnswer();
        // After the type 9, the five bytes encode the number 2,147,483,647 in groups of seven
        // bits. `readString` takes it as its length and must fail instead of reading beyond the
        // body, while the next frame stays readable.
        peer.Send([.. TestPeer.Frame(9, 0xFF, 0xFF, 0xFF, 0xFF, 0x07), .. TestPeer.Frame(TestPeer.Numbered(1))]);
        var failures = new List<string>();
        var types = new List<int>();

        Until(() =>
        {
            client.UnpackMsgs(msg =>
            {
                types.Add(msg.type);
                try
                {
                    msg.readString();
                }
                catch (InvalidDataException e)
                {
                    failures.Add(e.Message);
                }
            });
            return types.Count == 2;
        }, "both messages");

        Assert.Equal([9, 9], types);
        Assert.Equal("out of buffer!", failures[0]);
        Assert.True(client.Connected);
        Assert.Equal(usedBefore, NetMsg.usedCount);
    }

    [Fact]
    public void A_body_whose_type_is_no_number_ends_the_connection_once()
    {
        ConnectAndAnswer();

        // The type runs on into a sixth byte, while a 32-bit number in groups of seven bits needs
        // at most five. Unlike a bad count inside a body, this ends the connection.
        peer.Send(TestPeer.Frame(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01));

        AssertEndedOnce("bad integer!");
    }

    [Fact]
    public void A_peer_that_never_answers_the_handshake_leaves_the_client_unconnected_until_closed()
    {
        client.Connect("127.0.0.1", peer.Port, AddressFamily.InterNetwork);
        peer.AcceptHandshake();

        Assert.False(client.Connected);
        Assert.Equal(0, connectedCount);
        client.Close();

        // Checked without waiting: `Close` has given its notice by the time it returns, and
        // closing on purpose leaves no error.
        Assert.Equal(1, disconnectedCount);
        Assert.True(peer.SeesClose());
        Assert.Equal(0, connectedCount);
        Assert.Null(client.error);
    }

    [Fact]
    public void A_peer_that_hangs_up_at_once_gives_one_notice()
    {
        client.Connect("127.0.0.1", peer.Port, AddressFamily.InterNetwork);
        peer.AcceptHandshake();

        peer.Socket!.Close();

        AssertEndedOnce("disconnected!");
        Assert.Equal(0, connectedCount);
    }

    [Fact]
    public void Nobody_listening_gives_one_notice_with_the_failure()
    {
        // The port is read while the peer is still listening and used once it has stopped.
        var port = peer.Port;
        peer.Dispose();

        client.Connect("127.0.0.1", port, AddressFamily.InterNetwork);

        Until(() => Volatile.Read(ref disconnectedCount) > 0, "the disconnection notice");
        Assert.NotNull(client.error);
        Assert.Equal(1, disconnectedCount);
        Assert.False(client.connecting);
    }

    [Theory]
    [InlineData("", 4000)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", -1)]
    public void Connect_without_host_or_port_changes_nothing(string host, int port)
    {
        // A live session comes first, since the refused call must leave it working, as the message
        // received afterwards shows.
        ConnectAndAnswer();

        client.Connect(host, port, AddressFamily.InterNetwork);

        Assert.True(client.Connected);
        peer.Send(TestPeer.Frame(TestPeer.Numbered(0)));
        DrainUntil(1);
    }

    [Fact]
    public void A_new_connect_replaces_the_session_without_a_notice_and_without_its_messages()
    {
        ConnectAndAnswer();
        using var second = new TestPeer();
        // This message is left in the queue undrained. The second connect has to remove it and
        // return it to the pool, or it would be received ahead of the second session's message.
        peer.Send(TestPeer.Frame(TestPeer.Numbered(100)));
        Until(() => queue.Count == 1, "the first session's message");

        client.Connect("127.0.0.1", second.Port, AddressFamily.InterNetwork);
        second.AcceptAndAnswer();
        Until(() => client.Connected, "the second handshake");
        Assert.True(peer.SeesClose());
        second.Send(TestPeer.Frame(TestPeer.Numbered(0)));
        DrainUntil(1);

        AssertNumbered(1);
        Assert.Equal(2, connectedCount);
        Assert.Equal(0, disconnectedCount);
        Assert.Null(client.error);
        Assert.Equal(usedBefore, NetMsg.usedCount);
    }

    [Fact]
    public void Close_without_a_session_still_tells_of_the_disconnection()
    {
        // The notice is given even though nothing was connected, so a listener must not assume
        // that a connected notice came before it.
        client.Close();

        Assert.Equal(1, disconnectedCount);
    }

    [Fact]
    public void Sending_without_a_handshake_fails_and_leaves_the_message_to_the_caller()
    {
        var msg = NetMsg.createMsg(4);

        // A false result leaves the message with the caller, who must release it. After a true
        // result the client returns it to the pool once it is written.
        Assert.False(client.send(msg));

        NetMsg.Release(msg);
        Assert.Equal(usedBefore, NetMsg.usedCount);
    }

    [Fact]
    public void Frames_sent_in_a_row_reach_the_socket_whole_and_in_order()
    {
        ConnectAndAnswer(sign: 0);
        // With the sign and the send number both 0, the second head byte is simply the frame's
        // index. It wraps at a byte, so frame 256 carries 0 again.
        NetMsg.sendNum = 0;
        const int count = 2000;

        for (var i = 0; i < count; i++)
        {
            // Every third message holds a 2500-character string, so large and small frames
            // alternate and a partial write or a mix-up would break the sequence.
            var msg = NetMsg.createMsg(12, i % 3 == 0 ? 3000 : 100);
            msg.writeU32(i);
            if (i % 3 == 0)
                msg.writeString(new string('p', 2500));
            Assert.True(client.send(msg));
        }

        for (var i = 0; i < count; i++)
        {
            var (head, body) = peer.ReadFrame();
            Assert.Equal(1, head[0]);
            Assert.Equal((byte)i, head[1]);
            // Rebuilds a message from the raw body: the bytes go into the pooled buffer, and
            // `deserialization` must run before the type and the values are read.
            var reader = NetMsg.createReadMsg(body.Length);
            body.CopyTo(reader.buffer.array, 0);
            reader.deserialization();
            Assert.Equal((12, i), (reader.type, reader.readU32()));
            NetMsg.Release(reader);
        }
        Until(() => NetMsg.usedCount == usedBefore, "the sent messages to return to the pool");
    }

    [Fact]
    public void A_heartbeat_round_trip_sets_the_latency_in_milliseconds()
    {
        // The clock counts ticks and is read from socket threads, hence the `Interlocked` access.
        // `Numbered` messages have type 9, which is made the heartbeat type here.
        var now = 1_000_000_000L;
        NetSession.Clock = () => Interlocked.Read(ref now);
        NetSession.HEART_BEAT_MSG = 9;
        ConnectAndAnswer();
        peer.Send(TestPeer.Frame(TestPeer.Numbered(0)));
        DrainUntil(1);
        Assert.Equal(0, client.latency);

        client.send((NetMsg)NetMsg.createMsg(9).writeU32(1));
        peer.ReadFrame();
        // The send time is stamped when the write completes. Moving the clock earlier could stamp
        // the later time and give a latency of 0 instead of 80.
        Until(() => client.session!.sendTicks == 1_000_000_000L, "the heartbeat's write to complete");
        Interlocked.Add(ref now, 80 * TimeSpan.TicksPerMillisecond);
        peer.Send(TestPeer.Frame(TestPeer.Numbered(1)));
        DrainUntil(2);

        Assert.Equal(80, client.latency);
    }

    [Fact]
    public void A_socket_failure_while_frames_wait_to_be_written_returns_each_to_the_pool_once()
    {
        ConnectAndAnswer();
        // Lingering for zero seconds makes the peer's `Close` reset the connection, so the
        // client's pending writes fail instead of ending in an orderly close.
        peer.Socket!.LingerState = new LingerOption(true, 0);

        for (var i = 0; i < 200; i++)
            client.send((NetMsg)NetMsg.createMsg(12, 8000).writeU32(i));
        peer.Socket.Close();
        // Keeps sending until the failure is noticed, for at most 200 tries. A refused message is
        // released here because it still belongs to the test, and the final pool count would
        // otherwise be off.
        for (var i = 0; i < 200 && Volatile.Read(ref disconnectedCount) == 0; i++)
        {
            var msg = NetMsg.createMsg(12, 8000);
            if (!client.send(msg))
                NetMsg.Release(msg);
        }

        Until(() => Volatile.Read(ref disconnectedCount) > 0, "the disconnection notice");
        Assert.Equal(1, disconnectedCount);
        Until(() => NetMsg.usedCount == usedBefore, "every message to return to the pool");
    }
}
