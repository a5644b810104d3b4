/*
 * Checks which hooks a behaviour receives, in what order and at what moment, from being added to
 * an object until it is destroyed or the engine quits. Most tests add a Recorder, whose hooks
 * write "name:Hook" to one static journal, then compare that journal before and after a frame. A
 * hook seen before Step fired inside the call itself, while one seen only afterwards was left to
 * the frame. Small private behaviours cover what the journal can't show, such as liveness inside a
 * handler.
 */
namespace OstraEngine.Tests;

public sealed class LifeCycleTests : EngineTest
{
    /// <summary>
    /// A new instance is built for each test, so this empties the shared journal each time.
    /// </summary>
    public LifeCycleTests() => Recorder.Journal.Clear();

    private static List<string> Journal => Recorder.Journal;

    [Fact]
    public void Adding_a_component_wakes_and_enables_it_at_once_and_starts_it_before_its_first_update()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.AddComponent<Recorder>();

        Assert.Equal(["a:Awake", "a:OnEnable"], Journal);

        // A default step is 1/30 s, as long as one fixed step, so each frame here brings exactly
        // one FixedUpdate.
        Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], Journal);

        Journal.Clear();
        Step();
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:LateUpdate"], Journal);
    }

    [Fact]
    public void A_component_of_an_inactive_object_wakes_when_the_object_is_activated()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // The parent is turned off before the component is added. The child's own active flag is
        // untouched, yet it counts as inactive through its parent and nothing wakes.
        parent.SetActive(false);
        child.AddComponent<Recorder>();
        Step();
        Assert.Empty(Journal);

        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], Journal);

        parent.SetActive(false);
        Assert.Equal("c:OnDisable", Journal[^1]);
    }

    [Fact]
    public void Changing_enabled_fires_its_hook_at_once_and_stops_updates()
    {
        var recorder = new SceneObject("a").AddComponent<Recorder>();
        Step();
        Journal.Clear();

        recorder.Enabled = false;
        Assert.Equal(["a:OnDisable"], Journal);
        Step();
        // The unchanged journal shows that a disabled component gets none of the three update
        // hooks.
        Assert.Equal(["a:OnDisable"], Journal);

        recorder.Enabled = true;
        Step();
        // No second Start appears: enabling again repeats OnEnable only.
        Assert.Equal(["a:OnDisable", "a:OnEnable", "a:FixedUpdate", "a:Update", "a:LateUpdate"], Journal);
    }

    [Fact]
    public void A_component_that_disables_itself_at_wake_gets_no_enable_or_start_yet_is_found()
    {
        var sceneObject = new SceneObject("a") { Tag = "Enemy" };
        // SelfDisabler notes Awake and then clears Enabled inside it, before OnEnable would fire.
        // It was never enabled, so no OnDisable is noted either.
        var disabler = sceneObject.AddComponent<SelfDisabler>();
        Step(2);

        Assert.Equal(["a:Awake"], Journal);
        Assert.Same(disabler, sceneObject.GetComponent<Recorder>());
        Assert.Same(disabler, SceneObject.FindComponentOfType<SelfDisabler>());
        Assert.Same(sceneObject, SceneObject.FindWithTag("Enemy"));

        // The first enabling delivers the OnEnable and Start that were held back. Awake isn't
        // repeated.
        disabler.Enabled = true;
        Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], Journal);
    }

    private class BaseWaker : Behaviour
    {
        protected override void Awake() => Journal.Add("base Awake");

        protected override void OnDestroy() => Journal.Add("base OnDestroy");
    }

    /// <summary>
    /// Neither override calls its base, so a "base" entry could only appear if the engine called
    /// the handlers of each class level itself.
    /// </summary>
    private sealed class DerivedWaker : BaseWaker
    {
        protected override void Awake() => Journal.Add("derived Awake");

        protected override void OnDestroy() => Journal.Add("derived OnDestroy");
    }

    [Fact]
    public void Only_the_most_derived_wake_and_destroy_handlers_run()
    {
        var sceneObject = new SceneObject();
        sceneObject.AddComponent<DerivedWaker>();
        EngineObject.Destroy(sceneObject);
        // Destroy only queues the object, so OnDestroy needs this frame to run.
        Step();

        Assert.Equal(["derived Awake", "derived OnDestroy"], Journal);
    }

    private sealed class AliveChecker : Behaviour
    {
        public static bool WasAliveInOnDestroy;

        /// <summary>
        /// Tests the component and its object through both the bool conversion and IsAlive, since a
        /// destroy handler must still be able to use them. The field is static so that the result
        /// can be read without going through the destroyed component.
        /// </summary>
        protected override void OnDestroy() => WasAliveInOnDestroy = this && SceneObject && IsAlive(SceneObject);
    }

    [Fact]
    public void Destroying_is_deferred_to_the_end_of_the_frame_and_then_the_object_is_absent_everywhere()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var checker = child.AddComponent<AliveChecker>();
        // Typed as object, the variable would be compared with null by reference and look present
        // after destruction. IsAlive is the check that works on such a reference.
        object asInterfaceOrObject = checker;

        EngineObject.Destroy(child);
        // Until the frame ends, the object still counts as alive and its parent still finds it.
        Assert.True(child);
        Assert.Same(child.Transform, parent.Transform.Find("child"));

        Step();
        Assert.True(AliveChecker.WasAliveInOnDestroy);
        Assert.False(child);
        Assert.True(child == null);
        Assert.True(checker == null);
        Assert.False(EngineObject.IsAlive(asInterfaceOrObject));
        Assert.True(IsNullInGenericCode(checker));
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(parent.Transform.Find("child"));
        Assert.Null(SceneObject.FindComponentOfType<AliveChecker>());
    }

    /// <summary>
    /// The EngineObject constraint makes == bind to that class's own operator, which treats a
    /// destroyed object as null. With an unconstrained T the comparison would only look at the
    /// reference, which is not null here.
    /// </summary>
    private static bool IsNullInGenericCode<T>(T value) where T : EngineObject? => value == null;

    [Fact]
    public void A_delayed_destroy_waits_for_scaled_time()
    {
        var sceneObject = new SceneObject();
        EngineObject.Destroy(sceneObject, 1f);

        // 29 frames of 1/30 s make about 0.97 s, just short of the 1 s delay. The 60 frames at
        // scale 0 add nothing, and the one frame after them brings the total to 1 s.
        Step(29);
        Assert.True(sceneObject);
        Time.TimeScale = 0f;
        Step(60);
        Assert.True(sceneObject);
        Time.TimeScale = 1f;
        Step();
        Assert.False(sceneObject);
    }

    [Fact]
    public void Destroying_is_legal_from_a_wake_handler()
    {
        var sceneObject = new SceneObject("a");
        // The destroy asked for in Awake waits for the end of the frame, so the component still
        // gets its start and a full round of updates before OnDisable and OnDestroy.
        sceneObject.AddComponent<SelfDestroyer>();
        Step();

        Assert.False(sceneObject);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], Journal);
    }

    [Fact]
    public void Destroying_is_legal_from_a_disable_handler()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.AddComponent<DestroyerOnDisable>();
        // OnDisable fires inside this call and queues the destroy. The object lives until the next
        // frame ends, and OnDisable isn't sent again when it is destroyed.
        sceneObject.SetActive(false);
        Assert.True(sceneObject);

        Step();
        Assert.False(sceneObject);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable", "a:OnDestroy"], Journal);
    }

    private sealed class PlaceRecorder : Behaviour
    {
        /// <summary>
        /// Both values are captured during Awake, so later renaming or parenting can't change what
        /// the test sees.
        /// </summary>
        public string NameAtWake = "";
        public Transform? ParentAtWake;

        protected override void Awake()
        {
            NameAtWake = Name;
            ParentAtWake = Transform.Parent;
        }
    }

    [Fact]
    public void A_clone_wakes_inside_the_clone_call_before_the_caller_parents_and_names_it()
    {
        var template = SceneObject.CreateTemplate("Button");
        template.AddComponent<PlaceRecorder>();
        var parent = new SceneObject("panel");

        // Awake has run by the time this returns. The clone therefore saw the template's name and
        // no parent, and a handler can't rely on what the caller sets next.
        var clone = EngineObject.Instantiate(template);
        var recorder = clone.GetComponent<PlaceRecorder>()!;
        Assert.Equal("Button", recorder.NameAtWake);
        Assert.Null(recorder.ParentAtWake);

        clone.Transform.SetParent(parent.Transform, worldPositionStays: false);
        clone.Name = "Button 1";
        Assert.Same(parent.Transform, clone.Transform.Parent);
    }

    [Fact]
    public void A_template_can_be_queried_but_never_wakes()
    {
        var template = SceneObject.CreateTemplate("t");
        var recorder = template.AddComponent<Recorder>();
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform);
        // Even several frames leave the template asleep, its component noting nothing.
        Step(3);

        Assert.Empty(Journal);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.Same(recorder, template.GetComponentInChildren<Recorder>());
        Assert.Same(child.Transform, template.Transform.Find("child"));
        // Global lookup by name skips templates, while the lookups above, which begin at the
        // template itself, do find its contents.
        Assert.Null(SceneObject.Find("t"));
    }

    private sealed class Quiet : Behaviour
    {
    }

    private sealed class Ticking : Behaviour
    {
        protected override void Update()
        {
        }
    }

    [Fact]
    public void Only_types_that_override_update_are_listed_for_it()
    {
        var sceneObject = new SceneObject();
        sceneObject.AddComponent<Quiet>();
        sceneObject.AddComponent<Ticking>();
        Step();

        // Quiet merely inherits Update, so the single entry is Ticking. A behaviour without its
        // own Update costs no call per frame.
        Assert.Equal(1, Lifecycle.Updates.UpdateCount);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken update");
    }

    [Fact]
    public void An_exception_from_a_hook_is_logged_and_the_rest_of_the_frame_runs()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>();
        Step();

        Assert.Contains(Logged, m => m.Level == LogLevel.Exception && m.Text.Contains("broken update", StringComparison.Ordinal));
        // Update on the other object shows that the same phase went on, and LateUpdate that the
        // later one was reached.
        Assert.Contains("good:Update", Journal);
        Assert.Contains("good:LateUpdate", Journal);
    }

    private sealed class QuitSaver : Behaviour
    {
        /// <summary>
        /// The value is written during the quit itself, so it reaches the disk only if preferences
        /// are saved after the quit hooks have run.
        /// </summary>
        protected override void OnApplicationQuit() => Preferences.SetInt("saved at quit", 7);
    }

    [Fact]
    public void Quitting_calls_quit_then_disable_then_destroy_and_saves_preferences_set_meanwhile()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.AddComponent<Recorder>();
        sceneObject.AddComponent<QuitSaver>();
        Step();
        Journal.Clear();

        Engine.Quit();

        Assert.Equal(["a:Quit", "a:OnDisable", "a:OnDestroy"], Journal);
        Assert.False(sceneObject);
        // Resetting and loading again makes the 7 come from the saved file and not from memory.
        Preferences.Reset();
        Preferences.Load();
        Assert.Equal(7, Preferences.GetInt("saved at quit"));
    }
}
