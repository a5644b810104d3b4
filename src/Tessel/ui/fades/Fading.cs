namespace Tessel.UGUI;

// TODO: the declarative fades' own Fading, with its settings over InteractFade, replaces this file.

/// <summary>A declarative fade component; effects switch the ones in their tree on and off with the effect.</summary>
public abstract class Fading : MonoBehavior
{
}
