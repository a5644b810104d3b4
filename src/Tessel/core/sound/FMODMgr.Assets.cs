using System.Globalization;
using OstraEngine;

public sealed partial class FMODMgr
{
    /// <summary>The bundle callback of bank loads: nothing to do.</summary>
    public static void OnBankBundleLoaded(string bundleName, object? bundle)
    {
    }

    /// <summary>The asset callback of bank loads: a live text asset whose name is new is loaded as a bank.</summary>
    public static void OnBankAssetLoaded(string path, object? asset, object? param) => Instance?.LoadBank(asset);

    /// <summary>The master strings bank, the master bank's bundle and the resident banks, as one group.</summary>
    private void LoadStartupBanks()
    {
        var master = string.Format(CultureInfo.InvariantCulture, "fmod/{0}-strings/{0}.strings", m_MasterBank);
        var masterBundle = string.Format(CultureInfo.InvariantCulture, "fmod/{0}/", m_MasterBank);
        // TODO: once the asset system exists: AssetsMgr.A.Loader.BeginMultitasking(on done: OnStartupBanksLoaded), then
        // LoadAsync with LoadMethod.Forever, no type and no callback for master, masterBundle and every m_ResidentBanks
        // entry in order, then EndMultitasking; the loader chains OnBankBundleLoaded and OnBankAssetLoaded in front.
        _ = (master, masterBundle);
    }

    private static SceneObject? LoadEmitterTemplate()
    {
        // TODO: AssetsMgr.A.Load(EMITTER_TEMPLATE, warnIfMissing true) as SceneObject, once the asset system exists.
        return null;
    }

    private void UnloadBanksWithoutBundle()
    {
        // TODO: UnloadBanks(bundle => AssetsMgr.A.Loader.IsLoaded(bundle)) once the asset system exists.
    }
}
