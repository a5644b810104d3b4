/*
 * Tests the object pools: Pool with its get and release actions, the static ListPool, and
 * Poolable, which gives a class its own pool and hooks. Items count how often each action ran, so
 * a test can compare that with the pool's counts. Idle elements form a stack, and countActive is
 * countAll minus countInactive, which several tests rely on.
 */
namespace Tessel.Tests.Core.Pools;

public class PoolTests
{
    private sealed class Item
    {
        public int gets;
        public int releases;
    }

    /// <summary>
    /// With the default limit of 0 the tests store two items without one being dropped.
    /// </summary>
    private static Pool<Item> CountingPool(int limit = 0) =>
        new(item => item.gets++, item => item.releases++, limit);

    [Fact]
    public void Counts_follow_elements_out_and_back()
    {
        var pool = CountingPool();

        var item = pool.Get();
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));

        pool.Release(item);
        Assert.Equal((1, 0, 1), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Equal((1, 1), (item.gets, item.releases));
        // The text gives active over total, here 0 out and 1 made.
        Assert.Equal($"<{typeof(Item).FullName}>: 0/1", pool.ToString());
    }

    [Fact]
    public void Elements_come_back_last_released_first()
    {
        var pool = CountingPool();
        var first = pool.Get();
        var second = pool.Get();

        pool.Release(first);
        pool.Release(second);

        Assert.Same(second, pool.Get());
        Assert.Same(first, pool.Get());
        Assert.Equal(2, pool.countAll);
    }

    [Fact]
    public void A_release_beyond_the_limit_drops_the_element_without_its_release_action()
    {
        var pool = CountingPool(limit: 2);
        var items = new[] { pool.Get(), pool.Get(), pool.Get() };

        foreach (var item in items)
            pool.Release(item);

        // The third release finds two idle elements and is dropped, so the total falls from 3 to 2
        // and its release action does not run.
        Assert.Equal((2, 2), (pool.countAll, pool.countInactive));
        Assert.Equal(0, items[2].releases);
    }

    [Fact]
    public void Releasing_the_element_on_top_again_neither_stores_it_twice_nor_runs_the_action()
    {
        var pool = CountingPool();
        var item = pool.Get();
        pool.Release(item);

        pool.Release(item);

        Assert.Equal(1, pool.countInactive);
        Assert.Equal(1, item.releases);
        // Had the element been stored twice, both calls would return the same object.
        Assert.NotSame(pool.Get(), pool.Get());
    }

    [Fact]
    public void Clear_forgets_idle_elements_and_the_count_even_while_some_are_out()
    {
        var pool = CountingPool();
        var outside = pool.Get();
        pool.Release(pool.Get());

        pool.Clear();
        Assert.Equal((0, 0), (pool.countAll, pool.countInactive));

        // Clear set the total to 0, and this release adds an idle element without raising it, so
        // the active count becomes 0 - 1 = -1.
        pool.Release(outside);
        Assert.Equal((1, -1), (pool.countInactive, pool.countActive));
    }

    [Fact]
    public void New_and_the_actions_may_use_the_same_pool_again()
    {
        // Declared first because the get action below captures the variable and uses it during
        // Get.
        Pool<Item>? pool = null;
        var spare = new Item();
        pool = new Pool<Item>(item =>
        {
            // The first Get stocks the pool with spare from inside its own action. Without this
            // check, taking spare out would put it straight back while the caller holds it.
            if (item != spare)
                pool!.Release(spare);
        });

        var item = pool.Get();

        Assert.NotSame(spare, item);
        Assert.Equal(1, pool.countInactive);
        Assert.Same(spare, pool.Get());
    }

    [Fact]
    public void Get_from_a_stocked_pool_and_release_allocate_nothing()
    {
        var pool = CountingPool();
        // Stocks both pools before measuring, so the loop reuses these elements and has none to
        // create.
        pool.Release(pool.Get());
        var list = ListPool<int>.Get();
        ListPool<int>.Release(list);

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                pool.Release(pool.Get());
                ListPool<int>.Release(ListPool<int>.Get());
            }
        }));
    }

    [Fact]
    public void A_released_list_comes_back_empty_with_its_capacity()
    {
        // The pool is static and may hold lists released elsewhere in the process, so it is
        // emptied to start from a new list.
        ListPool<string>.Clear();
        var list = ListPool<string>.Get();
        list.AddRange(["a", "b", "c"]);
        var capacity = list.Capacity;

        ListPool<string>.Release(list);
        var again = ListPool<string>.Get();

        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.Equal(capacity, again.Capacity);
    }

    /// <summary>
    /// Inside this class the name hides the framework's Task. The hooks are recorded on the
    /// instance, so they also show that the same object was used twice.
    /// </summary>
    private sealed class Task : Poolable<Task>
    {
        public readonly List<string> hooks = new();

        protected override void OnGet() => hooks.Add("get");

        protected override void OnRelease() => hooks.Add("release");
    }

    [Fact]
    public void A_poolable_class_hears_every_get_and_release()
    {
        var task = Task.Get();
        Task.Release(task);
        var again = Task.Get();
        Task.Release(again);

        Assert.Same(task, again);
        Assert.Equal(["get", "release", "get", "release"], task.hooks);
    }
}
