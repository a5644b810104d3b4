using System.Globalization;
using OstraEngine;

/// <summary>
/// Attaches the crash reporter of the running platform at launch, and lets the scripts put the player's passport
/// id and game user id on its reports.
/// </summary>
public sealed class HockeyAppMgr : MonoSingleton<HockeyAppMgr>
{
    public const int PLATFORM_IOS = 8;
    public const int PLATFORM_ANDROID = 11;

    /// <summary>The platform identifier of desktop players, whose reporter keeps its reports as local files.</summary>
    public const int PLATFORM_DESKTOP = 0;

    /// <summary>The reporter settings of one platform; the secret is a credential.</summary>
    [Serializable]
    public sealed class HockeyConfig
    {
        public int platform;
        public string appId = "";
        public string packageId = "";
        public string secret = "";
    }

    public string m_ServerURL = "";
    public bool m_AutoUploadCrashes;
    public bool m_ExceptionLogging;
    public bool m_UserMetrics;
    public bool m_UpdateAlert;
    public int m_AutoUploadLimit = 5;
    public int m_FileCountLimit = 100;
    public HockeyConfig[] m_Configs = [];
    private IHockeyApp? m_HocKeyApp;

    public IHockeyApp? Reporter => m_HocKeyApp;

    public static int RunningPlatform => OperatingSystem.IsAndroid() ? PLATFORM_ANDROID : OperatingSystem.IsIOS() ? PLATFORM_IOS : PLATFORM_DESKTOP;

    protected override void Awaking()
    {
        var config = Array.Find(m_Configs ?? [], c => c != null && c.platform == RunningPlatform);
        if (config == null)
            return;
        var host = new SceneObject("HockeyApp");
        KeepAcrossLoads(host);
        // Phones would attach their vendor's reporter here; every build this client makes keeps local reports.
        var reporter = host.AddComponent<LocalCrashReporter>();
        reporter.appId = config.appId;
        reporter.exceptionLogging = m_ExceptionLogging;
        reporter.fileCountLimit = m_FileCountLimit;
        m_HocKeyApp = reporter;
    }

    /// <summary>"ztid" or "uid" (any case) with a whole number sets that id on the reports; anything else is ignored.</summary>
    public void SetParam(string? key, string? value)
    {
        if (m_HocKeyApp == null)
            return;
        if (!long.TryParse(value, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var id))
        {
            return;
        }
        if (string.Equals(key, "ztid", StringComparison.OrdinalIgnoreCase))
            m_HocKeyApp.ztid = id;
        else if (string.Equals(key, "uid", StringComparison.OrdinalIgnoreCase))
            m_HocKeyApp.uid = id;
    }
}
