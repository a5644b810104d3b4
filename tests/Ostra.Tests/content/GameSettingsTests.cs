/*
 * Writes a game file and a first scene into the content folder, reads the settings and boots the
 * engine with them. The values are then checked through the static Application, Layers and Tags,
 * and the scene after one frame.
 */
namespace OstraEngine.Tests;

public sealed class GameSettingsTests : EngineTest
{
    [Fact]
    public void The_game_file_gives_name_version_first_scene_layers_and_tags_and_boots_with_them()
    {
        Directory.CreateDirectory(Path.Combine(ContentFolder, Resources.FolderName));
        File.WriteAllText(Path.Combine(ContentFolder, Resources.FolderName, "Launch.json"), """{ "objects": [ { "name": "Entry" } ] }""");
        // No assertion looks at "vendor"; its presence shows that the read gets past such a
        // section.
        File.WriteAllText(Path.Combine(ContentFolder, GameSettings.FileName), """
            { "productName": "Sample", "version": "1.2", "firstScene": "Launch",
              "layers": { "8": "Ground", "9": "Role" }, "tags": ["Player", "Enemy"], "vendor": { "anything": 1 } }
            """);

        var settings = GameSettings.Read(ContentFolder);
        Engine.Boot(Devices, settings);

        Assert.Equal(("Sample", "1.2", "Launch"), (Application.ProductName, Application.Version, settings.FirstScene));
        Assert.Equal(9, Layers.NameToLayer("Role"));
        Assert.True(Tags.IsDefined("Player"));
        Step();
        Assert.Equal("Launch", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Entry"));
    }
}
