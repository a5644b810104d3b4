/*
 * Checks web requests against local files and against a small HTTP server on the loopback address.
 * The constructor picks a port and starts Serve, which notes each request in seen and answers it,
 * with the status chosen by the path. The tests start a request, wait for it with Done, then look
 * at its result and at what the server saw. Dispose closes the listener, which ends Serve, and
 * deletes the folder.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using OstraEngine;

namespace Ostra.Tests.web;

public sealed class UrlRequestTests : IDisposable
{
    /// <summary>
    /// The prefix holds a space, so each file address built from this folder has an unescaped space
    /// in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("web request").FullName;
    private readonly HttpListener listener = new();
    private readonly string url;
    private readonly List<(string RawUrl, string Method, string Body, string? Header)> seen = [];

    public UrlRequestTests()
    {
        // The listener needs a port number in its prefix. Binding to port 0 lets the system pick a
        // free one, and the probe must stop before the listener can take it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        url = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(url + "/");
        listener.Start();
        // Runs up to its first wait here and then goes on in the background. Nothing awaits the
        // task.
        _ = Serve();
    }

    public void Dispose()
    {
        listener.Close();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Handles one request at a time until the listener closes, which makes the pending wait throw
    /// and leads to the quiet return.
    /// </summary>
    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            var body = new StreamReader(context.Request.InputStream).ReadToEnd();
            // Noted before the answer goes out, so a test that has waited for its request finds
            // the entry in the list.
            lock (seen)
                seen.Add((context.Request.RawUrl!, context.Request.HttpMethod, body, context.Request.Headers["X-Token"]));
            var path = context.Request.Url!.AbsolutePath;
            context.Response.StatusCode = path == "/missing" ? 404 : path == "/broken" ? 500 : 200;
            // Starts with a byte order mark, which the text of a request must not show. Error
            // statuses carry this body too.
            var answer = Encoding.UTF8.GetBytes("\uFEFFanswer 中");
            context.Response.OutputStream.Write(answer);
            context.Response.Close();
        }
    }

    /// <summary>
    /// Waits at most ten seconds for the request to end, whether it worked or not, so callers check
    /// Error themselves.
    /// </summary>
    private static UrlRequest Done(UrlRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)), $"{request.Url} never finished");
        return request;
    }

    [Theory]
    [InlineData("plain.txt")]
    [InlineData("with space and #hash.txt")]
    [InlineData("中文 #1.txt")]
    public void A_local_file_reads_by_its_raw_path_as_text_without_byte_order_mark(string name)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, "first line\nzweite Zeile", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        // The name goes in unescaped: read as a normal address, everything from the # on would be
        // a fragment and not part of the path.
        var request = Done(UrlRequest.Get("file://" + path));

        Assert.Null(request.Error);
        Assert.Equal("first line\nzweite Zeile", request.Text);
        // The bytes keep the byte order mark that the text leaves out.
        Assert.Equal(File.ReadAllBytes(path), request.Bytes);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void A_local_picture_and_sound_decode_as_a_texture_and_a_clip_and_text_as_neither()
    {
        var picture = new Texture2D(2, 3);
        var sound = new AudioClip("beep", 10, 1, 8000);
        File.WriteAllBytes(Path.Combine(folder, "a.png"), picture.EncodeToPng());
        File.WriteAllBytes(Path.Combine(folder, "a.wav"), WavFile.Write(sound));
        File.WriteAllText(Path.Combine(folder, "a.txt"), "words");

        var texture = Done(UrlRequest.Get("file://" + Path.Combine(folder, "a.png"))).Texture;
        var clip = Done(UrlRequest.Get("file://" + Path.Combine(folder, "a.wav"))).AudioClip;
        var text = Done(UrlRequest.Get("file://" + Path.Combine(folder, "a.txt")));

        Assert.Equal((2, 3), (texture!.Width, texture.Height));
        Assert.Equal((10, 8000), (clip!.Samples, clip.Frequency));
        Assert.Null(text.Texture);
        Assert.Null(text.AudioClip);
    }

    [Theory]
    [InlineData("file:///C:/games/a b.txt", "C:/games/a b.txt")]
    [InlineData("file://C:/games/a#b.txt", "C:/games/a#b.txt")]
    [InlineData("file:///data/x y.png", "/data/x y.png")]
    public void A_file_address_keeps_its_path_and_loses_only_the_slash_before_a_drive_letter(string address, string path)
    {
        Assert.Equal(path, UrlRequest.FilePath(address));
    }

    [Fact]
    public void A_missing_file_ends_done_with_an_error()
    {
        var request = Done(UrlRequest.Get("file://" + Path.Combine(folder, "absent.txt")));

        Assert.NotNull(request.Error);
        Assert.Null(request.Bytes);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_get_keeps_the_address_and_query_exactly_as_given()
    {
        // Decoding or re-encoding would change this: %2F would become a slash, %2B a plus, and %7e
        // could turn into ~ or %7E.
        const string target = "/path/a%2Fb?sig=x%2By&list=1,2&odd=%7e~&empty=";

        var request = Done(UrlRequest.Get(url + target));

        Assert.Null(request.Error);
        Assert.Equal("answer 中", request.Text);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(target, seen.Single().RawUrl);
    }

    [Theory]
    [InlineData("/missing", "404")]
    [InlineData("/broken", "500")]
    public void A_status_of_400_or_more_ends_done_with_an_error(string path, string status)
    {
        var request = Done(UrlRequest.Get(url + path));

        Assert.Contains(status, request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void A_post_carries_its_body_and_headers()
    {
        var request = Done(UrlRequest.Post(url + "/post", Encoding.UTF8.GetBytes("a=1&b=2"),
            new Dictionary<string, string> { ["X-Token"] = "t0k", ["Content-Type"] = "application/x-www-form-urlencoded" }));

        Assert.Null(request.Error);
        Assert.Equal(("/post", "POST", "a=1&b=2", "t0k"), seen.Single());
    }

    [Theory]
    [InlineData("X-Evil", "a\r\nInjected: yes")]
    [InlineData("X-Evil", "a\nb")]
    [InlineData("X-Evil\r\nInjected", "yes")]
    public void A_header_holding_a_line_break_ends_done_with_an_error_and_sends_nothing(string name, string value)
    {
        var request = UrlRequest.Post(url + "/post", [1], new Dictionary<string, string> { [name] = value });

        // Checked without Done, since the request must be refused before it is returned.
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        // A later request that does arrive shows the server was listening. Single would throw if
        // the refused one had reached it as well.
        Done(UrlRequest.Get(url + "/after"));
        Assert.Equal("/after", seen.Single().RawUrl);
    }

    [Fact]
    public void Nobody_listening_ends_done_with_an_error()
    {
        // Frees the port while the address stays well formed, so the connection itself is what
        // fails.
        listener.Stop();

        var request = Done(UrlRequest.Get(url + "/x"));

        Assert.NotNull(request.Error);
    }
}
