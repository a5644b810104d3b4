using OstraEngine;

namespace Tessel.UGUI;

// TODO: the UI framework's button widget replaces this file; only the click hook of the Lua host is here.

/// <summary>The button widget.</summary>
public class UIButton : MonoBehavior
{
    /// <summary>Called with the button's scene object on every click of an active, interactable button.</summary>
    public static Action<SceneObject>? onButtonClick;
}
