using System.Text.Json;
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// The framework-wide UI values designers set: the default resolution, the atlas folder, the default font, the atlas
/// redirection table, the long-press time and the localisation defaults. Read from the built-in resource
/// "UGUISettings", a JSON object of these fields by name.
/// </summary>
public sealed class Settings : EngineObject
{
    public Vector2 m_DefRes = new(1280f, 720f);
    public string m_UIBundlePath = "";
    public string m_AtlasRoot = "atlas/";
    public string m_FontPath = "";
    public Font? m_Font;
    public string m_AtlasRefPath = "";
    public AtlasReference? m_AtlasRef;
    public float m_LongpressTime = 0.5f;
    public string m_LocAssetPath = "";
    public string m_DefLang = "cn";

    public Vector2 defRes => m_DefRes;

    public string uiBundlePath => m_UIBundlePath;

    public string atlasRoot => m_AtlasRoot;

    public float longpressTime => m_LongpressTime;

    public string locAssetPath => m_LocAssetPath;

    public string defaultLang => m_DefLang;

    /// <summary>The default font, loaded through the asset manager on the first read that finds one.</summary>
    public Font? font
    {
        get
        {
            if (m_Font is null && !string.IsNullOrEmpty(m_FontPath) && AssetsMgr.A is { } assets)
                m_Font = assets.Load(typeof(Font), m_FontPath, true) as Font;
            return m_Font;
        }
    }

    /// <summary>The atlas redirection table; a path that does not load is dropped for good.</summary>
    public AtlasReference? atlasRef
    {
        get
        {
            if (m_AtlasRef is null && !string.IsNullOrEmpty(m_AtlasRefPath))
            {
                if (AssetsMgr.A is { } assets)
                    m_AtlasRef = assets.Load(typeof(AtlasReference), m_AtlasRefPath, true) as AtlasReference;
                if (m_AtlasRef is null)
                    m_AtlasRefPath = "";
            }
            return m_AtlasRef;
        }
    }

    /// <summary>Reads the fields that a JSON object names; the others keep their defaults.</summary>
    public static Settings FromJson(string json, string source)
    {
        var settings = new Settings { Name = "UGUISettings" };
        try
        {
            using var document = JsonDocument.Parse(json);
            foreach (var field in document.RootElement.EnumerateObject())
                settings.Read(field);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            LogMgr.E("{0}", JsonPlace.Describe(source, e, System.Text.Encoding.UTF8.GetBytes(json)));
        }
        return settings;
    }

    private void Read(JsonProperty field)
    {
        var value = field.Value;
        switch (field.Name)
        {
            case nameof(m_DefRes):
                m_DefRes = new Vector2(value.GetProperty("x").GetSingle(), value.GetProperty("y").GetSingle());
                break;
            case nameof(m_UIBundlePath):
                m_UIBundlePath = value.GetString() ?? "";
                break;
            case nameof(m_AtlasRoot):
                m_AtlasRoot = value.GetString() ?? "";
                break;
            case nameof(m_FontPath):
                m_FontPath = value.GetString() ?? "";
                break;
            case nameof(m_AtlasRefPath):
                m_AtlasRefPath = value.GetString() ?? "";
                break;
            case nameof(m_LongpressTime):
                m_LongpressTime = value.GetSingle();
                break;
            case nameof(m_LocAssetPath):
                m_LocAssetPath = value.GetString() ?? "";
                break;
            case nameof(m_DefLang):
                m_DefLang = value.GetString() ?? "";
                break;
            default:
                throw new FormatException($"Settings has no field \"{field.Name}\"");
        }
    }
}

/// <summary>Redirects atlas names: the first record whose source matches names the atlas to load instead.</summary>
public sealed class AtlasReference : EngineObject
{
    [Serializable]
    public struct AtlasRef
    {
        public string source;
        public string destina;
    }

    public AtlasRef[] m_Refs = [];

    public string GetRef(string name)
    {
        foreach (var entry in m_Refs)
        {
            if (string.Equals(entry.source, name, StringComparison.Ordinal))
                return entry.destina;
        }
        return name;
    }

    /// <summary>Adds the destination, then every source redirected to it, in table order.</summary>
    public void GetSources(string destina, ICollection<string> sources)
    {
        sources.Add(destina);
        foreach (var entry in m_Refs)
        {
            if (string.Equals(entry.destina, destina, StringComparison.Ordinal))
                sources.Add(entry.source);
        }
    }
}
