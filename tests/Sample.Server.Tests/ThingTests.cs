using System.Net;

namespace Sample.Server.Tests;

/// <summary>Pickups and crates: announced like units, taken once, by a player's own unit that stands by them.</summary>
public sealed class ThingTests : IAsyncLifetime
{
    private const int Crate = 200;
    private const int Pickup = 202;

    private static readonly Stage Stage = new()
    {
        Size = 60,
        Spawns = [new(10, 10), new(11, 10)],
        Things = [new Thing(Crate, UnitKind.Crate, new Point(14, 12)), new Thing(Pickup, UnitKind.Pickup, new Point(12, 16))],
    };

    private BattleServer server = null!;

    public Task InitializeAsync()
    {
        server = new BattleServer(IPAddress.Loopback, 0, new Battle(Stage, () => 1000), TextWriter.Null);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    // A pick-up record as the client sends it: status Pick carries no action id; the target is the thing.
    private static BodyWriter Pick(int objId, Point self, int thing) =>
        new BodyWriter(MessageIds.ObjPickup).U64(5000).U32(objId).U32(20).Vector(self, 0).U32(ActionStatus.AffixTarget)
            .Vector(self, 0).U32(thing).U32(0);

    private static BodyWriter Gather(int objId, int status, int action, Point self, int thing) =>
        new BodyWriter(MessageIds.AttackObj).U64(7000).U32(0).U32(0).U32(0).U32(objId).U32(status).Vector(self, 0)
            .U32(ActionStatus.AffixTarget).U32(action).Vector(self, 0).U32(thing).Vector(self, 0).Vector(self, 0);

    private static Dictionary<int, int> JoinedThings(TestPeer peer, int count)
    {
        var kinds = new Dictionary<int, int>();
        while (kinds.Count < count)
        {
            var joined = peer.Expect(MessageIds.UnitJoined);
            var id = joined.U32();
            var kind = joined.U32();
            if (kind is (int)UnitKind.Pickup or (int)UnitKind.Crate)
                kinds[id] = kind;
        }
        return kinds;
    }

    [Fact]
    public void A_thing_is_taken_once_by_the_right_action_near_it_and_gone_for_everyone()
    {
        using var a = TestPeer.Connect(server.EndPoint);
        var (idA, petA) = a.Enter("Ada");
        Assert.Equal(new Dictionary<int, int> { [Crate] = (int)UnitKind.Crate, [Pickup] = (int)UnitKind.Pickup }, JoinedThings(a, 2));
        using var b = TestPeer.Connect(server.EndPoint);
        var (idB, _) = b.Enter("Bo");
        JoinedThings(b, 2);

        // Too far, the wrong action or kind, a mere cast start, or someone else's unit: nothing is taken.
        a.Send(Pick(idA, new Point(30, 30), Pickup));
        a.Send(Pick(idA, new Point(12, 15), Crate));
        a.Send(Gather(idA, ActionStatus.CastSuccess, 11, new Point(14, 11), Crate));
        a.Send(Gather(idA, ActionStatus.StartCast, Skills.Gather, new Point(14, 11), Crate));
        a.Send(Pick(idB, new Point(12, 15), Pickup));
        Assert.False(b.Gets(MessageIds.UnitLeft, 300));
        Assert.Equal(2, server.Inspect(battle => battle.Things.Count));

        // The pet may take things too, as it is the player's own; the others see the pick-up itself as well. Each
        // leaving names its taker, whose game counts the thing.
        a.Send(Pick(petA, new Point(12, 15), Pickup));
        a.Send(Gather(idA, ActionStatus.CastSuccess, Skills.Gather, new Point(14, 11), Crate));
        foreach (var peer in new[] { a, b })
        {
            var gone = new[] { peer.Expect(MessageIds.UnitLeft), peer.Expect(MessageIds.UnitLeft) }.Select(r => (r.U32(), r.U32()));
            Assert.Equal([(Pickup, petA), (Crate, idA)], gone);
        }

        // Taken is taken: a second taker gets nothing, and a newcomer is not told of it.
        b.Send(Pick(idB, new Point(12, 15), Pickup));
        Assert.False(a.Gets(MessageIds.UnitLeft, 300));
        using var c = TestPeer.Connect(server.EndPoint);
        c.Enter("Cy");
        c.Send(new BodyWriter(MessageIds.KeepHeart));
        var kinds = new List<int>();
        for (var body = c.Receive(); body != null && body.U32() is var type && type != MessageIds.KeepHeart; body = c.Receive())
        {
            if (type == MessageIds.UnitJoined)
            {
                body.U32();
                kinds.Add(body.U32());
            }
        }
        Assert.Equal(4, kinds.Count);
        Assert.DoesNotContain(kinds, kind => kind is (int)UnitKind.Pickup or (int)UnitKind.Crate);
    }

    [Fact]
    public void The_things_come_back_once_the_last_player_has_left()
    {
        using (var a = TestPeer.Connect(server.EndPoint))
        {
            var (idA, _) = a.Enter("Ada");
            a.Send(Pick(idA, new Point(12, 16), Pickup));
            Assert.Equal(Pickup, a.Expect(MessageIds.UnitLeft).U32());
        }

        using var b = TestPeer.Connect(server.EndPoint);
        b.Enter("Bo");
        Assert.Equal(2, JoinedThings(b, 2).Count);
    }
}
