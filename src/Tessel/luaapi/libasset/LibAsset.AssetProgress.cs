using OstraEngine;
using OstraEngine.Lua;
using Tessel.Asset;

public static partial class LibAsset
{
    /// <summary>A Lua function as a progress receiver: called once with its parameter when the progress reaches 1.</summary>
    public sealed class AssetProgress(LuaFunction function, object? param) : IAssetProgress
    {
        public void SetProgress(float progress)
        {
            if (progress < 1)
                return;
            try
            {
                function.InvokeVoid([param]);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                (param as IDisposable)?.Dispose();
            }
        }

        public void OnBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle)
        {
        }
    }
}
