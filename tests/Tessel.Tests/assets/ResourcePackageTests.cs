using System.Buffers.Binary;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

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

    private void PackInput(string root)
    {
        var packer = Tessel.Bundle.Pack(root, "*", PackagePath);
        Assert.True(packer.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, packer.progress);
    }

    private Tessel.Bundle.Unpacker Unpack()
    {
        var unpacker = new Tessel.Bundle.Unpacker(4096);
        unpacker.Start(PackagePath, Output);
        Assert.True(unpacker.Join(TimeSpan.FromSeconds(30)));
        return unpacker;
    }

    private static List<(string? Name, string? Md5, int Size)> Finished(Tessel.Bundle.Unpacker unpacker)
    {
        var list = new List<(string?, string?, int)>();
        while (unpacker.PeekUnpacking(out var name, out var md5, out var siz))
            list.Add((name, md5, siz));
        return list;
    }

    /// <summary>A package written by hand: the count, then each (name, data) with a made-up MD5.</summary>
    private void WritePackage(int count, params (string Name, byte[] Data)[] entries)
    {
        using var file = File.Create(PackagePath);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(number, count);
        file.Write(number);
        foreach (var (name, data) in entries)
        {
            var bytes = Encoding.UTF8.GetBytes(name);
            BinaryPrimitives.WriteInt32LittleEndian(number, bytes.Length);
            file.Write(number);
            file.Write(bytes);
            file.Write(Encoding.ASCII.GetBytes(new string('0', 32)));
            BinaryPrimitives.WriteInt32LittleEndian(number, data.Length);
            file.Write(number);
            file.Write(data);
        }
    }

    [Fact]
    public void A_folder_packs_and_unpacks_with_names_digests_and_sizes()
    {
        var big = new byte[300_000];
        new Random(5).NextBytes(big.AsSpan(0, 1000));
        Put("top.txt", "top file"u8.ToArray());
        Put("sub/deep.bin", big);
        Put("empty.txt", []);

        PackInput(Input + Path.DirectorySeparatorChar);
        var unpacker = Unpack();

        Assert.Null(unpacker.exception);
        Assert.Equal(1, unpacker.progress);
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
        Assert.Equal(0x5D, data[0]);
        Assert.Equal(0x00800000u, BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(1)));
        Assert.Equal(text.Length, BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(5)));
        Assert.Equal(text, Xz(["--decompress", "--format=lzma", "--stdout"], data));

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
        WritePackage(1, (name, CLZMA.Compress("x"u8.ToArray(), null, null)!));

        var unpacker = Unpack();

        Assert.Equal(-1, unpacker.progress);
        Assert.NotNull(unpacker.exception);
        Assert.False(File.Exists(Path.Combine(sandbox, "outside.txt")));
        Assert.False(File.Exists("/tmp/outside.txt.tmp"));
    }

    [Fact]
    public void Packing_fails_on_a_name_longer_than_the_unpacker_takes()
    {
        Put(new string('n', 200) + "/" + new string('m', 100) + ".txt", "x"u8.ToArray());

        var packer = Tessel.Bundle.Pack(Input, "*", PackagePath);

        Assert.True(packer.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(-1, packer.progress);
        Assert.Contains("256", packer.exception!.Message);
    }

    [Fact]
    public void A_cut_package_fails_and_keeps_the_files_finished_before_the_cut()
    {
        var data = CLZMA.Compress(new byte[5000], null, null)!;
        WritePackage(5, ("a.bin", data), ("b.bin", data), ("c.bin", data));
        var whole = File.ReadAllBytes(PackagePath);

        var short_count = Unpack();
        Assert.Equal(-1, short_count.progress);
        Assert.Equal(3, Finished(short_count).Count);

        File.WriteAllBytes(PackagePath, whole[..(whole.Length - 10)]);
        var cut = Unpack();
        Assert.Equal(-1, cut.progress);
        Assert.IsAssignableFrom<Exception>(cut.exception);
        Assert.Equal(["a.bin", "b.bin"], Finished(cut).Select(entry => entry.Name));
        Assert.Equal(new byte[5000], File.ReadAllBytes(Path.Combine(Output, "a.bin")));
    }

    [Fact]
    public void After_a_kill_mid_entry_the_next_unpacking_replaces_the_partial_file_and_keeps_nothing_temporary()
    {
        var data = CLZMA.Compress(new byte[5000], null, null)!;
        WritePackage(2, ("a.bin", data), ("b.bin", data));
        // What a killed reader leaves: a finished file and the next entry's ".tmp", longer than it should be.
        Directory.CreateDirectory(Output);
        File.WriteAllBytes(Path.Combine(Output, "a.bin"), new byte[5000]);
        File.WriteAllBytes(Path.Combine(Output, "b.bin.tmp"), new byte[9000]);

        var unpacker = Unpack();

        Assert.Equal(1, unpacker.progress);
        Assert.Equal(new byte[5000], File.ReadAllBytes(Path.Combine(Output, "b.bin")));
        Assert.Empty(Directory.EnumerateFiles(Output, "*.tmp"));
    }

    [Fact]
    public void Digests_and_tokens_are_lower_case_hex_and_base64()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", CMD5.MD5String("abc"));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", CMD5.ByteArrayToHexString(CMD5.HashData("abc"u8.ToArray(), "SHA1")));
        Assert.Equal("", CMD5.MD5File(Path.Combine(sandbox, "missing")));
        Assert.Equal("algName 只能使用 sha1 或 md5", Assert.Throws<ArgumentException>(() => CMD5.getAlgorithm("sha256")).Message);
        Assert.Equal("algName 不能为 null", Assert.Throws<ArgumentNullException>(() => CMD5.getAlgorithm(null)).Message);
        Assert.Equal(Convert.ToBase64String(HMACSHA256.HashData("key"u8, "message"u8)), CMD5.Token("message", "key"));
    }

    private static byte[] Xz(string[] arguments, byte[] input)
    {
        var start = new ProcessStartInfo("xz") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = new MemoryStream();
        var reading = process.StandardOutput.BaseStream.CopyToAsync(output);
        process.StandardInput.BaseStream.Write(input);
        process.StandardInput.Close();
        reading.Wait(TimeSpan.FromSeconds(30));
        Assert.True(process.WaitForExit(30_000));
        Assert.Equal(0, process.ExitCode);
        return output.ToArray();
    }
}
