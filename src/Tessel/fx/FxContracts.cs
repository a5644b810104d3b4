using OstraEngine;
using World;

namespace FX;

/// <summary>The anchor points of a view that effects can attach to.</summary>
public enum FXPoint
{
    Foot = 0,
    Body = 1,
    Weapon = 2,
    Head = 3,
    Top = 4,
    Hit = 5,
    Screen = 99,
}

/// <summary>What a view offers to effects: its bones, whether it is shown, whether it takes effects at all.</summary>
public interface IFxHolder
{
    Transform headPoint { get; }
    Transform bodyPoint { get; }
    Transform footPoint { get; }
    Transform? firePoint { get; set; }
    Transform topPoint { get; }
    bool visible { get; }
    bool ignoreFx { get; }
}

/// <summary>Something that can be shown or hidden, with a fade time that effects ignore.</summary>
public interface IViewable
{
    void ShowView(float fadeTime);

    void HideView(float fadeTime);
}

/// <summary>A spawned effect or an effect configuration entry.</summary>
public interface IFxCtrl : IViewable
{
    bool IsNull();

    string? fxName { get; set; }

    /// <summary>More than one instance of this template may sit on one holder.</summary>
    bool multiple { get; }

    SceneObject prefab { get; }

    SceneObject go { get; }

    Vector3 position { get; set; }

    bool IsFollow { get; }

    bool IsFading { get; }

    bool IsPooled { get; }

    float autoDespwan { get; }

    IObj? holder { get; set; }

    IObj? caster { get; set; }

    void SetVisible(bool visible);

    float Stop(bool instantly);

    void Reset();

    IFxCtrl Instantiate(SceneObject? parent, string fullName);

    void OnInitDone();
}

/// <summary>The configuration on the root of an effect template: the effects to spawn for a holder.</summary>
public interface IFxCfg
{
    int level { get; }
    IFxCtrl? Get(int i, object? holder);
}

/// <summary>A component of an effect template that says where the effect is placed.</summary>
public interface IFxAnchor
{
    FxAnchor GetAnchor(IFxHolder? caster, IFxHolder? holder);
}

/// <summary>How effects turn stage objects into scene positions and facings.</summary>
public interface IFxEnv
{
    Vector3 Pos2World(IObj obj);
    Vector3 Fwd2World(IObj obj);
}

/// <summary>The flight curve of a missile view: the scene point at a flight fraction.</summary>
public interface IMissileCurve
{
    Vector3 Evaluate(float t);
}

/// <summary>The placement of an effect: a bone or none, an offset, whether it faces the caster, whether it may spawn.</summary>
public struct FxAnchor
{
    public static readonly FxAnchor Null = new() { forward = true, m_Nil = true };

    public Transform? anchor;
    public Vector3 offset;
    public bool forward;
    public bool unavailable;
    public bool m_Nil;

    public readonly bool IsNull() => m_Nil;
}
