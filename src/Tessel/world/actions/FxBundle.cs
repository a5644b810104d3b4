namespace World;

/// <summary>A record that names the effect bundles it needs.</summary>
public class FxBundle
{
    public readonly List<string> Bundles = new();

    /// <summary>Replaces the bundle names; null leaves them as they are.</summary>
    public void SetBundles(IEnumerable<string>? bundles)
    {
        if (bundles == null)
            return;
        Bundles.Clear();
        Bundles.AddRange(bundles);
    }
}
