using System.Buffers.Binary;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using SharpCompress.Compressors.LZMA;
using Decoder = SharpCompress.Compressors.LZMA.Decoder;

namespace Tessel;

public static partial class Bundle
{
    /// <summary>
    /// Unpacks a package into a folder on a thread of the lowest priority, straight from the package to each file's
    /// ".tmp", so memory does not grow with the package. Each finished file is handed to the main thread through a
    /// locked queue. <see cref="progress"/> ends at 1, or at -1 with <see cref="exception"/> set.
    /// </summary>
    public sealed class Unpacker : ICodeProgress, IDisposable
    {
        /// <summary>Set once at quit; the reader stops before the next entry.</summary>
        public static volatile bool isQuiting;

        public const int INT_SIZE = 4;
        public const int MD5_LEN = 32;
        public const int TMP_SIZE = 256;

        private const long LargeEntry = 1 << 20;

        // A name that is not UTF-8 is damage, not a file to write under a name of replacement characters.
        private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        /// <summary>One finished entry: its name, the MD5 text stored with it and the bytes decoded.</summary>
        public struct FileInf
        {
            public string name;
            public string md5;
            public int siz;
        }

        private readonly byte[] m_Buffer;
        private readonly byte[] m_IntBuffer = new byte[INT_SIZE];
        private readonly byte[] m_NameBuffer = new byte[TMP_SIZE];
        private readonly int m_BlockSize;
        private int m_Total;
        private volatile int m_Index;
        private volatile float m_Progress;
        private volatile Exception? m_Exception;
        private readonly Queue<FileInf> m_HashQueue = new();
        private string m_Output = "";
        private string m_Package = "";
        private volatile FileStream? m_Stream;
        private volatile FileStream? m_Out;

        // The entry state of a writer that streams one entry at a time: how much of the name buffer holds a name, the
        // entry's name, and the bytes left of it. Start clears it; the block reader keeps its own, so nothing reads it.
#pragma warning disable CS0169, CS0414, IDE0052
        private int m_TmpSize;
        private string? m_Name;
        private int m_Remain;
#pragma warning restore CS0169, CS0414, IDE0052
        private Thread? m_Thread;
        private bool m_Subscribed;

        static Unpacker() => StaticState.Register(typeof(Unpacker), static () => isQuiting = false);

        public Unpacker(int blockSize)
        {
            m_BlockSize = Math.Max(INT_SIZE, blockSize);
            m_Buffer = new byte[m_BlockSize + TMP_SIZE];
            if (AssetsMgr.A is { } manager)
            {
                manager.AppQuit += Abort;
                m_Subscribed = true;
            }
        }

        public float progress => m_Progress;

        public Exception? exception => m_Exception;

        /// <summary>The number of entries the header announces.</summary>
        public int total => m_Total;

        /// <summary>Opens the package and starts the reader; a package that cannot be opened or has no header throws.</summary>
        public void Start(string bundlePath, string outputPath)
        {
            SystemTools.NeedDirectory(outputPath);
            lock (m_HashQueue)
                m_HashQueue.Clear();
            m_Output = outputPath;
            m_Package = bundlePath;
            m_TmpSize = 0;
            m_Remain = 0;
            var stream = new FileStream(bundlePath, FileMode.Open, FileAccess.Read, FileShare.Read, 20480, FileOptions.Asynchronous);
            if (ReadFully(stream, m_Buffer.AsSpan(0, INT_SIZE)) < INT_SIZE)
            {
                stream.Dispose();
                throw new IOException($"{bundlePath}: the package has no header");
            }
            m_Stream = stream;
            m_Total = BinaryPrimitives.ReadInt32LittleEndian(m_Buffer);
            m_Index = 0;
            m_Progress = 0;
            m_Exception = null;
            LogMgr.D("包{0}总共有{1}个文件", bundlePath, m_Total);
            m_Thread = new Thread(Read) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "package reader" };
            m_Thread.Start();
        }

        /// <summary>Waits for the reader; true when it ended within the time.</summary>
        public bool Join(TimeSpan timeout) => m_Thread?.Join(timeout) ?? true;

        /// <summary>Takes the oldest finished entry; false, with empty outputs, when there is none.</summary>
        public bool PeekUnpacking(out string? name, out string? md5, out int siz)
        {
            lock (m_HashQueue)
            {
                name = null;
                md5 = null;
                siz = 0;
                if (!m_HashQueue.TryDequeue(out var entry))
                    return false;
                (name, md5, siz) = (entry.name, entry.md5, entry.siz);
                return true;
            }
        }

        public void SetProgress(long inSize, long outSize)
        {
            if (outSize > 0 && m_Total > 0)
                m_Progress = Math.Min(0.999f, ((float)inSize / outSize + m_Index - 1) / m_Total);
        }

        /// <summary>Closes the package under the reader, so a decode in progress fails and the reader ends.</summary>
        public void Abort()
        {
            m_Stream?.Dispose();
            m_Out?.Dispose();
        }

        public void Dispose()
        {
            if (m_Subscribed && AssetsMgr.A is { } manager)
                manager.AppQuit -= Abort;
            m_Subscribed = false;
        }

        private void Read()
        {
            var stream = m_Stream!;
            try
            {
                var started = Stopwatch.StartNew();
                // The package must hold exactly what its header announces: no fewer entries, and nothing after them.
                if (m_Total < 0)
                    throw new InvalidDataException($"the header announces {Files(m_Total)}");
                var decoder = new Decoder();
                var done = 0;
                while (!isQuiting && done < m_Total)
                {
                    ReadEntry(stream, decoder);
                    done++;
                }
                if (done < m_Total)
                    throw new IOException($"unpacking stopped at quit after {done} of {Files(m_Total)}");
                if (stream.Position < stream.Length)
                    throw new InvalidDataException($"the header announces {Files(m_Total)}, but {stream.Length - stream.Position} more bytes follow");
                m_Progress = 1;
                LogMgr.D("解压完成，耗时：{0:N3}秒", started.Elapsed.TotalSeconds);
            }
            catch (Exception e)
            {
                m_Exception = Failure($"{m_Package}: ", e);
                m_Progress = -1;
            }
            finally
            {
                stream.Dispose();
                m_Stream = null;
            }
        }

        private void ReadEntry(FileStream stream, Decoder decoder)
        {
            var nameLength = ReadInt(stream, "name length");
            if (nameLength < 0 || nameLength > TMP_SIZE)
                throw new InvalidDataException($"entry {m_Index + 1}: a name of {nameLength} bytes; at most {TMP_SIZE} are allowed");
            Need(stream, m_NameBuffer.AsSpan(0, nameLength), "name");
            var number = m_Index + 1;
            string name;
            try
            {
                name = StrictUtf8.GetString(m_NameBuffer, 0, nameLength);
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException($"entry {number}: the name is not UTF-8 text");
            }
            try
            {
                ReadEntry(stream, decoder, name);
            }
            catch (Exception e)
            {
                throw Failure($"entry {number} \"{name}\": ", e);
            }
        }

        private void ReadEntry(FileStream stream, Decoder decoder, string name)
        {
            Need(stream, m_Buffer.AsSpan(0, MD5_LEN), "MD5");
            var md5 = Encoding.UTF8.GetString(m_Buffer, 0, MD5_LEN);
            var dataLength = ReadInt(stream, "data length");
            if (dataLength < 13)
                throw new InvalidDataException($"{dataLength} bytes of data are too few");
            if (dataLength > stream.Length - stream.Position)
                throw new IOException($"the package is cut: {dataLength} bytes of data are announced, {stream.Length - stream.Position} follow");
            m_Index++;
            var target = Target(name);
            SystemTools.NeedDirectory(Path.GetDirectoryName(target) ?? "");
            var temporary = target + ".tmp";
            long size;
            try
            {
                using var digest = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
                size = Decode(stream, decoder, dataLength, temporary, digest);
                // The decoder has no check of its own; a changed byte can decode to other content without a fault.
                var decoded = Convert.ToHexStringLower(digest.GetHashAndReset());
                if (!string.Equals(decoded, md5, StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"the content's MD5 is {decoded}, the package gives {md5}");
                File.Move(temporary, target, overwrite: true);
            }
            catch
            {
                // Nothing half-written stays behind.
                TryDelete(temporary);
                throw;
            }
            // Each large entry leaves its decoder's window behind; collecting in the background keeps memory flat.
            if (size >= LargeEntry)
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            lock (m_HashQueue)
                m_HashQueue.Enqueue(new FileInf { name = name, md5 = md5, siz = (int)size });
        }

        private long Decode(FileStream stream, Decoder decoder, int dataLength, string temporary, IncrementalHash digest)
        {
            var start = stream.Position;
            long size;
            var output = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024);
            m_Out = output;
            try
            {
                size = CLZMA.Decompress(stream, dataLength, output, this, decoder, digest);
            }
            finally
            {
                m_Out = null;
                output.Dispose();
            }
            // The decoder was confined to the entry's bytes; the next entry starts right after them.
            stream.Seek(start + dataLength, SeekOrigin.Begin);
            return size;
        }

        /// <summary>The failure with a prefix saying where: input and output errors stay I/O errors, the rest are damage.</summary>
        private static Exception Failure(string where, Exception e) => e is IOException or UnauthorizedAccessException
            ? new IOException(where + e.Message, e)
            : new InvalidDataException(where + e.Message, e);

        private static string Files(int count) => count == 1 ? "1 file" : $"{count} files";

        private static void TryDelete(string path)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogMgr.W("{0}: {1}", path, e.Message);
            }
        }

        // An entry may only name a file below the output folder.
        private string Target(string name)
        {
            var output = Path.GetFullPath(m_Output);
            var target = Path.GetFullPath(Path.Combine(output, name));
            var relative = Path.GetRelativePath(output, target);
            if (name.Length == 0)
                throw new InvalidDataException("the entry has no name");
            if (Path.IsPathRooted(name) || relative == "." || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                || Path.IsPathRooted(relative) || name.Split('/', '\\').Contains(".."))
                throw new InvalidDataException($"the entry \"{name}\" would be written outside the output folder");
            return target;
        }

        private int ReadInt(Stream stream, string what)
        {
            Need(stream, m_IntBuffer, what);
            return BinaryPrimitives.ReadInt32LittleEndian(m_IntBuffer);
        }

        private void Need(Stream stream, Span<byte> buffer, string what)
        {
            if (ReadFully(stream, buffer) < buffer.Length)
                throw new IOException($"the package is cut in the {what} of entry {m_Index + 1}");
        }

        private static int ReadFully(Stream stream, Span<byte> buffer)
        {
            var read = 0;
            while (read < buffer.Length)
            {
                var count = stream.Read(buffer[read..]);
                if (count <= 0)
                    break;
                read += count;
            }
            return read;
        }
    }
}
