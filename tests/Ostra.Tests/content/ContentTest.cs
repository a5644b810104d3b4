namespace OstraEngine.Tests;

/// <summary>An engine test whose content may name the test's own component types, with files in a content folder.</summary>
public abstract class ContentTest : EngineTest
{
    protected ContentTest() => UILabel.Woken.Clear();

    protected override EngineSettings Settings => new()
    {
        Tags = ["Enemy"],
        Layers = new Dictionary<int, string> { [8] = "Ground" },
        ContentAssemblies = [typeof(ContentTest).Assembly],
    };

    protected void WriteBuiltin(string name, string text)
    {
        var path = Path.Combine(ContentFolder, Resources.FolderName, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    protected static SceneObject Read(string json, string fileName = "launch/UIROOT.json") =>
        TemplateReader.ReadTemplate(System.Text.Encoding.UTF8.GetBytes(json), fileName);
}
