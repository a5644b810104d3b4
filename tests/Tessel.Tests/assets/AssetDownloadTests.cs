/*
 * Drives a bundle loader and its downloader against a local HTTP server, from a bundle listed as
 * remote to a checked file in the download folder. A test sets up the server first, then the
 * loader and downloader, which need its address, then makes requests and steps frames until a
 * callback or a cancellation shows the end. Loaded assets are collected in calls and finished
 * downloads in downloaded, while failures are seen through loadingCanceled on the returned task.
 * Bytes still on their way live in a ".tmp" file beside the final one, which the tests plant
 * beforehand or look for afterwards.
 */
using System.Text.Json;
using OstraEngine;
using Tessel.Asset;
using Tessel.NetEngine;
using Tessel.Tests.net;

namespace Tessel.Tests.assets;

[Collection(NetCollection.NAME)]
public sealed class AssetDownloadTests : AssetTest, IDisposable
{
    /// <summary>
    /// The bundle is listed as units/hero, while requests ask for Units/Hero/hero: the folder part
    /// in lower case is the bundle's name and the last part is the asset in it.
    /// </summary>
    private readonly byte[] hero = BundleBytes("units/hero", new Dictionary<string, string> { ["hero"] = new string('h', 5000) });
    private readonly List<(string Path, string? Text, object? Param)> calls = [];
    private readonly List<(string Name, long Total)> downloaded = [];
    private TestHttpServer? server;
    private AssetDownload downloader = null!;
    private AssetBundleLoader loader = null!;

    /// <summary>
    /// Implemented explicitly, so a disposal through IDisposable comes here first and stops the
    /// server before the inherited public Dispose resets the engine and deletes the folders. The
    /// inner call binds to that inherited method, not to this one, so it does not recurse. The
    /// server is null when a test ends before making one.
    /// </summary>
    void IDisposable.Dispose()
    {
        server?.Dispose();
        Dispose();
    }

    /// <summary>
    /// Computes the crc that the bundle list must carry for the file to be accepted, using the same
    /// CRC32 class as the client and a work buffer of the requester's size.
    /// </summary>
    private static uint Fingerprint(byte[] file) => CRC32.CRCStream(new MemoryStream(file), new byte[HttpRequester.BYTE_LEN], true);

    // Answers a range as a server that honours it.
    private void Serve(byte[] file)
    {
        server = new TestHttpServer(exchange =>
        {
            // A request without a range counts as one from byte 0 and still gets a 206 with the
            // whole file.
            var from = (int)(exchange.RangeStart ?? 0);
            // A client that already holds all N bytes and asks from N has nothing left to receive,
            // so it gets a 416 that only tells the total length.
            if (from >= file.Length)
                exchange.Answer(416, [], $"Content-Range: bytes */{file.Length}\r\n");
            else
                exchange.Answer(206, file[from..], $"Content-Range: bytes {from}-{file.Length - 1}/{file.Length}\r\n");
        });
    }

    /// <summary>
    /// Lists a single bundle with crc as its expected fingerprint and points a new downloader at
    /// the server and the download folder. The server must exist already, because its Url is read
    /// here. Passing a crc other than the file's own makes the check after the download fail.
    /// </summary>
    private void Start(string name, uint crc)
    {
        loader = NewLoader();
        // The property name crc becomes the JSON key, giving {"Assets":{"units/hero":{"crc":123}}}
        // for a fingerprint of 123.
        loader.InitBundleList(JsonSerializer.Serialize(new { Assets = new Dictionary<string, object> { [name] = new { crc } } }));
        downloader = new SceneObject("downloader").AddComponent<AssetDownload>();
        downloader.baseUrl = server!.Url + "/";
        downloader.savePath = DownloadRoot + "/";
        downloader.onDownloaded += (bundle, total) => downloaded.Add((bundle, total));
    }

    // Real sockets answer on other threads, so the frames wait a little for them.
    private void StepWhile(Func<bool> waiting)
    {
        // Generous: other test processes may share the machine.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Each pass moves the manual clock by one frame but sleeps about 5 ms of real time. The
        // deadline is taken from the system clock because the sockets do not follow the manual
        // one.
        while (waiting() && DateTime.UtcNow < deadline)
        {
            Step();
            Thread.Sleep(5);
        }
        // The condition is asked once more, so work that ended in the very last frame still
        // passes.
        Assert.False(waiting(), "the download did not end in time");
    }

    [Fact]
    public void A_remote_bundle_is_downloaded_once_checked_moved_into_place_and_loaded_for_every_request()
    {
        Serve(hero);
        Start("units/hero", Fingerprint(hero));

        // Both requests are made before any frame runs, so the second arrives while the first
        // still waits for the same bundle and has to share its download.
        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), 1);
        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), 2);
        StepWhile(() => calls.Count < 2);

        Assert.Single(server!.Requests);
        Assert.Equal([1, 2], calls.Select(call => (int)call.Param!));
        Assert.Equal(new string('h', 5000), calls[0].Text);
        Assert.Equal(hero, File.ReadAllBytes(Path.Combine(DownloadRoot, "units/hero")));
        Assert.False(File.Exists(Path.Combine(DownloadRoot, "units/hero.tmp")));
        Assert.Equal([("units/hero", (long)hero.Length)], downloaded);
        Assert.True(loader.HasBundle("units/hero"));
    }

    [Fact]
    public void A_download_only_request_fetches_the_bundle_without_opening_it()
    {
        Serve(hero);
        Start("units/hero", Fingerprint(hero));

        // A path ending in a slash names the bundle and no asset. DownloadTask returns true when
        // it takes the task, and false once the bundle is present, as the last assertion shows.
        Assert.True(loader.DownloadTask(AssetLoader.NewTask("Units/Hero/", LoadMethod.Default)));
        StepWhile(() => downloaded.Count == 0);
        // The extra frames give an unwanted opening of the bundle time to show before IsLoaded is
        // checked.
        Step(3);

        Assert.True(loader.HasBundle("units/hero"));
        Assert.False(loader.IsLoaded("Units/Hero/"));
        Assert.Equal(0, downloader.QueuedCount);
        Assert.False(loader.DownloadTask(AssetLoader.NewTask("Units/Hero/", LoadMethod.Default)));
    }

    [Fact]
    public void A_download_cut_halfway_resumes_from_its_partial_file()
    {
        Serve(hero);
        Start("units/hero", Fingerprint(hero));
        Directory.CreateDirectory(Path.Combine(DownloadRoot, "units"));
        File.WriteAllBytes(Path.Combine(DownloadRoot, "units/hero.tmp"), hero[..(hero.Length / 2)]);

        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), null);
        StepWhile(() => calls.Count < 1);

        // The partial file holds bytes 0 to Length / 2 - 1, so the request must start at Length /
        // 2: with 101 bytes, 50 are on disk and the range starts at 50.
        Assert.Equal(hero.Length / 2, server!.Requests.Single().RangeStart);
        Assert.Equal(hero, File.ReadAllBytes(Path.Combine(DownloadRoot, "units/hero")));
        Assert.NotNull(calls[0].Text);
    }

    // What a process killed while downloading leaves behind: none, part, all, or a damaged whole of the bundle in its
    // partial file. The next start keeps the bundles already in place and ends with the right bytes, or refuses a
    // damaged whole and fetches it afresh at the following request.
    [Theory]
    [InlineData("none", 1)]
    [InlineData("half", 1)]
    [InlineData("whole", 1)]
    [InlineData("damaged", 2)]
    public void After_a_kill_mid_download_the_next_start_keeps_finished_bundles_and_completes_the_killed_one(string left, int requests)
    {
        var finished = BundleBytes("units/dog", new Dictionary<string, string> { ["dog"] = "woof" });
        Serve(hero);
        loader = NewLoader();
        loader.InitBundleList(JsonSerializer.Serialize(new
        {
            Assets = new Dictionary<string, object> { ["units/hero"] = new { crc = Fingerprint(hero) }, ["units/dog"] = new { crc = Fingerprint(finished) } },
        }));
        // No onDownloaded handler is attached here; the test judges by the loaded texts, the files
        // and the request count.
        downloader = new SceneObject("downloader").AddComponent<AssetDownload>();
        (downloader.baseUrl, downloader.savePath) = (server!.Url + "/", DownloadRoot + "/");
        Directory.CreateDirectory(Path.Combine(DownloadRoot, "units"));
        File.WriteAllBytes(Path.Combine(DownloadRoot, "units/dog"), finished);
        // The damaged case flips every bit but keeps the length, so the size cannot give it away
        // and only the fingerprint can. The none case yields null and leaves no partial file.
        var partial = left switch
        {
            "half" => hero[..(hero.Length / 2)],
            "whole" => hero,
            "damaged" => hero.Select(b => (byte)~b).ToArray(),
            _ => null,
        };
        if (partial is not null)
            File.WriteAllBytes(Path.Combine(DownloadRoot, "units/hero.tmp"), partial);

        // The finished bundle is loaded to its end first, which fixes the order of calls: entry 0
        // is the dog, entry 1 the hero.
        loader.LoadAsync(typeof(TextAsset), "Units/Dog/dog", LoadMethod.Default, Into(calls), "dog");
        StepWhile(() => calls.Count < 1);
        // The first try on a damaged partial ends in loadingCanceled, which sets ended and lets
        // the second try begin. In the other cases calls reaches two entries on the first try and
        // the loop stops.
        for (var attempt = 0; attempt < 2 && calls.Count < 2; attempt++)
        {
            var ended = false;
            loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), "hero")!.loadingCanceled += _ => ended = true;
            StepWhile(() => calls.Count < 2 && !ended);
        }

        Assert.Equal("woof", calls[0].Text);
        Assert.Equal(new string('h', 5000), calls[1].Text);
        Assert.Equal(finished, File.ReadAllBytes(Path.Combine(DownloadRoot, "units/dog")));
        Assert.Equal(hero, File.ReadAllBytes(Path.Combine(DownloadRoot, "units/hero")));
        Assert.False(File.Exists(Path.Combine(DownloadRoot, "units/hero.tmp")));
        // The bundle already in place causes no request, so the count belongs to units/hero alone:
        // one for each try.
        Assert.Equal(requests, server.Requests.Count);
    }

    [Fact]
    public void A_download_that_the_server_cuts_fails_and_the_next_request_resumes_where_it_stopped()
    {
        // Counted with Interlocked because the server answers on other threads than the test's.
        var answers = 0;
        server = new TestHttpServer(exchange =>
        {
            var from = (int)(exchange.RangeStart ?? 0);
            var rest = hero[from..];
            // The header promises the whole rest each time, but the first answer breaks off after
            // half of it. The second has no cut and sends everything from where the client
            // resumes.
            exchange.Answer(206, rest, $"Content-Range: bytes {from}-{hero.Length - 1}/{hero.Length}\r\n", cut: Interlocked.Increment(ref answers) == 1 ? rest.Length / 2 : null);
        });
        Start("units/hero", Fingerprint(hero));
        var cancelled = 0;

        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), null)!.loadingCanceled += _ => cancelled++;
        StepWhile(() => cancelled == 0);
        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), null);
        StepWhile(() => calls.Count == 0);

        // The first request carries no range start or starts at 0, and both count as 0 here. The
        // second starts after the bytes that arrived before the cut.
        Assert.Equal([0, hero.Length / 2], server.Requests.Select(request => request.RangeStart ?? 0));
        Assert.Equal(hero, File.ReadAllBytes(Path.Combine(DownloadRoot, "units/hero")));
        Assert.Single(downloaded);
    }

    [Fact]
    public void A_wrong_fingerprint_is_refused_the_partial_file_dropped_and_the_bundle_stays_remote()
    {
        Serve(hero);
        // Flipping the lowest bit gives a value that is certain to differ from the right
        // fingerprint.
        Start("units/hero", Fingerprint(hero) ^ 1);
        var cancelled = 0;

        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), null)!.loadingCanceled += _ => cancelled++;
        // Waits for either outcome, so a download accepted by mistake fails at the assertions
        // below instead of running into the deadline.
        StepWhile(() => cancelled == 0 && downloaded.Count == 0);
        Step(3);

        Assert.Equal(1, cancelled);
        Assert.Empty(calls);
        Assert.Empty(downloaded);
        Assert.False(File.Exists(Path.Combine(DownloadRoot, "units/hero")));
        Assert.False(File.Exists(Path.Combine(DownloadRoot, "units/hero.tmp")));
        Assert.Equal(AssetLoader.BundleStat.Remote, loader.GetBundleStat(AssetLoader.NewTask("Units/Hero/hero", LoadMethod.Default)));
        Assert.Contains(Lines(LogLevel.Warning), line => line.StartsWith("asset download failure:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_queued_task_whose_bundle_became_present_goes_back_to_the_loader_without_a_request()
    {
        Serve(hero);
        Start("units/hero", Fingerprint(hero));
        var task = AssetLoader.NewTask("Units/Hero/hero", LoadMethod.Default, type: typeof(OstraEngine.TextAsset), onObjectLoaded: Into(calls));
        task.loadType = AsyncLoadingTask.LoadType.DownloadAndLoad;
        // The file and its registration with AddBundle must both be there before Download is
        // called; the downloader then finds the bundle present and the loader opens this file.
        Directory.CreateDirectory(Path.Combine(DownloadRoot, "units"));
        File.WriteAllBytes(Path.Combine(DownloadRoot, "units/hero"), hero);
        loader.AddBundle("units/hero", 0);

        downloader.Download(task);
        StepWhile(() => calls.Count == 0);

        Assert.Empty(server!.Requests);
        Assert.Equal(0, downloader.QueuedCount);
        Assert.NotNull(calls[0].Text);
    }

    [Fact]
    public void A_bundle_name_that_leaves_the_save_folder_fails_without_a_request()
    {
        Serve(hero);
        // The fingerprint is arbitrary, since no bytes arrive to be compared with it.
        Start("../outside", 5);
        var cancelled = 0;

        loader.LoadAsync(typeof(TextAsset), "../Outside/x", LoadMethod.Default, Into(calls), null)!.loadingCanceled += _ => cancelled++;
        Step(3);

        Assert.Equal(1, cancelled);
        Assert.Empty(server!.Requests);
        Assert.False(File.Exists(Path.Combine(dataFolder, "outside.tmp")));
    }

    // Refused names, and requests that cannot start because a folder stands where their partial file goes.
    [Theory]
    [InlineData("../outside")]
    [InlineData("units/blocked")]
    public void Five_downloads_failing_in_one_frame_leave_the_next_queued_one_to_start(string prefix)
    {
        Serve(hero);
        // Makes as many failing names as downloads may run at once, such as units/blocked1 and
        // units/blocked2. If a failure kept its place, the hero queued behind them would not start
        // and the wait would time out.
        var bad = Enumerable.Range(1, AssetDownload.MAX_DOWNLOADS).Select(i => $"{prefix}{i}").ToArray();
        // Names starting with ".." are refused for the name itself and need no obstacle. For the
        // others a folder called units/blocked1.tmp keeps the partial file from being created.
        foreach (var name in bad.Where(name => !name.StartsWith("..", StringComparison.Ordinal)))
            Directory.CreateDirectory(Path.Combine(DownloadRoot, name + ".tmp"));
        loader = NewLoader();
        // The lambda states object as its return type so that the dictionary can also take the
        // hero's entry, whose anonymous type differs: its crc is a uint, not an int.
        var listed = bad.ToDictionary(name => name, object (_) => new { crc = 5 });
        listed["units/hero"] = new { crc = Fingerprint(hero) };
        loader.InitBundleList(JsonSerializer.Serialize(new { Assets = listed }));
        downloader = new SceneObject("downloader").AddComponent<AssetDownload>();
        (downloader.baseUrl, downloader.savePath) = (server!.Url + "/", DownloadRoot + "/");
        var cancelled = 0;

        foreach (var name in bad)
            loader.LoadAsync(typeof(TextAsset), name + "/x", LoadMethod.Default, Into(calls), null)!.loadingCanceled += _ => cancelled++;
        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), "hero");
        StepWhile(() => calls.Count == 0);

        Assert.Equal(bad.Length, cancelled);
        Assert.Equal(new string('h', 5000), calls.Single().Text);
        // The failing names end before they reach the server, so the one request is the hero's.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_download_before_the_downloader_is_set_up_is_refused_with_an_error_and_writes_nothing()
    {
        Serve(hero);
        Start("units/hero", Fingerprint(hero));
        (downloader.baseUrl, downloader.savePath) = ("", "");
        var cancelled = 0;
        // With an empty savePath a bundle's path would be relative to the working folder, so that
        // is where a stray "units" folder would appear.
        var working = Directory.GetCurrentDirectory();

        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), null)!.loadingCanceled += _ => cancelled++;
        Step(3);

        Assert.Equal(1, cancelled);
        Assert.Empty(server!.Requests);
        Assert.False(Directory.Exists(Path.Combine(working, "units")));
        Assert.Contains(Lines(LogLevel.Error), line => line.Contains("units/hero", StringComparison.Ordinal) && line.Contains("InitDownloader", StringComparison.Ordinal));

        // Once set up, the same bundle downloads.
        (downloader.baseUrl, downloader.savePath) = (server.Url + "/", DownloadRoot + "/");
        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), null);
        StepWhile(() => calls.Count == 0);
        Assert.Equal(new string('h', 5000), calls.Single().Text);
    }

    [Fact]
    public void A_request_that_cannot_start_or_a_file_that_cannot_move_into_place_fails_and_the_bundle_stays_remote()
    {
        Serve(hero);
        Start("units/hero", Fingerprint(hero));
        var cancelled = 0;

        // The address does not parse: the requester's start throws.
        downloader.baseUrl = "http://[";
        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), null)!.loadingCanceled += _ => cancelled++;
        Step(3);
        Assert.Equal(1, cancelled);
        Assert.Empty(calls);

        // A folder stands where the finished file must go.
        downloader.baseUrl = server!.Url + "/";
        Directory.CreateDirectory(Path.Combine(DownloadRoot, "units/hero"));
        loader.LoadAsync(typeof(TextAsset), "Units/Hero/hero", LoadMethod.Default, Into(calls), null)!.loadingCanceled += _ => cancelled++;
        // The counter runs on from the first half: one cancellation for the address and one for
        // the move, which comes only after the bytes have arrived over the socket.
        StepWhile(() => cancelled < 2);

        Assert.Empty(calls);
        Assert.Empty(downloaded);
        Assert.False(loader.HasBundle("units/hero"));
        Assert.Equal(AssetLoader.BundleStat.Remote, loader.GetBundleStat(AssetLoader.NewTask("Units/Hero/hero", LoadMethod.Default)));
    }
}
