using OstraEngine;

namespace FX;

/// <summary>An effect anchor at a bone found by its object name below one of the standard points of the holder's view.</summary>
public class FxBoneName : Behaviour, IFxAnchor
{
    public FXPoint m_Root = FXPoint.Foot;
    public string m_Bone = "";

    public FxAnchor GetAnchor(IFxHolder? caster, IFxHolder? holder)
    {
        var t = FxBoneType.GetBone(holder, m_Root);
        if (!t && holder is MonoBehavior view && view)
            t = view.Transform;
        if (t && !string.IsNullOrEmpty(m_Bone))
            t = TransTools.FindByName(t!, m_Bone, true);
        if (!t && holder != null)
            t = holder.bodyPoint ? holder.bodyPoint : null;
        return new FxAnchor { anchor = t, offset = Vector3.Zero, forward = false, unavailable = !t, m_Nil = false };
    }
}
