/*
 * Checks `HttpRequester` against a local `TestHttpServer` whose handler decides how each exchange
 * is answered, cut or left hanging. A test starts a request with `Download` (to a file) or `Start`
 * (to text), waits for the worker, then compares the requester's fields, the file on disk and the
 * request the server recorded. Requests run on a worker, so tests wait on a condition before
 * asserting. The time-out tests replace the static `RealTime` clock, which `Dispose` sets back.
 */
using System.Text;
using Tessel.NetEngine;

namespace Tessel.Tests.net;

[Collection(NetCollection.NAME)]
public sealed class HttpRequesterTests : IDisposable
{
    /// <summary>
    /// The `i / 256` term shifts the pattern in each 256-byte block: byte 0 is 0 and byte 256 is 1.
    /// Data written at an offset wrong by one block would therefore not compare equal.
    /// </summary>
    private static readonly byte[] Content = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 + i / 256))];

    private readonly string folder = Directory.CreateTempSubdirectory("requester").FullName;
    private readonly HttpRequester requester = new();
    private TestHttpServer? server;

    /// <summary>
    /// The `sub` folder does not exist at first. `Partial` creates it, and the tests that skip
    /// `Partial` depend on the requester to do so.
    /// </summary>
    private string SavePath => Path.Combine(folder, "sub", "bundle.tmp");

    /// <summary>
    /// Stops the requester first so that its file is closed before the folder is deleted.
    /// `RealTime` is static, so a test's fake clock would otherwise carry over to the next test.
    /// </summary>
    public void Dispose()
    {
        requester.Stop();
        server?.Dispose();
        HttpRequester.RealTime = () => (float)(Environment.TickCount64 / 1000.0);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Keeps the server in the field, so that `Dispose` ends it even when an assertion fails.
    /// </summary>
    private TestHttpServer Serve(Action<TestHttpServer.Exchange> handler) => server = new TestHttpServer(handler);

    // The requester is done before its worker calls the response callback, so a test that reads what the callback
    // heard waits for the worker too.
    private void WaitDone() =>
        Assert.True(SpinWait.SpinUntil(() => requester.isDone && requester.result is not { IsCompleted: false }, TestPeer.Patience),
            "the request never finished");

    /// <summary>
    /// Leaves the first bytes of `Content` on disk, as an interrupted download would. With 0 it
    /// makes an empty file, which is different from no file.
    /// </summary>
    private void Partial(int bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, Content[..bytes]);
    }

    /// <summary>Answers a range as a server that honours it: 206 with the rest, or 416 once nothing is left.</summary>
    private static void Honouring(TestHttpServer.Exchange exchange)
    {
        // A request without a range counts as starting at byte 0 and gets the whole content, still
        // as 206.
        var from = (int)(exchange.RangeStart ?? 0);
        if (from >= Content.Length)
            exchange.Answer(416, [], $"Content-Range: bytes */{Content.Length}\r\n");
        else
            exchange.Answer(206, Content[from..], $"Content-Range: bytes {from}-{Content.Length - 1}/{Content.Length}\r\n");
    }

    /// <summary>
    /// The cases are an empty file, a partial one and one that lacks a single byte. For 0 the
    /// recorded range start must be 0 and not null, so a range is sent even when nothing has been
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3000)]
    [InlineData(4999)]
    public void A_download_resumes_from_the_end_of_the_partial_file(int kept)
    {
        Partial(kept);
        var srv = Serve(Honouring);

        requester.Download(srv.Url + "/b", SavePath, null, null, null);
        WaitDone();

        Assert.Null(requester.error);
        Assert.Equal(kept, srv.Requests.Single().RangeStart);
        Assert.Equal(Content, File.ReadAllBytes(SavePath));
        Assert.Equal(5000, requester.total);
        Assert.Equal(5000, requester.current);
        Assert.Null(requester.file);
    }

    [Fact]
    public void A_server_that_ignores_the_range_gives_the_whole_file_from_byte_0()
    {
        // The range asks for byte 3000 on, but a 200 carries everything. Appending it would give
        // 8000 bytes, so the partial content has to be overwritten.
        Partial(3000);
        var srv = Serve(exchange => exchange.Answer(200, Content));

        requester.Download(srv.Url + "/b", SavePath, null, null, null);
        WaitDone();

        Assert.Null(requester.error);
        Assert.Equal(3000, srv.Requests.Single().RangeStart);
        Assert.Equal(Content, File.ReadAllBytes(SavePath));
        Assert.Equal(5000, requester.total);
    }

    /// <summary>
    /// The file already has 5000 bytes, so there is nothing left to ask for. A 416 that names 5000,
    /// or no length, counts as success. One that names 6000 contradicts the file, so the request
    /// fails and the file is emptied.
    /// </summary>
    [Theory]
    [InlineData("Content-Range: bytes */5000\r\n", null, 5000)]
    [InlineData("", null, 5000)]
    [InlineData("Content-Range: bytes */6000\r\n", "416", 0)]
    public void A_complete_file_ends_through_416_unless_the_server_knows_another_length(string headers, string? error, int leftBytes)
    {
        Partial(5000);
        var srv = Serve(exchange => exchange.Answer(416, [], headers));
        string? answer = null;

        requester.Download(srv.Url + "/b", SavePath, null, null, (_, text, _) => answer = text);
        WaitDone();

        Assert.Equal(error, requester.error);
        Assert.Equal(leftBytes, new FileInfo(SavePath).Length);
        if (error == null)
        {
            Assert.Equal(SavePath, answer);
            Assert.Equal(requester.total, requester.current);
        }
    }

    /// <summary>
    /// 418 has no name in the platform's status enumeration, so its error is the bare number. The
    /// file exists afterwards in all four cases, although none delivered a usable body.
    /// </summary>
    [Theory]
    [InlineData(404, "NotFound")]
    [InlineData(500, "InternalServerError")]
    [InlineData(503, "ServiceUnavailable")]
    [InlineData(418, "418")]
    public void A_failing_status_gives_its_name(int status, string error)
    {
        var srv = Serve(exchange => exchange.Answer(status, Encoding.ASCII.GetBytes("no")));

        requester.Download(srv.Url + "/b", SavePath, null, null, null);
        WaitDone();

        Assert.Equal(error, requester.error);
        Assert.True(File.Exists(SavePath));
    }

    /// <summary>
    /// A download needs a declared length to know that it is complete, so a body without one fails
    /// even though all its bytes arrive. A text answer without a length is accepted, as the form
    /// post test shows.
    /// </summary>
    [Theory]
    [InlineData("cut short")]
    [InlineData("no length")]
    public void A_body_that_ends_early_or_has_no_length_fails_as_cancelled(string how)
    {
        var srv = Serve(exchange =>
        {
            if (how == "cut short")
                exchange.Answer(200, Content, cut: 1500);
            else
                exchange.Answer(200, Content, withLength: false);
        });

        requester.Download(srv.Url + "/b", SavePath, null, null, null);
        WaitDone();

        Assert.Equal("RequestCanceled", requester.error);
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void Nobody_listening_is_a_connect_failure()
    {
        var srv = Serve(_ => { });
        // The address is read before the server goes away, leaving a port that was valid a moment
        // ago and now refuses connections.
        var url = srv.Url;
        srv.Dispose();

        requester.Download(url + "/b", SavePath, null, null, null);
        WaitDone();

        Assert.Equal("ConnectFailure", requester.error);
    }

    [Fact]
    public void Stop_during_a_download_ends_it_cancelled_with_the_file_closed()
    {
        var srv = Serve(exchange => exchange.AnswerAndHang(200, Content, 2048));
        requester.Download(srv.Url + "/b", SavePath, null, null, null);
        // Waiting for exactly 2048 bytes makes the later file length predictable and ensures that
        // `Stop` lands in the middle of the body.
        Assert.True(SpinWait.SpinUntil(() => requester.current == 2048, TestPeer.Patience));

        requester.Stop();

        Assert.True(requester.isDone);
        Assert.Equal("RequestCanceled", requester.error);
        Assert.Null(requester.file);
        // `FileShare.None` makes the open fail on a platform that enforces sharing if the
        // requester still holds the file.
        using var reopened = File.Open(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        Assert.Equal(2048, reopened.Length);
    }

    [Fact]
    public void A_replaced_request_changes_nothing_of_the_new_one()
    {
        var hanging = new TestHttpServer(exchange => exchange.AnswerAndHang(200, Content, 100));
        var srv = Serve(exchange => exchange.Answer(200, Encoding.UTF8.GetBytes("fresh")));
        var other = Path.Combine(folder, "other.tmp");
        var answers = new System.Collections.Concurrent.ConcurrentQueue<(string Who, string? Text, Exception? Failure)>();
        var progress = new System.Collections.Concurrent.ConcurrentQueue<long>();
        requester.Download(hanging.Url + "/old", other, null, null, (_, text, failure) => answers.Enqueue(("old", text, failure)));
        // The worker is taken now because the next `Start` replaces `requester.result`, and the
        // test must still wait for the old one to end.
        var oldWorker = requester.result!;
        Assert.True(SpinWait.SpinUntil(() => requester.current == 100, TestPeer.Patience));

        requester.Start(srv.Url + "/new", "a=1", "GET", null, (_, current, _) => progress.Enqueue(current),
            (_, text, failure) => answers.Enqueue(("new", text, failure)));
        WaitDone();
        Assert.True(SpinWait.SpinUntil(() => oldWorker.IsCompleted, TestPeer.Patience), "the replaced worker never ended");
        hanging.Dispose();

        // Each caller hears of its own request once: the new one of its text, the old one of its cancelling.
        Assert.Equal([("new", "fresh", false), ("old", null, true)],
            answers.Select(a => (a.Who, a.Text, a.Failure != null)).OrderBy(a => a.Who, StringComparer.Ordinal));
        // 'fresh' is 5 bytes long while the old request had reached 100, so a larger value here
        // would be progress leaking from the replaced request.
        Assert.All(progress, current => Assert.True(current <= 5));
        Assert.Null(requester.error);
        Assert.Equal(srv.Url + "/new", requester.reqUri);
        Assert.Equal(5, requester.current);
        Assert.Equal(100, new FileInfo(other).Length);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_after_the_given_seconds()
    {
        var now = 100f;
        HttpRequester.RealTime = () => now;
        var srv = Serve(exchange => exchange.Hang());
        requester.Download(srv.Url + "/b", SavePath, null, null, null);
        // The request must have reached the server before the clock moves, so that its start is
        // stamped at 100.
        Assert.True(SpinWait.SpinUntil(() => !srv.Requests.IsEmpty, TestPeer.Patience));

        // 9.9 seconds have passed here and 10.1 at the next check, on either side of the limit of
        // 10. `IsTimeout` just reports: the request is still not done afterwards.
        now = 109.9f;
        Assert.False(requester.IsTimeout(10));
        now = 110.1f;
        Assert.True(requester.IsTimeout(10));
        Assert.False(requester.isDone);
    }

    [Fact]
    public void Time_out_counts_from_the_last_byte_that_arrived()
    {
        var now = 0f;
        HttpRequester.RealTime = () => now;
        var srv = Serve(exchange => exchange.AnswerAndHang(200, Content, 1000));
        requester.Download(srv.Url + "/b", SavePath, null, null, null);
        Assert.True(SpinWait.SpinUntil(() => requester.current == 1000, TestPeer.Patience));

        // The bytes came while the clock read 0, yet this check at 50 is not a time-out. The limit
        // then falls between 59 (9 s later) and 60.5 (10.5 s later), so the ten seconds run from
        // the check that first sees the new bytes.
        now = 50f;
        Assert.False(requester.IsTimeout(10));
        now = 59f;
        Assert.False(requester.IsTimeout(10));
        now = 60.5f;
        Assert.True(requester.IsTimeout(10));
    }

    /// <summary>
    /// The question mark is added even for an empty or null query. Callers that want a bare address
    /// have to allow for it.
    /// </summary>
    [Theory]
    [InlineData("", "/q?")]
    [InlineData(null, "/q?")]
    [InlineData("a=1&b=2", "/q?a=1&b=2")]
    public void A_get_asks_for_the_address_a_question_mark_and_the_query(string? query, string target)
    {
        var srv = Serve(exchange => exchange.Answer(200, Encoding.UTF8.GetBytes("ok")));

        requester.Start(srv.Url + "/q", query, "GET", null, null, null);
        WaitDone();

        Assert.Equal(target, srv.Requests.Single().Target);
        Assert.Null(requester.error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_post_sends_a_form_and_reads_the_whole_answer_as_text(bool withLength)
    {
        // The 1023 plain letters put the two bytes of 'é' at offsets 1023 and 1024, across a
        // 1024-byte boundary. A reader that decoded such blocks separately would garble it.
        var answer = new string('a', 1023) + "é中" + new string('b', 2000) + "终";
        var srv = Serve(exchange => exchange.Answer(200, Encoding.UTF8.GetBytes(answer), withLength: withLength));
        string? text = null;

        requester.Start(srv.Url + "/p", "k=v&w=ü", "POST", null, null, (_, got, _) => text = got);
        WaitDone();

        var request = srv.Requests.Single();
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        Assert.Equal("k=v&w=ü", Encoding.UTF8.GetString(request.Body));
        // The form has 7 characters, but 'ü' takes two bytes in UTF-8, so the length is 8.
        Assert.Equal("8", request.Headers["Content-Length"]);
        Assert.Null(requester.error);
        Assert.Equal(answer, text);
        // For text, `current` counts characters and not bytes: 3026 here, against 5031 bytes on
        // the wire.
        Assert.Equal(answer.Length, requester.current);
    }

    [Fact]
    public void A_text_answer_cut_short_fails_as_cancelled()
    {
        var srv = Serve(exchange => exchange.Answer(200, Encoding.UTF8.GetBytes(new string('x', 3000)), cut: 1200));

        requester.Start(srv.Url + "/p", null, "POST", null, null, null);
        WaitDone();

        Assert.Equal("RequestCanceled", requester.error);
        // A post with a null query still declares its empty body with a length of 0.
        Assert.Equal("0", srv.Requests.Single().Headers["Content-Length"]);
    }

    [Fact]
    public void The_answer_arrives_undecoded_even_when_it_says_it_is_compressed()
    {
        // `Content` is not valid gzip data, so a client that decoded by the header would fail or
        // change the bytes.
        var srv = Serve(exchange => exchange.Answer(200, Content, "Content-Encoding: gzip\r\n"));

        requester.Download(srv.Url + "/b", SavePath, null, null, null);
        WaitDone();

        Assert.Null(requester.error);
        Assert.Equal(Content, File.ReadAllBytes(SavePath));
    }
}
