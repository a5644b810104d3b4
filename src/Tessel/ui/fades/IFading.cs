using Tessel.Tween;

namespace Tessel.UGUI;

// TODO: the declarative fades' own declaration of this contract and of the fade groups replaces this file.

/// <summary>The fade group that a fade belongs to.</summary>
public enum FadeGroup
{
    In = 0,
    Out = 1,
    Custom = 2,
}

/// <summary>A declarative fade, driven by the fade tool: it starts its tween and tells how long it lasts.</summary>
public interface IFading
{
    TqTweener? tweener { get; }

    float lifetime { get; }

    FadeGroup group { get; }

    bool DOFade(bool reset, bool forward);
}
