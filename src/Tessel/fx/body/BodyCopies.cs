using OstraEngine;

namespace FX;

/// <summary>What the body components do to the copies they make of a model.</summary>
internal static class BodyCopies
{
    /// <summary>Plays a clip on the copy's clip player; an empty name stops the player instead.</summary>
    public static void PlayClip(SceneObject copy, string? clip)
    {
        var player = copy.GetComponentInChildren<ClipPlayer>(true);
        if (!player)
            return;
        if (string.IsNullOrEmpty(clip))
            player!.Enabled = false;
        else
            player!.Play(clip);
    }
}
