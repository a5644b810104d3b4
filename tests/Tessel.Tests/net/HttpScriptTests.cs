/*
 * Drives HTTP requests from Lua chunks and checks what comes back to a Lua package through
 * `NetworkMgr`. The constructor registers `LibNetwork`, loads the package and names its functions
 * on the manager before `StartUp`. A chunk then calls `net.HttpGet`, `HttpPost` or `HttpDownload`,
 * a `TestHttpServer` answers, and the manager calls `res` or `dl` while frames are stepped. Those
 * functions append to the `results` table, which `Seen` reads as one string beginning with 'init'.
 */
using System.Text;
using clientlib.net;
using OstraEngine;
using OstraEngine.Lua;
using Tessel.NetEngine;

namespace Tessel.Tests.net;

/// <summary>The scripts' HTTP road: libnetwork, the handlers' routines and the manager's forwarding to the package.</summary>
public sealed class HttpScriptTests : ClientTest, IDisposable
{
    /// <summary>
    /// `res` and `dl` record their arguments joined with '|', and `seen` joins the records with
    /// spaces. A finished get thus reads 'greet|hello|true|nil': tag, text, done, error. The
    /// address is left out because the server's port is not known beforehand.
    /// </summary>
    private const string Package = """
        results = {}
        PKG = {
            ["network/msgdef"] = { ["COM.CS.KEEP_HEART"] = 77 },
            net = {
                init = function(mgr) results[#results + 1] = "init" end,
                res = function(url, tag, text, done, err)
                    results[#results + 1] = table.concat({ tag, text, tostring(done), tostring(err) }, "|")
                end,
                dl = function(url, current, total, done, err)
                    results[#results + 1] = table.concat({ current, total, tostring(done), tostring(err) }, "|")
                end,
            },
        }
        net = require("libnetwork.cs")
        function seen() return table.concat(results, " ") end
        """;

    /// <summary>
    /// The pattern repeats every 251 bytes, which divides neither 1200 nor the usual power-of-two
    /// buffer sizes, so a piece resumed at a wrong offset shows up.
    /// </summary>
    private static readonly byte[] Content = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i % 251))];

    private readonly LuaEnv env = LuaScriptMgr.CreateEnv();
    private readonly NetworkMgr manager;
    private TestHttpServer? server;

    /// <summary>
    /// The order matters: the package chunk requires the library, so that is registered first, and
    /// `StartUp` calls the function named in `onInit`, so the names are set before it.
    /// </summary>
    public HttpScriptTests()
    {
        env.AddBuiltin(LibNetwork.OpenLib, LibNetwork.LIB_NAME);
        env.DoString(Package, "=package");
        manager = new SceneObject("Network").AddComponent<NetworkMgr>();
        manager.luaScript = "net";
        manager.onInit = "init";
        manager.onHttpRes = "res";
        manager.onHttpDownload = "dl";
        manager.StartUp(env.L);
    }

    /// <summary>
    /// The explicit interface method cannot be called by its plain name, so the last line reaches
    /// the inherited `Dispose` and does not recurse. The heartbeat type is static and is reset for
    /// other tests.
    /// </summary>
    void IDisposable.Dispose()
    {
        server?.Dispose();
        NetSession.HEART_BEAT_MSG = 0;
        env.Dispose();
        Dispose();
    }

    private string Url => server!.Url;

    private void Run(string chunk) => env.DoString(chunk, "=test");

    /// <summary>
    /// Puts the stack top back after reading the result, so that repeated polling does not pile up
    /// values on the Lua stack.
    /// </summary>
    private string Seen()
    {
        var top = LuaNative.lua_gettop(env.L);
        env.DoString("return seen()", "=seen");
        var text = env.TryToString(env.L, -1) ?? "";
        LuaNative.lua_settop(env.L, top);
        return text;
    }

    /// <summary>
    /// Steps one frame per poll, since answers are handed to the package during frames, and stops
    /// after `TestPeer.Patience`. On failure the message shows what had arrived.
    /// </summary>
    private void StepUntil(Func<string, bool> condition)
    {
        var ok = SpinWait.SpinUntil(() =>
        {
            Step();
            return condition(Seen());
        }, TestPeer.Patience);
        Assert.True(ok, $"saw \"{Seen()}\"");
    }

    [Fact]
    public void Start_up_reads_the_heartbeat_type_and_calls_the_package()
    {
        // 77 is the value the package's `network/msgdef` table gives for the heartbeat, so this
        // shows that it is read from Lua.
        Assert.Equal(77, NetSession.HEART_BEAT_MSG);
        Assert.Equal("init", Seen());
    }

    /// <summary>
    /// Text is escaped as UTF-8 bytes with lower-case hex, so 'é' becomes %c3%a9, and a space
    /// becomes '+'. Besides letters and digits, the marks - _ . ~ * ( ) stay as they are.
    /// </summary>
    [Theory]
    [InlineData("é/", "%c3%a9%2f")]
    [InlineData("x y", "x+y")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("Az09-_.~*()", "Az09-_.~*()")]
    [InlineData("\t\u007f", "%09%7f")]
    public void Form_escaping_keeps_only_plain_bytes(string text, string escaped)
    {
        Assert.Equal(escaped, LibNetwork.Escape(text));
    }

    /// <summary>
    /// A table is escaped and ends each pair with '&amp;', a string is sent as given, and nil adds
    /// no question mark at all. A numeric key is written as its number.
    /// </summary>
    [Theory]
    [InlineData("{ a = 'x y' }", "/q?a=x+y&")]
    [InlineData("{ [3] = 'three' }", "/q?3=three&")]
    [InlineData("'a=1'", "/q?a=1")]
    [InlineData("nil", "/q")]
    public void HttpGet_sends_the_query_and_the_answer_reaches_the_package(string parameters, string target)
    {
        server = new TestHttpServer(exchange => exchange.Answer(200, Encoding.UTF8.GetBytes("hello")));

        Run($"net.HttpGet('greet', '{Url}/q', {parameters})");
        StepUntil(seen => seen.EndsWith("greet|hello|true|nil", StringComparison.Ordinal));

        Assert.Equal(target, server.Requests.Single().Target);
    }

    [Fact]
    public void A_get_without_an_answer_reaches_the_package_as_not_done_after_its_time_out()
    {
        server = new TestHttpServer(exchange => exchange.Hang());
        Run($"net.HttpGet('slow', '{Url}/q', nil, 10)");
        Assert.True(SpinWait.SpinUntil(() => !server.Requests.IsEmpty, TestPeer.Patience));

        // Nine one-second frames stay below the limit of 10 and two more pass it. The package then
        // gets an empty text with done false and no error.
        Step(9, 1f);
        Assert.Equal("init", Seen());
        Step(2, 1f);

        Assert.Equal("init slow||false|nil", Seen());
    }

    [Fact]
    public void HttpPost_sends_a_form_body_and_the_headers_of_well_formed_lines()
    {
        server = new TestHttpServer(exchange => exchange.Answer(200, Encoding.UTF8.GetBytes("ok")));

        // Of the four lines, 'X-Odd' has a second colon and 'no colon' has none, so neither
        // becomes a header. The value of 'X-Secret' arrives trimmed, and it must not appear in the
        // log although the request itself is logged.
        Run($"net.HttpPost('form', '{Url}/p', {{ k = 'v w' }}, 'X-A: b\\nX-Odd: b: c\\nno colon\\nX-Secret:  s3 ')");
        StepUntil(seen => seen.EndsWith("form|ok|true|nil", StringComparison.Ordinal));

        var request = server.Requests.Single();
        Assert.Equal("k=v+w&", Encoding.UTF8.GetString(request.Body));
        Assert.Equal("b", request.Headers["X-A"]);
        Assert.Equal("s3", request.Headers["X-Secret"]);
        Assert.False(request.Headers.ContainsKey("X-Odd"));
        Assert.DoesNotContain(logged, m => m.Text.Contains("s3"));
        Assert.Contains(logged, m => m.Text.StartsWith("tag:form;url:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The form type is a default. A header given as a line or as a table entry replaces it,
    /// whatever the case of its name.
    /// </summary>
    [Theory]
    [InlineData("{ k = 'v' }", "nil", "application/x-www-form-urlencoded")]
    [InlineData("'k=v'", "'X-A: b'", "application/x-www-form-urlencoded")]
    [InlineData("'{}'", "'content-type: application/json'", "application/json")]
    [InlineData("'{}'", "{ ['Content-Type'] = 'text/plain' }", "text/plain")]
    public void A_post_goes_as_a_form_unless_its_headers_name_another_type(string body, string headers, string type)
    {
        server = new TestHttpServer(exchange => exchange.Answer(200, Encoding.UTF8.GetBytes("ok")));

        Run($"net.HttpPost('post', '{Url}/p', {body}, {headers})");
        StepUntil(seen => seen.EndsWith("post|ok|true|nil", StringComparison.Ordinal));

        Assert.Equal(type, server.Requests.Single().Headers["Content-Type"]);
    }

    // Refused at once: a malformed address or header, a download whose file cannot be made. The answer still comes in
    // a later frame than the call, when the scripts have set up what it answers to.
    [Theory]
    [InlineData("net.HttpGet('bad', 'no address')")]
    [InlineData("net.HttpPost('bad', 'http://127.0.0.1:1/', 'a=1', { ['X-A'] = 'one\\ntwo' })")]
    [InlineData("net.HttpDownload('http://127.0.0.1:1/f', BLOCKED)")]
    public void A_request_refused_at_once_is_answered_in_a_later_frame(string chunk)
    {
        // 'taken' is a file, so no folder of that name can be made and the download to a path
        // below it cannot open its target.
        File.WriteAllText(Path.Combine(dataFolder, "taken"), "a file, not a folder");
        Run($"BLOCKED = '{Path.Combine(dataFolder, "taken", "f.bin").Replace('\\', '/')}'");

        Run(chunk);
        Assert.Equal("init", Seen());
        Step();

        // Drops the leading 'init' record. What remains must say done and must not end in nil,
        // since the refusal is passed on as the error.
        var answer = Seen().Split(' ', 2)[1];
        Assert.Contains("|true|", answer);
        Assert.DoesNotMatch("\\|nil$", answer);
    }

    /// <summary>
    /// Wrong arguments raise inside the call, where `pcall` catches them, instead of arriving later
    /// through `res`. Header names given twice count as misuse too.
    /// </summary>
    [Theory]
    [InlineData("net.HttpPost('t', 'u', true)", "table or a string")]
    [InlineData("net.HttpPost('t', 'u', '', 'A: 1\\nA: 2')", "given twice")]
    [InlineData("net.HttpGet(nil, 'u')", "string expected")]
    [InlineData("net.HttpDownload('u')", "string expected")]
    public void Misuse_raises_a_lua_error(string chunk, string error)
    {
        Run($"ok, err = pcall(function() {chunk} end)");
        Run("results[#results + 1] = tostring(err)");

        Assert.Contains(error, Seen());
    }

    [Fact]
    public void HttpDownload_resumes_the_file_and_reports_done_once_complete()
    {
        var savePath = Path.Combine(dataFolder, "dl", "file.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(savePath)!);
        // With 1200 bytes kept, the server sends the other 3800, and the final report counts the
        // whole file: 5000 of 5000.
        File.WriteAllBytes(savePath, Content[..1200]);
        server = new TestHttpServer(exchange =>
            exchange.Answer(206, Content[1200..], $"Content-Range: bytes 1200-4999/5000\r\n"));

        Run($"net.HttpDownload('{Url}/f', '{savePath}', 10)");
        StepUntil(seen => seen.Contains("true|nil"));

        Assert.EndsWith("5000|5000|true|nil", Seen());
        Assert.Equal(Content, File.ReadAllBytes(savePath));
        Assert.Equal(1200, server.Requests.Single().RangeStart);
    }

    [Fact]
    public void A_stalled_download_is_reported_timed_out_and_then_done_with_that_error()
    {
        var savePath = Path.Combine(dataFolder, "stall.bin");
        server = new TestHttpServer(exchange => exchange.AnswerAndHang(200, Content, 100));
        Run($"net.HttpDownload('{Url}/f', '{savePath}', 10)");
        // Waiting for the report of 100 bytes ensures that the download has stalled before time is
        // advanced.
        StepUntil(seen => seen.Contains("100|5000|false|nil"));

        // Nine seconds stay within the limit and eleven exceed it. The time-out is first reported
        // with done false, and the next frame repeats it with done true.
        Step(9, 1f);
        Assert.DoesNotContain("RequestTimeout", Seen());
        Step(2, 1f);
        Assert.EndsWith("100|5000|false|nil 100|5000|false|RequestTimeout", Seen());
        Step();

        Assert.EndsWith("100|5000|false|RequestTimeout 100|5000|true|RequestTimeout", Seen());
        // Further frames must add nothing, so the error is not reported again after the final
        // record.
        Step(3);
        Assert.EndsWith("100|5000|false|RequestTimeout 100|5000|true|RequestTimeout", Seen());
    }

    /// <summary>
    /// Both hosts are literal addresses, so the result does not depend on a name server.
    /// </summary>
    [Theory]
    [InlineData("10.1.2.3", "10.1.2.3")]
    [InlineData("::1", "::1")]
    public void RefreshAddressFamily_gives_the_first_address_of_the_host(string host, string first)
    {
        Run($"results[#results + 1] = net.RefreshAddressFamily('{host}')");

        Assert.Equal("init " + first, Seen());
    }

    [Fact]
    public void The_reporter_posts_each_distinct_error_once_oldest_first()
    {
        server = new TestHttpServer(exchange => exchange.Answer(200, Encoding.UTF8.GetBytes("thanks")));
        var reporter = new SceneObject("Reporter").AddComponent<ExceptionReporter>();
        reporter.reportUri = Url + "/report";
        reporter.m_ErrChkCounter = new Tessel.Util.TimeCounter(1);
        reporter.SetParam("user", "a&b");
        // Fifty equal errors must collapse into one report, and the warning must cause none, which
        // leaves two posts.
        for (var i = 0; i < 50; i++)
            Log.Error("first failure");
        Log.Warning("only a warning");
        Log.Error("second failure");

        StepUntil(seen => seen.Split(' ').Count(part => part.StartsWith("report|thanks", StringComparison.Ordinal)) == 2);
        // Sixty more frames give a repeated or extra post the chance to show up before the bodies
        // are counted.
        Step(60);

        var bodies = server.Requests.Select(r => Encoding.UTF8.GetString(r.Body)).ToList();
        // The '&' in the parameter is escaped to %26 so that it cannot split the form, and each
        // error text ends in a newline, sent as %0a.
        Assert.Equal(["user=a%26b&error=first+failure%0a", "user=a%26b&error=second+failure%0a"], bodies);
    }
}
