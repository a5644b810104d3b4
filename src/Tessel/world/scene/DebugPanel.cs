using OstraEngine;

namespace World.View;

/// <summary>The controls of an immediate-mode debug panel, given by the window that draws it.</summary>
public interface IDebugPanel
{
    bool Toggle(string label, bool value);

    float Slider(float value, float min, float max, float width);

    void Label(string text);

    int SelectionGrid(int selected, string[] labels, int columns);
}

/// <summary>The debug panel drawn with the immediate-mode GUI, line by line in the open debug window.</summary>
public sealed class DebugGuiPanel : IDebugPanel
{
    public static readonly DebugGuiPanel Shared = new();

    public bool Toggle(string label, bool value) => DebugGui.Toggle(value, label);

    public float Slider(float value, float min, float max, float width) => DebugGui.Slider(value, min, max, width);

    public void Label(string text) => DebugGui.Label(text);

    public int SelectionGrid(int selected, string[] labels, int columns) => DebugGui.SelectionGrid(selected, labels, columns);
}
