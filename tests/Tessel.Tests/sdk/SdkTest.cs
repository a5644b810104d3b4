using com.velmora.sdk;
using OstraEngine;
using Tessel.Platform;
using Tessel.Tests.net;

namespace Tessel.Tests.sdk;

/// <summary>
/// Base of the SDK's tests: the engine booted, and fakes for the vendors that the tests decide: the native SDK behind
/// its Java bridge, the HTTP layer and the analytics agent.
/// </summary>
public abstract class SdkTest : ClientTest
{
    /// <summary>The SDK's tests read the log at its most verbose.</summary>
    protected SdkTest() => LogMgr.logLevel = LogMgr.LogLevel.I;

    /// <summary>Every call that reached the fake native SDK, as method and arguments.</summary>
    protected readonly List<(string Method, object?[] Args)> nativeCalls = [];

    /// <summary>What the fake native SDK answers, by Java method; unlisted methods answer null.</summary>
    protected readonly Dictionary<string, Func<object?[], object?>> native = new(StringComparer.Ordinal);

    protected void FakeNativeSdk()
    {
        foreach (var method in NativeMethods)
        {
            JavaBridge.Register(QVAndroidImpl.BRIDGE_CLASS, method, args =>
            {
                nativeCalls.Add((method, args));
                return native.TryGetValue(method, out var answer) ? answer(args) : null;
            });
        }
    }

    protected static readonly string[] NativeMethods =
    [
        "setGameObjectName", "initNativeSDK", "setLogEnable", "socialAuth", "paymentInit", "pay", "payExt", "consumePurchase",
        "setPushNotificationHandler", "setDeepLinkHandler", "setQVSDKLogHandler", "displayLocalNotification", "getDeviceId", "getOsName",
        "getOsVersion", "getDeviceName", "getAndroidId", "getAndroidIMEI", "getAndroidGAID", "getAndroidDevice", "getDeviceLanguage",
        "getCurrentTimeZone", "getCountryCode", "showMessageBox", "getAssetsJsonConfig", "isNotificationEnable", "openNotificationSetting",
    ];

    protected List<string> Calls(string method) => nativeCalls.Where(c => c.Method == method).Select(c => string.Join("|", c.Args)).ToList();

    /// <summary>The receiver "QVSdk" and the SDK core, as the SDK manager starts them.</summary>
    protected static QVInternal StartCore(QVIHttpApi? http = null)
    {
        var receiver = new SceneObject("QVSdk").AddComponent<QVInternal>();
        QVSDK.GetInstance().initCoreModule(http);
        return receiver;
    }

    protected void WriteShipped(string name, string text) => File.WriteAllText(Path.Combine(streamingFolder, name), text);

    /// <summary>Steps frames until the condition holds; real time passes too, for answers from sockets.</summary>
    protected void StepUntil(Func<bool> condition, string what) => StepUntil(condition, () => what);

    protected void StepUntil(Func<bool> condition, Func<string> what)
    {
        var ok = SpinWait.SpinUntil(() =>
        {
            Step();
            return condition();
        }, TestPeer.Patience);
        Assert.True(ok, what());
    }

    /// <summary>The texts of every log line of the run so far.</summary>
    protected string AllLogText() => string.Join("\n", logged.Select(m => m.Text + "\n" + m.StackTrace));
}

/// <summary>An HTTP layer whose answers the test gives, request by request.</summary>
public sealed class RecordingHttp : QVIHttpApi
{
    public List<(QVHttpRequestData Request, Action<bool, QVHttpResponseData> Answer)> Sent { get; } = [];

    public string LastBody => System.Text.Encoding.UTF8.GetString(Sent[^1].Request.requestContent);

    public void Send(QVHttpRequestData request, Action<bool, QVHttpResponseData> response) => Sent.Add((request, response));

    public void Answer(int index, bool ok, string body) =>
        Sent[index].Answer(ok, new QVHttpResponseData { responseCode = ok ? 200 : 500, responseContent = ok ? System.Text.Encoding.UTF8.GetBytes(body) : [], url = Sent[index].Request.url });

    public void AnswerLast(bool ok, string body) => Answer(Sent.Count - 1, ok, body);

    public bool IsThreadSupported => false;
    public bool EnableProxy { get; set; }
    public string ProxyIP { get; set; } = "";
    public int ProxyPort { get; set; }
}

/// <summary>An analytics agent that keeps what it is given instead of uploading it.</summary>
public sealed class RecordingAgent : QVBaseLogAgent
{
    public List<(string Tag, System.Text.Json.Nodes.JsonObject Event)> Logs { get; } = [];

    public override void logTrace(string logTag, int logNumber, string logMessage) =>
        Logs.Add((logTag, (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(logMessage)!));

    public List<string> Events => Logs.Select(l => (string)l.Event["event"]!).ToList();
}
