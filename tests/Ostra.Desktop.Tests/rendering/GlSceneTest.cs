namespace OstraEngine.Desktop.Tests;

/// <summary>
/// Boots the engine on the shared window with a manual clock, and builds small scenes in front of a camera at the
/// origin that looks down +z. Pixels are read back from the last frame, row 0 at the top.
/// </summary>
[Collection(GlCollection.Name)]
public abstract class GlSceneTest : IDisposable
{
    private readonly string folder;

    protected GlSceneTest(GlDisplay display)
    {
        folder = Directory.CreateTempSubdirectory("ostra-gl-").FullName;
        Clock = new ManualClock();
        var storage = new StoragePaths(Path.Combine(folder, "data"), folder);
        Engine.Boot(new EngineDevices(display.Window, display.Graphics, new SilentSound(Clock), Clock, storage),
            new EngineSettings { Layers = new Dictionary<int, string> { [8] = "Hidden", [9] = Renderer.InvisibleLayer } });
        RenderSystem.Reset();
        Log.WritesToStandardError = false;
        Log.MessageLogged += message => Logged.Add(message);
        Camera = new SceneObject("Camera").AddComponent<Camera>();
        Camera.BackgroundColor = Color.Black;
        Camera.NearClipPlane = 0.1f;
        Camera.FarClipPlane = 100f;
    }

    protected ManualClock Clock { get; }

    protected Camera Camera { get; }

    protected List<LogMessage> Logged { get; } = [];

    protected static Material Unlit(Color color) => new(Shader.Find("Ostra/Unlit")) { Color = color };

    /// <summary>A square of side <paramref name="size"/> at depth <paramref name="z"/>, facing the camera.</summary>
    protected static MeshRenderer Square(string name, float z, float size, Material material, float x = 0f)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Transform.Position = new Vector3(x, 0f, z);
        renderer.Transform.LocalScale = new Vector3(size, size, 1f);
        renderer.SceneObject.AddComponent<MeshFilter>().SharedMesh = TestMeshes.Square();
        renderer.SharedMaterial = material;
        return renderer;
    }

    protected FrameImage Frame()
    {
        Clock.Advance(1.0 / 30.0);
        Engine.RunFrame();
        return EngineDevices.Current.Graphics.ReadLastFrame();
    }

    /// <summary>The pixel of the last frame where <paramref name="position"/> appears.</summary>
    protected (byte R, byte G, byte B, byte A) AtWorld(FrameImage frame, Vector3 position)
    {
        var screen = Camera.WorldToScreenPoint(position);
        return frame.PixelAt((int)screen.X, frame.Height - 1 - (int)screen.Y);
    }

    /// <summary>Saves the frame as a PNG into the folder that OSTRA_TEST_SHOTS names, for a person to look at.</summary>
    protected static void SaveShot(FrameImage frame, string name)
    {
        if (Environment.GetEnvironmentVariable("OSTRA_TEST_SHOTS") is { Length: > 0 } shots)
            PngFile.Save(frame, Path.Combine(shots, name));
    }

    protected static (byte R, byte G, byte B, byte A) Centre(FrameImage frame) => frame.PixelAt(frame.Width / 2, frame.Height / 2);

    public void Dispose()
    {
        RenderSystem.Reset();
        Engine.Reset();
        Log.WritesToStandardError = true;
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
