using System.Security.Cryptography;
using System.Text;
using OstraEngine;

namespace Tessel.Packer;

/// <summary>What one pack did: the outputs it wrote and those it found up to date, by path below the output folder.</summary>
public sealed record PackReport(IReadOnlyList<string> Written, IReadOnlyList<string> Unchanged, IReadOnlyList<string> Removed);

/// <summary>
/// Turns a content folder into the folder the game runs from: "game.json", "builtin/" and the files of "shipped/" as
/// they are; the bundles, the script packages, "filelist" and "md5" in "AssetBundles/"; bundles to download in
/// "remote/". The same input gives the same bytes. A bundle whose inputs did not change since the last pack is not
/// read again, and a file whose bytes did not change is not rewritten. Nothing is written outside the output folder.
/// </summary>
public sealed class ContentPacker
{
    public const string BundleFolder = "AssetBundles";
    public const string RemoteFolder = "remote";
    public const string Md5File = "md5";

    /// <summary>The built-in text the client shows as its version: version, creation time and creator, one a line.</summary>
    public const string VersionFile = "builtin/version.txt";

    public const string Creator = "tessel-packer";

    private static readonly string[] Reserved = [GameSettings.FileName, ContentFolder.BuiltinFolder, BundleFolder, RemoteFolder, PackState.FileName];

    private readonly ContentFolder content;
    private readonly string output;
    private readonly int cipherSetup;
    private readonly Action<string> progress;
    private readonly List<string> written = [];
    private readonly List<string> unchanged = [];
    private readonly HashSet<string> produced = new(StringComparer.Ordinal);
    private PackState previous = PackState.Empty;
    private readonly PackState next = new();

    public ContentPacker(string contentFolder, string outputFolder, int cipherSetup = 0, Action<string>? progress = null)
    {
        content = new ContentFolder(contentFolder);
        output = Path.GetFullPath(outputFolder);
        this.cipherSetup = cipherSetup;
        this.progress = progress ?? (static _ => { });
        if (IsWithin(output, content.Root) || IsWithin(content.Root, output))
            throw new PackException($"the output folder {output} and the content folder {content.Root} must not hold one another");
    }

    /// <exception cref="PackException">An input is bad; the message names its file and place. The output folder keeps its last good files.</exception>
    public PackReport Pack()
    {
        Directory.CreateDirectory(output);
        previous = PackState.Read(Path.Combine(output, PackState.FileName));
        using var check = new ContentCheck(content, Path.Combine(output, PackState.FileName + ".scratch"));
        var version = check.Settings.Version;
        CopyPlainFiles(version);
        var members = new List<FileList.Member>();
        var bundles = content.Bundles();
        var catalogue = Catalogue(bundles);
        for (var i = 0; i < bundles.Count; i++)
            members.Add(PackBundle(bundles[i], check, catalogue, $"({i + 1}/{bundles.Count})"));
        var scriptBytes = PackScripts(members);
        Emit($"{BundleFolder}/{FileList.FileName}", FileList.Write(version, members));
        Emit($"{BundleFolder}/{Md5File}", Encoding.ASCII.GetBytes(Convert.ToHexStringLower(MD5.HashData(scriptBytes))));
        var removed = RemoveStale();
        next.Write(Path.Combine(output, PackState.FileName));
        return new PackReport(written, unchanged, removed);
    }

    private void CopyPlainFiles(string version)
    {
        if (!File.Exists(Path.Combine(content.Root, VersionFile)))
            Emit(VersionFile, VersionText(version));
        Emit(GameSettings.FileName, File.ReadAllBytes(Path.Combine(content.Root, GameSettings.FileName)));
        foreach (var file in content.FilesUnder(ContentFolder.BuiltinFolder))
            Emit(content.Relative(file), File.ReadAllBytes(file));
        foreach (var file in content.FilesUnder(ContentFolder.ShippedFolder))
        {
            var target = Path.GetRelativePath(Path.Combine(content.Root, ContentFolder.ShippedFolder), file).Replace('\\', '/');
            var top = target.Split('/')[0];
            if (Reserved.Contains(top, StringComparer.OrdinalIgnoreCase))
                throw new PackException($"{content.Relative(file)}: \"{top}\" is the packer's own; a shipped file cannot take that name");
            Emit(target, File.ReadAllBytes(file));
        }
    }

    /// <summary>
    /// The version text, unless the content brings its own. The creation time is that of the newest input (or the
    /// moment that SOURCE_DATE_EPOCH gives), so the same input gives the same bytes.
    /// </summary>
    private byte[] VersionText(string version)
    {
        var created = Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH") is { } epoch && long.TryParse(epoch, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            ? DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime
            : Directory.EnumerateFiles(content.Root, "*", SearchOption.AllDirectories).Select(File.GetLastWriteTimeUtc).DefaultIfEmpty(DateTime.UnixEpoch).Max();
        return Encoding.UTF8.GetBytes(string.Join("\n", version, created.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), Creator) + "\n");
    }

    /// <summary>
    /// What the checks of one bundle read of the others: every bundle's assets by name and kind, and the models, whose
    /// clips the controllers play. A bundle is checked again when these change, though its own files did not.
    /// </summary>
    private static (string Names, IReadOnlyList<string> Models) Catalogue(IReadOnlyList<BundleSource> bundles)
    {
        var names = new StringBuilder();
        var models = new List<string>();
        // A bundle of scenes holds nothing that a path refers to.
        foreach (var bundle in bundles.Where(static bundle => bundle.Assets.Count > 0))
        {
            names.Append(bundle.Name).Append(':');
            foreach (var asset in bundle.Assets)
            {
                names.Append(' ').Append(asset.Name).Append('/').Append(asset.Kind);
                if (asset.Kind == "model")
                    models.Add(asset.Path);
            }
            names.Append('\n');
        }
        return (names.ToString(), models);
    }

    private FileList.Member PackBundle(BundleSource bundle, ContentCheck check, (string Names, IReadOnlyList<string> Models) catalogue, string count)
    {
        var target = $"{(bundle.Remote ? RemoteFolder : BundleFolder)}/{bundle.Name}";
        // The game's layers and tags decide whether templates read, so its settings count as an input.
        IReadOnlyList<string> inputs = [Path.Combine(content.Root, GameSettings.FileName), .. bundle.Inputs];
        if (bundle.Assets.Any(static asset => asset.Kind == "controller"))
            inputs = [.. inputs, .. catalogue.Models.Except(bundle.Inputs)];
        var digest = InputDigest("bundle", bundle.Main, bundle.Remote + "\n" + catalogue.Names, inputs);
        var bytes = previous.Current(target, digest, output);
        if (bytes is null)
        {
            progress($"packing {bundle.Folder} {count}");
            bytes = BundleBytes(bundle, check);
        }
        Emit(target, bytes);
        next.Record(target, digest, bytes);
        return new FileList.Member(bundle.Name, bytes.Length, FileList.Fingerprint(bytes), Shipped: !bundle.Remote);
    }

    /// <summary>A bundle's zip from its folder, each input checked first unless <paramref name="check"/> is null.</summary>
    internal static byte[] BundleBytes(BundleSource bundle, ContentCheck? check)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var asset in bundle.Assets.Concat(bundle.Scenes))
        {
            var bytes = File.ReadAllBytes(asset.Path);
            check?.Check(asset, bytes);
            files[Path.GetFileName(asset.Path)] = bytes;
        }
        var manifest = new BundleManifest
        {
            Name = bundle.Name,
            Main = bundle.Main,
            Assets = [.. bundle.Assets.Select(static asset => new BundleEntry { Name = asset.Name, Kind = asset.Kind, File = System.IO.Path.GetFileName(asset.Path) })],
            Scenes = [.. bundle.Scenes.Select(static scene => new BundleEntry { Name = scene.Name, File = System.IO.Path.GetFileName(scene.Path) })],
        };
        return BundleFile.Write(manifest, files);
    }

    // Both packages are always made, empty or not, so the game finds them; the "md5" text is the digest of the two.
    private byte[] PackScripts(List<FileList.Member> members)
    {
        var scripts = content.FilesUnder(ContentFolder.ScriptsFolder);
        var scriptsRoot = Path.Combine(content.Root, ContentFolder.ScriptsFolder);
        var both = new MemoryStream();
        foreach (var package in ScriptPackages.Names)
        {
            var files = scripts.Where(file => ScriptPackages.PackageOf(ScriptPackages.ChunkName(Path.GetRelativePath(scriptsRoot, file))) == package).ToList();
            var target = $"{BundleFolder}/{package}";
            var digest = InputDigest("scripts", package, cipherSetup.ToString(System.Globalization.CultureInfo.InvariantCulture), files);
            var bytes = previous.Current(target, digest, output);
            if (bytes is null)
            {
                progress($"packing {package} ({files.Count} scripts)");
                var chunks = new Dictionary<string, byte[]>(StringComparer.Ordinal);
                foreach (var file in files)
                {
                    var chunk = ScriptPackages.ChunkName(Path.GetRelativePath(scriptsRoot, file));
                    var source = File.ReadAllBytes(file);
                    ContentCheck.CheckScript(source, content.Relative(file));
                    if (!chunks.TryAdd(chunk, source))
                        throw new PackException($"{content.Relative(file)}: the script \"{chunk}\" is there twice");
                }
                bytes = ScriptPackages.Build(package, chunks, cipherSetup);
            }
            Emit(target, bytes);
            next.Record(target, digest, bytes);
            members.Add(new FileList.Member(package, bytes.Length, FileList.Fingerprint(bytes), Shipped: true));
            both.Write(bytes);
        }
        return both.ToArray();
    }

    private string InputDigest(string what, string setting, string option, IReadOnlyList<string> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var part in (string[])[PackState.Format, what, setting, option])
            hash.AppendData(Encoding.UTF8.GetBytes(part + "\n"));
        foreach (var file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(content.Relative(file) + "\n"));
            hash.AppendData(SHA256.HashData(File.ReadAllBytes(file)));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Writes one output unless it already holds these bytes; through a temporary file, so a cut write leaves the old one.</summary>
    private void Emit(string relative, byte[] bytes)
    {
        if (!produced.Add(relative))
            throw new PackException($"{relative}: two inputs make this output");
        next.Output(relative);
        var path = Path.Combine(output, relative);
        if (!IsWithin(path, output))
            throw new PackException($"{relative}: lies outside the output folder");
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            unchanged.Add(relative);
            return;
        }
        WholeFile.WriteAllBytes(path, bytes);
        written.Add(relative);
    }

    // Only what an earlier pack wrote is removed: the output folder may hold files of others.
    private List<string> RemoveStale()
    {
        var removed = new List<string>();
        foreach (var relative in previous.Outputs)
        {
            var path = Path.Combine(output, relative);
            if (produced.Contains(relative) || !IsWithin(path, output) || !File.Exists(path))
                continue;
            File.Delete(path);
            removed.Add(relative);
        }
        return removed;
    }

    private static bool IsWithin(string path, string folder)
    {
        var relative = Path.GetRelativePath(folder, Path.GetFullPath(path));
        return relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !Path.IsPathRooted(relative);
    }
}
