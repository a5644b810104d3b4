using System.IO.Compression;
using System.Text;
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

/// <summary>
/// Base of the asset tests: a streaming folder with bundles of text assets written here, a shipped "filelist", and a
/// bundle loader on an object of its own, started by one frame.
/// </summary>
public abstract class AssetTest : ClientTest
{
    protected AssetTest() => LogMgr.logLevel = LogMgr.LogLevel.I;

    protected string StreamingRoot => Path.Combine(streamingFolder, AssetBundleLoader.ASSETBUNDLE_FOLDER);

    protected string BundleRoot => Path.Combine(dataFolder, AssetBundleLoader.ASSETBUNDLE_FOLDER);

    protected string DownloadRoot => Path.Combine(dataFolder, AssetBundleLoader.DOWNLOAD_FOLDER);

    /// <summary>The bytes of a bundle holding text assets (name to text); the first is its main asset when asked.</summary>
    protected static byte[] BundleBytes(string name, IReadOnlyDictionary<string, string> texts, bool main = false) =>
        BundleBytes(name, [.. texts.Select(text => (text.Key, "text", Encoding.UTF8.GetBytes(text.Value)))], main);

    /// <summary>The bytes of a bundle of assets of any kind (name, kind, bytes).</summary>
    protected static byte[] BundleBytes(string name, (string Name, string Kind, byte[] Bytes)[] assets, bool main = false)
    {
        var entries = assets.Select(asset => new BundleEntry { Name = asset.Name, Kind = asset.Kind, File = asset.Name + ".bytes" }).ToList();
        var manifest = new BundleManifest { Name = name, Main = main && entries.Count > 0 ? entries[0].Name : "", Assets = entries };
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, BundleManifest.EntryName, manifest.ToJson());
            foreach (var asset in assets)
                Put(zip, asset.Name + ".bytes", asset.Bytes);
        }
        return output.ToArray();
    }

    private static void Put(ZipArchive zip, string name, byte[] bytes)
    {
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }

    /// <summary>Writes a bundle of text assets under a root folder, at its name.</summary>
    protected static string WriteBundle(string root, string name, params string[] assets)
    {
        var path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, BundleBytes(name, assets.ToDictionary(asset => asset, asset => "text of " + asset)));
        return path;
    }

    protected void WriteShippedList(string json)
    {
        Directory.CreateDirectory(StreamingRoot);
        File.WriteAllText(Path.Combine(StreamingRoot, AssetBundleLoader.FILE_LIST), json);
    }

    /// <summary>A bundle loader on a new object, after its first frame; the listed bundles ship with the game.</summary>
    protected AssetBundleLoader NewLoader(params string[] shipped)
    {
        var obj = new SceneObject("loader");
        var loader = obj.AddComponent<AssetBundleLoader>();
        loader.InitBundleList("{\"Assets\": {" + string.Join(",", shipped.Select(name => $"\"{name}\": {{\"siz\": 1}}")) + "}}");
        Step();
        return loader;
    }

    /// <summary>
    /// Steps frames until the condition holds: at most <paramref name="frames"/> of them, and on a busy machine on
    /// until 30 seconds have passed, since the files and requests that the frames wait for answer on other threads.
    /// </summary>
    protected void StepUntil(Func<bool> done, int frames = 3000, string what = "the condition")
    {
        var patience = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        for (var i = 0; (i < frames || DateTime.UtcNow < patience) && !done(); i++)
        {
            Step();
            // Files named by "file://" are read on other threads.
            if (!done())
                Thread.Sleep(1);
        }
        Assert.True(done(), $"{what} did not come within {frames} frames and 30 seconds");
    }

    /// <summary>An asset callback that records (path, asset text or null, param) in a list.</summary>
    protected static DelegateObjectLoaded Into(List<(string Path, string? Text, object? Param)> calls) =>
        (path, asset, param) => calls.Add((path, (asset as TextAsset)?.Text ?? asset as string, param));
}
