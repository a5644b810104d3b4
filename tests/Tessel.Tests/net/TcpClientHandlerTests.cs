/*
 * Exercises TcpClientHandler from connecting to losing the peer, with TestPeer as the server.
 * Socket threads queue messages and record errors at any moment, while callbacks run only when
 * Step advances a frame; the tests use that split to fix what has arrived before the handler next
 * looks. The callbacks write to events and received, whose order is then asserted. Several tests
 * also compare NetMsg.usedCount with its starting value to show that messages went back to the
 * pool.
 */
using System.Net;
using clientlib.net;
using OstraEngine;
using Tessel.NetEngine;

namespace Tessel.Tests.net;

public sealed class TcpClientHandlerTests : ClientTest, IDisposable
{
    private readonly TestPeer peer = new();
    private readonly NetworkMgr manager;
    private readonly TcpClientHandler tcp;
    private readonly List<string> events = [];
    private readonly List<(int Type, bool Read, string? TakenBy)> received = [];
    private readonly int usedBefore = NetMsg.usedCount;
    /// <summary>
    /// Set by an extension handler made by Tracking, then moved into received and cleared by
    /// doRecieving, so a message no handler took is recorded with null.
    /// </summary>
    private string? takenBy;

    public TcpClientHandlerTests()
    {
        manager = new SceneObject("Network").AddComponent<NetworkMgr>();
        manager.knownHost = "";
        tcp = manager.GetTcpHandler("GAME");
        tcp.onConnected = _ => events.Add("connected");
        tcp.onDisconnected = _ => events.Add("disconnected");
        tcp.doRecieving = (_, msg, read) =>
        {
            received.Add((msg.type, read, takenBy));
            takenBy = null;
        };
        Step();
    }

    void IDisposable.Dispose()
    {
        peer.Dispose();
        // Reaches the inherited Dispose, which the explicit interface method hides from no one but
        // does not call by itself.
        Dispose();
    }

    private NetMsgHandler Tracking(string name, params int[] types)
    {
        var handler = new NetMsgHandler((_, _) => takenBy = name);
        foreach (var type in types)
            handler.Track(type);
        return handler;
    }

    /// <summary>Steps frames until the condition holds, giving the socket threads a moment between frames.</summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Step();
            return condition();
        }, TestPeer.Patience), $"timed out waiting for {what}");
    }

    private void ConnectAndAnswer(float timeout = 1000)
    {
        tcp.Connect("127.0.0.1", peer.Port, timeout);
        peer.AcceptAndAnswer();
        // Looks for any "connected" in the log. On a second call in one test the earlier entry
        // already satisfies it after one step, so the caller must wait for later evidence of the
        // new connection.
        StepUntil(() => events.Contains("connected"), "the connection");
    }

    [Fact]
    public void The_manager_makes_one_handler_per_name_as_its_child()
    {
        Assert.Same(tcp, manager.GetTcpHandler("GAME"));
        Assert.NotSame(tcp, manager.GetTcpHandler("BATTLE"));
        Assert.Equal("GAME", tcp.SceneObject.Name);
        Assert.Same(manager.Transform, tcp.Transform.Parent);
    }

    [Fact]
    public void Messages_reach_the_first_extension_handler_that_tracks_them_then_the_scripts()
    {
        tcp.AddExtHandler("A", Tracking("A", 5));
        tcp.AddExtHandler("B", Tracking("B", 5, 6));
        tcp.AddExtHandler("C", Tracking("C", 6, 7));
        // The name "A" is taken, so the first handler stays and A2 is not used: type 8 later
        // arrives with nobody having taken it.
        var kept = tcp.AddExtHandler("A", Tracking("A2", 8));
        ConnectAndAnswer();

        peer.Send([.. TestPeer.Frame(5), .. TestPeer.Frame(6), .. TestPeer.Frame(7), .. TestPeer.Frame(8)]);
        StepUntil(() => received.Count == 4, "four messages");
        // Removing and adding B again puts it behind C, so type 6, first taken by B, now goes to
        // C.
        tcp.DelExtHandler("B");
        tcp.AddExtHandler("B", Tracking("B", 6));
        peer.Send(TestPeer.Frame(6));
        StepUntil(() => received.Count == 5, "the fifth message");

        // The flag passed to the script is true when an extension handler took the message; the
        // script is called in both cases.
        Assert.Equal([(5, true, "A"), (6, true, "B"), (7, true, "C"), (8, false, null), (6, true, "C")], received);
        Assert.NotNull(kept);
        Assert.Equal(usedBefore, NetMsg.usedCount);
    }

    /// <summary>Waits, without stepping frames, until the socket threads have taken this many messages from the pool.</summary>
    private void WaitForQueued(int count) =>
        Assert.True(SpinWait.SpinUntil(() => NetMsg.usedCount - usedBefore >= count, TestPeer.Patience), $"timed out waiting for {count} messages");

    [Fact]
    public void The_connection_is_announced_before_the_messages_that_came_with_the_handshake_answer()
    {
        tcp.onConnected = _ => events.Add("connected");
        tcp.doRecieving = (_, msg, _) => events.Add($"message {msg.type}");
        tcp.Connect("127.0.0.1", peer.Port, 1000);
        peer.AcceptHandshake();
        // The handshake answer and two frames go out in a single send, so messages can be waiting
        // before the connection has been announced.
        peer.Send([0xEE, 0xEE, 0x5A, 0xEE, .. TestPeer.Frame(11), .. TestPeer.Frame(12)]);
        // No frame is stepped during this wait, so both messages are in place when the handler
        // first gets to act.
        WaitForQueued(2);

        StepUntil(() => events.Count == 3, "the connection and both messages");
        peer.Send(TestPeer.Frame(13));
        StepUntil(() => events.Count == 4, "the third message");

        Assert.Equal(["connected", "message 11", "message 12", "message 13"], events);
    }

    [Fact]
    public void A_connection_that_ends_in_its_first_frame_is_announced_before_its_messages_and_its_end()
    {
        tcp.doRecieving = (_, msg, _) => events.Add($"message {msg.type}");
        tcp.Connect("127.0.0.1", peer.Port, 1000);
        peer.AcceptHandshake();
        peer.Send([0xEE, 0xEE, 0x5A, 0xEE, .. TestPeer.Frame(11)]);
        WaitForQueued(1);
        peer.Socket!.Close();
        // The error is set without a frame being stepped, so the message, the close and the new
        // connection are all pending when Step runs.
        Assert.True(SpinWait.SpinUntil(() => tcp.Error != null, TestPeer.Patience), "timed out waiting for the close");

        Step(3);

        Assert.Equal(["connected", "message 11", "disconnected"], events);
        Assert.Equal(usedBefore, NetMsg.usedCount);
    }

    /// <summary>Runs once, in the next frame's updates after the handler's drain and before its connect routine.</summary>
    private sealed class AfterTheDrain : Behaviour
    {
        public Action? once;

        protected override void Update()
        {
            var run = once;
            // Cleared before the action is invoked, so it cannot run again in a later frame, even
            // if it throws.
            once = null;
            run?.Invoke();
        }
    }

    [Fact]
    public void Messages_that_come_with_the_peers_close_reach_the_scripts_before_the_disconnection()
    {
        tcp.doRecieving = (_, msg, _) => events.Add($"message {msg.type}");
        ConnectAndAnswer();
        StepUntil(() => events.Contains("connected"), "the connection");
        // A message and the close arrive after this frame's drain and before the routine looks at the connection.
        tcp.SceneObject.AddComponent<AfterTheDrain>().once = () =>
        {
            peer.Send(TestPeer.Frame(21));
            peer.Socket!.Close();
            // Waits for the message first and the error next, still inside this Update, so the
            // connect routine that follows finds both.
            WaitForQueued(1);
            Assert.True(SpinWait.SpinUntil(() => tcp.Error != null, TestPeer.Patience), "timed out waiting for the close");
        };

        Step(3);

        Assert.Equal(["connected", "message 21", "disconnected"], events);
        Assert.Equal(usedBefore, NetMsg.usedCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_rest_of_the_drain_goes_on()
    {
        tcp.AddExtHandler("bad", new NetMsgHandler((_, _) => throw new InvalidOperationException("handler broke")).Tracked(5));
        ConnectAndAnswer();

        peer.Send([.. TestPeer.Frame(5), .. TestPeer.Frame(6)]);
        StepUntil(() => received.Count == 1, "the second message");

        // Type 5 is missing because its handler threw before the script was called; type 6 behind
        // it still arrives.
        Assert.Equal([(6, false, null)], received);
        Assert.Contains(logged, m => m.Level == LogLevel.Exception && m.Text.Contains("handler broke"));
        // The message whose handler threw has been returned to the pool too.
        Assert.Equal(usedBefore, NetMsg.usedCount);
    }

    [Fact]
    public void A_lost_peer_ends_with_one_disconnection_and_a_new_connect_starts_over()
    {
        ConnectAndAnswer();
        peer.Send(TestPeer.Frame(TestPeer.Numbered(1)));
        StepUntil(() => received.Count == 1, "the first message");

        peer.Socket!.Close();
        StepUntil(() => events.Contains("disconnected"), "the disconnection");
        // Further frames give a repeated disconnection the chance to show up in the event list
        // checked below.
        Step(5);
        Assert.False(tcp.IsConnected);
        Assert.Contains("disconnected!", tcp.Error);

        ConnectAndAnswer();
        peer.Send(TestPeer.Frame(TestPeer.Numbered(2)));
        StepUntil(() => received.Count == 2, "the message after reconnecting");
        Assert.Equal(["connected", "disconnected", "connected"], events);
        // Connecting again clears the error left by the lost connection.
        Assert.Null(tcp.Error);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_with_one_disconnection()
    {
        tcp.Connect("127.0.0.1", peer.Port, 5);
        // Takes the client's handshake but sends no answer, so the timeout alone can end the
        // attempt.
        peer.AcceptHandshake();

        Step(4, 1f);
        // Brings the elapsed time to 4.9 of the 5 allowed, with no event yet; the 0.2 step below
        // makes it 5.1 and ends the attempt.
        Step(1, 0.9f);
        Assert.Empty(events);
        Step(1, 0.2f);

        Assert.Equal(["disconnected"], events);
        Assert.True(peer.SeesClose());
        Step(10);
        Assert.Equal(["disconnected"], events);
    }

    [Fact]
    public void Disconnect_while_connecting_ends_the_routine_in_the_next_frame()
    {
        tcp.Connect("127.0.0.1", peer.Port, 1000);
        peer.AcceptHandshake();

        tcp.Disconnect();
        // Disconnect does not raise the callback itself; it comes when the next frame runs.
        Assert.Empty(events);
        Step();

        Assert.Equal(["disconnected"], events);
    }

    [Fact]
    public void Connect_while_connected_replaces_the_connection_without_a_disconnection()
    {
        ConnectAndAnswer();
        using var second = new TestPeer();

        tcp.Connect("127.0.0.1", second.Port, 1000);
        second.AcceptAndAnswer();
        // Waits on the number of events, because "connected" is already in the list from the first
        // peer.
        StepUntil(() => events.Count == 2, "the second connection");

        Assert.Equal(["connected", "connected"], events);
        Assert.True(peer.SeesClose());
    }

    [Fact]
    public void Sending_without_a_connection_gives_the_message_back_to_the_pool()
    {
        // Send takes ownership even when there is nothing to send on, so the caller must not
        // release the message afterwards.
        tcp.Send(NetMsg.createMsg(3));

        Assert.Equal(usedBefore, NetMsg.usedCount);
    }

    [Theory]
    [InlineData("64:ff9b::c000:aa", "10.1.2.3", "64:ff9b::a01:203")]
    [InlineData("2001:db8::ffff:ffff", "192.168.0.1", "2001:db8::c0a8:1")]
    public void An_ipv6_address_is_made_from_the_known_host_and_the_ipv4_address(string known, string ipv4, string expected)
    {
        var made = TcpClientHandler.SynthesizeIPv6(IPAddress.Parse(known), IPAddress.Parse(ipv4));

        Assert.Equal(IPAddress.Parse(expected), made);
    }
}

/// <summary>
/// Returns the handler after Track, so one can be created and given a type inside a single argument
/// expression.
/// </summary>
internal static class NetMsgHandlerExtensions
{
    public static NetMsgHandler Tracked(this NetMsgHandler handler, int type)
    {
        handler.Track(type);
        return handler;
    }
}
