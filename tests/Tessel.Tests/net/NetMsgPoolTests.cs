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
        var seenLater = new HashSet<NetMsg>(ReferenceEqualityComparer.Instance);
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            clock.Advance(Frame);
            for (var i = 0; i < inFlight.Length; i++)
                inFlight[i] = NetMsg.createMsg(1);
            if (frame >= 30 * 20)
                seenLater.UnionWith(inFlight);
            foreach (var msg in inFlight)
                NetMsg.Release(msg);
        }

        Assert.InRange(Held(), inFlight.Length, 64);
        // Once it has shrunk, the same ten messages go round: none is dropped and made again.
        Assert.Equal(inFlight.Length, seenLater.Count);
    }

    /// <summary>The messages the pool holds, in use or idle, from its own report.</summary>
    private static int Held() => int.Parse(NetMsg.GetPoolInfo().Split('/')[1], System.Globalization.CultureInfo.InvariantCulture);
}
