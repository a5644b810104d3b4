namespace com.velmora.sdk;

public enum HttpMethod
{
    Post = 0,
    Get = 1,
}

/// <summary>One request of the SDK: a JSON body posted to a full address.</summary>
public sealed class QVHttpRequestData
{
    public string url = "";
    public HttpMethod method = HttpMethod.Post;
    public Dictionary<string, string> headersDict = new();
    public byte[] requestContent = [];
    public string? requestString;
}

/// <summary>The outcome of a request: 200 with the body, or 500 with nothing.</summary>
public sealed class QVHttpResponseData
{
    public long responseCode;
    public byte[] responseContent = [];
    public string url = "";
}

/// <summary>How the SDK sends its requests. The callback always runs on the main thread, on a later frame.</summary>
public interface QVIHttpApi
{
    void Send(QVHttpRequestData request, Action<bool, QVHttpResponseData> response);

    bool IsThreadSupported { get; }

    bool EnableProxy { get; set; }

    string ProxyIP { get; set; }

    int ProxyPort { get; set; }
}
