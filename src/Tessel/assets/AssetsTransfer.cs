using OstraEngine;

namespace Tessel.Asset;

/// <summary>
/// Writes byte arrays to files in the background, one file at a time: the completion of one write starts the next.
/// A transfer whose destination exists is dropped. Each file is written as name + ".tmp" and moved into place when
/// complete, so a write cut off at quit leaves no short file that would pass as done.
/// </summary>
public sealed class AssetsTransfer : IDisposable
{
    // One lock guards the queue, the running transfer and the counter: the completion runs on an I/O thread.
    private static readonly object s_Lock = new();
    private static readonly Queue<AssetsTransfer> queTransfer = new();
    private static AssetsTransfer? handling;
    private static long memoryUsed;

    private readonly byte[] srcBytes;
    private readonly string dstFile;
    private FileStream? stream;
    private bool m_Disposed;
    private bool m_Counted = true;

    static AssetsTransfer() => StaticState.Register(typeof(AssetsTransfer), StopAndForget);

    public AssetsTransfer(byte[] src, string dst)
    {
        srcBytes = src;
        dstFile = dst;
        Interlocked.Add(ref memoryUsed, src.LongLength);
    }

    public static bool IsTransfering
    {
        get
        {
            lock (s_Lock)
                return handling != null;
        }
    }

    public static long Memories => Interlocked.Read(ref memoryUsed);

    public void Begin()
    {
        if (File.Exists(dstFile))
        {
            Uncount();
            return;
        }
        lock (s_Lock)
        {
            queTransfer.Enqueue(this);
            if (handling != null)
                return;
        }
        StartTransfer();
    }

    private static void StartTransfer()
    {
        while (true)
        {
            AssetsTransfer? next;
            lock (s_Lock)
            {
                handling?.Dispose();
                next = queTransfer.Count > 0 ? queTransfer.Dequeue() : null;
                handling = next;
            }
            if (next == null || next.Transfer())
                return;
        }
    }

    // True when the write is under way; false when it failed to start, and the next one should.
    private bool Transfer()
    {
        try
        {
            SystemTools.NeedDirectory(Path.GetDirectoryName(dstFile) ?? "");
            stream = new FileStream(dstFile + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, 4096, useAsync: true);
            var written = stream.WriteAsync(srcBytes, 0, srcBytes.Length);
            written.ContinueWith(onWritten, Path.GetFileName(dstFile), TaskScheduler.Default);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LogMgr.E("{0}: {1}", dstFile, e.Message);
            Uncount();
            Dispose();
            return false;
        }
    }

    private void onWritten(Task write, object? state)
    {
        bool stopped;
        lock (s_Lock)
        {
            stopped = !ReferenceEquals(handling, this) || m_Disposed;
            if (stopped && ReferenceEquals(handling, this))
                handling = null;
        }
        if (stopped)
        {
            // Stopped at quit: the file was closed under the write; the ".tmp" stays behind and nothing passes as done.
            Uncount();
            return;
        }
        try
        {
            if (write.Exception is { } failure)
                throw failure.GetBaseException();
            stream!.Flush();
            Dispose();
            File.Move(dstFile + ".tmp", dstFile, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk, say: nothing of the file stays, so a later transfer writes it whole.
            LogMgr.E("{0}: {1}", dstFile, e.Message);
            Dispose();
            DeleteTemporary();
        }
        Uncount();
        StartTransfer();
    }

    private void DeleteTemporary()
    {
        try
        {
            File.Delete(dstFile + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogMgr.W("{0}.tmp: {1}", dstFile, e.Message);
        }
    }

    private void Uncount()
    {
        lock (s_Lock)
        {
            if (!m_Counted)
                return;
            m_Counted = false;
        }
        Interlocked.Add(ref memoryUsed, -srcBytes.LongLength);
    }

    /// <summary>Closes the running transfer's file and empties the queue; called at quit.</summary>
    public static void StopTransfer()
    {
        AssetsTransfer[] dropped;
        lock (s_Lock)
        {
            handling?.Dispose();
            dropped = [.. queTransfer];
            queTransfer.Clear();
        }
        foreach (var transfer in dropped)
            transfer.Uncount();
        if (dropped.Length > 0)
            LogMgr.I("Transfering Stopped");
    }

    public void Dispose()
    {
        lock (s_Lock)
        {
            if (m_Disposed)
                return;
            m_Disposed = true;
        }
        stream?.Dispose();
    }

    private static void StopAndForget()
    {
        lock (s_Lock)
        {
            handling?.Dispose();
            handling = null;
            queTransfer.Clear();
        }
        Interlocked.Exchange(ref memoryUsed, 0);
    }
}
