/*
 * Tests the canvas's widgets: batches of a still canvas, text fields, grids and dropdowns, and
 * also the point test of a polygon collider. The constructor sets up a canvas with a raycaster and
 * an event system, and Element hangs a new widget under that canvas or a given parent. Field tests
 * select the field first, queue raw input on Engine.InputFeed and then call Step, which takes in
 * all that was queued as one frame. Grid tests force the layout instead and need no frame.
 */
namespace OstraEngine.Tests;

public sealed class CanvasWidgetTests : EngineTest
{
    private readonly Canvas canvas;
    private readonly EventSystem system;

    public CanvasWidgetTests()
    {
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        system = new SceneObject("Events").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// The RectTransform is added and parented before T, so that the widget already has its place
    /// under the canvas when it is added.
    /// </summary>
    private T Element<T>(string name, Transform? parent = null)
        where T : Component
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().SetParent(parent ?? canvas.Transform, false);
        return obj.AddComponent<T>();
    }

    [Fact]
    public void A_still_canvas_keeps_its_batches_and_a_moved_element_is_drawn_where_it_went()
    {
        var image = Element<Image>("Box");
        image.RectTransform.SizeDelta = new Vector2(10f, 10f);
        Step(2);
        var before = canvas.Batches[0].Mesh;
        var version = canvas.Transform.TreeVersion;
        Step(3);
        Assert.Equal(version, canvas.Transform.TreeVersion);
        Assert.Same(before, canvas.Batches[0].Mesh);

        image.RectTransform.AnchoredPosition = new Vector2(100f, 0f);
        Step();

        Assert.NotEqual(version, canvas.Transform.TreeVersion);
        // The box's centre is at 100 and half its width is 5.
        Assert.Equal(105f, canvas.Batches[0].Mesh.Bounds.Max.X, 3);
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_leaving_the_field_ends_the_edit()
    {
        var field = Element<InputField>("Field");
        field.TextComponent = Element<Text>("Text", field.Transform);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        system.SetSelectedGameObject(field.SceneObject);

        Engine.InputFeed.TextTyped("a");
        Step();
        Engine.InputFeed.TextTyped("bc");
        Step();
        // The caret goes from behind the c to behind the b, so the backspace takes out the b. The
        // arrow changes no text and adds nothing to the reported changes.
        Engine.InputFeed.KeyDown(KeyCode.LeftArrow);
        Step();
        Engine.InputFeed.KeyUp(KeyCode.LeftArrow);
        Engine.InputFeed.KeyDown(KeyCode.Backspace);
        Step();
        // Taking the selection away is what ends the edit: OnEndEdit fires once, with the final
        // text.
        system.SetSelectedGameObject(null);

        Assert.Equal(["a", "abc", "ac"], changes);
        Assert.Equal(["ac"], ends);
        Assert.Equal("ac", field.TextComponent.TextValue);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Each_press_taken_in_by_one_slow_frame_erases_or_moves_once()
    {
        var field = Element<InputField>("Field");
        field.Text = "reedwater";
        system.SetSelectedGameObject(field.SceneObject);
        Engine.InputFeed.KeyDown(KeyCode.End);
        Engine.InputFeed.KeyUp(KeyCode.End);
        Step();

        // Each press is let go again before the frame runs, so the key is not down when the field
        // reads it. Only the recorded presses can tell three from one.
        void Presses(KeyCode key, int times)
        {
            for (var i = 0; i < times; i++)
            {
                Engine.InputFeed.KeyDown(key);
                Engine.InputFeed.KeyUp(key);
            }
        }
        Presses(KeyCode.Backspace, 3);
        Step();
        Assert.Equal("reedwa", field.Text);
        Assert.True(Input.GetKeyDown(KeyCode.Backspace));
        Assert.Equal(3, Input.GetKeyDownCount(KeyCode.Backspace));

        // The caret goes back over "wa" to stand behind "reed", and two deletes take out the
        // letters after it. A single move or a single delete would leave other text.
        Presses(KeyCode.LeftArrow, 2);
        Step();
        Presses(KeyCode.Delete, 2);
        Step();
        Assert.Equal("reed", field.Text);
        // The counts belong to one frame: with nothing new queued, they are back at zero.
        Step();
        Assert.Equal(0, Input.GetKeyDownCount(KeyCode.Backspace));
    }

    [Fact]
    public void A_held_key_erases_on_each_repeat_and_typing_and_erasing_in_one_frame_keep_their_order()
    {
        var field = Element<InputField>("Field");
        field.Text = "reedwater";
        system.SetSelectedGameObject(field.SceneObject);
        Step();

        Engine.InputFeed.KeyDown(KeyCode.Backspace);
        // The press and its repeat erase one letter each, "reedwater" to "reedwat", but a repeat
        // is not a press, so the down count stays 1.
        Engine.InputFeed.KeyRepeated(KeyCode.Backspace);
        Step();
        Assert.Equal("reedwat", field.Text);
        Assert.Equal(1, Input.GetKeyDownCount(KeyCode.Backspace));
        Engine.InputFeed.KeyRepeated(KeyCode.Backspace);
        Engine.InputFeed.KeyRepeated(KeyCode.Backspace);
        Step();
        Assert.Equal("reedw", field.Text);
        Assert.False(Input.GetKeyDown(KeyCode.Backspace));

        // Typed, erased and typed again within one frame; a repeat after the release is the system's late echo.
        Engine.InputFeed.TextTyped("ok");
        Engine.InputFeed.KeyRepeated(KeyCode.Backspace);
        Engine.InputFeed.KeyUp(KeyCode.Backspace);
        Engine.InputFeed.KeyRepeated(KeyCode.Backspace);
        Engine.InputFeed.TextTyped("n");
        Step();
        // In order: "reedw" becomes "reedwok", the repeat takes the k, the repeat after the
        // release does nothing, and the n makes "reedwon". InputString still holds the k, as it
        // lists what was typed and not what remains.
        Assert.Equal("reedwon", field.Text);
        Assert.Equal("okn", Input.InputString);
    }

    [Fact]
    public void Copy_and_paste_go_through_the_clipboard_and_escape_restores_the_text()
    {
        var field = Element<InputField>("Field");
        field.Text = "hello";
        field.CharacterLimit = 8;
        system.SetSelectedGameObject(field.SceneObject);
        Engine.InputFeed.KeyDown(KeyCode.LeftControl);
        Engine.InputFeed.KeyDown(KeyCode.A);
        Step();
        Engine.InputFeed.KeyUp(KeyCode.A);
        Engine.InputFeed.KeyDown(KeyCode.C);
        Step();
        Engine.InputFeed.KeyUp(KeyCode.C);
        Engine.InputFeed.KeyUp(KeyCode.LeftControl);
        // End drops the selection that Ctrl+A made and puts the caret last; otherwise the paste
        // would replace the text and not add to it.
        Engine.InputFeed.KeyDown(KeyCode.End);
        Step();
        Assert.Equal("hello", Clipboard.Text);
        Engine.InputFeed.KeyUp(KeyCode.End);
        Engine.InputFeed.KeyDown(KeyCode.LeftControl);
        Engine.InputFeed.KeyDown(KeyCode.V);
        Step();
        // The limit of 8 leaves room for 3 more letters after "hello", so the paste is cut short
        // and not refused.
        Assert.Equal("hellohel", field.Text);

        Engine.InputFeed.KeyUp(KeyCode.V);
        Engine.InputFeed.KeyUp(KeyCode.LeftControl);
        // Escape goes back to the text the field had when the edit began, undoing the paste, and
        // gives up the focus.
        Engine.InputFeed.KeyDown(KeyCode.Escape);
        Step();

        Assert.Equal("hello", field.Text);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// A cell takes 30 across and 20 + 10 down. With two columns, index 3 is column 1 of row 1:
    /// (30, -30). With two rows filled downwards, index 2 starts column 1: (30, 0). Left flexible,
    /// a width of 100 holds three cells, so index 5 is column 2 of row 1: (60, -30).
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Axis.Horizontal, 3, 30f, -30f)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Axis.Vertical, 2, 30f, 0f)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Axis.Horizontal, 5, 60f, -30f)]
    public void A_grid_places_cells_line_by_line(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Axis axis,
        int index, float x, float y)
    {
        var grid = Element<GridLayoutGroup>("Grid");
        grid.RectTransform.SizeDelta = new Vector2(100f, 200f);
        grid.CellSize = new Vector2(30f, 20f);
        grid.Spacing = new Vector2(0f, 10f);
        grid.ConstraintMode = constraint;
        if (count > 0)
            grid.ConstraintCount = count;
        grid.StartAxis = axis;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 6; i++)
            cells.Add(Element<RectTransform>("Cell" + i, grid.Transform));

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform);

        // Cell corners from the grid's upper left, which lies at (-50, 100) of its centre.
        var cell = cells[index];
        Assert.Equal(new Vector2(30f, 20f), cell.Rect.Size);
        // LocalPosition is the cell's centre, so half its size is taken off to reach the left
        // edge, and added below to reach the top.
        Assert.Equal(-50f + x, cell.LocalPosition.X - (cell.Rect.Width / 2f), 3);
        Assert.Equal(100f + y, cell.LocalPosition.Y + (cell.Rect.Height / 2f), 3);
    }

    /// <summary>
    /// No whole cell of 30 fits into 10, so the number per line has to be held at one or more. The
    /// second cell then lies straight below the first, 20 further down.
    /// </summary>
    [Fact]
    public void A_grid_narrower_than_one_cell_still_puts_one_cell_in_each_line()
    {
        var grid = Element<GridLayoutGroup>("Grid");
        grid.RectTransform.SizeDelta = new Vector2(10f, 10f);
        grid.CellSize = new Vector2(30f, 20f);
        var cells = new[] { Element<RectTransform>("A", grid.Transform), Element<RectTransform>("B", grid.Transform) };

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform);

        Assert.Equal(cells[0].LocalPosition.X, cells[1].LocalPosition.X, 3);
        Assert.Equal(20f, cells[0].LocalPosition.Y - cells[1].LocalPosition.Y, 3);
    }

    [Fact]
    public void Choosing_an_item_of_the_open_list_sets_the_value_and_closes_it()
    {
        var dropdown = Element<Dropdown>("Dropdown");
        dropdown.CaptionText = Element<Text>("Caption", dropdown.Transform);
        var template = Element<RectTransform>("Template", dropdown.Transform);
        var item = Element<Toggle>("Item", template);
        Element<Text>("Label", item.Transform);
        dropdown.Template = template;
        dropdown.AddOptions(["Low", "Mid", "High"]);
        var reported = new List<int>();
        dropdown.OnValueChanged.AddListener(reported.Add);
        Step();

        // Show makes the list from the template, with one toggle for each option, labelled with
        // its text.
        dropdown.Show();
        var items = canvas.Transform.Find("Dropdown List")!.SceneObject.GetComponentsInChildren<Toggle>();
        Assert.Equal(3, items.Length);
        Assert.Equal("High", items[2].SceneObject.GetComponentInChildren<Text>()!.TextValue);
        // Setting the toggle stands in for a click. Its place in the list, 2, becomes the value,
        // and the event, caption and closing all follow within this assignment.
        items[2].IsOn = true;

        Assert.Equal([2], reported);
        Assert.Equal("High", dropdown.CaptionText.TextValue);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_polygon_collider_holds_the_points_inside_a_concave_outline()
    {
        var polygon = new SceneObject("Shape").AddComponent<PolygonCollider2D>();
        // The point (5, 4) cuts a notch into the top edge. (5, 8) lies in that notch, inside the
        // bounding box but outside the outline, so testing the box or the convex hull would
        // wrongly accept it.
        polygon.Points = [new(0f, 0f), new(10f, 0f), new(10f, 10f), new(5f, 4f), new(0f, 10f)];

        Assert.True(polygon.OverlapPoint(new Vector2(2f, 2f)));
        Assert.False(polygon.OverlapPoint(new Vector2(5f, 8f)));
        Assert.False(polygon.OverlapPoint(new Vector2(-1f, 2f)));
    }
}
