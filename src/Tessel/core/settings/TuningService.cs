namespace Tessel.Asset;

/// <summary>The settings-tuning service. No remote service is reachable from this client, so this local one delivers the
/// default document once, as the baseline of the default segment.</summary>
public static class TuningService
{
    public const string ProductionEndpoint = "production";
    public const string DefaultSegment = "default";

    public static void Start(string version, bool usePersistentDataPath, string defaultSettings, Action<string, bool, string> onSettings, string endpoint) =>
        onSettings(defaultSettings, true, DefaultSegment);
}
