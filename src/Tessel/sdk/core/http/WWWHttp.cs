using System.Collections;
using OstraEngine;

namespace com.velmora.sdk;

/// <summary>One SDK request in flight: posts on its first frame, reports on the frame the answer is seen, then goes.</summary>
public sealed class WWWHttp : Behaviour
{
    public QVHttpRequestData? requestData;
    public Action<bool, QVHttpResponseData>? responseCallback;

    public WWWHttp SetHttpRequest(QVHttpRequestData requestData)
    {
        this.requestData = requestData;
        return this;
    }

    public WWWHttp SetResponseCallback(Action<bool, QVHttpResponseData> callback)
    {
        responseCallback = callback;
        return this;
    }

    protected override void Start() => StartRoutine(Request());

    private IEnumerator Request()
    {
        var request = requestData ?? new QVHttpRequestData();
        // The request's own headers and method are not consulted: every SDK request is a JSON POST.
        var headers = new Dictionary<string, string> { ["Content-Type"] = "application/json" };
        using var web = UrlRequest.Post(request.url, request.requestContent, headers);
        while (!web.IsDone)
            yield return null;
        var response = new QVHttpResponseData { url = request.url };
        var ok = web.Error == null;
        if (ok)
        {
            response.responseCode = 200;
            response.responseContent = web.Bytes ?? [];
        }
        else
        {
            response.responseCode = 500;
            response.responseContent = [];
        }
        try
        {
            responseCallback?.Invoke(ok, response);
        }
        finally
        {
            Destroy(this);
        }
    }
}
