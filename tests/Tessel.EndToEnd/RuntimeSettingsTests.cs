using System.Text.Json;

namespace Tessel.EndToEnd;

/// <summary>The runtime settings the executable starts with, as the build writes them beside it.</summary>
public sealed class RuntimeSettingsTests
{
    private static readonly string Settings = Path.Combine(AppContext.BaseDirectory, "Tessel.Desktop.runtimeconfig.json");

    // Battles cycled for eight minutes in a window: with the instrumented tier resident memory kept rising by about
    // 0.8 MB a minute after the first battles (350 to 360 MB); without it, it stayed at 336 MB from the fifth battle on.
    [Fact]
    public void The_game_runs_without_the_instrumented_tier_that_grew_its_code_battle_after_battle()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Settings));
        var properties = document.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");

        Assert.False(properties.GetProperty("System.Runtime.TieredPGO").GetBoolean());
        // Hot paths are still recompiled: tiered compilation itself stays on.
        Assert.False(properties.TryGetProperty("System.Runtime.TieredCompilation", out var tiered) && !tiered.GetBoolean());
    }
}
