/*
 * Parses the sample's shipped QVSdkMgr.json and fails, naming the configuration and field, when a
 * secret or key in it holds a value.
 */
using System.Text.Json;
using Tessel.Tests.World;

namespace Tessel.Tests.sdk;

/// <summary>The SDK settings that the sample ships: whoever unpacks the game reads them, so they carry no secret.</summary>
public sealed class SampleSdkSettingsTests
{
    [Fact]
    public void The_sample_ships_every_secret_and_key_of_its_settings_empty()
    {
        var file = Path.Combine(SamplePacking.Root(), "sample", "content", "builtin", "QVSdkMgr.json");
        using var settings = JsonDocument.Parse(File.ReadAllText(file));
        var configs = settings.RootElement.GetProperty("components")[0].GetProperty("fields").GetProperty("m_Configs");

        // An empty array would let the loops below pass without checking anything.
        Assert.NotEqual(0, configs.GetArrayLength());
        foreach (var config in configs.EnumerateArray())
        {
            foreach (var field in config.EnumerateObject())
            {
                // Matching by name covers fields added later too. The value must be an empty
                // string: null fails as well, and a number or object makes GetString throw.
                if (field.Name.Contains("secret", StringComparison.OrdinalIgnoreCase) || field.Name.EndsWith("_key", StringComparison.OrdinalIgnoreCase))
                    Assert.True(field.Value.GetString() is "", $"{config.GetProperty("configType")}: {field.Name} is \"{field.Value}\"");
            }
        }
    }
}
