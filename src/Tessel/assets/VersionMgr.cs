using System.Text.Json;
using OstraEngine;
using Tessel.Json;

namespace Tessel.Asset;

/// <summary>
/// The app version, from the built-in text "version" (version, creation time, creator, one a line), and the asset
/// version, the "version" of the working "filelist". Both are read once and kept until <see cref="Reset"/>.
/// </summary>
public static class VersionMgr
{
    public const string VERSION_RESOURCE = "version";

    public struct VersionInfo
    {
        public string? version;
        public string? timeCreated;
        public string? whoCreated;

        public override readonly string ToString() => string.Format("版本号：{0}，日期：{1}，生成：{2}", version, timeCreated, whoCreated);

        public readonly string ToFormatString(string fmt) => string.Format(fmt, version, timeCreated, whoCreated);
    }

    private static VersionInfo s_AppVer;
    private static VersionInfo s_AssetVer;

    static VersionMgr() => StaticState.Register(typeof(VersionMgr), Reset);

    public static VersionInfo AppVersion
    {
        get
        {
            if (s_AppVer.version == null)
            {
                if (Resources.Load<TextAsset>(VERSION_RESOURCE) is { } text)
                    s_AppVer = ParseVersionInfo(text.Text.Split('\n', '\r'));
                else
                    s_AppVer = new VersionInfo { version = "", timeCreated = "", whoCreated = "" };
                // A text without even a first piece still counts as read.
                s_AppVer.version ??= "";
            }
            return s_AppVer;
        }
    }

    public static VersionInfo AssetVersion
    {
        get
        {
            if (s_AssetVer.version == null && AssetBundleLoader.I != null)
                s_AssetVer = ReadAssetVersion();
            return s_AssetVer;
        }
    }

    public static void Reset()
    {
        s_AppVer = default;
        s_AssetVer = default;
    }

    public static VersionInfo ParseVersionInfo(string[] lnies) => new()
    {
        version = lnies.Length > 0 ? lnies[0] : null,
        timeCreated = lnies.Length > 1 ? lnies[1] : null,
        whoCreated = lnies.Length > 2 ? lnies[2] : null,
    };

    public static void SaveAppVersion(string ver) => LogMgr.W("非编辑器模式无法修改应用版本号");

    public static void SaveAssetVersion(string ver) => LogMgr.W("非编辑器模式无法修改资源版本号");

    /// <summary>The working list's "version"; a list that cannot be read is logged with its path (and place) and gives "unknow".</summary>
    private static VersionInfo ReadAssetVersion()
    {
        var path = AssetLoader.CombinePath(AssetBundleLoader.bundleRootPath, AssetBundleLoader.FILE_LIST);
        byte[] utf8;
        try
        {
            // Read as text, so a byte-order mark is no fault.
            utf8 = System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unknown(e.Message);
        }
        JsonVariant? root;
        try
        {
            root = JsonVariant.Parse(utf8);
        }
        catch (JsonException e)
        {
            return Unknown(JsonPlace.Describe(path, e, utf8));
        }
        if ((root as JsonMap)?["version"] is not JsonString version)
            return Unknown($"{path}: holds no \"version\" text");
        return new VersionInfo { version = version.value };
    }

    private static VersionInfo Unknown(string why)
    {
        LogMgr.E("{0}", why);
        return new VersionInfo { version = "unknow" };
    }
}
