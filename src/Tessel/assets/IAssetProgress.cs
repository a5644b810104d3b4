namespace Tessel.Asset;

/// <summary>A receiver of a load group's progress and of the bundles that its members opened.</summary>
public interface IAssetProgress
{
    void SetProgress(float progress);

    void OnBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle);
}
