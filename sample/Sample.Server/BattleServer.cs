/*
 * Plays every TCP connection into one shared battle while a timer advances that battle about ten
 * times a second. The constructor starts the accept and tick loops, and each accepted client gets
 * its own Serve task, which checks the handshake, answers it, then reads frames and hands their
 * bodies to the battle. In the other direction, Peer.Send queues a body and the peer's Drain task
 * frames and writes it. Ticks, messages, departures and Inspect all take the same lock, so the
 * battle sees one caller at a time.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Threading.Channels;
using clientlib.net;

namespace Sample.Server;

/// <summary>
/// The battle stream over TCP: the handshake, frames both ways, and the one battle that every connection plays in.
/// Bytes that break the protocol end that connection only; a body that does not read is dropped.
/// </summary>
public sealed class BattleServer : IAsyncDisposable
{
    private readonly TcpListener listener;
    private readonly Battle battle;
    private readonly object gate = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Task> running = [];
    private readonly TextWriter log;

    public BattleServer(IPAddress address, int port, Battle battle, TextWriter log)
    {
        this.battle = battle;
        this.log = log;
        listener = new TcpListener(address, port);
        listener.Start();
        running.Add(Task.Run(AcceptAll));
        running.Add(Task.Run(TickAll));
    }

    /// <summary>
    /// Read from the started listener, so a requested port of 0 shows here as the port the system
    /// picked.
    /// </summary>
    public IPEndPoint EndPoint => (IPEndPoint)listener.LocalEndpoint;

    /// <summary>Runs <paramref name="action"/> on the battle under its lock, as the connections do.</summary>
    public T Inspect<T>(Func<Battle, T> action)
    {
        // Ticks and incoming messages wait while the action runs, so keep it short and return
        // values rather than live battle state.
        lock (gate)
            return action(battle);
    }

    private async Task AcceptAll()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task TickAll()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
        var last = Environment.TickCount64;
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                var at = Environment.TickCount64;
                // Milliseconds become seconds, capped at half a second: a 100 ms gap ticks 0.1, a
                // 2000 ms stall ticks 0.5 and the other 1.5 s are dropped, because last still
                // moves to now.
                lock (gate)
                    battle.Tick(Math.Min(0.5f, (at - last) / 1000f));
                last = at;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        client.NoDelay = true;
        var peer = new Peer(client, log);
        try
        {
            var stream = client.GetStream();
            using (var handshake = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token))
            {
                // The ten seconds cover the handshake only; later reads wait until data comes or
                // the peer closes.
                handshake.CancelAfter(TimeSpan.FromSeconds(10));
                var hands = new byte[Frames.HandshakeSize];
                await stream.ReadExactlyAsync(hands, handshake.Token);
                if (!ToolLib.checkHands(hands))
                {
                    log.WriteLine($"battle: {peer} sent a handshake whose check byte is wrong");
                    return;
                }
            }
            var sign = (byte)RandomNumberGenerator.GetInt32(256);
            await stream.WriteAsync(new byte[] { 0, 0, sign, 0 }, stopping.Token);
            // Start comes after the reply is written, since from here on Drain is the stream's
            // only writer. It also replaces the token source, so the loop below must read Closed
            // afterwards.
            peer.Start(sign, stopping.Token);
            var head = new byte[Frames.HeadSize];
            while (!peer.Closed.IsCancellationRequested)
            {
                await stream.ReadExactlyAsync(head, peer.Closed.Token);
                var length = Frames.BodyLength(head);
                if (length < 0)
                {
                    log.WriteLine($"battle: {peer} sent a frame head this server does not take; hanging up");
                    return;
                }
                var body = new byte[length];
                await stream.ReadExactlyAsync(body, peer.Closed.Token);
                bool read;
                // Send only queues, so a reply made under this lock does not wait for the network.
                lock (gate)
                    read = battle.Handle(peer, body, length);
                if (!read)
                    log.WriteLine($"battle: {peer} sent a body that does not read; dropped");
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or EndOfStreamException or ObjectDisposedException)
        {
        }
        finally
        {
            // Runs however the connection ended, even after a failed handshake, so Leave can get a
            // peer the battle has never handled.
            lock (gate)
                battle.Leave(peer);
            peer.Close("the connection ended");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        listener.Stop();
        try
        {
            await Task.WhenAll(running);
        }
        catch (OperationCanceledException)
        {
        }
        // Disposed last, because both loops use its token until they finish.
        stopping.Dispose();
    }

    /// <summary>A connection's sending side: bodies wait in a bounded queue; a peer too slow to take them is dropped.</summary>
    private sealed class Peer(TcpClient client, TextWriter log) : IPeer
    {
        private readonly Channel<byte[]> outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(4096) { SingleReader = true });
        private readonly string name = client.Client.RemoteEndPoint?.ToString() ?? "a client";
        /// <summary>
        /// This first source lets Close work before Start has linked one to the server's stopping
        /// token.
        /// </summary>
        private CancellationTokenSource closed = new();

        public CancellationTokenSource Closed => closed;

        public void Start(byte sign, CancellationToken stopping)
        {
            closed = CancellationTokenSource.CreateLinkedTokenSource(stopping);
            _ = Task.Run(() => Drain(sign));
        }

        public void Send(byte[] body)
        {
            // TryWrite fails when 4096 bodies are waiting or the queue is completed; in the second
            // case Close does nothing.
            if (!outgoing.Writer.TryWrite(body))
                Close("it does not take what it is sent");
        }

        public void Close(string why)
        {
            // TryComplete succeeds once, so the reader, a sender and Drain may all call Close, and
            // only the first logs and hangs up.
            if (!outgoing.Writer.TryComplete())
                return;
            log.WriteLine($"battle: {name} closed: {why}");
            try
            {
                closed.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
            client.Close();
        }

        private async Task Drain(byte sign)
        {
            // The first frame carries the handshake's sign itself, and the byte wraps: 254, 255,
            // 0.
            var counter = sign;
            try
            {
                var stream = client.GetStream();
                await foreach (var body in outgoing.Reader.ReadAllAsync(closed.Token))
                    await stream.WriteAsync(Frames.Frame(body, counter++), closed.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
            {
                Close("sending failed");
            }
        }

        public override string ToString() => name;
    }
}
