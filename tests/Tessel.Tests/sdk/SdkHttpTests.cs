/*
 * Sends real requests to a local test server and checks what arrives there and what comes back to
 * the caller. Send starts a request through QVWWWHttpApi, which adds a WWWHttp component to the
 * shared plugin object; the answer is delivered as frames are stepped and lands in the answers
 * list. Because sockets need real time, the tests wait with StepUntil instead of a fixed number of
 * frames.
 */
using System.Text;
using com.velmora.sdk;
using OstraEngine;
using Tessel.Tests.net;
using HttpMethod = com.velmora.sdk.HttpMethod;

namespace Tessel.Tests.sdk;

/// <summary>The SDK's HTTP layer: every request a JSON POST from its own component, answered on a later frame.</summary>
public sealed class SdkHttpTests : SdkTest, IDisposable
{
    /// <summary>
    /// Stays null until a test starts one, since each test needs its own reply behaviour.
    /// </summary>
    private TestHttpServer? server;

    /// <summary>
    /// The explicit implementation is the one that runs through IDisposable, so the server closes
    /// before the engine is torn down. The plain Dispose call binds to the inherited method and
    /// does not recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        server?.Dispose();
        Dispose();
    }

    private readonly List<(bool Ok, long Code, string Body)> answers = [];

    private void Send(string url, HttpMethod method = HttpMethod.Post, Dictionary<string, string>? headers = null) =>
        new QVWWWHttpApi().Send(new QVHttpRequestData
        {
            url = url,
            method = method,
            headersDict = headers ?? new(),
            requestContent = Encoding.UTF8.GetBytes("""{"a":1}"""),
        }, (ok, response) => answers.Add((ok, response.responseCode, Encoding.UTF8.GetString(response.responseContent))));

    [Fact]
    public void Every_request_is_a_json_post_with_its_body_whatever_its_method_and_headers()
    {
        server = new TestHttpServer(exchange => exchange.Answer(200, "ok"u8.ToArray()));
        // Asks for GET, an extra header and another content type; none of the three may show up at
        // the server.
        Send(server.Url + "/a?x=1", HttpMethod.Get, new() { ["X-Other"] = "1", ["Content-Type"] = "text/plain" });
        Send(server.Url + "/b");
        Assert.Empty(answers);
        Assert.Equal(2, QVComponentFactory.PluginObject.GetComponents<WWWHttp>().Length);

        StepUntil(() => answers.Count == 2, "both requests answer");
        Assert.All(answers, a => Assert.Equal((true, 200L, "ok"), a));
        // The two requests run at once and can arrive in either order, so they are sorted by
        // target before comparing.
        var requests = server.Requests.OrderBy(r => r.Target, StringComparer.Ordinal).ToList();
        Assert.Equal(["/a?x=1", "/b"], requests.Select(r => r.Target));
        Assert.All(requests, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("application/json", r.Headers["Content-Type"]);
            Assert.False(r.Headers.ContainsKey("X-Other"));
            Assert.Equal("""{"a":1}""", Encoding.UTF8.GetString(r.Body));
        });
        // The component removes itself once it has answered, and is gone a frame later.
        Step();
        Assert.Empty(QVComponentFactory.PluginObject.GetComponents<WWWHttp>());
    }

    [Fact]
    public void A_failed_status_or_a_closed_port_is_code_500_with_nothing_and_an_empty_body_is_a_success()
    {
        server = new TestHttpServer(exchange => exchange.Answer(exchange.Target == "/empty" ? 200 : 502, exchange.Target == "/empty" ? [] : "bad gateway"u8.ToArray()));
        Send(server.Url + "/empty");
        Send(server.Url + "/proxy");
        // Nothing is expected to listen on port 1, so this one fails to connect instead of getting
        // a bad status.
        Send("http://127.0.0.1:1/closed");
        StepUntil(() => answers.Count == 3, "all three answer");
        Assert.Contains((true, 200L, ""), answers);
        // The 502 and the refused connection look the same to the caller: code 500, and the "bad
        // gateway" text is not passed on.
        Assert.Equal(2, answers.Count(a => a == (false, 500L, "")));
    }

    [Fact]
    public void Requests_in_flight_survive_a_scene_change_and_the_proxy_settings_are_only_kept()
    {
        server = new TestHttpServer(exchange =>
        {
            // Holds the reply until Release is set, which keeps the request open across the scene
            // change.
            exchange.Hang();
            exchange.Answer(200, "late"u8.ToArray());
        });
        var api = new QVWWWHttpApi { EnableProxy = true, ProxyIP = "10.0.0.1", ProxyPort = 1 };
        Assert.Equal((true, "10.0.0.1", 1, false), (api.EnableProxy, api.ProxyIP, api.ProxyPort, api.IsThreadSupported));
        Send(server.Url + "/slow");
        StepUntil(() => !server.Requests.IsEmpty, "the request arrives");

        WriteBuiltin("Empty.json", """{ "objects": [ { "name": "Other" } ] }""");
        var sceneObject = new SceneObject("InTheScene");
        SceneManager.LoadSceneAsync("Empty", LoadSceneMode.Single);
        Step(3);
        // The old scene's object is gone, so the load really cleared the scene; the request's
        // component lives on because the plugin object is kept.
        Assert.False(sceneObject);
        Assert.True(SceneObject.Find("Other"));
        server.Release.Set();
        StepUntil(() => answers.Count == 1, "the answer still arrives");
        Assert.Equal((true, 200L, "late"), answers[0]);
    }
}
