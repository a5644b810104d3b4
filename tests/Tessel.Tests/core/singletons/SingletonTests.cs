/*
 * Covers the two singleton bases and the entry component. A MonoSingleton registers itself when
 * its component wakes and is never made by reading Instance, while a plain Singleton is made on
 * first access and kept until Release. Keeper records its hooks in a static list, which the
 * constructor clears because it outlives each test. The last tests start a GameEntry with and
 * without a built-in template.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Singletons;

public sealed class Keeper : MonoSingleton<Keeper>
{
    public static readonly List<string> hooks = new();

    /// <summary>
    /// Noting whether Instance is already this object shows that registration comes before the
    /// hook; Destroying shows in the same way that it lasts until after its own.
    /// </summary>
    protected override void Awaking() => hooks.Add("awaking " + (Instance == this));

    protected override void Destroying() => hooks.Add("destroying " + (Instance == this));
}

public sealed class Registry : Singleton<Registry>
{
}

public class SingletonTests : ClientTest
{
    public SingletonTests() => Keeper.hooks.Clear();

    [Fact]
    public void Nothing_is_made_on_demand()
    {
        Assert.Null(Keeper.Instance);
        // The read of Instance above must not have created an object as a side effect.
        Assert.Empty(SceneObject.FindComponentsOfType<Keeper>());
    }

    [Fact]
    public void The_first_to_wake_registers_and_a_duplicate_removes_its_whole_object()
    {
        var first = new SceneObject("First").AddComponent<Keeper>();
        var second = new SceneObject("Second");
        second.AddComponent<Keeper>();

        Step();

        Assert.Same(first, Keeper.Instance);
        Assert.True(second.IsDestroyed);
        // One entry only: the duplicate is turned away before its Awaking hook runs.
        Assert.Equal(["awaking True"], Keeper.hooks);
        Assert.Equal([$"出现重复的单例脚本<{typeof(Keeper).FullName}>，我帮你删掉了！"], Lines(LogLevel.Error));
    }

    [Fact]
    public void Destroying_the_registered_instance_runs_its_hook_before_it_is_unregistered()
    {
        var keeper = new SceneObject("Keeper").AddComponent<Keeper>();

        EngineObject.Destroy(keeper.SceneObject);
        Step();

        Assert.Equal(["awaking True", "destroying True"], Keeper.hooks);
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void A_destroyed_duplicate_leaves_the_registration_alone()
    {
        var keeper = new SceneObject("Keeper").AddComponent<Keeper>();
        new SceneObject("Copy").AddComponent<Keeper>();
        Step();

        Assert.Same(keeper, Keeper.Instance);
        // The duplicate's removal adds no "destroying" entry, so cleanup written in that hook does
        // not run for a copy that never registered.
        Assert.Equal(["awaking True"], Keeper.hooks);
    }

    [Fact]
    public void A_plain_singleton_is_made_once_until_released()
    {
        var first = Registry.Instance;

        Assert.Same(first, Registry.Instance);
        Registry.Release();
        Assert.NotSame(first, Registry.Instance);
    }

    [Fact]
    public void The_cached_transform_is_the_component_s_own()
    {
        var component = new SceneObject("Holder").AddComponent<MonoBehavior>();

        Assert.Same(component.Transform, component.cachedTransform);
        Assert.Same(component.cachedTransform, component.cachedTransform);
    }

    public sealed class EntryProbe : MonoBehavior
    {
        /// <summary>
        /// Static, so the count carries over between tests and is set to 0 before use.
        /// </summary>
        public static int woken;

        protected override void Awake() => woken++;
    }

    [Fact]
    public void The_entry_brings_in_the_built_in_asset_manager_template_at_the_root()
    {
        EntryProbe.woken = 0;
        // The template is inactive, so its component wakes only once the entry activates the copy;
        // a count of exactly 1 shows that loading the template woke nothing.
        WriteBuiltin("AssetsMgr.json", """{"active": false, "components": [{"type": "EntryProbe"}]}""");
        new SceneObject("Entry").AddComponent<GameEntry>();

        Step();

        var made = SceneObject.Find("AssetsMgr");
        Assert.NotNull(made);
        Assert.Null(made.Transform.Parent);
        Assert.True(made.ActiveSelf);
        Assert.Equal(1, EntryProbe.woken);
    }

    [Fact]
    public void Without_the_template_the_entry_makes_an_empty_object()
    {
        new SceneObject("Entry").AddComponent<GameEntry>();

        Step();

        // With no AssetsMgr.json written, the entry still makes an object, which bears the
        // engine's default name.
        Assert.NotNull(SceneObject.Find(SceneObject.DefaultName));
        Assert.Null(SceneObject.Find("AssetsMgr"));
    }
}
