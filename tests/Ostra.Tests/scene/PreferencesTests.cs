/*
 * Checks that preferences keep their values and kinds on disk, and how loading and saving behave
 * when the file is damaged or can't be written. Tests write through the API or straight to the
 * file, boot the engine again on the same devices to force a load, then compare values or file
 * text. The data folder belongs to the test's temporary folder, so nothing carries over to the
 * next test.
 */
namespace OstraEngine.Tests;

public sealed class PreferencesTests : EngineTest
{
    [Fact]
    public void Values_survive_a_save_and_a_new_boot_with_their_kinds()
    {
        Preferences.SetInt("volume", 7);
        Preferences.SetFloat("sensitivity", 0.1f);
        Preferences.SetString("name", "小明");
        Preferences.Save();

        // The same devices mean the same data folder, so this boot loads what was just saved.
        Engine.Boot(Devices);

        Assert.Equal(7, Preferences.GetInt("volume"));
        Assert.Equal(0.1f, Preferences.GetFloat("sensitivity"));
        Assert.Equal("小明", Preferences.GetString("name"));
        // Kinds are kept apart: "volume" was stored as an int, so asking for a float gives the
        // default of 0.
        Assert.Equal(0f, Preferences.GetFloat("volume"));
        Assert.Equal(-1, Preferences.GetInt("missing", -1));
        // A finished save leaves only the real file, with no temporary beside it.
        Assert.Equal(["preferences.json"], Directory.GetFiles(Application.PersistentDataPath).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_of_the_stored_layout_is_read_and_written_back_in_it()
    {
        // WriteAllText doesn't create missing folders.
        Directory.CreateDirectory(Application.PersistentDataPath);
        // Floats are stored as strings, "0.25" and not 0.25, and must be written back that way.
        // Ints are plain numbers.
        File.WriteAllText(Preferences.FilePath, """{ "ints": { "volume": 7 }, "floats": { "sensitivity": "0.25" }, "strings": { "name": "x" } }""");

        Engine.Boot(Devices);
        Preferences.Save();

        Assert.Equal((7, 0.25f, "x"), (Preferences.GetInt("volume"), Preferences.GetFloat("sensitivity"), Preferences.GetString("name")));
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Preferences.FilePath));
        var root = saved.RootElement;
        Assert.Equal((7, "0.25", "x"), (root.GetProperty("ints").GetProperty("volume").GetInt32(),
            root.GetProperty("floats").GetProperty("sensitivity").GetString(), root.GetProperty("strings").GetProperty("name").GetString()));
    }

    [Fact]
    public void A_damaged_file_starts_empty_and_is_replaced_at_the_next_save()
    {
        Directory.CreateDirectory(Application.PersistentDataPath);
        // Not valid JSON, yet the boot below must go on with no keys.
        File.WriteAllText(Preferences.FilePath, "{ not json");

        Log.WritesToStandardError = false;
        Engine.Boot(Devices);

        Assert.False(Preferences.HasKey("volume"));
        Preferences.SetInt("volume", 1);
        Preferences.Save();
        Assert.Contains("\"volume\"", File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_quit_that_cannot_save_keeps_the_old_file_and_ends_the_game_with_one_line_naming_it()
    {
        Preferences.SetInt("volume", 7);
        Preferences.Save();
        // Memory now holds 8 and the file 7, so the text read at the end tells whether the failed
        // save touched the old file.
        Preferences.SetInt("volume", 8);
        // A folder in the temporary's place stands for a full or read-only disk, for root too.
        Directory.CreateDirectory(Preferences.FilePath + ".tmp");

        Engine.Quit();

        Assert.Contains("\"volume\": 7", File.ReadAllText(Preferences.FilePath));
        Assert.StartsWith(Preferences.FilePath + " cannot be written: ", Application.Failure);
    }
}
