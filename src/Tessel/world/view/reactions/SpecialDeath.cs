using FX;
using OstraEngine;
using Tessel;

namespace World.View;

/// <summary>
/// A ragdoll death with death kinds: each kind plays its own effect, chosen by the unit's body material, and a
/// head-shot keeps the head bone collapsed.
/// </summary>
public class SpecialDeath : RagdollSwitch, ILateTick
{
    private const string DEAD_FXES = "game/DeadFxes";
    private static StringIntegerPair? _Pairs;

    public Transform? m_Head;
    private readonly List<Transform> m_HiddenBones = new();
    // The scale each hidden bone had when it was hidden, by the same index.
    private readonly List<Vector3> m_HiddenScales = new();

    static SpecialDeath() => StaticState.Register(typeof(SpecialDeath), static () => _Pairs = null);

    string ITickBase.name => SceneObject.Name;

    bool ITickBase.ignoreTimeScale => true;

    public IReadOnlyList<Transform> hiddenBones => m_HiddenBones;

    /// <summary>The effect of a death kind for a body material, from the death-effect table and its hurt records.</summary>
    public static string? GetHurtFx(string name, int bodyMat)
    {
        if (!_Pairs)
            _Pairs = ViewAssets.LoadSettings<StringIntegerPair>(DEAD_FXES);
        if (!_Pairs || _Pairs!.Get(name) is not { } pair)
            return null;
        return ConfigEntry<HurtData>.Load(pair.typeId)?.GetFx(bodyMat);
    }

    /// <summary>Also brings back the bones a death hid, for a unit that lives again.</summary>
    public override void InitAction(IEntity entity)
    {
        base.InitAction(entity);
        if (m_HiddenBones.Count == 0)
            return;
        TickManager.Remove(this);
        ShowHiddenBones();
    }

    /// <summary>Keeps a bone collapsed from the next after-frame tick until the unit lives again or the model is recycled.</summary>
    protected void HideBone(Transform bone)
    {
        if (m_HiddenBones.Contains(bone))
            return;
        m_HiddenBones.Add(bone);
        m_HiddenScales.Add(bone.LocalScale);
    }

    // Gives every hidden bone back the scale it had, so that the model's next use shows nothing of this death.
    private void ShowHiddenBones()
    {
        for (var i = 0; i < m_HiddenBones.Count; i++)
        {
            if (m_HiddenBones[i] is { } bone && bone)
                bone.LocalScale = m_HiddenScales[i];
        }
        m_HiddenBones.Clear();
        m_HiddenScales.Clear();
    }

    public override void ShowAction(IEntity entity, DisplayValue display)
    {
        if (display.type == 1)
            ShowBroken(entity, display);
        else
            ShowDeath(entity, display);
        base.ShowAction(entity, display);
        if (m_HiddenBones.Count > 0)
            TickManager.Add(this);
    }

    public virtual void ShowBroken(IEntity entity, DisplayValue display)
    {
    }

    public virtual void ShowDeath(IEntity entity, DisplayValue display)
    {
        display.overrideFx = true;
        if (display.source == null)
            return;
        var bodyMat = entity.Data.bodyMat;
        string? fx;
        switch ((DeadType)display.value)
        {
            case DeadType.None:
                fx = entity.Data.GetExtend("deadFx") is { Length: > 0 } deadFx ? deadFx + "_none" : null;
                break;
            case DeadType.HeadShot:
                if (m_Head)
                    HideBone(m_Head!);
                fx = GetHurtFx(nameof(DeadType.HeadShot), bodyMat);
                break;
            default:
                fx = GetHurtFx(((DeadType)display.value).ToString(), bodyMat);
                break;
        }
        if (!string.IsNullOrEmpty(fx))
            FxTool.PlayFx(display.source, entity, fx, null);
    }

    public virtual void LateTick(float deltaTime)
    {
        foreach (var bone in m_HiddenBones)
        {
            if (bone)
                bone.LocalScale = Vector3.Zero;
        }
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        TickManager.Remove(this);
        ShowHiddenBones();
    }

    protected override void OnDestroy() => TickManager.Remove(this);
}
