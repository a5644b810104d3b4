namespace Tessel.UGUI;

/// <summary>The window event that a widget binding raises.</summary>
public enum UIEvent
{
    /// <summary>The window script's event handler gets the window's name, the parameter, the widget and the data.</summary>
    Auto = 0,

    /// <summary>The window named by the parameter is shown at depth 0.</summary>
    Show = 1,

    /// <summary>The window named by the parameter is opened at depth 0.</summary>
    Open = 2,

    /// <summary>The window named by the parameter opens one depth above the top window of the first canvas.</summary>
    PopWindow = 3,

    /// <summary>The sending window closes; no parameter is needed.</summary>
    Close = 4,

    /// <summary>As <see cref="Auto"/>; widgets bind value changes and drags with it.</summary>
    Send = 5,
}

/// <summary>The trigger of a widget that fires a binding: the engine's pointer and selection events, then the framework's own.</summary>
public enum TriggerType
{
    None = -1,
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    UpdateSelected = 8,
    Select = 9,
    Deselect = 10,
    Move = 11,
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
    Submit = 15,
    Cancel = 16,
    Longpress = 17,
    DoubleClick = 18,
    Unselect = 19,
}

/// <summary>The look a selectable shows.</summary>
public enum SelectingState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
