using World.View;

namespace World.Control;

/// <summary>The deferred view change of one object while it acts, applied when its action ends.</summary>
// TODO: the battle controller fills these records; only the record and its application are here.
public class TmpData
{
    public IObj? Obj;
    public bool rewind;
    public bool major;
    public int switchMajorWeapon;

    /// <summary>Applies the parts that are set: the human view's pose rewind and its major tool.</summary>
    public void SetData()
    {
        if (Obj?.view is not HumanView view)
            return;
        if (rewind)
            view.RewindPose(true);
        if (major && Obj is Human human)
            view.EquipTool(human.Major, false);
    }

    public static void Reset(TmpData data)
    {
        data.rewind = false;
        data.switchMajorWeapon = 0;
    }
}
