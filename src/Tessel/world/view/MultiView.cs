using OstraEngine;

namespace World.View;

/// <summary>A model template holding several alternative models as its children, of which the loader takes one.</summary>
public class MultiView : Behaviour
{
    public SceneObject? Get(int index)
    {
        var trans = Transform;
        var count = trans.ChildCount;
        if (count == 0)
            return null;
        if (index < 0 || index >= count)
            index = OstraEngine.Random.Range(0, count);
        return trans.GetChild(index).SceneObject;
    }

    public SceneObject? Get(string objName)
    {
        var trans = Transform;
        for (var i = 0; i < trans.ChildCount; i++)
        {
            var child = trans.GetChild(i);
            if (child.SceneObject.Name == objName)
                return child.SceneObject;
        }
        return null;
    }
}
