using System.Globalization;
using com.velmora.sdk;
using OstraEngine;

/// <summary>
/// The game's owner of the publisher SDK: starts its modules when created, chooses the configuration of this build by
/// type and package channel, and times the steps of the loading sequence as analytics events.
/// </summary>
public sealed class QVSdkMgr : MonoSingleton<QVSdkMgr>
{
    public enum QVSdkType
    {
        none = 0,
        dev = 1,
        release = 2,
    }

    /// <summary>The SDK settings of one build type and package channel; the secrets are credentials.</summary>
    [Serializable]
    public sealed class QVSdkConfig
    {
        public QVSdkType configType;
        public string pkg_Channel = "";
        public string game_id = "";
        public string game_secret = "";
        public string account_server_url = "";
        public string bi_app_tag = "";
        public string bi_app_key = "";
        public string bi_log_server_url = "";
        public string aihelper_android_appid = "";
        public string aihelper_ios_appid = "";
        public string paymentAppId = "";
        public string paymentCallbackId = "";
        public string paymentServerUrl = "";
    }

    public string qvSdkLuaScript = "SDK_QV";
    public string OnAIHelpInitialized = "OnAIHelpInitialized";
    public string OnAIHelpMessageArrived = "OnAIHelpMessageArrived";
    public QVSdkType m_SdkType = QVSdkType.none;
    public QVSdkConfig[] m_Configs = [];
    private readonly float[] s_dictLoadingStartBeginTime = new float[15];
    private QVSdkConfig? m_Cf;

    public string game_id => getConfig().game_id;
    public string game_secret => getConfig().game_secret;
    public string account_server_url => getConfig().account_server_url;
    public string bi_app_tag => getConfig().bi_app_tag;
    public string bi_app_key => getConfig().bi_app_key;
    public string bi_log_server_url => getConfig().bi_log_server_url;
    public string aihelper_android_appid => getConfig().aihelper_android_appid;
    public string aihelper_ios_appid => getConfig().aihelper_ios_appid;
    public string payment_appid => getConfig().paymentAppId;
    public string payment_callbackid => getConfig().paymentCallbackId;
    public string payment_server_url => getConfig().paymentServerUrl;

    /// <summary>Marks the start of a loading step when the manager exists.</summary>
    public static void BeginLoadingEvent(QV_LOADING_EVENT step) => Instance?.beginLoadingEvent(step);

    /// <summary>Reports the end of a loading step when the manager exists.</summary>
    public static void EndLoadingEvent(QV_LOADING_EVENT step) => Instance?.endLoadingEvent(step);

    public QVSdkConfig getConfig()
    {
        if (m_Cf == null)
            setSdkType(QVSdkType.release);
        return m_Cf!;
    }

    /// <summary>Chooses the first configuration of the type and the app's package channel; none keeps the earlier choice.</summary>
    public void setSdkType(QVSdkType type)
    {
        // Without app data there is no package channel, and so no matching configuration.
        var channel = QVSDK.Existing?.qvAppData?.pkg_channel;
        foreach (var config in m_Configs ?? [])
        {
            if (config != null && config.configType == type && !string.IsNullOrEmpty(config.pkg_Channel)
                && string.Equals(config.pkg_Channel, channel, StringComparison.Ordinal))
            {
                m_Cf = config;
                return;
            }
        }
        m_Cf ??= new QVSdkConfig();
    }

    public void ForceResetSDKConfig(int type)
    {
        if (type is not ((int)QVSdkType.dev or (int)QVSdkType.release))
            return;
        m_SdkType = (QVSdkType)type;
        setSdkType(m_SdkType);
    }

    protected override void Awaking() => InitGameSdk();

    public void InitGameSdk()
    {
        BeginLoadingEvent(QV_LOADING_EVENT.loading_loadqvsdk);
        initCore();
        initAdjustHelper();
        initBIModule();
        initAccountModule();
        initFacebookHelper();
        EndLoadingEvent(QV_LOADING_EVENT.loading_loadqvsdk);
    }

    /// <summary>The receiver object "QVSdk" when missing, then the SDK core with its app data.</summary>
    public static void initCore()
    {
        if (!SceneObject.Find("QVSdk"))
            new SceneObject("QVSdk").AddComponent<QVInternal>();
        QVSDK.GetInstance().initCoreModule(null);
    }

    public void initAdjustHelper() => QVAdjustHelper.GetInstance().initAdjustHelper();

    public void initBIModule()
    {
        var agent = new CustomLogAgent { LogAppId = bi_app_tag, LogSecret = bi_app_key, LogServerUrl = bi_log_server_url };
        QVBI.GetInstance().initBIModule(agent, 1.0f);
    }

    public void initAccountModule() => QVAccount.GetInstance().initAccountModule(game_id, game_secret, account_server_url);

    public void initFacebookHelper() => QVFacebookHelper.GetInstance().initFacebookHelper();

    public void beginLoadingEvent(QV_LOADING_EVENT step)
    {
        if ((int)step is >= 0 and < 15)
            s_dictLoadingStartBeginTime[(int)step] = Time.RealtimeSinceStartup;
    }

    public void endLoadingEvent(QV_LOADING_EVENT step)
    {
        var now = Time.RealtimeSinceStartup;
        var begin = (int)step is >= 0 and < 15 ? s_dictLoadingStartBeginTime[(int)step] : 0f;
        var properties = new OrderedDictionary<string, object?>
        {
            ["type"] = "end",
            ["step"] = (int)step,
            ["step_name"] = Enum.IsDefined(step) ? step.ToString() : ((int)step).ToString(CultureInfo.InvariantCulture),
            ["elapse_time"] = now - begin,
            ["statistic_type"] = "funnel",
        };
        TraceLoadingEvent("loading", properties);
    }

    public void TraceLoadingEvent(string eventName, OrderedDictionary<string, object?> properties) =>
        QVBI.GetInstance().traceEvent(eventName, null, properties);
}
