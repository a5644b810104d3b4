using System.Net;
using System.Text;

namespace OstraEngine;

/// <summary>
/// A web request that the caller polls once a frame: GET or POST over HTTP, or a local file named by "file://"
/// and its raw path. The address is sent exactly as given, query included. When <see cref="IsDone"/> is seen set,
/// every other member is final.
/// </summary>
public sealed class UrlRequest : IDisposable
{
    public const string FILE_PREFIX = "file://";

    // No time-out of its own: the callers poll and give up when they choose.
    private static readonly HttpClient s_Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource m_Abort = new();
    private volatile bool m_IsDone;
    private volatile float m_Progress;
    private string? m_Error;
    private byte[]? m_Bytes;
    private string? m_Text;
    private int m_StatusCode;

    private UrlRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => m_IsDone;

    /// <summary>The failure's text, or null while fine.</summary>
    public string? Error => m_IsDone ? m_Error : null;

    /// <summary>From 0 to 1 as the answer arrives; 1 once done.</summary>
    public float Progress => m_Progress;

    /// <summary>The HTTP status of the answer; 0 for a file or before the answer.</summary>
    public int StatusCode => m_IsDone ? m_StatusCode : 0;

    /// <summary>The answer's bytes as they came, or null before it is done or after a failure.</summary>
    public byte[]? Bytes => m_IsDone ? m_Bytes : null;

    /// <summary>The answer as UTF-8 text without a byte-order mark; "" before it is done or after a failure.</summary>
    public string Text
    {
        get
        {
            if (!m_IsDone || m_Bytes == null)
                return "";
            return m_Text ??= DecodeText(m_Bytes);
        }
    }

    /// <summary>The answer as a texture from PNG bytes, or null before it is done, after a failure or for other data.</summary>
    public Texture2D? Texture
    {
        get
        {
            if (Bytes is not { } bytes)
                return null;
            var texture = new Texture2D(1, 1) { Name = Url };
            return texture.LoadImage(bytes) ? texture : null;
        }
    }

    /// <summary>The answer as a clip from wave bytes, or null before it is done, after a failure or for other data.</summary>
    public AudioClip? AudioClip
    {
        get
        {
            if (Bytes is not { } bytes)
                return null;
            try
            {
                return WavFile.Read(Url, bytes);
            }
            catch (InvalidDataException)
            {
                return null;
            }
        }
    }

    public static UrlRequest Get(string url) => Start(url, HttpMethod.Get, null, null);

    public static UrlRequest Post(string url, byte[] body, IReadOnlyDictionary<string, string>? headers = null) =>
        Start(url, HttpMethod.Post, body, headers);

    /// <summary>Aborts the request if it still runs; its members then stay as they are.</summary>
    public void Dispose()
    {
        try
        {
            m_Abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished and cleaned up.
        }
    }

    private static UrlRequest Start(string url, HttpMethod method, byte[]? body, IReadOnlyDictionary<string, string>? headers)
    {
        var request = new UrlRequest(url);
        if (url.StartsWith(FILE_PREFIX, StringComparison.Ordinal))
        {
            _ = Task.Run(() => request.ReadFile(FilePath(url)));
            return request;
        }
        var bad = BadHeader(headers);
        if (bad != null)
        {
            request.Finish(null, $"header \"{bad}\" holds a line break");
            return request;
        }
        HttpRequestMessage message;
        try
        {
            message = new HttpRequestMessage(method, new Uri(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
        }
        catch (UriFormatException e)
        {
            request.Finish(null, e.Message);
            return request;
        }
        if (body != null)
            message.Content = new ByteArrayContent(body);
        if (headers != null)
        {
            foreach (var (name, value) in headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    (message.Content ??= new ByteArrayContent([])).Headers.TryAddWithoutValidation(name, value);
            }
        }
        _ = request.Send(message);
        return request;
    }

    /// <summary>The raw path after "file://": spaces and "#" stay as they are; "/C:/..." loses its leading slash.</summary>
    public static string FilePath(string url)
    {
        var path = url[FILE_PREFIX.Length..];
        if (path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':')
            path = path[1..];
        return path;
    }

    private static string? BadHeader(IReadOnlyDictionary<string, string>? headers)
    {
        if (headers == null)
            return null;
        foreach (var (name, value) in headers)
        {
            if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
                return name;
        }
        return null;
    }

    private void ReadFile(string path)
    {
        try
        {
            Finish(File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Finish(null, e.Message);
        }
    }

    private async Task Send(HttpRequestMessage message)
    {
        try
        {
            using (message)
            using (var response = await s_Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, m_Abort.Token))
            {
                m_StatusCode = (int)response.StatusCode;
                var bytes = await ReadBody(response);
                if (m_StatusCode >= 400)
                    Finish(bytes, $"HTTP/{response.Version} {m_StatusCode} {response.ReasonPhrase}".TrimEnd());
                else
                    Finish(bytes, null);
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            Finish(null, e is OperationCanceledException ? "Request aborted" : e.Message);
        }
        finally
        {
            m_Abort.Dispose();
        }
    }

    private async Task<byte[]> ReadBody(HttpResponseMessage response)
    {
        var announced = response.Content.Headers.ContentLength;
        await using var body = await response.Content.ReadAsStreamAsync(m_Abort.Token);
        using var collected = new MemoryStream(announced is > 0 and < int.MaxValue ? (int)announced : 0);
        var block = new byte[16 * 1024];
        while (true)
        {
            var count = await body.ReadAsync(block, m_Abort.Token);
            if (count == 0)
                break;
            collected.Write(block, 0, count);
            if (announced > 0)
                m_Progress = Math.Min(0.999f, (float)collected.Length / announced.Value);
        }
        if (announced != null && collected.Length < announced)
            throw new IOException($"the answer ended after {collected.Length} of {announced} bytes");
        return collected.ToArray();
    }

    private void Finish(byte[]? bytes, string? error)
    {
        m_Bytes = error == null ? bytes : null;
        m_Error = error;
        m_Progress = 1;
        m_IsDone = true;
    }

    private static string DecodeText(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
