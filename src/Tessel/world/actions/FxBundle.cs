namespace World;

// TODO: the configuration readers complete this base; only the bundle list that weapons clear is declared here.

/// <summary>A record that names the effect bundles it needs.</summary>
public class FxBundle
{
    public readonly List<string> Bundles = new();
}
