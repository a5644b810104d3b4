/*
 * Checks that storage grown by a burst of 5000 messages shrinks again under light traffic, first
 * for the static NetMsg pool and then for the queue a NetClient receives into. Both tests create
 * the burst, note the size it forced, run steady frames by advancing the test clock by hand, and
 * compare what is still held with what that traffic needs. The pool is shared by the whole
 * process, so the class joins the collection that does not run in parallel with others.
 */
using clientlib.net;

namespace Tessel.Tests.net;

/// <summary>The message pool over time: what a flood leaves behind once traffic calms.</summary>
[Collection(NetCollection.NAME)]
public sealed class NetMsgPoolTests : ClientTest
{
    [Fact]
    public void After_a_flood_the_pool_shrinks_back_and_steady_traffic_makes_no_new_messages()
    {
        var flood = new List<NetMsg>();
        for (var i = 0; i < 5000; i++)
            flood.Add(NetMsg.createMsg(1));
        foreach (var msg in flood)
            NetMsg.Release(msg);
        Assert.True(Held() >= 5000);

        // A minute of steady traffic: ten messages in flight each frame.
        var inFlight = new NetMsg[10];
        // Compares by reference, so the final count is of distinct message objects, whatever
        // equality NetMsg may define.
        var seenLater = new HashSet<NetMsg>(ReferenceEqualityComparer.Instance);
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            clock.Advance(Frame);
            for (var i = 0; i < inFlight.Length; i++)
                inFlight[i] = NetMsg.createMsg(1);
            // Skips the first 600 of 1800 frames, a third of the minute, so that messages swapped
            // while the pool is still shrinking are not counted.
            if (frame >= 30 * 20)
                seenLater.UnionWith(inFlight);
            foreach (var msg in inFlight)
                NetMsg.Release(msg);
        }

        // Ten is the floor because the released messages are still held as idle; 64 leaves slack
        // yet is far below the flood.
        Assert.InRange(Held(), inFlight.Length, 64);
        // Once it has shrunk, the same ten messages go round: none is dropped and made again.
        Assert.Equal(inFlight.Length, seenLater.Count);
    }

    [Fact]
    public void After_a_flood_the_receive_queue_gives_back_its_array_and_keeps_what_steady_traffic_needs()
    {
        using var peer = new TestPeer();
        var queue = new Queue<INetMsg>();
        var client = new NetClient(queue, null, null);
        client.Connect("127.0.0.1", peer.Port, System.Net.Sockets.AddressFamily.InterNetwork);
        peer.AcceptAndAnswer(0x5A);
        Until(() => client.Connected, "the handshake");
        const int flood = 5000;
        peer.Send([.. Enumerable.Range(0, flood).SelectMany(i => TestPeer.Frame(TestPeer.Numbered(i)))]);
        Until(() =>
        {
            // The client's receiving side fills this queue while the test looks at it, so the
            // count is read under the queue's lock.
            lock (queue)
                return queue.Count == flood;
        }, "the flood to queue up");
        var grown = queue.Capacity;
        var received = 0;
        var sent = flood;
        var capacities = new List<int>();
        // Four windows of frames that find three messages each.
        for (var window = 0; window < 4; window++)
        {
            for (var frame = 0; frame < 30 * 5; frame++)
            {
                clock.Advance(Frame);
                peer.Send([.. Enumerable.Range(sent, 3).SelectMany(i => TestPeer.Frame(TestPeer.Numbered(i)))]);
                sent += 3;
                Until(() =>
                {
                    client.UnpackMsgs(msg =>
                    {
                        // The number comes back as its low 7 bits and the rest: message 300 reads
                        // as 44 and 2. Comparing with the running count catches a lost or
                        // reordered message.
                        Assert.Equal((9, received & 0x7F, received >> 7), (msg.type, msg.readU32(), msg.readU32()));
                        received++;
                    });
                    return received == sent;
                }, $"{sent} messages");
            }
            lock (queue)
                capacities.Add(queue.Capacity);
        }
        client.Close();

        Assert.True(grown >= flood);
        Assert.InRange(capacities[^2], 3, 128);
        // Equal sizes after the third and fourth windows show that the capacity has settled and is
        // not still shrinking or swinging.
        Assert.Equal(capacities[^2], capacities[^1]);
    }

    private static void Until(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TestPeer.Patience), $"timed out waiting for {what}");

    /// <summary>The messages the pool holds, in use or idle, from its own report.</summary>
    private static int Held() => int.Parse(NetMsg.GetPoolInfo().Split('/')[1], System.Globalization.CultureInfo.InvariantCulture);
}
