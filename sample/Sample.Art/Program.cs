using Sample.Art;

// sample-art CONTENT: writes the sample's generated models, pictures and sounds into the content folder's bundles.
// The same sources always give the same bytes; a file whose bytes are unchanged is left alone, so that the packer
// rebuilds only what really changed.
if (args.Length != 1 || !File.Exists(Path.Combine(args[0], "game.json")))
{
    Console.Error.WriteLine("usage: sample-art CONTENT (a content folder with its game.json)");
    return 2;
}
var written = 0;
foreach (var (path, bytes) in Catalog.Files())
{
    var full = Path.Combine(args[0], "bundles", path);
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
        continue;
    File.WriteAllBytes(full, bytes);
    written++;
}
Console.Error.WriteLine($"sample-art: {written} file(s) written");
return 0;
