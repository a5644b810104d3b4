using System.Collections;
using System.Text;
using OstraEngine;

namespace Tessel.NetEngine;

public delegate void DelegateHttpResponse(string tag, UrlRequest request, bool isDone, string? error);

public delegate void DelegateHttpDownload(string url, uint current, uint total, bool isDone, string? error);

/// <summary>
/// HTTP work for the scripts, each request a routine resumed once a frame: GET and POST through the engine's web
/// requests, and resumable downloads through pooled requesters. Results go out through the two callbacks.
/// </summary>
public class HttpHandler : MonoBehavior
{
    public DelegateHttpResponse? onHttpResp;
    public DelegateHttpDownload? onHttpDL;
    private readonly List<HttpRequester> m_UsingHttp = [];

    public void StartGet(string tag, string url, string? param, float timeout) => StartRoutine(GetRoutine(tag, url, param, timeout));

    /// <summary>A POST body goes as a form unless the headers name another content type.</summary>
    public void StartPost(string tag, string url, byte[] body, IReadOnlyDictionary<string, string>? headers, float timeout) =>
        StartRoutine(PostRoutine(tag, url, body, WithFormType(headers), timeout));

    public const string FORM_TYPE = "application/x-www-form-urlencoded";

    private static IReadOnlyDictionary<string, string> WithFormType(IReadOnlyDictionary<string, string>? headers)
    {
        if (headers != null)
        {
            foreach (var name in headers.Keys)
            {
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    return headers;
            }
        }
        var withType = headers == null ? new Dictionary<string, string>() : new Dictionary<string, string>(headers);
        withType["Content-Type"] = FORM_TYPE;
        return withType;
    }

    public void StartDownload(string url, string savePath, float timeout) => StartRoutine(DownloadRoutine(url, savePath, timeout));

    public HttpRequester Get()
    {
        var requester = HttpRequester.Get();
        m_UsingHttp.Add(requester);
        return requester;
    }

    public void Release(HttpRequester requester)
    {
        m_UsingHttp.Remove(requester);
        HttpRequester.Release(requester);
    }

    /// <summary>Reports a finished or abandoned request; one cut off by its deadline is not done and has no error.</summary>
    public void HandleHttpResp(UrlRequest request, string tag)
    {
        if (onHttpResp == null)
            return;
        if (request.IsDone && request.Error == null)
            onHttpResp(tag, request, true, null);
        else
            onHttpResp(tag, request, request.IsDone, request.Error);
    }

    protected override void OnDestroy()
    {
        foreach (var requester in m_UsingHttp.ToArray())
        {
            requester.Stop();
            HttpRequester.Release(requester);
        }
        m_UsingHttp.Clear();
    }

    private IEnumerator GetRoutine(string tag, string url, string? param, float timeout)
    {
        var address = string.IsNullOrEmpty(param) ? url : url + "?" + param;
        NetworkMgr.Log("WWW Get: {0}", address);
        return Await(tag, UrlRequest.Get(address), timeout);
    }

    private IEnumerator PostRoutine(string tag, string url, byte[] body, IReadOnlyDictionary<string, string>? headers, float timeout)
    {
        NetworkMgr.Log("WWW Post: {0}\n{1}", url, Encoding.UTF8.GetString(body));
        return Await(tag, UrlRequest.Post(url, body, headers), timeout);
    }

    private IEnumerator Await(string tag, UrlRequest request, float timeout)
    {
        var deadline = Time.RealtimeSinceStartup + timeout;
        try
        {
            // A request refused at once (a malformed address or header) is reported in a later frame than the call,
            // as every other answer is, so the scripts have set up what it answers to.
            yield return null;
            while (request.Error == null && !request.IsDone && !(deadline < Time.RealtimeSinceStartup))
                yield return null;
            HandleHttpResp(request, tag);
        }
        finally
        {
            request.Dispose();
        }
    }

    private IEnumerator DownloadRoutine(string url, string savePath, float timeout)
    {
        var deadline = Time.RealtimeSinceStartup + timeout;
        long last = 0;
        string? failure = null;
        var requester = Get();
        try
        {
            requester.Download(url, savePath, null, null, null);
        }
        catch (Exception e)
        {
            failure = e.Message;
            Release(requester);
        }
        yield return null;
        if (failure != null)
        {
            // The file could not be made: the scripts hear of it, in a later frame than the call, as a finished
            // download with the failure.
            onHttpDL?.Invoke(url, 0, 0, true, failure);
            yield break;
        }
        while (true)
        {
            var done = requester.isDone;
            if (requester.error == null)
            {
                var now = Time.RealtimeSinceStartup;
                if (done || requester.current != last)
                {
                    deadline = now + timeout;
                }
                else if (now > deadline)
                {
                    requester.error = "RequestTimeout";
                    requester.Stop();
                }
                else
                {
                    yield return null;
                    continue;
                }
            }
            onHttpDL?.Invoke(url, unchecked((uint)requester.current), unchecked((uint)requester.total), done, requester.error);
            if (done)
            {
                Release(requester);
                yield break;
            }
            last = requester.current;
            yield return null;
        }
    }
}
