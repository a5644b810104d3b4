/*
 * Tests what ObjView promises to the pool and to the object it shows: the order of enabling and
 * starting, the handover of an object from one view to another, and the debug switch. The pool is
 * played by calling OnRecycle and OnRestart through IPoolable. JournalView records the enabled
 * state inside each callback, as the state afterwards would not reveal the order.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class ObjViewTests : ClientTest
{
    private readonly ViewKit kit = new();

    /// <summary>A view that writes down whether it was enabled at each of its steps.</summary>
    private sealed class JournalView : ObjView
    {
        public readonly List<string> journal = new();
        private IObj? m_Obj;

        public override IObj? obj => m_Obj;

        public override void Subscribe(IObj o) => m_Obj = o;

        public override void Unsubscribe() => m_Obj = null;

        protected override void OnStart() => journal.Add($"start enabled={Enabled}");

        public override void Recycle() => journal.Add($"recycle enabled={Enabled}");
    }

    [Fact]
    public void The_pool_enables_a_view_before_its_start_and_disables_it_before_its_recycling()
    {
        var view = new SceneObject("View").AddComponent<JournalView>();
        Step();
        // The step lets the new component go through its first frame. Clearing then drops whatever
        // that wrote, so that the journal holds the two pool calls alone.
        view.journal.Clear();
        IPoolable poolable = view;

        poolable.OnRecycle();
        poolable.OnRestart();

        Assert.Equal(["recycle enabled=False", "start enabled=True"], view.journal);
    }

    [Fact]
    public void A_second_view_of_an_object_destructs_the_first_and_keeps_the_object()
    {
        var unit = kit.Building(1, new Vector(1, 1, 1));
        var first = ViewKit.NewView<EntityView>("First");
        var second = ViewKit.NewView<EntityView>("Second");
        first.Subscribe(unit);

        second.Subscribe(unit);
        // The replaced view unsubscribes late, when the unit already belongs to the second view.
        // It must not clear the unit's link to its successor.
        first.Unsubscribe();
        Step();

        Assert.True(first.IsNull());
        Assert.False(first.IsVisible());
        Assert.Same(second, unit.view);
    }

    [Fact]
    public void Showing_the_debug_text_is_a_switch_of_the_view()
    {
        var view = ViewKit.NewView<EntityView>();

        view.ShowDebug(true);
        Assert.True(view.updateDebug);
        view.ShowDebug(false);

        Assert.False(view.updateDebug);
    }
}
