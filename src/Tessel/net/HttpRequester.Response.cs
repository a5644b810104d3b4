using System.Net;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;

namespace Tessel.NetEngine;

public sealed partial class HttpRequester
{
    // The platform client: no automatic decompression (lengths and ranges are those of the bytes on the wire),
    // certificate checks as the system makes them, and no time-out of its own: the pollers decide on stalls.
    private static readonly HttpClient s_Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The failure of a request as the transport names it, such as "RequestCanceled".</summary>
    private sealed class TransportException(string kind, string message) : Exception(message)
    {
        public string kind { get; } = kind;
    }

    private async Task RespCallback(Attempt attempt)
    {
        string? text = null;
        Exception? failure = null;
        try
        {
            using var response = await s_Client.SendAsync(attempt.request, HttpCompletionOption.ResponseHeadersRead, attempt.abort.Token);
            attempt.answered = true;
            text = await ReadAnswer(attempt, response);
        }
        catch (Exception e)
        {
            failure = e;
        }
        Finish(attempt, text, failure);
    }

    private async Task<string?> ReadAnswer(Attempt attempt, HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        if (status == 416 && attempt.file != null)
            return AlreadyComplete(attempt, response);
        if (status < 200 || status > 299)
            throw new HttpStatusException(status);

        var announced = response.Content.Headers.ContentLength ?? -1;
        if (announced / 1_000_000 > storageSiz)
            throw new IOException($"Disk Full ({announced / 1_000_000} / {storageSiz})");
        await using var body = await response.Content.ReadAsStreamAsync(attempt.abort.Token);
        if (attempt.file != null)
        {
            await ReadToFile(attempt, body, announced, resumed: status == 206);
            return null;
        }
        return await ReadToText(attempt, body, announced);
    }

    /// <summary>
    /// 416: nothing is left to send. That holds only when the answer states no full length or the file's own;
    /// another full length means the file on disk is not the one asked for, so it is emptied and the request fails.
    /// </summary>
    private string? AlreadyComplete(Attempt attempt, HttpResponseMessage response)
    {
        var stated = response.Content.Headers.ContentRange?.Length;
        long length;
        lock (m_FileLock)
        {
            CheckStopped(attempt);
            length = attempt.file!.Length;
            if (stated != null && stated != length)
                attempt.file.SetLength(0);
        }
        if (stated != null && stated != length)
            throw new HttpStatusException(416);
        LogMgr.I("File {0} is done.", m_RspFile);
        lock (m_FileLock)
        {
            CheckStopped(attempt);
            Interlocked.Exchange(ref m_Total, length);
            Interlocked.Exchange(ref m_Current, length);
        }
        return m_RspFile;
    }

    private async Task ReadToFile(Attempt attempt, Stream body, long announced, bool resumed)
    {
        var file = attempt.file!;
        long total;
        lock (m_FileLock)
        {
            CheckStopped(attempt);
            // A server that ignores the range sends the whole file again: start it over from byte 0.
            if (!resumed)
                file.SetLength(0);
            total = announced + file.Length;
            Interlocked.Exchange(ref m_Total, total);
        }
        var block = m_Block;
        while (current < total)
        {
            CheckStopped(attempt);
            var count = await ReadBlock(body, block, attempt.abort.Token);
            if (count == 0)
                break;
            long length;
            lock (m_FileLock)
            {
                CheckStopped(attempt);
                file.Write(block, 0, count);
                length = file.Length;
                Interlocked.Exchange(ref m_Current, length);
            }
            attempt.onProcess?.Invoke(this, length, total);
        }
        lock (m_FileLock)
        {
            if (file.Length != total)
                throw new TransportException("RequestCanceled", "Request Unfinished");
        }
    }

    /// <summary>The answer as text, decoded across blocks so that no character breaks; a body cut short fails.</summary>
    private async Task<string> ReadToText(Attempt attempt, Stream body, long announced)
    {
        var decoder = Encoding.UTF8.GetDecoder();
        var chars = new char[Encoding.UTF8.GetMaxCharCount(m_Block.Length)];
        var text = new StringBuilder();
        long bytes = 0;
        lock (m_FileLock)
        {
            CheckStopped(attempt);
            Interlocked.Exchange(ref m_Total, announced);
        }
        while (true)
        {
            CheckStopped(attempt);
            var count = await ReadBlock(body, m_Block, attempt.abort.Token);
            var flush = count == 0;
            var decoded = decoder.GetChars(m_Block, 0, count, chars, 0, flush);
            text.Append(chars, 0, decoded);
            bytes += count;
            lock (m_FileLock)
            {
                CheckStopped(attempt);
                Interlocked.Exchange(ref m_Current, text.Length);
            }
            if (flush)
                break;
            attempt.onProcess?.Invoke(this, text.Length, announced);
        }
        if (announced >= 0 && bytes < announced)
            throw new TransportException("RequestCanceled", "Request Unfinished");
        return text.ToString();
    }

    private void CheckStopped(Attempt attempt)
    {
        if (attempt.stopped)
            throw new TransportException("RequestCanceled", "Request Canceled");
    }

    /// <summary>
    /// Records the outcome: the error, the fingerprint, the file's close, then <see cref="isDone"/>. A worker
    /// whose request was stopped or replaced leaves every field to the newer owner.
    /// </summary>
    private void Finish(Attempt attempt, string? text, Exception? failure)
    {
        attempt.abort.Dispose();
        var callback = attempt.onResponse;
        // Decided and recorded under the lock that a stop takes to mark the request, so a Start or Stop on the
        // main thread comes either wholly before this (and the worker changes nothing) or wholly after.
        lock (m_FileLock)
        {
            if (!ReferenceEquals(m_Attempt, attempt) || attempt.stopped)
            {
                attempt.file?.Dispose();
                failure ??= new TransportException("RequestCanceled", "Request Canceled");
                text = null;
            }
            else
            {
                if (failure != null)
                    m_Error = ErrorText(failure);
                if (attempt.file != null)
                {
                    if (m_Param != null)
                        m_Crc32 = Fingerprint(attempt.file);
                    CloseFile();
                }
                if (string.IsNullOrEmpty(text) && failure == null)
                    text = m_RspFile;
                wrq = null;
                callback = onResponse;
                m_IsDone = true;
            }
        }
        callback?.Invoke(this, failure == null ? text : null, failure);
    }

    /// <summary>The sampled fingerprint of the finished file, read back from the start with the transfer block.</summary>
    private uint Fingerprint(FileStream file)
    {
        lock (m_FileLock)
        {
            file.Seek(0, SeekOrigin.Begin);
            var crc = CRC32.CRCStream(file, m_Block, true);
            file.Seek(0, SeekOrigin.End);
            return crc;
        }
    }

    private static string ErrorText(Exception failure) => failure switch
    {
        HttpStatusException status => StatusName(status.status),
        TransportException transport => transport.kind,
        HttpIOException http => http.HttpRequestError == HttpRequestError.ResponseEnded ? "ConnectionClosed" : "ReceiveFailure",
        IOException { InnerException: SocketException } => "ReceiveFailure",
        IOException io => "IOException: " + io.Message,
        HttpRequestException http => KindOf(http),
        OperationCanceledException => "Timeout",
        _ => failure.Message,
    };

    /// <summary>Reads a block; a connection that ends before the announced length counts as the end of the data.</summary>
    private static async ValueTask<int> ReadBlock(Stream body, byte[] block, CancellationToken token)
    {
        try
        {
            return await body.ReadAsync(block.AsMemory(0, block.Length), token);
        }
        catch (HttpIOException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded)
        {
            return 0;
        }
    }

    // The platform client reports no send, pipeline, keep-alive, cache or proxy-policy failure of its own: such
    // faults reach us as one of the errors below or as "UnknownError".
    private static string KindOf(HttpRequestException failure) => failure.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "NameResolutionFailure",
        HttpRequestError.ConnectionError => "ConnectFailure",
        HttpRequestError.SecureConnectionError => failure.InnerException is AuthenticationException ? "TrustFailure" : "SecureChannelFailure",
        HttpRequestError.HttpProtocolError or HttpRequestError.InvalidResponse => "ServerProtocolViolation",
        HttpRequestError.ResponseEnded => "ConnectionClosed",
        HttpRequestError.ProxyTunnelError => "ProxyNameResolutionFailure",
        HttpRequestError.ConfigurationLimitExceeded => "MessageLengthLimitExceeded",
        HttpRequestError.UserAuthenticationError or HttpRequestError.VersionNegotiationError => "ProtocolError",
        _ => "UnknownError",
    };

    private static readonly Dictionary<int, string> s_StatusNames = new()
    {
        [400] = "BadRequest",
        [401] = "Unauthorized",
        [402] = "PaymentRequired",
        [403] = "Forbidden",
        [404] = "NotFound",
        [405] = "MethodNotAllowed",
        [406] = "NotAcceptable",
        [407] = "ProxyAuthenticationRequired",
        [408] = "RequestTimeout",
        [409] = "Conflict",
        [410] = "Gone",
        [411] = "LengthRequired",
        [412] = "PreconditionFailed",
        [413] = "RequestEntityTooLarge",
        [414] = "RequestUriTooLong",
        [415] = "UnsupportedMediaType",
        [417] = "ExpectationFailed",
        [500] = "InternalServerError",
        [501] = "NotImplemented",
        [502] = "BadGateway",
        [503] = "ServiceUnavailable",
        [504] = "GatewayTimeout",
        [505] = "HttpVersionNotSupported",
        [305] = "UseProxy",
        [304] = "NotModified",
    };

    /// <summary>The name of a status that is not a success; one without a name gives its decimal number.</summary>
    public static string StatusName(int status) =>
        s_StatusNames.TryGetValue(status, out var name) ? name : status.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private sealed class HttpStatusException(int status) : Exception($"HTTP {status}")
    {
        public int status { get; } = status;
    }
}
