using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>The group a fade belongs to; callers start the fades of one group at a time.</summary>
public enum FadeGroup
{
    In = 0,
    Out = 1,
    Custom = 2,
}

/// <summary>The events that start a fade by themselves, as bit flags of its fade-in and fade-out masks.</summary>
[Flags]
public enum AutoFade
{
    OnEnable = 1,
    PointerEnter = 2,
    PointerExit = 4,
    PointerDown = 8,
    PointerUp = 16,
    PointerClick = 32,
    Drop = 64,
    UpdateSelected = 128,
    Select = 256,
    Deselect = 512,
    InitializePotentialDrag = 1024,
    BeginDrag = 2048,
    EndDrag = 4096,
    Submit = 8192,
    Cancle = 16384,
}

/// <summary>A fade that <see cref="FadeTool"/> starts: it makes its tween and tells how long it lasts.</summary>
public interface IFading
{
    /// <summary>The handle of the last tween started, or null.</summary>
    TqTweener? tweener { get; }

    /// <summary>Seconds the fade lasts, its delay included; −1 for a fade without end.</summary>
    float lifetime { get; }

    FadeGroup group { get; }

    /// <summary>Starts the fade forward (fade in) or backward; true when a tween was started.</summary>
    bool DOFade(bool reset, bool forward);
}
