using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Keeps a world object under a UI rect.</summary>
public class FollowUITarget : Behaviour
{
    public RectTransform? target;
}
