using OstraEngine;

namespace Tessel.Asset;

/// <summary>The bridge to the settings-tuning service: started once with the version and a default document, it hands
/// every document it delivers to <see cref="ApplySettings"/>.</summary>
public abstract class RemoteTuneSettings
{
    public bool stroke = true;
    public int resolution = 720;
    public int texture = 0;
    public int shadowQuality = 0;
    public int animationQuality = 1;
    public int frameRate = 30;
    public int maxModelCount = 30;
    public bool init = false;

    public abstract string defaultSettings { get; }

    public abstract void ApplySettings(string settingsJson, bool isBaseline, string segmentName);

    public void GetSettings()
    {
        if (init)
            return;
        TuningService.Start(Tessel.Asset.VersionMgr.AppVersion.version ?? "", usePersistentDataPath: true, defaultSettings, GotSettings, TuningService.ProductionEndpoint);
    }

    public void GotSettings(string settingsJson, bool isBaseline, string segmentName)
    {
        init = true;
        ApplySettings(settingsJson, isBaseline, segmentName);
    }
}
