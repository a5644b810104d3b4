namespace Tessel.Tween;

// TODO: the tween facade's full handle (fluent setters, control operations, target and tag) replaces this file.

/// <summary>The handle of one running tween or sequence of the tweening library.</summary>
public class TqTweener
{
    public OstraEngine.Tween? tween;

    public TqTweener(OstraEngine.Tween? tween) => this.tween = tween;
}
