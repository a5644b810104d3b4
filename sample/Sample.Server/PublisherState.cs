using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sample.Server;

/// <summary>
/// The folder where the publisher's services keep what outlives the server: "publisher.json" (accounts, their goods,
/// the delivered orders) and "test-store-key.pem" (the test store's private key, readable by the owner alone). A state
/// file is replaced whole, through a file of its own, so that a crash leaves the old one or the new one. Without a
/// folder nothing is kept and the store's key is new each run.
/// </summary>
public sealed class PublisherState(string? folder)
{
    private const string StateFile = "publisher.json";
    private const string KeyFile = "test-store-key.pem";

    public JsonObject? Load()
    {
        if (folder is null || !File.Exists(Path.Combine(folder, StateFile)))
            return null;
        var path = Path.Combine(folder, StateFile);
        var bytes = File.ReadAllBytes(path);
        try
        {
            return JsonNode.Parse(bytes) as JsonObject ?? throw new InvalidDataException($"{path}: the state is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{OstraEngine.JsonPlace.Where(path, e, bytes)}: the state does not read ({OstraEngine.JsonPlace.Reason(e)})", e);
        }
    }

    public void Save(JsonObject state)
    {
        if (folder is null)
            return;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, StateFile);
        var temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllText(temporary, state.ToJsonString());
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only folder keeps the old state and no half-written file.
            File.Delete(temporary);
            throw new IOException($"{path} cannot be written: {e.Message}", e);
        }
    }

    /// <summary>The test store's key: the one kept in the folder, or a new one, kept there from now on.</summary>
    public RSA StoreKey()
    {
        var key = RSA.Create(2048);
        if (folder is null)
            return key;
        var path = Path.Combine(folder, KeyFile);
        if (File.Exists(path))
        {
            try
            {
                key.ImportFromPem(File.ReadAllText(path));
                return key;
            }
            catch (ArgumentException e)
            {
                throw new InvalidDataException($"{path}: not a private key in PEM: {e.Message}", e);
            }
        }
        Directory.CreateDirectory(folder);
        var temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(temporary, System.Text.Encoding.ASCII, options))
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        File.Move(temporary, path, overwrite: true);
        return key;
    }
}
