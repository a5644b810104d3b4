namespace com.velmora.sdk;

/// <summary>Sends each request from a short-lived component on the SDK's plugin object. The proxy settings are only kept.</summary>
public sealed class QVWWWHttpApi : QVIHttpApi
{
    public const string DEFAULT_IP = "127.0.0.1";
    public const int DEFAULT_PORT = 8888;

    private bool _enableProxy;
    private string _proxyIP = DEFAULT_IP;
    private int _proxyPort = DEFAULT_PORT;

    public bool IsThreadSupported => false;

    public bool EnableProxy { get => _enableProxy; set => _enableProxy = value; }

    public string ProxyIP { get => _proxyIP; set => _proxyIP = value; }

    public int ProxyPort { get => _proxyPort; set => _proxyPort = value; }

    public void Send(QVHttpRequestData request, Action<bool, QVHttpResponseData> response) =>
        QVComponentFactory.AddComponent<WWWHttp>().SetHttpRequest(request).SetResponseCallback(response);
}
