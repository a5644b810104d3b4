/*
 * Tests delayed returns to the object pools and the AutoPooled component that asks for them.
 * Objects come from GoTools.AddChild, with scenely choosing between the scene pool and the global
 * pool, and Step then advances time in fixed frames. The global pool counts real time and the
 * scene pool game time. Checks are made shortly before and after a delay ends, so that rounding in
 * the summed frame times cannot decide the result.
 */
using OstraEngine;

namespace Tessel.Tests.Core.ScenePools;

public class DelayedReturnTests : ClientTest
{
    // Made after the engine has booted, in the test's own scene.
    private readonly SceneObject parent;

    public DelayedReturnTests() => parent = new SceneObject("Parent");

    /// <summary>
    /// Fields set on the template's component are carried over to the clones, which is how the
    /// tests pass in a delay.
    /// </summary>
    private static SceneObject Template<T>(string name)
        where T : Component
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        return template;
    }

    private static SceneObject Template(string name) => SceneObject.CreateTemplate(name);

    [Fact]
    public void The_global_pool_returns_on_real_time_while_the_game_is_paused()
    {
        var obj = GoTools.AddChild(parent, Template("Bullet"), scenely: false)!;
        Time.TimeScale = 0;

        ObjectPoolManager.DestroyPooled(obj, 1f);
        // Real time reaches 0.9 s here and 1.1 s after the next two frames, while game time stands
        // still at scale 0.
        Step(9, 0.1f);
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatus(obj));
        Step(2, 0.1f);

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatus(obj));
    }

    [Fact]
    public void The_scene_pool_returns_on_game_time()
    {
        // The scene pool has to exist before an object is taken from it.
        ObjectPoolManager.NewScenePool();
        var obj = GoTools.AddChild(parent, Template("Fx"), scenely: true)!;
        Time.TimeScale = 0.5f;

        GoTools.DestroyScenely(obj, 1f);
        // At half speed 19 frames give 0.95 s of game time, although 1.9 s of real time have
        // passed. Two more frames give 1.05 s.
        Step(19, 0.1f);
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatusScenely(obj));
        Step(2, 0.1f);

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(obj));
    }

    [Fact]
    public void A_return_is_never_in_the_frame_that_asked_for_it()
    {
        var obj = GoTools.AddChild(parent, Template("Bullet"), scenely: false)!;

        // The delay is shorter than a frame, yet the object stays out until the next Step.
        ObjectPoolManager.DestroyPooled(obj, 0.0001f);
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatus(obj));
        Step();

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatus(obj));
    }

    [Fact]
    public void A_late_return_does_not_take_an_object_that_came_back_early_and_went_out_again()
    {
        var template = Template("Bullet");
        var obj = GoTools.AddChild(parent, template, scenely: false)!;
        ObjectPoolManager.DestroyPooled(obj, 1f);
        // Returns the object at once while the delayed return is still pending, and the next
        // AddChild hands out the same object.
        GoTools.Destroy(obj);
        Assert.Same(obj, GoTools.AddChild(parent, template, scenely: false));

        // Runs for 2 s, well past the first request's 1 s, so an outdated return would have taken
        // the object by now.
        Step(40, 0.05f);

        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatus(obj));
        Assert.True(obj.ActiveInHierarchy);
    }

    [Fact]
    public void A_return_asked_for_while_an_object_restarts_belongs_to_its_new_use()
    {
        var template = Template<ObjectPoolTests.Reusable>("Label");
        // Makes the component ask for its own return when it starts, so the request is made while
        // the pool is still handing the object out.
        template.GetComponent<ObjectPoolTests.Reusable>()!.returnAfter = 0.5f;
        var obj = GoTools.AddChild(parent, template, scenely: false)!;
        GoTools.Destroy(obj);

        GoTools.AddChild(parent, template, scenely: false);
        // The 0.55 s are counted from the second use and just exceed the 0.5 s delay.
        Step(11, 0.05f);

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatus(obj));
    }

    [Fact]
    public void An_auto_pooled_object_goes_back_after_its_delay_on_every_use()
    {
        var template = Template<AutoPooled>("Spark");
        template.GetComponent<AutoPooled>()!.delay = 0.5f;

        var obj = GoTools.AddChild(parent, template, scenely: false)!;
        Step(12, 0.05f);
        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatus(obj));

        GoTools.AddChild(parent, template, scenely: false);
        // After 0.2 s of the second use the object is still out, and after 0.6 s it is back, so
        // the delay starts afresh each time.
        Step(4, 0.05f);
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatus(obj));
        Step(8, 0.05f);
        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatus(obj));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_auto_pooled_object_goes_back_when_disabled_while_the_asset_manager_runs(bool withManager)
    {
        // The manager's presence decides the outcome: without it, disabling the component leaves
        // the object in use.
        if (withManager)
            new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        var obj = GoTools.AddChild(parent, Template<AutoPooled>("Spark"), scenely: false)!;
        var auto = obj.GetComponent<AutoPooled>()!;
        Step();

        auto.Enabled = false;
        // No frame runs after the disabling, so the return has to happen at once.
        Assert.Equal(withManager ? PoolStatus.Recycled : PoolStatus.Pooled, ObjectPoolManager.GetPoolStatus(obj));

        Assert.Empty(Lines(LogLevel.Warning));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void An_auto_pooled_object_that_no_pool_made_is_destroyed_after_its_delay()
    {
        var obj = new SceneObject("Loose");
        var auto = obj.AddComponent<AutoPooled>();

        GoTools.AutoRecycle(obj, 0.5f);
        // The object is still alive at 0.45 s and gone at 0.6 s. With no pool to go back to, it is
        // destroyed.
        Step(9, 0.05f);
        Assert.False(obj.IsDestroyed);
        Step(3, 0.05f);

        Assert.True(obj.IsDestroyed);
        Assert.True(auto.IsDestroyed);
    }
}
