using System.Globalization;
using OstraEngine;
using Tessel.Asset;

public sealed partial class FMODMgr
{
    /// <summary>The bundle callback of bank loads: nothing to do.</summary>
    public static void OnBankBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle)
    {
    }

    /// <summary>The asset callback of bank loads: a live text asset whose name is new is loaded as a bank.</summary>
    public static void OnBankAssetLoaded(string path, object? asset, object? param) => Instance?.LoadBank(asset);

    private static void OnStartupGroupLoaded(string path, object? asset, object? param) => Instance?.OnStartupBanksLoaded();

    /// <summary>
    /// The master strings bank, the master bank's bundle and the resident banks, as one group; the asset system puts
    /// the bank callbacks in front of every load of an "fmod" path, so each bank reaches <see cref="OnBankAssetLoaded"/>.
    /// </summary>
    private void LoadStartupBanks()
    {
        if (AssetsMgr.A is not { } assets)
        {
            LogMgr.W("FMOD: no asset manager, so no sound banks are loaded");
            return;
        }
        var loader = assets.Loader;
        loader.BeginMultitasking(OnStartupGroupLoaded, null, null);
        loader.LoadAsync(null, string.Format(CultureInfo.InvariantCulture, "fmod/{0}-strings/{0}.strings", m_MasterBank), LoadMethod.Forever, null, null);
        loader.LoadAsync(null, string.Format(CultureInfo.InvariantCulture, "fmod/{0}/", m_MasterBank), LoadMethod.Forever, null, null);
        foreach (var bank in m_ResidentBanks)
            loader.LoadAsync(null, bank, LoadMethod.Forever, null, null);
        loader.EndMultitasking();
    }

    private static SceneObject? LoadEmitterTemplate() => AssetsMgr.A?.Load<SceneObject>(EMITTER_TEMPLATE);

    private void UnloadBanksWithoutBundle()
    {
        if (AssetsMgr.A is { } assets)
            UnloadBanks(assets.Loader.IsLoaded);
    }
}
