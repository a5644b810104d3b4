namespace Tessel.UGUI;

// TODO: the UI framework's own declaration of the window events and trigger types replaces this file.

/// <summary>The window event that a widget binding raises.</summary>
public enum UIEvent
{
    Auto = 0,
    Show = 1,
    Open = 2,
    PopWindow = 3,
    Close = 4,
    Send = 5,
}

/// <summary>The trigger of a widget that fires a binding.</summary>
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
