/*
 * Checks a group of three toggles by sending pointer clicks through the event system. A listener
 * on each toggle writes its changes to one shared list, so the test sees both the final state and
 * the order in which the changes were reported.
 */
namespace OstraEngine.Tests;

public sealed class ToggleTests : EngineTest
{
    [Fact]
    public void In_a_group_one_toggle_is_on_and_the_last_one_on_stays_on()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var system = new SceneObject("Events").AddComponent<EventSystem>();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < toggles.Length; i++)
        {
            var toggle = new SceneObject("Toggle" + i).AddComponent<Toggle>();
            toggle.Transform.SetParent(canvas.Transform, false);
            var check = new SceneObject("Check").AddComponent<Image>();
            check.Transform.SetParent(toggle.Transform, false);
            toggle.Graphic = check;
            toggle.Group = group;
            var name = toggle.Name;
            toggle.OnValueChanged.AddListener(on => changes.Add($"{name} {on}"));
            toggles[i] = toggle;
        }
        void Click(int index) => ExecuteEvents.Execute(toggles[index].SceneObject, new PointerEventData(system), ExecuteEvents.PointerClickHandler);

        Click(0);
        Click(2);
        Click(2);

        // The click on toggle 2 turns toggle 0 off before toggle 2 reports itself on. The second
        // click on toggle 2 adds no entry, because the group keeps its one active toggle on.
        Assert.Equal(["Toggle0 True", "Toggle0 False", "Toggle2 True"], changes);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal([0f, 0f, 1f], toggles.Select(t => t.Graphic!.RendererAlpha));
    }
}
