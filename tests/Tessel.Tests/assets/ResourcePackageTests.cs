/*
 * Checks the resource package format from both ends: packing a folder, unpacking it, and refusing
 * packages that do not match their header. Tests either pack real files from the input folder or
 * write the package byte by byte, then run an Unpacker on its own thread and join it. The outcome
 * is read from its progress, 1 for success and -1 for failure, its exception, the queue of
 * finished entries and the files in the output folder. The external xz program serves as a second
 * opinion on the compressed data. The same sandbox and package path serve a whole test, so a later
 * package replaces the earlier one.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using CsCheck;

namespace Tessel.Tests.assets;

public sealed class ResourcePackageTests : AssetTest
{
    private readonly string sandbox;

    public ResourcePackageTests() => sandbox = NewFolder("tessel-package-");

    private string Input => Path.Combine(sandbox, "in");

    private string Output => Path.Combine(sandbox, "out");

    private string PackagePath => Path.Combine(sandbox, "res.pak");

    private void Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(Input, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Packing runs on a thread of its own, so the package may be read only after Join. Tests that
    /// expect packing to fail call Pack themselves, because this one insists on success.
    /// </summary>
    private void PackInput(string root)
    {
        var packer = Tessel.Bundle.Pack(root, "*", PackagePath);
        Assert.True(packer.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, packer.progress);
    }

    /// <summary>
    /// Asserts only that the thread ended, not that it succeeded: callers must check progress.
    /// Output is not emptied first, so files of an earlier run in the same test are still there.
    /// </summary>
    private Tessel.Bundle.Unpacker Unpack()
    {
        var unpacker = new Tessel.Bundle.Unpacker(4096);
        unpacker.Start(PackagePath, Output);
        Assert.True(unpacker.Join(TimeSpan.FromSeconds(30)));
        return unpacker;
    }

    /// <summary>
    /// PeekUnpacking hands over the next finished entry at each call and returns false when none is
    /// left, so the list keeps the order in which entries were completed.
    /// </summary>
    private static List<(string? Name, string? Md5, int Size)> Finished(Tessel.Bundle.Unpacker unpacker)
    {
        var list = new List<(string?, string?, int)>();
        while (unpacker.PeekUnpacking(out var name, out var md5, out var siz))
            list.Add((name, md5, siz));
        return list;
    }

    /// <summary>A package written by hand: the count, then each (name, data) with the MD5 of what the data decodes to.</summary>
    private void WritePackage(int count, params (string Name, byte[] Data)[] entries) =>
        WritePackage(count, [.. entries.Select(entry => (entry.Name, entry.Data, Decodes(entry.Data)))]);

    /// <summary>
    /// Layout: a 4-byte count, then per entry the name length, the name in UTF-8, the digest as 32
    /// ASCII characters, the data length and the data, with numbers in little-endian order. The
    /// count is passed apart from the entries so that a test can make the two disagree.
    /// </summary>
    private void WritePackage(int count, params (string Name, byte[] Data, string Md5)[] entries)
    {
        using var file = File.Create(PackagePath);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(number, count);
        file.Write(number);
        foreach (var (name, data, md5) in entries)
        {
            var bytes = Encoding.UTF8.GetBytes(name);
            BinaryPrimitives.WriteInt32LittleEndian(number, bytes.Length);
            file.Write(number);
            file.Write(bytes);
            file.Write(Encoding.ASCII.GetBytes(md5));
            BinaryPrimitives.WriteInt32LittleEndian(number, data.Length);
            file.Write(number);
            file.Write(data);
        }
    }

    [Fact]
    public void A_folder_packs_and_unpacks_with_names_digests_and_sizes()
    {
        // A thousand random bytes followed by 299,000 zeros: the compressed entry is far smaller
        // than the file, so the size reported below can only be the plain one.
        var big = new byte[300_000];
        new Random(5).NextBytes(big.AsSpan(0, 1000));
        Put("top.txt", "top file"u8.ToArray());
        Put("sub/deep.bin", big);
        Put("empty.txt", []);

        PackInput(Input + Path.DirectorySeparatorChar);
        var unpacker = Unpack();

        Assert.Null(unpacker.exception);
        Assert.Equal(1, unpacker.progress);
        // The entries come in ordinal order of their names, which are relative to the root and use
        // "/". An empty file is an entry too, with the digest of no bytes and size 0.
        Assert.Equal(
            [("empty.txt", Convert.ToHexStringLower(MD5.HashData([])), 0), ("sub/deep.bin", Convert.ToHexStringLower(MD5.HashData(big)), big.Length),
             ("top.txt", Convert.ToHexStringLower(MD5.HashData("top file"u8)), 8)],
            Finished(unpacker));
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(Output, "sub/deep.bin")));
        Assert.Empty(Directory.EnumerateFiles(Output, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Entries_use_the_fixed_header_and_decode_with_xz_and_data_from_xz_unpacks_here()
    {
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("the same words again and again ", 200)));
        var data = CLZMA.Compress(text, null, null)!;
        // The 13 bytes before the stream are the .lzma header: the coder settings at 0, the
        // dictionary size at 1 and the plain size, eight bytes, at 5. Other tests here patch or
        // skip these offsets.
        Assert.Equal(0x5D, data[0]);
        Assert.Equal(0x00800000u, BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(1)));
        Assert.Equal(text.Length, BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(5)));
        Assert.Equal(text, Xz(["--decompress", "--format=lzma", "--stdout"], data));

        // For this format xz does not write the plain size but -1, for unknown, and ends the
        // stream with a marker, so this also covers data without a stated size.
        var fromXz = Xz(["--compress", "--format=lzma", "--stdout"], text);
        WritePackage(1, ("words.txt", fromXz));
        var unpacker = Unpack();
        Assert.Equal(1, unpacker.progress);
        Assert.Equal(text, File.ReadAllBytes(Path.Combine(Output, "words.txt")));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/tmp/outside.txt")]
    [InlineData("a/../../outside.txt")]
    public void Unpacking_refuses_a_name_that_leaves_the_folder(string name)
    {
        // The data is sound, so only the name can cause the refusal. "a/../../outside.txt" enters
        // one folder and leaves two, which ends beside the output folder; an absolute name would
        // replace the folder altogether when the two are combined.
        WritePackage(1, (name, CLZMA.Compress("x"u8.ToArray(), null, null)!));

        var unpacker = Unpack();

        Assert.Equal(-1, unpacker.progress);
        Assert.NotNull(unpacker.exception);
        Assert.False(File.Exists(Path.Combine(sandbox, "outside.txt")));
        // The temporary must not appear outside either, so the name has to be checked before any
        // file is opened.
        Assert.False(File.Exists("/tmp/outside.txt.tmp"));
    }

    [Fact]
    public void Packing_fails_on_a_name_longer_than_the_unpacker_takes()
    {
        // The name has 200 + 1 + 100 + 4 = 305 bytes against a limit of 256. It is split over a
        // folder and a file because common file systems refuse a single part of more than 255
        // bytes.
        Put(new string('n', 200) + "/" + new string('m', 100) + ".txt", "x"u8.ToArray());

        var packer = Tessel.Bundle.Pack(Input, "*", PackagePath);

        Assert.True(packer.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(-1, packer.progress);
        Assert.Contains("256", packer.exception!.Message);
        Assert.False(File.Exists(PackagePath));
    }

    [Fact]
    public void A_cut_package_fails_and_keeps_the_files_finished_before_the_cut()
    {
        var data = CLZMA.Compress(new byte[5000], null, null)!;
        // The count promises five entries and three follow, so the reader fails on looking for the
        // fourth, after three good files.
        WritePackage(5, ("a.bin", data), ("b.bin", data), ("c.bin", data));
        var whole = File.ReadAllBytes(PackagePath);

        var short_count = Unpack();
        Assert.Equal(-1, short_count.progress);
        Assert.Equal(3, Finished(short_count).Count);

        // Ten bytes off the end fall inside the data of "c.bin" and leave the first two entries
        // whole.
        File.WriteAllBytes(PackagePath, whole[..(whole.Length - 10)]);
        var cut = Unpack();
        Assert.Equal(-1, cut.progress);
        Assert.IsAssignableFrom<Exception>(cut.exception);
        Assert.Equal(["a.bin", "b.bin"], Finished(cut).Select(entry => entry.Name));
        Assert.Equal(new byte[5000], File.ReadAllBytes(Path.Combine(Output, "a.bin")));
    }

    /// <summary>
    /// The numbers jump about, 0, 919, 838 and so on, so the text compresses well but not to almost
    /// nothing, and a damaged or halved stream still has a body to be damaged in.
    /// </summary>
    private static readonly byte[] PlainText = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 2000).Select(i => $"line {i * 7919 % 1000} ;")));

    /// <summary>
    /// Each read runs the compressor again. The damaged cases change the bytes they get and still
    /// count on the next read for a whole "a.bin".
    /// </summary>
    private static byte[] Compressed => CLZMA.Compress(PlainText, null, null)!;

    /// <summary>
    /// Overwrites the plain size in the header and leaves the stream alone. The negative case uses
    /// -2 because -1 in this field is legal and means that the size is unknown.
    /// </summary>
    private static byte[] WithPlainSize(long size)
    {
        var data = Compressed;
        BinaryPrimitives.WriteInt64LittleEndian(data.AsSpan(5), size);
        return data;
    }

    // Each writes a package whose first entry "a.bin" is whole; what follows does not match the header.
    private static readonly Dictionary<string, Action<ResourcePackageTests>> Damaged = new()
    {
        ["a count of -1"] = test => test.WritePackage(-1, ("a.bin", Compressed)),
        ["a count of 0 before entries"] = test => test.WritePackage(0, ("a.bin", Compressed)),
        ["a count smaller than the entries"] = test => test.WritePackage(1, ("a.bin", Compressed), ("b.bin", Compressed)),
        ["damaged compressed data"] = test =>
        {
            var damaged = Compressed;
            // Bytes 40 to 59 lie behind the 13-byte header, so the stream is damaged and not the
            // settings.
            for (var i = 40; i < 60; i++)
                damaged[i] ^= 0x5A;
            // Confirms with xz that this damage really breaks the stream; a change that decoded
            // anyway would make the case meaningless.
            Assert.NotEqual(0, Xz(["--decompress", "--format=lzma", "--stdout"], damaged, expectSuccess: false).ExitCode);
            test.WritePackage(2, ("a.bin", Compressed), ("b.bin", damaged));
        },
        ["data cut inside an entry"] = test => test.WritePackage(2, ("a.bin", Compressed), ("b.bin", Compressed[..(Compressed.Length / 2)])),
        ["bytes after the compressed data"] = test => test.WritePackage(2, ("a.bin", Compressed), ("b.bin", [.. Compressed, 0, 0, 0])),
        ["a plain size larger than the data"] = test => test.WritePackage(2, ("a.bin", Compressed), ("b.bin", WithPlainSize(PlainText.Length + 1))),
        ["a negative plain size"] = test => test.WritePackage(2, ("a.bin", Compressed), ("b.bin", WithPlainSize(-2))),
        ["an MD5 that is not the content's"] = test =>
            test.WritePackage(2, ("a.bin", Compressed, CMD5.MD5Data(PlainText)), ("b.bin", Compressed, CMD5.MD5String("other"))),
        ["a name that is not UTF-8"] = test =>
        {
            // The underscore only holds a place. The byte 0xFF never occurs in UTF-8 and no string
            // encodes to it, so it is patched into the finished package; the name keeps its length
            // and the fields after it stay in place.
            test.WritePackage(2, ("a.bin", Compressed), ("b_.bin", Compressed));
            var bytes = File.ReadAllBytes(test.PackagePath);
            bytes[bytes.AsSpan().IndexOf("b_.bin"u8) + 1] = 0xFF;
            File.WriteAllBytes(test.PackagePath, bytes);
        },
        ["a reader stopped at quit"] = test =>
        {
            test.WritePackage(2, ("a.bin", Compressed), ("b.bin", Compressed));
            // The flag belongs to the type, not to one unpacker, and is set before the start, so
            // the reader stops before the first entry and even "a.bin" is not kept.
            Tessel.Bundle.Unpacker.isQuiting = true;
        },
    };

    // Packages that do not read to their end as their header says. The entry named is the one that failed, or none
    // when the header and the entries disagree; the files before the fault stay, and nothing half-written does.
    [Theory]
    [InlineData("a count of -1", null, new string[0])]
    [InlineData("a count of 0 before entries", null, new string[0])]
    [InlineData("a count smaller than the entries", null, new[] { "a.bin" })]
    [InlineData("damaged compressed data", "b.bin", new[] { "a.bin" })]
    [InlineData("data cut inside an entry", "b.bin", new[] { "a.bin" })]
    [InlineData("bytes after the compressed data", "b.bin", new[] { "a.bin" })]
    [InlineData("a plain size larger than the data", "b.bin", new[] { "a.bin" })]
    [InlineData("a negative plain size", "b.bin", new[] { "a.bin" })]
    [InlineData("an MD5 that is not the content's", "b.bin", new[] { "a.bin" })]
    [InlineData("a name that is not UTF-8", null, new[] { "a.bin" })]
    [InlineData("a reader stopped at quit", null, new string[0])]
    public void A_package_that_does_not_match_its_header_fails_naming_the_package_and_entry(string fault, string? entry, string[] kept)
    {
        // Attributes take only constants, so the case is named by a string that picks the action
        // to write its package.
        Damaged[fault](this);

        var unpacker = Unpack();

        Assert.Equal(-1, unpacker.progress);
        var message = unpacker.exception!.Message;
        Assert.StartsWith(PackagePath + ": ", message);
        if (entry != null)
            Assert.Contains($"\"{entry}\"", message);
        Assert.Equal(kept, Finished(unpacker).Select(file => file.Name));
        // The queue and the disk must agree: a file that was begun but not finished, or a leftover
        // ".tmp", would show up here as an extra name.
        Assert.Equal(kept, FilesUnder(Output));
    }

    // Generated damage: a package cut anywhere, or one byte of it changed. A cut always fails and keeps exactly the
    // entries before it. A changed byte in an entry's plain size or stream fails on that entry, or changed nothing of
    // the content (xz, which also checks the coder's closing bytes, may refuse those); where xz reads the content back
    // whole, so does the unpacker. Nothing half-written is ever left.
    [Fact]
    public void Cut_and_changed_packages_fail_on_the_damaged_entry_or_unpack_unchanged()
    {
        // Random bytes hardly compress, which makes the middle entry a large target for the
        // damage. The fixed seed keeps the package the same from run to run.
        var noise = new byte[3000];
        new Random(11).NextBytes(noise);
        (string Name, byte[] Plain)[] files = [("a.txt", PlainText[..3000]), ("sub/b.bin", [.. noise, .. PlainText[..2000]]), ("c.txt", "tail"u8.ToArray())];
        var entries = files.Select(file => (file.Name, Data: CLZMA.Compress(file.Plain, null, null)!)).ToArray();
        WritePackage(entries.Length, entries);
        var whole = File.ReadAllBytes(PackagePath);
        // Where each entry's data starts and ends in the package.
        var spans = new List<(int Start, int End)>();
        var at = 4;
        foreach (var (name, data) in entries)
        {
            // Skips the name length, the name, the digest and the data length. For "a.txt" that is
            // 4 + 5 + 32 + 4 = 45, so its data starts at 49, after the 4 bytes of the count.
            at += 4 + Encoding.UTF8.GetByteCount(name) + 32 + 4;
            spans.Add((at, at + data.Length));
            at += data.Length;
        }

        // Fewer than the 4 bytes of the count is a package that does not open, as an empty one.
        var cut = Gen.Int[4, whole.Length - 1].Select(length => (Bytes: whole[..length], Position: -1));
        var changed = Gen.Select(Gen.Int[0, whole.Length - 1], Gen.Byte[1, 255], (position, mask) =>
        {
            var bytes = (byte[])whole.Clone();
            // The mask is at least 1, so the exclusive or always changes the byte. The copy keeps
            // "whole" intact for the next sample.
            bytes[position] ^= mask;
            return (Bytes: bytes, Position: position);
        });
        Gen.OneOf(cut, changed).Sample(damage =>
        {
            // Files of the previous sample would otherwise be taken for results of this one.
            if (Directory.Exists(Output))
                Directory.Delete(Output, recursive: true);
            File.WriteAllBytes(PackagePath, damage.Bytes);

            var unpacker = Unpack();

            var finished = Finished(unpacker).Select(file => file.Name).ToList();
            Assert.Equal(finished.Order(StringComparer.Ordinal), FilesUnder(Output));
            Assert.True(unpacker.progress is 1 or -1, $"progress {unpacker.progress}");
            if (unpacker.progress < 0)
                Assert.StartsWith(PackagePath + ": ", unpacker.exception!.Message);
            if (damage.Position < 0)
            {
                Assert.Equal(-1, unpacker.progress);
                // An entry survives if its data ends at or before the cut. The longest cut still
                // lacks one byte, so the last entry is always lost and the unpacking must fail.
                Assert.Equal(files.Where((_, i) => spans[i].End <= damage.Bytes.Length).Select(file => file.Name), finished);
                return;
            }
            // xz is stricter than the format about the coder settings and the dictionary size, so it judges the rest.
            var hit = spans.FindIndex(span => damage.Position >= span.Start + 5 && damage.Position < span.End);
            // The byte lies in the count, a name, a digest, a length or the first five bytes of an
            // entry's data. Such a change may fail or pass, for instance by giving a file another
            // name, so only the general checks above apply.
            if (hit < 0)
                return;
            var (name, plain) = files[hit];
            var xz = Xz(["--decompress", "--format=lzma", "--stdout"], damage.Bytes[spans[hit].Start..spans[hit].End], expectSuccess: false);
            // The check runs one way: what xz reads back whole must unpack, but what xz refuses
            // may still unpack, and then the content is compared below.
            if (xz.ExitCode == 0 && xz.Output.AsSpan().SequenceEqual(plain))
                Assert.Equal(1, unpacker.progress);
            if (unpacker.progress == 1)
            {
                Assert.Equal(plain, File.ReadAllBytes(Path.Combine(Output, name)));
                return;
            }
            // Entries are numbered from 1 in the message, while "hit" counts from 0.
            Assert.Contains($"entry {hit + 1} \"{name}\": ", unpacker.exception!.Message);
            Assert.Equal(files[..hit].Select(file => file.Name), finished);
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void Damaged_data_decoded_into_a_file_fails_and_leaves_the_file_as_it_was()
    {
        var target = Path.Combine(sandbox, "plain.txt");
        File.WriteAllText(target, "before");
        var data = Compressed;

        // With a target the decoded bytes go to the file and null is returned; without one they
        // are returned. The failure shows only at the end of the data, so the output must not
        // touch the target before it is complete.
        Assert.Throws<InvalidDataException>(() => CLZMA.Decompress(data[..(data.Length - 3)], target, null));
        Assert.Equal("before", File.ReadAllText(target));
        Assert.Null(CLZMA.Decompress(data, target, null));
        Assert.Equal(PlainText, File.ReadAllBytes(target));
        // Neither the failed nor the successful call may leave a helper file beside the target.
        Assert.Equal(["plain.txt"], Directory.EnumerateFiles(sandbox).Select(Path.GetFileName));
    }

    [Fact]
    public void After_a_kill_mid_entry_the_next_unpacking_replaces_the_partial_file_and_keeps_nothing_temporary()
    {
        var data = CLZMA.Compress(new byte[5000], null, null)!;
        WritePackage(2, ("a.bin", data), ("b.bin", data));
        // What a killed reader leaves: a finished file and the next entry's ".tmp", longer than it should be.
        Directory.CreateDirectory(Output);
        File.WriteAllBytes(Path.Combine(Output, "a.bin"), new byte[5000]);
        // The leftover has 9000 bytes and the real content 5000: if it were opened without being
        // emptied, 4000 stale bytes would remain at the end of "b.bin".
        File.WriteAllBytes(Path.Combine(Output, "b.bin.tmp"), new byte[9000]);

        var unpacker = Unpack();

        Assert.Equal(1, unpacker.progress);
        Assert.Equal(new byte[5000], File.ReadAllBytes(Path.Combine(Output, "b.bin")));
        Assert.Empty(Directory.EnumerateFiles(Output, "*.tmp"));
    }

    [Fact]
    public void Digests_and_tokens_are_lower_case_hex_and_base64()
    {
        // The expected values are the published MD5 and SHA-1 digests of "abc", so they check the
        // algorithm as well as the lower-case form.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", CMD5.MD5String("abc"));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", CMD5.ByteArrayToHexString(CMD5.HashData("abc"u8.ToArray(), "SHA1")));
        // A missing file gives an empty digest and no exception, so callers have to test for the
        // empty string.
        Assert.Equal("", CMD5.MD5File(Path.Combine(sandbox, "missing")));
        // The messages are compared whole. An exception built with a parameter name would have
        // that name appended by .NET and fail here.
        Assert.Equal("algName 只能使用 sha1 或 md5", Assert.Throws<ArgumentException>(() => CMD5.getAlgorithm("sha256")).Message);
        Assert.Equal("algName 不能为 null", Assert.Throws<ArgumentNullException>(() => CMD5.getAlgorithm(null)).Message);
        // The first argument of Token is the message and the second the key; swapping them gives
        // another token.
        Assert.Equal(Convert.ToBase64String(HMACSHA256.HashData("key"u8, "message"u8)), CMD5.Token("message", "key"));
    }

    // Damaged data fails before its digest is compared, so any digest serves it.
    private static string Decodes(byte[] data)
    {
        try
        {
            return CMD5.MD5Data(CLZMA.Decompress(data, null, null)!);
        }
        catch (InvalidDataException)
        {
            // Keeps the digest field at its 32 characters, so the data length behind it is still
            // read from the right place.
            return new string('0', 32);
        }
    }

    /// <summary>The files below a folder, "/" between folders, in ordinal order; none when it does not exist.</summary>
    private static IEnumerable<string> FilesUnder(string folder) => Directory.Exists(folder)
        ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(file => Path.GetRelativePath(folder, file).Replace('\\', '/')).Order(StringComparer.Ordinal)
        : [];

    private static byte[] Xz(string[] arguments, byte[] input) => Xz(arguments, input, expectSuccess: true).Output;

    /// <summary>
    /// Runs the xz program found on the path, feeding it the input and collecting its output.
    /// Callers that pass damaged data turn off the success check and judge the exit code
    /// themselves.
    /// </summary>
    private static (int ExitCode, byte[] Output) Xz(string[] arguments, byte[] input, bool expectSuccess)
    {
        var start = new ProcessStartInfo("xz") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = new MemoryStream();
        // Reading starts before the input is written. Otherwise xz could fill its output pipe and
        // stop reading, and both processes would wait for each other.
        var reading = process.StandardOutput.BaseStream.CopyToAsync(output);
        process.StandardInput.BaseStream.Write(input);
        // Closing the input tells xz that the data has ended; without it the program would wait
        // for more and not exit.
        process.StandardInput.Close();
        reading.Wait(TimeSpan.FromSeconds(30));
        Assert.True(process.WaitForExit(30_000));
        if (expectSuccess)
            Assert.Equal(0, process.ExitCode);
        return (process.ExitCode, output.ToArray());
    }
}
