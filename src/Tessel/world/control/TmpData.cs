using World.View;

namespace World.Control;

// TODO: battle control owns this record; only what the human view defers is here.

/// <summary>The deferred view change of one object while it acts, applied when the action ends.</summary>
public sealed class TmpData
{
    public IObj? Obj;
    public bool rewind;
    public bool major;
    public int switchMajorWeapon;

    public void SetData()
    {
        if (Obj?.view is not HumanView view || !view)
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
