/*
 * Turns the chosen point into an FxAnchor: GetAnchor decides whose bone to use and whether its
 * absence makes the effect unavailable, while the static GetBone, which FxBoneName also calls,
 * looks the bone up on one holder.
 */
using OstraEngine;

namespace FX;

/// <summary>An effect anchor at one of the standard points of a view.</summary>
public class FxBoneType : Behaviour, IFxAnchor
{
    private const string FX_CAMERA = "FXCamera";

    public FXPoint point = FXPoint.Foot;
    public Vector3 m_Offset;
    public bool m_Forward = true;

    /// <summary>
    /// Hit and Screen match no bone of a holder and give null here; GetAnchor resolves them itself.
    /// </summary>
    public static Transform? GetBone(IFxHolder? holder, FXPoint point)
    {
        if (holder == null)
            return null;
        var bone = point switch
        {
            FXPoint.Foot => holder.footPoint,
            FXPoint.Body => holder.bodyPoint,
            FXPoint.Weapon => holder.firePoint,
            FXPoint.Head => holder.headPoint,
            FXPoint.Top => holder.topPoint,
            _ => null,
        };
        // A destroyed bone tests false and is returned as plain null.
        return bone ? bone : null;
    }

    public FxAnchor GetAnchor(IFxHolder? caster, IFxHolder? holder)
    {
        Transform? bone;
        var forward = m_Forward;
        var unavailable = false;
        switch (point)
        {
            // Uses the caster's weapon point, not the holder's.
            case FXPoint.Hit:
                bone = GetBone(caster, FXPoint.Weapon);
                unavailable = !bone;
                break;
            case FXPoint.Screen:
                var cam = SceneObject.FindWithTag(FX_CAMERA);
                bone = cam ? cam!.Transform : null;
                break;
            case FXPoint.Weapon:
                bone = GetBone(holder, point);
                forward = false;
                unavailable = !bone;
                break;
            // Unlike Weapon, a missing bone here leaves the anchor null but unavailable false.
            default:
                bone = GetBone(holder, point);
                break;
        }
        return new FxAnchor { anchor = bone, offset = m_Offset, forward = forward, unavailable = unavailable, m_Nil = false };
    }
}
