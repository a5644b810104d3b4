using OstraEngine;

namespace Tessel.UGUI;

// TODO: the UI tools' grey-scale materials, anchoring and screen fitting; SetGrayscale once the sprite widget exists.

/// <summary>Helpers shared by the widgets.</summary>
public static partial class UGUITools
{
    /// <summary>Plays a widget's click sound: "_" is silence, an empty name the default.</summary>
    public static void PlayUISfx(string? name, string? defaultName)
    {
        if (!string.IsNullOrEmpty(name) && string.Equals(name, "_", StringComparison.Ordinal))
            return;
        var played = string.IsNullOrEmpty(name) ? defaultName : name;
        // TODO: FMODMgr.PlayEvent(played, UIManager.Instance's transform, fade out) once the sound manager exists.
        _ = played;
    }

    /// <summary>Greys every sprite widget on the object and its active children out, or back.</summary>
    public static void SetGrayscale(SceneObject? obj, bool on)
    {
        if (obj is null || !obj)
            return;
        // TODO: set UISprite.grayscale on each sprite widget found, once the sprite widget exists.
    }
}
