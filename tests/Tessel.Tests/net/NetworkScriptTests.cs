/*
 * Drives TcpClientHandler from Lua, with TestPeer playing the server over loopback. The script's
 * callbacks append to a Lua events table, and the test steps frames until seen() returns the
 * expected history. Types must be allowed and the NetworkMgr component must exist before the
 * script is loaded, because its first lines look both up.
 */
using clientlib.net;
using OstraEngine;
using OstraEngine.Lua;
using Tessel.NetEngine;

namespace Tessel.Tests.net;

/// <summary>A script that drives a connection the way the game's networking package does, against a loopback peer.</summary>
public sealed class NetworkScriptTests : ClientTest, IDisposable
{
    /// <summary>
    /// The script never releases the ping: Send takes it over, as the used count at the end of the
    /// test confirms. Events and latency are globals so that later chunks can read them.
    /// </summary>
    private const string Script = """
        local NetMsg = Native.clientlib.net.NetMsg
        local tcp = Native.Tessel.NetEngine.NetworkMgr.Inst:GetTcpHandler("GAME")
        events = {}
        tcp.onConnected = function(h)
            events[#events + 1] = "connected"
            local ping = NetMsg.createMsg(9, 64)
            ping:writeU32(41)
            ping:writeString("ping")
            h:Send(ping)
        end
        tcp.onDisconnected = function(h) events[#events + 1] = "disconnected" end
        tcp.doRecieving = function(h, msg, read)
            events[#events + 1] = msg.type .. ":" .. msg:readU32() .. ":" .. msg:readString()
            latency = h.latency
        end
        function connect(port) tcp:Connect("127.0.0.1", port, 30) end
        function seen() return table.concat(events, " ") end
        """;

    private readonly LuaEnv env = LuaScriptMgr.CreateEnv();
    private readonly TestPeer peer = new();
    private readonly int usedBefore = NetMsg.usedCount;

    public NetworkScriptTests()
    {
        NativeTypes.Allow(typeof(NetMsg), typeof(INetMsg), typeof(TcpClientHandler), typeof(NetworkMgr));
        new SceneObject("Network").AddComponent<NetworkMgr>().knownHost = "";
        // Matches the type of the script's ping, so the peer's reply counts as a heartbeat and
        // gives a latency. The setting is static, hence the reset to 0 in Dispose.
        NetSession.HEART_BEAT_MSG = 9;
        env.DoString(Script, "=network");
    }

    void IDisposable.Dispose()
    {
        NetSession.HEART_BEAT_MSG = 0;
        peer.Dispose();
        env.Dispose();
        // Calls the inherited Dispose, since the explicit interface method cannot be reached by
        // its simple name.
        Dispose();
    }

    private string Seen()
    {
        var L = env.L;
        // The saved top is restored after the result is read; otherwise each poll would leave a
        // value on the Lua stack.
        var top = LuaNative.lua_gettop(L);
        env.DoString("return seen()", "=seen");
        var text = env.TryToString(L, -1);
        LuaNative.lua_settop(L, top);
        return text ?? "";
    }

    private void StepUntil(string expected)
    {
        // Compares the whole history, so an extra or misplaced event never matches and ends in the
        // timeout message.
        var ok = SpinWait.SpinUntil(() =>
        {
            Step();
            return Seen() == expected;
        }, TestPeer.Patience);
        Assert.True(ok, $"expected \"{expected}\", saw \"{Seen()}\"");
    }

    /// <summary>The peer reads the script's ping and answers it with the same type, as a heartbeat echo.</summary>
    private void EchoPing(string answer)
    {
        var (_, body) = peer.ReadFrame();
        // Type 9, the number 41 in one byte, the string length 4, then the text.
        Assert.Equal([9, 41, 4, .. "ping"u8.ToArray()], body);
        peer.Send(TestPeer.Frame([9, 42, (byte)answer.Length, .. System.Text.Encoding.UTF8.GetBytes(answer)]));
    }

    [Fact]
    public void A_script_connects_exchanges_messages_measures_latency_loses_the_peer_and_reconnects()
    {
        env.DoString($"connect({peer.Port})", "=go");
        peer.AcceptAndAnswer();
        StepUntil("connected");
        EchoPing("pong");
        StepUntil("connected 9:42:pong");
        env.DoString("assert(latency >= 0, 'latency ' .. tostring(latency))", "=latency");

        peer.Socket!.Close();
        StepUntil("connected 9:42:pong disconnected");

        // Reuses the same handler and callbacks, so the history simply continues.
        env.DoString($"connect({peer.Port})", "=again");
        peer.AcceptAndAnswer();
        StepUntil("connected 9:42:pong disconnected connected");
        EchoPing("back");
        StepUntil("connected 9:42:pong disconnected connected 9:42:back");
        Assert.Equal(usedBefore, NetMsg.usedCount);
    }
}
