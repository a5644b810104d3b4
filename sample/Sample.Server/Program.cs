using System.Net;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Microsoft.Extensions.FileProviders;
using Sample.Server;

// sample-server [--host ADDRESS] [--http-port N] [--battle-port N] [--files DIR] [--stage FILE] [--state DIR]
// The sample's peer: the battle stream, downloads of the packed remote bundles (with Range), and the publisher's
// account, analytics, test store and payment services. It listens on loopback unless told otherwise, prints its HTTP
// address on the first line of standard output, and tells the battle port at /server. The analytics secret is the
// setting SAMPLE_BI_SECRET; without it analytics uploads are refused.
var options = ServerOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: sample-server [--host ADDRESS] [--http-port N] [--battle-port N] [--files DIR] [--stage FILE] [--state DIR]");
    return 2;
}
SampleHost host;
try
{
    host = await SampleHost.StartAsync(options, Console.Error);
}
catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException
    or System.Net.Sockets.SocketException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"sample-server: {e.Message}");
    return 1;
}
await using var running = host;
Console.WriteLine(host.HttpAddress);
Console.Out.Flush();
// An interrupt or a termination ends the server in order: the battle's connections close, then the web services stop.
var quit = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
void Quit(PosixSignalContext signal)
{
    signal.Cancel = true;
    quit.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
await quit.Task;
return 0;

namespace Sample.Server
{
    /// <summary>What the server is told on its command line.</summary>
    public sealed record ServerOptions
    {
        public IPAddress Host { get; init; } = IPAddress.Loopback;
        public int HttpPort { get; init; }
        public int BattlePort { get; init; }
        public string? Files { get; init; }
        public string? StageFile { get; init; }

        /// <summary>Where the accounts, their goods and the test store's key outlive the server; none keeps them in memory.</summary>
        public string? StateFolder { get; init; }

        /// <summary>The shared secret of analytics uploads, which the game's SDK settings must carry too; none refuses them.</summary>
        public string? AnalyticsSecret { get; init; } = Environment.GetEnvironmentVariable("SAMPLE_BI_SECRET");

        public static ServerOptions? Parse(string[] args)
        {
            var options = new ServerOptions();
            for (var i = 0; i < args.Length; i++)
            {
                var value = i + 1 < args.Length ? args[i + 1] : null;
                switch (args[i])
                {
                    case "--host" when value is not null && IPAddress.TryParse(value, out var address):
                        options = options with { Host = address };
                        break;
                    case "--http-port" when int.TryParse(value, out var port) && port is >= 0 and <= 65535:
                        options = options with { HttpPort = port };
                        break;
                    case "--battle-port" when int.TryParse(value, out var port) && port is >= 0 and <= 65535:
                        options = options with { BattlePort = port };
                        break;
                    case "--files" when value is not null:
                        options = options with { Files = Path.GetFullPath(value) };
                        break;
                    case "--stage" when value is not null:
                        options = options with { StageFile = Path.GetFullPath(value) };
                        break;
                    case "--state" when value is not null:
                        options = options with { StateFolder = Path.GetFullPath(value) };
                        break;
                    default:
                        return null;
                }
                i++;
            }
            return options;
        }
    }

    /// <summary>The running server: the battle on its TCP port and the web services on the HTTP one.</summary>
    public sealed class SampleHost : IAsyncDisposable
    {
        private readonly WebApplication web;

        private SampleHost(WebApplication web, BattleServer battle, Publisher publisher)
        {
            this.web = web;
            Battle = battle;
            Publisher = publisher;
        }

        public BattleServer Battle { get; }

        public Publisher Publisher { get; }

        public string HttpAddress => web.Urls.First();

        public static async Task<SampleHost> StartAsync(ServerOptions options, TextWriter log)
        {
            var stage = options.StageFile is { } file ? Stage.Read(file) : new Stage();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var battle = new BattleServer(options.Host, options.BattlePort, new Battle(stage, () => clock.ElapsedMilliseconds), log);
            var publisher = new Publisher(options.AnalyticsSecret, options.StateFolder);
            if (string.IsNullOrEmpty(options.AnalyticsSecret))
                log.WriteLine("sample-server: SAMPLE_BI_SECRET is not set; analytics uploads are refused");

            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseKestrel(k => k.Listen(options.Host, options.HttpPort));
            var app = builder.Build();
            if (options.Files is { } files && Directory.Exists(Path.Combine(files, "remote")))
            {
                app.UseStaticFiles(new StaticFileOptions
                {
                    FileProvider = new PhysicalFileProvider(Path.Combine(files, "remote")),
                    RequestPath = "/remote",
                    ServeUnknownFileTypes = true,
                    DefaultContentType = "application/octet-stream",
                });
            }
            var endPoint = battle.EndPoint;
            app.MapGet("/server", () => Results.Json(new JsonObject
            {
                ["battle"] = new JsonObject { ["host"] = endPoint.Address.ToString(), ["port"] = endPoint.Port },
                ["stage"] = stage.Id,
            }));
            app.MapPost("/api/", async (HttpRequest request) =>
                Results.Json(publisher.Account(request.Query["action"], await ReadObject(request))));
            app.MapPost("/bi/upload", async (HttpRequest request) =>
            {
                using var reader = new StreamReader(request.Body);
                var body = await reader.ReadToEndAsync();
                return Results.Json(publisher.Analytics(request.Query["tag"], request.Query["timestamp"], request.Query["signature"], body));
            });
            app.MapPost("/store/purchase", async (HttpRequest request) => Results.Json(publisher.Sell(await ReadObject(request))));
            app.MapPost("/payment/callback", async (HttpRequest request) => Results.Json(publisher.Payment(await ReadObject(request))));
            await app.StartAsync();
            log.WriteLine($"sample-server: web {app.Urls.First()}, battle {endPoint}");
            return new SampleHost(app, battle, publisher);
        }

        private static async Task<JsonObject?> ReadObject(HttpRequest request)
        {
            try
            {
                return await JsonNode.ParseAsync(request.Body) as JsonObject;
            }
            catch (System.Text.Json.JsonException)
            {
                return null;
            }
        }

        public async ValueTask DisposeAsync()
        {
            await web.StopAsync();
            await web.DisposeAsync();
            await Battle.DisposeAsync();
        }
    }
}
