/*
 * Checks loading scenes from built-in JSON files, which the constructor writes before each test.
 * LoadSceneAsync returns at once with an operation, and the work is done while Step runs frames,
 * so the tests look at the operation after a step, and in some cases before it. They cover the
 * order of waking, held activation, single and additive loads, failure and waiting in a routine.
 */
namespace OstraEngine.Tests;

public sealed class SceneLoadTests : ContentTest
{
    /// <summary>
    /// First refers forward to Second/Inner, which is declared later, so the reference cannot be
    /// resolved until that object has been built.
    /// </summary>
    private const string Battle = """
        { "objects": [
            { "name": "First", "components": [ { "type": "UILabel", "fields": { "next": { "ref": "Second/Inner" } } } ] },
            { "name": "Second", "children": [ { "name": "Inner", "tag": "Enemy", "components": [ { "type": "UILabel" } ] } ] }
        ] }
        """;

    public SceneLoadTests()
    {
        WriteBuiltin("Battle.json", Battle);
        WriteBuiltin("Other.json", """{ "objects": [ { "name": "Lonely" } ] }""");
    }

    [Fact]
    public void A_scene_loads_over_frames_and_all_its_objects_and_references_exist_before_the_first_wake()
    {
        var load = SceneManager.LoadSceneAsync("Battle");
        Assert.False(load.IsDone);
        Assert.Empty(UILabel.Woken);

        Step();

        Assert.True(load.IsDone);
        Assert.False(load.Failed);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(["First", "Inner"], UILabel.Woken);
        var first = SceneObject.Find("First")!.GetComponent<UILabel>()!;
        // First wakes before Inner, and its Awake looks up Second. Finding it shows that Second
        // existed before the first Awake ran.
        Assert.Same(SceneObject.Find("Second"), first.foundAtWake);
        Assert.Same(SceneObject.Find("Second/Inner")!.GetComponent<UILabel>(), first.next);
        Assert.Same(load.Scene, SceneManager.ActiveScene);
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_held_load_waits_at_nine_tenths_until_activation_is_allowed()
    {
        var load = SceneManager.LoadSceneAsync("Battle");
        load.AllowActivation = false;
        Step(3);
        // With activation held, progress is still 0.9 after three frames, and the scene's First
        // object cannot be found yet.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Null(SceneObject.Find("First"));

        load.AllowActivation = true;
        Step();
        Assert.True(load.IsDone);
        Assert.NotNull(SceneObject.Find("First"));
    }

    [Fact]
    public void A_single_load_replaces_the_scenes_but_keeps_objects_kept_across_loads_and_additive_adds()
    {
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (scene, mode) => loaded.Add($"{scene.Name} {mode}");
        var kept = new SceneObject("kept");
        EngineObject.KeepAcrossLoads(kept);
        var dropped = new SceneObject("dropped");
        SceneManager.LoadSceneAsync("Battle");
        Step();

        // Both variables still hold references; the conversion to bool tells whether the single
        // load destroyed the engine object.
        Assert.True(kept);
        Assert.False(dropped);

        SceneManager.LoadSceneAsync("Other", LoadSceneMode.Additive);
        Step();
        Assert.NotNull(SceneObject.Find("Lonely"));
        Assert.NotNull(SceneObject.Find("First"));
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
        Assert.Equal(["Battle Single", "Other Additive"], loaded);
    }

    [Fact]
    public void A_load_that_fails_says_why_and_is_done()
    {
        WriteBuiltin("Broken.json", """{ "objects": [ { "components": [ { "type": "Nope" } ] } ] }""");
        var missing = SceneManager.LoadSceneAsync("Missing");
        var broken = SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        Step();

        Assert.True(missing.IsDone && missing.Failed);
        Assert.Contains("\"Missing\"", missing.Error, StringComparison.Ordinal);
        Assert.True(broken.IsDone && broken.Failed);
        // The object in the file has no name, so the message places it at "New Object".
        Assert.Equal("builtin/Broken.json: no component type is called \"Nope\" (at New Object)", broken.Error);
    }

    [Fact]
    public void A_routine_can_wait_for_a_load()
    {
        var host = new SceneObject("host");
        // The load is a single one and would otherwise destroy the host, and its routine with it,
        // before it could resume.
        EngineObject.KeepAcrossLoads(host);
        var waiter = host.AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Load("Battle"));
        Step();

        Assert.Equal(1, waiter.ResumedAtFrame);
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// The start value of -1 means not resumed, so it cannot be mistaken for a frame number.
        /// </summary>
        public int ResumedAtFrame = -1;

        public System.Collections.IEnumerator Load(string scene)
        {
            yield return SceneManager.LoadSceneAsync(scene);
            ResumedAtFrame = Time.FrameCount;
        }
    }
}
