using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using clientlib.net;
using OstraEngine;
using Tessel.NetEngine;

namespace Tessel.Benchmarks.net;

/// <summary>
/// Receiving on loopback: messages a second through a named connection's read path and main-thread dispatch, against a bare
/// asynchronous loop that makes the same three reads a frame (head, length, body), and the bytes allocated per
/// message once traffic is steady.
/// </summary>
public sealed class NetBench : IBench
{
    private const int FRAMES = 200_000;
    private const int RUNS = 5;
    private const int BODY = 24;

    public string Name => "net";

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("net-bench-").FullName;
        try
        {
            Engine.Boot(EngineDevices.Silent(new StoragePaths(data, data), s_Clock, width: 1, height: 1), new EngineSettings { TargetFrameRate = 0 });
            Log.WritesToStandardError = false;
            s_Handler = new SceneObject("GAME").AddComponent<TcpClientHandler>();
            s_Handler.autoRecieve = false;
            s_Handler.onConnected = _ => s_Connected = true;
            Measure(report);
        }
        finally
        {
            Engine.Reset();
            Log.WritesToStandardError = true;
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Measure(BenchReport report)
    {
        var stream = FrameStream(FRAMES);
        var client = new double[RUNS];
        var bare = new double[RUNS];
        for (var run = 0; run < RUNS; run++)
        {
            client[run] = ThroughClient(stream);
            bare[run] = ThroughBareLoop(stream);
        }
        var allocated = SteadyBytes();
        Array.Sort(client);
        Array.Sort(bare);
        report.Figure("net.receive.ratio", client[RUNS / 2] / bare[RUNS / 2], "x");
        report.Figure("net.receive.rate", client[RUNS / 2], "msg/s");
        // Whole bytes: any allocation made for each message costs at least one object of 24 bytes.
        report.Figure("net.receive.bytes", allocated, "B/msg");
    }

    /// <summary>The frames a server sends: version 1, a counter byte, the length, a body of type 9 and some numbers.</summary>
    private static byte[] FrameStream(int count)
    {
        var frame = new byte[6 + BODY];
        frame[0] = 1;
        frame[5] = BODY;
        frame[6] = 9;
        for (var i = 7; i < frame.Length; i++)
            frame[i] = (byte)(i & 0x7F);
        var stream = new byte[frame.Length * count];
        for (var i = 0; i < count; i++)
            frame.CopyTo(stream, i * frame.Length);
        return stream;
    }

    /// <summary>A server that answers the handshake when asked to, then writes the whole stream.</summary>
    private static (TcpListener Listener, Task Sending) Serve(byte[] stream, bool handshake)
    {
        s_Go.Reset();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var sending = Task.Run(() =>
        {
            using var socket = listener.AcceptSocket();
            if (handshake)
            {
                var hands = new byte[12];
                for (var got = 0; got < 12;)
                    got += socket.Receive(hands, got, 12 - got, SocketFlags.None);
                socket.Send([0, 0, 0x21, 0]);
                // The stream waits until the client has told of its connection.
                s_Go.Wait();
            }
            for (var at = 0; at < stream.Length;)
                at += socket.Send(stream, at, Math.Min(64 * 1024, stream.Length - at), SocketFlags.None);
            socket.Shutdown(SocketShutdown.Send);
            var rest = new byte[16];
            while (socket.Receive(rest) > 0)
            {
            }
        });
        return (listener, sending);
    }

    private static int s_Counted;

    private static volatile bool s_Connected;
    private static readonly ManualResetEventSlim s_Go = new();

    private static readonly TcpClientMsgEvent s_Count = (_, msg, _) =>
    {
        if (msg.type == 9)
            s_Counted++;
    };

    private static readonly ManualClock s_Clock = new();
    private static TcpClientHandler s_Handler = null!;

    /// <summary>Connects the named connection, stepping frames for its connect routine until it tells of the connection.</summary>
    private static void Connect(int port)
    {
        s_Connected = false;
        s_Handler.Connect("127.0.0.1", port, 30);
        var waiting = Stopwatch.GetTimestamp();
        // The server may have sent everything and hung up before this thread looks, so ask the notice, not the state.
        // Frames without time passing, so that the connect routine's time-out never runs out on a busy machine.
        while (!s_Connected)
        {
            Engine.RunFrame();
            Thread.Yield();
            if (Stopwatch.GetElapsedTime(waiting).TotalSeconds > 20)
                throw new TimeoutException($"no connection: {s_Handler.Error}");
        }
    }

    private static double ThroughClient(byte[] stream)
    {
        var (listener, sending) = Serve(stream, handshake: true);
        Connect(((IPEndPoint)listener.LocalEndpoint).Port);
        s_Go.Set();

        s_Counted = 0;
        var start = Stopwatch.GetTimestamp();
        DrainUntil(FRAMES, start);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        s_Handler.Disconnect();
        sending.Wait();
        listener.Stop();
        return FRAMES / seconds;
    }

    private static void DrainUntil(int count, long start)
    {
        while (s_Counted < count)
        {
            var before = s_Counted;
            s_Handler.RecieveAll(s_Count);
            if (s_Counted == before)
                Thread.Yield();
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > 20)
                throw new TimeoutException($"stuck at {s_Counted} of {count}: {s_Handler.Error}");
        }
    }

    /// <summary>
    /// Steady traffic: the server sends a batch whenever the last one has been drained, so the queue and the pool
    /// stop growing after the first batches. Returns the bytes allocated per message over the later batches.
    /// </summary>
    private static long SteadyBytes()
    {
        const int batch = 500;
        const int batches = 400;
        const int warmUp = 100;
        var frames = FrameStream(batch);
        using var more = new AutoResetEvent(false);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var sending = Task.Run(() =>
        {
            using var socket = listener.AcceptSocket();
            var hands = new byte[12];
            for (var got = 0; got < 12;)
                got += socket.Receive(hands, got, 12 - got, SocketFlags.None);
            socket.Send([0, 0, 0x21, 0]);
            for (var i = 0; i < batches; i++)
            {
                more.WaitOne();
                socket.Send(frames);
            }
        });
        Connect(((IPEndPoint)listener.LocalEndpoint).Port);
        var start = Stopwatch.GetTimestamp();
        s_Counted = 0;
        long before = 0;
        for (var i = 0; i < batches; i++)
        {
            if (i == warmUp)
                before = GC.GetTotalAllocatedBytes(precise: true);
            more.Set();
            DrainUntil((i + 1) * batch, start);
        }
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        s_Handler.Disconnect();
        sending.Wait();
        listener.Stop();
        return bytes / ((batches - warmUp) * batch);
    }

    private static double ThroughBareLoop(byte[] stream)
    {
        var (listener, sending) = Serve(stream, handshake: false);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect((IPEndPoint)listener.LocalEndpoint);
        var start = Stopwatch.GetTimestamp();
        var frames = BareLoop(socket).GetAwaiter().GetResult();
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        socket.Close();
        sending.Wait();
        listener.Stop();
        if (frames != FRAMES)
            throw new InvalidOperationException($"the bare loop read {frames} frames of {FRAMES}");
        return FRAMES / seconds;
    }

    private static async Task<int> BareLoop(Socket socket)
    {
        var head = new byte[32];
        var body = new byte[64 * 1024];
        var frames = 0;
        while (frames < FRAMES)
        {
            await ReadExactly(socket, head.AsMemory(0, 2));
            await ReadExactly(socket, head.AsMemory(0, 4));
            var length = (head[0] << 24) | (head[1] << 16) | (head[2] << 8) | head[3];
            await ReadExactly(socket, body.AsMemory(0, length));
            frames++;
        }
        return frames;
    }

    private static async ValueTask ReadExactly(Socket socket, Memory<byte> target)
    {
        while (target.Length > 0)
        {
            var count = await socket.ReceiveAsync(target, SocketFlags.None);
            if (count == 0)
                throw new IOException("the server closed early");
            target = target[count..];
        }
    }
}
