using OstraEngine;

namespace Tessel.UGUI;

// TODO: the follow components belong to the UI framework (screen following of UI objects, world objects under UI
// rects); only the entry points that the object views call are declared here.

/// <summary>Keeps a UI object over a target's position on screen.</summary>
public class UIFollowTarget : Behaviour
{
    public Transform? target;
    public Camera? gameCamera;

    public static UIFollowTarget Follow(SceneObject uiObj, Transform target, Camera? camera)
    {
        var follow = GoTools.NeedComponent<UIFollowTarget>(uiObj);
        follow.target = target;
        follow.gameCamera = camera;
        return follow;
    }
}

/// <summary>Keeps a world object under a UI rect.</summary>
public class FollowUITarget : Behaviour
{
    public RectTransform? target;
}
