/*
 * Runs a whole server host on loopback and checks its HTTP side: bundle files, accounts, analytics
 * uploads and the test store with its payment callback. xUnit makes a new instance for each test,
 * so InitializeAsync gives each one its own folder, host and client, and DisposeAsync takes them
 * down. Most requests go through Post, and the tests read the outcome from the reply's "code",
 * where 0 is success. The tests of the missing secret and of the restart start further hosts with
 * their own options.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Sample.Server.Tests;

public sealed class WebServicesTests : IAsyncLifetime
{
    private readonly string files = Directory.CreateTempSubdirectory("sample-server-test-").FullName;
    /// <summary>
    /// Byte i is i * 7 cut to eight bits, so a range served from a wrong offset shows up: byte 0 is
    /// 0, while byte 1000 is 7000 mod 256, or 88. The pattern repeats after 256 bytes.
    /// </summary>
    private readonly byte[] bundle = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))];
    private SampleHost host = null!;
    private HttpClient http = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(files, "remote", "units"));
        await File.WriteAllBytesAsync(Path.Combine(files, "remote", "units", "hero"), bundle);
        host = await SampleHost.StartAsync(new ServerOptions { Files = files, AnalyticsSecret = "s3cret" }, TextWriter.Null);
        // The address is taken from the running host, so the client can only be made after the
        // start.
        http = new HttpClient { BaseAddress = new Uri(host.HttpAddress) };
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await host.DisposeAsync();
        // The folder goes last, once the host that serves from it has stopped.
        Directory.Delete(files, recursive: true);
    }

    private async Task<JsonObject> Post(string path, object body)
    {
        using var answer = await http.PostAsJsonAsync(path, body);
        // Refusals are expected to come with an HTTP success status and a nonzero "code", so a
        // test that awaits a code such as 3002 also proves that the request itself did not fail.
        answer.EnsureSuccessStatusCode();
        return (JsonObject)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
    }

    [Fact]
    public async Task It_listens_on_loopback_tells_its_battle_port_and_serves_ranges_of_remote_bundles()
    {
        Assert.StartsWith("http://127.0.0.1:", host.HttpAddress, StringComparison.Ordinal);
        var server = JsonNode.Parse(await http.GetStringAsync("/server"))!;
        Assert.Equal(host.Battle.EndPoint.Port, (int)server["battle"]!["port"]!);
        Assert.Equal("127.0.0.1", (string)server["battle"]!["host"]!);

        using var request = new HttpRequestMessage(HttpMethod.Get, "/remote/units/hero");
        // Both ends of an HTTP range are included, so 1000 to 1999 is 1000 bytes and matches the
        // slice 1000..2000, whose end is left out. The length in Content-Range is that of the
        // whole file, 5000.
        request.Headers.Range = new RangeHeaderValue(1000, 1999);
        using var part = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(bundle[1000..2000], await part.Content.ReadAsByteArrayAsync());
        Assert.Equal(5000, part.Content.Headers.ContentRange!.Length);

        Assert.Equal(bundle, await http.GetByteArrayAsync("/remote/units/hero"));
        // The slashes are escaped because the client's Uri would otherwise resolve the ".." parts
        // itself, and the server would never see them.
        using var outside = await http.GetAsync("/remote/..%2F..%2Fetc%2Fpasswd");
        Assert.Equal(HttpStatusCode.NotFound, outside.StatusCode);
    }

    [Fact]
    public async Task Accounts_log_a_device_in_again_as_itself_and_social_accounts_bind_to_one_user_only()
    {
        var device = new { gameId = "g", deviceId = "d1", deviceUuid = "u1" };
        var first = await Post("/api/?action=login", device);
        var again = await Post("/api/?action=login", device);
        // The same device gets a second user here, whose session later tries to bind the social
        // account that the first user already holds.
        var fresh = await Post("/api/?action=new_account", device);
        Assert.Equal(0, (int)first["code"]!);
        Assert.Equal((string)first["data"]!["ztid"]!, (string)again["data"]!["ztid"]!);
        Assert.NotEqual((string)first["data"]!["ztid"]!, (string)fresh["data"]!["ztid"]!);

        var social = new { id = "fb-7", name = "Ada", email = (string?)null };
        var session = (string)again["data"]!["sessionKey"]!;
        var bound = await Post("/api/?action=bind", new { sessionKey = session, bindType = 10, accessToken = "t", deviceUuid = "u1", bindInfo = social });
        Assert.Equal(0, (int)bound["code"]!);
        // The type is sent as a number but comes back as text; the cast to string would throw on a
        // JSON number.
        Assert.Equal("10", (string)bound["data"]!["bindInfos"]![0]!["bindType"]!);

        // Another device with the bound social account reaches the first user. Its reply also
        // carries the key that the last unbind needs.
        var switched = await Post("/api/?action=social_login", new { gameId = "g", deviceId = "d2", bindType = 10, accessToken = "t", deviceUuid = "u2", bindInfo = social });
        Assert.Equal((string)first["data"]!["ztid"]!, (string)switched["data"]!["ztid"]!);
        var taken = await Post("/api/?action=bind", new { sessionKey = (string)fresh["data"]!["sessionKey"]!, bindType = 10, accessToken = "t", bindInfo = social });
        Assert.Equal(2001, (int)taken["code"]!);

        // Each reply gives a new session key; the one it replaced no longer works.
        var stale = await Post("/api/?action=unbind", new { sessionKey = session, bindType = 10, accessToken = "t" });
        Assert.Equal(1001, (int)stale["code"]!);
        var unbound = await Post("/api/?action=unbind", new { sessionKey = (string)switched["data"]!["sessionKey"]!, bindType = 10, accessToken = "t" });
        Assert.Equal(0, (int)unbound["code"]!);
        Assert.Empty((JsonArray)unbound["data"]!["bindInfos"]!);
        Assert.Equal(1002, (int)(await Post("/api/?action=drop_tables", device))["code"]!);
    }

    [Fact]
    public async Task Analytics_take_only_signed_uploads_that_are_json()
    {
        const string Tag = "app.core", Time = "1700000000000";
        // The signature is the lower-case hex MD5 of tag, time and secret joined by colons. The
        // secret has to match the one given to the host in InitializeAsync.
        var signature = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes($"{Tag}:{Time}:s3cret")));
        async Task<int> Upload(string sign, string body)
        {
            using var answer = await http.PostAsync($"/bi/upload?tag={Tag}&num=1&timestamp={Time}&signature={sign}", new StringContent(body, Encoding.UTF8, "application/json"));
            return (int)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["code"]!;
        }
        Assert.Equal(0, await Upload(signature, """{"event":"launch_start"}"""));
        // The swap changes the signature only if the digest holds an "a" or a "0", so check that
        // when the tag, time or secret changes. The body is valid JSON, which leaves the signature
        // as the only thing wrong.
        Assert.Equal(403, await Upload(signature.Replace('a', 'b').Replace('0', '1'), "{}"));
        Assert.Equal(1000, await Upload(signature, "not json"));
        // Of the three uploads only the accepted one is counted.
        Assert.Equal(1, host.Publisher.AnalyticsEvents);

    }

    [Fact]
    public async Task Without_an_analytics_secret_every_upload_is_refused()
    {
        await using var bare = await SampleHost.StartAsync(new ServerOptions(), TextWriter.Null);
        using var client = new HttpClient { BaseAddress = new Uri(bare.HttpAddress) };
        // The signature that a built-in key would give.
        var signature = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("app.core:1:sample-bi-key")));
        using var answer = await client.PostAsync($"/bi/upload?tag=app.core&timestamp=1&signature={signature}", new StringContent("{}"));
        Assert.Equal(403, (int)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["code"]!);
        Assert.Equal(0, bare.Publisher.AnalyticsEvents);
    }

    private async Task<(string Ztid, string Session)> Login(string device)
    {
        var welcome = await Post("/api/?action=login", new { deviceId = device, deviceUuid = "u-1" });
        return ((string)welcome["data"]!["ztid"]!, (string)welcome["data"]!["sessionKey"]!);
    }

    /// <summary>
    /// Asking for the goods leaves the session key in force: the receipt test uses one key before
    /// and after the delivery.
    /// </summary>
    private async Task<int> Gems(string session) => (int)(await Post("/api/?action=goods", new { sessionKey = session }))["data"]!["gems"]!;

    /// <summary>
    /// Maps the store's "signature" to the callback's "data_signature". The purchase data is passed
    /// on as the exact string received, because the signature is made over its bytes and writing
    /// the JSON anew could change them.
    /// </summary>
    private static object Verify(string ztid, JsonNode receipt) => new
    {
        order_id = "camp",
        ztid,
        receipt_data = new { purchase_data = (string)receipt["purchase_data"]!, data_signature = (string)receipt["signature"]! },
    };

    [Fact]
    public async Task A_test_store_receipt_delivers_its_gems_once_and_a_forged_or_altered_one_is_refused()
    {
        var (ztid, session) = await Login("device-1");
        var sale = await Post("/store/purchase", new { productId = "reedwater.gems.small", payload = "camp" });
        Assert.Equal(0, (int)sale["code"]!);
        var receipt = sale["data"]!;
        // The purchase data is JSON text inside a JSON string, hence the second parse.
        var data = JsonNode.Parse((string)receipt["purchase_data"]!)!;
        Assert.Equal(("tessel-test-store", "reedwater.gems.small", "camp"), ((string)data["store"]!, (string)data["productId"]!, (string)data["developerPayload"]!));

        // Forged: signed with the store's name, with another key, or the signed data changed to a dearer product.
        using var other = RSA.Create(2048);
        var forgedData = """{"store":"tessel-test-store","orderId":"TEST.1","productId":"reedwater.gems.large"}""";
        var altered = ((string)receipt["purchase_data"]!).Replace("reedwater.gems.small", "reedwater.gems.large", StringComparison.Ordinal);
        // The last pair carries the real purchase data with a signature that cannot be decoded as
        // Base64; it too must be answered with 3002, not with a failed request.
        foreach (var (purchase, signature) in new[]
        {
            (forgedData, "tessel-test-store"),
            (forgedData, Convert.ToBase64String(other.SignData(Encoding.UTF8.GetBytes(forgedData), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))),
            (altered, (string)receipt["signature"]!),
            ((string)receipt["purchase_data"]!, "not base64!"),
        })
        {
            var forged = new JsonObject { ["purchase_data"] = purchase, ["signature"] = signature };
            Assert.Equal(3002, (int)(await Post("/payment/callback", Verify(ztid, forged)))["code"]!);
        }
        Assert.Equal(0, await Gems(session));

        // The genuine receipt must still be accepted although its data was just refused with a bad
        // signature, so a refusal may not use up the order. The second try gets 3001 and the gems
        // stay at 60, not 120.
        Assert.Equal(0, (int)(await Post("/payment/callback", Verify(ztid, receipt)))["code"]!);
        Assert.Equal(3001, (int)(await Post("/payment/callback", Verify(ztid, receipt)))["code"]!);
        Assert.Equal(60, await Gems(session));
        Assert.Equal(1, host.Publisher.Deliveries);
        Assert.Equal(3003, (int)(await Post("/store/purchase", new { productId = "free.gems", payload = "" }))["code"]!);
        Assert.Equal(1000, (int)(await Post("/payment/callback", new { order_id = "o-3" }))["code"]!);
        Assert.Equal(1001, (int)(await Post("/api/?action=goods", new { sessionKey = "nobody" }))["code"]!);
    }

    [Fact]
    public async Task Accounts_their_gems_and_delivered_orders_outlive_a_restart_on_the_same_state_folder()
    {
        // Lies inside the test's own folder, so DisposeAsync removes it too.
        var state = Path.Combine(files, "state");
        var options = new ServerOptions { StateFolder = state };
        JsonNode receipt;
        string ztid;
        // The block ends the first host before the second one starts on the same folder. Only the
        // ztid and the receipt are carried over, to be compared and sent again.
        await using (var first = await SampleHost.StartAsync(options, TextWriter.Null))
        {
            using var client = new HttpClient { BaseAddress = new Uri(first.HttpAddress) };
            async Task<JsonObject> Ask(string path, object body) =>
                (JsonObject)JsonNode.Parse(await (await client.PostAsJsonAsync(path, body)).Content.ReadAsStringAsync())!;
            ztid = (string)(await Ask("/api/?action=login", new { deviceId = "device-2", deviceUuid = "u-2" }))["data"]!["ztid"]!;
            receipt = (await Ask("/store/purchase", new { productId = "reedwater.gems.large", payload = "camp" }))["data"]!;
            Assert.Equal(0, (int)(await Ask("/payment/callback", Verify(ztid, receipt)))["code"]!);
        }

        await using var again = await SampleHost.StartAsync(options, TextWriter.Null);
        using var http2 = new HttpClient { BaseAddress = new Uri(again.HttpAddress) };
        async Task<JsonObject> Ask2(string path, object body) =>
            (JsonObject)JsonNode.Parse(await (await http2.PostAsJsonAsync(path, body)).Content.ReadAsStringAsync())!;
        var welcome = await Ask2("/api/?action=login", new { deviceId = "device-2", deviceUuid = "u-2" });
        Assert.Equal(ztid, (string)welcome["data"]!["ztid"]!);
        // The 700 gems were delivered by the first host, so the second can only know them from the
        // state folder.
        Assert.Equal(700, (int)(await Ask2("/api/?action=goods", new { sessionKey = (string)welcome["data"]!["sessionKey"]! }))["data"]!["gems"]!);
        // The same receipt still delivers nothing, and the store's key is the same: a new sale verifies.
        Assert.Equal(3001, (int)(await Ask2("/payment/callback", Verify(ztid, receipt)))["code"]!);
        var sale = (await Ask2("/store/purchase", new { productId = "reedwater.gems.small", payload = "camp" }))["data"]!;
        Assert.Equal(0, (int)(await Ask2("/payment/callback", Verify(ztid, sale)))["code"]!);
    }
}
