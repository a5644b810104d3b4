using OstraEngine;

namespace Tessel.Asset;

/// <summary>A bundle to open ahead of need, and how; entries are equal when their paths are.</summary>
public sealed class PreloadAsset : IEquatable<PreloadAsset>
{
    public string path = "";
    public LoadMethod method;

    public PreloadAsset()
    {
    }

    public PreloadAsset(string path, LoadMethod method)
    {
        this.path = path;
        this.method = method;
    }

    public bool Equals(PreloadAsset? other) => other is not null && string.Equals(path, other.path, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreloadAsset other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(path ?? "");
}

/// <summary>A list of preload entries made as content: a component on a template.</summary>
public sealed class PreloadAssets : Component
{
    public PreloadAsset[] m_Preloads = [];

    public PreloadAsset[] assets => m_Preloads;
}
