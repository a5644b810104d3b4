using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessel.Tests.net;

/// <summary>A loopback HTTP server written on raw sockets, so that a test decides every byte of the answer.</summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Action<Exchange> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<Socket> open = [];

    public TestHttpServer(Action<Exchange> handler)
    {
        this.handler = handler;
        listener.Start();
        new Thread(AcceptLoop) { IsBackground = true }.Start();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public ConcurrentQueue<Exchange> Requests { get; } = new();

    /// <summary>Blocks a hanging answer until the test lets it go or the server stops.</summary>
    public ManualResetEventSlim Release { get; } = new(false);

    private void AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = listener.AcceptSocket();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Dispose stopped the listener, before or during the wait for a client.
                return;
            }
            open.Add(socket);
            new Thread(() => Serve(socket)) { IsBackground = true }.Start();
        }
    }

    private void Serve(Socket socket)
    {
        try
        {
            using var stream = new NetworkStream(socket, ownsSocket: true);
            var exchange = Exchange.Read(stream, this);
            Requests.Enqueue(exchange);
            handler(exchange);
        }
        catch (IOException)
        {
            // The client went away; nothing more to answer.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        Release.Set();
        listener.Stop();
        foreach (var socket in open)
            socket.Dispose();
    }

    /// <summary>One request as it arrived, and the ways to answer it.</summary>
    internal sealed class Exchange
    {
        private Stream stream = Stream.Null;
        private TestHttpServer server = null!;

        public string Method { get; private set; } = "";

        public string Target { get; private set; } = "";

        public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

        public byte[] Body { get; private set; } = [];

        /// <summary>The first byte of "Range: bytes=N-", or null without a range.</summary>
        public long? RangeStart => Headers.TryGetValue("Range", out var range) ? long.Parse(range["bytes=".Length..].TrimEnd('-')) : null;

        public static Exchange Read(Stream stream, TestHttpServer server)
        {
            var exchange = new Exchange { stream = stream, server = server };
            var head = new StringBuilder();
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                var b = stream.ReadByte();
                if (b < 0)
                    throw new IOException("the request ended early");
                head.Append((char)b);
            }
            var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var first = lines[0].Split(' ');
            exchange.Method = first[0];
            exchange.Target = first[1];
            foreach (var line in lines[1..])
            {
                var colon = line.IndexOf(':');
                exchange.Headers[line[..colon]] = line[(colon + 1)..].Trim();
            }
            if (exchange.Headers.TryGetValue("Content-Length", out var length))
            {
                exchange.Body = new byte[int.Parse(length)];
                stream.ReadExactly(exchange.Body);
            }
            return exchange;
        }

        /// <summary>Writes a status line, the headers and the body, or only its first <paramref name="cut"/> bytes.</summary>
        public void Answer(int status, byte[] body, string headers = "", int? cut = null, bool withLength = true)
        {
            var text = $"HTTP/1.1 {status} Whatever\r\nConnection: close\r\n{headers}";
            if (withLength)
                text += $"Content-Length: {body.Length}\r\n";
            Write(Encoding.ASCII.GetBytes(text + "\r\n"));
            Write(body[..(cut ?? body.Length)]);
        }

        /// <summary>Sends the bytes, then holds the connection open until released.</summary>
        public void AnswerAndHang(int status, byte[] body, int sent)
        {
            Write(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Whatever\r\nContent-Length: {body.Length}\r\n\r\n"));
            Write(body[..sent]);
            Hang();
        }

        public void Hang() => server.Release.Wait(TestPeer.Patience);

        private void Write(byte[] bytes)
        {
            stream.Write(bytes);
            stream.Flush();
        }
    }
}
