using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using SharpCompress.Compressors.LZMA;

namespace Tessel;

/// <summary>
/// Resource packages: one file carrying many, each LZMA-compressed with the MD5 of its plain content. Layout, integers
/// little-endian: the entry count (4), then per entry the name's byte length (4), the UTF-8 name with "/" between
/// folders, the MD5 as 32 hex digits, the data length (4) and the data in the LZMA-alone layout of <see cref="CLZMA"/>.
/// </summary>
public static partial class Bundle
{
    /// <summary>The longest entry name, in bytes, that a package may hold.</summary>
    public const int MaxNameBytes = 256;

    /// <summary>Packs every file below <paramref name="inDir"/> whose name matches the pattern ("*" and "?").</summary>
    public static Packer Pack(string inDir, string pattern, string outFile) =>
        Pack(inDir, Directory.EnumerateFiles(inDir, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList(), outFile);

    public static Packer Pack(string root, IEnumerable<string> files, string outFile)
    {
        var packer = new Packer();
        packer.Start(root, files, outFile);
        return packer;
    }

    /// <summary>Writes a package on a thread of its own; <see cref="progress"/> is 1 when done, -1 after a failure.</summary>
    public sealed class Packer : ICodeProgress
    {
        private string m_Root = "";
        private readonly List<string> m_Files = [];
        private string m_SavePath = "";
        private string m_Name = "";
        private int m_Size;
        private int m_Index;
        private int m_Total;
        private volatile float m_Progress;
        private Thread? m_Thread;

        public float progress => m_Progress;

        /// <summary>The failure that stopped the writer, or null.</summary>
        public Exception? exception { get; private set; }

        public void Start(string root, IEnumerable<string> files, string outFile)
        {
            // A trailing separator is not part of the root: names must keep their first character.
            m_Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            m_SavePath = outFile;
            m_Index = 0;
            m_Size = 0;
            m_Progress = 0;
            m_Files.Clear();
            foreach (var file in files)
            {
                if (File.Exists(file))
                    m_Files.Add(file);
            }
            m_Total = m_Files.Count;
            if (m_Total == 0)
            {
                LogMgr.D("没有文件需要压缩。");
                return;
            }
            m_Thread = new Thread(Write) { IsBackground = true, Name = "package writer" };
            m_Thread.Start();
        }

        /// <summary>Waits for the writer; true when it ended within the time.</summary>
        public bool Join(TimeSpan timeout) => m_Thread?.Join(timeout) ?? true;

        private void Write()
        {
            try
            {
                var started = Stopwatch.StartNew();
                SystemTools.NeedDirectory(Path.GetDirectoryName(Path.GetFullPath(m_SavePath)) ?? "");
                using (var package = new FileStream(m_SavePath, FileMode.Create, FileAccess.Write))
                {
                    WriteInt(package, m_Total);
                    foreach (var file in m_Files)
                    {
                        m_Index++;
                        m_Name = Path.GetFullPath(file)[(m_Root.Length + 1)..].Replace('\\', '/');
                        var name = Encoding.UTF8.GetBytes(m_Name);
                        if (name.Length > MaxNameBytes)
                            throw new IOException($"the name \"{m_Name}\" is longer than {MaxNameBytes} bytes");
                        WriteInt(package, name.Length);
                        package.Write(name);
                        using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
                        m_Size = (int)input.Length;
                        package.Write(Encoding.ASCII.GetBytes(CMD5.MD5Stream(input)));
                        input.Seek(0, SeekOrigin.Begin);
                        var data = CLZMA.Compress(new NonOwning(input), null, this)!;
                        WriteInt(package, data.Length);
                        package.Write(data);
                    }
                    package.Flush();
                }
                LogMgr.D("压缩完成，耗时：{0:N3}秒", started.Elapsed.TotalSeconds);
                m_Progress = 1;
            }
            catch (Exception e)
            {
                exception = e;
                LogMgr.E("{0}: {1}", m_SavePath, e.Message);
                // A package cut short would read as damaged; none is better.
                DeletePartial();
                m_Progress = -1;
            }
        }

        private void DeletePartial()
        {
            try
            {
                File.Delete(m_SavePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                LogMgr.W("{0}: {1}", m_SavePath, e.Message);
            }
        }

        public void SetProgress(long inSize, long outSize)
        {
            if (inSize >= 0 && m_Size > 0)
                m_Progress = ((float)inSize / m_Size + m_Index - 1) / m_Total;
        }
    }

    private static void WriteInt(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        stream.Write(bytes);
    }

    // The compressor closes its input; the packer closes the file itself.
    private sealed class NonOwning(Stream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
