using OstraEngine;

namespace Tessel.Packer;

/// <summary>
/// The two script packages, bundles of text assets: "lua/config" holds the chunks whose names start with "config",
/// "lua/script" all others. A chunk "framework/ui/window" (from scripts/framework/ui/window.lua) is the asset
/// "framework%ui%window"; its bytes are compressed with LZF and then enciphered, since the loader deciphers first.
/// </summary>
public static class ScriptPackages
{
    public const string Folder = "lua";
    public const string Script = "lua/script";
    public const string Config = "lua/config";

    public static readonly IReadOnlyList<string> Names = [Script, Config];

    /// <summary>The package that holds a chunk of that name.</summary>
    public static string PackageOf(string chunkName) => chunkName.StartsWith("config", StringComparison.Ordinal) ? Config : Script;

    public static string AssetName(string chunkName) => chunkName.Replace('/', '%');

    /// <summary>The chunk name of a script file: its path below the scripts folder, without ".lua".</summary>
    public static string ChunkName(string relativeToScripts)
    {
        var name = relativeToScripts.Replace('\\', '/');
        return name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
    }

    /// <summary>A chunk's packed bytes: compressed, then enciphered with the set-up value. The cipher's set-up is global: one thread.</summary>
    public static byte[] Seal(byte[] source, int cipherSetup)
    {
        var packed = CLZF2.DllCompress(source);
        CLZF2.Encrypt(null, cipherSetup);
        CLZF2.Encrypt(packed, packed.Length);
        return packed;
    }

    /// <summary>The loader's way back: decipher, then decompress.</summary>
    public static byte[] Open(byte[] sealedBytes, int cipherSetup)
    {
        var copy = (byte[])sealedBytes.Clone();
        CLZF2.Decrypt(null, cipherSetup);
        CLZF2.Decrypt(copy, copy.Length);
        return CLZF2.DllDecompress(copy);
    }

    /// <summary>The package's zip from its chunks (chunk name to source bytes).</summary>
    public static byte[] Build(string package, IReadOnlyDictionary<string, byte[]> chunks, int cipherSetup)
    {
        var assets = new List<BundleEntry>();
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var chunk in chunks.Keys.Order(StringComparer.Ordinal))
        {
            var asset = AssetName(chunk);
            var file = asset + ".bytes";
            assets.Add(new BundleEntry { Name = asset, Kind = "text", File = file });
            files[file] = Seal(chunks[chunk], cipherSetup);
        }
        return BundleFile.Write(new BundleManifest { Name = package, Assets = assets }, files);
    }
}
