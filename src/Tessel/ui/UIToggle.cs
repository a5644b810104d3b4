using OstraEngine;

namespace Tessel.UGUI;

// TODO: the UI framework's toggle widget replaces this file; only the click hook of the Lua host is here.

/// <summary>The toggle widget.</summary>
public class UIToggle : MonoBehavior
{
    /// <summary>Called with the toggle's scene object on every click of an active, interactable toggle.</summary>
    public static Action<SceneObject>? onToggleClick;
}
