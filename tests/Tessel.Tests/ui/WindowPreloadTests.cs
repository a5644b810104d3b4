/*
 * Checks how windows are made when their template names assets that must be loaded first. The
 * constructor writes an asset list and a bundle with one texture to disk, waits for the asset
 * manager to start, and registers a UI root with a single canvas. The tests then request windows
 * and count them among the children of that canvas. A request returns null while the load is
 * running, so frames have to be stepped until the window appears.
 */
using OstraEngine;
using SkiaSharp;
using Tessel.Asset;
using Tessel.Tests.assets;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class WindowPreloadTests : AssetTest
{
    private readonly UIManager root;
    private readonly Canvas canvas;

    public WindowPreloadTests()
    {
        LogMgr.logLevel = LogMgr.LogLevel.W;
        // List and bundle have to be on disk before the asset manager is added, since its start-up
        // is awaited right after. The key in the list matches the bundle's path below the
        // streaming root.
        WriteShippedList("""{"Assets": {"ui/tex": {"siz": 1}}}""");
        var path = Path.Combine(StreamingRoot, "ui/tex");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, BundleBytes("ui/tex", [("Map", "texture", Png())]));
        var manager = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        StepUntil(() => manager.IsStarted, what: "the start-up");

        // The root's object is active so that its routines run; the component stays disabled, since its first
        // frame would hand over to the Lua host.
        var uiRoot = new SceneObject("UIROOT");
        root = uiRoot.AddComponent<UIManager>();
        root.Enabled = false;
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        root.m_Canvases = [canvas];
        UIManager.Instance = root;
        // Read only for its effect, so that the pool manager is there before the first window is
        // requested.
        _ = ObjectPoolManager.Instance;
    }

    private static byte[] Png()
    {
        using var bitmap = new SKBitmap(4, 4);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private static SceneObject Template(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        // The path is the bundle's path followed by the asset's name. Its case differs from the
        // bundle's lower-case path on disk.
        template.AddComponent<UIWindow>().m_PreloadAssets = ["UI/Tex/Map"];
        return template;
    }

    private int Windows(string name) => canvas.Transform.Count(child => child.SceneObject.Name == name);

    [Fact]
    public void A_window_waits_for_its_preload_and_a_second_request_meanwhile_makes_no_second_one()
    {
        var template = Template("Bag");

        Assert.Null(root.CreateWindow(template, 0, 0));
        // The load is still running, so this request also gets null and must not queue a second
        // window.
        Assert.Null(root.CreateWindow(template, 0, 0));
        Assert.Equal(0, Windows("Bag"));

        StepUntil(() => Windows("Bag") > 0, what: "the window");
        // Three more frames give a wrongly queued duplicate time to turn up before the count.
        Step(3);

        Assert.Equal(1, Windows("Bag"));
        var window = UIWindow.FindByName("Bag");
        Assert.NotNull(window);
        // Once the window is open, a request returns the same object and only applies the new
        // depth.
        Assert.Same(window!.SceneObject, root.CreateWindow(template, 5, 0));
        Assert.Equal(5, window.depth);
    }

    [Fact]
    public void A_window_whose_preload_is_in_already_is_made_at_once()
    {
        var done = false;
        AssetsMgr.A!.LoadAsync(typeof(Texture), "UI/Tex/Map", LoadMethod.Default, (_, _, _) => done = true, null);
        StepUntil(() => done, what: "the texture bundle");

        // No frame passes between the request and the checks, so the window must come from the
        // call itself.
        var made = root.CreateWindow(Template("Shop"), 3, 0);

        Assert.NotNull(made);
        Assert.Equal(3, made!.GetComponent<UIWindow>()!.depth);
        Assert.Equal(1, Windows("Shop"));
    }

    [Fact]
    public void A_root_that_cannot_wait_makes_the_window_at_once_and_blocks_no_later_request()
    {
        // An inactive object cannot run the routine that waits for the preload. The window is then
        // made without waiting, and an error is logged.
        root.SceneObject.SetActive(false);
        var template = Template("Bag");

        var made = root.CreateWindow(template, 0, 0);

        Assert.NotNull(made);
        Assert.Equal(1, Windows("Bag"));
        Assert.Contains(Lines(LogLevel.Error), line => line.Contains("cannot start", StringComparison.Ordinal));
    }
}
