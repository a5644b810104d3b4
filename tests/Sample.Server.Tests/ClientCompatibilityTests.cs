/*
 * Lets the game's own NetClient talk to a BattleServer over loopback, to show that both sides
 * agree on the handshake, the frames and the fields. The one test connects, waits for the
 * handshake, sends Enter, and polls UnpackMsgs until two answers have been noted. A clock fixed at
 * 1234 and a stage with one spawn and one raider make the expected values exact.
 */
using System.Net;
using System.Net.Sockets;
using clientlib.net;

namespace Sample.Server.Tests;

/// <summary>The game's own connection code against the sample server: the handshake, frames and fields agree.</summary>
public sealed class ClientCompatibilityTests : IAsyncLifetime
{
    private BattleServer server = null!;

    public Task InitializeAsync()
    {
        var stage = new Stage { Spawns = [new(10, 10)], Raiders = [new RaiderSpot(50, 50, 80)] };
        server = new BattleServer(IPAddress.Loopback, 0, new Battle(stage, () => 1234), TextWriter.Null);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void The_games_connection_enters_and_reads_what_the_server_sends()
    {
        var queue = new Queue<INetMsg>();
        var client = new NetClient(queue, null, null);
        try
        {
            client.Connect("127.0.0.1", server.EndPoint.Port, AddressFamily.InterNetwork);
            // Connect may return before the handshake is through, so the test waits for Connected
            // before it sends anything.
            Assert.True(SpinWait.SpinUntil(() => client.Connected, TimeSpan.FromSeconds(5)), "the handshake did not finish");

            var enter = NetMsg.createMsg(MessageIds.Enter);
            enter.writeString("Ada");
            Assert.True(client.send(enter));

            var seen = new List<(int Type, int Id, string Name)>();
            // Each poll unpacks what has arrived and adds to the same list. The condition is "at
            // least two", as one poll may bring more joins than the one checked below.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                client.UnpackMsgs(msg =>
                {
                    if (msg.type == MessageIds.Entered)
                    {
                        var id = msg.readU32();
                        Assert.Equal(1, msg.readU32());
                        Assert.Equal(1234, msg.readU64());
                        seen.Add((msg.type, id, ""));
                    }
                    else if (msg.type == MessageIds.UnitJoined)
                    {
                        // Kind and camp are read and dropped because the name comes after them.
                        var id = msg.readU32();
                        msg.readU32();
                        msg.readU32();
                        seen.Add((msg.type, id, msg.readString()));
                    }
                });
                return seen.Count >= 2;
            }, TimeSpan.FromSeconds(5)), "the answers did not come");

            Assert.Equal((MessageIds.Entered, 1, ""), seen[0]);
            // The first raider has the highest raider id, one below UnitIdForPet.
            Assert.Equal((MessageIds.UnitJoined, Battle.UnitIdForPet - 1, "Raider 1"), seen[1]);
        }
        finally
        {
            // Runs after a failed assertion too, so the client is closed before DisposeAsync stops
            // the server.
            client.Close();
        }
    }
}
