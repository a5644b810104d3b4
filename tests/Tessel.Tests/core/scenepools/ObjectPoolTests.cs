/*
 * Exercises the object pools end to end: a template is built, instances are taken through GoTools
 * or ObjectPoolManager, returned, and taken again, with status, parent, flags and calls checked
 * along the way. Two probe components write down what reaches them, because a pool treats an
 * object with an IPoolable differently on return from one without. Most tests use the global
 * manager; those that pass scenely: true call NewScenePool first. Step advances the engine
 * wherever a Start message or a destruction has to happen before the assertions.
 */
using OstraEngine;

namespace Tessel.Tests.Core.ScenePools;

public class ObjectPoolTests : ClientTest
{
    /// <summary>Notes the messages a pooled object without an <see cref="IPoolable"/> receives.</summary>
    public sealed class Marker : Behaviour
    {
        public readonly List<string> heard = new();

        protected override void Start() => heard.Add("Start");

        /// <summary>
        /// No code here calls this private method; the pool reaches it by name, as a message, which
        /// is the only way to tell an object that has no IPoolable.
        /// </summary>
        private void OnRecycle() => heard.Add("OnRecycle");
    }

    /// <summary>Notes its pool calls, with the hide flags seen at each.</summary>
    public sealed class Reusable : Behaviour, IPoolable
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// Above zero, OnRestart hands the object straight back to DestroyPooled with this as the
        /// delay; at zero, the default, the object stays in use.
        /// </summary>
        public float returnAfter;

        public void OnRestart()
        {
            // The flags are read inside the call, so each entry also shows whether the pool
            // changed them before or after calling.
            heard.Add("OnRestart " + SceneObject.HideFlags);
            if (returnAfter > 0)
                ObjectPoolManager.DestroyPooled(SceneObject, returnAfter);
        }

        public void OnRecycle() => heard.Add("OnRecycle " + SceneObject.HideFlags);
    }

    /// <summary>
    /// Builds a template carrying one T. The active flag is a parameter because a pool's bare
    /// instances copy it, while the AddChild helpers switch the instance on.
    /// </summary>
    private static SceneObject Template<T>(string name, bool active = true)
        where T : Component
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        template.SetActive(active);
        return template;
    }

    // Made after the engine has booted, in the test's own scene.
    private readonly SceneObject parent;

    public ObjectPoolTests() => parent = new SceneObject("Parent");

    [Fact]
    public void A_new_instance_keeps_the_template_s_state_and_the_pool_helper_activates_it()
    {
        var template = Template<Marker>("Bullet", active: false);

        var bare = ObjectPoolManager.Instance.CreatePool(template).Instanciate(Vector3.Zero, Quaternion.Identity, null, -1);
        var added = GoTools.AddChild(parent, template, scenely: false)!;

        Assert.False(bare.ActiveSelf);
        Assert.True(added.ActiveSelf);
        Assert.Equal(("Bullet", parent.Transform), (added.Name, added.Transform.Parent));
        // Nothing is heard yet: a new instance gets its first Start from the engine at the next
        // step, not from the pool.
        Assert.Empty(added.GetComponent<Marker>()!.heard);
    }

    [Fact]
    public void An_object_without_poolables_is_parked_under_its_pool_and_hears_by_message()
    {
        var template = Template<Marker>("Bullet");
        var obj = GoTools.AddChild(parent, template, scenely: false)!;
        var marker = obj.GetComponent<Marker>()!;
        // The engine delivers the first Start in this step, which puts it ahead of OnRecycle in
        // the list checked at the end.
        Step();

        GoTools.Destroy(obj);

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatus(obj));
        Assert.False(obj.ActiveSelf);
        // The parking place is an object named after the template, "Bullet" plus " Pool", which
        // itself hangs under the manager's object.
        Assert.Equal("Bullet Pool", obj.Transform.Parent!.Name);
        Assert.Equal("ObjectPoolManager", obj.Transform.Parent.Parent!.Name);

        var again = GoTools.AddChild(parent, template, scenely: false);

        Assert.Same(obj, again);
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatus(obj));
        Assert.True(obj.ActiveInHierarchy);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        // No step follows the second AddChild, so the second Start arrived during that call: a
        // reused object is started again as if it were new.
        Assert.Equal(["Start", "OnRecycle", "Start"], marker.heard);
    }

    [Fact]
    public void An_object_with_a_poolable_is_recycled_in_place_and_only_hidden()
    {
        var template = Template<Reusable>("Label");
        var obj = GoTools.AddChild(parent, template, scenely: false)!;
        var reusable = obj.GetComponent<Reusable>()!;

        ObjectPoolManager.DestroyPooled(obj, 0);

        Assert.True(obj.ActiveSelf);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        // The hide flag is the one visible mark of the return; parent and active state stay as
        // they were, which spares the cost of moving and switching the object.
        Assert.Equal(ObjectPool.HideInHierarchy, obj.HideFlags);

        // The result is not needed: obj is the one returned instance, so this call takes it again,
        // as its cleared flag shows.
        GoTools.AddChild(parent, template, scenely: false);

        Assert.Equal(0, obj.HideFlags);
        // Both entries end in 0: OnRecycle is called before the hide flag is set, and OnRestart
        // after it has been cleared.
        Assert.Equal(["OnRecycle 0", "OnRestart 0"], reusable.heard);
    }

    /// <summary>
    /// The new child counts as one of four, at indices 0 to 3. So -1 gives 4 - 1 = 3, the last
    /// place, and -2 gives 4 - 2 = 2, while 0 and 1 are taken as they stand.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(-2, 2)]
    public void A_sibling_index_places_the_child_and_a_negative_one_counts_from_the_end(int siblingIndex, int expected)
    {
        for (var i = 0; i < 3; i++)
            new SceneObject("Child" + i).Transform.SetParent(parent.Transform);

        var obj = ObjectPoolManager.AddChild(parent, Template<Marker>("Item"), siblingIndex)!;

        Assert.Equal(expected, obj.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_canvas_element_from_a_pool_is_placed_by_its_anchored_position()
    {
        var panel = new SceneObject("Panel").AddComponent<RectTransform>();
        panel.SizeDelta = new Vector2(100, 100);
        var template = SceneObject.CreateTemplate("Badge");
        var rect = template.AddComponent<RectTransform>();
        // Both anchors sit on one point, so the rectangle does not stretch with the panel and its
        // position is a plain offset from that corner.
        rect.AnchorMin = rect.AnchorMax = Vector2.One;

        var badge = ObjectPoolManager.CreatePooled(template, new Vector3(5, 6, 7), Quaternion.Identity);
        ObjectPool.InitObjectTransform(badge, panel, new Vector3(5, 6, 7), Quaternion.Identity, -1);

        // Anchored at the panel's top right corner, which lies 50 units right of and above its centre.
        var placed = (RectTransform)badge.Transform;
        // The position passed in is kept as the anchored one; the local one adds the corner's
        // offset, 50 + 5 = 55 and 50 + 6 = 56, and z stays at 7.
        Assert.Equal((new Vector3(5, 6, 7), new Vector3(55, 56, 7)), (placed.AnchoredPosition3D, placed.LocalPosition));
    }

    [Fact]
    public void A_child_from_a_pool_takes_the_parent_s_layer_scale_one_and_the_template_s_name()
    {
        parent.Layer = 9;
        var template = Template<Marker>("Model");
        // A scale other than one on the template shows that the helper resets it rather than
        // copying it.
        template.Transform.LocalScale = new Vector3(2, 2, 2);

        var child = ObjectPoolManager.AddChildScenely(parent, template, -1)!;

        Assert.Equal((9, Vector3.One, "Model"), (child.Layer, child.Transform.LocalScale, child.Name));
        // The child is made although this test sets up no scene pool, and the scene pools then
        // report None for it.
        Assert.Equal(PoolStatus.None, ObjectPoolManager.GetPoolStatusScenely(child));
    }

    [Fact]
    public void Returning_a_queued_object_again_is_reported_and_ignored()
    {
        // The report is written at info level, so the logger has to let that level through.
        LogMgr.logLevel = LogMgr.LogLevel.I;
        var obj = GoTools.AddChild(parent, Template<Marker>("Bullet"), scenely: false)!;
        logged.Clear();

        ObjectPoolManager.DestroyPooled(obj, 0);
        ObjectPoolManager.DestroyPooled(obj, 0);

        // Filtering on the word for recycling keeps other info lines out; two returns must give
        // exactly one report.
        Assert.Equal(["I 尝试回收一个已经被回收的对象: \"Bullet\""], Lines(LogLevel.Info).Where(line => line.Contains("回收")));
        // The object may stand in the queue once only. Queued twice, it could be handed to two
        // callers at the same time.
        Assert.Equal(1, obj.Transform.Parent!.SceneObject.GetComponent<ObjectPool>()!.Count);
    }

    [Fact]
    public void Objects_that_no_pool_made_are_destroyed_by_the_plain_forms_and_left_by_the_pooled_ones()
    {
        LogMgr.logLevel = LogMgr.LogLevel.W;
        var kept = new SceneObject("Kept");
        var stray = new SceneObject("Stray");

        GoTools.DestroyPooled(kept, 0);
        GoTools.DestroyPooledScenely(kept, 0);
        ObjectPoolManager.Instance.InternalDestroy(stray);
        // Destruction takes effect in the step, so kept is checked after it as well: a destroy
        // that was merely deferred would show up here.
        Step();

        Assert.False(kept.IsDestroyed);
        Assert.True(stray.IsDestroyed);
        Assert.Equal(["ObjectPoolManager#Destroying non-pooled object \"Stray\""], Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_plain_destroy_asks_only_the_global_pool_so_a_scene_pool_object_is_destroyed_outright()
    {
        ObjectPoolManager.NewScenePool();
        var obj = GoTools.AddChild(parent, Template<Marker>("Fx"), scenely: true)!;
        // Checked first, so that the destruction below cannot be put down to an object that no
        // pool knew.
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatusScenely(obj));

        GoTools.Destroy(obj);
        Step();

        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Duplicating_an_object_that_no_pool_made_warns_and_makes_one_pool_for_it()
    {
        var model = new SceneObject("Model");

        var first = ObjectPoolManager.DupChild(parent, model, -1)!;
        var second = ObjectPoolManager.DupChild(parent, model, -1)!;
        // The source here is itself a pooled copy, so it leads to the pool of model: no third
        // warning, no "Model(…) Pool", and the copy is still named "Model". The second call did
        // warn again, since model itself remains an object that no pool made.
        var third = ObjectPoolManager.DupChild(parent, first, -1)!;

        Assert.Equal(["Duplicate non-pooled object Model", "Duplicate non-pooled object Model"], Lines(LogLevel.Warning));
        Assert.Equal(["Model Pool"], ObjectPoolManager.Instance.Transform.Select(child => child.Name));
        Assert.All([first, second, third], copy => Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatus(copy)));
        Assert.Equal("Model", third.Name);
    }

    [Fact]
    public void A_disabled_manager_destroys_every_object_it_made()
    {
        ObjectPoolManager.NewScenePool();
        // This one stays under parent, outside the manager's hierarchy, so its destruction shows
        // that the manager keeps track of instances in use and not just of parked children.
        var inUse = GoTools.AddChild(parent, Template<Marker>("A"), scenely: true)!;
        var parked = GoTools.AddChild(parent, Template<Marker>("B"), scenely: true)!;
        GoTools.DestroyScenely(parked, 0);
        // Disabling the manager's object is the trigger; nothing is destroyed by hand.
        SceneObject.Find("SceneObjectPoolMgr")!.SetActive(false);
        Step();

        Assert.True(inUse.IsDestroyed);
        Assert.True(parked.IsDestroyed);
    }

    [Fact]
    public void A_pool_whose_template_was_unloaded_goes_when_a_new_pool_is_made_unless_an_instance_of_it_is_in_use()
    {
        var rain = Template<Marker>("Rain");
        var snow = Template<Marker>("Snow");
        var parked = GoTools.AddChild(parent, rain, scenely: false)!;
        // Rain's only instance is now parked and Snow's stays in use, the one difference between
        // the two pools when their templates go.
        GoTools.Destroy(parked);
        var inUse = GoTools.AddChild(parent, snow, scenely: false)!;
        EngineObject.Destroy(rain);
        EngineObject.Destroy(snow);
        Step();

        // The same asset loaded again for the next battle: a new template of the same name.
        var again = GoTools.AddChild(parent, Template<Marker>("Rain"), scenely: false)!;
        Step();

        // The new template is a different object, so it gets its own pool, and making that pool
        // clears out the old Rain one. The order shows it: Snow's pool survived and the Rain pool
        // now listed came after it.
        Assert.Equal(["Snow Pool", "Rain Pool"], ObjectPoolManager.Instance.Transform.Select(child => child.Name));
        Assert.True(parked.IsDestroyed);
        Assert.False(inUse.IsDestroyed);
        Assert.NotSame(parked, again);
        // A pool whose template is gone must still take back the instance that kept it alive.
        GoTools.Destroy(inUse);
        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatus(inUse));
    }
}
