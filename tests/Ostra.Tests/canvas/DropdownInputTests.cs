/*
 * Checks that UI objects created by copying live ones take part in raycasts at their own place.
 * The constructor sets up a canvas with a raycaster and an event system, which pointer input
 * needs. One test opens a dropdown and clicks an item through the input feed; the other clones an
 * image and asks the event system directly what lies under a point.
 */
namespace OstraEngine.Tests;

public sealed class DropdownInputTests : EngineTest
{
    private readonly Canvas canvas;

    public DropdownInputTests()
    {
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("Events").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// The image already brings some components, such as itself and its RectTransform, so T is
    /// looked up first and added only when missing.
    /// </summary>
    private T Box<T>(string name, Transform parent, Vector2 size, Vector2 at)
        where T : Component
    {
        var image = new SceneObject(name).AddComponent<Image>();
        image.Transform.SetParent(parent, false);
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = at;
        return image.SceneObject.GetComponent<T>() ?? image.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Move, press and release each get a step of their own, so the pointer already rests on the
    /// target when the button goes down.
    /// </summary>
    private void Click(float x, float y)
    {
        Engine.InputFeed.MouseMoved(x, y);
        Step();
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();
    }

    // Every item past the first is a copy of a live item: each copy must be hit by the pointer on its own.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Clicking_an_item_of_the_opened_list_chooses_it_and_closes_the_list(int chosen)
    {
        // The dropdown sits at (400, 400), its list below it: item i is centred 36 + 36 i under the dropdown.
        var dropdown = Box<Dropdown>("Levels", canvas.Transform, new Vector2(160f, 36f), Vector2.Zero);
        dropdown.Transform.Position = new Vector3(400f, 400f, 0f);
        // The list holds four items of 36, so 144, and its centre lies 18 + 72 = 90 below that of
        // the dropdown. The item at 54 is then the top one: 72 - 18.
        var template = Box<RectTransform>("List", dropdown.Transform, new Vector2(160f, 144f), new Vector2(0f, -90f));
        var item = Box<Toggle>("Item", template, new Vector2(160f, 36f), new Vector2(0f, 54f));
        var label = new SceneObject("Label").AddComponent<Text>();
        label.Transform.SetParent(item.Transform, false);
        // The label must not take the pointer itself, so that the item's own image is hit.
        label.RaycastTarget = false;
        dropdown.Template = template;
        dropdown.ItemText = label;
        dropdown.AddOptions(["I", "D", "W", "E"]);
        // Starting at 1 makes both tested choices, 0 and 3, a change of value.
        dropdown.SetValueWithoutNotify(1);
        var reported = new List<int>();
        dropdown.OnValueChanged.AddListener(reported.Add);
        Step();

        Click(400f, 400f);
        Assert.True(dropdown.IsExpanded);
        // Item 3 is clicked at 400 - 36 - 108 = 256.
        Click(400f, 400f - 36f - (36f * chosen));

        Assert.Equal([chosen], reported);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_clone_of_a_live_graphic_is_hit_where_it_stands_and_the_original_where_it_stayed()
    {
        var original = Box<Image>("Original", canvas.Transform, new Vector2(50f, 50f), Vector2.Zero);
        original.Transform.Position = new Vector3(100f, 100f, 0f);
        Step();
        var clone = EngineObject.Instantiate(original.SceneObject, canvas.Transform).GetComponent<Image>()!;
        clone.Transform.Position = new Vector3(300f, 100f, 0f);
        Step();

        Assert.Equal(clone.SceneObject, HitAt(300f, 100f));
        Assert.Equal(original.SceneObject, HitAt(100f, 100f));
        // Removing the clone must not take the original out of the raycast with it.
        EngineObject.Destroy(clone.SceneObject);
        Step();
        Assert.Equal(original.SceneObject, HitAt(100f, 100f));
    }

    /// <summary>
    /// Gives the first raycast result, or null when nothing is hit. It needs a current event
    /// system, which the constructor provides.
    /// </summary>
    private static SceneObject? HitAt(float x, float y)
    {
        var results = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(new PointerEventData(EventSystem.Current) { Position = new Vector2(x, y) }, results);
        return results.Count > 0 ? results[0].GameObject : null;
    }
}
