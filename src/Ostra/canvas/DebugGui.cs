namespace OstraEngine;

/// <summary>
/// An immediate-mode GUI for debug overlays. Once a frame, before the canvas layout, the handlers of
/// <see cref="Drawing"/> call its controls, which are laid out top down in screen pixels from the top left and drawn
/// on an overlay canvas of their own from pooled elements; a control reports the click of this frame. Nothing is made
/// or walked while no handler is subscribed.
/// </summary>
public static class DebugGui
{
    private const float LineHeight = 20f;
    private const float TitleHeight = 20f;
    private const float Margin = 4f;
    private static readonly List<Image> boxes = [];
    private static readonly List<Text> labels = [];
    private static Canvas? canvas;
    private static int usedBoxes;
    private static int usedLabels;
    private static Rect area;
    private static float cursorY;
    private static float clipTop = float.MinValue;
    private static float clipBottom = float.MaxValue;
    private static int draggedWindow = -1;
    private static Vector2 lastMouse;
    private static Rect currentWindow;
    private static int currentWindowId;

    static DebugGui() => Engine.AddResetStep(Reset);

    private static Action? drawing;

    /// <summary>Raised once a frame for the handlers to draw their controls.</summary>
    public static event Action? Drawing
    {
        add
        {
            drawing += value;
            CanvasRegistry.EnsureInstalled();
        }
        remove => drawing -= value;
    }

    /// <summary>The pointer in GUI space: pixels from the top left.</summary>
    public static Vector2 MousePosition => new(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y);

    internal static void RunPass()
    {
        if (drawing is null && usedBoxes == 0 && usedLabels == 0)
            return;
        usedBoxes = usedLabels = 0;
        area = new Rect(0f, 0f, Screen.Width, Screen.Height);
        cursorY = 0f;
        try
        {
            drawing?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        HideUnused();
        lastMouse = MousePosition;
        if (Input.GetMouseButtonUp(0))
            draggedWindow = -1;
    }

    /// <summary>A window with a title bar at <paramref name="rect"/>; returns its rectangle after any dragging.</summary>
    public static Rect Window(int id, Rect rect, Action<int> draw, string title)
    {
        if (draggedWindow == id && Input.GetMouseButton(0))
            rect.Position += MousePosition - lastMouse;
        Box(rect, new Color(0.1f, 0.1f, 0.1f, 0.85f));
        Label(new Rect(rect.X + Margin, rect.Y, rect.Width - (2f * Margin), TitleHeight), title);
        var outer = (area, cursorY);
        area = new Rect(rect.X + Margin, rect.Y + TitleHeight, rect.Width - (2f * Margin), rect.Height - TitleHeight - Margin);
        cursorY = area.Y;
        currentWindow = rect;
        currentWindowId = id;
        try
        {
            draw(id);
        }
        finally
        {
            (area, cursorY) = outer;
        }
        return rect;
    }

    /// <summary>Lets the pointer drag the current window by its title bar.</summary>
    public static void DragWindow()
    {
        var bar = new Rect(currentWindow.X, currentWindow.Y, currentWindow.Width, TitleHeight);
        if (Input.GetMouseButtonDown(0) && bar.Contains(MousePosition))
            draggedWindow = currentWindowId;
    }

    /// <summary>Starts a scrolled area filling the rest of the current one; the wheel over it scrolls.</summary>
    public static Vector2 BeginScrollView(Vector2 scroll)
    {
        var view = new Rect(area.X, cursorY, area.Width, area.YMax - cursorY);
        if (view.Contains(MousePosition))
            scroll.Y = MathF.Max(0f, scroll.Y - (Input.MouseScrollDelta.Y * LineHeight));
        clipTop = view.Y;
        clipBottom = view.YMax;
        cursorY -= scroll.Y;
        return scroll;
    }

    public static void EndScrollView()
    {
        clipTop = float.MinValue;
        clipBottom = float.MaxValue;
        cursorY = area.YMax;
    }

    /// <summary>A line of text at the next place of the current area.</summary>
    public static void Label(string text) => Label(NextLine(), text);

    public static void Label(Rect rect, string text)
    {
        if (!Visible(rect))
            return;
        var label = Take(labels, ref usedLabels, MakeLabel);
        Place(label.RectTransform, rect);
        label.TextValue = text;
    }

    /// <summary>A button at the next place; true in the frame it is clicked.</summary>
    public static bool Button(string text) => Button(NextLine(), text);

    public static bool Button(Rect rect, string text)
    {
        if (!Visible(rect))
            return false;
        var hover = rect.Contains(MousePosition);
        Box(rect, hover ? new Color(0.45f, 0.45f, 0.45f, 1f) : new Color(0.3f, 0.3f, 0.3f, 1f));
        Label(new Rect(rect.X + Margin, rect.Y, rect.Width - Margin, rect.Height), text);
        return hover && Input.GetMouseButtonUp(0);
    }

    /// <summary>A check box with a label; returns the value after this frame's click.</summary>
    public static bool Toggle(Rect rect, bool value, string text)
    {
        if (Button(new Rect(rect.X, rect.Y, rect.Height, rect.Height), value ? "x" : ""))
            value = !value;
        if (text.Length > 0)
            Label(new Rect(rect.X + rect.Height + Margin, rect.Y, rect.Width - rect.Height - Margin, rect.Height), text);
        return value;
    }

    public static bool Toggle(bool value, string text) => Toggle(NextLine(), value, text);

    /// <summary>A horizontal track <paramref name="width"/> wide at the next place; pressing on it sets the value under the pointer.</summary>
    public static float Slider(float value, float min, float max, float width)
    {
        var line = NextLine();
        var track = new Rect(line.X, line.Y + (LineHeight / 4f), MathF.Min(width, line.Width), LineHeight / 2f);
        if (!Visible(track))
            return value;
        Box(track, new Color(0.3f, 0.3f, 0.3f, 1f));
        var hit = new Rect(track.X, line.Y, track.Width, LineHeight);
        if (max > min && track.Width > 0f && Input.GetMouseButton(0) && hit.Contains(MousePosition))
            value = min + (Math.Clamp((MousePosition.X - track.X) / track.Width, 0f, 1f) * (max - min));
        var t = max > min ? Math.Clamp((value - min) / (max - min), 0f, 1f) : 0f;
        Box(new Rect(track.X + (t * track.Width) - 3f, line.Y, 6f, LineHeight), new Color(0.8f, 0.8f, 0.8f, 1f));
        return value;
    }

    /// <summary>Buttons in rows of <paramref name="columns"/>, the selected one lit; returns the one clicked, or the selection.</summary>
    public static int SelectionGrid(int selected, string[] labels, int columns)
    {
        columns = Math.Max(1, columns);
        var width = area.Width / columns;
        for (var i = 0; i < labels.Length; i++)
        {
            if (i % columns == 0)
                NextLine();
            var cell = new Rect(area.X + (i % columns * width), cursorY - LineHeight, width - 2f, LineHeight - 2f);
            if (!Visible(cell))
                continue;
            var hover = cell.Contains(MousePosition);
            var lit = i == selected ? 0.6f : hover ? 0.45f : 0.3f;
            Box(cell, new Color(lit, lit, lit, 1f));
            Label(new Rect(cell.X + Margin, cell.Y, cell.Width - Margin, cell.Height), labels[i]);
            if (hover && Input.GetMouseButtonUp(0))
                selected = i;
        }
        return selected;
    }

    private static Rect NextLine()
    {
        var line = new Rect(area.X, cursorY, area.Width, LineHeight);
        cursorY += LineHeight;
        return line;
    }

    private static bool Visible(Rect rect) => rect.YMax > clipTop && rect.Y < clipBottom;

    private static void Box(Rect rect, Color color)
    {
        var box = Take(boxes, ref usedBoxes, MakeBox);
        Place(box.RectTransform, rect);
        box.Color = color;
    }

    private static T Take<T>(List<T> pool, ref int used, Func<T> make)
        where T : Graphic
    {
        if (used == pool.Count || !pool[used])
        {
            if (used == pool.Count)
                pool.Add(make());
            else
                pool[used] = make();
        }
        var element = pool[used++];
        // Drawn in the order taken: later controls lie over earlier ones.
        var order = usedBoxes + usedLabels - 1;
        if (element.Transform.GetSiblingIndex() != order)
            element.Transform.SetSiblingIndex(order);
        if (!element.SceneObject.ActiveSelf)
            element.SceneObject.SetActive(true);
        return element;
    }

    private static void Place(RectTransform rect, Rect at)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = at.Size;
        rect.AnchoredPosition = new Vector2(at.X, -at.Y);
    }

    private static void HideUnused()
    {
        for (var i = usedBoxes; i < boxes.Count; i++)
            Hide(boxes[i]);
        for (var i = usedLabels; i < labels.Count; i++)
            Hide(labels[i]);
    }

    private static void Hide(Graphic element)
    {
        if (element && element.SceneObject.ActiveSelf)
            element.SceneObject.SetActive(false);
    }

    private static Canvas Root()
    {
        if (canvas is not null && canvas)
            return canvas;
        canvas = new SceneObject("Debug GUI").AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        return canvas;
    }

    private static Image MakeBox()
    {
        var image = new SceneObject("Box").AddComponent<Image>();
        image.Transform.SetParent(Root().Transform, false);
        image.RaycastTarget = false;
        return image;
    }

    private static Text MakeLabel()
    {
        var text = new SceneObject("Label").AddComponent<Text>();
        text.Transform.SetParent(Root().Transform, false);
        text.RaycastTarget = false;
        text.FontSize = 14;
        text.Alignment = TextAnchor.MiddleLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    private static void Reset()
    {
        drawing = null;
        boxes.Clear();
        labels.Clear();
        canvas = null;
        usedBoxes = usedLabels = 0;
        draggedWindow = -1;
    }
}
