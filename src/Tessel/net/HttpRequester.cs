using System.Text;
using Tessel;

namespace Tessel.NetEngine;

public delegate void ProcessDelegate(HttpRequester requester, long current, long total);

public delegate void RespDelegate(HttpRequester requester, string? response, Exception? failure);

/// <summary>
/// One HTTP request at a time: a resumable file download ("GETF"), or a GET or form POST whose answer text is
/// kept in memory. The answer is read on a worker thread; pollers read the fields, and <see cref="isDone"/> is set
/// last, so whoever sees it set sees every other field final.
/// </summary>
public sealed partial class HttpRequester : Poolable<HttpRequester>
{
    public const int DEFAULT_BYTE_LEN = 1024;
    public static int BYTE_LEN = DEFAULT_BYTE_LEN;

    static HttpRequester() => StaticState.Register(typeof(HttpRequester), static () => (BYTE_LEN, RealTime) = (DEFAULT_BYTE_LEN, SystemTime));

    /// <summary>The storage limit that every start sets; compared with the announced length in millions of bytes.</summary>
    public const long STORAGE_LIMIT = 104_857_600;

    private string? m_ReqUri;
    private string? m_ReqMethod;
    private string? m_ReqPara;
    private string? m_RspFile;
    private long m_Current;
    private long m_Total;
    private long m_Cache;
    private float m_StartTime;
    private volatile bool m_IsDone = true;
    private volatile string? m_Error;
    private long storageSiz;
    private FileStream? m_File;
    private object? m_Param;
    private HttpRequestMessage? wrq;
    public ProcessDelegate? onProcess;
    public RespDelegate? onResponse;
    private uint m_Crc32;
    private Task? m_Result;

    // The request in progress; a worker whose attempt is no longer this one changes nothing.
    private Attempt? m_Attempt;
    private readonly object m_FileLock = new();
    private readonly byte[] m_Block = new byte[BYTE_LEN];

    public string? reqUri => m_ReqUri;

    public string? reqMethod => m_ReqMethod;

    public string? reqPara => m_ReqPara;

    public string? rspFile => m_RspFile;

    public long current => Interlocked.Read(ref m_Current);

    public long total => Interlocked.Read(ref m_Total);

    public bool isDone => m_IsDone;

    public string? error
    {
        get => m_Error;
        set => m_Error = value;
    }

    public FileStream? file => m_File;

    public object? param => m_Param;

    public uint crc => m_Crc32;

    public Task? result => m_Result;

    /// <summary>The time source of <see cref="IsTimeout"/>, in seconds of real time; tests may set another.</summary>
    private static readonly Func<float> SystemTime = () => (float)(Environment.TickCount64 / 1000.0);
    internal static Func<float> RealTime = SystemTime;

    public void Download(string url, string savePath, object? param, ProcessDelegate? onProcess, RespDelegate? onResponse)
    {
        m_Param = param;
        Start(url, null, "GETF", savePath, onProcess, onResponse);
    }

    /// <summary>Starts a request; a download whose file cannot be created fails this call.</summary>
    public void Start(string uri, string? param, string method, string? savePath, ProcessDelegate? process, RespDelegate? response)
    {
        StopRunning();
        CloseFile();
        m_ReqUri = uri;
        m_ReqPara = param;
        m_ReqMethod = method;
        m_RspFile = savePath;
        onProcess = process;
        onResponse = response;
        storageSiz = STORAGE_LIMIT;
        Interlocked.Exchange(ref m_Current, 0);
        Interlocked.Exchange(ref m_Total, 1);
        m_Error = null;
        LogMgr.I("{0} {1}?{2}", method, uri, param);

        HttpRequestMessage? request;
        switch (method)
        {
            case "GET":
                request = new HttpRequestMessage(HttpMethod.Get, uri + "?" + param);
                break;
            case "POST":
                request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = FormBody(param) };
                break;
            case "GETF":
                if (!OpenDownloadFile(savePath!, out var length))
                    return;
                request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(length, null);
                Interlocked.Exchange(ref m_Total, length);
                break;
            default:
                return;
        }

        var attempt = new Attempt(request, m_File, process, response);
        wrq = request;
        m_Attempt = attempt;
        m_IsDone = false;
        m_StartTime = RealTime();
        m_Cache = 0;
        m_Result = Task.Run(() => RespCallback(attempt));
    }

    /// <summary>Ends the running request at once: it is done, its file closed, and its worker changes nothing more.</summary>
    public void Stop()
    {
        StopRunning();
        CloseFile();
        wrq = null;
        m_IsDone = true;
    }

    public void Reset()
    {
        Stop();
        m_Result = null;
        onProcess = null;
        onResponse = null;
        m_Param = null;
        m_ReqUri = m_ReqMethod = m_ReqPara = m_RspFile = null;
        Interlocked.Exchange(ref m_Current, 0);
        Interlocked.Exchange(ref m_Total, 0);
    }

    /// <summary>
    /// Whether nothing has arrived for longer than <paramref name="seconds"/>. Waiting for the answer counts as a
    /// stall too, so a server that never answers times out even before any length is known.
    /// </summary>
    public bool IsTimeout(float seconds)
    {
        var now = current;
        if ((m_Attempt?.answered ?? true) && now == total)
            return false;
        if (now != m_Cache)
        {
            m_Cache = now;
            m_StartTime = RealTime();
            return false;
        }
        return m_StartTime + seconds < RealTime();
    }

    public object? TakeParam()
    {
        var taken = m_Param;
        m_Param = null;
        return taken;
    }

    public void CloseFile()
    {
        lock (m_FileLock)
        {
            if (m_File == null)
                return;
            LogMgr.I("Close: {0}", m_File.Name);
            m_File.Dispose();
            m_File = null;
        }
    }

    protected override void OnRelease() => Reset();

    private static ByteArrayContent FormBody(string? param)
    {
        var content = new ByteArrayContent(param == null ? [] : Encoding.UTF8.GetBytes(param));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(HttpHandler.FORM_TYPE);
        return content;
    }

    /// <summary>Opens the download file at its end, or creates it; false when an existing file cannot be opened.</summary>
    private bool OpenDownloadFile(string savePath, out long length)
    {
        length = 0;
        if (File.Exists(savePath))
        {
            try
            {
                // Readable too: the fingerprint is read back from the same stream.
                var stream = new FileStream(savePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
                stream.Seek(0, SeekOrigin.End);
                length = stream.Length;
                lock (m_FileLock)
                    m_File = stream;
                return true;
            }
            catch (Exception e)
            {
                m_Error = e.Message;
                m_IsDone = true;
                return false;
            }
        }
        SystemTools.NeedDirectory(Path.GetDirectoryName(Path.GetFullPath(savePath)) ?? "");
        var created = new FileStream(savePath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
        lock (m_FileLock)
            m_File = created;
        return true;
    }

    /// <summary>Marks the running request stopped, so its worker finds the mark before its next write, and aborts it.</summary>
    private void StopRunning()
    {
        var running = m_Attempt;
        if (running == null)
            return;
        lock (m_FileLock)
            running.stopped = true;
        if (m_Error == null && !m_IsDone)
            m_Error = "RequestCanceled";
        running.Abort();
        m_Attempt = null;
    }

    /// <summary>
    /// One request with its own abort and stop mark, and the callbacks it was started with: a worker that has been
    /// replaced reports to its own caller, never through the callbacks of the request that replaced it.
    /// </summary>
    private sealed class Attempt(HttpRequestMessage request, FileStream? file, ProcessDelegate? onProcess, RespDelegate? onResponse)
    {
        public readonly HttpRequestMessage request = request;
        public readonly FileStream? file = file;
        public readonly ProcessDelegate? onProcess = onProcess;
        public readonly RespDelegate? onResponse = onResponse;
        public readonly CancellationTokenSource abort = new();
        public bool stopped;

        // The answer's head has arrived; until then the wait itself counts as a stall.
        public volatile bool answered;

        public void Abort()
        {
            try
            {
                abort.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The worker has finished and disposed it; there is nothing left to abort.
            }
        }
    }
}
