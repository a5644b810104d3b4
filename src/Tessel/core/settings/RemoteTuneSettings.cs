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

/// <summary>The settings-tuning service. No remote service is reachable from this client, so this local one delivers the
/// default document once, as the baseline of the default segment.</summary>
public static class TuningService
{
    public const string ProductionEndpoint = "production";
    public const string DefaultSegment = "default";

    public static void Start(string version, bool usePersistentDataPath, string defaultSettings, Action<string, bool, string> onSettings, string endpoint) =>
        onSettings(defaultSettings, true, DefaultSegment);
}

/// <summary>A particle-rate setting.</summary>
public sealed class MySettings
{
    public float particlesRate = 100;
}
